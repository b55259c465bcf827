/*
 * Chooses and builds one scene from the parsed options. Create tries the gallery first, then the
 * sandbox, and otherwise composes the full game, so when several flags are set the earlier one
 * wins. For the game it holds back the developer's shortcuts until the session reports ready, then
 * StartRun applies the talent and enters a map. CreateStress bypasses that choice and shares only
 * the sandbox settings built by Options.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Run;
using Stonewalk.Game.Sandbox;
using Stonewalk.Game.Startup;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Kit.Gallery;
using Stonewalk.Game.UI.Sandbox;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Desktop;

/// <summary>Builds the scene the window shows: the game, the combat sandbox, the UI gallery, or the stress scene for --bench.</summary>
internal static class SceneBoot
{
    public static void Create(World world, DesktopOptions options, string root, IDevice? device = null, Task<GameContent>? content = null)
    {
        if (options.Gallery)
        {
            KitGallery.Create(world, root);
            return;
        }

        UiIcons.UseAssets(root);
        if (options.Sandbox)
        {
            SandboxBoot.Create(world, Options(options, root));
            return;
        }

        // The developer's shortcuts start as a guest at once; the game itself starts on its loading screen.
        bool shortcut = options.StartMap is not null || options.StartRandom || options.OpenScreen is not null;
        // Reading Content blocks until a supplied task finishes, and a failed load rethrows its
        // own exception here; with no task, Content is null. DataDir only tests whether the option
        // was given, as the path itself comes from DataPaths.
        GameSession session = UiBoot.Compose(world, new GameBootOptions
        {
            RootDir = root,
            Seed = options.Seed,

            // A player gets a new seed for every run; a given seed, or an unattended run, repeats.
            RunSeeds = options.SeedGiven || options.RunsUnattended ? new RunSeeds(options.Seed) : new RunSeeds(null),
            DataDir = options.DataDir is null ? null : DataPaths.PersistentDataPath,
            BuildUi = UiBoot.Build,
            Startup = shortcut ? StartupMode.Guest : StartupMode.Screens,
            WorkerThreads = true,
            Device = device,
            Content = content?.GetAwaiter().GetResult(),
        });
        session.WhenReady(() =>
        {
            // A given map wins over a random start. The 1 passed for a random run has no effect,
            // since StartRun returns before it reads the difficulty.
            if (options.StartMap is { } map)
            {
                StartRun(session, map, options.StartDifficulty, options.Talent);
            }
            else if (options.StartRandom)
            {
                StartRun(session, null, 1, options.Talent);
            }

            // Runs even if StartRun refused the map. An unknown name opens nothing, yet it still
            // made the session start as a guest.
            switch (options.OpenScreen)
            {
                case "mall":
                    MallUI.Open();
                    break;
                case "warehouse":
                    WarehouseUI.Open();
                    break;
            }
        });
    }

    public static void CreateStress(World world, DesktopOptions options, string root, int monsters, int projectiles) =>
        SandboxBoot.CreateStress(world, Options(options, root), monsters, projectiles);

    // The developer's shortcut past the home screens: the line (when unlocked), then the map.
    private static void StartRun(GameSession session, int? map, int difficulty, TalentType? talent)
    {
        // The talent is set before either kind of run is created; a locked one only warns and the
        // run goes ahead with the current talent.
        if (talent is { } t)
        {
            if (session.Talents.IsTalentUnlocked(t))
            {
                session.Talents.SetTalentType(t);
            }
            else
            {
                Log.Warning($"--talent {t} is locked in this save; the run uses {session.Talents.CurTalentType}");
            }
        }

        if (map is not { } id)
        {
            UIManager.Instance?.ToGame();
            session.Maps.CreateRandom();
            return;
        }

        // Checked before ToGame, so a refusal leaves the UI where it was.
        if (!session.Maps.IsDifficultyUnlocked(id, difficulty))
        {
            Log.Error($"--start-map {id} --difficulty {difficulty}: that difficulty is locked in this save");
            return;
        }

        UIManager.Instance?.ToGame();
        session.Maps.CreateGame(id, difficulty);
    }

    private static SandboxOptions Options(DesktopOptions options, string root) =>
        new() { Seed = options.Seed, RootDir = root, Talent = options.Talent, Skills = options.Skills, Screens = SandboxHud.BuildScreens };
}
