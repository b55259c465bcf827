using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Stonewalk.Engine;
using NVector2 = System.Numerics.Vector2;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Stonewalk.Desktop.Input;

/// <summary>
/// Feeds MonoGame's keyboard, mouse and touch to the engine's input and UI each frame. Keys arrive as
/// the window's key events and are queued until the next frame reads them, so a press and release
/// that both fall between two frames still counts as a press.
/// </summary>
internal sealed class InputBridge
{
    private static readonly (XKeys From, Key To)[] s_map = BuildMap();
    private static readonly Dictionary<XKeys, Key> s_toKey = BuildLookup();

    private readonly Queue<(Key Key, bool Down)> _events = new();
    private readonly Queue<char> _typed = new();
    private readonly Queue<(PointerAction Action, NVector2 Position)> _pointer = new();
    private bool _scriptedPointerHeld;
    private readonly bool[] _held = new bool[Enum.GetValues<Key>().Length];
    private bool _mouseHeld;
    private int _wheel = int.MinValue;
    private NVector2 _lastMouse = new(float.NaN);
    private int _touchId = -1;
    private bool _touchBroken;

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

    /// <summary>Starts the engine's input frame and feeds it this frame's state.</summary>
    public void Poll(World world, bool windowActive)
    {
        ApplyKeys(world, windowActive);
        if (ScriptedPointer)
        {
            ApplyPointer(world);
            return;
        }

        PollTouch(world);
        if (_touchId < 0)
        {
            PollMouse(world, windowActive);
        }
    }

    /// <summary>Plays the queued pointer events into the UI, in order.</summary>
    public void ApplyPointer(World world)
    {
        while (_pointer.TryDequeue(out (PointerAction Action, NVector2 Position) e))
        {
            world.Input.PointerPosition = e.Position;
            switch (e.Action)
            {
                case PointerAction.Down when !_scriptedPointerHeld:
                    _scriptedPointerHeld = true;
                    world.Ui.PointerDown(e.Position);
                    break;
                case PointerAction.Move when _scriptedPointerHeld:
                    world.Ui.PointerMove(e.Position);
                    break;
                case PointerAction.Up when _scriptedPointerHeld:
                    _scriptedPointerHeld = false;
                    world.Ui.PointerUp(e.Position);
                    break;
            }

            world.Input.PointerHeld = _scriptedPointerHeld;
        }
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

    private void PollMouse(World world, bool windowActive)
    {
        MouseState ms = Mouse.GetState();
        var pos = new NVector2(ms.X, ms.Y);
        bool down = ms.LeftButton == ButtonState.Pressed && (windowActive || _mouseHeld);
        world.Input.PointerPosition = pos;
        if (down && !_mouseHeld)
        {
            world.Ui.PointerDown(pos);
        }
        else if (_mouseHeld && pos != _lastMouse)
        {
            world.Ui.PointerMove(pos);
        }

        if (!down && _mouseHeld)
        {
            world.Ui.PointerUp(pos);
        }

        _mouseHeld = down;
        _lastMouse = pos;
        world.Input.PointerHeld = down;

        // 120 per notch in MonoGame's running total; the first reading is only where it starts.
        if (_wheel != int.MinValue && ms.ScrollWheelValue != _wheel && windowActive)
        {
            world.Ui.Scroll(pos, (ms.ScrollWheelValue - _wheel) / 120f);
        }

        _wheel = ms.ScrollWheelValue;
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
