using Stonewalk.Engine;
using Stonewalk.Game.Content;

namespace Stonewalk.Game.Meta;

/// <summary>A loaded talent line: its content definition and the hero and home templates built from it.</summary>
public sealed class TalentData
{
    public TalentDefinition definition { get; init; } = new();
    public GameObject? template { get; init; }
    public GameObject? homeTemplate { get; init; }
}
