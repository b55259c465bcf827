namespace Stonewalk.Game;

/// <summary>One entry of a part's spawn list: which monster, how many, at which level and rarity.</summary>
public sealed class MonsterSpawnInfo
{
    public string monsterID = "";
    public int count = 1;
    public int level = 1;
    public MonsterRarity monsterRarity;
}
