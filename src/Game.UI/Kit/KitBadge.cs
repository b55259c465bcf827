using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game.UI.Kit;

/// <summary>A red count on a corner of a button or tile: hidden at 0 (or below), "99+" above 99.</summary>
public sealed class KitBadge : Component
{
    public const int Most = 99;

    public UIText? text;
    public UIImage? background;

    private int _count;

    public int Count
    {
        get => _count;
        set
        {
            _count = value;
            string shown = value > Most ? Most.ToString(CultureInfo.InvariantCulture) + "+" : value.ToString(CultureInfo.InvariantCulture);
            if (text is not null)
            {
                text.Text = shown;
            }

            // Wider for more digits, never narrower than round.
            if (GetComponent<RectTransform>() is { } rt)
            {
                float h = rt.SizeDelta.Y;
                rt.SizeDelta = new Vector2(Math.Max(h, h * 0.42f * shown.Length + h * 0.5f), h);
            }

            GameObject.SetActive(value > 0);
        }
    }

    public static string Format(int count) => count <= 0 ? "" : count > Most ? "99+" : count.ToString(CultureInfo.InvariantCulture);
}
