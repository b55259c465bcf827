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
}

/// <summary>Keyboard and pointer state for the current frame, filled by the host before each tick.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }

    /// <summary>Clears the per-frame presses; call before feeding the frame's events.</summary>
    public void BeginFrame() => _pressed.Clear();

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
}
