/*
 * Pins down how damage and healing change a character and what the floating numbers show for it.
 * Damage is scaled by the resistance for its type, and a hero then applies his own reductions;
 * invincibility, one-hit immunity and the shield are tested through TakeDamage. Tests spawn a post
 * or a hero, hit or heal it, and compare health, events and number texts. The placement test
 * checks the number pool against ReferenceLine, a plain line-by-line search. Game time moves only
 * when a test calls Tick or RunFor, so hits made between such calls share one moment.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Tests.Core;

/// <summary>Mitigation, damage and healing as every character takes them, and the floating numbers.</summary>
public sealed class CombatTests : GameTest
{
    /// <summary>
    /// Red marks health lost, white marks a hit met by a shield, immunity or invincibility, and
    /// green marks healing.
    /// </summary>
    private static readonly Color s_red = new(1, 0, 0, 1);
    private static readonly Color s_white = new(1, 1, 1, 1);
    private static readonly Color s_green = new(0, 1, 0, 1);

    /// <summary>
    /// The results follow raw * 100 / (100 + resistance): 300 armor gives 100 * 100 / 400 = 25, and
    /// -50 gives 200. At -100 and below, where the divisor would be zero or negative, damage stops
    /// at ten times raw. A raw 0.4 is lifted to 1, and True damage ignores both resistances. The
    /// 900 in the other stat shows that only the matching one counts.
    /// </summary>
    [Theory]
    [InlineData(DamageType.Physical, 0f, 0f, 100f, 100f)]
    [InlineData(DamageType.Physical, 100f, 900f, 100f, 50f)]
    [InlineData(DamageType.Magic, 900f, 100f, 100f, 50f)]
    [InlineData(DamageType.Physical, 300f, 0f, 100f, 25f)]
    [InlineData(DamageType.Physical, -50f, 0f, 100f, 200f)]
    [InlineData(DamageType.Physical, -100f, 0f, 100f, 1000f)]
    [InlineData(DamageType.Magic, 0f, -150f, 100f, 1000f)]
    [InlineData(DamageType.Magic, 0f, 0f, 0.4f, 1f)]
    [InlineData(DamageType.True, 300f, -150f, 100f, 100f)]
    public void Resistance_scales_damage_by_its_type(DamageType type, float armor, float magicResist, float raw, float expected)
    {
        MonsterController m = SpawnPost();
        SetStats(m, a => a with
        {
            armor = armor,
            magicResist = magicResist,
        });

        Assert.Equal(expected, m.CalculateFinalDamage(raw, type), 3);
    }

    /// <summary>
    /// The flat cut comes before the percentage: (100 - 10) * 0.8 = 72, where the reverse order
    /// would give 70. A resistance of 100 first halves the hit, so (50 - 10) * 0.8 = 32, while True
    /// damage skips that step and stays at 72.
    /// </summary>
    [Theory]
    [InlineData(DamageType.Physical, 0f, 72f)]
    [InlineData(DamageType.Magic, 0f, 72f)]
    [InlineData(DamageType.True, 0f, 72f)]
    [InlineData(DamageType.Physical, 100f, 32f)]
    [InlineData(DamageType.Magic, 100f, 32f)]
    [InlineData(DamageType.True, 100f, 72f)]
    public void Hero_reductions_apply_after_resistance_for_every_type(DamageType type, float resistance, float expected)
    {
        PlayerController hero = SpawnHero(stats: a => a with
        {
            armor = resistance,
            magicResist = resistance,
        });
        object guard = new();
        hero.Modifiers.Add(guard, ModifierKind.FlatDamageReduction, 10);
        hero.Modifiers.Add(guard, ModifierKind.PercentDamageReduction, 0.2f);

        Assert.Equal(expected, hero.TakeDamage(100, type), 3);
        Assert.Equal(1000f - expected, hero.CurrentHP, 3);
    }

    /// <summary>
    /// The flat cuts of both sources add up to 15, so 100 becomes 85 * 0.8 = 68. A hit of 10 would
    /// fall below zero and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(100f, 68f)]
    [InlineData(10f, 1f)]
    public void Hero_reductions_sum_over_sources_and_never_go_below_one(float raw, float expected)
    {
        PlayerController hero = SpawnHero();
        object guard = new(), ward = new();
        hero.Modifiers.Add(guard, ModifierKind.FlatDamageReduction, 10);
        hero.Modifiers.Add(ward, ModifierKind.FlatDamageReduction, 5);
        hero.Modifiers.Add(guard, ModifierKind.PercentDamageReduction, 0.2f);
        MonsterController m = SpawnPost();

        Assert.Equal(expected, hero.CalculateFinalDamage(raw, DamageType.True), 3);
        // The reductions are the hero's own: a monster hit alongside takes the full amount.
        Assert.Equal(raw, m.CalculateFinalDamage(raw, DamageType.True), 3);
    }

    [Fact]
    public void Lethal_hit_reports_the_overshoot_then_clamps_and_dies_once()
    {
        MonsterController m = SpawnPost();
        var seen = new List<(float Current, float Max, float HpAtEvent, int DeathsAtEvent)>();
        int deaths = 0;
        m.OnDeath += _ => deaths++;
        // Records health and the death count as they stand inside the event, because both have
        // changed by the time ApplyDamage returns.
        m.OnHealthChanged += (cur, max) => seen.Add((cur, max, m.CurrentHP, deaths));

        m.ApplyDamage(150, DamageType.Physical);

        // Listeners see 100 - 150 = -50 and no death yet: the event fires before health is clamped
        // to 0 and before OnDeath. A handler must therefore cope with negative health.
        Assert.Equal(new[] { (-50f, 100f, -50f, 0) }, seen);
        Assert.Equal(0f, m.CurrentHP);
        Assert.False(m.IsAlive);
        Assert.Equal(1, deaths);
        Assert.Equal(("-150", s_red), Numbers(m).Single());
    }

    /// <summary>
    /// The text shows the amount asked for, not the amount gained: with 10 missing, a heal of 30
    /// reads "+30" yet stops at 100. Halves round to the even neighbour, so 2.5 reads "+2" and 3.5
    /// reads "+4", while health gains the unrounded amount.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, "+30", 100f)]
    [InlineData(50f, 2.5f, "+2", 52.5f)]
    [InlineData(50f, 3.5f, "+4", 53.5f)]
    [InlineData(50f, 0.5f, "+0", 50.5f)]
    public void Heal_caps_at_max_and_shows_the_amount_asked_rounded_half_to_even(float missing, float amount, string text, float hpAfter)
    {
        MonsterController m = SpawnPost();
        m.ApplyDamage(missing, DamageType.True);

        m.Heal(amount, showText: true);

        Assert.Equal(hpAfter, m.CurrentHP, 3);
        // Takes the last number because the damage that made room for the heal has already shown
        // one.
        Assert.Equal((text, s_green), Numbers(m).Last());
    }

    [Fact]
    public void Heal_does_nothing_for_the_dead()
    {
        MonsterController m = SpawnPost();
        m.ApplyDamage(100, DamageType.True);
        // Counted after the lethal hit, which shows a number of its own.
        int shown = Numbers(m).Count;
        int events = 0;
        m.OnHealthChanged += (_, _) => events++;

        m.Heal(30, showText: true);

        Assert.Equal(0f, m.CurrentHP);
        Assert.Equal(0, events);
        Assert.Equal(shown, Numbers(m).Count);
    }

    [Fact]
    public void Heal_started_from_a_running_heal_is_dropped()
    {
        MonsterController m = SpawnPost();
        m.ApplyDamage(50, DamageType.True);
        int events = 0;
        m.OnHealthChanged += (_, _) =>
        {
            // Only the first call re-enters, so a missing guard fails here instead of recursing.
            if (++events == 1)
            {
                m.Heal(20, showText: true);
            }
        };

        // The event fires while this heal is still running, so the handler's Heal(20) is nested
        // and must leave no trace: 50 + 10 = 60, one event and no "+20".
        m.Heal(10, showText: true);

        Assert.Equal(60f, m.CurrentHP);
        Assert.Equal(1, events);
        Assert.Equal(new[] { "-50", "+10" }, Numbers(m).Select(n => n.Text));
    }

    [Fact]
    public void Attack_is_ready_one_interval_after_the_last()
    {
        MonsterController m = SpawnPost();
        SetStats(m, a => a with { attackSpeed = 2 });
        m.lastAttackTime = World.Time.Time;
        float start = World.Time.Time;

        Assert.Equal(0.5f, m.GetAttackInterval());
        // Three steps make 0.375 s, short of the 0.5 s interval; the fourth completes it, and a
        // full interval already counts as ready.
        Tick(0.125f, frames: 3);
        Assert.False(m.IsAttackReady(), $"ready {World.Time.Time - start} s after the last attack");
        Tick(0.125f);
        Assert.True(m.IsAttackReady());
    }

    /// <summary>
    /// Zero or negative speed yields float.MaxValue as the interval, not a division by zero or a
    /// negative wait that would always be over. Even a last attack a million seconds ago does not
    /// make the character ready.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Attack_without_speed_is_never_ready(float attackSpeed)
    {
        MonsterController m = SpawnPost();
        SetStats(m, a => a with { attackSpeed = attackSpeed });
        m.lastAttackTime = -1e6f;

        Tick(1000f);

        Assert.Equal(float.MaxValue, m.GetAttackInterval());
        Assert.False(m.IsAttackReady());
    }

    /// <summary>Where a live number stands now: its spot when shown, risen by its age.</summary>
    private static Vector3 Now(FloatingTextLayer layer, in FloatingText t, float now) => t.Start + new Vector3(0, layer.RiseAt(now - t.ShownAt), 0);

    /// <summary>The lowest line clear of the others, tried line by line over every number on screen.</summary>
    private static int ReferenceLine(DamageNumberPool pool, FloatingText dn, List<FloatingText> others, int live, Vector3 start, float now)
    {
        // Lines are 1.05 text heights apart, which leaves a small gap between neighbours of equal
        // height.
        float line = dn.Size.Y * 1.05f;
        // Keeps only numbers that could collide: recent, with a width, and overlapping sideways.
        // Two centres overlap when they are closer than half the sum of the widths, so widths 1
        // and 0.6 collide below 0.8. Heights are taken as they stand now, after rising.
        List<(FloatingText O, float Y)> near = others
            .Where(o => now - o.ShownAt <= MathF.Max(pool.recentSeconds, 0) && o.Size.X > 0 && MathF.Abs(start.X - o.Start.X) < dn.Size.X / 2 + o.Size.X / 2)
            .Select(o => (o, Now(pool.Layer, o, now).Y))
            .ToList();

        // Returns the first line from 0 to lastLine that touches no number of the given age or
        // younger, or -1 when all are taken.
        int Lowest(int lastLine, float age)
        {
            for (int k = 0; k <= lastLine; k++)
            {
                float y = (start + new Vector3(0, k * line, 0)).Y;
                if (!near.Any(n => now - n.O.ShownAt <= age && MathF.Abs(y - n.Y) < dn.Size.Y / 2 + n.O.Size.Y / 2))
                {
                    return k;
                }
            }

            return -1;
        }

        // The first pass avoids all recent numbers but climbs no higher than maxClimb. If that
        // fails, the second avoids only numbers shown at this very moment. At equal heights a
        // number can block at most two lines, since three would span 2.1 heights and the blocked
        // stretch is under 2, so 2 * live + 1 leaves a free one.
        int found = Lowest(pool.maxClimb, pool.recentSeconds);
        return found >= 0 ? found : Lowest(2 * live + 1, 0);
    }

    [Fact]
    public void Crowded_numbers_take_the_lowest_line_clear_of_the_others()
    {
        // Three posts close together, hit several times a frame for long enough that numbers of
        // earlier frames are still rising and some have ended.
        MonsterController[] posts = { SpawnPost(5f), SpawnPost(5.15f), SpawnPost(5.4f) };
        DamageNumberPool pool = DamageNumberPool.Instance!;
        // The fixed seed repeats the same hits on each run, so a failure can be reproduced.
        var rng = new Random(3);
        int checkedNumbers = 0, climbed = 0;
        for (int frame = 0; frame < 40; frame++)
        {
            float now = World.Time.Time;
            // Frames take one to five hits in turn, 120 over the 40 frames, so numbers also
            // compete within a single moment.
            for (int hit = 0; hit < 1 + frame % 5; hit++)
            {
                MonsterController m = posts[rng.Next(posts.Length)];
                // Refilled before each hit, since damage of up to 99999 would otherwise kill the
                // post.
                m.currentHP = 1e6f;
                // Taken before the hit, because these are the numbers the new one had to avoid.
                List<FloatingText> before = Live(pool);
                m.ApplyDamage(rng.Next(1, 100000), DamageType.True);

                List<FloatingText> after = Live(pool);
                // The layer appends, so the newest number is the last entry.
                FloatingText dn = after[^1];
                Assert.Equal(now, dn.ShownAt);
                Assert.Equal(before.Count + 1, after.Count);
                Vector3 at = dn.Start;
                // The line the number would take with nothing in its way, 2.2 above the monster. X
                // comes from the shown number, so only the choice of height is tested.
                var start = new Vector3(at.X, m.Transform.Position.Y + 2f + 0.2f, 0);
                int k = ReferenceLine(pool, dn, before, after.Count, start, now);

                Assert.Equal((start + new Vector3(0, k * dn.Size.Y * 1.05f, 0)).Y, at.Y, 3);
                checkedNumbers++;
                climbed += k > 0 ? 1 : 0;
            }

            Tick();
        }

        // Keeps the test from passing on easy cases: more than half of the numbers must have found
        // the lowest line taken.
        Assert.True(climbed > checkedNumbers / 2, $"only {climbed} of {checkedNumbers} numbers had to climb");
    }

    /// <summary>
    /// Copies the entries in layer order, so a list taken before a hit does not grow with it.
    /// </summary>
    private static List<FloatingText> Live(DamageNumberPool pool)
    {
        var list = new List<FloatingText>();
        for (int i = 0; i < pool.Layer.Count; i++)
        {
            list.Add(pool.Layer[i]);
        }

        return list;
    }

    [Fact]
    public void Number_pool_grows_past_its_ten_and_keeps_the_extra()
    {
        DamageNumberPool pool = DamageNumberPool.Instance!;
        Assert.Equal(10, pool.CreatedCount);
        Assert.Equal(10, pool.FreeCount);
        MonsterController m = SpawnPost();

        // The hits fall in one moment, so no number can be returned in between and the eleventh
        // has to be created.
        for (int i = 0; i < 11; i++)
        {
            m.ApplyDamage(1, DamageType.True);
        }

        Assert.Equal(11, pool.CreatedCount);
        Assert.Equal(0, pool.FreeCount);
        Assert.Equal(11, Numbers(m).Count);

        // One second outlasts the 0.8 s life. All eleven numbers come back, and the extra one
        // stays in the pool.
        RunFor(1f);

        Assert.Empty(Numbers(m));
        Assert.Equal(11, pool.FreeCount);
        Assert.Equal(11, pool.CreatedCount);
    }

    [Fact]
    public void A_number_rises_and_fades_over_its_life_then_is_free_once()
    {
        DamageNumberPool pool = DamageNumberPool.Instance!;
        MonsterController m = SpawnPost();
        m.ApplyDamage(7, DamageType.Physical);
        FloatingText shown = pool.Layer[0];
        Assert.Equal(0.8f, pool.Layer.Duration);

        // Halfway: ease-out has it three quarters up, ease-in has a quarter of it faded.
        RunFor(0.4f);
        Assert.True(pool.Layer.TryGetDrawn(pool.Layer[0], World.Time.Time, out Vector3 half, out float alpha));
        Assert.Equal(shown.Start.Y + 0.75f, half.Y, 2);
        Assert.Equal(0.75f, alpha, 2);

        // It rides on the monster it was shown over.
        m.Transform.Translate(new Vector3(1.5f, 0, 0));
        Assert.True(pool.Layer.TryGetDrawn(pool.Layer[0], World.Time.Time, out Vector3 moved, out _));
        Assert.Equal(half.X + 1.5f, moved.X, 3);

        RunFor(0.5f);
        // The number has already ended at 0.9 s. The further second would show a second return as
        // more than ten free.
        RunFor(1f);
        Assert.Equal(0, pool.LiveCount);
        Assert.Equal(10, pool.FreeCount);
    }

    [Fact]
    public void Dead_hero_takes_nothing()
    {
        PlayerController hero = SpawnHero();
        hero.ApplyDamage(5000, DamageType.True);
        // Counted after the killing hit, so only a number from the hit on the dead hero could
        // change it.
        int shown = Numbers(hero).Count;

        Assert.Equal(0f, hero.TakeDamage(50, DamageType.True));
        Assert.Equal(0f, hero.CurrentHP);
        Assert.Equal(shown, Numbers(hero).Count);
    }

    [Fact]
    public void Invincibility_comes_before_immunity_and_keeps_it()
    {
        PlayerController hero = SpawnHero();
        hero.AddInvincible(5);
        hero.SetNextDamageImmunity(true);

        Assert.Equal(0f, hero.TakeDamage(50, DamageType.Physical));
        // Invincibility stops the hit first, so the immunity is not spent and remains for a later
        // one.
        Assert.True(hero.hasNextDamageImmunity);
        Assert.Equal(("无敌0", s_white), Numbers(hero).Single());
        Assert.Equal(1000f, hero.CurrentHP);
    }

    [Fact]
    public void Immunity_takes_one_hit_then_is_gone()
    {
        PlayerController hero = SpawnHero();
        hero.SetNextDamageImmunity(true);

        Assert.Equal(0f, hero.TakeDamage(50, DamageType.Physical));
        Assert.False(hero.hasNextDamageImmunity);
        Assert.Equal(("免疫0", s_white), Numbers(hero).Single());

        // The first hit used up the immunity, so the same hit now does its full 50.
        Assert.Equal(50f, hero.TakeDamage(50, DamageType.Physical));
        Assert.Equal(950f, hero.CurrentHP);
    }

    /// <summary>
    /// A shield of 30 lets 20 of a 50 hit through, shown once in white for the shield and once in
    /// red for the health lost. A hit of 10 leaves 20 shield and shows only a white "-0".
    /// TakeDamage returns the part that got through.
    /// </summary>
    [Theory]
    [InlineData(50f, 20f, 0f, "-20 white", "-20 red")]
    [InlineData(10f, 0f, 20f, "-0 white")]
    public void Shield_absorbs_first_and_shows_what_got_through(float hit, float returned, float shieldAfter, params string[] numbers)
    {
        PlayerController hero = SpawnHero();
        hero.AddShield(30);

        Assert.Equal(returned, hero.TakeDamage(hit, DamageType.Physical), 3);

        Assert.Equal(shieldAfter, hero.CurrentShield, 3);
        Assert.Equal(1000f - returned, hero.CurrentHP, 3);
        // A colour other than white or red appears as hex, so a mismatch can be read from the
        // failure message.
        Assert.Equal(numbers, Numbers(hero).Select(n => n.Text + " " + (n.Color == s_white ? "white" : n.Color == s_red ? "red" : n.Color.ToHex())));
    }

    /// <summary>
    /// The first span ends at 1 s and the second, begun at 0.5 s, at 1.5 s. The hero is still
    /// invincible at 1.2 s and no longer at 1.6 s, so the spans overlap and are not added up, which
    /// would last until 2 s.
    /// </summary>
    [Fact]
    public void Overlapping_invincibility_lasts_until_the_later_one_ends()
    {
        PlayerController hero = SpawnHero();
        hero.AddInvincible(1);
        RunFor(0.5f);
        hero.AddInvincible(1);

        RunFor(0.7f);
        Assert.True(hero.IsInvincible, "the first expiry ended the second invincibility");
        Assert.Equal(0f, hero.TakeDamage(50, DamageType.True));

        RunFor(0.4f);
        Assert.False(hero.IsInvincible);
        Assert.Equal(50f, hero.TakeDamage(50, DamageType.True));
    }
}
