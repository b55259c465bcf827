using Stonewalk.Engine;

namespace Stonewalk.Game.Core;

/// <summary>How a new shield meets the one a character holds.</summary>
public enum ShieldGrant
{
    /// <summary>It adds to it, without a cap (the hero's).</summary>
    Adds = 0,

    /// <summary>It tops it up to its own amount and never stacks past it (a monster's).</summary>
    TopsUp = 1,
}

/// <summary>
/// The damage a character's shield still absorbs: the last step of its mitigation takes a hit's
/// mitigated damage out of it first. The hero's and the monsters' shields are this one component;
/// they differ only in how a new shield is granted and in what their owners show.
/// </summary>
public sealed class Shield : Component
{
    public ShieldGrant grant = ShieldGrant.Adds;

    public float Amount { get; private set; }

    /// <summary>The amount changed (granted, absorbed, cleared).</summary>
    public event Action<float>? OnChanged;

    public void Grant(float amount)
    {
        if (grant == ShieldGrant.TopsUp)
        {
            if (!(amount > Amount))
            {
                return;
            }

            Amount = amount;
        }
        else
        {
            Amount += amount;
        }

        OnChanged?.Invoke(Amount);
    }

    /// <summary>Takes what it can of the damage; returns what it took.</summary>
    public float Absorb(float damage)
    {
        float absorbed = Math.Min(Amount, damage);
        Amount -= absorbed;
        OnChanged?.Invoke(Amount);
        return absorbed;
    }

    public void Clear()
    {
        Amount = 0;
        OnChanged?.Invoke(0);
    }

    /// <summary>Empties it without telling anyone (a pooled character's next life).</summary>
    public void Reset() => Amount = 0;
}
