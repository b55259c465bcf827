using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Kit;

/// <summary>
/// A bar with its value written on it: a dark track, a fill that keeps its round caps at any amount
/// (a <see cref="childImage"/>), a value label and an optional caption beside it. <see cref="Fill"/>
/// and <see cref="Value"/> are plain widgets a HUD may also set directly.
/// </summary>
public sealed class KitBar : Component
{
    public UIImage? Track;
    public UIImage? Fill;
    public UIText? Value;
    public UIText? Caption;

    public RectTransform Rect => GetComponent<RectTransform>()!;

    public float FillAmount
    {
        get => Fill?.FillAmount ?? 0;
        set
        {
            if (Fill is not null)
            {
                Fill.FillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            }
        }
    }

    /// <summary>"current/max", both cut towards zero, and the fill current ÷ max; nothing changes when max ≤ 0.</summary>
    public void Set(float current, float max)
    {
        if (!(max > 0))
        {
            return;
        }

        FillAmount = current / max;
        if (Value is not null)
        {
            Value.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Truncate(current), Truncate(max));
        }
    }

    /// <summary>The fill from a fraction and any text on the bar (a shield's amount).</summary>
    public void Set(float fraction, string text)
    {
        FillAmount = fraction;
        if (Value is not null)
        {
            Value.Text = text;
        }
    }

    public void SetColor(Color color)
    {
        if (Fill is not null)
        {
            Fill.Color = color;
        }
    }

    private static long Truncate(float v) => float.IsFinite(v) ? (long)Math.Clamp(v, long.MinValue, long.MaxValue) : 0;
}
