using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
namespace Stonewalk.Game.Content;

/// <summary>A talent line as content: its damage type, base attributes and hero look. <see cref="TalentData"/> holds it.</summary>
public sealed class TalentDefinition
{
    public bool isDevelop;
    public TalentType type;
    public TalentRank defaultRank;
    public DamageType damageType;
    public string talentName = "";
    public string? icon;
    public string description = "";
    public AttributeSet baseAttribute = new();
    public HeroTemplateDefinition? template;
    public HomeTemplateDefinition? homeTemplate;
}
