namespace Stonewalk.Game;

/// <summary>
/// The facts of the run in progress that skills and cards read: the current level index (slots grow
/// one per completed level), the run's talent line and its rank (card weights). The map run sets the
/// three sources when it starts; until then a run counts as level 0 with the hero's line at rank D.
/// </summary>
public static class RunInfo
{
    public static Func<int>? LevelIndexSource;
    public static Func<TalentType>? TalentSource;
    public static Func<TalentType, TalentRank>? RankSource;

    public static int CurrentLevelIndex() => Math.Max(0, LevelIndexSource?.Invoke() ?? 0);

    public static TalentType CurrentTalent() =>
        TalentSource?.Invoke() ?? PlayerController.Instance?.talentType ?? TalentManager.Instance?.CurTalentType ?? TalentType.Physical;

    public static TalentRank CurrentRank(TalentType talent) => RankSource?.Invoke(talent) ?? TalentRank.D;

    /// <summary>Forgets the sources (tests, the end of a run).</summary>
    public static void Reset()
    {
        LevelIndexSource = null;
        TalentSource = null;
        RankSource = null;
    }
}
