/*
 * Starts a cast whose effect comes later, kills the hero in between, and checks that the target
 * and the hero's power stones stay as they were. PendingCasts names the kinds of delayed cast, and
 * Pending turns a name into a skill, so the strings in both must match.
 */
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;
namespace Stonewalk.Game.Tests.Skills;

/// <summary>What the hero's skills still do once he has fallen: nothing he started before.</summary>
public sealed class HeroDeathSkillTests : SkillTest
{
    public static TheoryData<string, bool> PendingCasts()
    {
        var data = new TheoryData<string, bool>();
        foreach (string kind in new[] { "channel", "timed cast", "straight shot", "after a homing shot" })
        {
            // Each kind runs without and with a revive, because a revived hero could otherwise
            // resume what he had begun.
            data.Add(kind, false);
            data.Add(kind, true);
        }

        return data;
    }

    private static SimpleDamageEffectSO Blow => new() { damageType = DamageType.True, baseDamage = 1000 };

    private SkillData Pending(string kind)
    {
        SkillData skill;
        switch (kind)
        {
            case "channel":
                skill = Skill("channel", SkillType.Active, Blow) with { castTime = 1, isChanneling = true };
                break;
            case "timed cast":
                skill = Skill("timed", SkillType.Active, Blow) with { castTime = 1 };
                break;
            case "straight shot":
                return Content.Skills.GetSkillByID("wave")!;
            // Any other name lands here: the bolt's own effect comes first, and the blow must wait
            // behind it.
            default:
                SkillData bolt = Content.Skills.GetSkillByID("bolt")!;
                skill = Skill("bolt then blow", SkillType.Active, bolt.effects[0], Blow);
                break;
        }

        // Range 10 covers the target at x 8; wave has returned earlier and keeps its own
        // targeting.
        return skill with { targetType = SkillTargetType.SingleEnemy, range = 10 };
    }

    [Theory]
    [MemberData(nameof(PendingCasts))]
    public void A_cast_started_before_the_hero_falls_never_lands_nor_pays_even_after_a_revive(string kind, bool revived)
    {
        SkillData skill = Pending(kind);
        Equip(skill);
        MonsterController post = SpawnPost(x: 8);
        SetStats(post, a => a with { maxHP = 5 });
        // With 5 health, a single late blow of 1000 would kill the target and show up in both
        // final checks.
        post.currentHP = 5;
        int stones = Hero.PowerStones;

        // Proves that the cast began; without this the test could pass with nothing pending.
        Assert.True(Skills.UseSkill(skill, SkillTarget.Of(post)));
        RunFor(0.2f);
        Hero.TakeDamage(1e6f, DamageType.True);
        Assert.True(Hero.isDead);
        RunFor(0.3f);
        if (revived)
        {
            Assert.True(Hero.TryReviveFromReward());
        }

        // Runs well past the end of the 1 s casts, so anything that outlived the hero's death
        // would land by now.
        RunFor(3f);

        Assert.Equal(5f, post.currentHP);
        Assert.Equal(stones, Hero.PowerStones);
    }
}
