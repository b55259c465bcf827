using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Run;

/// <summary>
/// The record of the run being played, one per game: its seed, its counters (filled from hit, kill
/// and power-stone notifications, kept beside the save at every save of the hero so a restart keeps
/// them) and its journal (the frame step, the clock and save it began from, and every choice of the
/// player's with the frame at which it took effect). When a run ends, its summary and journal join
/// the run history. A run's frames are counted at their boundary: a choice made between frames
/// takes effect before the next one, and a choice made inside a frame waits for its end, so that a
/// replay that applies each choice after its frame plays the very same run.
/// </summary>
public sealed class RunRecord : Component
{
    public static RunRecord? Instance => World.Current?.Services.Get<RunRecord>();

    /// <summary>Folder of the save; the history and the counters live beside it.</summary>
    public string? dataDirectory;

    /// <summary>Where seeds of runs begun without one come from.</summary>
    public RunSeeds seeds = new(null);

    /// <summary>A run about to be replayed: it starts on the recorded clock, speed and seed.</summary>
    public RunJournal? replayOf;
    public int? replaySeed;

    private RunHistory? _history;
    private RunStatsFile? _statsFile;
    private Segment? _pending;
    private Segment? _active;
    private MapManager? _maps;
    private bool _listening;
    private readonly List<Action> _held = new();

    /// <summary>A run ended and joined the history.</summary>
    public event Action<RunHistoryEntry>? OnRunEnded;

    public RunHistory History => _history ??= new RunHistory(Folder);

    public RunStatsFile StatsFile => _statsFile ??= new RunStatsFile(Folder);

    private string Folder => dataDirectory ?? SaveManager.Instance?.dataDirectory ?? DataPaths.PersistentDataPath;

    /// <summary>A run is being played and recorded.</summary>
    public bool IsRecording => _active is not null;

    /// <summary>The counters of the run being played.</summary>
    public RunStats? Stats => _active?.Stats;

    /// <summary>The journal of the run being played.</summary>
    public RunJournal? Journal => _active?.Journal;

    /// <summary>Frames of the run since it began.</summary>
    public int Tick => _active?.Tick ?? 0;

    /// <summary>The seed of the run being played or loading; null at home.</summary>
    public int? Seed => (_active ?? _pending)?.Stats.seed;

    /// <summary>The last run that ended (this session).</summary>
    public RunHistoryEntry? LastEnded { get; private set; }

    /// <summary>The summary of the run being played (as it stands) or, at its end, of the run that ended.</summary>
    public RunSummary? Summary()
    {
        if (_active is { } seg)
        {
            MapConfig? map = seg.Random ? MapManager.Instance?.RandomMap : MapManager.Instance?.GetMap(seg.Stats.mapId);
            return new RunSummary
            {
                Outcome = seg.Ending,
                Stats = seg.Stats.Clone(),
                Build = RunBuild.Of(seg.Hero ?? PlayerController.Instance),
                MapName = map?.mapName ?? "",
                TalentStones = seg.TalentStones,
                GameCurrency = seg.GameCurrency,
                Unlocked = seg.Unlocked,
            };
        }

        return LastEnded is { } e ? RunSummary.Of(e) : null;
    }

    protected override void Awake() => World.Services.Set(this);

    protected override void OnEnable()
    {
        if (_listening)
        {
            return;
        }

        _listening = true;
        World.FrameStarting += OnFrameStarting;
        CharacterBase.OnDamaged += OnDamaged;
        PlayerController.OnPlayerCreated += OnPlayerCreated;
    }

    protected override void Start()
    {
        _maps = MapManager.Instance;
        if (_maps is not null)
        {
            _maps.OnGameOver += OnGameOver;
            _maps.OnMapProgressChanged += OnNormalProgress;
            _maps.OnRandomProgressChanged += OnRandomProgress;
            _maps.OnMapCreateFailed += OnCreateFailed;
        }
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            _listening = false;
            World.FrameStarting -= OnFrameStarting;
            CharacterBase.OnDamaged -= OnDamaged;
            PlayerController.OnPlayerCreated -= OnPlayerCreated;
        }

        if (_maps is not null)
        {
            _maps.OnGameOver -= OnGameOver;
            _maps.OnMapProgressChanged -= OnNormalProgress;
            _maps.OnRandomProgressChanged -= OnRandomProgress;
            _maps.OnMapCreateFailed -= OnCreateFailed;
        }

        UnbindHero(_active);
        if (ReferenceEquals(World.Services.Get<RunRecord>(), this))
        {
            World.Services.Remove(this);
        }
    }

    // ---- the run's life ----

    /// <summary>
    /// A run is being created or continued (the map catalogue has set its position): its counters
    /// are made, or read back for a continued run, and the save it begins from is kept.
    /// </summary>
    public void BeginRun(bool random, bool isNew, int? seed)
    {
        // A run left without an ending (home from the settings) is not recorded: it goes on from its save.
        UnbindHero(_active);
        _active = null;
        _held.Clear();
        MapManager? maps = MapManager.Instance;
        SaveData? save = SaveManager.Instance?.GetCurrentSave();
        var journal = new RunJournal { continued = !isNew, startSave = save is null ? "" : SaveCodec.Encode(save) };
        RunStats stats;
        RunStats? kept = isNew ? null : StatsFile.Get(random);
        if (kept is not null && Matches(kept, random, maps))
        {
            journal.startStats = kept.Clone();
            stats = kept;
            stats.segments++;
        }
        else
        {
            if (!isNew)
            {
                Log.Warning(kept is null ? "继续的冒险没有运行统计，从现在开始计数" : "运行统计与存档中的冒险不符，从现在开始计数");
            }

            stats = NewStats(random, maps, replaySeed ?? seed ?? seeds.Next());
            stats.partial = !isNew;
        }

        if (replaySeed is { } forced)
        {
            stats.seed = forced;
        }

        _pending = new Segment(stats, journal, random);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "冒险种子: {0}{1}", stats.seed, isNew ? "" : "（继续）"));
    }

    /// <summary>
    /// The map run begins (its hero is about to be made): frame counting starts here, the gameplay
    /// random stream is seeded from the run's seed, the pools of earlier runs are emptied, and the
    /// clock and speed are noted (or, for a replay, set to the recorded ones).
    /// </summary>
    public void StartRun(MapController map)
    {
        if (_pending is not { } seg || !ReferenceEquals(map.World, World))
        {
            return;
        }

        _pending = null;
        _active = seg;
        Clock clock = Time;
        if (replayOf is { } plan)
        {
            clock.Restore(plan.clockTime, plan.clockReal, plan.clockFrames);
            clock.TimeScale = plan.startSpeed;
            replayOf = null;
            replaySeed = null;
        }

        seg.Journal.clockTime = clock.TimePrecise;
        seg.Journal.clockReal = clock.UnscaledTimePrecise;
        seg.Journal.clockFrames = clock.FrameCount;
        seg.Journal.startSpeed = clock.TimeScale;
        seg.Journal.originSpeed = clock.FrameTimeScale;
        seg.LastSpeed = clock.TimeScale;
        seg.OriginFrame = clock.FrameCount;
        World.Random.Reseed(RunSeeds.ForStretch(seg.Stats.seed, seg.Stats.segments));

        // Monsters and shots pooled by an earlier run would take their old places in the frame.
        MonsterManager.Instance?.ClearAllPools();
        ProjectilePool.Instance?.Clear();
    }

    /// <summary>The run's ending, noted before the run is over (a clear's reward, a give-up).</summary>
    public void NoteEnding(RunEndKind kind, int talentStones = 0, int gameCurrency = 0, bool unlocked = false)
    {
        if (_active is not { } seg)
        {
            return;
        }

        seg.Ending = kind;
        seg.TalentStones = talentStones;
        seg.GameCurrency = gameCurrency;
        seg.Unlocked = unlocked;
    }

    /// <summary>A monster of the run died.</summary>
    public void CountKill(MonsterController monster)
    {
        if (_active is { } seg && ReferenceEquals(monster.World, World))
        {
            seg.Stats.CountKill(monster.CurrentRarity, monster.config?.definition.isBoss == true);
        }
    }

    /// <summary>A card part of the run opened.</summary>
    public void NoteCardPart(MapController map)
    {
        if (_active is { } seg && ReferenceEquals(map.World, World))
        {
            seg.Stats.cardParts++;
        }
    }

    /// <summary>The hero stopped at a shop.</summary>
    public void NoteShop(MapEventShop shop)
    {
        if (_active is { } seg && ReferenceEquals(shop.World, World))
        {
            seg.Stats.shops++;
            seg.Shop = shop;
        }
    }

    /// <summary>A part begins: its counters as they stand are what a save made during the part keeps.</summary>
    public void NotePartStart()
    {
        if (_active is { } seg)
        {
            seg.PartStartStats = seg.Stats.Clone();
        }
    }

    /// <summary>
    /// The save wrote the hero of a run: its counters go beside it, as of the same moment. A save in the
    /// middle of a part writes the hero as he stood at the part's start, so the counters are those of that
    /// start too: after a restart the part is played again and counts its kills once.
    /// </summary>
    public void OnHeroSaved(bool random, bool atPartStart = false)
    {
        if (_active is { } seg && seg.Random == random)
        {
            StatsFile.Set(random, atPartStart && seg.PartStartStats is { } start ? start : seg.Stats);
        }
    }

    // ---- choices ----

    /// <summary>Notes a choice of the player's at the current frame of the run (nothing outside a run).</summary>
    public void Record(string kind, string? a = null, string? b = null, int index = 0, float value = 0)
    {
        if (_active is { } seg)
        {
            seg.Journal.choices.Add(new RunChoice(seg.Tick, kind, a, b, index, value, World.IsTicking));
        }
    }

    /// <summary>
    /// Does a choice of the player's and records it: at once between frames, or at the end of the
    /// frame when it comes inside one, so the record knows exactly when it took effect.
    /// </summary>
    public static void Perform(string kind, Action apply, string? a = null, string? b = null, int index = 0)
    {
        RunRecord? record = Instance;
        if (record?._active is not null && record.World.IsTicking)
        {
            record._held.Add(() =>
            {
                record.Record(kind, a, b, index);
                apply();
            });
            return;
        }

        record?.Record(kind, a, b, index);
        apply();
    }

    // ---- the frame ----

    private void OnFrameStarting()
    {
        // What waited for the boundary goes first, in the order it came (even when it ends the run).
        while (_held.Count > 0)
        {
            Action[] held = _held.ToArray();
            _held.Clear();
            foreach (Action a in held)
            {
                try
                {
                    a();
                }
                catch (Exception e)
                {
                    Log.Error("A held choice failed: " + e);
                }
            }
        }

        if (_active is not { } seg)
        {
            return;
        }

        float speed = Time.TimeScale;
        if (speed != seg.LastSpeed)
        {
            seg.LastSpeed = speed;
            seg.Journal.choices.Add(new RunChoice(seg.Tick, RunChoiceKind.Speed, Value: speed));
        }

        seg.Tick++;
    }

    protected override void Update()
    {
        if (_active is not { } seg || Time.FrameCount <= seg.OriginFrame)
        {
            return;
        }

        float real = Time.UnscaledDeltaTime;
        seg.Stats.gameSeconds += Time.DeltaTime;
        seg.Stats.playSeconds += real;
        if (seg.Journal.step == 0)
        {
            seg.Journal.step = real;
        }
        else if (real != seg.Journal.step && seg.Journal.steady)
        {
            seg.Journal.steady = false;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "帧长 {0} 与记录的 {1} 不同：这次冒险无法重放", real, seg.Journal.step));
        }
    }

    // ---- notifications ----

    private void OnDamaged(CharacterBase victim, Hit hit, float amount)
    {
        if (_active is not { } seg || !ReferenceEquals(victim.World, World))
        {
            return;
        }

        if (victim is PlayerController)
        {
            seg.Stats.damageTaken += amount;
        }
        else if (hit.Source is PlayerController)
        {
            seg.Stats.AddDamage(HitSource.CurrentSkill ?? RunStats.BasicAttack, amount);
        }
    }

    private void OnPlayerCreated()
    {
        if (_active is not { } seg || PlayerController.Instance is not { } hero || !ReferenceEquals(hero.World, World))
        {
            return;
        }

        UnbindHero(seg);
        seg.Hero = hero;
        seg.Stones = hero.powerStones;
        hero.OnPowerStonesChanged += seg.OnStones;
    }

    private static void UnbindHero(Segment? seg)
    {
        if (seg?.Hero is { } old)
        {
            old.OnPowerStonesChanged -= seg.OnStones;
            seg.Hero = null;
        }
    }

    private void OnNormalProgress(int level, int part) => OnProgress(false, level, part);

    private void OnRandomProgress(int level, int part) => OnProgress(true, level, part);

    private void OnProgress(bool random, int level, int part)
    {
        if (_active is { } seg && seg.Random == random)
        {
            seg.Stats.level = level;
            seg.Stats.part = part;
        }
    }

    private void OnCreateFailed() => _pending = null;

    private void OnGameOver()
    {
        if (_active is not { } seg)
        {
            return;
        }

        // Held choices of the ending frame (a give-up, the card that ended it) are the run's own.
        _active = null;
        UnbindHero(seg);
        PlayerController? hero = seg.Hero ?? PlayerController.Instance;
        RunStats s = seg.Stats;
        RunBuild build = RunBuild.Of(hero);
        RunEndKind ending = seg.Ending ?? RunEndKind.Defeat;
        MapConfig? map = s.random ? MapManager.Instance?.RandomMap : MapManager.Instance?.GetMap(s.mapId);
        var entry = new RunHistoryEntry
        {
            runId = s.runId,
            endedAt = DateTime.Now.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
            outcome = ending,
            random = s.random,
            mapId = s.mapId,
            mapName = map?.mapName ?? "",
            difficulty = s.difficulty,
            talent = s.talent,
            rank = s.rank,
            seed = s.seed,
            talentStones = seg.TalentStones,
            gameCurrency = seg.GameCurrency,
            unlocked = seg.Unlocked,
            stats = s.Clone(),
            build = build,
            replay = seg.Journal,
        };
        entry.line = RunLine.Format(FactsOf(entry, s.playSeconds));
        Log.Info("冒险结束: " + entry.line);
        LastEnded = entry;
        StatsFile.Set(seg.Random, null);
        History.Add(entry);
        OnRunEnded?.Invoke(entry);
    }

    /// <summary>The outcome line's facts of an ended run, with the wall time the host measured.</summary>
    public static RunLineFacts FactsOf(RunHistoryEntry e, double wallSeconds) => new()
    {
        Outcome = RunLine.OutcomeWord(e.outcome),
        Random = e.random,
        MapId = e.mapId,
        Difficulty = e.difficulty,
        Talent = e.talent,
        Seed = e.seed,
        Continued = e.replay?.continued ?? e.stats.segments > 1,
        Level = e.stats.level + 1,
        Part = e.stats.part + 1,
        TalentStones = e.talentStones,
        GameCurrency = e.gameCurrency,
        Unlocked = e.unlocked,
        Revives = e.stats.revives,
        GameSeconds = e.stats.gameSeconds,
        WallSeconds = wallSeconds,
        SpeedRatio = wallSeconds > 0 ? e.stats.gameSeconds / wallSeconds : 0,
        Skills = e.build.SkillsFragment,
        Shops = e.stats.shops,
        ShopSpent = e.stats.shopSpent,
        CardParts = e.stats.cardParts,
        Build = e.build.BuildFragment,
    };

    private static bool Matches(RunStats s, bool random, MapManager? maps)
    {
        if (maps is null || s.random != random)
        {
            return false;
        }

        return random
            ? s.talent == maps.randomTalent
            : s.mapId == maps.currentMapId && s.difficulty == maps.currentDifficulty && s.talent == maps.mapTalent;
    }

    private static RunStats NewStats(bool random, MapManager? maps, int seed) => new()
    {
        // The run's identity is no gameplay draw: it must not move the seeded stream.
        runId = Guid.NewGuid().ToString("D"),
        seed = seed,
        random = random,
        mapId = random ? 0 : maps?.currentMapId ?? 0,
        difficulty = random ? 0 : maps?.currentDifficulty ?? 0,
        talent = random ? maps?.randomTalent ?? TalentType.Physical : maps?.mapTalent ?? TalentType.Physical,
        rank = random ? TalentManager.Instance?.GetCurrentRank(maps?.randomTalent ?? TalentType.Physical) ?? TalentRank.D : maps?.mapRank ?? TalentRank.D,
        startedAt = DateTime.Now.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture),
    };

    private sealed class Segment
    {
        public Segment(RunStats stats, RunJournal journal, bool random)
        {
            Stats = stats;
            Journal = journal;
            Random = random;
        }

        public RunStats Stats { get; }
        public RunJournal Journal { get; }
        public bool Random { get; }
        public int Tick;
        public int OriginFrame;
        public float LastSpeed;
        public RunEndKind? Ending;
        public int TalentStones;
        public int GameCurrency;
        public bool Unlocked;
        public PlayerController? Hero;
        public int Stones;
        public MapEventShop? Shop;

        /// <summary>The counters at the start of the part being played.</summary>
        public RunStats? PartStartStats;

        public void OnStones(int now)
        {
            int delta = now - Stones;
            Stones = now;
            if (delta > 0)
            {
                Stats.stonesEarned += delta;
            }
            else if (delta < 0)
            {
                Stats.stonesSpent -= delta;
                if (Shop is { IsOpen: true })
                {
                    Stats.shopSpent -= delta;
                }
            }
        }
    }
}

/// <summary>
/// Seeds of runs begun without one typed in: the first is the one the host was given (the command
/// line's --seed), later ones come from a stream seeded by it; without one, from the system.
/// </summary>
public sealed class RunSeeds
{
    private readonly int? _first;
    private SeededRandom? _stream;
    private bool _firstUsed;

    public RunSeeds(int? first) => _first = first;

    public int Next()
    {
        if (_first is not { } first)
        {
            return System.Random.Shared.Next(1, MaxTyped + 1);
        }

        if (!_firstUsed)
        {
            _firstUsed = true;
            return first;
        }

        _stream ??= new SeededRandom(first);
        return 1 + (int)(_stream.NextUInt() % MaxTyped);
    }

    /// <summary>The largest seed a player can type (nine digits).</summary>
    public const int MaxTyped = 999_999_999;

    /// <summary>
    /// The seed of the gameplay stream for a stretch of a run: the run's own for a run played in one
    /// go, and one mixed from it and the stretch's number for each continuation after a restart.
    /// </summary>
    public static int ForStretch(int seed, int stretch)
    {
        if (stretch <= 1)
        {
            return seed;
        }

        uint x = (uint)seed ^ ((uint)stretch * 0x9E3779B9u);
        x = (x ^ (x >> 16)) * 0x85EBCA6Bu;
        x = (x ^ (x >> 13)) * 0xC2B2AE35u;
        return (int)(x ^ (x >> 16));
    }

    /// <summary>A seed as the player types it: digits only, at most nine of them (so any fits a whole number).</summary>
    public static bool TryParse(string? text, out int seed)
    {
        seed = 0;
        string t = (text ?? "").Trim();
        return t.Length is > 0 and <= 9 && t.All(char.IsAsciiDigit) && int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out seed);
    }
}
