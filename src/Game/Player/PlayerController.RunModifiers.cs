using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Player;

/// <summary>
/// The run-wide modifiers that skill and buff effects switch on and off: the global damage bonus,
/// the mana-cost and freeze-duration multipliers, extra skill-effect levels, the double strike and
/// the double-cost passive.
/// </summary>
public sealed partial class PlayerController
{
    /// <summary>The floor of the mana-cost and freeze-duration multipliers.</summary>
    public const float MinMultiplier = 0.1f;

    public int attackCount = 1;

    /// <summary>Who set the attack count (a passive's state); only it resets it.</summary>
    public object? attackCountOwner;

    public bool hasDoubleCostPassive;

    public int extraSkillEffectLevel;

    /// <summary>The global damage bonus as a fraction (0.25 is +25 %): the sum of what skills and buffs lay.</summary>
    public float additionalDamagePercent => Modifiers.Total(ModifierKind.DamageBonus);

    /// <summary>The mana-cost multiplier: 1 plus what is laid, never below <see cref="MinMultiplier"/>.</summary>
    public float manaCostMultiplier => MathF.Max(Modifiers.Total(ModifierKind.ManaCost), MinMultiplier);

    /// <summary>The freeze-duration multiplier: 1 plus what is laid, never below <see cref="MinMultiplier"/>.</summary>
    public float freezeDurationMultiplier => MathF.Max(Modifiers.Total(ModifierKind.FreezeDuration), MinMultiplier);

    public float TotalDamageMultiplier => 1f + additionalDamagePercent;
    public float ManaCostMultiplier => manaCostMultiplier;
    public bool HasDoubleCostPassive => hasDoubleCostPassive;
    public float FreezeDurationMultiplier => freezeDurationMultiplier;
    public int ExtraSkillEffectLevel => extraSkillEffectLevel;

    public void SetAttackCount(int count, object owner)
    {
        attackCount = count;
        attackCountOwner = owner;
    }

    public void ResetAttackCountIfMatch(object owner)
    {
        if (ReferenceEquals(owner, attackCountOwner))
        {
            attackCount = 1;
            attackCountOwner = null;
        }
    }

    public void AddDamagePercent(object source, float percent)
    {
        Modifiers.Add(source, ModifierKind.DamageBonus, percent);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "全局伤害加成增加 {0}%，当前总加成 {1}%", percent * 100, additionalDamagePercent * 100));
    }

    public void RemoveDamagePercent(object source)
    {
        float before = additionalDamagePercent;
        if (Modifiers.Remove(source, ModifierKind.DamageBonus))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "全局伤害加成减少 {0}%，当前总加成 {1}%", (before - additionalDamagePercent) * 100, additionalDamagePercent * 100));
        }
    }

    public void AddManaCostMultiplier(object source, float delta)
    {
        Modifiers.Add(source, ModifierKind.ManaCost, delta);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "耗蓝乘数变为 {0:F2}x", manaCostMultiplier));
    }

    public void RemoveManaCostMultiplier(object source)
    {
        if (Modifiers.Remove(source, ModifierKind.ManaCost))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "耗蓝乘数变为 {0:F2}x", manaCostMultiplier));
        }
    }

    public void AddFreezeDurationMultiplier(object source, float delta)
    {
        Modifiers.Add(source, ModifierKind.FreezeDuration, delta);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "冻结时间乘数变为 {0:F2}x", freezeDurationMultiplier));
    }

    public void RemoveFreezeDurationMultiplier(object source)
    {
        if (Modifiers.Remove(source, ModifierKind.FreezeDuration))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "冻结时间乘数变为 {0:F2}x", freezeDurationMultiplier));
        }
    }

    public void AddExtraSkillEffectLevel(int delta) => ChangeExtraSkillEffectLevel(delta);

    public void RemoveExtraSkillEffectLevel(int delta) => ChangeExtraSkillEffectLevel(-delta);

    private void ChangeExtraSkillEffectLevel(int delta)
    {
        if (delta == 0)
        {
            return;
        }

        extraSkillEffectLevel += delta;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "额外技能效果等级变为 {0}", extraSkillEffectLevel));
        skillManager?.RefreshAllPassiveSkills();
    }

    public void SetDoubleCostPassive(bool active) => hasDoubleCostPassive = active;

    public float GetMPBasedBonus() => MaxMP / 1600f + 1f;
}
