using Stonewalk.Engine;

namespace Stonewalk.Game.Buffs;

/// <summary>
/// A buff effect: what a buff does to its target while it is laid. Shared content object; state it
/// lays on a target is keyed by the buff instance's identifier.
/// </summary>
public abstract class EffectSO
{
    public string id = "";

    public virtual void Apply(GameObject target, int instanceId, int stacks)
    {
    }

    public virtual void Remove(GameObject target, int instanceId, int stacks)
    {
    }

    public virtual void UpdateEffect(GameObject target, int instanceId, float deltaTime)
    {
    }

    /// <summary>Texts for the description's placeholders at the given stack count.</summary>
    public virtual string[] GetParamDescriptions(int stacks) => Array.Empty<string>();
}
