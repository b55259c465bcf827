using Stonewalk.Engine;

namespace Stonewalk.Game;

/// <summary>One talent line's definition: its hero, damage type and base attributes (content).</summary>
public sealed class TalentData
{
    public bool isDevelop;
    public TalentType type;
    public TalentRank defaultRank;
    public DamageType damageType;
    public string talentName = "";
    public string? icon;
    public GameObject? template;
    public GameObject? homeTemplate;
    public string description = "";
    public AttributeSet baseAttribute = new();
}

/// <summary>The four talent definitions.</summary>
public sealed class TalentConfig
{
    public const string AssetKey = "TalentConfig";

    public List<TalentData> allTalents = new();

    public TalentData? GetTalentData(TalentType type) => allTalents.FirstOrDefault(t => t.type == type);
}
