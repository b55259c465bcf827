/*
 * Restores HP to one character in a single step. Execute picks the recipient, works out the amount
 * by one of two formulas chosen by healTypeIsPercent, heals and logs the result. The text follows
 * the same two branches, but always with the current hero's stats, whoever casts or receives the
 * heal.
 */
using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>Heals the target character (or the caster): a share of its maximum HP, or a fixed amount plus ability power.</summary>
public sealed class HealEffectSO : SkillEffectSO
{
    public bool healTypeIsPercent { get; init; }
    public float baseHeal { get; init; }
    public float healPowerMultiplier { get; init; }
    [ContentRange(0, 10)]
    public float percentHeal { get; init; } = 0.1f;
    public float baseHealPerLevel { get; init; }
    public float multiplierPerLevel { get; init; }
    [ContentRange(0, 10)]
    public float percentHealPerLevel { get; init; }

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        if (Character(caster) is not { } healer)
        {
            Log.Error("HealEffect: 施法者没有 CharacterBase 组件");
            return;
        }

        // A target without a character means the caster heals itself.
        CharacterBase recipient = target.Character ?? healer;
        // The percent form reads the recipient's maximum HP, the fixed form the healer's ability
        // power: 0.1 of 500 HP heals 50, while 20 plus 100 ability power at 0.3 also heals 50.
        float amount = healTypeIsPercent
            ? Scaled(percentHeal, percentHealPerLevel, skillLevel) * recipient.MaxHP
            : Scaled(baseHeal, baseHealPerLevel, skillLevel) + healer.GetAttribute(AttributeType.AbilityPower) * Scaled(healPowerMultiplier, multiplierPerLevel, skillLevel);
        recipient.Heal(amount, true);
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "[HealEffect] 等级{0}: 治疗 {1} (模式: {2})", skillLevel, amount, healTypeIsPercent ? "百分比" : "固定"));
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel)
    {
        PlayerController? hero = PlayerController.Instance;
        if (healTypeIsPercent)
        {
            float p = Scaled(percentHeal, percentHealPerLevel, skillLevel);
            // With no hero the stat counts as 0, so the amount shows as 0 here and as the bare
            // base heal in the fixed form.
            return Texts(Ratio(p), Whole(p * (hero?.MaxHP ?? 0)));
        }

        float b = Scaled(baseHeal, baseHealPerLevel, skillLevel);
        float m = Scaled(healPowerMultiplier, multiplierPerLevel, skillLevel);
        return Texts(Whole(b), Pct(m), Whole(b + (hero?.AbilityPower ?? 0) * m));
    }
}
