/*
 * Lays a temporary attribute modifier on the hero, with strength and duration both scaled by skill
 * level. Execute hands the scaled numbers to TimedModifiers, which takes the modifier back later,
 * and GetParamDescriptions repeats the same scaling so the text matches the effect.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>A timed attribute bonus; every cast lays its own modifier that expires on its own.</summary>
public sealed class TempAttributeBuffEffectSO : SkillEffectSO
{
    public AttributeType targetAttribute { get; init; }
    public bool isPercent { get; init; }
    public float baseValue { get; init; }
    public float valuePerLevel { get; init; }
    [ContentRange(0, 600)]
    public float baseDuration { get; init; }
    [ContentRange(0, 600)]
    public float durationPerLevel { get; init; }

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        // A caster without a PlayerController, such as a monster, gets nothing.
        if (Hero(caster) is { } hero)
        {
            // Level 1 gives the base values: base 10 with 5 per level gives 20 at level 3.
            TimedModifiers.Lay(hero, targetAttribute, isPercent, Scaled(baseValue, valuePerLevel, skillLevel), Scaled(baseDuration, durationPerLevel, skillLevel));
        }
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel)
    {
        float v = Scaled(baseValue, valuePerLevel, skillLevel);
        // Duration comes first, then the bonus; description texts rely on this order.
        return Texts(Tenths(Scaled(baseDuration, durationPerLevel, skillLevel)), isPercent ? Pct(v) : ShownNumber.Attribute(targetAttribute, v));
    }
}
