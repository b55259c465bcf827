using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Run;

namespace Stonewalk.Game.Startup;

/// <summary>How the game starts once it is composed.</summary>
public enum StartupMode
{
    /// <summary>At once, as a guest: the local save or a new game, before <see cref="GameBoot.Create"/> returns.</summary>
    Guest,

    /// <summary>
    /// The host's loading screen first (consent, login, the bar: <see cref="GameBootOptions.BuildLoading"/>),
    /// which starts the start-up sequence; the home screens after it.
    /// </summary>
    Screens,

    /// <summary>The start-up sequence without screens: the account named by <see cref="GameBootOptions.Login"/>, or a guest.</summary>
    Headless,
}

/// <summary>What a host tells the composition root: where content and data live, the seed, and its screens.</summary>
public sealed class GameBootOptions
{
    /// <summary>Folder that holds content/ and assets/.</summary>
    public string RootDir = "";

    public int Seed;

    /// <summary>
    /// Seeds of runs begun without one typed in; null: the first run has <see cref="Seed"/> and later
    /// ones come from a stream seeded by it (hosts that play unattended stay repeatable).
    /// </summary>
    public RunSeeds? RunSeeds;

    /// <summary>Folder of the save, settings and events; the persistent data directory when null.</summary>
    public string? DataDir;

    /// <summary>The host's screens, built after the home scene and before the save is applied (with the loading screen: once the home scene is entered).</summary>
    public Action<World, GameContent>? BuildUi;

    /// <summary>
    /// The loading screen of a start-up with screens (and whatever else it needs, such as the store's
    /// login window), built once the game is composed; it calls <see cref="GameStartup.EnterGame"/>.
    /// </summary>
    public Action<GameSession>? BuildLoading;

    public StartupMode Startup = StartupMode.Guest;

    /// <summary>A local account of the store stand-in to log in without a window (headless start-up).</summary>
    public string? Login;

    /// <summary>The store stand-in's cloud folder; null: the setting, or "cloud" in the data folder.</summary>
    public string? CloudDir;

    /// <summary>The store stand-in does its file work on a worker thread (a window host).</summary>
    public bool WorkerThreads;

    /// <summary>The device's browser and quit; a headless device when null.</summary>
    public IDevice? Device;

    /// <summary>
    /// Content the host has already loaded (the window loads it on a worker thread while its window
    /// opens); null loads it from <see cref="RootDir"/> now.
    /// </summary>
    public GameContent? Content;
}
