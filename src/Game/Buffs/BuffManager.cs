using Stonewalk.Engine;

namespace Stonewalk.Game;

/// <summary>
/// The hero's active buffs, and the single store of every attribute modifier and damage reduction laid
/// on him. His effective attribute is always (base + flat) × (1 + percent) through this store.
/// </summary>
public sealed class BuffManager : Component, IAttributeModifier
{
    public PlayerController? player;
    public List<BuffInstance> activeBuffs = new();
    public int nextInstanceId;
    public Dictionary<AttributeType, float> flatModifiers = new();
    public Dictionary<AttributeType, float> percentModifiers = new();
    public Dictionary<AttributeType, Dictionary<int, float>> tempFlatModifiers = new();
    public Dictionary<AttributeType, Dictionary<int, float>> tempPercentModifiersByAttr = new();
    public Dictionary<int, float> flatDamageReductions = new();
    public Dictionary<int, float> percentDamageReductions = new();

    public event Action<BuffInstance>? OnBuffAdded;
    public event Action<BuffInstance>? OnBuffRemoved;
    public event Action<BuffInstance>? OnBuffStackChanged;

    protected override void Awake()
    {
        player = GetComponent<PlayerController>();
    }

    public float TotalFlatDamageReduction => Sum(flatDamageReductions);

    public float TotalPercentDamageReduction => Sum(percentDamageReductions);

    private static float Sum(Dictionary<int, float> map)
    {
        float s = 0;
        foreach (float v in map.Values)
        {
            s += v;
        }

        return s;
    }

    public void AddBuff(BuffData? buffData, int stacks, GameObject? source)
    {
        if (buffData is null)
        {
            return;
        }

        BuffInstance? existing = activeBuffs.FirstOrDefault(b => b.data.buffID == buffData.buffID);
        switch (buffData.stackRule)
        {
            case BuffStackRule.None:
                return;
            case BuffStackRule.RefreshDuration:
                if (existing is null)
                {
                    Create(buffData, stacks, source);
                }
                else
                {
                    Refresh(existing);
                }

                return;
            case BuffStackRule.Independent:
                Create(buffData, stacks, source);
                return;
            case BuffStackRule.MaxOne:
                if (existing is null)
                {
                    Create(buffData, 1, source);
                }
                else
                {
                    Refresh(existing);
                }

                return;
            case BuffStackRule.Multiple:
                if (existing is null)
                {
                    Create(buffData, stacks, source);
                    return;
                }

                int count = Math.Min(existing.stacks + stacks, buffData.maxStacks);
                if (count != existing.stacks)
                {
                    RemoveEffects(existing);
                    existing.stacks = count;
                    ApplyEffects(existing);
                    OnBuffStackChanged?.Invoke(existing);
                }

                Refresh(existing);
                return;
        }
    }

    private static void Refresh(BuffInstance b)
    {
        if (b.data.durationType == BuffDurationType.Timed)
        {
            b.remainingTime = b.data.duration;
        }
    }

    private BuffInstance Create(BuffData data, int stacks, GameObject? source)
    {
        var inst = new BuffInstance(data, nextInstanceId++, stacks, source);
        ApplyEffects(inst);
        activeBuffs.Add(inst);
        OnBuffAdded?.Invoke(inst);
        return inst;
    }

    private void ApplyEffects(BuffInstance b)
    {
        foreach (EffectSO? e in b.data.effects)
        {
            e?.Apply(GameObject, b.instanceId, b.stacks);
        }
    }

    private void RemoveEffects(BuffInstance b)
    {
        foreach (EffectSO? e in b.data.effects)
        {
            e?.Remove(GameObject, b.instanceId, b.stacks);
        }
    }

    public void RemoveBuff(BuffInstance? buff)
    {
        if (buff is null)
        {
            return;
        }

        RemoveEffects(buff);
        activeBuffs.Remove(buff);
        OnBuffRemoved?.Invoke(buff);
    }

    public void RemoveBuff(string buffID)
    {
        foreach (BuffInstance b in activeBuffs.Where(b => b.data.buffID == buffID).ToList())
        {
            RemoveBuff(b);
        }
    }

    public void RemoveAllBuffs()
    {
        for (int i = activeBuffs.Count - 1; i >= 0; i--)
        {
            if (i < activeBuffs.Count)
            {
                RemoveBuff(activeBuffs[i]);
            }
        }
    }

    public int GetBuffStacks(BuffData buffData)
    {
        foreach (BuffInstance b in activeBuffs)
        {
            if (ReferenceEquals(b.data, buffData))
            {
                return b.stacks;
            }
        }

        return 0;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = activeBuffs.Count - 1; i >= 0; i--)
        {
            if (i >= activeBuffs.Count)
            {
                continue;
            }

            BuffInstance b = activeBuffs[i];
            if (b.data.durationType == BuffDurationType.Timed)
            {
                b.remainingTime -= dt;
                if (b.remainingTime <= 0)
                {
                    RemoveBuff(b);
                    continue;
                }
            }

            b.effectTimer += dt;
            foreach (EffectSO? e in b.data.effects)
            {
                e?.UpdateEffect(GameObject, b.instanceId, dt);
            }
        }
    }

    public float GetModifiedAttribute(AttributeType type, float baseValue)
    {
        float flat = flatModifiers.GetValueOrDefault(type);
        float pct = percentModifiers.GetValueOrDefault(type);
        double tempFlat = 0, tempPct = 0;
        if (tempFlatModifiers.TryGetValue(type, out Dictionary<int, float>? tf))
        {
            foreach (float v in tf.Values)
            {
                tempFlat += v;
            }
        }

        if (tempPercentModifiersByAttr.TryGetValue(type, out Dictionary<int, float>? tp))
        {
            foreach (float v in tp.Values)
            {
                tempPct += v;
            }
        }

        return (baseValue + flat + (float)tempFlat) * (1 + pct + (float)tempPct);
    }

    public void AddFlatModifier(AttributeType type, float value)
    {
        flatModifiers[type] = flatModifiers.GetValueOrDefault(type) + value;
        AfterChange();
    }

    public void RemoveFlatModifier(AttributeType type, float value)
    {
        if (RemoveFrom(flatModifiers, type, value))
        {
            AfterChange();
        }
    }

    public void AddPercentModifier(AttributeType type, float value)
    {
        percentModifiers[type] = percentModifiers.GetValueOrDefault(type) + value;
        AfterChange();
    }

    public void RemovePercentModifier(AttributeType type, float value)
    {
        if (RemoveFrom(percentModifiers, type, value))
        {
            AfterChange();
        }
    }

    private static bool RemoveFrom(Dictionary<AttributeType, float> map, AttributeType type, float value)
    {
        if (!map.TryGetValue(type, out float sum))
        {
            return false;
        }

        sum -= value;
        if (Approximately(sum, 0))
        {
            map.Remove(type);
        }
        else
        {
            map[type] = sum;
        }

        return true;
    }

    // Same tolerance as the engine's float comparison: effectively exact zero.
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    // The hero's stats refresh keeps the attack animation in step with an attack-speed change.
    private void AfterChange() => player?.TriggerStatsChanged();

    public void AddTempFlatModifier(AttributeType type, int instanceId, float value)
    {
        AddTemp(tempFlatModifiers, type, instanceId, value);
        AfterChange();
    }

    public void RemoveTempFlatModifier(AttributeType type, int instanceId)
    {
        if (RemoveTemp(tempFlatModifiers, type, instanceId))
        {
            AfterChange();
        }
    }

    public void AddTempPercentModifier(AttributeType type, int instanceId, float value)
    {
        AddTemp(tempPercentModifiersByAttr, type, instanceId, value);
        AfterChange();
    }

    public void RemoveTempPercentModifier(AttributeType type, int instanceId)
    {
        if (RemoveTemp(tempPercentModifiersByAttr, type, instanceId))
        {
            AfterChange();
        }
    }

    private static void AddTemp(Dictionary<AttributeType, Dictionary<int, float>> map, AttributeType type, int id, float value)
    {
        if (!map.TryGetValue(type, out Dictionary<int, float>? inner))
        {
            inner = new Dictionary<int, float>();
            map[type] = inner;
        }

        inner[id] = inner.GetValueOrDefault(id) + value;
    }

    /// <summary>False (and no notification) only when the attribute has no temporary entries at all.</summary>
    private static bool RemoveTemp(Dictionary<AttributeType, Dictionary<int, float>> map, AttributeType type, int id)
    {
        if (!map.TryGetValue(type, out Dictionary<int, float>? inner))
        {
            return false;
        }

        if (inner.Remove(id) && inner.Count == 0)
        {
            map.Remove(type);
        }

        return true;
    }

    public void AddFlatDamageReduction(int instanceId, float value) =>
        flatDamageReductions[instanceId] = flatDamageReductions.GetValueOrDefault(instanceId) + value;

    public void RemoveFlatDamageReduction(int instanceId) => flatDamageReductions.Remove(instanceId);

    public void AddPercentDamageReduction(int instanceId, float value) =>
        percentDamageReductions[instanceId] = percentDamageReductions.GetValueOrDefault(instanceId) + value;

    public void RemovePercentDamageReduction(int instanceId) => percentDamageReductions.Remove(instanceId);

    public List<SerializedActiveBuff> GetActiveBuffsSaveData() => activeBuffs.Select(b => new SerializedActiveBuff
    {
        buffID = b.data.buffID,
        stacks = b.stacks,
        remainingTime = b.remainingTime,
        effectTimer = b.effectTimer,
    }).ToList();

    public void LoadSaveData(List<SerializedActiveBuff>? list)
    {
        RemoveAllBuffs();
        activeBuffs.Clear();
        nextInstanceId = 0;
        if (list is null)
        {
            return;
        }

        foreach (SerializedActiveBuff saved in list)
        {
            BuffData? data = BuffDatabase.Instance?.GetBuffByID(saved.buffID);
            if (data is null)
            {
                Log.Warning("BuffID " + saved.buffID + " 未找到，跳过加载");
                continue;
            }

            var inst = new BuffInstance(data, nextInstanceId++, saved.stacks, null)
            {
                remainingTime = saved.remainingTime,
                effectTimer = saved.effectTimer,
            };
            ApplyEffects(inst);
            activeBuffs.Add(inst);
            OnBuffAdded?.Invoke(inst);
        }
    }
}
