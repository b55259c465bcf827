using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
namespace Stonewalk.Game.Run;

/// <summary>One entry of a part's spawn list: which monster, how many, at which level and rarity.</summary>
public sealed class MonsterSpawnInfo
{
    public string monsterID { get; init; } = "";
    [ContentRange(1, 500)]
    public int count { get; init; } = 1;
    [ContentRange(1, 100)]
    public int level { get; init; } = 1;
    public MonsterRarity monsterRarity { get; init; }
}
