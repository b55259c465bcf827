using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Content;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Pets;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Startup;

/// <summary>How one of the start-up's databases ended up.</summary>
public enum DatabaseState
{
    Loading,
    Loaded,
    Failed,
}

/// <summary>
/// The seven content databases start-up loads, in its order: buffs, skills, equipment, gem tables,
/// card weights, factions, pets. Each entry names its asset key and the loader that reports success.
/// </summary>
public static class StartupDatabases
{
    /// <param name="Name">The asset key.</param>
    /// <param name="Load">Starts the load and reports success.</param>
    /// <param name="SetFrom">Makes the loaded content the database at once (the headless guest start).</param>
    public sealed record Entry(string Name, Func<World, Action<bool>, object?> Load, Action<GameContent> SetFrom);

    public static readonly IReadOnlyList<Entry> All = new Entry[]
    {
        new(BuffDatabase.AssetKey, (w, done) => BuffDatabase.LoadAsync(w, done), c => BuffDatabase.Instance = c.Buffs),
        new(SkillDatabase.AssetKey, (w, done) => SkillDatabase.LoadAsync(w, done), c => SkillDatabase.Instance = c.Skills),
        new(EquipmentDatabase.AssetKey, (w, done) => EquipmentDatabase.LoadAsync(w, done), c => EquipmentDatabase.Instance = c.Equipment),
        new(GemConfig.AssetKey, (w, done) => GemConfig.LoadAsync(w, done), c => GemConfig.Instance = c.Gems),
        new(CardConfig.AssetKey, (w, done) => CardConfig.LoadAsync(w, done), c => CardConfig.Instance = c.Cards),
        new(FactionConfig.AssetKey, (w, done) => FactionConfig.LoadAsync(w, done), c => FactionConfig.Instance = c.Factions),
        new(PetDatabase.AssetKey, (w, done) => PetDatabase.LoadAsync(w, done), c => PetDatabase.Instance = c.Pets),
    };

    /// <summary>Whether the database of this asset key was loaded by the last start-up of the current world.</summary>
    public static bool IsLoaded(string name) => World.Current?.Services.Get<States>() is { } states && states.TryGetValue(name, out DatabaseState s) && s == DatabaseState.Loaded;

    /// <summary>Whether the equipment database is loaded (saves keep the equipment lists as read while it is not).</summary>
    public static bool EquipmentLoaded => IsLoaded(EquipmentDatabase.AssetKey);

    /// <summary>Whether the gem tables are loaded (saves keep the gems as read while they are not).</summary>
    public static bool GemsLoaded => IsLoaded(GemConfig.AssetKey);

    /// <summary>The headless guest start: every database taken from the loaded content at once.</summary>
    public static void SetFrom(GameContent content)
    {
        States states = Of(World.Current ?? throw new InvalidOperationException("The databases are set in a world."));
        states.Clear();
        foreach (Entry e in All)
        {
            e.SetFrom(content);
            states[e.Name] = DatabaseState.Loaded;
        }
    }

    internal static void Record(World world, string name, DatabaseState state) => Of(world)[name] = state;

    internal static void Forget(World world) => Of(world).Clear();

    private static States Of(World world) => world.Services.GetOrAdd(() => new States());

    private sealed class States : Dictionary<string, DatabaseState>
    {
        public States()
            : base(StringComparer.Ordinal)
        {
        }
    }
}

/// <summary>The seven loads of one start-up, started together; done when every one has answered.</summary>
public sealed class DatabaseLoad : IAsyncOperation
{
    private readonly Dictionary<string, DatabaseState> _states = new(StringComparer.Ordinal);
    private readonly World _world;

    private DatabaseLoad(World world)
    {
        _world = world;
    }

    public bool IsDone => _states.Values.All(s => s != DatabaseState.Loading);

    public IReadOnlyDictionary<string, DatabaseState> States => _states;

    public IEnumerable<string> Failed => _states.Where(p => p.Value == DatabaseState.Failed).Select(p => p.Key);

    public bool AnyFailed => _states.Values.Any(s => s == DatabaseState.Failed);

    /// <summary>Starts every load at once, in the start-up's order.</summary>
    public static DatabaseLoad Start(World world)
    {
        StartupDatabases.Forget(world);
        var load = new DatabaseLoad(world);
        foreach (StartupDatabases.Entry e in StartupDatabases.All)
        {
            load.Set(e.Name, DatabaseState.Loading);
        }

        foreach (StartupDatabases.Entry e in StartupDatabases.All)
        {
            string name = e.Name;
            try
            {
                e.Load(world, ok => load.Set(name, ok ? DatabaseState.Loaded : DatabaseState.Failed));
            }
            catch (Exception ex)
            {
                Log.Error($"Failed to load {name}: {ex.Message}");
                load.Set(name, DatabaseState.Failed);
            }
        }

        return load;
    }

    private void Set(string name, DatabaseState state)
    {
        _states[name] = state;
        StartupDatabases.Record(_world, name, state);
    }
}
