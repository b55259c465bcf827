namespace Stonewalk.Game;

/// <summary>The four talent definitions.</summary>
public sealed class TalentConfig
{
    public const string AssetKey = "TalentConfig";

    public List<TalentData> allTalents = new();

    public TalentData? GetTalentData(TalentType type) => allTalents.FirstOrDefault(t => t.definition.type == type);
}
