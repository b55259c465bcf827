using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Sandbox;

/// <summary>How the sandbox is set up by its host (window, headless runner, tests).</summary>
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

    /// <summary>
    /// The host's screens of the sandbox (its HUD, the content problems, whatever else the window
    /// shows), built after the background; null builds none, as headless runs do.
    /// </summary>
    public Func<World, GameContent, ISandboxHud?>? Screens;

    /// <summary>Skills every hero starts with: "demo" or a comma list of skill ids (none when empty).</summary>
    public string? Skills;
}
