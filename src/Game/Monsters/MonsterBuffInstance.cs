using Stonewalk.Game.Buffs;
namespace Stonewalk.Game.Monsters;

/// <summary>One buff on a monster; every monster buff is timed.</summary>
public sealed class MonsterBuffInstance
{
    public BuffData data = null!;
    public float remainingTime;
    public int instanceId;
    public int stacks;
}
