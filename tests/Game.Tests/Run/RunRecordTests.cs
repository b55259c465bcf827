/*
 * Plays small made-up maps in a booted game and then checks what the run's record kept of them:
 * counters, seed, choices and history entries. Most tests put a map in the catalogue, start a run,
 * tick the world until a part opens, act on the hero or the map, and read the results from the
 * session's record or from disk. Restart tests destroy the fixture's world, boot a second session
 * over the same data directory and continue the run there. They must destroy that second world and
 * make the fixture's world current again, even when an assertion fails.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Startup;

namespace Stonewalk.Game.Tests.Run;

/// <summary>
/// The record of a run: counters from hits, kills and power stones (kept across a restart), the
/// seed of the gameplay stream, choices at the frame they took effect, giving up, and the history
/// entry every ending writes.
/// </summary>
public sealed class RunRecordTests : RunTest
{
    /// <summary>
    /// Looked up through Session on each use, so it stays the fixture session's record; a restarted
    /// session's record has to be read from that session.
    /// </summary>
    private RunRecord Record => Session.Record;

    /// <summary>
    /// ToArray takes a snapshot, so an index keeps naming the same monster after it has been
    /// killed.
    /// </summary>
    private static MonsterController[] Monsters() => MonsterManager.Instance!.ActiveMonsters.Where(m => m.IsAlive).ToArray();

    [Fact]
    public void Hits_kills_and_power_stones_are_counted_by_source_rarity_and_shop_and_a_restart_keeps_them_with_the_seed()
    {
        // The event part after the first battle gives the run a next part to move into, which is
        // where the counters get saved.
        UseMap(1, Level(Battle(("post", 2)), Part(PartType.Event), Battle(("post", 1))));
        PlayerController hero = StartRun();
        Assert.Equal(1, Record.Seed);
        TickUntil(() => Monsters().Length == 2, 10, what: "two posts");
        MonsterController[] posts = Monsters();
        // Struck outside any HitSource scope, so the 30 is filed under BasicAttack.
        hero.Strike(posts[0], 30, DamageType.True);
        // Hits landed until the scope is disposed are credited to "strike".
        using (HitSource.Enter("strike"))
        {
            // Far more than the post has left. The amount counted must stop at the remaining
            // health, MaxHP - 30, and not be the million dealt.
            hero.Strike(posts[0], 1e6f, DamageType.True);
            // The post is already dead, so this hit must add nothing; if it did, the "strike"
            // total would be 5 too high.
            hero.Strike(posts[0], 5, DamageType.True);
        }

        hero.TakeDamage(40, DamageType.True);
        // Does not go through hero.Strike, yet the death still counts as the second of the two
        // kills expected below.
        posts[1].TakeDamage(1e6f, DamageType.True);
        hero.SpendPowerStones(2);

        RunStats s = Record.Stats!;
        Assert.Equal(2, s.kills[(int)MonsterRarity.Common]);
        Assert.Equal(RunStats.BasicAttack, s.damage[0].source);
        Assert.Equal(30, s.damage[0].amount, 3);
        Assert.Equal("strike", s.damage[1].source);
        Assert.Equal(posts[0].MaxHP - 30, s.damage[1].amount, 3);
        Assert.Equal(40, s.damageTaken, 3);
        // The 2 stones spent outside a shop count as spent but leave the shop's own figure at 0.
        Assert.Equal((PlayerController.KillReward(1, MonsterRarity.Common), 2L, 0L), (s.stonesEarned, s.stonesSpent, s.shopSpent));

        // The next part's save keeps the counters beside the hero; a restart finds them.
        TickUntilPart(0, 1, 10);
        RunStats kept = Record.StatsFile.Get(random: false)!;
        Assert.Equal((2, 1, 1), (kept.TotalKills, kept.segments, kept.seed));
        // The old world goes before the new one boots, so what the second session knows of the run
        // comes from the data directory. Its seed of 99 differs from the run's 1, which shows
        // which of the two is used.
        World.DestroyAll();
        World second = GameIdentity.NewWorld(99).MakeCurrent();
        try
        {
            GameSession again = GameBoot.Create(second, new GameBootOptions { RootDir = FixturesDir, DataDir = DataDir, Seed = 99 });
            // The new session loads its own catalogue, so the test map has to replace map 1 before
            // ContinueGame looks up the saved map id.
            PutMap(again.Maps, Maps.allMaps[0]);
            again.Maps.ContinueGame();
            for (int i = 0; i < 5; i++)
            {
                second.Tick(Step);
            }

            // The kills and seed 1 come from the file, while segments goes from 1 to 2 because the
            // continuation is a second stretch of the same run.
            Assert.Equal((2, 2, 1), (again.Record.Stats!.TotalKills, again.Record.Stats.segments, again.Record.Seed));
            Assert.Equal(s.damage.Select(d => d.amount), again.Record.Stats.damage.Select(d => d.amount));
            Assert.True(again.Record.Journal!.continued);
            Assert.NotNull(again.Record.Journal.startStats);
        }
        finally
        {
            // Runs on failure too: later fixture code works on World, so it must not be left with
            // the second world as the current one.
            second.DestroyAll();
            World.MakeCurrent();
        }
    }

    [Fact]
    public void A_run_continued_after_a_restart_without_readable_counters_counts_anew_and_keeps_the_file_aside()
    {
        UseMap(1, Level(Battle(("post", 1)), Part(PartType.Event)));
        StartRun();
        // Taken out before the world is destroyed, because the second session needs the same map
        // in its catalogue.
        MapConfig map = Maps.allMaps[0];
        World.DestroyAll();
        // Cut off in the middle of an object: the file is there but cannot be parsed, which is a
        // different case from a missing file.
        File.WriteAllText(Path.Combine(DataDir, RunStatsFile.FileName), "{ \"normal\": ");
        World second = GameIdentity.NewWorld(5).MakeCurrent();
        try
        {
            GameSession again = GameBoot.Create(second, new GameBootOptions { RootDir = FixturesDir, DataDir = DataDir, Seed = 5 });
            PutMap(again.Maps, map);
            again.Maps.ContinueGame();
            for (int i = 0; i < 5; i++)
            {
                second.Tick(Step);
            }

            Assert.True(again.Record.IsRecording);
            // With the old counters lost, the stretch is marked partial, counts as the first
            // segment, and takes the new boot's seed 5 in place of the run's former seed.
            Assert.Equal((true, 1, 5), (again.Record.Stats!.partial, again.Record.Stats.segments, again.Record.Seed));
            Assert.Single(Directory.GetFiles(DataDir, RunStatsFile.FileName + ".corrupt-*"));
            // Map progress lives in the save file and not in the counters' file, so damage to the
            // latter does not cost the player the run.
            Assert.Equal(1, ReadSaveFile().mapProgress!.mapId);
        }
        finally
        {
            second.DestroyAll();
            World.MakeCurrent();
        }
    }

    [Fact]
    public void The_stream_is_seeded_from_the_runs_seed_at_its_start_whatever_was_drawn_before()
    {
        UseMap(1, Level(Part(PartType.Card)));
        // Starts a run with the given seed, opens the first card part's offer and returns its
        // skill ids in order, then goes home so that the next call can start afresh.
        List<string> Offers(int? seed, int drawsBefore)
        {
            // Moves the world's stream on before the run starts. Without reseeding at the start,
            // 17 draws would shift the cards offered.
            for (int i = 0; i < drawsBefore; i++)
            {
                World.Random.NextUInt();
            }

            MapController? opened = null;
            void Open(MapController m) => opened = m;
            // The event is static and would keep calling this handler after the test, so the
            // finally block removes it.
            MapController.OnCardPartOpened += Open;
            try
            {
                // Calls CreateGame directly because StartRun has no way to pass a seed.
                Maps.CreateGame(1, 1, seed);
                TickUntil(() => opened is not null, 10, what: "the card part");
                List<string> ids = CardOffer.Open(opened, CardTypeFlags.Skill).Cards.Select(c => c.skill!.skillID).ToList();
                Maps.ReturnHome();
                return ids;
            }
            finally
            {
                MapController.OnCardPartOpened -= Open;
            }
        }

        List<string> first = Offers(5, 0);
        Assert.Equal(first, Offers(5, 17));
        // Two seeds may happen to offer the same cards, so it is enough that one of the seeds 100
        // to 107 differs from seed 5.
        Assert.Contains(Enumerable.Range(100, 8), s => !Offers(s, 0).SequenceEqual(first));
    }

    [Fact]
    public void Choices_are_recorded_at_the_frame_they_took_effect_and_one_made_inside_a_frame_waits_for_its_end()
    {
        UseMap(1, Level(Part(PartType.Card), Battle(("post", 1))));
        CardOffer? offer = null;
        void Open(MapController m) => offer = CardOffer.Open(m, CardTypeFlags.Skill);
        MapController.OnCardPartOpened += Open;
        try
        {
            StartRun(heroStands: false);
            TickUntil(() => offer is not null, 10, what: "the card part");
            Tick(frames: 3);
            // Read between frames: the speed change and the reroll both happen before the next
            // Tick and so share this number.
            int at = Record.Tick;
            // Set before the reroll but expected after it in the journal, at the same tick. The
            // order of choices is therefore not simply the order of these statements.
            World.Time.TimeScale = 2.5f;
            Assert.True(offer!.Reroll(1));
            Tick();

            // Taken inside a frame: the card is given at the frame's end, and recorded there.
            DuringFrame(() => Assert.True(offer.Take(0)));
            Assert.True(offer.IsClosed);
            // Take has succeeded and closed the offer, but the skill is not learned until the next
            // Tick.
            Assert.Empty(Hero!.skillManager!.allLearnedSkills);
            Tick();
            Assert.Single(Hero.skillManager.allLearnedSkills);

            List<RunChoice> choices = Record.Journal!.choices;
            Assert.Equal(new RunChoice(at, RunChoiceKind.CardReroll, Index: 1), choices[0]);
            Assert.Equal(new RunChoice(at, RunChoiceKind.Speed, Value: 2.5f), choices[1]);
            // The Tick after the reroll brings the count to at + 1 and the frame of DuringFrame to
            // at + 2. The take is noted there as made between frames, so MidFrame is false.
            Assert.Equal((RunChoiceKind.CardTake, at + 2, false), (choices[2].Kind, choices[2].Tick, choices[2].MidFrame));
            Assert.Equal(Step, Record.Journal.step);
        }
        finally
        {
            MapController.OnCardPartOpened -= Open;
        }
    }

    [Fact]
    public void Giving_up_ends_the_run_as_given_up_into_the_history_and_is_refused_at_home()
    {
        // No run has been started yet, so there is nothing to give up.
        Assert.False(Maps.GiveUp());
        UseMap(1, Level(Battle(("post", 1))));
        StartRun(heroStands: false);
        DuringFrame(() => Assert.True(Maps.GiveUp()));
        // The request was accepted inside a frame, but the run's record stays until the Tick below
        // carries it out.
        Assert.True(Maps.HaveRecord());
        Tick();

        Assert.False(Maps.HaveRecord());
        RunHistoryEntry e = Assert.Single(Record.History.Entries);
        Assert.Equal((RunEndKind.GaveUp, 1, 1), (e.outcome, e.mapId, e.seed));
        Assert.StartsWith("run gave_up mode=normal map=1 difficulty=1 talent=Physical seed=1 continued=no level=1 part=1 ", e.line, StringComparison.Ordinal);
        Assert.Equal(RunChoiceKind.GiveUp, e.replay!.choices[^1].Kind);
        // Ending the run clears its running counters; from here on they exist in the history
        // entry.
        Assert.Null(Record.StatsFile.Get(random: false));

        // The history on disk reads back as it was written.
        RunHistoryEntry read = Assert.Single(RunHistory.ReadFile(Record.History.FilePath, out _)!);
        Assert.Equal((e.line, e.replay.choices.Count, e.stats.gameSeconds), (read.line, read.replay!.choices.Count, read.stats.gameSeconds));
    }

    [Fact]
    public void The_bag_and_skill_choices_of_a_continued_run_replay_to_the_same_build_and_line()
    {
        const string gem = "0f8b6a1e-0000-4000-8000-000000000001";
        // A hand-written save in the middle of a run: sword worn, vest and ring in the bag, one
        // loose gem, three skills learned and "strike" equipped. That is enough for each kind of
        // bag and skill action below.
        Assert.True(SaveCodec.TryParseJson($$"""
            { "bgmVolume": 1, "sfxVolume": 1, "fpsSwitch": true, "talentType": 0,
              "talents": [ { "type": 0, "isUnlocked": true }, { "type": 1, "isUnlocked": true }, { "type": 2 }, { "type": 3 } ],
              "mapProgress": { "unlockedDifficulties": [1, 1, 1], "mapId": 1, "currentDifficulty": 1 },
              "mapPlayer": { "currentHP": 300, "currentMP": 50, "powerStones": 90, "reviveTimes": 1,
                "learnedSkills": [ { "skillID": "strike", "level": 1 }, { "skillID": "wave", "level": 2 }, { "skillID": "might", "level": 1 } ],
                "equippedSkillIDs": [ "strike" ],
                "equippedEquipmentIDs": [ "sword" ], "ownedEquipmentIDs": [ "sword", "vest", "ring" ],
                "gems": [ { "gemID": "{{gem}}", "gemType": 2, "rarity": 1, "socketedEquipmentID": "", "affixes": [ { "attributeType": 0, "value": 40 } ] } ] } }
            """, out SaveData? start, out string error), error);
        // The managers take the save first and write it to disk second, so the state in memory and
        // the file agree when ContinueGame runs.
        Saves.ApplyToManagers(start);
        Saves.SaveToLocal();
        Maps.ContinueGame();
        TickUntil(() => Hero is not null && Run is { CurrentPart: not null }, 10, what: "the continued run");
        PlayerController hero = Hero!;
        EquipmentManager em = hero.equipmentManager!;
        SkillManager sm = hero.skillManager!;
        EquipmentData Item(string id) => Session.Content.Equipment.GetEquipmentByID(id)!;
        SkillData Skill(string id) => Session.Content.Skills.GetSkillByID(id)!;
        // Searched by id at each step, so a step acts on the gem as the hero owns it at that
        // moment.
        GemData Gem() => hero.gemManager!.ownedGems.Single(g => g.gemID == gem);
        // The order matters, since later steps need the state left by earlier ones. The sword
        // comes off and goes back on after the ring, giving "ring,sword"; the gem moves straight
        // from vest to ring before the vest is decomposed, giving "1/1".
        var steps = new Action[]
        {
            () => RunActions.Wear(em, Item("ring")),
            () => RunActions.TakeOff(em, Item("sword")),
            () => RunActions.Wear(em, Item("sword")),
            () => RunActions.Socket(hero.gemManager, Gem(), Item("ring")),
            () => RunActions.Unsocket(hero.gemManager, Gem()),
            () => RunActions.Socket(hero.gemManager, Gem(), Item("vest")),
            () => RunActions.Socket(hero.gemManager, Gem(), Item("ring")),
            () => RunActions.Decompose(em, Item("vest")),
            () => RunActions.EquipSkill(sm, Skill("wave")),
            () => RunActions.UnequipSkill(sm, Skill("strike")),
            () => RunActions.ReplaceSkill(sm, Skill("wave"), Skill("might")),
            () => World.Time.TimeScale = 4,
            () => Assert.True(Maps.GiveUp()),
        };
        foreach (Action step in steps)
        {
            step();
            // Seven frames between steps put the choices at different ticks, so a replay that
            // applies one at the wrong time can be noticed. The frames after the last step also
            // let the give-up take effect.
            Tick(frames: 7);
        }

        RunHistoryEntry run = Assert.Single(Record.History.Entries);
        Assert.True(run.line.Contains("equipment=ring,sword gems=1/1", StringComparison.Ordinal), run.line);
        // Thirteen steps less the speed change and the give-up, which are journal choices but not
        // bag or skill choices.
        Assert.Equal(11, run.replay!.choices.Count(c => c.Kind != RunChoiceKind.Speed && c.Kind != RunChoiceKind.GiveUp));

        // The live world is gone before the replay begins, so the replay has just the history
        // entry and the content to work from.
        World.DestroyAll();
        ReplayResult replay = RunReplay.Play(run, FixturesDir);
        World.MakeCurrent();
        Assert.True(replay.Ended, replay.Problem);
        Assert.Equal(0, replay.Missed);
        // The real time taken differs from one playing to the next, so it is cut from both lines
        // before they are compared.
        Assert.Equal(RunLine.WithoutWallTime(run.line), RunLine.WithoutWallTime(replay.Line!));
        Assert.Equal(run.replay.choices, replay.Entry!.replay!.choices);
    }

    [Fact]
    public void A_won_run_notes_its_reward_and_the_last_fifty_are_kept_newest_first()
    {
        UseMap(1, Level(Battle(("post", 1))));
        // Seeds 0 to 51 mark the order of adding, two more entries than the history keeps.
        for (int i = 0; i < 52; i++)
        {
            Record.History.Add(new RunHistoryEntry { outcome = RunEndKind.Defeat, seed = i });
        }

        StartRun();
        TickUntil(() => Monsters().Length == 1, 10, what: "the post");
        KillAllMonsters();
        TickUntil(() => !Maps.HaveRecord(), 10, what: "the clear");

        IReadOnlyList<RunHistoryEntry> list = Record.History.Entries;
        Assert.Equal(RunHistory.Capacity, list.Count);
        Assert.Equal((RunEndKind.Victory, 3, true), (list[0].outcome, list[0].talentStones, list[0].unlocked));
        Assert.Equal(51, list[1].seed);
        // The win takes the first place and leaves 49 for the fillers, seeds 51 down to 3, so the
        // oldest one left on disk is 3.
        Assert.Equal(3, RunHistory.ReadFile(Record.History.FilePath, out _)![^1].seed);
        RunSummary summary = Record.Summary()!;
        Assert.Equal((RunEndKind.Victory, 3, 1), (summary.Outcome, summary.TalentStones, summary.Stats.TotalKills));
    }
}
