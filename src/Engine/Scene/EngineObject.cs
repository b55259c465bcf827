namespace Stonewalk.Engine;

/// <summary>
/// Base of everything that lives in a world. Like the engines the game was written for, a destroyed
/// object compares equal to null, so stale references (a monster destroyed with its map) read as absent.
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

    public static bool Exists(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (aNull || bNull)
        {
            return aNull && bNull;
        }

        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;
}
