namespace Stonewalk.Engine;

/// <summary>The current world's services, for the static forwarders that callers know by name.</summary>
public static class WorldServices
{
    public static T? Get<T>()
        where T : class => World.Current?.Services.Get<T>();

    /// <summary>Sets the current world's service; clearing with no world current has nothing to clear.</summary>
    public static void Set<T>(T? value)
        where T : class
    {
        if (World.Current is { } w)
        {
            w.Services.Set(value);
        }
        else if (value is not null)
        {
            throw new InvalidOperationException($"No world is current to hold the {typeof(T).Name}.");
        }
    }
}
