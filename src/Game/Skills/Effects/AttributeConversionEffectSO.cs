using Stonewalk.Game.Content;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>
/// Turns a share of one hero attribute into a lasting flat bonus on another, following every change
/// of the source; the binding's bonus is set anew each time, and removal takes it all back.
/// </summary>
public abstract class AttributeConversionEffectSO : HeroBonusEffectSO
{
    [ContentRange(0, 10)]
    public float percent { get; init; }
    [ContentRange(-1, 10)]
    public float percentPerLevel { get; init; }

    protected abstract AttributeType Source { get; }

    protected abstract AttributeType TargetAttribute { get; }

    public float Percent(int level) => Scaled(percent, percentPerLevel, level);

    protected override void Subscribe(Bound bound) => bound.Hero.OnStatsChanged += bound.OnStatsChanged;

    protected override void Unsubscribe(Bound bound) => bound.Hero.OnStatsChanged -= bound.OnStatsChanged;

    public override void UpdateBonus(Bound bound)
    {
        float target = bound.Hero.GetAttribute(Source) * Percent(bound.Level);
        if (SkillManager.Approximately(target, bound.Bonus))
        {
            return;
        }

        bound.Bonus = target;
        bound.Hero.Modifiers.Set(bound, ModifierKind.Flat, TargetAttribute, target);
        bound.Hero.TriggerStatsChanged();
    }
}
