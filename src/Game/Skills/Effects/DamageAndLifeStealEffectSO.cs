/*
 * Strikes one living monster and heals the hero from the result. Raw works out the damage before
 * it is dealt, for both Execute and the text; the heal has to wait for Deal, because it rests on
 * what Deal returns.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>A hit on the target monster that heals the hero a share of the damage it really dealt.</summary>
public sealed class DamageAndLifeStealEffectSO : SkillEffectSO
{
    public DamageType damageType { get; init; }
    public float baseDamage { get; init; }
    public float attackMultiplier { get; init; }
    [ContentRange(0, 5)]
    public float lifeStealPercent { get; init; }
    public float baseDamagePerLevel { get; init; }
    public float attackMultiplierPerLevel { get; init; }
    [ContentRange(0, 5)]
    public float lifeStealPercentPerLevel { get; init; }

    private float Raw(int level, PlayerController? hero)
    {
        // Magic reads ability power and any other type reads attack damage. With no hero the stat
        // is 0, so the text still shows the scaled base damage.
        float stat = hero is null ? 0 : damageType == DamageType.Magic ? hero.AbilityPower : hero.AttackDamage;
        return Scaled(baseDamage, baseDamagePerLevel, level) + Scaled(attackMultiplier, attackMultiplierPerLevel, level) * stat;
    }

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        MonsterController? monster = target.Monster;
        if (Hero(caster) is not { } hero || !Alive(monster))
        {
            return;
        }

        float dealt = Deal(hero, monster!, Raw(skillLevel, hero), damageType);
        // If Raw gives 100 but Deal returns 60, a share of 0.2 heals 12, not 20.
        float heal = dealt * Scaled(lifeStealPercent, lifeStealPercentPerLevel, skillLevel);
        // A hit that dealt nothing, or a share of 0, makes no Heal call at all.
        if (heal > 0)
        {
            hero.Heal(heal, true);
        }
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts(
        Whole(Scaled(baseDamage, baseDamagePerLevel, skillLevel)),
        Ratio(Scaled(attackMultiplier, attackMultiplierPerLevel, skillLevel)),
        Whole(Raw(skillLevel, PlayerController.Instance)),
        Pct(Scaled(lifeStealPercent, lifeStealPercentPerLevel, skillLevel)));
}
