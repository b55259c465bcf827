/*
 * Holds a character's attributes as named values and links them to positions in a row of floats.
 * GetValue maps an AttributeType to its property, CopyTo and the + operator walk the positions
 * through it, and From turns a row back into a set. Property, enum number, GetValue arm, From
 * index and Count must therefore change together.
 */
using Stonewalk.Game.Content;
namespace Stonewalk.Game.Core;

/// <summary>
/// One float per attribute, immutable: content embeds it by value (talent and monster base
/// attributes, growth), and characters share a content record or hold one made for them.
/// </summary>
public sealed record AttributeSet
{
    /// <summary>
    /// One more than the highest AttributeType value. The loops cast their index to that enum, so
    /// an attribute numbered 13 would drop out of copies and sums until this is raised.
    /// </summary>
    public const int Count = 13;

    /// <summary>
    /// The ranges are not checked in this type, so a sum can pass them: two sets with lifeSteal 0.6
    /// add up to 1.2.
    /// </summary>
    [ContentRange(0, 1_000_000)]
    public float maxHP { get; init; }
    [ContentRange(0, 100_000)]
    public float maxMP { get; init; }
    [ContentRange(0, 100_000)]
    public float attackDamage { get; init; }
    [ContentRange(0, 100_000)]
    public float abilityPower { get; init; }
    [ContentRange(0, 10_000)]
    public float armor { get; init; }
    [ContentRange(0, 10_000)]
    public float magicResist { get; init; }
    [ContentRange(0, 20)]
    public float attackSpeed { get; init; }
    [ContentRange(0, 1_000)]
    public float cooldownReduction { get; init; }
    [ContentRange(0, 1)]
    public float lifeSteal { get; init; }
    [ContentRange(0, 10)]
    public float accuracy { get; init; }
    [ContentRange(0, 50)]
    public float attackRange { get; init; }
    [ContentRange(0, 10_000)]
    public float hpRegen { get; init; }
    [ContentRange(0, 10_000)]
    public float mpRegen { get; init; }

    /// <summary>
    /// An unmapped type gives 0 instead of throwing, so a forgotten arm goes unnoticed.
    /// </summary>
    public float GetValue(AttributeType type) => type switch
    {
        AttributeType.MaxHP => maxHP,
        AttributeType.MaxMP => maxMP,
        AttributeType.AttackDamage => attackDamage,
        AttributeType.AbilityPower => abilityPower,
        AttributeType.Armor => armor,
        AttributeType.MagicResist => magicResist,
        AttributeType.AttackSpeed => attackSpeed,
        AttributeType.CooldownReduction => cooldownReduction,
        AttributeType.LifeSteal => lifeSteal,
        AttributeType.Accuracy => accuracy,
        AttributeType.AttackRange => attackRange,
        AttributeType.HPRegen => hpRegen,
        AttributeType.MPRegen => mpRegen,
        _ => 0f,
    };

    /// <summary>The values in attribute order, into <paramref name="into"/> (at least <see cref="Count"/> long).</summary>
    public void CopyTo(Span<float> into)
    {
        for (int i = 0; i < Count; i++)
        {
            // A span that is too short throws here, after the earlier values were written.
            into[i] = GetValue((AttributeType)i);
        }
    }

    /// <summary>A set of the values in attribute order.</summary>
    public static AttributeSet From(ReadOnlySpan<float> v) => new()
    {
        maxHP = v[0],
        maxMP = v[1],
        attackDamage = v[2],
        abilityPower = v[3],
        armor = v[4],
        magicResist = v[5],
        attackSpeed = v[6],
        cooldownReduction = v[7],
        lifeSteal = v[8],
        accuracy = v[9],
        attackRange = v[10],
        hpRegen = v[11],
        mpRegen = v[12],
    };

    /// <summary>
    /// Leaves both operands as they are. With attackDamage 10 and 5, r[2] becomes 15 and From reads
    /// it back as attackDamage.
    /// </summary>
    public static AttributeSet operator +(AttributeSet a, AttributeSet b)
    {
        Span<float> r = stackalloc float[Count];
        for (int i = 0; i < Count; i++)
        {
            var t = (AttributeType)i;
            r[i] = a.GetValue(t) + b.GetValue(t);
        }

        return From(r);
    }
}
