using Stonewalk.Engine;

namespace Stonewalk.Game.Buffs;

/// <summary>
/// One buff laid on the hero or a monster. It is also the source of everything its effects lay, so
/// taking the instance away takes exactly its own modifiers with it.
/// </summary>
public sealed class BuffInstance
{
    /// <summary>An instance to fill (a monster's buff manager keeps spare ones).</summary>
    public BuffInstance()
    {
    }

    public BuffInstance(BuffData data, int instanceId, int stacks, GameObject? source)
    {
        this.data = data;
        this.instanceId = instanceId;
        this.stacks = stacks;
        this.source = source;
        // Untimed buffs get float.MaxValue, which is also what a save records for them; IsExpired
        // checks the type as well.
        remainingTime = data.durationType == BuffDurationType.Timed ? data.duration : float.MaxValue;
    }

    public BuffData data = null!;
    public int instanceId;
    public int stacks;
    public float remainingTime;
    public GameObject? source;
    public float effectTimer;

    public bool IsExpired => remainingTime <= 0 && data.durationType == BuffDurationType.Timed;
}
