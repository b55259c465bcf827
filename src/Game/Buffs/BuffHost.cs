using Stonewalk.Engine;

namespace Stonewalk.Game.Buffs;

/// <summary>
/// The buffs laid on one character, with the stacking rules the hero's and the monsters' buff
/// managers share: what laying a buff does when one of its id is already there. The managers say
/// how an instance is made and how long it lasts (the hero's untimed buffs never run out; every
/// monster buff is timed, by the duration its caster asks for).
/// </summary>
public abstract class BuffHost : Component
{
    public List<BuffInstance> activeBuffs = new();
    public int nextInstanceId;

    /// <summary>
    /// Lays the buff by its stack rule. RefreshDuration and MaxOne refresh one that is there (MaxOne
    /// lays a single stack), Independent always lays another, Multiple adds stacks up to its cap and
    /// refreshes, None lays nothing.
    /// </summary>
    protected void Lay(BuffData data, int stacks, float duration, GameObject? source)
    {
        BuffInstance? existing = FirstWithId(data.buffID);
        switch (data.stackRule)
        {
            case BuffStackRule.RefreshDuration:
                if (existing is null)
                {
                    Create(data, stacks, duration, source);
                }
                else
                {
                    Refresh(existing, duration);
                }

                return;
            case BuffStackRule.Independent:
                Create(data, stacks, duration, source);
                return;
            case BuffStackRule.MaxOne:
                if (existing is null)
                {
                    Create(data, 1, duration, source);
                }
                else
                {
                    Refresh(existing, duration);
                }

                return;
            case BuffStackRule.Multiple:
                if (existing is null)
                {
                    Create(data, stacks, duration, source);
                    return;
                }

                int count = Math.Min(existing.stacks + stacks, data.maxStacks);
                if (count != existing.stacks)
                {
                    Restack(existing, count);
                }

                Refresh(existing, duration);
                return;
        }
    }

    /// <summary>Makes, applies and lists a new instance.</summary>
    protected abstract BuffInstance Create(BuffData data, int stacks, float duration, GameObject? source);

    /// <summary>Gives an instance that is laid again its time back.</summary>
    protected abstract void Refresh(BuffInstance b, float duration);

    /// <summary>Takes the effects back at the old count and applies them at the new one.</summary>
    protected virtual void Restack(BuffInstance b, int count)
    {
        RemoveEffects(b);
        b.stacks = count;
        ApplyEffects(b);
    }

    protected BuffInstance? FirstWithId(string buffID)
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

    protected void ApplyEffects(BuffInstance b)
    {
        IReadOnlyList<EffectSO> effects = b.data.effects;
        for (int i = 0; i < effects.Count; i++)
        {
            effects[i]?.Apply(GameObject, b, b.stacks);
        }
    }

    protected void RemoveEffects(BuffInstance b)
    {
        IReadOnlyList<EffectSO> effects = b.data.effects;
        for (int i = 0; i < effects.Count; i++)
        {
            effects[i]?.Remove(GameObject, b, b.stacks);
        }
    }
}
