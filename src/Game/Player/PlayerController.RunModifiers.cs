using System.Collections;
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Run;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;
using Stonewalk.Game.UI.Screens;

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
    public int attackCountInstanceId = -1;
    public float additionalDamagePercent;

    // Floored multipliers keep their raw sum and clamp only when read, so adding and removing undo exactly.
    private float _manaCostSum = 1f;
    private float _freezeDurationSum = 1f;

    /// <summary>The mana-cost multiplier, never below <see cref="MinMultiplier"/>; setting it sets the raw sum.</summary>
    public float manaCostMultiplier
    {
        get => MathF.Max(_manaCostSum, MinMultiplier);
        set => _manaCostSum = value;
    }

    public bool hasDoubleCostPassive;

    /// <summary>The freeze-duration multiplier, never below <see cref="MinMultiplier"/>; setting it sets the raw sum.</summary>
    public float freezeDurationMultiplier
    {
        get => MathF.Max(_freezeDurationSum, MinMultiplier);
        set => _freezeDurationSum = value;
    }

    public int extraSkillEffectLevel;

    public float TotalDamageMultiplier => 1f + additionalDamagePercent;
    public float ManaCostMultiplier => manaCostMultiplier;
    public bool HasDoubleCostPassive => hasDoubleCostPassive;
    public float FreezeDurationMultiplier => freezeDurationMultiplier;
    public int ExtraSkillEffectLevel => extraSkillEffectLevel;

    public void SetAttackCount(int count, int instanceId)
    {
        attackCount = count;
        attackCountInstanceId = instanceId;
    }

    public void ResetAttackCountIfMatch(int instanceId)
    {
        if (instanceId == attackCountInstanceId)
        {
            attackCount = 1;
            attackCountInstanceId = -1;
        }
    }

    public void AddDamagePercent(float percent)
    {
        additionalDamagePercent += percent;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "全局伤害加成增加 {0}%，当前总加成 {1}%", percent * 100, additionalDamagePercent * 100));
    }

    public void RemoveDamagePercent(float percent)
    {
        additionalDamagePercent -= percent;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "全局伤害加成减少 {0}%，当前总加成 {1}%", percent * 100, additionalDamagePercent * 100));
    }

    public void AddManaCostMultiplier(float delta) => SetManaCostSum(_manaCostSum + delta);

    public void RemoveManaCostMultiplier(float delta) => SetManaCostSum(_manaCostSum - delta);

    private void SetManaCostSum(float value)
    {
        _manaCostSum = value;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "耗蓝乘数变为 {0:F2}x", manaCostMultiplier));
    }

    public void AddFreezeDurationMultiplier(float delta) => SetFreezeDurationSum(_freezeDurationSum + delta);

    public void RemoveFreezeDurationMultiplier(float delta) => SetFreezeDurationSum(_freezeDurationSum - delta);

    private void SetFreezeDurationSum(float value)
    {
        _freezeDurationSum = value;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "冻结时间乘数变为 {0:F2}x", freezeDurationMultiplier));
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
