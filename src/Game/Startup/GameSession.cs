using Stonewalk.Engine;
using Stonewalk.Game.Content;

namespace Stonewalk.Game;

/// <summary>The long-lived objects <see cref="GameBoot"/> built, for the host that asked.</summary>
public sealed class GameSession
{
    public required World World { get; init; }
    public required GameContent Content { get; init; }
    public required string DataDir { get; init; }
    public required PlatformSettings Settings { get; init; }
    public required SaveManager Saves { get; init; }
    public required AudioManager Audio { get; init; }
    public required TalentManager Talents { get; init; }
    public required MapManager Maps { get; init; }
    public required GameManager Game { get; init; }
    public required AdManager Ads { get; init; }
    public required LocalAdService LocalAds { get; init; }
    public required Camera Camera { get; init; }
    public required MapHome Home { get; init; }

    /// <summary>Start-up read a save (false: it made a new game).</summary>
    public bool LoadedSave { get; internal set; }
}
