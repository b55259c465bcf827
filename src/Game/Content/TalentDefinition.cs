using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
namespace Stonewalk.Game.Content;

/// <summary>A talent line as content: its damage type, base attributes and hero look. <see cref="TalentData"/> holds it.</summary>
public sealed record TalentDefinition
{
    public bool isDevelop { get; init; }
    public TalentType type { get; init; }
    public TalentRank defaultRank { get; init; }
    public DamageType damageType { get; init; }
    public string talentName { get; init; } = "";
    public string? icon { get; init; }
    public string description { get; init; } = "";
    public AttributeSet baseAttribute { get; init; } = new();
    public HeroTemplateDefinition? template { get; init; }
    public HomeTemplateDefinition? homeTemplate { get; init; }

    // One is one thing however alike another is.
    public bool Equals(TalentDefinition? other) => ReferenceEquals(this, other);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
