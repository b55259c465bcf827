using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Monsters;

/// <summary>
/// The timed buffs the hero's skills lay on a monster (slows, weakenings, freezes), the temporary
/// attribute modifiers their effects add, and the freeze counter. The monster's attributes pass
/// through it. Overlapping freezes keep the monster frozen until the last one ends.
/// </summary>
public sealed class MonsterBuffManager : Component, IMonsterBuffManager, IAttributeModifier
{
    public MonsterController? monster;
    public List<MonsterBuffInstance> activeBuffs = new();
    public int nextInstanceId;
    public int freezeCount;
    public Dictionary<AttributeType, Dictionary<int, float>> tempFlatModifiers = new();
    public Dictionary<AttributeType, Dictionary<int, float>> tempPercentModifiers = new();

    /// <summary>Walking-speed changes by laying instance, as fractions (−0.4 walks 40 % slower).</summary>
    public Dictionary<int, float> moveSpeedModifiers = new();

    // Instances and inner maps are reused: a steady battle lays and ends debuffs without allocating.
    private readonly Stack<MonsterBuffInstance> _spare = new();
    private int _modifierCount;

    protected override void Awake()
    {
        monster ??= GetComponent<MonsterController>();
        if (monster is null)
        {
            Log.Error("MonsterBuffManager 需要 MonsterController 组件");
        }
    }

    public void AddBuff(BuffData buffData, int stacks) => AddBuff(buffData, -1f, stacks);

    /// <summary>Lays a buff for the given time (0 or less: the buff's own duration) by its stack rule.</summary>
    public void AddBuff(BuffData? buffData, float duration, int stacks)
    {
        if (buffData is null)
        {
            return;
        }

        float d = duration > 0 ? duration : buffData.duration;
        MonsterBuffInstance? existing = Find(buffData.buffID);
        switch (buffData.stackRule)
        {
            case BuffStackRule.RefreshDuration:
            case BuffStackRule.MaxOne:
                if (existing is not null)
                {
                    existing.remainingTime = d;
                }
                else
                {
                    Create(buffData, d, stacks);
                }

                return;
            case BuffStackRule.Independent:
                Create(buffData, d, stacks);
                return;
            case BuffStackRule.Multiple:
                if (existing is null)
                {
                    Create(buffData, d, stacks);
                    return;
                }

                int count = Math.Min(existing.stacks + stacks, buffData.maxStacks);
                if (count != existing.stacks)
                {
                    RemoveEffects(existing);
                    existing.stacks = count;
                    ApplyEffects(existing);
                }

                existing.remainingTime = d;
                return;
        }
    }

    private MonsterBuffInstance? Find(string buffID)
    {
        for (int i = 0; i < activeBuffs.Count; i++)
        {
            if (activeBuffs[i].data.buffID == buffID)
            {
                return activeBuffs[i];
            }
        }

        return null;
    }

    private void Create(BuffData data, float duration, int stacks)
    {
        MonsterBuffInstance inst = _spare.Count > 0 ? _spare.Pop() : new MonsterBuffInstance();
        inst.data = data;
        inst.instanceId = nextInstanceId++;
        inst.remainingTime = duration;
        inst.stacks = stacks;
        ApplyEffects(inst);
        activeBuffs.Add(inst);
        SleepUpdates(false);
    }

    private void ApplyEffects(MonsterBuffInstance b)
    {
        List<EffectSO> effects = b.data.effects;
        for (int i = 0; i < effects.Count; i++)
        {
            effects[i]?.Apply(GameObject, b.instanceId, b.stacks);
        }
    }

    private void RemoveEffects(MonsterBuffInstance b)
    {
        List<EffectSO> effects = b.data.effects;
        for (int i = 0; i < effects.Count; i++)
        {
            effects[i]?.Remove(GameObject, b.instanceId, b.stacks);
        }
    }

    /// <summary>The first instance of the identifier loses its effects and leaves.</summary>
    public void RemoveBuff(string buffID) => RemoveBuff(Find(buffID));

    public void RemoveBuff(MonsterBuffInstance? instance)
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

        foreach (MonsterBuffInstance b in activeBuffs)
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
        ClearInner(tempFlatModifiers);
        ClearInner(tempPercentModifiers);
        _modifierCount = 0;
        freezeCount = 0;
        moveSpeedModifiers.Clear();
        MoveSpeedMultiplier = 1f;
    }

    private static void ClearInner(Dictionary<AttributeType, Dictionary<int, float>> map)
    {
        foreach (Dictionary<int, float> inner in map.Values)
        {
            inner.Clear();
        }
    }

    private void Recycle(MonsterBuffInstance b)
    {
        b.data = null!;
        _spare.Push(b);
    }

    public bool HasBuff(string buffID) => Find(buffID) is not null;

    public int GetBuffStack(string buffID) => Find(buffID)?.stacks ?? 0;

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

            MonsterBuffInstance b = activeBuffs[i];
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
            freezeCount = 0;
            monster?.SetFrozen(false);
        }
    }

    // ---- walking speed ----

    /// <summary>The factor on the monster's walking speed: 1 + the sum of the changes, never below 0.</summary>
    public float MoveSpeedMultiplier { get; private set; } = 1f;

    /// <summary>Whether the monster walks slower than its own speed now (it is shown tinted).</summary>
    public bool IsSlowed => MoveSpeedMultiplier < 1f;

    public void AddMoveSpeedModifier(int instanceId, float fraction)
    {
        moveSpeedModifiers[instanceId] = moveSpeedModifiers.GetValueOrDefault(instanceId) + fraction;
        SumMoveSpeed();
    }

    public void RemoveMoveSpeedModifier(int instanceId)
    {
        if (moveSpeedModifiers.Remove(instanceId))
        {
            SumMoveSpeed();
        }
    }

    private void SumMoveSpeed()
    {
        double sum = 0;
        foreach (float v in moveSpeedModifiers.Values)
        {
            sum += v;
        }

        MoveSpeedMultiplier = (float)Math.Max(0, 1 + sum);
    }

    // ---- temporary modifiers ----

    public void AddTempFlatModifier(AttributeType type, int instanceId, float value) => AddTemp(tempFlatModifiers, type, instanceId, value);

    public void RemoveTempFlatModifier(AttributeType type, int instanceId) => RemoveTemp(tempFlatModifiers, type, instanceId);

    public void AddTempPercentModifier(AttributeType type, int instanceId, float value) => AddTemp(tempPercentModifiers, type, instanceId, value);

    public void RemoveTempPercentModifier(AttributeType type, int instanceId) => RemoveTemp(tempPercentModifiers, type, instanceId);

    private void AddTemp(Dictionary<AttributeType, Dictionary<int, float>> map, AttributeType type, int id, float value)
    {
        if (!map.TryGetValue(type, out Dictionary<int, float>? inner))
        {
            inner = new Dictionary<int, float>();
            map[type] = inner;
        }

        if (inner.TryGetValue(id, out float old))
        {
            inner[id] = old + value;
        }
        else
        {
            inner[id] = value;
            _modifierCount++;
        }

        monster?.OnAttributeModifiersChanged(type);
    }

    // An emptied inner map is kept for the next debuff; an empty one counts as no modifier at all.
    private void RemoveTemp(Dictionary<AttributeType, Dictionary<int, float>> map, AttributeType type, int id)
    {
        if (map.TryGetValue(type, out Dictionary<int, float>? inner) && inner.Remove(id))
        {
            _modifierCount--;
            monster?.OnAttributeModifiersChanged(type);
        }
    }

    /// <summary>Whether any temporary modifier is laid.</summary>
    public bool HasModifiers => _modifierCount > 0;

    /// <summary>(base + flat sum) × (1 + percent sum) of the attribute; no clamp.</summary>
    public float GetModifiedAttribute(AttributeType type, float baseValue)
    {
        if (_modifierCount == 0)
        {
            return baseValue;
        }

        return (baseValue + Sum(tempFlatModifiers, type)) * (1 + Sum(tempPercentModifiers, type));
    }

    private static float Sum(Dictionary<AttributeType, Dictionary<int, float>> map, AttributeType type)
    {
        if (!map.TryGetValue(type, out Dictionary<int, float>? inner) || inner.Count == 0)
        {
            return 0f;
        }

        double s = 0;
        foreach (float v in inner.Values)
        {
            s += v;
        }

        return (float)s;
    }
}
