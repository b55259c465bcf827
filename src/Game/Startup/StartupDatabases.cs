using Stonewalk.Engine;
using Stonewalk.Game.Content;

namespace Stonewalk.Game;

/// <summary>How one of the start-up's databases ended up.</summary>
public enum DatabaseState
{
    Loading,
    Loaded,
    Failed,

    /// <summary>This build has no loader for it yet.</summary>
    NotInBuild,
}

/// <summary>
/// The seven content databases start-up loads, in its order: buffs, skills, equipment, gem tables,
/// card weights, factions, pets. Each entry names its asset key and the loader that reports success;
/// an entry without a loader is skipped (and reported as not in this build) until its loader exists.
/// </summary>
public static class StartupDatabases
{
    public sealed record Entry(string Name, Func<World, Action<bool>, object?>? Load);

    public static readonly IReadOnlyList<Entry> All = new Entry[]
    {
        new(BuffDatabase.AssetKey, (w, done) => BuffDatabase.LoadAsync(w, done)),
        new(SkillDatabase.AssetKey, (w, done) => SkillDatabase.LoadAsync(w, done)),

        // Equipment, gems and factions: their loaders go here once they exist
        // (EquipmentDatabase.LoadAsync, GemConfig.LoadAsync, FactionConfig.LoadAsync).
        new("EquipmentDatabase", null),
        new("GemConfig", null),
        new(CardConfig.AssetKey, (w, done) => CardConfig.LoadAsync(w, done)),
        new("FactionConfig", null),
        new(PetDatabase.AssetKey, (w, done) => PetDatabase.LoadAsync(w, done)),
    };

    /// <summary>Whether the equipment database is loaded (until its loader exists: no).</summary>
    public static bool EquipmentLoaded => false;

    /// <summary>Whether the gem tables are loaded (until their loader exists: no).</summary>
    public static bool GemsLoaded => false;

    /// <summary>The headless guest start: every database taken from the loaded content at once.</summary>
    public static void SetFrom(GameContent content)
    {
        BuffDatabase.Instance = content.Buffs;
        SkillDatabase.Instance = content.Skills;
        CardConfig.Instance = content.Cards;
        PetDatabase.Instance = content.Pets;
    }
}

/// <summary>The seven loads of one start-up, started together; done when every one has answered.</summary>
public sealed class DatabaseLoad : IAsyncOperation
{
    private readonly Dictionary<string, DatabaseState> _states = new(StringComparer.Ordinal);

    private DatabaseLoad()
    {
    }

    public bool IsDone => _states.Values.All(s => s != DatabaseState.Loading);

    public IReadOnlyDictionary<string, DatabaseState> States => _states;

    public IEnumerable<string> Failed => _states.Where(p => p.Value == DatabaseState.Failed).Select(p => p.Key);

    public bool AnyFailed => _states.Values.Any(s => s == DatabaseState.Failed);

    /// <summary>Starts every load at once, in the start-up's order.</summary>
    public static DatabaseLoad Start(World world)
    {
        var load = new DatabaseLoad();
        foreach (StartupDatabases.Entry e in StartupDatabases.All)
        {
            load._states[e.Name] = e.Load is null ? DatabaseState.NotInBuild : DatabaseState.Loading;
        }

        foreach (StartupDatabases.Entry e in StartupDatabases.All)
        {
            if (e.Load is null)
            {
                Log.Info(e.Name + ": 此版本没有该数据库，跳过加载");
                continue;
            }

            string name = e.Name;
            try
            {
                e.Load(world, ok => load._states[name] = ok ? DatabaseState.Loaded : DatabaseState.Failed);
            }
            catch (Exception ex)
            {
                Log.Error($"Failed to load {name}: {ex.Message}");
                load._states[name] = DatabaseState.Failed;
            }
        }

        return load;
    }
}
