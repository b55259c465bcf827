using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Content;

namespace Stonewalk.Game.Sandbox;

public sealed class SandboxOptions
{
    public int Seed;

    /// <summary>Folder that holds content/ and assets/.</summary>
    public string RootDir = "";

    public TalentType? Talent;

    /// <summary>Stop spawning after this many monsters (null: endless).</summary>
    public int? MaxSpawns;

    /// <summary>Restart by itself two seconds after the hero falls (long headless battles).</summary>
    public bool AutoRestart;

    /// <summary>Build the on-screen HUD (the headless runner skips it).</summary>
    public bool WithHud = true;

    /// <summary>Skills every hero starts with: "demo" or a comma list of skill ids (none when empty).</summary>
    public string? Skills;
}

/// <summary>Composition root of the combat sandbox: content, managers, camera, background, HUD, hero.</summary>
public static class SandboxBoot
{
    public static SandboxController Create(World world, SandboxOptions options)
    {
        world.MakeCurrent();
        world.Random.Reseed(options.Seed);
        GameContent content = GameContent.Load(options.RootDir);
        foreach (ContentProblem p in content.Problems.All)
        {
            Log.Error("Content: " + p);
        }

        content.Register(world);
        SkillDatabase.Instance = content.Skills;
        CardConfig.Instance = content.Cards;
        world.Physics.SetLayerCollision(TemplateFactory.MonsterLayer, TemplateFactory.MonsterLayer, false);
        world.Physics.SetLayerCollision(TemplateFactory.ProjectileLayer, TemplateFactory.ProjectileLayer, false);
        world.Physics.SetLayerCollision(TemplateFactory.ProjectileLayer, TemplateFactory.MonsterLayer, false);

        Build(world, "Managers", go =>
        {
            go.AddComponent<MaterialManager>();
            go.AddComponent<Audio.UiClickSound>();
            go.AddComponent<MonsterManager>();
            go.AddComponent<ProjectilePool>();
            go.AddComponent<DamageNumberPool>().template = content.DamageNumberTemplate;
            go.AddComponent<CardManager>().BuildSkillCache();
            TalentManager tm = go.AddComponent<TalentManager>();
            tm.talentConfig = content.Talents;
            tm.curTalentType = options.Talent ?? TalentType.Magic;
        });

        Camera cam = null!;
        Build(world, "Main Camera", go =>
        {
            go.Tag = "MainCamera";
            cam = go.AddComponent<Camera>();
            cam.OrthographicSize = 8.889f;
            go.AddComponent<CameraFixedWidth>().cam = cam;
            go.Transform.Position = new Vector3(1.7f, 2.7f, -10f);
        });

        Background.Build(world, cam);
        SandboxHud? hud = options.WithHud ? SandboxHud.Build(world) : null;

        SandboxController controller = null!;
        Build(world, "Sandbox", go =>
        {
            controller = go.AddComponent<SandboxController>();
            controller.content = content;
            controller.options = options;
            controller.hud = hud;
            controller.talent = options.Talent ?? TalentType.Magic;
            controller.maxSpawns = options.MaxSpawns;
            controller.autoRestart = options.AutoRestart;
        });
        return controller;
    }

    /// <summary>The stress scene: a fixed crowd of monsters and flying projectiles, kept topped up.</summary>
    public static SandboxController CreateStress(World world, SandboxOptions options, int monsters, int projectiles)
    {
        options.Talent ??= TalentType.Magic;
        SandboxController c = Create(world, options);
        c.spawning = false;
        StressKeeper keeper = c.GameObject.AddComponent<StressKeeper>();
        keeper.monsters = monsters;
        keeper.projectiles = projectiles;
        keeper.sandbox = c;
        return c;
    }

    /// <summary>Creates an object inactive, lets setup fill its fields, then wakes it.</summary>
    public static GameObject Build(World world, string name, Action<GameObject> setup, Transform? parent = null)
    {
        var go = new GameObject(name, world);
        go.SetActive(false);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }

        setup(go);
        go.SetActive(true);
        return go;
    }
}

/// <summary>Sky fixed to the camera, then mountains, hills and ground scrolling at different depths.</summary>
public static class Background
{
    public static void Build(World world, Camera cam)
    {
        var sky = new GameObject("Sky", world);
        sky.Transform.SetParent(cam.Transform, false);
        sky.Transform.LocalPosition = new Vector3(0, 0, 10);
        SpriteRenderer skySr = sky.AddComponent<SpriteRenderer>();
        skySr.Sprite = "bg/sky";
        skySr.Size = new Vector2(14f, 28f);
        skySr.SortingOrder = -100;

        // Deep earth under the ground strip, so tall screens never show the clear colour below it.
        var earth = new GameObject("Earth", world);
        earth.Transform.SetParent(cam.Transform, false);
        earth.Transform.LocalPosition = new Vector3(0, -2.0f - cam.Transform.Position.Y, 10);
        SpriteRenderer earthSr = earth.AddComponent<SpriteRenderer>();
        earthSr.Sprite = "ui/white";
        earthSr.Color = Color.Hex("#3F2B1F");
        earthSr.Size = new Vector2(40f, 20f);
        earthSr.Pivot = new Vector2(0.5f, 1f);
        earthSr.SortingOrder = -75;

        Layer(world, "Mountains", "bg/mountains", new Vector2(20f, 7.5f), y: -0.2f, follow: 0.85f, order: -90);
        Layer(world, "Hills", "bg/hills", new Vector2(16f, 4f), y: -0.3f, follow: 0.55f, order: -80);
        Layer(world, "Ground", "bg/ground", new Vector2(10f, 2.5f), y: 0.15f, follow: 0f, order: -70, topAnchored: true);
    }

    private static void Layer(World world, string name, string sprite, Vector2 size, float y, float follow, int order, bool topAnchored = false)
    {
        SandboxBoot.Build(world, name + " Parallax", go =>
        {
            if (follow > 0)
            {
                go.AddComponent<CameraFollower>().follow = follow;
            }

            var piece = new GameObject(name, world);
            piece.Transform.SetParent(go.Transform, false);
            piece.Transform.LocalPosition = new Vector3(0, y, 0);
            SpriteRenderer sr = piece.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.Size = size;
            sr.Pivot = topAnchored ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
            sr.SortingOrder = order;
            FlexibleParallax parallax = go.AddComponent<FlexibleParallax>();
            parallax.baseSpeed = 3f;
            parallax.layers.Add(new FlexibleParallax.Layer { piece = piece, speedFactor = 1f });
        });
    }
}
