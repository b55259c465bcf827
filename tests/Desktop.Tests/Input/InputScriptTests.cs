/*
 * Parses input scripts from strings and runs them against a small world with no window. Parsing
 * turns each line into one or more steps with a frame number, or returns one error message.
 * Running goes frame by frame: Advance hands the steps now due to the bridge, Poll passes them to
 * the engine's input, and Tick lets the UI react. Advance also reports screenshots to take, the
 * end of the run and a wait that lasted too long. Scene tests share static engine state, so the
 * constructor and Dispose set it up and take it down for each test.
 */
using System.Numerics;
using Stonewalk.Desktop.Input;
using Stonewalk.Engine;
using Stonewalk.Game.Startup;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Desktop.Tests.Input;

/// <summary>The input script: its lines, the errors it names, and its events going through the window's input path.</summary>
[Collection(SceneCollection.Name)]
public sealed class InputScriptTests : IDisposable
{
    private readonly bool _logToConsole = Log.ToConsole;
    private readonly World _world;
    private readonly InputBridge _bridge = new() { ScriptedPointer = true };

    public InputScriptTests()
    {
        Log.ToConsole = false;
        _world = GameIdentity.NewWorld(seed: 1).MakeCurrent();
        // Scripts use 1080×1920 coordinates and this screen is half of that, so an unscaled
        // position would miss its target.
        _world.ScreenSize = new Vector2(540, 960);
    }

    public void Dispose()
    {
        _world.DestroyAll();
        World.Current = null;
        Log.ToConsole = _logToConsole;
    }

    private static InputScript Parse(string text)
    {
        InputScript? script = InputScript.Parse(text, "flow.txt", out string? error);
        Assert.True(script is not null, error);
        return script!;
    }

    /// <summary>One window frame as the host runs it: the script's steps, the input poll, the tick.</summary>
    private (bool Quit, List<string> Shots) Frame(InputScript script)
    {
        var shots = new List<string>();
        // Advance returns null while all is well and an error text otherwise. It must come before
        // Poll, or the frame's events would wait until the next one.
        Assert.Null(script.Advance(_world, _bridge, shots, out bool quit));
        _bridge.Poll(_world, windowActive: true);
        _world.Tick(1f / 60);
        return (quit, shots);
    }

    [Fact]
    public void Lines_expand_into_timed_events_in_frame_order_and_comments_are_ignored()
    {
        InputScript script = Parse("""
            # the first start
            10 click 540 1700   # the play button
            10 key Escape
            20 drag 900 1000 200 1000 4

            30 shot home.png
            40 wait-until-text 通关
            50 quit
            """);

        // Steps are sorted by frame over all lines: the click's release falls in frame 11, after
        // the key of frame 10. A drag of 4 is a press, four moves and a release one frame later.
        Assert.Equal(
            new (int, InputScript.Kind)[]
            {
                (10, InputScript.Kind.Down), (10, InputScript.Kind.Key), (11, InputScript.Kind.Up),
                (20, InputScript.Kind.Down), (21, InputScript.Kind.Move), (22, InputScript.Kind.Move), (23, InputScript.Kind.Move), (24, InputScript.Kind.Move), (25, InputScript.Kind.Up),
                (30, InputScript.Kind.Shot), (40, InputScript.Kind.WaitText), (50, InputScript.Kind.Quit),
            },
            script.Steps.Select(s => (s.Frame, s.Kind)));
        // First of four equal moves: 900 + (200 - 900) / 4 = 725.
        Assert.Equal(new Vector2(725, 1000), script.Steps[4].Point);
        Assert.Equal(Key.Escape, script.Steps[1].Key);
        Assert.Equal("通关", script.Steps[10].Text);
        Assert.Equal(2, script.Steps[0].Line);
    }

    [Fact]
    public void A_pad_step_taps_its_button_through_the_bridge_in_its_frame_and_moves_the_focus()
    {
        GameObject canvas = UiKit.Canvas(_world, "Canvas", 0);
        KitButton first = UiKit.PrimaryButton(canvas, "First", "一").At(0.5f, 0.5f, 0, 200);
        KitButton second = UiKit.PrimaryButton(canvas, "Second", "二").At(0.5f, 0.5f, 0, -200);
        int pressed = 0;
        second.OnClick += () => pressed++;
        InputScript script = Parse("""
            2 pad Down
            3 pad down
            4 pad A
            """);

        var seen = new List<bool>();
        for (int frame = 1; frame <= 4; frame++)
        {
            var shots = new List<string>();
            // Not done through Frame, because the test looks at the input between poll and tick
            // and updates the focus itself.
            Assert.Null(script.Advance(_world, _bridge, shots, out _));
            _bridge.Poll(_world, windowActive: true);
            seen.Add(_world.Input.WasPressed(PadButton.Down));
            _world.Ui.Focus.Update(1f / 60);
            _world.Tick(1f / 60);
        }

        // Button names ignore case: pad Down and pad down both press, in their frames 2 and 3.
        Assert.Equal(new[] { false, true, true, false }, seen);
        Assert.Equal(InputScript.Kind.Pad, script.Steps[0].Kind);
        Assert.False(_world.Input.IsHeld(PadButton.A)); // a tap: down and up in one frame
        Assert.Equal(1, pressed); // the first Down showed the focus, the second moved it, A pressed
        Assert.Same(second.button, _world.Ui.Focus.Current);
    }

    [Theory]
    [InlineData("10 click 540", "flow.txt:1: click takes 2 coordinates")]
    [InlineData("# setup\n\n10 clik 1 2", "flow.txt:3: unknown action 'clik'")]
    [InlineData("ten click 1 2", "flow.txt:1: 'ten' is not a frame number")]
    [InlineData("0 quit", "flow.txt:1: '0' is not a frame number")]
    [InlineData("20 quit\n10 quit", "flow.txt:2: frame 10 comes before the previous line's frame 20")]
    [InlineData("10 key Bogus", "flow.txt:1: key takes one key name")]
    [InlineData("10 pad Z", "flow.txt:1: pad takes one pad button (A, B, X, Y, Start")]
    [InlineData("10 pad 1", "flow.txt:1: pad takes one pad button")]
    [InlineData("10 pad", "flow.txt:1: pad takes one pad button")]
    [InlineData("10 shot home.jpg", "flow.txt:1: a shot is saved as PNG")]
    [InlineData("10 shot ../../etc/x.png", "flow.txt:1: '../../etc/x.png' must be a plain file name inside the shots folder")]
    [InlineData("10 shot /tmp/x.png", "flow.txt:1: '/tmp/x.png' must be a plain file name")]
    [InlineData("10 drag 1 2 3 4", "flow.txt:1: drag takes X0 Y0 X1 Y1 FRAMES")]
    [InlineData("10 click 1 NaN", "flow.txt:1: 'NaN' is not a coordinate")]
    [InlineData("10 wait-until-text", "flow.txt:1: wait-until-text takes the text")]
    [InlineData("10", "flow.txt:1: an action is missing")]
    [InlineData("# nothing\n", "flow.txt: the input script has no steps")]
    public void A_broken_line_is_one_message_with_its_line_number(string text, string message)
    {
        Assert.Null(InputScript.Parse(text, "flow.txt", out string? error));
        Assert.StartsWith(message, error, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", error!, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("tap")]
    public void A_click_or_a_tap_in_reference_coordinates_presses_the_button_drawn_there_on_a_half_size_window(string action)
    {
        GameObject canvas = UiKit.Canvas(_world, "Canvas", 0);
        KitButton play = UiKit.PrimaryButton(canvas, "Play", "开始", size: new Vector2(400, 120)).At(0.5f, 0, 0, 160);
        int clicks = 0;
        play.OnClick += () => clicks++;

        // The button's centre in the 1080×1920 layout: x 540, y 1920 - 160 - 60.
        // A tap's press and release both come before frame 3: the release waits a frame.
        InputScript script = Parse($"3 {action} 540 1700\n6 quit");
        bool pressedBetween = false;
        for (int frame = 1; frame <= 6; frame++)
        {
            (bool quit, _) = Frame(script);
            // A click releases in frame 4 by its steps, a tap because the bridge holds the release
            // back; either way frame 3 ends pressed.
            pressedBetween |= frame == 3 && play.State == ButtonVisual.Pressed;
            Assert.Equal(frame == 6, quit);
        }

        Assert.True(pressedBetween, "held down for a frame, drawn pressed");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_wait_stops_the_scripts_clock_until_the_text_is_on_screen()
    {
        GameObject canvas = UiKit.Canvas(_world, "Canvas", 0);
        UIText result = UiKit.Title(canvas, "Result", "");
        InputScript script = Parse("2 wait-until-text 通关！\n3 shot result.png");

        for (int i = 0; i < 10; i++)
        {
            // Ten frames pass while the text is missing, yet the script's own count stays at 2, so
            // frame 3 is still to come.
            Assert.Empty(Frame(script).Shots);
        }

        Assert.Equal(2, script.Frame);
        // The wait looks for what is shown, so the colour tags around the words must not matter.
        result.Text = "<color=#E8C15A>通关！</color>";
        // The frame that finds the text ends the wait; the shot of frame 3 follows in the next
        // one. With no quit step, the last step done also ends the run.
        Assert.Empty(Frame(script).Shots);
        (bool quit, List<string> shots) = Frame(script);
        Assert.Equal(new[] { "result.png" }, shots);
        Assert.True(quit, "the end of the script ends the run");
    }

    [Fact]
    public void A_wait_that_never_ends_fails_with_its_line()
    {
        InputScript script = Parse("1 wait-until-text 永远不会出现");
        string? failure = null;
        // The bound only stops the test from running forever if no failure comes. The limit is
        // counted in calls to Advance: nothing is polled or ticked here.
        for (int i = 0; i <= InputScript.WaitLimitFrames + 2 && failure is null; i++)
        {
            failure = script.Advance(_world, _bridge, new List<string>(), out _);
        }

        Assert.Equal($"flow.txt:1: wait-until-text '永远不会出现': not shown within {InputScript.WaitLimitFrames} frames", failure);
    }
}
