/*
 * Plays short scenes in a simulated world and compares what they change with the numbers the
 * effects and buffs declare. A test spawns a hero or monster, sets the stats it needs, lays an
 * effect or buff, and reads attributes, health, positions or colours. Where time matters, frames
 * are run between two readings, so the order of reading and acting decides what is compared.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;

namespace Stonewalk.Game.Tests.Skills;

/// <summary>Cards keep their word for every line they are offered to: the line's own damage, life steal, a real slow.</summary>
public sealed class CardPromiseTests : GameTest
{
    [Theory]
    [InlineData(TalentType.Physical, AttributeType.AttackDamage, "攻击力")]
    [InlineData(TalentType.Mechanical, AttributeType.AttackDamage, "攻击力")]
    [InlineData(TalentType.Magic, AttributeType.AbilityPower, "法术强度")]
    [InlineData(TalentType.Summoner, AttributeType.AbilityPower, "法术强度")]
    public void The_low_health_boost_raises_the_attribute_the_lines_own_hits_use(TalentType line, AttributeType raised, string word)
    {
        // Both attributes start at the same 80, so a rise in just one of them shows which
        // attribute the boost went to.
        PlayerController hero = SpawnHero(line, a => a with
        {
            attackDamage = 80,
            abilityPower = 80,
        });
        var e = new LowHealthDamageBoostEffectSO { baseMaxBonus = 0.5f };
        AttributeType other = raised == AttributeType.AttackDamage ? AttributeType.AbilityPower : AttributeType.AttackDamage;

        EffectState state = e.Lay(hero.GameObject, null, 1, 0)!;
        // The bonus follows missing health: half of it gone gives half of the 0.5 maximum, so the
        // raised attribute becomes 80 * 1.25 = 100.
        hero.TakeDamage(hero.MaxHP / 2, DamageType.True);

        Assert.Equal(100f, hero.GetAttribute(raised), 3);
        Assert.Equal(80f, hero.GetAttribute(other), 3);
        Assert.Equal(new[] { "50%", word }, e.GetParamDescriptions(1));
        // The hero is still at half health here, so the return to 80 has to come from the removal,
        // which is handed the state that Lay returned.
        e.OnRemove(state, hero.GameObject, 1);
        Assert.Equal(80f, hero.GetAttribute(raised), 3);
    }

    [Fact]
    public void Life_steal_heals_from_the_magic_lines_shots_and_from_skill_hits()
    {
        PlayerController hero = SpawnHero(TalentType.Magic, a => a with { lifeSteal = 0.5f }, canMove: true);
        // Makes room for healing, since stolen life can't be seen on a full health bar; the
        // expected sum below starts from the 500 left.
        hero.ApplyDamage(500, DamageType.True);
        MonsterController post = SpawnPost(x: 3);
        SetStats(post, a => a with { maxHP = 100000 });
        // Must match the 100000 the handler subtracts from, or lost would not be the total damage
        // taken so far.
        post.currentHP = 100000;
        float lost = 0;
        post.OnHealthChanged += (cur, _) => lost = 100000 - cur;

        World.Time.TimeScale = 4;
        RunFor(3f, 1f / 15f);

        Assert.True(lost > 0, "the hero's shots never landed");
        Assert.Equal(500 + lost * 0.5f, hero.CurrentHP, 2);

        // The shots have already healed the hero, so the skill hit is measured as differences from
        // these two readings.
        float before = hero.CurrentHP;
        float lostBefore = lost;
        new SimpleDamageEffectSO { damageType = DamageType.Magic, baseDamage = 40 }.Execute(hero.GameObject, SkillTarget.Of(post), 1, 0);
        Assert.Equal(before + (lost - lostBefore) * 0.5f, hero.CurrentHP, 2);
    }

    [Fact]
    public void A_monster_under_the_shipped_chill_walks_slower_tinted_until_it_ends()
    {
        BuffData chill = GameContent.Load(RepoRoot).Buffs.GetBuffByID("chill")!;
        SpawnHero();
        MonsterController m = SpawnMonster("1", x: 30f);
        SpriteRenderer sprite = m.GetComponent<SpriteRenderer>()!;
        World.Time.TimeScale = 4;

        // The monster walks towards smaller x, so start minus end gives a positive distance.
        float Walked(float seconds)
        {
            float from = m.Transform.Position.X;
            RunFor(seconds, 1f / 15f);
            return from - m.Transform.Position.X;
        }

        float free = Walked(1f);
        Color plain = sprite.Color;
        m.buffManager!.AddBuff(chill, 2f, 1);
        float chilled = Walked(1f);
        Color slowed = sprite.Color;
        // The buff lasts 2 s and the chilled walk used one of them; 1.1 s more passes its end, so
        // the last walk is entirely unslowed.
        RunFor(1.1f, 1f / 15f);
        float after = Walked(1f);

        Assert.True(free > 1.5f, $"walked {free}");
        Assert.Equal(0.6f, chilled / free, 2);
        Assert.Equal(free, after, 3);
        Assert.True(slowed.R < plain.R && slowed.B == plain.B, $"{plain} -> {slowed}");
        Assert.Equal(plain, sprite.Color);
    }
}
