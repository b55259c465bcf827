using Stonewalk.Engine;

namespace Stonewalk.Game.Buffs;

/// <summary>One active buff on the hero.</summary>
public sealed class BuffInstance
{
    public BuffInstance(BuffData data, int instanceId, int stacks, GameObject? source)
    {
        this.data = data;
        this.instanceId = instanceId;
        this.stacks = stacks;
        this.source = source;
        remainingTime = data.durationType == BuffDurationType.Timed ? data.duration : float.MaxValue;
    }

    public BuffData data;
    public int instanceId;
    public int stacks;
    public float remainingTime;
    public GameObject? source;
    public float effectTimer;

    public bool IsExpired => remainingTime <= 0 && data.durationType == BuffDurationType.Timed;
}
