/*
 * Names maximum MP as the source and maximum HP as the target of the base class's conversion; its
 * description applies the same percentage to the current hero, counting 0 without one.
 */
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;
namespace Stonewalk.Game.Skills.Effects;

/// <summary>A share of maximum MP as maximum HP.</summary>
public sealed class MPToHPEffectSO : AttributeConversionEffectSO
{
    protected override AttributeType Source => AttributeType.MaxMP;

    protected override AttributeType TargetAttribute => AttributeType.MaxHP;

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) =>
        Texts(Pct(Percent(skillLevel)), Whole(Percent(skillLevel) * (PlayerController.Instance?.MaxMP ?? 0)));
}
