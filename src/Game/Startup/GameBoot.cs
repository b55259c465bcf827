using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Codex;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Options;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Pets;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Run;
using Stonewalk.Game.Sandbox;
using Stonewalk.Game.View;

namespace Stonewalk.Game.Startup;

/// <summary>
/// The game's composition root, the same for every host (window, headless, tests): content, then the
/// managers, the camera, the background, the home scene, the host's screens, and last the start-up:
/// the guest start at once (the save of the data directory or a new game), or the start-up sequence
/// (<see cref="GameStartup"/>) behind the host's loading screen (<see cref="GameBootOptions.BuildLoading"/>)
/// or headless, which enters the home scene and builds the screens once the save is chosen. The rules
/// name no screen: a host's screens come in through the options.
/// </summary>
public static class GameBoot
{

    public static GameSession Create(World world, GameBootOptions options)
    {
        world.MakeCurrent();
        world.Reseed(options.Seed);
        string dataDir = Path.GetFullPath(options.DataDir ?? DataPaths.PersistentDataPath);
        Directory.CreateDirectory(dataDir);

        GameContent content = options.Content ?? GameContent.Load(options.RootDir);
        foreach (ContentProblem p in content.Problems.All)
        {
            Log.Error("Content: " + p);
        }

        content.Register(world);
        SetUpPhysics(world);
        PlatformSettings settings = PlatformSettings.Load(dataDir, Path.Combine(options.RootDir, "content", PlatformSettings.DefaultsFileName));

        var prefs = new KeyValueStore(Path.Combine(dataDir, StartupKeys.PrefsFileName));
        var eventLog = new EventLog(dataDir);
        SaveManager saves = null!;
        PetManager pets = null!;
        CloudSaveManager cloud = null!;
        LocalStoreSdk store = null!;
        AudioManager audio = null!;
        TalentManager talents = null!;
        MapManager maps = null!;
        GameManager game = null!;
        AdManager ads = null!;
        LocalAdService localAds = null!;
        RunRecord record = null!;
        OptionsManager gameOptions = null!;
        CodexKeeper codex = null!;
        SandboxBoot.Build(world, "Managers", go =>
        {
            go.AddComponent<MaterialManager>();
            go.AddComponent<MonsterManager>();
            go.AddComponent<ProjectilePool>();
            go.AddComponent<DamageNumberPool>().template = content.DamageNumberTemplate;
            go.AddComponent<CardManager>();
            saves = go.AddComponent<SaveManager>();
            saves.dataDirectory = dataDir;
            audio = go.AddComponent<AudioManager>();
            audio.HomeBgm = SoundBank.Music(SoundBank.HomeMusic);
            audio.SfxClips = SoundBank.EffectClips();
            talents = go.AddComponent<TalentManager>();
            talents.talentConfig = content.Talents;
            maps = go.AddComponent<MapManager>();
            maps.allMaps = content.Maps.maps;
            maps.RandomMap = content.Maps.randomMap;
            game = go.AddComponent<GameManager>();
            gameOptions = go.AddComponent<OptionsManager>();
            gameOptions.dataDirectory = dataDir;
            gameOptions.device = options.Device ?? new HeadlessDevice();
            codex = go.AddComponent<CodexKeeper>();
            codex.dataDirectory = dataDir;
            codex.Load();
            localAds = go.AddComponent<LocalAdService>();
            ads = go.AddComponent<AdManager>();
            ads.Configure(settings);
            ads.videoService = localAds;
            ads.eventLog = eventLog;
            pets = go.AddComponent<PetManager>();
            store = go.AddComponent<LocalStoreSdk>();
            store.Configure(settings, dataDir, options.CloudDir);
            store.useWorkerThreads = options.WorkerThreads;
            store.eventLog = eventLog;
            ads.store = store;
            cloud = go.AddComponent<CloudSaveManager>();
            cloud.store = store;
            cloud.prefs = prefs;
            cloud.tempDirectory = options.DataDir is null ? DataPaths.TemporaryCachePath : Path.Combine(dataDir, "cache");
            cloud.rejectedDirectory = dataDir;
            saves.cloudSave = cloud;
            record = go.AddComponent<RunRecord>();
            record.dataDirectory = dataDir;
            record.seeds = options.RunSeeds ?? new RunSeeds(options.Seed);
        });

        Camera camera = null!;
        SandboxBoot.Build(world, "Main Camera", go =>
        {
            go.Tag = "MainCamera";
            camera = go.AddComponent<Camera>();
            camera.OrthographicSize = 8.889f;

            // A window wider than the portrait layout shows the world in a centred 9:16 column, under
            // the screens' own column, as the sandbox does.
            camera.MaxAspect = 9f / 16f;
            go.AddComponent<CameraFixedWidth>().cam = camera;
            go.Transform.Position = MapHome.HomeCameraPosition;
        });

        // The options apply to the camera and the window: read once both exist.
        gameOptions.Load();

        // The ground fill keeps its height should the camera ever look from elsewhere.
        Background.Build(world, camera);
        foreach (Transform child in camera.Transform.Children)
        {
            if (child.GameObject.Name == "Earth")
            {
                child.GameObject.AddComponent<WorldHeightAnchor>().worldY = child.Position.Y;
            }
        }

        SandboxBoot.Build(world, "Background Tint", go =>
        {
            BackgroundTint tint = go.AddComponent<BackgroundTint>();
            tint.roots.Add(camera.GameObject);
            tint.roots.AddRange(world.FindObjectsOfType<FlexibleParallax>().Select(p => p.GameObject));
            BackgroundTheme theme = go.AddComponent<BackgroundTheme>();
            theme.roots.AddRange(tint.roots);
        });

        // A sequenced start-up enters the home scene (and builds the screens) once the save is chosen.
        StartupMode mode = options.Startup == StartupMode.Guest && options.Login is not null ? StartupMode.Headless : options.Startup;
        MapHome home = null!;
        GameObject homeObject = SandboxBoot.Build(world, "Home", go => home = go.AddComponent<MapHome>());
        GameStartup? startup = null;
        if (mode == StartupMode.Guest)
        {
            options.BuildUi?.Invoke(world, content);
        }
        else
        {
            homeObject.SetActive(false);
            SandboxBoot.Build(world, "Startup", go =>
            {
                startup = go.AddComponent<GameStartup>();
                startup.content = content;
                startup.saves = saves;
                startup.cloud = cloud;
                startup.ads = ads;
                startup.prefs = prefs;
                startup.home = home;
                startup.buildUi = options.BuildUi;
            });
        }

        var session = new GameSession
        {
            World = world,
            Content = content,
            DataDir = dataDir,
            Settings = settings,
            Saves = saves,
            Audio = audio,
            Talents = talents,
            Maps = maps,
            Game = game,
            Options = gameOptions,
            Codex = codex,
            Ads = ads,
            LocalAds = localAds,
            Camera = camera,
            Home = home,
            Pets = pets,
            Cloud = cloud,
            Store = store,
            Record = record,
            Prefs = prefs,
            Startup = startup,
        };
        if (mode == StartupMode.Guest)
        {
            session.LoadedSave = StartAsGuest(session);
        }
        else
        {
            startup!.OnHomeEntered += () => session.LoadedSave = startup.Applied is StartupSave.Local or StartupSave.Cloud;
            if (mode == StartupMode.Headless)
            {
                startup.StartHeadless(options.Login);
            }
            else
            {
                options.BuildLoading?.Invoke(session);
            }
        }

        return session;
    }

    /// <summary>
    /// The start-up of a player who plays as a guest: the ad service, the databases, then the local
    /// save, or a new game when there is none that reads. True when a save was loaded.
    /// </summary>
    public static bool StartAsGuest(GameSession session)
    {
        session.Ads.InitSdk();
        StartupDatabases.SetFrom(session.Content);
        Log.Info("加载完成所有数据库");
        CardManager.Instance?.BuildSkillCache();
        if (session.Saves.LoadFromLocal())
        {
            Log.Info("加载存档完成");
            return true;
        }

        Log.Info("无存档可用，创建新游戏");
        session.Saves.ResetManagersForNewGame();
        session.Saves.SaveToLocal();
        return false;
    }

    private static void SetUpPhysics(World world)
    {
        Physics2D physics = world.Physics;
        physics.SetLayerCollision(TemplateFactory.MonsterLayer, TemplateFactory.MonsterLayer, false);
        physics.SetLayerCollision(TemplateFactory.ProjectileLayer, TemplateFactory.ProjectileLayer, false);
        physics.SetLayerCollision(TemplateFactory.ProjectileLayer, TemplateFactory.MonsterLayer, false);

        // The shop and rest-stop triggers hear the hero and nobody else.
        for (int layer = 0; layer < 32; layer++)
        {
            physics.SetLayerCollision(MapTemplates.EventLayer, layer, layer == TemplateFactory.PlayerLayer);
        }
    }
}
