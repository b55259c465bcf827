using System.Collections;
using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Run;

/// <summary>
/// The map catalogue and the keeper of run progress: the highest unlocked difficulty of every map,
/// the position of the normal run and of the random run, and the map object of the run being played.
/// Runs start and continue here (the map object is loaded by key and handed to its map controller);
/// a map that cannot be created brings the player back home with a notice and the progress as it was.
/// </summary>
public sealed class MapManager : Component, ISaveSlice
{
    public const int MaxDifficulty = 3;

    /// <summary>What the player is told of a map that could not be created.</summary>
    public const string MapLoadFailedNotice = "地图加载失败，请稍后再试";

    public static MapManager? Instance => World.Current?.Services.Get<MapManager>();

    /// <summary>The catalogue, in map-chooser order; map i has id i + 1.</summary>
    public IReadOnlyList<MapConfig> allMaps = Array.Empty<MapConfig>();

    public MapConfig? RandomMap;

    /// <summary>Entry mapID − 1 is the highest unlocked difficulty of that map; shared with the save record.</summary>
    public List<int> unlockedDifficulties = new();

    /// <summary>0 = no normal run.</summary>
    public int currentMapId;
    public int currentDifficulty;
    public int currentLevelIndex;
    public int currentPartIndex;
    public TalentType mapTalent;
    public TalentRank mapRank;
    public bool isRandomStarted;
    public int randomLevelIndex;
    public int randomPartIndex;
    public TalentType randomTalent;

    public event Action<int, int>? OnMapProgressChanged;
    public event Action<int, int>? OnRandomProgressChanged;

    /// <summary>A run ended (either mode).</summary>
    public event Action? OnGameOver;

    /// <summary>A map could not be created; the player is home again.</summary>
    public event Action? OnMapCreateFailed;

    private GameObject? _mapObject;
    private Routine? _creating;
    private AssetRequest<GameObject>? _loading;

    /// <summary>The map object of the run being played, or null at home.</summary>
    public GameObject? CurrentMapObject => EngineObject.Exists(_mapObject) && !_mapObject.IsBeingDestroyed ? _mapObject : null;

    /// <summary>A map is being loaded for a run.</summary>
    public bool IsCreating => _creating is { IsDone: false };

    private RunHeroSlice? _heroSlice;

    protected override void Awake()
    {
        World.Services.Set(this);
        SaveSlices slices = SaveSlices.Of(World);
        slices.Register(this);
        slices.Register(_heroSlice = new RunHeroSlice());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.Services.Remove(this);
        }

        SaveSlices slices = SaveSlices.Of(World);
        slices.Unregister(this);
        if (_heroSlice is not null)
        {
            slices.Unregister(_heroSlice);
        }
    }

    // The progress is this catalogue's slice of the save; the hero of the run in progress is the run's.
    SaveSliceOrder ISaveSlice.Order => SaveSliceOrder.Maps;

    string ISaveSlice.Name => nameof(MapManager);

    void ISaveSlice.Gather(SaveData record) => record.mapProgress = GetSaveData();

    void ISaveSlice.HandOut(SaveData record) => LoadSaveData(record.mapProgress);

    void ISaveSlice.NewGame() => ResetMaps();

    public bool HaveRecord() => currentMapId != 0;

    public bool HaveRandomRecord() => isRandomStarted;

    /// <summary>The highest unlocked difficulty of a map; a map the list does not reach yet counts as 1.</summary>
    public int GetUnlockedDifficulty(int mapId)
    {
        int i = mapId - 1;
        return i >= 0 && i < unlockedDifficulties.Count ? unlockedDifficulties[i] : 1;
    }

    public bool IsDifficultyUnlocked(int mapId, int difficulty) => difficulty >= 1 && difficulty <= GetUnlockedDifficulty(mapId);

    public MapConfig? GetMap(int mapId) => allMaps.FirstOrDefault(m => m.mapID == mapId);

    /// <summary>Starts a new normal run with the chosen talent line; with a seed, that seed's run.</summary>
    public void CreateGame(int mapId, int difficulty, int? seed = null)
    {
        RunPosition before = RunPosition.Of(this);
        currentMapId = mapId;
        currentDifficulty = difficulty;
        currentLevelIndex = 0;
        currentPartIndex = 0;
        mapTalent = TalentManager.Instance?.CurTalentType ?? mapTalent;
        mapRank = TalentManager.Instance?.GetPlayerTalent(mapTalent)?.currentRank ?? TalentRank.D;
        RunRecord.Instance?.BeginRun(random: false, isNew: true, seed);
        BeginCreation(isNewGame: true, isRandom: false, before);
    }

    /// <summary>Resumes the saved normal run at the start of the part that was running.</summary>
    public void ContinueGame()
    {
        if (!HaveRecord())
        {
            Log.Warning("没有进行中的地图记录");
            return;
        }

        RunRecord.Instance?.BeginRun(random: false, isNew: false, null);
        BeginCreation(isNewGame: false, isRandom: false, RunPosition.Of(this));
    }

    public void CreateRandom(int? seed = null)
    {
        RunPosition before = RunPosition.Of(this);
        isRandomStarted = true;
        randomLevelIndex = 0;
        randomPartIndex = 0;
        randomTalent = TalentManager.Instance?.CurTalentType ?? randomTalent;
        RunRecord.Instance?.BeginRun(random: true, isNew: true, seed);
        BeginCreation(isNewGame: true, isRandom: true, before);
    }

    public void ContinueRandom()
    {
        if (!HaveRandomRecord())
        {
            Log.Warning("没有进行中的随机模式记录");
            return;
        }

        RunRecord.Instance?.BeginRun(random: true, isNew: false, null);
        BeginCreation(isNewGame: false, isRandom: true, RunPosition.Of(this));
    }

    /// <summary>Raises the difficulty unlock of the current map when its highest unlocked difficulty was cleared.</summary>
    public bool UnlockNextDifficulty()
    {
        int index = currentMapId - 1;
        if (index < 0)
        {
            return false;
        }

        int u = GetUnlockedDifficulty(currentMapId);
        int d = currentDifficulty;
        if (u != d || d >= MaxDifficulty)
        {
            return false;
        }

        while (unlockedDifficulties.Count <= index)
        {
            unlockedDifficulties.Add(1);
        }

        unlockedDifficulties[index] = u + 1;
        SaveManager.Instance?.SaveToLocal();
        return true;
    }

    /// <summary>Ends the normal run: its position is cleared and saved. Unlocks, talent and rank stay.</summary>
    public void GameOver()
    {
        currentMapId = 0;
        currentDifficulty = 0;
        currentLevelIndex = 0;
        currentPartIndex = 0;
        SaveManager.Instance?.SaveToLocal();
        OnGameOver?.Invoke();
    }

    public void RandomOver()
    {
        isRandomStarted = false;
        randomLevelIndex = 0;
        randomPartIndex = 0;
        SaveManager.Instance?.SaveToLocal();
        OnGameOver?.Invoke();
    }

    /// <summary>
    /// Gives the run up: the run of the hero's mode ends as a give-up (the revive offer's 放弃 and the
    /// pause menu's call this) and the result screen shows its summary. At the end of the frame when
    /// asked inside one. False when no hero of a run stands.
    /// </summary>
    public bool GiveUp()
    {
        PlayerController? hero = PlayerController.Instance;
        if (hero is null || hero.IsBeingDestroyed || CurrentMapObject is null)
        {
            return false;
        }

        bool random = hero.IsRandom;
        if (random ? !HaveRandomRecord() : !HaveRecord())
        {
            return false;
        }

        RunRecord.Perform(RunChoiceKind.GiveUp, () =>
        {
            if (random ? !HaveRandomRecord() : !HaveRecord())
            {
                return;
            }

            RunRecord.Instance?.NoteEnding(RunEndKind.GaveUp);
            if (random)
            {
                RandomOver();
            }
            else
            {
                GameOver();
            }

            RunOutcomes.Ended(World, new RunResult(RunEndKind.GaveUp));
        });
        return true;
    }

    /// <summary>
    /// Leaves the run for the home scene: the map object goes with everything under it, a map still
    /// loading is cancelled, and the home scene shows again. Safe with no map at all.
    /// </summary>
    public void ReturnHome()
    {
        TearDownMap();
        ShowHome();
    }

    public void OnProgressChanged() => OnMapProgressChanged?.Invoke(currentLevelIndex, currentPartIndex);

    public void OnRandomChanged() => OnRandomProgressChanged?.Invoke(randomLevelIndex, randomPartIndex);

    /// <summary>A new save: difficulty 1 of every map unlocked.</summary>
    public void ResetMaps()
    {
        unlockedDifficulties = new List<int>(allMaps.Count);
        foreach (MapConfig _ in allMaps)
        {
            unlockedDifficulties.Add(1);
        }
    }

    public SerializedMapProgress GetSaveData() => new()
    {
        unlockedDifficulties = unlockedDifficulties,
        mapId = currentMapId,
        currentDifficulty = currentDifficulty,
        currentLevelIndex = currentLevelIndex,
        currentPartIndex = currentPartIndex,
        mapTalent = mapTalent,
        mapRank = mapRank,
        isRandomStarted = isRandomStarted,
        randomLevelIndex = randomLevelIndex,
        randomPartIndex = randomPartIndex,
        randomTalent = randomTalent,
    };

    /// <summary>
    /// Takes the saved progress (the unlock list is shared with the record). A list shorter than the
    /// catalogue (maps added since) gets 1 for each new map; values outside 1..3 and negative positions
    /// are brought into range with a warning, and so are positions past the end of their map.
    /// </summary>
    public void LoadSaveData(SerializedMapProgress? progress)
    {
        progress ??= new SerializedMapProgress();
        progress.unlockedDifficulties ??= new List<int>();
        unlockedDifficulties = progress.unlockedDifficulties;
        currentMapId = progress.mapId;
        currentDifficulty = progress.currentDifficulty;
        currentLevelIndex = progress.currentLevelIndex;
        currentPartIndex = progress.currentPartIndex;
        mapTalent = progress.mapTalent;
        mapRank = progress.mapRank;
        isRandomStarted = progress.isRandomStarted;
        randomLevelIndex = progress.randomLevelIndex;
        randomPartIndex = progress.randomPartIndex;
        randomTalent = progress.randomTalent;

        for (int i = 0; i < unlockedDifficulties.Count; i++)
        {
            int v = unlockedDifficulties[i];
            if (v < 1 || v > MaxDifficulty)
            {
                unlockedDifficulties[i] = Math.Clamp(v, 1, MaxDifficulty);
                Log.Warning(Format("Saved unlock of map {0} was {1}; it reads as {2}.", i + 1, v, unlockedDifficulties[i]));
            }
        }

        while (unlockedDifficulties.Count < allMaps.Count)
        {
            unlockedDifficulties.Add(1);
        }

        currentLevelIndex = NotNegative(currentLevelIndex, "currentLevelIndex");
        currentPartIndex = NotNegative(currentPartIndex, "currentPartIndex");
        randomLevelIndex = NotNegative(randomLevelIndex, "randomLevelIndex");
        randomPartIndex = NotNegative(randomPartIndex, "randomPartIndex");
        if (currentMapId < 0)
        {
            Log.Warning(Format("Saved mapId {0} is negative; no normal run is in progress.", currentMapId));
            currentMapId = 0;
        }

        if (currentMapId > 0 && !PositionFits(GetMap(currentMapId)?.GetDifficulty(currentDifficulty), "currentLevelIndex", ref currentLevelIndex, ref currentPartIndex))
        {
            currentMapId = 0;
            currentDifficulty = 0;
        }

        if (isRandomStarted && !PositionFits(RandomMap is { difficulties.Count: > 0 } random ? random.difficulties[0] : null, "randomLevelIndex", ref randomLevelIndex, ref randomPartIndex))
        {
            isRandomStarted = false;
        }
    }

    /// <summary>
    /// Whether a saved run position lies on its map. The level count itself is plausible (the last part
    /// was done and the clear's reward is due); a level past it is damage: continued, the run would end
    /// at once and pay a clear it never made, so there is no run in progress (false). A part past the end
    /// of its level resumes at the start of that level rather than skip to the next. Without the map's
    /// levels (a map not in the catalogue) the position stands: creating the map fails on its own.
    /// </summary>
    private static bool PositionFits(DifficultyConfig? difficulty, string field, ref int level, ref int part)
    {
        if (difficulty is not { levels: { } levels })
        {
            return true;
        }

        if (level > levels.Count)
        {
            SaveManager.ReportRepair(Format("Saved {0} {1} is past the end (the map has {2} levels); no run is in progress and nothing is paid.", field, level, levels.Count));
            level = 0;
            part = 0;
            return false;
        }

        if (level < levels.Count && part > levels[level].parts.Count)
        {
            SaveManager.ReportRepair(Format("Saved part {0} is past the end of level {1} ({2} parts); the run resumes at the start of that level.", part, level, levels[level].parts.Count));
            part = 0;
        }

        return true;
    }

    private void BeginCreation(bool isNewGame, bool isRandom, RunPosition before)
    {
        // One run at a time: a map still loading or still standing gives way to the new one.
        TearDownMap();
        HideHome();
        _creating = StartCoroutine(Create(isNewGame, isRandom, before));
    }

    private IEnumerator Create(bool isNewGame, bool isRandom, RunPosition before)
    {
        MapConfig? config;
        string key;
        if (isRandom)
        {
            config = RandomMap;
            key = GameContent.MapKey(1);
        }
        else
        {
            config = GetMap(currentMapId);
            if (config is null)
            {
                Log.Error(Format("未找到 mapId {0} 的地图配置", currentMapId));
                Fail(before);
                yield break;
            }

            key = GameContent.MapKey(currentMapId);
        }

        AssetRequest<GameObject> request = World.Assets.LoadAsync<GameObject>(key);
        _loading = request;
        yield return request;
        _loading = null;
        if (!request.Succeeded)
        {
            Log.Error(isRandom ? "加载地图预制体失败" : Format("加载地图预制体失败: {0}", currentMapId));
            Fail(before);
            yield break;
        }

        GameObject template = request.Result!;
        GameObject map = World.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
        World.Assets.Release(key);
        MapController? controller = map.GetComponent<MapController>();
        if (controller is null)
        {
            Log.Error("实例化的地图预制体上未找到 MapController 组件");
            GameObject.Destroy(map);
            Fail(before);
            yield break;
        }

        _mapObject = map;
        if (!controller.StartMap(config, isNewGame, isRandom))
        {
            GameObject.Destroy(map);
            _mapObject = null;
            Fail(before);
        }
    }

    private void Fail(RunPosition before)
    {
        before.Restore(this);
        ShowHome();
        OnMapCreateFailed?.Invoke();
        Notice.Raise(MapLoadFailedNotice);
    }

    private void TearDownMap()
    {
        if (_creating is { IsDone: false })
        {
            StopCoroutine(_creating);
            if (_loading is { } pending)
            {
                // The load still answers later; what it brings is let go at once.
                string key = pending.Key;
                pending.OnCompleted(r =>
                {
                    if (r.Result is not null)
                    {
                        World.Assets.Release(key);
                    }
                });
            }
        }

        _creating = null;
        _loading = null;
        GameObject? map = CurrentMapObject ?? MapController.Instance?.GameObject;
        if (map is not null && !map.IsBeingDestroyed)
        {
            GameObject.Destroy(map);
        }

        _mapObject = null;

        // Monsters destroyed with the map leave the battle list now, not when something trips over them.
        MonsterManager.Instance?.RemoveDestroyed();
        BackgroundTint.Instance?.Clear();
        BackgroundTheme.Instance?.Clear();
    }

    private static void HideHome() => MapHome.Instance?.GameObject.SetActive(false);

    private static void ShowHome() => MapHome.Instance?.Show();

    private static int NotNegative(int value, string field)
    {
        if (value >= 0)
        {
            return value;
        }

        Log.Warning(Format("Saved {0} {1} is negative; it reads as 0.", field, value));
        return 0;
    }

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>The progress fields a creation may change, to put back when it fails.</summary>
    private readonly record struct RunPosition(
        int MapId, int Difficulty, int Level, int Part, TalentType Talent, TalentRank Rank,
        bool RandomStarted, int RandomLevel, int RandomPart, TalentType RandomTalent)
    {
        public static RunPosition Of(MapManager m) => new(
            m.currentMapId, m.currentDifficulty, m.currentLevelIndex, m.currentPartIndex, m.mapTalent, m.mapRank,
            m.isRandomStarted, m.randomLevelIndex, m.randomPartIndex, m.randomTalent);

        public void Restore(MapManager m)
        {
            m.currentMapId = MapId;
            m.currentDifficulty = Difficulty;
            m.currentLevelIndex = Level;
            m.currentPartIndex = Part;
            m.mapTalent = Talent;
            m.mapRank = Rank;
            m.isRandomStarted = RandomStarted;
            m.randomLevelIndex = RandomLevel;
            m.randomPartIndex = RandomPart;
            m.randomTalent = RandomTalent;
        }
    }
}
