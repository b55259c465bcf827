using System.Collections;
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Pets;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Run;

/// <summary>
/// Runs one map from start to end on the root of its map object: creates the hero, then walks the
/// chosen difficulty's levels and parts in order. A battle or boss part spawns its monsters one per
/// second of game time and ends when they are all dead and the hero is alive; a shop or rest stop is
/// placed 20 units ahead of the hero and ends when he has walked through it. Progress is saved at the
/// start of every part, so a continued run restarts the part it was in. The last part of the last
/// level pays the clear reward and shows the victory.
/// </summary>
public sealed class MapController : Component
{
    public const float SpecialPartDistance = 20f;

    /// <summary>Game currency a clear pays: difficulty 1 again (its talent stones already paid), 2, 3, and the random mode.</summary>
    public const int RepeatClearCurrency = 1, NormalClearCurrency = 2, HardClearCurrency = 4, RandomClearCurrency = 4;

    /// <summary>How game currency is earned, for the screens that spend it.</summary>
    public static string CurrencyHint => string.Format(CultureInfo.InvariantCulture,
        "游戏币来自通关：难度 2 得 {0} 枚，难度 3 得 {1} 枚，再次通关难度 1 得 {2} 枚，随机模式通关得 {3} 枚。",
        NormalClearCurrency, HardClearCurrency, RepeatClearCurrency, RandomClearCurrency);

    public static MapController? Instance => World.Current?.Services.Get<MapController>();

    /// <summary>Raised after every part of a run (the hero drops his shield).</summary>
    private static readonly WorldEvent<Action> s_onPartCompleted = new();

    public static event Action? OnPartCompleted
    {
        add => s_onPartCompleted.Add(value);
        remove => s_onPartCompleted.Remove(value);
    }

    /// <summary>Monster spawn offset from the hero's world position.</summary>
    public Vector3 spawnPos = MapTemplates.SpawnOffset;

    /// <summary>World position where the hero appears.</summary>
    public Vector3 playerSpawnPos;

    public MapConfig? config;
    public MapManager? mapManager;
    public IReadOnlyList<LevelConfig> currentLevels = Array.Empty<LevelConfig>();

    /// <summary>The hero this run created.</summary>
    public PlayerController? player;

    private int _activeMonsterCount;
    private bool _manualPartComplete;
    private bool _isRandom;
    private Routine? _run;

    public TalentType CurrentTalent { get; private set; }

    public bool IsRandom => _isRandom;

    /// <summary>Monsters requested in this part and not yet dead.</summary>
    public int ActiveMonsterCount => _activeMonsterCount;

    /// <summary>The part being played, or null between parts and after the clear.</summary>
    public PartConfig? CurrentPart { get; private set; }

    /// <summary>The last part of the last level is done.</summary>
    public bool IsCleared { get; private set; }

    /// <summary>
    /// The hero's run slice as it stood when the running part began; null between parts. Every save
    /// made while the part runs writes this in place of his live state, so the resume point stays the
    /// start of the part: a restart replays it with the stones, kills and health of its start, and
    /// nothing the part paid is paid twice.
    /// </summary>
    public SerializedPlayer? PartStartPlayer { get; private set; }

    /// <summary>The run routine is going (it waits on parts; it ends with the clear or the map).</summary>
    public bool IsRunning => _run is { IsDone: false };

    /// <summary>A run was started on this map (its talent and level are the run's).</summary>
    public bool HasRun => config is not null && mapManager is not null;

    /// <summary>
    /// Raised when a card part opens: the card screen (or a headless chooser) shows the offer and calls
    /// <see cref="CompleteCurrentPartManually"/> after a choice or a skip. With no listener the part
    /// completes at once.
    /// </summary>
    private static readonly WorldEvent<Action<MapController>> s_onCardPartOpened = new();

    public static event Action<MapController>? OnCardPartOpened
    {
        add => s_onCardPartOpened.Add(value);
        remove => s_onCardPartOpened.Remove(value);
    }

    public int CurLevel => mapManager is null ? 0 : _isRandom ? mapManager.randomLevelIndex : mapManager.currentLevelIndex;

    private int LevelIndex
    {
        get => CurLevel;
        set
        {
            if (_isRandom)
            {
                mapManager!.randomLevelIndex = value;
            }
            else
            {
                mapManager!.currentLevelIndex = value;
            }
        }
    }

    private int PartIndex
    {
        get => _isRandom ? mapManager!.randomPartIndex : mapManager!.currentPartIndex;
        set
        {
            if (_isRandom)
            {
                mapManager!.randomPartIndex = value;
            }
            else
            {
                mapManager!.currentPartIndex = value;
            }
        }
    }

    protected override void Awake() => World.Services.Set(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.Services.Remove(this);
        }
    }

    public static void RaisePartCompleted() => s_onPartCompleted.Current?.Invoke();

    /// <summary>Starts the run of a map; false (with the log line) when the map cannot be run.</summary>
    public bool StartMap(MapConfig? mapConfig, bool isNewGame, bool isRandom)
    {
        _isRandom = isRandom;
        config = mapConfig;
        mapManager = MapManager.Instance;
        if (mapConfig is null)
        {
            Log.Error("地图配置为空！");
            return false;
        }

        if (mapManager is null)
        {
            Log.Error("没有地图目录 (MapManager)，地图无法开始");
            return false;
        }

        DifficultyConfig? difficulty = isRandom
            ? (mapConfig.difficulties.Count > 0 ? mapConfig.difficulties[0] : null)
            : mapConfig.GetDifficulty(mapManager.currentDifficulty);
        if (difficulty is null)
        {
            Log.Error(Format("找不到难度 {0} 的配置！", mapManager.currentDifficulty));
            return false;
        }

        currentLevels = difficulty.levels;
        if (currentLevels.Count == 0)
        {
            Log.Error("当前难度的关卡配置为空！");
            return false;
        }

        // A continued run past the map's end would end at once and pay a clear it never made.
        int level = isRandom ? mapManager.randomLevelIndex : mapManager.currentLevelIndex;
        if (!isNewGame && level > currentLevels.Count)
        {
            Log.Error(Format("关卡序号 {0} 超出地图的 {1} 个关卡，不予继续", level, currentLevels.Count));
            return false;
        }

        RunRecord.Instance?.StartRun(this);
        _run = StartCoroutine(Run(isNewGame));
        return true;
    }

    /// <summary>The card screen calls this after a choice or a skip.</summary>
    public void CompleteCurrentPartManually() => _manualPartComplete = true;

    private IEnumerator Run(bool isNewGame)
    {
        CreatePlayer(isNewGame);
        Log.Info(Format("开始地图: {0}, 难度: {1}", config!.mapName, mapManager!.currentDifficulty));
        double started = Time.TimePrecise;
        AudioManager.Instance?.PlayBGM(config.BgmClip);
        BackgroundTheme.Instance?.Apply(config.theme);
        BackgroundTint.Instance?.Apply(config.Tint);
        RaiseProgress();
        while (true)
        {
            if (LevelIndex >= currentLevels.Count)
            {
                break;
            }

            LevelConfig level = currentLevels[LevelIndex];
            if (PartIndex >= level.parts.Count)
            {
                PartIndex = 0;
                if (EngineObject.Exists(player))
                {
                    player.skillManager?.IncreaseMaxSkillSlots();
                }

                LevelIndex++;
                continue;
            }

            RaiseProgress();
            PartStartPlayer = EngineObject.Exists(player) && !player.isDead ? RunHeroSlice.Of(player) : null;
            RunRecord.Instance?.NotePartStart();
            SaveManager.Instance?.SaveToLocal();
            PartConfig part = level.parts[PartIndex];
            CurrentPart = part;
            _activeMonsterCount = 0;
            _manualPartComplete = false;
            switch (part.partType)
            {
                case PartType.Battle:
                case PartType.Boss:
                    SetInBattle(true);
                    yield return _isRandom ? SpawnRandomPartMonsters(part) : SpawnPartMonsters(part);
                    yield return new WaitUntil(BattleIsOver);
                    break;
                case PartType.Shop:
                case PartType.Event:
                case PartType.Card:
                    SetInBattle(false);
                    yield return OnEnterSpecialPart(part.partType);
                    yield return new WaitUntil(() => _manualPartComplete);
                    break;
            }

            CurrentPart = null;
            s_onPartCompleted.Of(World)?.Invoke();
            PartIndex++;
            PartStartPlayer = null;
        }

        SetInBattle(false);
        IsCleared = true;
        Log.Info(Format("通关用时 {0:F0} 秒（游戏时间，本次进入起）", Time.TimePrecise - started));
        if (_isRandom)
        {
            GameManager.Instance?.AddGameCurrency(RandomClearCurrency);
            RunRecord.Instance?.NoteEnding(RunEndKind.Victory, 0, RandomClearCurrency, false);
            RunOutcomes.Ended(World, new RunResult(RunEndKind.Victory, 0, RandomClearCurrency, false));
            mapManager.RandomOver();
        }
        else
        {
            OnMapCompleted();
        }
    }

    private void CreatePlayer(bool isNewGame)
    {
        CurrentTalent = _isRandom ? mapManager!.randomTalent : mapManager!.mapTalent;
        TalentData? talent = TalentManager.Instance?.GetTalentData(CurrentTalent);
        if (talent?.template is null)
        {
            Log.Error(Format("天赋 {0} 没有英雄预制体", CurrentTalent));
            return;
        }

        GameObject hero = World.Instantiate(talent.template, playerSpawnPos, 0, Transform);
        player = hero.GetComponent<PlayerController>();
        if (player is null)
        {
            Log.Error("玩家预制体上没有 PlayerController 组件！");
            return;
        }

        player.InitializeForMap(isNewGame, _isRandom);
        SpawnPet();
    }

    /// <summary>The pet that follows the hero in this run, or null.</summary>
    public PetController? pet;

    // The equipped pet appears at the hero's spawn point and follows him.
    private void SpawnPet()
    {
        PetManager? pets = PetManager.Instance;
        if (pets?.GetCurrentPetID() is not { Length: > 0 } id)
        {
            return;
        }

        PetData? data = pets.GetCurrentPet();
        if (data?.template is null)
        {
            Log.Warning("当前宠物没有可用的模板: " + id);
            return;
        }

        GameObject go = World.Instantiate(data.template, playerSpawnPos, 0, Transform);
        pet = go.GetComponent<PetController>();
        if (pet is not null && player is not null)
        {
            pet.playerTransform = player.Transform;
            pet.playerController = player;
        }
    }

    private void SetInBattle(bool inBattle)
    {
        if (EngineObject.Exists(player))
        {
            player.isInBattle = inBattle;
        }
    }

    // Over when every monster asked for is dead and the hero stands: a dead hero waiting for his
    // revive never lets the part end (nor the save at the next part's start record him dead).
    private bool BattleIsOver() => _activeMonsterCount <= 0 && (!EngineObject.Exists(player) || !player.isDead);

    private void RaiseProgress()
    {
        if (_isRandom)
        {
            mapManager!.OnRandomChanged();
        }
        else
        {
            mapManager!.OnProgressChanged();
        }
    }

    /// <summary>Each entry's count, one monster per second of game time; ends a second after the last.</summary>
    private IEnumerator SpawnPartMonsters(PartConfig part)
    {
        double next = Time.TimePrecise;
        foreach (MonsterSpawnInfo info in part.monsters)
        {
            for (int i = 0; i < info.count; i++)
            {
                if (Time.TimePrecise < next - 1e-6)
                {
                    double due = next;
                    yield return new WaitUntil(() => Time.TimePrecise >= due - 1e-6);
                }

                _activeMonsterCount++;
                SpawnMonster(info.monsterID, info.level, info.monsterRarity);
                next += 1.0;
            }
        }

        yield return WaitUntilTime(next);
    }

    /// <summary>The part's count of monsters with uniformly random ids 1 to 8, one per second.</summary>
    private IEnumerator SpawnRandomPartMonsters(PartConfig part)
    {
        double next = Time.TimePrecise;
        for (int i = 0; i < part.count; i++)
        {
            if (Time.TimePrecise < next - 1e-6)
            {
                double due = next;
                yield return new WaitUntil(() => Time.TimePrecise >= due - 1e-6);
            }

            _activeMonsterCount++;
            string id = World.Random.Range(1, 9).ToString(CultureInfo.InvariantCulture);
            SpawnMonster(id, part.level, part.monsterRarity);
            next += 1.0;
        }

        yield return WaitUntilTime(next);
    }

    // Spacing is kept on the game clock itself, so large frames at high speed spawn on schedule.
    private IEnumerator WaitUntilTime(double due)
    {
        if (Time.TimePrecise < due - 1e-6)
        {
            yield return new WaitUntil(() => Time.TimePrecise >= due - 1e-6);
        }
    }

    /// <summary>Asks the monster manager for one monster at the hero's position plus the spawn offset.</summary>
    public void SpawnMonster(string monsterID, int level, MonsterRarity rarity)
    {
        MonsterManager? manager = MonsterManager.Instance;
        if (manager is null)
        {
            Log.Error("没有 MonsterManager，怪物 " + monsterID + " 按已消灭计");
            _activeMonsterCount--;
            return;
        }

        Vector3 origin = EngineObject.Exists(player) ? player.Transform.Position : Transform.TransformPoint(playerSpawnPos);
        manager.GetMonster(monsterID, origin + spawnPos, 0, Transform, m => OnMonsterArrived(m, monsterID), level, rarity);
    }

    private void OnMonsterArrived(MonsterController? monster, string monsterID)
    {
        if (!EngineObject.Exists(monster))
        {
            // Nothing came: counting it dead now lets the part end.
            Log.Warning("怪物 " + monsterID + " 生成失败，按已消灭计");
            _activeMonsterCount--;
            return;
        }

        if (IsBeingDestroyed)
        {
            MonsterManager.Instance?.ReturnMonster(monster);
            return;
        }

        monster.OnDeath += OnMonsterDeath;
    }

    private void OnMonsterDeath(CharacterBase monster)
    {
        monster.OnDeath -= OnMonsterDeath;
        _activeMonsterCount--;
        if (monster is MonsterController m)
        {
            RunRecord.Instance?.CountKill(m);
        }

    }

    /// <summary>Places the shop or the rest stop ahead of the hero on his own line, or completes a card part.</summary>
    private IEnumerator OnEnterSpecialPart(PartType partType)
    {
        if (partType == PartType.Card)
        {
            RunRecord.Instance?.NoteCardPart(this);
            if (s_onCardPartOpened.Of(World) is { } open)
            {
                open(this);
            }
            else
            {
                Log.Warning("没有卡牌界面，卡牌环节直接完成");
                _manualPartComplete = true;
            }

            yield break;
        }

        string key = partType == PartType.Shop ? GameContent.ShopKey : GameContent.RestStopKey;
        AssetRequest<GameObject> request = World.Assets.LoadAsync<GameObject>(key);
        yield return request;
        if (!request.Succeeded)
        {
            Log.Error("加载 Home 失败");
            _manualPartComplete = true;
            yield break;
        }

        Vector3 hero = EngineObject.Exists(player) ? player.Transform.Position : Transform.TransformPoint(playerSpawnPos);
        GameObject stop = World.Instantiate(request.Result!, new Vector3(hero.X + SpecialPartDistance, hero.Y, hero.Z), 0, Transform);
        World.Assets.Release(key);
        foreach (MapEventTrigger trigger in stop.GetComponents<MapEventTrigger>())
        {
            trigger.mapController = this;
        }
    }

    /// <summary>The clear reward of a normal run, the victory, and the run's end.</summary>
    private void OnMapCompleted()
    {
        MapManager catalogue = mapManager!;
        bool unlock = catalogue.UnlockNextDifficulty();
        int talentStones = 0;
        int currency = 0;
        switch (catalogue.currentDifficulty)
        {
            case 1:
                if (TalentManager.Instance?.AddTalentStones(catalogue.mapTalent, catalogue.currentMapId, config!.talentStones) == true)
                {
                    talentStones = config.talentStones;
                }
                else
                {
                    currency = RepeatClearCurrency;
                }

                break;
            case 2:
                currency = NormalClearCurrency;
                break;
            case 3:
                currency = HardClearCurrency;
                break;
        }

        GameManager.Instance?.AddGameCurrency(currency);
        RunRecord.Instance?.NoteEnding(RunEndKind.Victory, talentStones, currency, unlock);
        RunOutcomes.Ended(World, new RunResult(RunEndKind.Victory, talentStones, currency, unlock));
        catalogue.GameOver();
    }

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
