/*
 * Lays a life steal modifier on the casting hero that ends by itself after its duration, so there
 * is no removal step here. A caster that yields no hero gets nothing.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>Timed life steal; every cast lays its own modifier.</summary>
public sealed class LifeStealBuffEffectSO : SkillEffectSO
{
    /// <summary>
    /// A fraction, not a percentage: 0.1 means 10 %.
    /// </summary>
    [ContentRange(0, 1)]
    public float baseLifeSteal { get; init; }
    [ContentRange(0, 1)]
    public float lifeStealPerLevel { get; init; }
    [ContentRange(0, 600)]
    public float baseDuration { get; init; }
    [ContentRange(0, 600)]
    public float durationPerLevel { get; init; }

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        if (Hero(caster) is { } hero)
        {
            // Strength and duration are both worked out for the level at the cast and passed as
            // plain numbers.
            TimedModifiers.Lay(hero, AttributeType.LifeSteal, false, Scaled(baseLifeSteal, lifeStealPerLevel, skillLevel), Scaled(baseDuration, durationPerLevel, skillLevel));
        }
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) =>
        Texts(Tenths(baseDuration), Pct(Scaled(baseLifeSteal, lifeStealPerLevel, skillLevel)));
}
