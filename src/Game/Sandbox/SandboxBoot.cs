/*
 * Assembles a playable sandbox in a World and returns its controller. Create loads and registers
 * the content first, then builds managers, camera, background, the host's screens and finally the
 * Sandbox object, which is handed the content and the screens. Build makes an object inactive,
 * runs the setup callback at once and only then activates it, so components wake with their fields
 * and siblings in place. CreateStress runs Create and replaces the timed spawning with a
 * StressKeeper. The hero is not made here: SandboxRestart spawns him when it starts.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Startup;
using Stonewalk.Game.View;

namespace Stonewalk.Game.Sandbox;

/// <summary>Composition root of the combat sandbox: content, managers, camera, background, the host's screens, hero.</summary>
public static class SandboxBoot
{
    public static SandboxController Create(World world, SandboxOptions options)
    {
        world.MakeCurrent();
        world.Reseed(options.Seed);
        GameContent content = GameContent.Load(options.RootDir);
        // Problems are only logged; the boot goes on with whatever content was loaded.
        foreach (ContentProblem p in content.Problems.All)
        {
            Log.Error("Content: " + p);
        }

        content.Register(world);
        StartupDatabases.SetFrom(content);
        world.Physics.SetLayerCollision(TemplateFactory.MonsterLayer, TemplateFactory.MonsterLayer, false);
        world.Physics.SetLayerCollision(TemplateFactory.ProjectileLayer, TemplateFactory.ProjectileLayer, false);
        world.Physics.SetLayerCollision(TemplateFactory.ProjectileLayer, TemplateFactory.MonsterLayer, false);

        Build(world, "Managers", go =>
        {
            go.AddComponent<MaterialManager>();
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

            // The battle is laid out for a portrait screen: a wider window shows it as a 9:16 column.
            cam.MaxAspect = 9f / 16f;
            go.AddComponent<CameraFixedWidth>().cam = cam;
            go.Transform.Position = new Vector3(1.7f, 2.7f, -10f);
        });

        Background.Build(world, cam);
        // The screens are made before the controller exists, so they receive it later, through
        // Bind, as each hero spawns. Without Screens the hud stays null, and SandboxRestart then
        // skips its calls to it.
        ISandboxHud? hud = options.Screens?.Invoke(world, content);

        SandboxController controller = null!;
        Build(world, "Sandbox", go =>
        {
            // SandboxController.Awake looks up the spawner and restarter, which are added after
            // it; this works because the object stays inactive until the whole setup has run.
            controller = go.AddComponent<SandboxController>();
            controller.content = content;
            controller.options = options;
            controller.hud = hud;
            controller.talent = options.Talent ?? TalentType.Magic;
            go.AddComponent<SandboxInput>();
            go.AddComponent<SandboxSpawner>().maxSpawns = options.MaxSpawns;
            go.AddComponent<SandboxRestart>().autoRestart = options.AutoRestart;
        });
        return controller;
    }

    /// <summary>The stress scene: a fixed crowd of monsters and flying projectiles, kept topped up.</summary>
    public static SandboxController CreateStress(World world, SandboxOptions options, int monsters, int projectiles)
    {
        // Written into the caller's options object, so the choice outlasts this call.
        options.Talent ??= TalentType.Magic;
        SandboxController c = Create(world, options);
        // Spawner is already set, since the controller woke inside Create. Turning spawning off
        // leaves the crowd to the keeper.
        c.Spawner!.spawning = false;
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
