using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Tests.Core;

/// <summary>Basic attacks as the animator schedules them: the hit frame, the attack speed and its changes.</summary>
public sealed class AttackCadenceTests : GameTest
{
    private const string SpeedParameter = "AttackSpeedMultiplier";

    /// <summary>A standing hero next to a target post that cannot die; the game times of its hits.</summary>
    private (PlayerController Hero, List<double> Hits) HeroAtPost(float attackSpeed = 1f)
    {
        PlayerController hero = SpawnHero(TalentType.Physical, a => a with { attackSpeed = attackSpeed }, canMove: true);
        MonsterController post = SpawnPost(x: 1);
        SetStats(post, a => a with { maxHP = 1e9f });
        post.currentHP = 1e9f;
        var hits = new List<double>();
        post.OnHealthChanged += (_, _) => hits.Add(World.Time.TimePrecise);
        return (hero, hits);
    }

    [Theory]
    [InlineData(1f, 1f / 60f)]
    [InlineData(2f, 1f / 60f)]
    [InlineData(2f, 1f / 30f)]
    public void Hits_land_at_the_hit_frame_scaled_by_attack_speed_once_per_interval(float attackSpeed, float step)
    {
        (PlayerController hero, List<double> hits) = HeroAtPost(attackSpeed);

        RunFor(10f, step);

        // The first attack is due one interval in; the fixture's swing hits 0.35 s into a clip played
        // at the attack speed (the frame that starts the swing plays its first step).
        Assert.Equal(attackSpeed, hero.animator!.GetFloat(SpeedParameter));
        double firstHit = (1 + 0.35) / attackSpeed;
        Assert.InRange(hits[0], firstHit - step - 1e-4, firstHit + step + 1e-4);
        double[] gaps = hits.Zip(hits.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(gaps, g => Assert.InRange(g, 1 / attackSpeed - step - 1e-4, 1 / attackSpeed + step + 1e-4));
        Assert.InRange(hits.Count, (int)(10 * attackSpeed) - 1, (int)(10 * attackSpeed));
    }

    [Theory]
    [InlineData(2.3f, 4f, 1f / 15f)]
    [InlineData(2.3f, 2.5f, 1f / 30f)]
    [InlineData(1.4f, 4f, 1f / 15f)]
    [InlineData(3f, 1.5f, 1f / 30f)]
    public void Coarse_frames_keep_the_attack_cadence(float attackSpeed, float timeScale, float realStep)
    {
        (_, List<double> hits) = HeroAtPost(attackSpeed);
        World.Time.TimeScale = timeScale;

        RunFor(60f, realStep);

        // One game minute at the attack speed, give or take the first swing's wind-up.
        Assert.InRange(hits.Count, (int)(60 * attackSpeed) - 2, (int)(60 * attackSpeed) + 1);
    }

    [Theory]
    [InlineData(1f, 1f / 60f)]
    [InlineData(2.5f, 1f / 30f)]
    [InlineData(4f, 1f / 15f)]
    public void A_walking_hero_stops_at_his_reach_and_swings_in_that_frame(float timeScale, float realStep)
    {
        const float attackSpeed = 2.3f;
        PlayerController hero = SpawnHero(TalentType.Physical, a => a with { attackSpeed = attackSpeed }, canMove: true);
        MonsterController post = SpawnPost(x: 10.6f);
        SetStats(post, a => a with { maxHP = 1e9f });
        post.currentHP = 1e9f;
        World.Time.TimeScale = timeScale;
        float range = hero.GetAttribute(AttributeType.AttackRange);
        double stoppedAt = -1, firstHit = -1;
        post.OnHealthChanged += (_, _) => firstHit = firstHit < 0 ? World.Time.TimePrecise : firstHit;

        float lastX = hero.Transform.Position.X;
        while (firstHit < 0 && World.Time.TimePrecise < 10)
        {
            World.Tick(realStep);
            float x = hero.Transform.Position.X;
            stoppedAt = x != lastX ? World.Time.TimePrecise : stoppedAt;
            lastX = x;
        }

        // He stands just inside his range, not a long step into it; the swing begins in the frame he
        // stops, and its first frame plays its first step.
        float dt = realStep * timeScale;
        Assert.InRange(post.Transform.Position.X - hero.Transform.Position.X, range - PlayerController.ReachMargin - 1e-3f, range - PlayerController.ReachMargin + 1e-3f);
        int framesToHit = (int)MathF.Ceiling(0.35f / (dt * attackSpeed) - 1e-4f) - 1;
        Assert.InRange(firstHit - stoppedAt, 0, framesToHit * dt + 1e-4);
    }

    public static TheoryData<string> AttackSpeedChanges => new() { "flat", "percent", "temporary flat", "temporary percent" };

    [Theory]
    [MemberData(nameof(AttackSpeedChanges))]
    public void Tripled_attack_speed_from_any_source_triples_the_hits(string change)
    {
        (PlayerController hero, List<double> hits) = HeroAtPost();
        ModifierKind kind = change switch
        {
            "flat" => ModifierKind.Flat,
            "percent" => ModifierKind.Percent,
            "temporary flat" => ModifierKind.TemporaryFlat,
            _ => ModifierKind.TemporaryPercent,
        };
        object source = new();
        hero.Modifiers.Add(source, kind, AttributeType.AttackSpeed, 2f);

        RunFor(10f);

        Assert.Equal(3f, hero.AttackSpeed, 4);
        Assert.Equal(3f, hero.animator!.GetFloat(SpeedParameter), 4);
        Assert.InRange(hits.Count, 28, 30);

        // Taking the bonus away slows the clip again.
        hero.Modifiers.RemoveAll(source);

        Assert.Equal(1f, hero.animator.GetFloat(SpeedParameter), 4);
    }

    [Fact]
    public void Next_attack_waits_for_a_swing_that_has_not_reached_its_hit_frame()
    {
        (PlayerController hero, List<double> hits) = HeroAtPost();

        // A swing four times slower than the cadence: its hit comes 1.4 s in, the next attack is due at 1 s.
        hero.animator!.SetFloat(SpeedParameter, 0.25f);
        RunFor(10f, 1f / 60f);

        Assert.InRange(hits.Count, 6, 7);
        Assert.InRange(hits[0], 2.4 - 1f / 60f - 1e-4, 2.4 + 1f / 60f + 1e-4);
    }

    [Theory]
    [InlineData("grunt", 1f)]
    [InlineData("rapid", 2.5f)]
    public void Monster_swings_follow_its_attack_speed(string id, float attackSpeed)
    {
        PlayerController hero = SpawnHero(TalentType.Physical);
        var hits = new List<double>();
        hero.OnHealthChanged += (_, _) => hits.Add(World.Time.TimePrecise);
        MonsterController m = SpawnMonster(id, x: 1);

        RunFor(10f, 1f / 60f);

        Assert.Equal(AIState.Attack, m.currentState);
        Assert.Equal(attackSpeed, m.animator!.GetFloat(SpeedParameter));
        double[] gaps = hits.Zip(hits.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(gaps, g => Assert.InRange(g, 1 / attackSpeed - 1e-4, 1 / attackSpeed + 2f / 60f + 1e-4));
        Assert.InRange(hits.Count, (int)(10 * attackSpeed) - 1, (int)(10 * attackSpeed));
    }
}
