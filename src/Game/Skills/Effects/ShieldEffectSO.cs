/*
 * Computes a shield amount from the level and adds it to the casting hero, either as a flat number
 * or as a fraction of his maximum HP. Each mode reads its own pair of fields and ignores the other
 * pair.
 */
using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>A shield: a fixed amount, or a share of the hero's maximum HP.</summary>
public sealed class ShieldEffectSO : SkillEffectSO
{
    public ShieldType shieldType { get; init; }
    [ContentRange(0, 10)]
    public float percent { get; init; }
    [ContentRange(0, 10)]
    public float percentPerLevel { get; init; }
    public float baseShield { get; init; }
    public float shieldPerLevel { get; init; }

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        if (Hero(caster) is not { } hero)
        {
            return;
        }

        // Any type but Flat takes the percent path: a scaled fraction of 0.2 on 1,000 maximum HP
        // gives 200.
        float amount = shieldType == ShieldType.Flat ? Scaled(baseShield, shieldPerLevel, skillLevel) : Scaled(percent, percentPerLevel, skillLevel) * hero.MaxHP;
        hero.AddShield(amount);
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "[ShieldEffect] 等级{0}: 获得护盾 {1} ({2})", skillLevel, amount, shieldType));
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel)
    {
        if (shieldType == ShieldType.Flat)
        {
            return Texts(Whole(Scaled(baseShield, shieldPerLevel, skillLevel)));
        }

        // A description has no caster, so it reads the current hero; without one the fraction
        // still shows and the amount is 0.
        float p = Scaled(percent, percentPerLevel, skillLevel);
        return Texts(Pct(p), Whole(p * (PlayerController.Instance?.MaxHP ?? 0)));
    }
}
