namespace Stonewalk.Engine;

/// <summary>
/// A world's services by type: its managers, databases, event hubs and counters. The game keeps them
/// here instead of in statics, so worlds run side by side (a sweep of runs, tests in parallel) without
/// seeing each other. Each type takes an index once, so a lookup is one array read.
/// </summary>
public sealed class ServiceRegistry
{
    private static int s_types = -1;

    private object?[] _items = new object?[32];

    /// <summary>The service of type T, or null when the world has none.</summary>
    public T? Get<T>()
        where T : class
    {
        int i = Key<T>.Index;
        return i < _items.Length ? _items[i] as T : null;
    }

    /// <summary>The service of type T, made on first use (per-world counters, caches and event hubs).</summary>
    public T GetOrAdd<T>(Func<T> create)
        where T : class => Get<T>() ?? Put(create());

    /// <summary>Makes <paramref name="value"/> the service of its type (the latest one wins).</summary>
    public void Set<T>(T? value)
        where T : class
    {
        int i = Key<T>.Index;
        if (i >= _items.Length)
        {
            Array.Resize(ref _items, Math.Max(i + 1, _items.Length * 2));
        }

        _items[i] = value;
    }

    /// <summary>Empties the slot when <paramref name="value"/> holds it (a replacement may hold it already).</summary>
    public void Remove<T>(T value)
        where T : class
    {
        if (ReferenceEquals(Get<T>(), value))
        {
            Set<T>(null);
        }
    }

    /// <summary>
    /// Takes the slot for a "first instance wins" manager, unless another live instance holds it. An
    /// instance whose object is being destroyed counts as absent, so a replacement made in the frame of
    /// the old one's destroy takes over.
    /// </summary>
    public bool TryClaim<T>(T candidate)
        where T : Component
    {
        T? held = Live<T>();
        if (held is not null && !ReferenceEquals(held, candidate))
        {
            return false;
        }

        Set(candidate);
        return true;
    }

    /// <summary>The holder of a "first instance wins" slot, or null while it is being destroyed.</summary>
    public T? Live<T>()
        where T : Component
    {
        T? held = Get<T>();
        return held is not null && !held.IsBeingDestroyed ? held : null;
    }

    private T Put<T>(T value)
        where T : class
    {
        Set(value);
        return value;
    }

    private static class Key<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref s_types);
    }
}
