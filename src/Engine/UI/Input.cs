using System.Numerics;

namespace Stonewalk.Engine;

/// <summary>Keys the game listens to; hosts map their own key codes onto these.</summary>
public enum Key
{
    None,
    Space,
    Escape,
    Enter,
    Tab,
    Left,
    Right,
    Up,
    Down,
    D0,
    D1,
    D2,
    D3,
    D4,
    D5,
    D6,
    D7,
    D8,
    D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,

    /// <summary>Either shift key (Tab with it goes backwards through the focus order).</summary>
    Shift,
    PageUp,
    PageDown,
}

/// <summary>The buttons of a gamepad the game listens to; the stick counts as the four directions.</summary>
public enum PadButton
{
    None,
    A,
    B,
    X,
    Y,
    Start,
    Back,
    Up,
    Down,
    Left,
    Right,
    LeftShoulder,
    RightShoulder,
}

/// <summary>Keyboard and pointer state for the current frame, filled by the host before each tick.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<PadButton> _padHeld = new();
    private readonly HashSet<PadButton> _padPressed = new();
    private readonly System.Text.StringBuilder _typed = new();

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }

    /// <summary>
    /// The characters typed this frame, in order, as the keyboard's layout (or an input method) made
    /// them; '\b' stands for a backspace and '\r' for the enter key.
    /// </summary>
    public string TypedText => _typed.ToString();

    /// <summary>Clears the per-frame presses and typing; call before feeding the frame's events.</summary>
    public void BeginFrame()
    {
        _pressed.Clear();
        _padPressed.Clear();
        _typed.Clear();
    }

    public void Type(char c) => _typed.Append(c);

    public void Type(string text) => _typed.Append(text);

    public void KeyDown(Key k)
    {
        if (_held.Add(k))
        {
            _pressed.Add(k);
        }
    }

    public void KeyUp(Key k) => _held.Remove(k);

    public bool WasPressed(Key k) => _pressed.Contains(k);

    public bool IsHeld(Key k) => _held.Contains(k);

    public void PadDown(PadButton b)
    {
        if (b != PadButton.None && _padHeld.Add(b))
        {
            _padPressed.Add(b);
        }
    }

    public void PadUp(PadButton b) => _padHeld.Remove(b);

    public bool WasPressed(PadButton b) => _padPressed.Contains(b);

    public bool IsHeld(PadButton b) => _padHeld.Contains(b);

    /// <summary>Escape or the pad's B: the back action every screen answers.</summary>
    public bool BackPressed => WasPressed(Key.Escape) || WasPressed(PadButton.B);
}
