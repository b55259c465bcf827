using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Monsters;

/// <summary>
/// The timed buffs the hero's skills lay on a monster (slows, weakenings, freezes) and the freeze
/// counter. Their effects lay their modifiers in the monster's modifier store, through which its
/// attributes and its walking speed pass. Overlapping freezes keep the monster frozen until the last
/// one ends.
/// </summary>
public sealed class MonsterBuffManager : BuffHost, IMonsterBuffManager
{
    public MonsterController? monster;
    public int freezeCount;

    // Instances are reused: a steady battle lays and ends debuffs without allocating.
    private readonly Stack<BuffInstance> _spare = new();

    protected override void Awake()
    {
        // A monster assigned before this runs is kept; MonsterController.Awake also assigns itself
        // here.
        monster ??= GetComponent<MonsterController>();
        if (monster is null)
        {
            Log.Error("MonsterBuffManager 需要 MonsterController 组件");
        }
    }

    /// <summary>
    /// The -1 is not above 0, so the buff's own duration is used.
    /// </summary>
    public void AddBuff(BuffData buffData, int stacks) => AddBuff(buffData, -1f, stacks);

    /// <summary>Lays a buff for the given time (0 or less: the buff's own duration) by its stack rule.</summary>
    public void AddBuff(BuffData? buffData, float duration, int stacks)
    {
        if (buffData is not null)
        {
            Lay(buffData, stacks, duration > 0 ? duration : buffData.duration, null);
        }
    }

    // Every monster buff is timed: a refresh gives it the time its caster asks for.
    protected override void Refresh(BuffInstance b, float duration) => b.remainingTime = duration;

    protected override BuffInstance Create(BuffData data, int stacks, float duration, GameObject? source)
    {
        BuffInstance inst = _spare.Count > 0 ? _spare.Pop() : new BuffInstance();
        inst.data = data;
        inst.instanceId = nextInstanceId++;
        inst.remainingTime = duration;
        inst.stacks = stacks;
        ApplyEffects(inst);
        activeBuffs.Add(inst);
        SleepUpdates(false);
        return inst;
    }

    /// <summary>The first instance of the identifier loses its effects and leaves.</summary>
    public void RemoveBuff(string buffID) => RemoveBuff(FirstWithId(buffID));

    public void RemoveBuff(BuffInstance? instance)
    {
        if (instance is null || !activeBuffs.Contains(instance))
        {
            return;
        }

        RemoveEffects(instance);
        activeBuffs.Remove(instance);
        Recycle(instance);
    }

    public void ClearAllBuffs()
    {
        for (int i = activeBuffs.Count - 1; i >= 0; i--)
        {
            if (i < activeBuffs.Count)
            {
                RemoveEffects(activeBuffs[i]);
            }
        }

        foreach (BuffInstance b in activeBuffs)
        {
            Recycle(b);
        }

        activeBuffs.Clear();
    }

    /// <summary>
    /// A pooled monster comes back as new: no buff, modifier or freeze of its earlier life carries over
    /// into the next one.
    /// </summary>
    public void ResetForReuse()
    {
        ClearAllBuffs();
        monster?.Modifiers.Clear();
        freezeCount = 0;
        MoveSpeedMultiplier = 1f;
    }

    private void Recycle(BuffInstance b)
    {
        b.data = null!;
        _spare.Push(b);
    }

    public bool HasBuff(string buffID) => FirstWithId(buffID) is not null;

    public int GetBuffStack(string buffID) => FirstWithId(buffID)?.stacks ?? 0;

    protected override void Update()
    {
        // Most of a crowd carries no buff: those are left out of the frame until one is laid.
        if (activeBuffs.Count == 0)
        {
            SleepUpdates(true);
            return;
        }

        float dt = Time.DeltaTime;
        for (int i = activeBuffs.Count - 1; i >= 0; i--)
        {
            if (i >= activeBuffs.Count)
            {
                continue;
            }

            BuffInstance b = activeBuffs[i];
            b.remainingTime -= dt;
            if (b.remainingTime <= 0)
            {
                RemoveEffects(b);
                activeBuffs.Remove(b);
                Recycle(b);
            }
        }
    }

    // ---- freezing ----

    public bool IsFrozen => freezeCount > 0;

    public void AddFreeze()
    {
        freezeCount++;
        // Only the step from 0 to 1 freezes the monster; further freezes just raise the count.
        if (freezeCount == 1)
        {
            monster?.SetFrozen(true);
        }
    }

    public void RemoveFreeze()
    {
        freezeCount--;
        if (freezeCount <= 0)
        {
            // A surplus call cannot push the count below 0, which would swallow the next freeze.
            // The repeated SetFrozen(false) does nothing on a monster that is not frozen.
            freezeCount = 0;
            monster?.SetFrozen(false);
        }
    }

    // ---- walking speed ----

    /// <summary>The factor on the monster's walking speed: 1 + the changes laid, never below 0.</summary>
    public float MoveSpeedMultiplier { get; private set; } = 1f;

    /// <summary>A walking-speed change was laid or taken back.</summary>
    public void OnMoveSpeedChanged()
    {
        double sum = monster?.Modifiers.PreciseTotal(ModifierKind.MoveSpeed) ?? 0;
        MoveSpeedMultiplier = (float)Math.Max(0, 1 + sum);
    }

    /// <summary>Whether the monster walks slower than its own speed now (it is shown tinted).</summary>
    public bool IsSlowed => MoveSpeedMultiplier < 1f;
}
