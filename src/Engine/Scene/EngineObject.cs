using System.Diagnostics.CodeAnalysis;

namespace Stonewalk.Engine;

/// <summary>
/// Base of everything that lives in a world. Equality is identity: a destroyed object is still itself,
/// and a held reference that may be stale (a monster destroyed with its map) is asked <see cref="Exists"/>.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextTemplateId;

    protected EngineObject()
    {
        AssignFreshId();
    }

    /// <summary>
    /// Stable for the object's lifetime and unique in its world: a world's objects count from 1 in the
    /// order they are made, so two worlds playing the same run give their objects the same ids. Objects
    /// made with no world current (templates, content) count apart, downward from -1.
    /// </summary>
    public int InstanceId { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroyed, or going to be at the end of this frame: what must not be handed more work.</summary>
    public virtual bool IsBeingDestroyed => IsDestroyed;

    internal void AssignFreshId() =>
        InstanceId = World.Current is { } w ? w.NextObjectId() : Interlocked.Decrement(ref s_nextTemplateId);

    /// <summary>There is an object and it is not destroyed; the nullable analysis knows it is there after a true.</summary>
    public static bool Exists([NotNullWhen(true)] EngineObject? o) => o is not null && !o.IsDestroyed;
}
