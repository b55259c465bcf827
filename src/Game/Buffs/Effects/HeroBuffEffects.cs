using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Buffs.Effects;

// The buff effects that change one of the hero's run-wide modifiers. Each finds the hero on the very
// target it is given, on Apply and on Remove alike: a removal never reaches another character than the
// one the buff was laid on (a monster's expiring buff must not take the hero's bonus).

/// <summary>The hero's global damage bonus, bonusPercent per stack.</summary>
public sealed class TemporaryDamageBonusEffectSO : EffectSO
{
    [ContentRange(-1, 10)]
    public float bonusPercent { get; init; } = 0.1f;

    public override void Apply(GameObject target, BuffInstance buff, int stacks)
    {
        if (HeroOf(target, "临时伤害加成无效") is { } hero)
        {
            hero.AddDamagePercent(buff, bonusPercent * stacks);
        }
    }

    public override void Remove(GameObject target, BuffInstance buff, int stacks) =>
        target.GetComponent<PlayerController>()?.RemoveDamagePercent(buff);

    public override string[] GetParamDescriptions(int stacks) => new[] { ShownNumber.Percent(bonusPercent * stacks) };

    internal static PlayerController? HeroOf(GameObject target, string what)
    {
        PlayerController? hero = target.GetComponent<PlayerController>();
        if (hero is null)
        {
            Log.Warning("目标 " + target.Name + " 没有 PlayerController，" + what);
        }

        return hero;
    }
}

/// <summary>The hero's mana-cost multiplier, deltaPerStack per stack (a reduction is negative).</summary>
public sealed class ManaCostModifierEffectSO : EffectSO
{
    [ContentRange(-1, 10)]
    public float deltaPerStack { get; init; } = -0.1f;

    public override void Apply(GameObject target, BuffInstance buff, int stacks) =>
        TemporaryDamageBonusEffectSO.HeroOf(target, "耗蓝修正无效")?.AddManaCostMultiplier(buff, deltaPerStack * stacks);

    public override void Remove(GameObject target, BuffInstance buff, int stacks) =>
        target.GetComponent<PlayerController>()?.RemoveManaCostMultiplier(buff);

    public override string[] GetParamDescriptions(int stacks) => new[] { ShownNumber.Percent(stacks * deltaPerStack * -1) };
}

/// <summary>The hero's freeze-duration multiplier, deltaPerStack per stack.</summary>
public sealed class FreezeDurationMultiplierEffectSO : EffectSO
{
    [ContentRange(-1, 10)]
    public float deltaPerStack { get; init; } = 0.2f;

    public override void Apply(GameObject target, BuffInstance buff, int stacks) =>
        TemporaryDamageBonusEffectSO.HeroOf(target, "冻结时间延长无效")?.AddFreezeDurationMultiplier(buff, deltaPerStack * stacks);

    public override void Remove(GameObject target, BuffInstance buff, int stacks) =>
        target.GetComponent<PlayerController>()?.RemoveFreezeDurationMultiplier(buff);

    public override string[] GetParamDescriptions(int stacks) => new[] { ShownNumber.Percent(deltaPerStack * stacks) };
}

/// <summary>The hero's extra skill-effect level, deltaPerStack per stack (his passives are laid again at the new level).</summary>
public sealed class ExtraSkillEffectLevelEffectSO : EffectSO
{
    [ContentRange(-10, 10)]
    public int deltaPerStack { get; init; } = 1;

    public override void Apply(GameObject target, BuffInstance buff, int stacks) =>
        TemporaryDamageBonusEffectSO.HeroOf(target, "技能效果等级增加无效")?.AddExtraSkillEffectLevel(stacks * deltaPerStack);

    public override void Remove(GameObject target, BuffInstance buff, int stacks) =>
        target.GetComponent<PlayerController>()?.RemoveExtraSkillEffectLevel(stacks * deltaPerStack);

    public override string[] GetParamDescriptions(int stacks) => new[] { ShownNumber.Count(deltaPerStack) };
}

/// <summary>Freezes a monster while the buff lasts: one freeze grant per instance, whatever its stacks. Nothing on the hero.</summary>
public sealed class FreezeEffectSO : EffectSO, IFreezeEffect
{
    public override void Apply(GameObject target, BuffInstance buff, int stacks)
    {
        if (target.GetComponent<MonsterController>() is not null)
        {
            target.GetComponent<MonsterBuffManager>()?.AddFreeze();
        }
    }

    public override void Remove(GameObject target, BuffInstance buff, int stacks)
    {
        if (target.GetComponent<MonsterController>() is not null)
        {
            target.GetComponent<MonsterBuffManager>()?.RemoveFreeze();
        }
    }
}
