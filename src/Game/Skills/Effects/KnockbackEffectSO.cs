/*
 * Gives the monsters found within range of the hero one shared external velocity along positive X,
 * so one standing behind him is pushed toward him. A caster that yields no hero pushes nothing.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Monsters;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>Pushes every monster in range along the hero's walking direction.</summary>
public sealed class KnockbackEffectSO : SkillEffectSO
{
    [ContentRange(-100, 100)]
    public float baseForce { get; init; } = 5f;
    [ContentRange(-100, 100)]
    public float forcePerLevel { get; init; } = 2f;

    public float Force(int level) => Scaled(baseForce, forcePerLevel, level);

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        if (Hero(caster) is not { } hero)
        {
            return;
        }

        // X only: a negative force, which both content ranges permit, pushes toward negative X
        // instead.
        var push = new Vector2(Force(skillLevel), 0);
        List<MonsterController> hit = MonstersInRange(hero.Transform.Position, range);
        foreach (MonsterController m in hit)
        {
            m.AddExternalVelocity(push);
        }

        // Hands the list back, so nothing may read it after this.
        Release(hit);
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts(Tenths(Force(skillLevel)));
}
