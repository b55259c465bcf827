/*
 * Checks that option settings reach what a battle draws over and on its characters. Each test
 * spawns a character, hits it, then reads the numbers from the damage number pool or the flash
 * from the sprite renderer. An options object exists only in tests that change a setting, and it
 * must be in place before the hit.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Options;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Tests.Core;

/// <summary>The options where a battle shows them: damage numbers, the hero's own numbers, reduced flashing.</summary>
public sealed class FloatingNumberOptionsTests : GameTest
{
    private OptionsManager Options() => World.CreateObject("Options").AddComponent<OptionsManager>();

    [Fact]
    public void The_heros_numbers_read_apart_from_a_monsters_smaller_not_bold_and_lower()
    {
        PlayerController hero = SpawnHero();
        MonsterController m = SpawnPost();

        hero.TakeDamage(20, DamageType.Physical);
        m.ApplyDamage(20, DamageType.Physical);

        FloatingText onHero = DamageNumberPool.Instance!.NumbersOver(hero.Transform).Single();
        FloatingText onMonster = DamageNumberPool.Instance.NumbersOver(m.Transform).Single();
        Assert.Equal((CharacterBase.HeroNumberSize / CharacterBase.NumberSize, true), (onHero.Scale, onHero.Light));
        Assert.Equal((1f, false), (onMonster.Scale, onMonster.Light));
        Assert.True(onHero.Size.Y < onMonster.Size.Y);
        // Heights are taken from each character's own position, so where the two were spawned
        // cannot decide the result.
        Assert.True(onHero.Start.Y - hero.Transform.Position.Y < onMonster.Start.Y - m.Transform.Position.Y);
    }

    [Fact]
    public void With_damage_numbers_off_no_number_shows_and_the_hit_lands_all_the_same()
    {
        Options().DamageNumbers = false;
        MonsterController m = SpawnPost();

        m.ApplyDamage(30, DamageType.Physical);
        m.Heal(5, showText: true);

        Assert.Empty(Numbers(m));
        // 100 health less 30 plus 5 healed: hiding the numbers leaves both changes in force.
        Assert.Equal(75f, m.CurrentHP, 3);
    }

    [Theory]
    [InlineData(false, 0.8f)]
    [InlineData(true, 0.2f)]
    public void Reduced_flashing_softens_the_hit_flash(bool calm, float peak)
    {
        if (calm)
        {
            Options().ReducedFlashing = true;
        }

        MonsterController m = SpawnPost();
        Tick();
        m.ApplyDamage(10, DamageType.True);
        // A zero-length frame updates the renderer without letting time pass, so the flash is read
        // at its peak.
        World.Tick(0f);

        Assert.Equal(peak, m.GetComponent<Engine.SpriteRenderer>()!.Flash, 3);
    }
}
