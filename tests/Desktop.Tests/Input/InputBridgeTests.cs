/*
 * Feeds an InputBridge hand-made key and mouse events and checks what the engine's input state, a
 * button and the sandbox make of them. Events are queued with OnKeyDown, OnKeyUp and
 * OnMouseButton, handed over by ApplyKeys and ApplyMouse, and acted on by World.Tick, so the tests
 * keep that order. The SDL test enters one layer lower, through native events, and the key script
 * tests enter through KeyScript.Feed. The world is made current through static state, which is why
 * these tests share a collection with the other scene tests and clean up in Dispose.
 */
using System.Runtime.InteropServices;
using Stonewalk.Desktop.Input;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;
using Stonewalk.Game.Sandbox;
using Stonewalk.Game.Startup;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Sandbox;
using NVector2 = System.Numerics.Vector2;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Stonewalk.Desktop.Tests.Input;

/// <summary>The window's key and mouse path into the engine and the sandbox: taps and clicks shorter than a frame, held keys, focus.</summary>
[Collection(SceneCollection.Name)]
public sealed class InputBridgeTests : IDisposable
{
    private const float Step = 1f / 30f;
    /// <summary>
    /// Read before the constructor body turns the flag off, because field initialisers run first;
    /// Dispose puts this value back.
    /// </summary>
    private readonly bool _logToConsole = Log.ToConsole;
    private readonly World _world;
    private readonly InputBridge _bridge = new();

    public InputBridgeTests()
    {
        Log.ToConsole = false;
        _world = GameIdentity.NewWorld(seed: 1).MakeCurrent();
    }

    public void Dispose()
    {
        _world.DestroyAll();
        World.Current = null;
        Log.ToConsole = _logToConsole;
    }

    /// <summary>One window frame: the queued key events, then the tick.</summary>
    private void Frame()
    {
        _bridge.ApplyKeys(_world, windowActive: true);
        _world.Tick(Step);
    }

    [Fact]
    public void A_tap_that_falls_between_two_frames_still_restarts_the_fallen_hero()
    {
        SandboxController sandbox = SandboxBoot.Create(_world, new SandboxOptions { RootDir = AssetRoot.Find()!, Seed = 3, Talent = TalentType.Physical, Screens = SandboxHud.BuildScreens });
        Frame();
        PlayerController first = sandbox.hero!;
        first.TakeDamage(1e7f, DamageType.True);
        Frame();

        // Down and up again before the next frame polls.
        _bridge.OnKeyDown(XKeys.R);
        _bridge.OnKeyUp(XKeys.R);
        // The press has to survive until this frame although the key is already up. The new hero
        // is checked only after one more frame.
        Frame();
        Frame();

        Assert.NotNull(sandbox.hero);
        Assert.NotSame(first, sandbox.hero);
        Assert.True(sandbox.hero!.IsAlive);
    }

    [Fact]
    public void A_held_key_is_one_press_and_a_window_that_loses_the_focus_lets_it_go()
    {
        InputState input = _world.Input;
        _bridge.OnKeyDown(XKeys.Space);
        _bridge.OnKeyDown(XKeys.Space); // key repeat
        _bridge.ApplyKeys(_world, windowActive: true);
        Assert.True(input.WasPressed(Key.Space));
        Assert.True(input.IsHeld(Key.Space));

        // No tick runs between the polls, so it is the next ApplyKeys that ends WasPressed; the
        // repeated key down must not start a new press.
        _bridge.OnKeyDown(XKeys.Space);
        _bridge.ApplyKeys(_world, windowActive: true);
        Assert.False(input.WasPressed(Key.Space));
        Assert.True(input.IsHeld(Key.Space));

        // No key up was sent: the inactive window alone releases the key.
        _bridge.ApplyKeys(_world, windowActive: false);
        Assert.False(input.IsHeld(Key.Space));
    }

    [Fact]
    public void A_quick_F3_tap_toggles_the_overlay_once()
    {
        _bridge.OnKeyDown(XKeys.F3);
        _bridge.OnKeyUp(XKeys.F3);
        _bridge.ApplyKeys(_world, windowActive: true);
        Assert.True(_bridge.OverlayTogglePressed);

        // With no new event the flag falls back at the next poll, so one tap cannot toggle the
        // overlay twice.
        _bridge.ApplyKeys(_world, windowActive: true);
        Assert.False(_bridge.OverlayTogglePressed);
    }

    private (KitButton Button, Func<int> Clicks) Button()
    {
        // Half of the 1080×1920 layout on each axis, so the 400×120 button is drawn 200×60 pixels
        // around Centre.
        _world.ScreenSize = new NVector2(540, 960);
        GameObject canvas = UiKit.Canvas(_world, "Canvas", 0);
        KitButton play = UiKit.PrimaryButton(canvas, "Play", "开始", size: new System.Numerics.Vector2(400, 120)).At(0.5f, 0.5f, 0, 0);
        int clicks = 0;
        play.OnClick += () => clicks++;
        _world.Tick(Step);
        // The count is returned as a closure: an int in the tuple would stay at the 0 it has now.
        return (play, () => clicks);
    }

    /// <summary>One window frame of the mouse: the events heard since the last, the poll's reading, the tick.</summary>
    private void MouseFrame(bool polledDown, NVector2 at)
    {
        _bridge.ApplyKeys(_world, windowActive: true);
        _bridge.ApplyMouse(_world, windowActive: true, at, polledDown, wheel: 0);
        _world.Tick(Step);
    }

    private static readonly NVector2 Centre = new(270, 480);

    [Fact]
    public void A_press_and_release_between_two_polls_is_one_click_drawn_pressed_for_a_frame()
    {
        (KitButton play, Func<int> clicks) = Button();
        _bridge.ButtonEvents = true;

        // A 0 ms tap: both events arrive before the poll, which never sees the button down.
        _bridge.OnMouseButton(true, Centre);
        _bridge.OnMouseButton(false, Centre);
        MouseFrame(polledDown: false, Centre);
        // The first frame shows only the press; the release is held back to the second, and a
        // click counts on release.
        Assert.Equal(ButtonVisual.Pressed, play.State);
        Assert.Equal(0, clicks());
        MouseFrame(polledDown: false, Centre);
        Assert.Equal(1, clicks());

        // Two taps in one frame are two clicks, each held for a frame.
        for (int i = 0; i < 2; i++)
        {
            _bridge.OnMouseButton(true, Centre);
            _bridge.OnMouseButton(false, Centre);
        }

        // Two taps need press, release, press, release: four frames. The earlier click plus these
        // two makes 3.
        for (int frame = 0; frame < 4; frame++)
        {
            MouseFrame(polledDown: false, Centre);
        }

        Assert.Equal(3, clicks());
        Assert.False(_world.Input.PointerHeld);
    }

    [Fact]
    public void A_held_press_drags_a_release_the_window_never_heard_lets_go_and_an_inactive_window_takes_no_press()
    {
        (KitButton play, Func<int> clicks) = Button();
        _bridge.ButtonEvents = true;

        _bridge.OnMouseButton(true, Centre);
        MouseFrame(polledDown: true, Centre);
        // Five pixels stay within the button's 100 to either side, so the pointer is still on it
        // while it drags.
        MouseFrame(polledDown: true, Centre + new NVector2(5, 0));
        Assert.True(_world.Input.PointerHeld);
        Assert.Equal(Centre + new NVector2(5, 0), _world.Input.PointerPosition);

        // The focus went elsewhere and the release came to nobody: the poll finds the button up.
        MouseFrame(polledDown: false, Centre);
        Assert.False(_world.Input.PointerHeld);
        Assert.Equal(1, clicks());

        // A late release event for that press changes nothing.
        _bridge.OnMouseButton(false, Centre);
        MouseFrame(polledDown: false, Centre);
        Assert.Equal(1, clicks());

        _bridge.OnMouseButton(true, Centre);
        _bridge.OnMouseButton(false, Centre);
        // A queued tap comes out over two polls, so both run with the window inactive to show that
        // neither half gets through.
        _bridge.ApplyMouse(_world, windowActive: false, Centre, polledDown: false, wheel: 0);
        _bridge.ApplyMouse(_world, windowActive: false, Centre, polledDown: false, wheel: 0);
        Assert.Equal(1, clicks());
        Assert.NotEqual(ButtonVisual.Pressed, play.State);
    }

    [Fact]
    public void Sdl_hands_its_button_events_to_the_watch_and_the_bridge_clicks_once()
    {
        Assert.True(SdlVideo.TryExport("SDL_InitSubSystem", out IntPtr init), "SDL is shipped with the window");
        Assert.True(SdlVideo.TryExport("SDL_QuitSubSystem", out IntPtr quit));
        Assert.True(SdlVideo.TryExport("SDL_PushEvent", out IntPtr push));
        const uint Events = 0x4000;
        // SDL counts subsystem starts, so the quit in the finally block pairs with this call and
        // leaves other users of the events subsystem running.
        Assert.Equal(0, Marshal.GetDelegateForFunctionPointer<SdlInit>(init)(Events));
        (_, Func<int> clicks) = Button();
        _bridge.ButtonEvents = true;
        try
        {
            using SdlMouseButtons? watch = SdlMouseButtons.TryAttach(_bridge.OnMouseButton);
            Assert.NotNull(watch);
            SdlPush pushEvent = Marshal.GetDelegateForFunctionPointer<SdlPush>(push);
            // One buffer serves all four events because SDL_PushEvent copies what it is given. The
            // 64 bytes are more than an SDL_Event of SDL2 takes.
            IntPtr ev = Marshal.AllocHGlobal(64);
            try
            {
                // Left press, left release, right press, then a left press whose which field is
                // SDL's id for a mouse simulated from touch.
                foreach ((uint type, uint which, byte button) in new[] { (0x401u, 0u, (byte)1), (0x402u, 0u, (byte)1), (0x401u, 0u, (byte)3), (0x401u, 0xFFFFFFFFu, (byte)1) })
                {
                    for (int i = 0; i < 64; i += 4)
                    {
                        Marshal.WriteInt32(ev, i, 0);
                    }

                    // Offsets follow SDL_MouseButtonEvent: type at 0, which at 12, button at 16, x
                    // at 20 and y at 24; the rest stays zero from the loop above.
                    Marshal.WriteInt32(ev, 0, (int)type);
                    Marshal.WriteInt32(ev, 12, (int)which);
                    Marshal.WriteByte(ev, 16, button);
                    Marshal.WriteInt32(ev, 20, (int)Centre.X);
                    Marshal.WriteInt32(ev, 24, (int)Centre.Y);
                    pushEvent(ev);
                }
            }
            finally
            {
                Marshal.FreeHGlobal(ev);
            }
        }
        finally
        {
            Marshal.GetDelegateForFunctionPointer<SdlQuit>(quit)(Events);
        }

        // The left press and its release; the right button and the touch's mouse are not the pointer.
        MouseFrame(polledDown: false, Centre);
        MouseFrame(polledDown: false, Centre);
        MouseFrame(polledDown: false, Centre);
        Assert.Equal(1, clicks());
        Assert.False(_world.Input.PointerHeld);
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SdlInit(uint flags);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SdlQuit(uint flags);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SdlPush(IntPtr sdlEvent);

    [Theory]
    [InlineData("3:2, 1:R", new[] { 1, 3 }, new[] { Key.R, Key.D2 })]
    [InlineData("5:space,5:F3", new[] { 5, 5 }, new[] { Key.Space, Key.F3 })]
    public void A_key_script_taps_its_keys_before_their_frames(string text, int[] frames, Key[] keys)
    {
        // A digit names its key, so 2 is Key.D2; names ignore case, entries may come in any order
        // and may have a space after the comma.
        KeyScript script = KeyScript.Parse(text, out string? error)!;
        Assert.Null(error);
        var seen = new List<(int, Key)>();
        for (int frame = 1; frame <= 6; frame++)
        {
            script.Feed(frame, _bridge);
            _bridge.ApplyKeys(_world, windowActive: true);
            // Keys of one frame are seen in enum order, not in script order.
            foreach (Key k in Enum.GetValues<Key>())
            {
                if (_world.Input.WasPressed(k))
                {
                    seen.Add((frame, k));
                }
            }
        }

        Assert.Equal(frames.Zip(keys), seen);
    }

    [Theory]
    [InlineData("R")]
    [InlineData("0:R")]
    [InlineData("10:")]
    [InlineData("10:Bogus")]
    [InlineData("10:42")]
    public void A_key_script_that_cannot_be_read_says_so(string text)
    {
        // The case 10:42 matters because Enum.TryParse accepts numbers, while here a number that
        // is no digit key is refused.
        Assert.Null(KeyScript.Parse(text, out string? error));
        Assert.Contains("STONEWALK_KEYS", error, StringComparison.Ordinal);
    }
}

/// <summary>Tests that build a scene share the engine's static instances: one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneCollection
{
    /// <summary>
    /// A constant because attributes accept nothing else; classes naming it run one after another,
    /// and no other collection runs beside them.
    /// </summary>
    public const string Name = "scene";
}
