using Stonewalk.Engine;

namespace Stonewalk.Game.Pets;

/// <summary>The pets, in content order, loaded once at start-up by the key "PetDatabase".</summary>
public sealed class PetDatabase
{
    public const string AssetKey = "PetDatabase";

    /// <summary>The loaded database; null until a load succeeded.</summary>
    public static PetDatabase? Instance
    {
        get => World.Current?.Services.Get<PetDatabase>();
        set => WorldServices.Set(value);
    }

    public IReadOnlyList<PetData?> allPets { get; init; } = [];

    /// <summary>Loads the database once; later calls complete at once with true.</summary>
    public static AssetRequest<PetDatabase>? LoadAsync(World world, Action<bool> done)
    {
        if (world.Services.Get<PetDatabase>() is not null)
        {
            done(true);
            return null;
        }

        AssetRequest<PetDatabase> req = world.Assets.LoadAsync<PetDatabase>(AssetKey);
        req.OnCompleted(r =>
        {
            if (r.Result is not null)
            {
                world.Services.Set(r.Result);
                done(true);
            }
            else
            {
                Log.Error(string.Format("Failed to load PetDatabase: {0}", r.Error?.Message));
                done(false);
            }
        });
        return req;
    }

    /// <summary>The first pet whose id is exactly this one (case counts), or null.</summary>
    public PetData? GetPetByID(string? id)
    {
        if (id is null)
        {
            return null;
        }

        foreach (PetData? p in allPets)
        {
            if (p is not null && string.Equals(p.petID, id, StringComparison.Ordinal))
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>A new list of the entries, in content order.</summary>
    public List<PetData> GetAllPets()
    {
        var list = new List<PetData>(allPets.Count);
        foreach (PetData? p in allPets)
        {
            if (p is not null)
            {
                list.Add(p);
            }
        }

        return list;
    }
}
