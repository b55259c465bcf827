using System.Diagnostics;
using Stonewalk.Engine;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;
using Stonewalk.Game.Startup;

namespace Stonewalk.Sim;

/// <summary>What the auto-player is asked to play.</summary>
public sealed record RunSettings
{
    public required string Root { get; init; }
    public required string DataDir { get; init; }
    public int MapId { get; init; } = 1;
    public int Difficulty { get; init; } = 1;
    public TalentType Talent { get; init; } = TalentType.Physical;
    public bool Random { get; init; }
    public int Seed { get; init; } = 1;

    /// <summary>Game speed, as the HUD's speed button sets it (the HUD starts at 1.5).</summary>
    public float TimeScale { get; init; } = 1.5f;

    /// <summary>Real seconds per frame.</summary>
    public float Step { get; init; } = 1f / 30f;

    /// <summary>Game seconds after which a run that has not ended counts as stalled.</summary>
    public double MaxGameSeconds { get; init; } = 4 * 3600;

    /// <summary>A local account of the store stand-in to play as (its saves go to the cloud folder); null: a guest.</summary>
    public string? Login { get; init; }

    /// <summary>The store stand-in's cloud folder; null: the setting, or cloud/ in the data folder.</summary>
    public string? CloudDir { get; init; }

    /// <summary>How the auto-player meets card parts and shops.</summary>
    public PlayPolicy Policy { get; init; } = PlayPolicy.Normal;

    /// <summary>The rank the played line is given before the run (the save keeps it); null: as saved.</summary>
    public TalentRank? Rank { get; init; }

    /// <summary>Called after every frame of the run (the soak's checks).</summary>
    public Action<World>? OnFrame { get; init; }

    /// <summary>Game seconds after the map's start at which the run is left as a killed process leaves it: no way home, no save.</summary>
    public double? StopAtGameSeconds { get; init; }

    /// <summary>Game seconds without a part ending after which the run counts as stuck.</summary>
    public double MaxSecondsWithoutProgress { get; init; } = double.PositiveInfinity;

    /// <summary>Content already loaded (a sweep loads it once for all its runs: definitions are read-only); null loads it from <see cref="Root"/>.</summary>
    public GameContent? Content { get; init; }
}

/// <summary>The auto-player's way of playing the choices of a run.</summary>
public enum PlayPolicy
{
    /// <summary>Cards by the card policy, shops by the shop policy.</summary>
    Normal,

    /// <summary>Every card part skipped for its stones, nothing bought, nothing socketed: what the hero does alone.</summary>
    None,
}

public enum RunOutcome
{
    Victory,
    Defeat,

    /// <summary>The run could not start (a locked line or difficulty, a map that failed to load).</summary>
    Refused,

    /// <summary>The run neither ended nor moved on before the time limit.</summary>
    Stalled,

    /// <summary>The run was given up (the revive video could not be watched).</summary>
    GaveUp,

    /// <summary>The run was left mid-way as a killed process leaves it (<see cref="RunSettings.StopAtGameSeconds"/>).</summary>
    Stopped,
}

public sealed record RunReport(
    RunOutcome Outcome,
    string Mode,
    int MapId,
    int Difficulty,
    TalentType Talent,
    bool Continued,
    int Level,
    int Part,
    int TalentStones,
    int GameCurrency,
    bool Unlocked,
    int Revives,
    double GameSeconds,
    double WallSeconds,
    double PlayWallSeconds,
    string? Reason)
{
    /// <summary>Game seconds of the run per wall second of playing it (start-up not counted).</summary>
    public double SpeedRatio => PlayWallSeconds > 0 ? PlayedGameSeconds / PlayWallSeconds : 0;

    /// <summary>Game seconds from the map's start to the run's end.</summary>
    public double PlayedGameSeconds { get; init; }

    /// <summary>The skills learned by the end, "skills=id:level,..." ("*" after equipped ones).</summary>
    public string Skills { get; init; } = "skills=none";

    /// <summary>Uploads to the cloud folder that succeeded, for a logged-in run; null for a guest.</summary>
    public int? CloudUploads { get; init; }

    /// <summary>The build at the end: "equipment=... gems=socketed/owned factions=id:tier,...".</summary>
    public string Build { get; init; } = "equipment=none gems=0/0 factions=none";

    /// <summary>Power stones spent in shops, net of what decomposing replaced items paid back.</summary>
    public long ShopSpent { get; init; }

    /// <summary>Shops the hero stopped at.</summary>
    public int Shops { get; init; }

    /// <summary>The run's seed (a continued run keeps the one it began with).</summary>
    public int? Seed { get; init; }

    /// <summary>The run's history entry, when it ended.</summary>
    public RunHistoryEntry? Entry { get; init; }

    /// <summary>Card parts reached.</summary>
    public int CardParts { get; init; }

    /// <summary>Power stones the hero gained in the run (kills, skipped cards, decomposing).</summary>
    public long StonesEarned { get; init; }

    /// <summary>Power stones the hero paid in the run (shops, rerolls).</summary>
    public long StonesSpent { get; init; }
}

/// <summary>
/// Plays one run headless with the game's own code, as a player at the window would: it starts the
/// game as a guest, or logged in as a local account of the store stand-in (the newer of the local
/// file and the cloud copy, and every save mirrored to the cloud folder), chooses the talent line (watching
/// the rewarded video of the local ad service to unlock a locked line, as the talent screen offers),
/// picks the map and difficulty (continuing the saved run when it is that map and difficulty), and
/// lets the hero walk. On a death with a revive left it watches the revive video to its end on
/// simulated real time and revives once; on the next death the run ends. When the run is over it
/// returns home, as the result screen's button does, so the save left behind is the game's own.
/// </summary>
public static class AutoPlayer
{
    public static RunReport Play(RunSettings s)
    {
        var wall = Stopwatch.StartNew();
        World world = GameIdentity.NewWorld(s.Seed);
        try
        {
            return Play(world, s, wall);
        }
        finally
        {
            world.DestroyAll();
        }
    }

    private static RunReport Play(World world, RunSettings s, Stopwatch wall)
    {
        bool loggedIn = !string.IsNullOrWhiteSpace(s.Login);
        GameSession session = GameBoot.Create(world, new GameBootOptions
        {
            RootDir = s.Root,
            DataDir = s.DataDir,
            Seed = s.Seed,
            Login = loggedIn ? s.Login : null,
            CloudDir = s.CloudDir,
            Content = s.Content,
        });
        if (loggedIn && (!StartupCommand.TickUntil(world, () => session.IsReady) || session.Startup!.LoginFailed))
        {
            return new RunReport(RunOutcome.Refused, s.Random ? "random" : "normal", s.MapId, s.Difficulty, s.Talent, false, 0, 0, 0, 0, false, 0, world.Time.TimePrecise, wall.Elapsed.TotalSeconds, 0, $"the login as '{s.Login}' failed");
        }

        world.Time.TimeScale = s.TimeScale;
        MapManager maps = session.Maps;
        TalentManager talents = session.Talents;
        string mode = s.Random ? "random" : "normal";

        // Whoever watches a video closes it once its countdown is over, as a player taps the close button.
        void CloseWhenDone(LocalVideoPlayback p) => p.Completed += p.Close;
        LocalAdService.OnPlaybackStarted += CloseWhenDone;
        try
        {
            bool continuing = s.Random
                ? maps.HaveRandomRecord()
                : maps.HaveRecord() && maps.currentMapId == s.MapId && maps.currentDifficulty == s.Difficulty;
            TalentType talent = continuing ? (s.Random ? maps.randomTalent : maps.mapTalent) : s.Talent;
            RunReport Refuse(string reason) => new(RunOutcome.Refused, mode, s.MapId, s.Difficulty, talent, continuing, 0, 0, 0, 0, false, 0, world.Time.TimePrecise, wall.Elapsed.TotalSeconds, 0, reason);

            if (!continuing)
            {
                if (talents.GetTalentData(s.Talent) is not { } data)
                {
                    return Refuse($"there is no {s.Talent} line in the content");
                }

                if (data.definition.isDevelop)
                {
                    return Refuse($"the {s.Talent} line is still in development");
                }

                if (!talents.IsTalentUnlocked(s.Talent) && !UnlockByVideo(world, session, s.Talent, s.Step))
                {
                    return Refuse($"the {s.Talent} line is locked and the unlock video gave nothing");
                }

                talents.SetTalentType(s.Talent);
                if (s.Rank is { } rank && talents.GetPlayerTalent(s.Talent) is { } line)
                {
                    line.currentRank = rank;
                }
                if (!s.Random && !maps.IsDifficultyUnlocked(s.MapId, s.Difficulty))
                {
                    return Refuse($"difficulty {s.Difficulty} of map {s.MapId} is locked (unlocked up to {maps.GetUnlockedDifficulty(s.MapId)})");
                }
            }

            int stonesBefore = talents.TalentStones;
            int currencyBefore = session.Game.GameCurrency;
            int unlockBefore = maps.GetUnlockedDifficulty(s.MapId);
            int level = 0, part = 0;
            bool over = false, failed = false;
            double lastProgress = world.Time.TimePrecise;
            void OnProgress(int l, int p)
            {
                (level, part) = (l, p);
                lastProgress = world.Time.TimePrecise;
            }

            void OnOver() => over = true;
            void OnFailed() => failed = true;
            if (s.Random)
            {
                maps.OnRandomProgressChanged += OnProgress;
            }
            else
            {
                maps.OnMapProgressChanged += OnProgress;
            }

            maps.OnGameOver += OnOver;
            maps.OnMapCreateFailed += OnFailed;
            var play = Stopwatch.StartNew();
            double playStart = world.Time.TimePrecise;

            if (s.Random)
            {
                if (continuing)
                {
                    maps.ContinueRandom();
                }
                else
                {
                    maps.CreateRandom();
                }
            }
            else if (continuing)
            {
                maps.ContinueGame();
            }
            else
            {
                maps.CreateGame(s.MapId, s.Difficulty);
            }

            // The card screen opens its offer where the part opens; the documented card policy chooses
            // between frames, as a player at the window does.
            CardOffer? offer = null;
            int cardParts = 0;
            void OpenCards(MapController map)
            {
                if (ReferenceEquals(map.World, world))
                {
                    offer = CardOffer.Open(map, CardTypeFlags.Skill);
                    cardParts++;
                }
            }

            void ChooseCard(CardOffer open)
            {
                if (s.Policy == PlayPolicy.None)
                {
                    open.Skip();
                }
                else if (PlayerController.Instance is { } h)
                {
                    CardPolicy.Play(open, h);
                }
                else
                {
                    open.Skip();
                }
            }

            // The shop holds the hero; between frames the documented shop policy buys, then leaves.
            MapEventShop? openShop = null;
            void Shop(MapEventShop shop)
            {
                if (ReferenceEquals(shop.World, world))
                {
                    openShop = shop;
                }
            }

            void PlayShop(MapEventShop shop)
            {
                if (s.Policy != PlayPolicy.None && PlayerController.Instance is { } h && MapController.Instance is { } map)
                {
                    ShopPolicy.PlayShop(h, map.CurrentTalent);
                }

                shop.CloseShop();
            }

            // The revive offer is answered as the result screen answers it: the video, then the revive.
            ReviveOffer? offered = null;
            void Offered(ReviveOffer offer)
            {
                if (ReferenceEquals(offer.Hero.World, world))
                {
                    offered = offer;
                }
            }

            MapController.OnCardPartOpened += OpenCards;
            MapEventShop.OnShopOpened += Shop;
            RunOutcomes.OnReviveOffered += Offered;
            int revives = 0;
            bool watching = false, reviving = false;
            bool stopped = false, stuck = false;
            while (!over && !failed && world.Time.TimePrecise < s.MaxGameSeconds)
            {
                world.Tick(s.Step);
                s.OnFrame?.Invoke(world);
                if (s.StopAtGameSeconds is { } stopAt && world.Time.TimePrecise - playStart >= stopAt)
                {
                    stopped = true;
                    break;
                }

                if (world.Time.TimePrecise - lastProgress > s.MaxSecondsWithoutProgress)
                {
                    stuck = true;
                    break;
                }

                if (over)
                {
                    break;
                }

                if (offer is { IsClosed: false } cards)
                {
                    offer = null;
                    ChooseCard(cards);
                }

                if (openShop is { } stop)
                {
                    openShop = null;
                    PlayShop(stop);
                }

                if (offered is { StillApplies: false })
                {
                    offered = null;
                }

                if (offered is not null && !watching && !reviving)
                {
                    watching = true;
                    AdManager ads = session.Ads;
                    IVideoAd? video = ads.CreateVideoAd(
                        onReward: () =>
                        {
                            // The hero stands up at the end of the frame the reward came in.
                            reviving = true;
                            RunActions.Revive(revived =>
                            {
                                reviving = false;
                                if (revived)
                                {
                                    revives++;
                                    ads.ReportEvent("VideoReward", ("sence", "OverUI"));
                                }
                            });
                        },
                        onClose: () => watching = false,
                        onError: _ => maps.GiveUp(),
                        stillApplies: () => offered is { StillApplies: true });
                    ads.ReportEvent("VideoShow", ("sence", "OverUI"));
                    AdManager.Show(video, _ => maps.GiveUp());
                }
            }

            RunHistoryEntry? ended = over ? session.Record.LastEnded : null;
            RunOutcome outcome = stopped ? RunOutcome.Stopped
                : failed ? RunOutcome.Refused
                : ended is null ? RunOutcome.Stalled
                : ended.outcome switch
                {
                    RunEndKind.Victory => RunOutcome.Victory,
                    RunEndKind.Defeat => RunOutcome.Defeat,
                    _ => RunOutcome.GaveUp,
                };
            play.Stop();
            double played = world.Time.TimePrecise - playStart;
            if (stopped)
            {
                // A killed process: nothing more runs, nothing more is saved; the save is the part's start.
                RunBuild left = RunBuild.Of(PlayerController.Instance);
                return new RunReport(outcome, mode, s.MapId, s.Difficulty, talent, continuing, level + 1, part + 1, 0, 0, false, revives, played, wall.Elapsed.TotalSeconds, play.Elapsed.TotalSeconds, null)
                {
                    PlayedGameSeconds = played,
                    Skills = left.SkillsFragment,
                    Build = left.BuildFragment,
                    CardParts = cardParts,
                };
            }

            // The result screen's return button: back home (the run was ended before it showed).
            MapController.OnCardPartOpened -= OpenCards;
            MapEventShop.OnShopOpened -= Shop;
            RunOutcomes.OnReviveOffered -= Offered;
            maps.ReturnHome();
            world.Tick(s.Step);

            // The saves of a logged-in run reach the cloud folder before the run is over.
            if (loggedIn)
            {
                StartupCommand.TickUntil(world, () => session.Cloud.IsIdle);
            }

            maps.OnGameOver -= OnOver;
            maps.OnMapCreateFailed -= OnFailed;
            maps.OnMapProgressChanged -= OnProgress;
            maps.OnRandomProgressChanged -= OnProgress;
            string? reason = failed ? "the map could not be created"
                : stuck ? $"no part ended for {s.MaxSecondsWithoutProgress:F0} game seconds (level {level + 1}, part {part + 1})"
                : ended is null ? $"no end after {s.MaxGameSeconds:F0} game seconds" : null;
            if (ended is not null)
            {
                // The run's own record: the same facts the window's line is made of.
                RunStats st = ended.stats;
                return new RunReport(
                    outcome, mode, s.MapId, s.Difficulty, ended.talent, continuing, st.level + 1, st.part + 1,
                    ended.talentStones, ended.gameCurrency, ended.unlocked, st.revives,
                    st.gameSeconds, wall.Elapsed.TotalSeconds, play.Elapsed.TotalSeconds, reason)
                {
                    PlayedGameSeconds = played,
                    Skills = ended.build.SkillsFragment,
                    CloudUploads = loggedIn ? session.Cloud.UploadsSucceeded : null,
                    Build = ended.build.BuildFragment,
                    ShopSpent = st.shopSpent,
                    Shops = st.shops,
                    Seed = ended.seed,
                    Entry = ended,
                    CardParts = st.cardParts,
                    StonesEarned = st.stonesEarned,
                    StonesSpent = st.stonesSpent,
                };
            }

            PlayerController? last = PlayerController.Instance;
            RunBuild now = RunBuild.Of(last);
            return new RunReport(
                outcome, mode, s.MapId, s.Difficulty, talent, continuing, level + 1, part + 1,
                talents.TalentStones - stonesBefore, session.Game.GameCurrency - currencyBefore,
                !s.Random && maps.GetUnlockedDifficulty(s.MapId) > unlockBefore, revives,
                played, wall.Elapsed.TotalSeconds, play.Elapsed.TotalSeconds, reason)
            {
                PlayedGameSeconds = played,
                Skills = now.SkillsFragment,
                CloudUploads = loggedIn ? session.Cloud.UploadsSucceeded : null,
                Build = now.BuildFragment,
                Seed = session.Record.Seed ?? s.Seed,
                CardParts = cardParts,
                StonesEarned = session.Record.Stats?.stonesEarned ?? 0,
                StonesSpent = session.Record.Stats?.stonesSpent ?? 0,
            };
        }
        finally
        {
            LocalAdService.OnPlaybackStarted -= CloseWhenDone;
        }
    }

    /// <summary>The talent screen's unlock: a rewarded video, watched to its end; the reward unlocks the line.</summary>
    private static bool UnlockByVideo(World world, GameSession session, TalentType talent, float step)
    {
        bool done = false;
        IVideoAd? video = session.Ads.CreateVideoAd(
            onReward: () => session.Talents.UnlockTalent(talent),
            onClose: () => done = true,
            onError: _ => done = true,
            stillApplies: () => !session.Talents.IsTalentUnlocked(talent));
        AdManager.Show(video, _ => done = true);
        for (int i = 0; !done && i < 60 * 60 * 30; i++)
        {
            world.Tick(step);
        }

        return session.Talents.IsTalentUnlocked(talent);
    }
}
