using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game.Startup;

/// <summary>
/// What a host tells the engine about this game when it composes it: the folder its data lives in
/// and the screen its layouts are drawn for (a portrait phone).
/// </summary>
public static class GameIdentity
{
    public const string DataFolder = "stonewalk";

    public static Vector2 ReferenceResolution => new(1080, 1920);

    /// <summary>A world set up for this game's layouts.</summary>
    public static World NewWorld(int seed)
    {
        var world = new World(seed) { ReferenceResolution = ReferenceResolution };
        return world;
    }
}
