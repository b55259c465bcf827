using Stonewalk.Game.Core;
namespace Stonewalk.Game.Meta;

/// <summary>The four talent definitions and the stone cost of each rank-up.</summary>
public sealed class TalentConfig
{
    public const string AssetKey = "TalentConfig";

    public IReadOnlyList<TalentData> allTalents { get; init; } = [];

    public TalentData? GetTalentData(TalentType type) => allTalents.FirstOrDefault(t => t.definition.type == type);

    /// <summary>Stones to go from this rank to the next: D 1, C 2, B 3, A 5; 0 at S or beyond.</summary>
    public static int GetUpgradeCost(TalentRank currentRank) => currentRank switch
    {
        TalentRank.D => 1,
        TalentRank.C => 2,
        TalentRank.B => 3,
        TalentRank.A => 5,
        _ => 0,
    };

    /// <summary>The rank after this one; S stays S (and anything above A becomes S).</summary>
    public static TalentRank GetNextRank(TalentRank current) =>
        current >= TalentRank.D && current < TalentRank.S ? current + 1 : TalentRank.S;
}
