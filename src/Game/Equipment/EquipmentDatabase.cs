/*
 * Keeps the equipment definitions in a world's service registry and looks them up by ID, talent,
 * slot or rarity. LoadAsync fetches the asset and registers it, after which Instance finds it
 * through the current world. Lookups scan the list in its stored order and pass over null entries;
 * the filters build a new list on each call.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Equipment;

/// <summary>All equipment definitions, loaded once at start-up by the key "EquipmentDatabase".</summary>
public sealed class EquipmentDatabase
{
    public const string AssetKey = "EquipmentDatabase";

    public static EquipmentDatabase? Instance
    {
        get => World.Current?.Services.Get<EquipmentDatabase>();
        set => WorldServices.Set(value);
    }

    public IReadOnlyList<EquipmentData> allEquipments { get; init; } = [];

    /// <summary>Loads the database once; later calls complete at once.</summary>
    public static AssetRequest<EquipmentDatabase>? LoadAsync(World world, Action<bool> done)
    {
        // Once a database is registered, the callback runs before this method returns and the
        // result is null, so completion has to be followed through done, not through the request.
        if (world.Services.Get<EquipmentDatabase>() is not null)
        {
            done(true);
            return null;
        }

        AssetRequest<EquipmentDatabase> req = world.Assets.LoadAsync<EquipmentDatabase>(AssetKey);
        req.OnCompleted(r =>
        {
            if (r.Result is not null)
            {
                world.Services.Set(r.Result);
                done(true);
            }
            else
            {
                Log.Error(string.Format("Failed to load EquipmentDatabase: {0}", r.Error));
                done(false);
            }
        });
        return req;
    }

    /// <summary>
    /// Compares ordinally, so case matters, and returns the first match: an earlier entry hides a
    /// later one with the same ID. Null means unknown, which EquipmentManager.LoadSaveData uses to
    /// skip saved IDs.
    /// </summary>
    public EquipmentData? GetEquipmentByID(string id)
    {
        foreach (EquipmentData? e in allEquipments)
        {
            if (e is not null && string.Equals(e.equipmentID, id, StringComparison.Ordinal))
            {
                return e;
            }
        }

        return null;
    }

    /// <summary>In database order: the universal items (when asked) and those allowed for the talent.</summary>
    public List<EquipmentData> GetEquipmentsForTalent(TalentType talent, bool includeUniversal) =>
        allEquipments.Where(e => e is not null && ((includeUniversal && e.isUniversal) || e.allowedTalentTypes.Contains(talent))).ToList();

    public List<EquipmentData> GetEquipmentsBySlot(EquipmentSlot slot) => allEquipments.Where(e => e is not null && e.slot == slot).ToList();

    public List<EquipmentData> GetEquipmentsByRarity(Rarity rarity) => allEquipments.Where(e => e is not null && e.rarity == rarity).ToList();
}
