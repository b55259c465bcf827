using Stonewalk.Game.Core;
using Stonewalk.Game.Skills;
namespace Stonewalk.Game.Tests.Skills;

/// <summary>The hero's auto-cast every 0.3 s against cooldowns, at every speed a player uses.</summary>
public sealed class AutoCastCadenceTests : SkillTest
{
    public static TheoryData<float, float, float> Cases()
    {
        var data = new TheoryData<float, float, float>();
        foreach (float cooldown in new[] { 3.5f, 3f, 1f })
        {
            foreach ((float scale, float step) in new[] { (1f, 1f / 60f), (1.5f, 1f / 60f), (2.5f, 1f / 30f), (4f, 1f / 15f) })
            {
                data.Add(cooldown, scale, step);
            }
        }

        return data;
    }

    /// <summary>
    /// Attempts every 0.3 s of battle; a cast whenever the cooldown started by the last cast has run
    /// out by the attempt. The times of the casts.
    /// </summary>
    private static List<double> ExactSchedule(double cooldown, double seconds)
    {
        var casts = new List<double>();
        for (int k = 1; k * 0.3 <= seconds; k++)
        {
            double t = k * 0.3;
            if (casts.Count == 0 || t >= casts[^1] + cooldown - 1e-9)
            {
                casts.Add(t);
            }
        }

        return casts;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Casts_over_five_minutes_follow_the_exact_schedule_at_every_speed(float cooldown, float timeScale, float realStep)
    {
        Hero.baseAttributes = Hero.baseAttributes! with { cooldownReduction = 0 };
        SkillData skill = Skill("pulse", SkillType.Active, new ProbeEffect()) with { cooldown = cooldown };
        Equip(skill);
        var casts = new List<double>();
        Skills.OnSkillUsed += _ => casts.Add(World.Time.TimePrecise);
        World.Time.TimeScale = timeScale;
        Hero.SetBattleState(true);

        RunFor(300f, realStep);

        // Each cast comes in the frame of its attempt, and none is lost (no case casts at the very end).
        List<double> exact = ExactSchedule(cooldown, 300 - 1e-6);
        double frame = realStep * timeScale;
        Assert.Equal(exact.Count, casts.Count);
        Assert.All(casts.Zip(exact), p => Assert.InRange(p.First - p.Second, -1e-4, frame + 1e-4));
    }
}
