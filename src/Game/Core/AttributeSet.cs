using Stonewalk.Game.Content;
namespace Stonewalk.Game.Core;

/// <summary>
/// One float per attribute. Content embeds it by value (talent and monster base attributes, growth);
/// nothing writes into a set after it is built, so characters may share a content record.
/// </summary>
public sealed class AttributeSet
{
    public const int Count = 13;

    [ContentRange(0, 1_000_000)]
    public float maxHP;
    [ContentRange(0, 100_000)]
    public float maxMP;
    [ContentRange(0, 100_000)]
    public float attackDamage;
    [ContentRange(0, 100_000)]
    public float abilityPower;
    [ContentRange(0, 10_000)]
    public float armor;
    [ContentRange(0, 10_000)]
    public float magicResist;
    [ContentRange(0, 20)]
    public float attackSpeed;
    [ContentRange(0, 1_000)]
    public float cooldownReduction;
    [ContentRange(0, 1)]
    public float lifeSteal;
    [ContentRange(0, 10)]
    public float accuracy;
    [ContentRange(0, 50)]
    public float attackRange;
    [ContentRange(0, 10_000)]
    public float hpRegen;
    [ContentRange(0, 10_000)]
    public float mpRegen;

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

    public void SetValue(AttributeType type, float value)
    {
        switch (type)
        {
            case AttributeType.MaxHP: maxHP = value; break;
            case AttributeType.MaxMP: maxMP = value; break;
            case AttributeType.AttackDamage: attackDamage = value; break;
            case AttributeType.AbilityPower: abilityPower = value; break;
            case AttributeType.Armor: armor = value; break;
            case AttributeType.MagicResist: magicResist = value; break;
            case AttributeType.AttackSpeed: attackSpeed = value; break;
            case AttributeType.CooldownReduction: cooldownReduction = value; break;
            case AttributeType.LifeSteal: lifeSteal = value; break;
            case AttributeType.Accuracy: accuracy = value; break;
            case AttributeType.AttackRange: attackRange = value; break;
            case AttributeType.HPRegen: hpRegen = value; break;
            case AttributeType.MPRegen: mpRegen = value; break;
        }
    }

    public AttributeSet Clone() => (AttributeSet)MemberwiseClone();

    /// <summary>Takes every field of the other set.</summary>
    public void CopyFrom(AttributeSet other)
    {
        maxHP = other.maxHP;
        maxMP = other.maxMP;
        attackDamage = other.attackDamage;
        abilityPower = other.abilityPower;
        armor = other.armor;
        magicResist = other.magicResist;
        attackSpeed = other.attackSpeed;
        cooldownReduction = other.cooldownReduction;
        lifeSteal = other.lifeSteal;
        accuracy = other.accuracy;
        attackRange = other.attackRange;
        hpRegen = other.hpRegen;
        mpRegen = other.mpRegen;
    }

    public static AttributeSet operator +(AttributeSet a, AttributeSet b)
    {
        var r = new AttributeSet();
        for (int i = 0; i < Count; i++)
        {
            var t = (AttributeType)i;
            r.SetValue(t, a.GetValue(t) + b.GetValue(t));
        }

        return r;
    }
}
