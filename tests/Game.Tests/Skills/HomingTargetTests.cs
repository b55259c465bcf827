using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Tests.Skills;

/// <summary>A homing skill whose target dies in the frame of the cast: it flies at another monster, or is not paid for.</summary>
public sealed class HomingTargetTests : SkillTest
{
    private const string NoTarget = "[SpawnProjectileEffect] 目标无效，无法生成投射物";

    private SkillData Bolt => Content.Skills.GetSkillByID("bolt")!;

    public static TheoryData<float, float> Speeds() => new() { { 1f, 1f / 60f }, { 1.5f, 1f / 60f }, { 4f, 1f / 15f } };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void In_a_battle_every_homing_cast_paid_for_launches_a_shot(float timeScale, float realStep)
    {
        // Bolts in flight kill the nearest monster while the hero casts the next bolt at it.
        SkillData bolt = Bolt with { cooldown = 0.3f, mpCost = 1 };
        Equip(bolt);
        for (int i = 0; i < 40; i++)
        {
            MonsterController m = SpawnPost(x: 3 + (i % 6));
            SetStats(m, a => a with { maxHP = 10 });
            m.currentHP = 10;
        }

        int casts = 0;
        Skills.OnSkillUsed += _ => casts++;
        World.Time.TimeScale = timeScale;
        Hero.SetBattleState(true);

        RunFor(20f, realStep);

        Assert.True(casts >= 30, $"only {casts} casts");
        Assert.Equal(0, Logged.Lines.Count(l => l.Message == NoTarget));
    }

    [Fact]
    public void A_cast_at_a_monster_that_has_died_flies_at_the_nearest_living_one_in_range()
    {
        Equip(Bolt);
        MonsterController dead = SpawnPost(x: 3), far = SpawnPost(x: 9.5f), other = SpawnPost(x: 6);
        dead.TakeDamage(1e6f, DamageType.True);

        Assert.True(Skills.UseSkill(Bolt, SkillTarget.Of(dead)));
        Assert.Equal(1, ProjectilePool.Instance!.ActiveCount);
        RunFor(1f);

        Assert.True(other.currentHP < other.MaxHP, "the shot went nowhere");
        Assert.Equal(far.MaxHP, far.currentHP);
        Assert.DoesNotContain(Logged.Lines, l => l.Message == NoTarget);
    }
}
