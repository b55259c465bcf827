namespace Stonewalk.Engine;

/// <summary>
/// A value that looks static to its callers but that each world keeps for itself (a test's override, a
/// counter, a host's hook): worlds side by side never see each other's. A static field of this type is
/// the key; the value sits in the world. Read and written in the current world.
/// </summary>
public sealed class WorldStatic<T>
{
    private readonly T _initial;

    public WorldStatic(T initial = default!)
    {
        _initial = initial;
    }

    /// <summary>The current world's value; the initial value when none was set or no world is current.</summary>
    public T Value
    {
        get => Of(World.Current);
        set => Set(World.Current ?? throw new InvalidOperationException("A world value was set with no world current."), value);
    }

    public T Of(World? world) => world is not null && world.Keyed.TryGetValue(this, out object? v) ? (T)v! : _initial;

    public void Set(World world, T value) => world.Keyed[this] = value;
}
