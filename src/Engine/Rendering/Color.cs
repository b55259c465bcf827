/*
 * Stores a colour as four float channels, blends and multiplies such colours, and converts them
 * from and to text. TryParse reads names and hex, Hex wraps it and throws where it returns false,
 * and ToHex writes all four channels through To8. Construction does not clamp the channels;
 * out-of-range values are only cut to 0..1 when To8 turns them into bytes.
 */
using System.Globalization;

namespace Stonewalk.Engine;

/// <summary>Linear RGBA, each channel 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the leading # is optional); also a few colour names.</summary>
    public static bool TryParse(string text, out Color color)
    {
        // Assigned up front so that a failed parse still hands back White together with false.
        color = White;
        string s = text.Trim();
        switch (s.ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = new Color(0, 0, 1); return true;
            case "yellow": color = new Color(1, 0.92f, 0.016f); return true;
            case "grey":
            case "gray": color = new Color(0.5f, 0.5f, 0.5f); return true;
        }

        if (s.StartsWith('#'))
        {
            s = s[1..];
        }

        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }

        if (s.Length == 6)
        {
            // Six digits carry no alpha, so they shift up one byte and take FF as opaque alpha:
            // FF8000 becomes FF8000FF, which splits into R 1, G 128/255, B 0, A 1.
            v = (v << 8) | 0xFF;
        }

        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static Color Hex(string text) => TryParse(text, out Color c) ? c : throw new FormatException($"Not a colour: {text}");

    public string ToHex() => $"#{To8(R):X2}{To8(G):X2}{To8(B):X2}{To8(A):X2}";

    /// <summary>
    /// Clamping first keeps the result within two hex digits. Round takes halves to the even
    /// number, so 0.5 gives 127.5, then 128, and gray is written as #808080FF.
    /// </summary>
    private static int To8(float f) => (int)MathF.Round(Math.Clamp(f, 0, 1) * 255);
}
