/*
 * Holds the skill definitions and answers lookups by id and by talent. LoadAsync stores the loaded
 * database in the services of the world it is given, and Instance reads it from the current world,
 * so it is null until that world's load has succeeded. Both lookups walk the list in content order
 * and skip null entries.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Skills;

/// <summary>All skill definitions, loaded once at start-up by the key "SkillDatabase".</summary>
public sealed class SkillDatabase
{
    public const string AssetKey = "SkillDatabase";

    public static SkillDatabase? Instance
    {
        get => World.Current?.Services.Get<SkillDatabase>();
        set => WorldServices.Set(value);
    }

    public IReadOnlyList<SkillData?> allSkills { get; init; } = [];

    /// <summary>Loads the database once; later calls complete at once with true.</summary>
    public static AssetRequest<SkillDatabase>? LoadAsync(World world, Action<bool> done)
    {
        // Already loaded: done runs before this method returns, and the null result means there is
        // no request to wait for.
        if (world.Services.Get<SkillDatabase>() is not null)
        {
            done(true);
            return null;
        }

        AssetRequest<SkillDatabase> req = world.Assets.LoadAsync<SkillDatabase>(AssetKey);
        req.OnCompleted(r =>
        {
            if (r.Result is not null)
            {
                // Stored before done is called, so the callback can already use the database.
                world.Services.Set(r.Result);
                done(true);
            }
            else
            {
                Log.Error(string.Format("Failed to load SkillDatabase: {0}", r.Error));
                done(false);
            }
        });
        return req;
    }

    /// <summary>
    /// Ids match exactly, case included. The first of two equal ids wins; an unknown or null id
    /// gives null.
    /// </summary>
    public SkillData? GetSkillByID(string? id)
    {
        if (id is null)
        {
            return null;
        }

        foreach (SkillData? s in allSkills)
        {
            if (s is not null && string.Equals(s.skillID, id, StringComparison.Ordinal))
            {
                return s;
            }
        }

        return null;
    }

    public List<SkillData> GetSkillsForTalent(TalentType talent, bool includeUniversal)
    {
        var list = new List<SkillData>();
        foreach (SkillData? s in allSkills)
        {
            if (s is null || !s.availableInCardSystem)
            {
                continue;
            }

            // With includeUniversal false, a universal skill is still listed if its allowed
            // talents name this one.
            if ((includeUniversal && s.isUniversal) || s.allowedTalentTypes.Contains(talent))
            {
                list.Add(s);
            }
        }

        return list;
    }
}
