using System.Globalization;
using System.Text;
using Stonewalk.Engine;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Startup;

namespace Stonewalk.Game.Run;

/// <summary>What a replay gave: the run's own history entry when it ended, or why it did not.</summary>
public sealed record ReplayResult(RunHistoryEntry? Entry, string? Problem, int Choices, int Missed, double WallSeconds)
{
    public bool Ended => Entry is not null;

    /// <summary>The outcome line the replayed run printed, with the replay's own wall time.</summary>
    public string? Line => Entry is null ? null : RunLine.Format(RunRecord.FactsOf(Entry, WallSeconds));
}

/// <summary>
/// Plays a recorded run again, headless, with the game's own code: from the save it began with (and
/// its counters, for a continued run), on the recorded frame step, clock, speed and seed, applying
/// each recorded choice after the frame it was made in, through the operations the player used. The
/// card parts open their offer and the shops hold the hero, as the screens do; nothing else decides.
/// The run is played in a folder of its own, so the player's save and history are never touched.
/// </summary>
public static class RunReplay
{
    /// <summary>Real seconds of frames past the last choice after which a run that has not ended counts as stalled.</summary>
    public const double GraceSeconds = 4 * 3600;

    public static ReplayResult Play(RunHistoryEntry entry, string root)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        if (entry.replay is not { } journal)
        {
            return new ReplayResult(null, "the entry keeps no choices to replay", 0, 0, 0);
        }

        if (!journal.Replayable)
        {
            return new ReplayResult(null, journal.damaged ? "the entry's choices were damaged" : !journal.steady ? "the run's frames were not of one length" : "the entry keeps no save to begin from", 0, 0, 0);
        }

        string dir = Directory.CreateTempSubdirectory("stonewalk-replay-").FullName;
        World world = GameIdentity.NewWorld(0);
        try
        {
            File.WriteAllText(Path.Combine(dir, SaveFile.SAVE_FILE), journal.startSave, Encoding.ASCII);
            if (journal.continued && journal.startStats is { } stats)
            {
                File.WriteAllBytes(Path.Combine(dir, RunStatsFile.FileName), RunStatsFile.Encode(entry.random ? null : stats, entry.random ? stats : null));
            }

            return Play(world, entry, journal, root, dir, wall);
        }
        finally
        {
            world.DestroyAll();
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static ReplayResult Play(World world, RunHistoryEntry entry, RunJournal journal, string root, string dir, System.Diagnostics.Stopwatch wall)
    {
        GameSession session = GameBoot.Create(world, new GameBootOptions { RootDir = root, DataDir = dir, Seed = entry.seed });
        if (!session.LoadedSave)
        {
            return new ReplayResult(null, "the entry's save does not read", 0, 0, 0);
        }

        RunRecord record = session.Record;
        MapManager maps = session.Maps;
        record.replayOf = journal;
        record.replaySeed = entry.seed;

        // The frame in which the run began moved by the speed of that frame.
        world.Time.TimeScale = journal.originSpeed;
        if (journal.continued)
        {
            if (entry.random ? !maps.HaveRandomRecord() : !maps.HaveRecord())
            {
                return new ReplayResult(null, "the entry's save holds no run to continue", 0, 0, 0);
            }

            if (entry.random)
            {
                maps.ContinueRandom();
            }
            else
            {
                maps.ContinueGame();
            }
        }
        else
        {
            session.Talents.SetTalentType(entry.talent);
            if (entry.random)
            {
                maps.CreateRandom(entry.seed);
            }
            else
            {
                maps.CreateGame(entry.mapId, entry.difficulty, entry.seed);
            }
        }

        RunHistoryEntry? ended = null;
        void OnEnded(RunHistoryEntry e) => ended = e;
        void OpenCards(MapController map)
        {
            if (ReferenceEquals(map.World, world))
            {
                CardOffer.Open(map, CardTypeFlags.Skill);
            }
        }

        // The shop holds the hero until the recorded choice leaves it, as the screen does.
        static void HoldShop(MapEventShop shop)
        {
        }

        record.OnRunEnded += OnEnded;
        MapController.OnCardPartOpened += OpenCards;
        MapEventShop.OnShopOpened += HoldShop;
        int next = 0, missed = 0;
        List<RunChoice> choices = journal.choices;
        try
        {
            double limit = (choices.Count > 0 ? choices[^1].Tick : 0) + GraceSeconds / journal.step;
            for (long frame = 0; ended is null && frame < limit; frame++)
            {
                world.Tick(journal.step);
                if (!record.IsRecording && frame > 2 && ended is null)
                {
                    return new ReplayResult(null, "the run did not start (its map could not be made)", next, missed, wall.Elapsed.TotalSeconds);
                }

                int tick = record.Tick;
                while (ended is null && next < choices.Count && choices[next].Tick <= tick && record.IsRecording)
                {
                    RunChoice c = choices[next++];
                    if (c.Tick < tick || !RunActions.Apply(c, world))
                    {
                        missed++;
                        Log.Warning(string.Format(CultureInfo.InvariantCulture, "重放：第 {0} 帧的选择 {1} 没能照做（当前第 {2} 帧）", c.Tick, c, tick));
                    }
                }
            }
        }
        finally
        {
            record.OnRunEnded -= OnEnded;
            MapController.OnCardPartOpened -= OpenCards;
            MapEventShop.OnShopOpened -= HoldShop;
        }

        return ended is null
            ? new ReplayResult(null, string.Create(CultureInfo.InvariantCulture, $"the run had not ended {GraceSeconds:F0} seconds of frames after its last choice"), next, missed, wall.Elapsed.TotalSeconds)
            : new ReplayResult(ended, null, next, missed, wall.Elapsed.TotalSeconds);
    }
}
