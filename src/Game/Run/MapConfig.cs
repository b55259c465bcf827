using System.Text.Json.Serialization;
using Stonewalk.Engine;
using Stonewalk.Game.Content;

namespace Stonewalk.Game.Run;

/// <summary>One map of the catalogue as content: its name, reward, music, thumbnail and difficulties.</summary>
public sealed record MapConfig
{
    /// <summary>Shown on the map chooser and in the run's log.</summary>
    public string mapName { get; init; } = "";

    /// <summary>1-based; also the map's position in the unlock list.</summary>
    public int mapID { get; init; }

    /// <summary>Stones of the first difficulty-1 clear with each talent line.</summary>
    [ContentRange(0, 10_000)]
    public int talentStones { get; init; }

    /// <summary>Music id of the run (one of the sound bank's themes).</summary>
    public string bgm { get; init; } = "";

    /// <summary>A sentence or two about the map, under its card on the map chooser.</summary>
    public string description { get; init; } = "";

    /// <summary>Sprite key of the map chooser's card.</summary>
    public string mapThumbnail { get; init; } = "";

    /// <summary>The painted background set of the run (grassland, volcano, night, arena); empty keeps the default set.</summary>
    public string theme { get; init; } = "";

    /// <summary>Tint laid over the background while the map runs ("#RRGGBB"); empty keeps it as it is.</summary>
    public string backgroundTint { get; init; } = "";

    public IReadOnlyList<DifficultyConfig> difficulties { get; init; } = [];

    /// <summary>The run's music, resolved from <see cref="bgm"/> when the content loads.</summary>
    [JsonIgnore]
    public AudioClip? BgmClip { get; init; }

    /// <summary>The background tint, parsed when the content loads.</summary>
    [JsonIgnore]
    public Color? Tint { get; init; }

    /// <summary>The difficulty entry with this number, or null.</summary>
    public DifficultyConfig? GetDifficulty(int difficulty)
    {
        foreach (DifficultyConfig d in difficulties)
        {
            if (d.difficulty == difficulty)
            {
                return d;
            }
        }

        return null;
    }

    // A map is one thing however alike another is: progress is kept by it.
    public bool Equals(MapConfig? other) => ReferenceEquals(this, other);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => mapName;
}
