namespace Stonewalk.Engine;

/// <summary>
/// An event each world keeps for itself: listeners subscribe in the world current at the time (the one
/// they live in) and only hear raises of that world, so runs side by side never hear each other. A
/// static field of this type is the event's key; the handlers sit in the world.
/// </summary>
public sealed class WorldEvent<T>
    where T : Delegate
{
    public void Add(T? handler) => AddIn(World.Current ?? throw new InvalidOperationException("A world event was subscribed with no world current."), handler);

    /// <summary>Subscribes in the given world, whichever is current.</summary>
    public void AddIn(World world, T? handler)
    {
        if (handler is not null)
        {
            world.EventHandlers[this] = Delegate.Combine(world.EventHandlers.GetValueOrDefault(this), handler);
        }
    }

    public void Remove(T? handler)
    {
        if (handler is null || World.Current is not { } w || !w.EventHandlers.TryGetValue(this, out Delegate? d))
        {
            return;
        }

        Delegate? rest = Delegate.Remove(d, handler);
        if (rest is null)
        {
            w.EventHandlers.Remove(this);
        }
        else
        {
            w.EventHandlers[this] = rest;
        }
    }

    /// <summary>The handlers of the given world (null when none), to invoke.</summary>
    public T? Of(World? world) => world is not null && world.EventHandlers.TryGetValue(this, out Delegate? d) ? (T)d : null;

    /// <summary>The handlers of the current world.</summary>
    public T? Current => Of(World.Current);
}
