using System.Globalization;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Content;

/// <summary>
/// The values a content number may take for play to work. The loader checks every number against the
/// range of its field; a number whose field names none must still lie within ±<see cref="DefaultLimit"/>,
/// beyond which no content number plays (a bonus of 1e30, a speed of 1e38).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRangeAttribute(double min, double max) : Attribute
{
    public const double DefaultLimit = 100_000;

    public static readonly ContentRangeAttribute Default = new(-DefaultLimit, DefaultLimit);

    public double Min { get; } = min;

    public double Max { get; } = max;

    /// <summary>The minimum itself is out: a speed of 0 never arrives.</summary>
    public bool AboveMin { get; init; }

    public bool Holds(double value) => (AboveMin ? value > Min : value >= Min) && value <= Max;

    /// <summary>What is wrong with a value out of range, in the content's words ("moveSpeed must be at most 50, not 1E+38").</summary>
    public string Describe(string name, double value)
    {
        string not = ", not " + Show(value);
        if (value <= Max)
        {
            return AboveMin ? $"{name} must be above {Show(Min)}{not}"
                : Min == 0 ? $"{name} must not be negative{not}"
                : $"{name} must be at least {Show(Min)}{not}";
        }

        return $"{name} must be at most {Show(Max)}{not}";
    }

    public static string Show(double value) => Math.Abs(value) >= 1e6 && double.IsFinite(value)
        ? value.ToString("0.###E+0", CultureInfo.InvariantCulture)
        : value.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>How large a bonus of each attribute may be, flat and as a percent, for play to work.</summary>
public static class AttributeLimits
{
    /// <summary>The largest flat bonus (either way) an item, gem or buff may give the attribute.</summary>
    public static float Flat(AttributeType type) => type switch
    {
        AttributeType.MaxHP => 100_000,
        AttributeType.MaxMP or AttributeType.AttackDamage or AttributeType.AbilityPower => 10_000,
        AttributeType.Armor or AttributeType.MagicResist => 1_000,
        AttributeType.CooldownReduction => 300,
        AttributeType.AttackSpeed => 10,
        AttributeType.LifeSteal => 1,
        AttributeType.Accuracy => 10,
        AttributeType.AttackRange => 20,
        AttributeType.HPRegen => 10_000,
        AttributeType.MPRegen => 1_000,
        _ => 0,
    };

    /// <summary>A percent bonus: −100 % (the attribute gone) to +1000 %.</summary>
    public const float MinPercent = -1f;

    public const float MaxPercent = 10f;

    /// <summary>Why the bonus cannot play, or null when it can.</summary>
    public static string? Check(string name, AttributeType type, float value, bool percent)
    {
        if (percent)
        {
            return value is >= MinPercent and <= MaxPercent ? null : new ContentRangeAttribute(MinPercent, MaxPercent).Describe(name, value) + $" (a percent of {type}, as a fraction)";
        }

        float limit = Flat(type);
        return Math.Abs(value) <= limit ? null : new ContentRangeAttribute(-limit, limit).Describe(name, value) + $" for {type}";
    }
}
