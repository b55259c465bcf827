using Stonewalk.Engine;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;
using Stonewalk.Game.Sandbox;

namespace Stonewalk.Game.Tests.Skills;

/// <summary>The shipped skills in a real sandbox battle: every line casts, cards are taken, nothing fails.</summary>
public sealed class ShippedSkillsTests : WorldTest
{
    [Theory]
    [InlineData(TalentType.Physical)]
    [InlineData(TalentType.Magic)]
    [InlineData(TalentType.Mechanical)]
    [InlineData(TalentType.Summoner)]
    public void A_line_takes_a_card_every_ten_seconds_casts_what_it_learns_and_nothing_fails(TalentType talent)
    {
        SandboxController sandbox = SandboxBoot.Create(World, new SandboxOptions { RootDir = RepoRoot, Seed = 5, Talent = talent });
        Tick();
        PlayerController hero = sandbox.hero!;

        int casts = 0;
        hero.skillManager!.OnSkillUsed += _ => casts++;
        World.Time.TimeScale = 4f;
        for (int part = 0; part < 8 && hero.IsAlive; part++)
        {
            // The sandbox's elites charge, slam and shield: healed between parts, the hero plays every part
            // however the cards fall, and still gets hurt enough for the skills that wait for low health.
            hero.Heal(hero.MaxHP, false);
            CardPolicy.PlayCardPart(CardManager.Instance!, hero, talent, TalentRank.B);
            if (part % 3 == 2)
            {
                hero.skillManager.IncreaseMaxSkillSlots();
            }

            RunFor(10f, 1f / 15f);
        }

        Assert.True(hero.skillManager.allLearnedSkills.Count >= 4, CardPolicy.SkillsFragment(hero.skillManager) + $" alive={hero.IsAlive} t={World.Time.Time} mp={hero.currentMP} kills={sandbox.kills} attempts={hero.AutoCastAttempts}");
        Assert.True(casts > 3, $"{casts} casts with {CardPolicy.SkillsFragment(hero.skillManager)} alive={hero.IsAlive} t={World.Time.Time} mp={hero.currentMP} kills={sandbox.kills} attempts={hero.AutoCastAttempts}");
        Assert.DoesNotContain(Logged.Lines, l => l.Level == LogLevel.Error);
        Assert.All(hero.skillManager.allLearnedSkills.Keys, s => Assert.False(string.IsNullOrEmpty(s.Describe(hero.skillManager.GetSkillLevel(s)))));
    }
}
