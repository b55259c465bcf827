using Stonewalk.Engine;
using Stonewalk.Game.Content;

namespace Stonewalk.Game;

/// <summary>What a host tells the composition root: where content and data live, the seed, and its screens.</summary>
public sealed class GameBootOptions
{
    /// <summary>Folder that holds content/ and assets/.</summary>
    public string RootDir = "";

    public int Seed;

    /// <summary>Folder of the save, settings and events; the persistent data directory when null.</summary>
    public string? DataDir;

    /// <summary>The host's screens, built after the home scene and before the save is applied.</summary>
    public Action<World, GameContent>? BuildUi;

    /// <summary>
    /// Content the host has already loaded (the window loads it on a worker thread while its window
    /// opens); null loads it from <see cref="RootDir"/> now.
    /// </summary>
    public GameContent? Content;
}
