/*
 * Names maximum HP as the source and attack damage as the target of the base class's conversion;
 * its description applies the same percentage to the current hero, counting 0 without one.
 */
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;
namespace Stonewalk.Game.Skills.Effects;

/// <summary>A share of maximum HP as attack damage.</summary>
public sealed class HealthToAttackEffectSO : AttributeConversionEffectSO
{
    protected override AttributeType Source => AttributeType.MaxHP;

    protected override AttributeType TargetAttribute => AttributeType.AttackDamage;

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) =>
        Texts(Pct(Percent(skillLevel)), Whole(Percent(skillLevel) * (PlayerController.Instance?.MaxHP ?? 0)));
}
