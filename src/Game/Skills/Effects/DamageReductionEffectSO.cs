using System.Collections;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>A timed damage reduction on the hero; every cast is its own entry and ends on its own.</summary>
public sealed class DamageReductionEffectSO : SkillEffectSO
{
    public ReductionType reductionType { get; init; }
    [ContentRange(0, 10_000)]
    public float value { get; init; }
    [ContentRange(0, 600)]
    public float duration { get; init; }
    [ContentRange(0, 10_000)]
    public float valuePerLevel { get; init; }

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        if (Hero(caster) is not { } hero)
        {
            return;
        }

        // Each cast is its own source: it ends on its own, whatever other casts do.
        var cast = new object();
        hero.Modifiers.Add(cast, reductionType == ReductionType.Percent ? ModifierKind.PercentDamageReduction : ModifierKind.FlatDamageReduction, Scaled(value, valuePerLevel, skillLevel));
        hero.StartCoroutine(RemoveAfter(hero.Modifiers, cast));
    }

    private IEnumerator RemoveAfter(ModifierStore modifiers, object cast)
    {
        yield return new WaitForSeconds(duration);
        modifiers.RemoveAll(cast);
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel)
    {
        float v = Scaled(value, valuePerLevel, skillLevel);
        return Texts(Tenths(duration), reductionType == ReductionType.Percent ? Pct(v) : Whole(v));
    }
}
