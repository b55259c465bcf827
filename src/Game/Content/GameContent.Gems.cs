/*
 * Loads gems.json as one GemConfig and cross-checks its tables against each other and against the
 * enums. Unlike the loaders that work entry by entry, LoadGems uses a single ValueCheck for the
 * whole file: one failure anywhere keeps the new tables out, and Gems stays at its default. The
 * checks run on after a failure, so one load can report many problems.
 */
using System.Text.Json;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;

namespace Stonewalk.Game.Content;

// gems.json: the gem tables (affix ranges by gem type and rarity) and the rough stones of the shop.
public sealed partial class GameContent
{
    public const string GemsFile = "gems.json";

    public GemConfig Gems { get; private set; } = new();

    /// <summary>
    /// Finds the position of this very object by reference, so entries with equal contents are not
    /// mistaken for each other; gives -1 when it is not in the list. LoadGems uses it to turn an
    /// entry found by gem type or rarity back into a path such as typeConfigs[2].icon.
    /// </summary>
    private static int IndexOf<T>(IReadOnlyList<T> list, T item)
        where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    private void LoadGems()
    {
        string path = Path.Combine(ContentDir, GemsFile);
        using JsonDocument? doc = JsonContent.ReadDocument(path, GemsFile, Problems);
        if (doc is null || !JsonContent.Read(doc.RootElement, "(file)", GemsFile, Problems, out GemConfig? g))
        {
            return;
        }

        var v = new ValueCheck(Problems, GemsFile, "(file)");
        // Driven by the enum, not by the file, so a gem type the file forgets is reported. Where a
        // type has several entries, the first is the one looked at.
        foreach (GemType type in Enum.GetValues<GemType>())
        {
            GemTypeConfig? t = g.typeConfigs.FirstOrDefault(c => c.gemType == type);
            string at = "typeConfigs";
            if (t is null)
            {
                v.Fail(at, $"gem type {type} has no entry in typeConfigs");
            }
            else
            {
                if (string.IsNullOrWhiteSpace(t.displayName))
                {
                    v.Fail($"{at}[{IndexOf(g.typeConfigs, t)}].displayName", "displayName is missing");
                }

                if (t.icon is null)
                {
                    v.Fail($"{at}[{IndexOf(g.typeConfigs, t)}].icon", "icon is missing");
                }
                else
                {
                    CheckImage(GemsFile, "(file)", $"{at}[{IndexOf(g.typeConfigs, t)}].icon", t.icon, v);
                }
            }

            GemTypeAllowedAttributes? pool = g.allowedAttributesPerType.FirstOrDefault(a => a.gemType == type);
            if (pool is null || pool.allowedAttributes.Count == 0)
            {
                v.Fail("allowedAttributesPerType", $"gem type {type} has no affix pool");
            }
        }

        for (int i = 0; i < g.allowedAttributesPerType.Count; i++)
        {
            IReadOnlyList<AttributeType> pool = g.allowedAttributesPerType[i].allowedAttributes;
            for (int j = 0; j < pool.Count; j++)
            {
                // Joins the two tables: an attribute listed in a pool but absent from
                // attributeRanges has no bounds to take a value from.
                if (!g.attributeRanges.Any(r => r.attributeType == pool[j]))
                {
                    v.Fail($"allowedAttributesPerType[{i}].allowedAttributes[{j}]", $"attribute {pool[j]} has no entry in attributeRanges");
                }
            }
        }

        for (int i = 0; i < g.attributeRanges.Count; i++)
        {
            AttributeRangeConfig r = g.attributeRanges[i];
            // Equal bounds pass, which makes a fixed value.
            if (r.minValue > r.maxValue)
            {
                v.Fail($"attributeRanges[{i}]", $"minValue {r.minValue} is above maxValue {r.maxValue}");
            }

            foreach ((string name, float value) in new[] { ("minValue", r.minValue), ("maxValue", r.maxValue) })
            {
                // Check returns null for an acceptable value and the problem text otherwise; both
                // ends are tested, so one range can yield two problems.
                if (AttributeLimits.Check(name, r.attributeType, value, percent: false) is { } wrong)
                {
                    v.Fail($"attributeRanges[{i}].{name}", wrong);
                }
            }
        }

        foreach (Rarity rarity in Enum.GetValues<Rarity>())
        {
            // The first entry for the rarity is taken; the pattern leaves count set for the branch
            // below.
            if (g.rarityAffixCounts.FirstOrDefault(r => r.rarity == rarity) is not { } count)
            {
                v.Fail("rarityAffixCounts", $"rarity {rarity} has no entry in rarityAffixCounts");
            }
            else if (count.affixCount < 1)
            {
                v.Fail($"rarityAffixCounts[{IndexOf(g.rarityAffixCounts, count)}].affixCount", "affixCount must be at least 1");
            }
        }

        // Ids are compared case-sensitively; blank ones are reported as missing and not added, so
        // two blank ids do not count as duplicates.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < g.roughStones.Count; i++)
        {
            RoughStoneConfig s = g.roughStones[i];
            string at = $"roughStones[{i}]";
            if (string.IsNullOrWhiteSpace(s.id))
            {
                v.Fail(at + ".id", "id is missing");
            }
            else if (!ids.Add(s.id))
            {
                v.Fail(at + ".id", $"id '{s.id}' is used by two rough stones");
            }

            if (string.IsNullOrWhiteSpace(s.displayName))
            {
                v.Fail(at + ".displayName", "displayName is missing");
            }

            v.AtLeast(at + ".price", s.price, 1);
            if (s.icon is not null)
            {
                CheckImage(GemsFile, "(file)", at + ".icon", s.icon, v);
            }

            // An empty list adds up to 0 and fails; the chances need not reach a fixed total, so 3
            // and 1 pass.
            if (s.rarityChances.Any(c => c.chance < 0) || s.rarityChances.Sum(c => Math.Max(0, c.chance)) <= 0)
            {
                v.Fail(at + ".rarityChances", "the chances must not be negative and must add up to more than nothing");
            }

            // Here an empty list is allowed, unlike rarityChances; a list with entries must still
            // add up to more than 0, so 0 and 0 fails.
            if (s.gemTypeChances.Any(c => c.chance < 0) || (s.gemTypeChances.Count > 0 && s.gemTypeChances.Sum(c => Math.Max(0, c.chance)) <= 0))
            {
                v.Fail(at + ".gemTypeChances", "the chances must not be negative and must add up to more than nothing");
            }
        }

        if (g.roughStones.Count == 0)
        {
            v.Fail("roughStones", "the shop needs at least one rough stone");
        }

        if (v.Ok)
        {
            Gems = g;
        }
    }
}
