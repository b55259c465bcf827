/*
 * Drives InputBridge as the window would: key events are queued with OnKeyDown and OnKeyUp,
 * ApplyKeys hands them to the world's input state once a frame, and a tick lets the game react.
 * Some tests stop after ApplyKeys and read the input state directly, others run the sandbox or
 * feed the bridge from a KeyScript. World.Current and Log.ToConsole are static, so the constructor
 * sets them, Dispose puts them back, and the scene collection keeps these tests from running
 * beside others.
 */
using Stonewalk.Desktop.Input;
using Stonewalk.Engine;
using Stonewalk.Game;
using Stonewalk.Game.Sandbox;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Stonewalk.Desktop.Tests;

/// <summary>The window's key path into the engine and the sandbox: taps shorter than a frame, held keys, focus.</summary>
[Collection(SceneCollection.Name)]
public sealed class InputBridgeTests : IDisposable
{
    private const float Step = 1f / 30f;
    private readonly bool _logToConsole = Log.ToConsole;
    private readonly World _world;
    private readonly InputBridge _bridge = new();

    public InputBridgeTests()
    {
        Log.ToConsole = false;
        _world = Stonewalk.Game.GameIdentity.NewWorld(seed: 1).MakeCurrent();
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
        // Keys go first, so the tick of this frame already sees them.
        _bridge.ApplyKeys(_world, windowActive: true);
        _world.Tick(Step);
    }

    [Fact]
    public void A_tap_that_falls_between_two_frames_still_restarts_the_fallen_hero()
    {
        SandboxController sandbox = SandboxBoot.Create(_world, new SandboxOptions { RootDir = AssetRoot.Find()!, Seed = 3, Talent = TalentType.Physical });
        // A frame runs before the hero is read, and the damage is far more than the hero's health,
        // so the next frame finds it fallen.
        Frame();
        PlayerController first = sandbox.hero!;
        first.TakeDamage(1e7f, DamageType.True);
        Frame();

        // Down and up again before the next frame polls.
        _bridge.OnKeyDown(XKeys.R);
        _bridge.OnKeyUp(XKeys.R);
        // The first of these frames applies the tap and the second gives the restart one more tick
        // before the result is read.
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

        // A repeat in a later frame must not count as a new press either: the key stays held, but
        // WasPressed is false.
        _bridge.OnKeyDown(XKeys.Space);
        _bridge.ApplyKeys(_world, windowActive: true);
        Assert.False(input.WasPressed(Key.Space));
        Assert.True(input.IsHeld(Key.Space));

        // No OnKeyUp is sent here; the inactive window alone releases the key, as its real release
        // may go to another window.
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

        // With no new event the toggle must drop after one frame, or the overlay would flip again
        // each frame.
        _bridge.ApplyKeys(_world, windowActive: true);
        Assert.False(_bridge.OverlayTogglePressed);
    }

    /// <summary>
    /// The first row lists its entries out of order, yet they must fire by frame: R at 1, then 2 at
    /// 3. A digit after the colon names the digit key, so "3:2" is D2.
    /// </summary>
    [Theory]
    [InlineData("3:2, 1:R", new[] { 1, 3 }, new[] { Key.R, Key.D2 })]
    [InlineData("5:space,5:F3", new[] { 5, 5 }, new[] { Key.Space, Key.F3 })]
    public void A_key_script_taps_its_keys_before_their_frames(string text, int[] frames, Key[] keys)
    {
        KeyScript script = KeyScript.Parse(text, out string? error)!;
        Assert.Null(error);
        var seen = new List<(int, Key)>();
        for (int frame = 1; frame <= 6; frame++)
        {
            script.Feed(frame, _bridge);
            _bridge.ApplyKeys(_world, windowActive: true);
            // Keys pressed in the same frame are recorded in enum order, so the expected keys of
            // one frame must be written in that order, as Space before F3.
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

    /// <summary>
    /// The rows are a missing frame, frame 0, a missing key, an unknown key name and a number that
    /// is no key name.
    /// </summary>
    [Theory]
    [InlineData("R")]
    [InlineData("0:R")]
    [InlineData("10:")]
    [InlineData("10:Bogus")]
    [InlineData("10:42")]
    public void A_key_script_that_cannot_be_read_says_so(string text)
    {
        Assert.Null(KeyScript.Parse(text, out string? error));
        Assert.Contains("STONEWALK_KEYS", error, StringComparison.Ordinal);
    }
}

/// <summary>Tests that build a scene share the engine's static instances: one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneCollection
{
    /// <summary>
    /// A constant, because attribute arguments such as those of Collection must be known at compile
    /// time.
    /// </summary>
    public const string Name = "scene";
}
