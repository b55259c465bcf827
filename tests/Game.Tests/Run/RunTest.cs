using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;
using Stonewalk.Game.Sandbox;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Game.Tests.Run;

/// <summary>The booted game with the run's screens standing in, and small builders of map content.</summary>
public abstract class RunTest : BootTest
{
    /// <param name="screens">The real screens of the window (<see cref="UiBoot"/>) instead of bare components.</param>
    /// <param name="headless">No screens at all, as the headless runner plays.</param>
    private readonly bool _screens;

    protected RunTest(bool screens = false, bool headless = false)
    {
        _screens = screens;
        if (screens)
        {
            // A player past the first-start guide, whose dialogue would stand over the run's screens.
            var record = new SaveData { finishGuide = true, bgmVolume = 1, sfxVolume = 1, fpsSwitch = true };
            record.talents.Add(new SerializedPlayerTalent { type = TalentType.Physical, isUnlocked = true });
            record.talents.Add(new SerializedPlayerTalent { type = TalentType.Magic, isUnlocked = true });
            File.WriteAllText(SavePath, SaveCodec.Encode(record));
        }

        if (headless)
        {
            Boot();
            return;
        }

        Boot(ui: screens ? UiBoot.Build : (world, _) => SandboxBoot.Build(world, "Screens", go =>
        {
            UIManager ui = go.AddComponent<UIManager>();
            ui.GameUI = go.AddComponent<GameUI>();

            // The result screen hides its own object: it gets one.
            var over = new GameObject("OverUI", world);
            over.Transform.SetParent(go.Transform, false);
            ui.GameUI.OverUI = over.AddComponent<OverUI>();
        }));
    }

    protected static PartConfig Battle(params (string Id, int Count)[] entries) => new()
    {
        partType = PartType.Battle,
        monsters = entries.Select(e => new MonsterSpawnInfo { monsterID = e.Id, count = e.Count, level = 1 }).ToList(),
    };

    protected static PartConfig Part(PartType type) => new() { partType = type };

    protected static LevelConfig Level(params PartConfig[] parts) => new() { parts = parts.ToList() };

    /// <summary>Puts a map of these levels at every difficulty in place of catalogue map <paramref name="mapId"/>.</summary>
    protected MapConfig UseMap(int mapId, params LevelConfig[] levels)
    {
        MapConfig shipped = Maps.GetMap(mapId)!;
        var map = new MapConfig
        {
            mapID = mapId,
            mapName = "测试地图",
            talentStones = shipped.talentStones,
            BgmClip = shipped.BgmClip,
            difficulties = Enumerable.Range(1, 3).Select(d => new DifficultyConfig { difficulty = d, levels = levels.ToList() }).ToList(),
        };
        return PutMap(Maps, map);
    }

    /// <summary>Puts the map in the catalogue's place of its id (the catalogue is a list of its own; content stays as loaded).</summary>
    protected static MapConfig PutMap(MapManager maps, MapConfig map)
    {
        maps.allMaps = maps.allMaps.Select(m => m.mapID == map.mapID ? map : m).ToList();
        return map;
    }

    /// <summary>Starts a new run and waits until its hero stands in the first part.</summary>
    protected PlayerController StartRun(int mapId = 1, int difficulty = 1, bool heroStands = true)
    {
        if (Maps.GetUnlockedDifficulty(mapId) < difficulty)
        {
            Maps.unlockedDifficulties[mapId - 1] = difficulty;
        }

        // As the map chooser does: the HUD first (it sets the run's speed), then the run.
        if (_screens)
        {
            UIManager.Instance?.ToGame();
        }

        Maps.CreateGame(mapId, difficulty);
        TickUntil(() => Hero is not null && Run is { CurrentPart: not null }, 10, what: "the run's first part");
        Hero!.CanMove = !heroStands;
        return Hero;
    }

    /// <summary>The result screen was shown with these values.</summary>
    protected bool ResultShown(bool win, int talent, bool unlock, int currency) =>
        Logged.Has(LogLevel.Info, $"OverUI.Show win={win} talent={talent} unlock={unlock} currency={currency}");
}
