namespace Stonewalk.Game.Run;

/// <summary>The map catalogue as content: the maps in chooser order and the random mode's map.</summary>
public sealed class MapDatabase
{
    public const string AssetKey = "MapDatabase";

    public IReadOnlyList<MapConfig> maps { get; init; } = [];

    /// <summary>The random mode's map; null when the content has none.</summary>
    public MapConfig? randomMap { get; init; }
}
