using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;

namespace Stonewalk.Game.Skills;

/// <summary>
/// The facts of the run in progress that skills and cards read: the current level index (slots grow
/// one per completed level), the run's talent line and its rank (card weights). Outside a run a hero
/// counts as level 0 with his own line. Tests may pin the level index.
/// </summary>
public static class RunInfo
{
    private static readonly WorldStatic<Func<int>?> s_levelIndexSource = new(null);

    /// <summary>Overrides the run's level index (tests of the slot rule without a map run).</summary>
    public static Func<int>? LevelIndexSource
    {
        get => s_levelIndexSource.Value;
        set => s_levelIndexSource.Value = value;
    }

    public static int CurrentLevelIndex() => Math.Max(0, LevelIndexSource?.Invoke() ?? MapController.Instance?.CurLevel ?? 0);

    public static TalentType CurrentTalent() =>
        MapController.Instance is { HasRun: true } map ? map.CurrentTalent
        : PlayerController.Instance?.talentType ?? TalentManager.Instance?.CurTalentType ?? TalentType.Physical;

    public static TalentRank CurrentRank(TalentType talent) => TalentManager.Instance?.GetCurrentRank(talent) ?? TalentRank.D;

    /// <summary>Forgets the override (tests).</summary>
    public static void Reset() => LevelIndexSource = null;
}
