using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
namespace Stonewalk.Game.Run;

/// <summary>
/// One part of a level. Battle and boss parts of the normal mode spawn <see cref="monsters"/>; those of
/// the random mode spawn <see cref="count"/> random monsters of <see cref="level"/> and
/// <see cref="monsterRarity"/>. Shop, event and card parts need nothing else.
/// </summary>
public sealed class PartConfig
{
    public PartType partType;
    public List<MonsterSpawnInfo> monsters = new();
    [ContentRange(0, 500)]
    public int count;
    [ContentRange(1, 100)]
    public int level = 1;
    public MonsterRarity monsterRarity;
}
