/*
 * Passes the configured duration to the casting hero's AddInvincible and does nothing when the
 * caster yields no hero; skill level changes neither the effect nor its description.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Content;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>The hero takes no damage for a few seconds.</summary>
public sealed class InvincibleEffectSO : SkillEffectSO
{
    [ContentRange(0, 60)]
    public float duration { get; init; } = 3f;

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range) => Hero(caster)?.AddInvincible(duration);

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts(Tenths(duration));
}
