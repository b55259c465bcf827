using System.Collections.Concurrent;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Stonewalk.Engine;
using NVector2 = System.Numerics.Vector2;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Stonewalk.Desktop.Input;

/// <summary>
/// Feeds MonoGame's keyboard, mouse and touch to the engine's input and UI each frame. Keys and the
/// left mouse button arrive as the window's events and are queued until the next frame reads them,
/// so a press and release that both fall between two frames still count: a release waits for the
/// frame after its press, so the UI sees every press held for a frame, as a slow click is.
/// </summary>
internal sealed class InputBridge
{
    private static readonly (XKeys From, Key To)[] s_map = BuildMap();
    private static readonly Dictionary<XKeys, Key> s_toKey = BuildLookup();

    private readonly Queue<(Key Key, bool Down)> _events = new();
    private readonly Queue<char> _typed = new();
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];

    // Presses, moves and releases of the script or the window's mouse button, in order; SDL may
    // queue them from another thread than the one that polls.
    private readonly ConcurrentQueue<(PointerAction Action, NVector2 Position)> _pointer = new();
    private bool _pointerHeld;
    private bool _pollSawHeld;
    private int _wheel = int.MinValue;
    private NVector2 _lastMouse = new(float.NaN);
    private int _touchId = -1;
    private bool _touchBroken;
    private readonly Queue<(PadButton Button, bool Down)> _padEvents = new();
    private readonly bool[] _padHeld = new bool[Enum.GetValues<PadButton>().Length];
    private readonly bool[] _padNow = new bool[Enum.GetValues<PadButton>().Length];
    private bool _padBroken;
    private bool _padLogged;

    /// <summary>How far the stick must lean to count as a direction, and how far back it must come to let go.</summary>
    public const float StickPress = 0.5f;
    public const float StickRelease = 0.3f;

    /// <summary>Presses of this frame that the host handles itself (F3).</summary>
    public bool OverlayTogglePressed { get; private set; }

    private static (XKeys, Key)[] BuildMap()
    {
        var map = new List<(XKeys, Key)>
        {
            (XKeys.Space, Key.Space),
            (XKeys.Escape, Key.Escape),
            (XKeys.Enter, Key.Enter),
            (XKeys.Tab, Key.Tab),
            (XKeys.Left, Key.Left),
            (XKeys.Right, Key.Right),
            (XKeys.Up, Key.Up),
            (XKeys.Down, Key.Down),
            (XKeys.LeftShift, Key.Shift),
            (XKeys.RightShift, Key.Shift),
            (XKeys.PageUp, Key.PageUp),
            (XKeys.PageDown, Key.PageDown),
        };
        for (int i = 0; i <= 9; i++)
        {
            map.Add((XKeys.D0 + i, Key.D0 + i));
            map.Add((XKeys.NumPad0 + i, Key.D0 + i));
        }

        for (int i = 0; i < 26; i++)
        {
            map.Add((XKeys.A + i, Key.A + i));
        }

        for (int i = 0; i < 12; i++)
        {
            map.Add((XKeys.F1 + i, Key.F1 + i));
        }

        return map.ToArray();
    }

    private static Dictionary<XKeys, Key> BuildLookup()
    {
        var lookup = new Dictionary<XKeys, Key>();
        foreach ((XKeys from, Key to) in s_map)
        {
            lookup[from] = to;
        }

        return lookup;
    }

    /// <summary>The window's key-down event (repeats of a held key included).</summary>
    public void OnKeyDown(XKeys key)
    {
        if (s_toKey.TryGetValue(key, out Key k))
        {
            _events.Enqueue((k, true));
        }
    }

    /// <summary>A character the window's text input produced (typing, an input method, backspace '\b').</summary>
    public void OnTextInput(char c) => _typed.Enqueue(c);

    public void OnKeyUp(XKeys key)
    {
        if (s_toKey.TryGetValue(key, out Key k))
        {
            _events.Enqueue((k, false));
        }
    }

    /// <summary>
    /// The pointer comes from <see cref="QueuePointer"/> (an input script) instead of the mouse and
    /// touch screen, so a cursor resting on the window cannot interfere with the script.
    /// </summary>
    public bool ScriptedPointer { get; set; }

    /// <summary>A pointer event for the next frame, in screen pixels, as a finger or the mouse would give it.</summary>
    public void QueuePointer(PointerAction action, NVector2 position) => _pointer.Enqueue((action, position));

    /// <summary>A gamepad button going down or up for the next frame, as an input script presses it.</summary>
    public void QueuePad(PadButton button, bool down) => _padEvents.Enqueue((button, down));

    /// <summary>Starts the engine's input frame and feeds it this frame's state.</summary>
    public void Poll(World world, bool windowActive)
    {
        ApplyKeys(world, windowActive);
        if (ScriptedPointer)
        {
            // A script plays its own pad presses; a pad lying on the desk must not join in.
            ApplyPad(world);
            ApplyPointer(world);
            return;
        }

        PollPad(world, windowActive);

        PollTouch(world);
        if (_touchId < 0)
        {
            PollMouse(world, windowActive);
        }
    }

    /// <summary>Plays the queued pointer events into the UI (an input script's).</summary>
    public void ApplyPointer(World world)
    {
        DeliverQueued(world, windowActive: true);
        world.Input.PointerHeld = _pointerHeld;
    }

    // The queued events in order; a release of a press made in this frame waits for the next, and a
    // window without the focus takes no new press. True when a press was made.
    private bool DeliverQueued(World world, bool windowActive)
    {
        bool pressedNow = false;
        while (_pointer.TryPeek(out (PointerAction Action, NVector2 Position) e))
        {
            if (e.Action == PointerAction.Up && pressedNow && _pointerHeld)
            {
                break;
            }

            _pointer.TryDequeue(out _);
            world.Input.PointerPosition = e.Position;
            switch (e.Action)
            {
                case PointerAction.Down when !_pointerHeld && windowActive:
                    _pointerHeld = true;
                    _pollSawHeld = false;
                    pressedNow = true;
                    _lastMouse = e.Position;
                    world.Ui.PointerDown(e.Position);
                    break;
                case PointerAction.Move when _pointerHeld:
                    _lastMouse = e.Position;
                    world.Ui.PointerMove(e.Position);
                    break;
                case PointerAction.Up when _pointerHeld:
                    Release(world, e.Position);
                    break;
            }
        }

        return pressedNow;
    }

    /// <summary>
    /// Starts the engine's input frame and plays the queued key events into it, in order. A window
    /// that lost the focus may never hear a key go up, so its held keys are let go.
    /// </summary>
    public void ApplyKeys(World world, bool windowActive)
    {
        world.Input.BeginFrame();
        OverlayTogglePressed = false;
        while (_events.TryDequeue(out (Key Key, bool Down) e))
        {
            int i = (int)e.Key;
            if (e.Down && !_held[i])
            {
                _held[i] = true;
                world.Input.KeyDown(e.Key);
                OverlayTogglePressed |= e.Key == Key.F3;
            }
            else if (!e.Down && _held[i])
            {
                _held[i] = false;
                world.Input.KeyUp(e.Key);
            }
        }

        while (_typed.TryDequeue(out char c))
        {
            world.Input.Type(c);
        }

        if (!windowActive)
        {
            for (int i = 1; i < _held.Length; i++)
            {
                if (_held[i])
                {
                    _held[i] = false;
                    world.Input.KeyUp((Key)i);
                }
            }
        }
    }

    /// <summary>Mouse presses come as window events (<see cref="OnMouseButton"/>), not from the poll.</summary>
    public bool ButtonEvents { get; set; }

    /// <summary>The window's left-button event: down or up, at a point in window pixels (from any thread).</summary>
    public void OnMouseButton(bool down, NVector2 position) => _pointer.Enqueue((down ? PointerAction.Down : PointerAction.Up, position));

    /// <summary>Plays the queued pad events into the engine's input, in order.</summary>
    public void ApplyPad(World world)
    {
        while (_padEvents.TryDequeue(out (PadButton Button, bool Down) e))
        {
            int i = (int)e.Button;
            if (e.Down && !_padHeld[i])
            {
                _padHeld[i] = true;
                world.Input.PadDown(e.Button);
            }
            else if (!e.Down && _padHeld[i])
            {
                _padHeld[i] = false;
                world.Input.PadUp(e.Button);
            }
        }
    }

    // The first connected pad: its buttons, its d-pad and its left stick as the four directions.
    private void PollPad(World world, bool windowActive)
    {
        ApplyPad(world);
        if (_padBroken)
        {
            return;
        }

        GamePadState state;
        try
        {
            state = default;
            for (int p = 0; p < Math.Min(4, GamePad.MaximumGamePadCount); p++)
            {
                GamePadState s = GamePad.GetState(p);
                if (s.IsConnected)
                {
                    state = s;
                    break;
                }
            }
        }
        catch (Exception e)
        {
            _padBroken = true;
            Log.Info($"Gamepad input unavailable: {e.Message}");
            return;
        }

        if (state.IsConnected && !_padLogged)
        {
            _padLogged = true;
            Log.Info("Gamepad connected.");
        }

        Array.Clear(_padNow);
        if (state.IsConnected && windowActive)
        {
            GamePadButtons b = state.Buttons;
            GamePadDPad d = state.DPad;
            Microsoft.Xna.Framework.Vector2 stick = state.ThumbSticks.Left;
            Set(PadButton.A, b.A);
            Set(PadButton.B, b.B);
            Set(PadButton.X, b.X);
            Set(PadButton.Y, b.Y);
            Set(PadButton.Start, b.Start);
            Set(PadButton.Back, b.Back);
            Set(PadButton.LeftShoulder, b.LeftShoulder);
            Set(PadButton.RightShoulder, b.RightShoulder);
            _padNow[(int)PadButton.Up] = d.Up == ButtonState.Pressed || Lean(PadButton.Up, stick.Y);
            _padNow[(int)PadButton.Down] = d.Down == ButtonState.Pressed || Lean(PadButton.Down, -stick.Y);
            _padNow[(int)PadButton.Left] = d.Left == ButtonState.Pressed || Lean(PadButton.Left, -stick.X);
            _padNow[(int)PadButton.Right] = d.Right == ButtonState.Pressed || Lean(PadButton.Right, stick.X);
        }

        for (int i = 1; i < _padNow.Length; i++)
        {
            if (_padNow[i] != _padHeld[i])
            {
                _padHeld[i] = _padNow[i];
                if (_padNow[i])
                {
                    world.Input.PadDown((PadButton)i);
                }
                else
                {
                    world.Input.PadUp((PadButton)i);
                }
            }
        }

        void Set(PadButton button, ButtonState s) => _padNow[(int)button] = s == ButtonState.Pressed;

        // A lean past the press line counts; once held, it lets go only back past the release line.
        bool Lean(PadButton direction, float amount) => amount >= (_padHeld[(int)direction] ? StickRelease : StickPress);
    }

    private void PollMouse(World world, bool windowActive)
    {
        MouseState ms = Mouse.GetState();
        ApplyMouse(world, windowActive, new NVector2(ms.X, ms.Y), ms.LeftButton == ButtonState.Pressed, ms.ScrollWheelValue);
    }

    /// <summary>One frame of the mouse: where it is, whether the poll finds its left button down, the wheel's running total.</summary>
    public void ApplyMouse(World world, bool windowActive, NVector2 pos, bool polledDown, int wheel)
    {
        world.Input.PointerPosition = pos;
        if (ButtonEvents)
        {
            ApplyButtonEvents(world, windowActive, pos, polledDown);
        }
        else
        {
            ApplyPolledButton(world, windowActive, pos, polledDown);
        }

        world.Input.PointerHeld = _pointerHeld;

        // 120 per notch in MonoGame's running total; the first reading is only where it starts.
        if (_wheel != int.MinValue && wheel != _wheel && windowActive)
        {
            world.Ui.Scroll(pos, (wheel - _wheel) / 120f);
        }

        _wheel = wheel;
    }

    // Presses and releases as the window heard them; the poll gives the moves, and a release that
    // never came (the focus went elsewhere while the button was held) once it has seen the hold.
    private void ApplyButtonEvents(World world, bool windowActive, NVector2 pos, bool polledDown)
    {
        bool pressedNow = DeliverQueued(world, windowActive);
        world.Input.PointerPosition = pos;
        if (!_pointerHeld)
        {
            _lastMouse = pos;
            return;
        }

        if (!pressedNow && _pollSawHeld && !polledDown && _pointer.IsEmpty)
        {
            Release(world, pos);
            return;
        }

        _pollSawHeld |= polledDown;
        if (pos != _lastMouse)
        {
            _lastMouse = pos;
            world.Ui.PointerMove(pos);
        }
    }

    private void Release(World world, NVector2 at)
    {
        if (at != _lastMouse)
        {
            world.Ui.PointerMove(at);
        }

        _pointerHeld = false;
        _pollSawHeld = false;
        _lastMouse = at;
        world.Ui.PointerUp(at);
    }

    // Without the window's events: the button as each poll finds it.
    private void ApplyPolledButton(World world, bool windowActive, NVector2 pos, bool polledDown)
    {
        bool down = polledDown && (windowActive || _pointerHeld);
        if (down && !_pointerHeld)
        {
            world.Ui.PointerDown(pos);
        }
        else if (_pointerHeld && pos != _lastMouse)
        {
            world.Ui.PointerMove(pos);
        }

        if (!down && _pointerHeld)
        {
            world.Ui.PointerUp(pos);
        }

        _pointerHeld = down;
        _lastMouse = pos;
    }

    private void PollTouch(World world)
    {
        if (_touchBroken)
        {
            return;
        }

        TouchCollection touches;
        try
        {
            touches = TouchPanel.GetState();
        }
        catch (Exception e)
        {
            // Some platforms have no touch support at all; ask once.
            _touchBroken = true;
            Log.Info($"Touch input unavailable: {e.Message}");
            return;
        }

        foreach (TouchLocation t in touches)
        {
            // One finger drives the pointer; others are ignored until it lifts.
            if (_touchId >= 0 && t.Id != _touchId)
            {
                continue;
            }

            var pos = new NVector2(t.Position.X, t.Position.Y);
            world.Input.PointerPosition = pos;
            switch (t.State)
            {
                case TouchLocationState.Pressed when _touchId < 0:
                    _touchId = t.Id;
                    world.Input.PointerHeld = true;
                    world.Ui.PointerDown(pos);
                    break;
                case TouchLocationState.Moved when _touchId == t.Id:
                    world.Ui.PointerMove(pos);
                    break;
                case TouchLocationState.Released when _touchId == t.Id:
                case TouchLocationState.Invalid when _touchId == t.Id:
                    _touchId = -1;
                    world.Input.PointerHeld = false;
                    world.Ui.PointerUp(pos);
                    break;
            }
        }
    }
}
