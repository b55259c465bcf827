namespace Stonewalk.Engine;

/// <summary>
/// The slot of a "first instance wins" manager: a later instance gives way to the one that holds it.
/// An instance whose object is being destroyed counts as absent at once, so a replacement made in the
/// same frame as the old one's destroy takes the slot instead of destroying itself.
/// </summary>
public sealed class SingletonSlot<T>
    where T : Component
{
    private T? _held;

    /// <summary>The live holder, or null (also while the holder's object is being destroyed).</summary>
    public T? Current
    {
        get
        {
            T? held = _held;
            return held is not null && !held.IsBeingDestroyed ? held : null;
        }
    }

    /// <summary>Takes the slot, unless another live instance already holds it.</summary>
    public bool TryClaim(T candidate)
    {
        T? current = Current;
        if (current is not null && !ReferenceEquals(current, candidate))
        {
            return false;
        }

        _held = candidate;
        return true;
    }

    public bool IsHeldBy(T instance) => ReferenceEquals(_held, instance);

    /// <summary>Empties the slot when this instance holds it (a replacement may hold it already).</summary>
    public void Release(T instance)
    {
        if (ReferenceEquals(_held, instance))
        {
            _held = null;
        }
    }
}
