/*
 * Damages the monsters around the hero according to how much maximum HP the hero has, not how much
 * they have. One Execute call is one round of hits: it fixes the damage, deals it to each monster
 * found and hands the list back. Percent feeds both the hit and the text.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>Every monster in range takes a share (a fraction) of the hero's maximum HP.</summary>
public sealed class ActiveAuraDamageEffectSO : SkillEffectSO
{
    [ContentRange(0, 10)]
    public float damagePercent { get; init; }
    public DamageType damageType { get; init; }
    [ContentRange(0, 10)]
    public float damagePercentPerLevel { get; init; }

    public float Percent(int level) => Scaled(damagePercent, damagePercentPerLevel, level);

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        if (Hero(caster) is not { } hero)
        {
            return;
        }

        // The share is a fraction, so 0.05 with 1000 maximum HP deals 50 to each monster.
        float damage = Percent(skillLevel) * hero.MaxHP;
        List<MonsterController> hit = MonstersInRange(hero.Transform.Position, range);
        foreach (MonsterController m in hit)
        {
            Deal(hero, m, damage, damageType);
        }

        Release(hit);
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel)
    {
        float p = Percent(skillLevel);
        return Texts(Pct(p), Whole(p * (PlayerController.Instance?.MaxHP ?? 0)));
    }
}
