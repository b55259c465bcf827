/*
 * Reads factions.json and turns its entries into the Factions config that other content refers to.
 * LoadFactions walks the entries, records each failed check through a ValueCheck and keeps a
 * faction when none failed. Tier buffs are looked up in Buffs, so the buffs must be loaded first;
 * LoadFrom then passes the accepted faction ids on to the skill loader.
 */
using System.Text.Json;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Factions;

namespace Stonewalk.Game.Content;

// factions.json: the factions and their tiers, each tier's buff resolved against buffs.json.
public sealed partial class GameContent
{
    public const string FactionsFile = "factions.json";

    public FactionConfig Factions { get; private set; } = new();

    /// <summary>
    /// The JSON shape of a tier: buff is an id here, and LoadFactions swaps it for the BuffData it
    /// names.
    /// </summary>
    private sealed class FactionTierEntry
    {
        public int requiredCount = 0;
        public string? buff = null;
    }

    private sealed class FactionEntry
    {
        public string factionId = "";
        public string displayName = "";
        public string? icon = null;
        public string description = "";
        public List<FactionTierEntry> tiers = new();
    }

    private void LoadFactions()
    {
        string path = Path.Combine(ContentDir, FactionsFile);
        using JsonDocument? doc = JsonContent.ReadDocument(path, FactionsFile, Problems);
        // Factions keeps its default config, so later loaders still find an object to read.
        if (doc is null)
        {
            return;
        }

        // Holds accepted factions only, by id: if factions[0] is rejected, a valid factions[1]
        // with the same id still loads.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        var factions = new List<FactionData>();
        foreach ((FactionEntry f, string entry, int index) in JsonContent.ReadEntries<FactionEntry>(doc.RootElement, "factions", "factionId", FactionsFile, Problems))
        {
            var v = new ValueCheck(Problems, FactionsFile, entry);
            if (string.IsNullOrWhiteSpace(f.factionId))
            {
                v.Fail("factionId", "factionId is missing");
            }
            else if (seen.TryGetValue(f.factionId, out int first))
            {
                v.Fail("factionId", $"factionId '{f.factionId}' is used by factions[{first}] and factions[{index}]; factions[{index}] is left out");
            }

            if (string.IsNullOrWhiteSpace(f.displayName))
            {
                v.Fail("displayName", "displayName is missing");
            }

            if (f.icon is not null)
            {
                CheckImage(FactionsFile, entry, "icon", f.icon, v);
            }

            if (f.tiers.Count == 0)
            {
                v.Fail("tiers", "a faction needs at least one tier");
            }

            var tiers = new List<FactionTier>();
            int previous = 0;
            for (int i = 0; i < f.tiers.Count; i++)
            {
                FactionTierEntry t = f.tiers[i];
                v.AtLeast($"tiers[{i}].requiredCount", t.requiredCount, 1);
                // previous starts at 0 and holds the highest count so far, so counts must strictly
                // rise: 2, 4, 3 fails at the third tier, and a 4 after that fails too because it
                // is compared with 4, not 3. A count of 0 is reported here as well as by AtLeast.
                if (t.requiredCount <= previous)
                {
                    v.Fail($"tiers[{i}].requiredCount", $"tiers must be in ascending order of requiredCount ({t.requiredCount} follows {previous})");
                }

                previous = Math.Max(previous, t.requiredCount);
                BuffData? buff = null;
                if (string.IsNullOrWhiteSpace(t.buff))
                {
                    v.Fail($"tiers[{i}].buff", "buff is missing (the id of the buff the tier lays)");
                }
                else if ((buff = Buffs.GetBuffByID(t.buff)) is null)
                {
                    v.Fail($"tiers[{i}].buff", $"no buff with buffID '{t.buff}' in {BuffsFile}");
                }

                // A tier with a null buff can be added here, but its failure is already in v, so
                // the faction is dropped below.
                tiers.Add(new FactionTier { requiredCount = t.requiredCount, buffData = buff });
            }

            if (v.Ok)
            {
                seen[f.factionId] = index;
                factions.Add(new FactionData { factionId = f.factionId, displayName = f.displayName, icon = f.icon, description = f.description, tiers = tiers });
            }
        }

        Factions = new FactionConfig { factions = factions };
    }
}
