/*
 * Keeps the buff definitions as a service of a world. LoadAsync requests the asset and registers
 * the result with the world it was given, while Instance reads from the current world and is null
 * until a load there has succeeded.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Buffs;

/// <summary>All buff definitions, loaded once at start-up by the key "BuffDatabase".</summary>
public sealed class BuffDatabase
{
    public const string AssetKey = "BuffDatabase";

    public static BuffDatabase? Instance
    {
        get => World.Current?.Services.Get<BuffDatabase>();
        set => WorldServices.Set(value);
    }

    public IReadOnlyList<BuffData> allBuffs { get; init; } = [];

    /// <summary>Loads the database once; later calls complete at once.</summary>
    public static AssetRequest<BuffDatabase>? LoadAsync(World world, Action<bool> done)
    {
        // Already registered: done runs before this method returns, and the null result means
        // there is no request to wait for.
        if (world.Services.Get<BuffDatabase>() is not null)
        {
            done(true);
            return null;
        }

        AssetRequest<BuffDatabase> req = world.Assets.LoadAsync<BuffDatabase>(AssetKey);
        req.OnCompleted(r =>
        {
            if (r.Result is not null)
            {
                // Registered before done runs, so the callback can already use the database.
                world.Services.Set(r.Result);
                done(true);
            }
            else
            {
                // Nothing is registered on failure, so a later call requests the asset again.
                Log.Error(string.Format("Failed to load BuffDatabase: {0}", r.Error));
                done(false);
            }
        });
        return req;
    }

    /// <summary>
    /// Scans in list order, case-sensitive; the first of duplicate ids wins.
    /// </summary>
    public BuffData? GetBuffByID(string id)
    {
        foreach (BuffData? b in allBuffs)
        {
            if (b is not null && string.Equals(b.buffID, id, StringComparison.Ordinal))
            {
                return b;
            }
        }

        return null;
    }

    public List<BuffData> GetBuffsForTalent(TalentType talent, bool includeUniversal)
    {
        var list = new List<BuffData>();
        foreach (BuffData? b in allBuffs)
        {
            if (b is null || !b.availableInCardSystem)
            {
                continue;
            }

            // With includeUniversal false, a universal buff still passes if its allowedTalentTypes
            // lists the talent.
            if ((includeUniversal && b.isUniversal) || b.allowedTalentTypes.Contains(talent))
            {
                list.Add(b);
            }
        }

        return list;
    }
}
