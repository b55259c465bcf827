using Stonewalk.Engine;

namespace Stonewalk.Game.Buffs;

/// <summary>
/// A buff effect: what a buff does to its target while it is laid. Shared content: what it lays on a
/// target it lays under the buff instance, which is the source its removal takes back.
/// </summary>
public abstract class EffectSO
{
    public string id { get; init; } = "";

    public virtual void Apply(GameObject target, BuffInstance buff, int stacks)
    {
    }

    public virtual void Remove(GameObject target, BuffInstance buff, int stacks)
    {
    }

    public virtual void UpdateEffect(GameObject target, BuffInstance buff, float deltaTime)
    {
    }

    /// <summary>Texts for the description's placeholders at the given stack count.</summary>
    public virtual string[] GetParamDescriptions(int stacks) => Array.Empty<string>();
}
