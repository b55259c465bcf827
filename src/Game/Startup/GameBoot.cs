using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Content;
using Stonewalk.Game.Sandbox;

namespace Stonewalk.Game;

/// <summary>
/// The game's composition root, the same for every host (window, headless, tests): content, then the
/// managers, the camera, the background, the home scene, the host's screens, and last the guest
/// start-up, which loads the save of the data directory or makes a new game.
/// </summary>
public static class GameBoot
{

    public static GameSession Create(World world, GameBootOptions options)
    {
        world.MakeCurrent();
        world.Random.Reseed(options.Seed);
        string dataDir = Path.GetFullPath(options.DataDir ?? DataPaths.PersistentDataPath);
        Directory.CreateDirectory(dataDir);

        GameContent content = GameContent.Load(options.RootDir);
        foreach (ContentProblem p in content.Problems.All)
        {
            Log.Error("Content: " + p);
        }

        content.Register(world);
        SetUpPhysics(world);
        PlatformSettings settings = PlatformSettings.Load(dataDir, Path.Combine(options.RootDir, "content", PlatformSettings.DefaultsFileName));

        SaveManager saves = null!;
        AudioManager audio = null!;
        TalentManager talents = null!;
        MapManager maps = null!;
        GameManager game = null!;
        AdManager ads = null!;
        LocalAdService localAds = null!;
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
            localAds = go.AddComponent<LocalAdService>();
            ads = go.AddComponent<AdManager>();
            ads.Configure(settings);
            ads.videoService = localAds;
            ads.eventLog = new EventLog(dataDir);
        });

        Camera camera = null!;
        SandboxBoot.Build(world, "Main Camera", go =>
        {
            go.Tag = "MainCamera";
            camera = go.AddComponent<Camera>();
            camera.OrthographicSize = 8.889f;
            go.AddComponent<CameraFixedWidth>().cam = camera;
            go.Transform.Position = MapHome.HomeCameraPosition;
        });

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
        });

        MapHome home = null!;
        SandboxBoot.Build(world, "Home", go => home = go.AddComponent<MapHome>());

        options.BuildUi?.Invoke(world, content);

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
            Ads = ads,
            LocalAds = localAds,
            Camera = camera,
            Home = home,
        };
        session.LoadedSave = StartAsGuest(session);
        return session;
    }

    /// <summary>
    /// The start-up of a player who plays as a guest: the ad service, the databases, then the local
    /// save, or a new game when there is none that reads. True when a save was loaded.
    /// </summary>
    public static bool StartAsGuest(GameSession session)
    {
        session.Ads.InitSdk();
        session.Content.MakeCurrent();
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
