using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;

namespace Stonewalk.Game.Tests.Run;

/// <summary>
/// Saves made while a part runs, and the game started again from the file: the part replays from its
/// start with the hero as he was then, and what the part pays is paid once.
/// </summary>
public sealed class PartResumeTests : RunTest
{
    private void UseLayout() => UseMap(1, Level(Battle(("grunt", 1)), Battle(("grunt", 2)), Battle(("post", 1))));

    // Each monster standing falls to the hero's own blow, so each one pays him.
    private static void HeroSlaysAll(PlayerController hero)
    {
        foreach (MonsterController m in MonsterManager.Instance!.ActiveMonsters.ToArray())
        {
            if (EngineObject.Exists(m) && m.IsAlive)
            {
                hero.Strike(m, 1e9f, DamageType.True);
            }
        }
    }

    private static (int Stones, float Hp, float Mp, int Revives) Slice(SerializedPlayer p) => (p.powerStones, p.currentHP, p.currentMP, p.reviveTimes);

    [Fact]
    public void A_run_saved_mid_battle_and_started_again_replays_the_part_from_its_start_and_pays_its_kills_once()
    {
        UseLayout();
        PlayerController hero = StartRun();
        TickUntil(() => MonsterManager.Instance!.CountAlive() == 1);
        HeroSlaysAll(hero);
        TickUntilPart(0, 1);
        var atStart = Slice(ReadSaveFile().mapPlayer!);
        Assert.True(atStart.Stones > 0);
        int killsAtStart = RunRecord.Instance!.Stats!.TotalKills;

        TickUntil(() => MonsterManager.Instance!.CountAlive() == 2);
        HeroSlaysAll(hero);
        int pay = hero.PowerStones - atStart.Stones;
        Assert.True(pay > 0);
        hero.TakeDamage(150, DamageType.True);
        hero.SpendMana(10);

        // The settings closing, then a save of another slice: both while the part runs.
        Saves.SaveToLocal();
        Talents.AddTalentStones(5);
        int talentStones = Talents.TalentStones;
        SaveData file = ReadSaveFile();
        Assert.Equal((0, 1), (file.mapProgress!.currentLevelIndex, file.mapProgress.currentPartIndex));
        Assert.Equal(atStart, Slice(file.mapPlayer!));
        Assert.Equal(talentStones, file.talentStones);

        StartWorldAgain();
        Boot();
        UseLayout();
        Maps.ContinueGame();
        TickUntilPart(0, 1);
        hero = Hero!;
        hero.CanMove = false;
        Assert.Equal(atStart, (hero.PowerStones, hero.CurrentHP, hero.CurrentMP, hero.reviveTimes));
        Assert.Equal(talentStones, Talents.TalentStones);

        // The part replays at the fastest speed: its monsters come again and pay once.
        World.Time.TimeScale = 4;
        TickUntil(() => MonsterManager.Instance!.CountAlive() == 2, step: 1f / 15);
        HeroSlaysAll(hero);
        TickUntilPart(0, 2, step: 1f / 15);
        Assert.Equal(atStart.Stones + pay, hero.PowerStones);
        Assert.Equal(atStart.Stones + pay, ReadSaveFile().mapPlayer!.powerStones);

        // The run's counters went back to the part's start with the hero: its kills count once too.
        Assert.Equal(killsAtStart + 2, RunRecord.Instance!.Stats!.TotalKills);
    }
}
