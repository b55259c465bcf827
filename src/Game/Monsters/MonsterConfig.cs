using Stonewalk.Engine;
using Stonewalk.Game.Content;

namespace Stonewalk.Game.Monsters;

/// <summary>A loaded monster: its content definition and the template built from it.</summary>
public sealed class MonsterConfig
{
    public MonsterDefinition definition { get; init; } = new();
    public GameObject? template { get; init; }
}
