using System.Globalization;

namespace Stonewalk.Game.Core;

/// <summary>
/// The one way a number reaches a text the player reads (skill, buff, equipment, gem, card and faction
/// texts, the HUD's lines): amounts in whole points, percents to at most one decimal, multipliers and
/// rates to at most two, seconds and distances to at most one. A float's arithmetic leaves residues
/// ("69.99999", "85.06667") that are nobody's number; rounding here takes them away everywhere at once.
/// Never "-0", and a value that is not a number at all shows as 0.
/// </summary>
public static class ShownNumber
{
    /// <summary>Whole points: damage, healing, shields, health and other amounts.</summary>
    public static string Whole(float value) => Rounded(value, 0);

    /// <summary>An attribute on the HUD: the nearest whole number, a value exactly halfway going to the even one.</summary>
    public static string Stat(float value)
    {
        double r = Math.Round((double)value, MidpointRounding.ToEven);
        return double.IsFinite(r) && r != 0 ? ((long)Math.Clamp(r, long.MinValue, long.MaxValue)).ToString(CultureInfo.InvariantCulture) : "0";
    }

    /// <summary>A fraction as a percent with at most one decimal: 0.125 → "12.5%".</summary>
    public static string Percent(float fraction) => Rounded(fraction * 100.0, 1) + "%";

    /// <summary>A value already in percent points, with at most one decimal and the sign: 12.25 → "12.3%".</summary>
    public static string PercentPoints(float percent) => Rounded(percent, 1) + "%";

    /// <summary>Multipliers, coefficients and per-second rates: at most two decimals ("0.7", "1.25").</summary>
    public static string Ratio(float value) => Rounded(value, 2);

    /// <summary>Seconds, distances and speeds: at most one decimal ("2.5", "8").</summary>
    public static string Tenths(float value) => Rounded(value, 1);

    /// <summary>A whole count as it is.</summary>
    public static string Count(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// An attribute bonus the way that attribute reads: life steal (a fraction) as a percent, attack
    /// speed and accuracy as rates, regeneration and reach to a tenth, everything else in whole points.
    /// </summary>
    public static string Attribute(AttributeType type, float value) => type switch
    {
        AttributeType.LifeSteal => Percent(value),
        AttributeType.AttackSpeed or AttributeType.Accuracy => Ratio(value),
        AttributeType.HPRegen or AttributeType.MPRegen or AttributeType.AttackRange => Tenths(value),
        _ => Whole(value),
    };

    private static string Rounded(double value, int decimals)
    {
        if (!double.IsFinite(value))
        {
            return "0";
        }

        double r = Math.Round(value, decimals, MidpointRounding.AwayFromZero);
        if (r == 0)
        {
            return "0";
        }

        return r.ToString(decimals switch
        {
            0 => "0",
            1 => "0.#",
            _ => "0.##",
        }, CultureInfo.InvariantCulture);
    }
}
