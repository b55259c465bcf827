using System.Globalization;
using System.Text.RegularExpressions;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Run;

/// <summary>How a run ended.</summary>
public enum RunEndKind
{
    Victory,
    Defeat,

    /// <summary>The player gave the run up (at the revive offer or from the pause menu).</summary>
    GaveUp,
}

/// <summary>
/// The facts the outcome line is made of: the window and the headless runner print the same line
/// for the same run, and a replay of a recorded run prints the line the run printed.
/// </summary>
public sealed record RunLineFacts
{
    public required string Outcome { get; init; }
    public required bool Random { get; init; }
    public int MapId { get; init; }
    public int Difficulty { get; init; }
    public TalentType Talent { get; init; }
    public int Seed { get; init; }
    public bool Continued { get; init; }

    /// <summary>The level and part reached, 1-based.</summary>
    public int Level { get; init; }
    public int Part { get; init; }
    public int TalentStones { get; init; }
    public int GameCurrency { get; init; }
    public bool Unlocked { get; init; }
    public int Revives { get; init; }
    public double GameSeconds { get; init; }
    public double WallSeconds { get; init; }
    public double SpeedRatio { get; init; }
    public string Skills { get; init; } = "skills=none";
    public int Shops { get; init; }
    public long ShopSpent { get; init; }
    public int CardParts { get; init; }
    public string Build { get; init; } = "equipment=none gems=0/0 factions=none";
    public int? CloudUploads { get; init; }
}

public static partial class RunLine
{
    public static string OutcomeWord(RunEndKind kind) => kind switch
    {
        RunEndKind.Victory => "victory",
        RunEndKind.Defeat => "defeat",
        _ => "gave_up",
    };

    public static string Format(RunLineFacts f) => string.Format(
        CultureInfo.InvariantCulture,
        "run {0} mode={1} map={2} difficulty={3} talent={4} seed={5} continued={6} level={7} part={8} talent_stones={9} game_currency={10} unlocked={11} revives={12} game_seconds={13:F1} wall_seconds={14:F3} speed_ratio={15:F0} {16} card_parts={20} shops={17} shop_spent={18} {19}",
        f.Outcome,
        f.Random ? "random" : "normal",
        f.Random ? "-" : f.MapId.ToString(CultureInfo.InvariantCulture),
        f.Random ? "-" : f.Difficulty.ToString(CultureInfo.InvariantCulture),
        f.Talent,
        f.Seed,
        f.Continued ? "yes" : "no",
        f.Level,
        f.Part,
        f.TalentStones,
        f.GameCurrency,
        f.Unlocked ? "yes" : "no",
        f.Revives,
        f.GameSeconds,
        f.WallSeconds,
        f.SpeedRatio,
        f.Skills,
        f.Shops,
        f.ShopSpent,
        f.Build,
        f.CardParts) + (f.CloudUploads is int n ? string.Create(CultureInfo.InvariantCulture, $" cloud_uploads={n}") : "");

    /// <summary>The line without its wall time and speed, which a replay cannot give back.</summary>
    public static string WithoutWallTime(string line) => WallTime().Replace(line, "").Trim();

    [GeneratedRegex(@" wall_seconds=\S+ speed_ratio=\S+")]
    private static partial Regex WallTime();
}
