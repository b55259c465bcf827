/*
 * Gives the hero a shield sized at the moment of the cast, from ability power, the level's
 * Coefficient and MpBonus; a caster that is not a hero gets nothing. The text shares Coefficient
 * but leaves MpBonus out.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>A shield worth the hero's ability power times a coefficient.</summary>
public sealed class AbilityPowerShieldEffectSO : SkillEffectSO
{
    public float baseCoefficient { get; init; } = 1f;
    public float coefficientPerLevel { get; init; } = 0.5f;

    public float Coefficient(int level) => Scaled(baseCoefficient, coefficientPerLevel, level);

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        if (Hero(caster) is not { } hero)
        {
            return;
        }

        hero.AddShield(hero.AbilityPower * Coefficient(skillLevel) * MpBonus(hero));
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel)
    {
        float c = Coefficient(skillLevel);
        // 100 ability power at 1.5 shows 150; without a hero it shows 0.
        return Texts(Ratio(c), Whole(c * (PlayerController.Instance?.AbilityPower ?? 0)));
    }
}
