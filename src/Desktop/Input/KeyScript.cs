using System.Globalization;
using Stonewalk.Engine;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Stonewalk.Desktop.Input;

/// <summary>
/// Key taps at given frames, for unattended runs that need a screen after a key (a screenshot after
/// a restart): STONEWALK_KEYS="600:3,900:R" taps 3 before frame 600 and R before frame 900. Each tap
/// goes through the window's own key path, a press and a release between two frames.
/// </summary>
internal sealed class KeyScript
{
    public const string EnvironmentVariable = "STONEWALK_KEYS";

    private readonly List<(int Frame, XKeys Key)> _taps;
    private int _next;

    private KeyScript(List<(int, XKeys)> taps)
    {
        _taps = taps;
    }

    /// <summary>The script, or null with the reason when the text cannot be read.</summary>
    public static KeyScript? Parse(string? text, out string? error)
    {
        error = null;
        var taps = new List<(int, XKeys)>();
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        foreach (string item in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] parts = item.Split(':');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1
                || KeyNamed(parts[1]) is not { } key)
            {
                error = $"{EnvironmentVariable}: '{item}' is not FRAME:KEY (e.g. 600:3 or 900:R)";
                return null;
            }

            taps.Add((frame, ToXna(key)));
        }

        taps.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return new KeyScript(taps);
    }

    /// <summary>Gives the bridge the taps due before the given frame (1 = the first).</summary>
    public void Feed(int frame, InputBridge input)
    {
        while (_next < _taps.Count && _taps[_next].Frame <= frame)
        {
            input.OnKeyDown(_taps[_next].Key);
            input.OnKeyUp(_taps[_next].Key);
            _next++;
        }
    }

    // A key by its engine name (R, Space, F3), a single digit meaning that number key.
    internal static Key? KeyNamed(string name)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            return Key.D0 + (name[0] - '0');
        }

        return name.Length > 0 && !char.IsAsciiDigit(name[0]) && Enum.TryParse(name, ignoreCase: true, out Key key) && key != Key.None ? key : null;
    }

    internal static XKeys ToXna(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => XKeys.D0 + (key - Key.D0),
        >= Key.A and <= Key.Z => XKeys.A + (key - Key.A),
        >= Key.F1 and <= Key.F12 => XKeys.F1 + (key - Key.F1),
        Key.Space => XKeys.Space,
        Key.Escape => XKeys.Escape,
        Key.Enter => XKeys.Enter,
        Key.Tab => XKeys.Tab,
        Key.Left => XKeys.Left,
        Key.Right => XKeys.Right,
        Key.Up => XKeys.Up,
        Key.Down => XKeys.Down,
        Key.Shift => XKeys.LeftShift,
        Key.PageUp => XKeys.PageUp,
        Key.PageDown => XKeys.PageDown,
        _ => XKeys.None,
    };
}
