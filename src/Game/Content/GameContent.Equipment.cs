/*
 * Turns equipment.json into the Equipment database and registers the equipment, gem and faction
 * databases with the world's assets. LoadEquipment hands each entry to ReadEquipment, which checks
 * its fields and swaps the ids from IdList for definitions found in Skills and Buffs. Those two
 * must therefore be loaded before this runs. Failures go to Problems, and the items that pass
 * replace the database in one assignment.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Content;

// equipment.json: the items, their bonuses and the skills and buffs they grant, each reference
// resolved after the file has been read (a dangling one is a problem naming the file, the entry and
// the field; a broken entry is left out). The equipment family's databases (equipment, gems,
// factions) are registered here.
public sealed partial class GameContent
{
    public const string EquipmentFile = "equipment.json";

    /// <summary>
    /// Starts as a new database and is replaced only when the list could be read, so readers find
    /// an object here even after a failed load.
    /// </summary>
    public EquipmentDatabase Equipment { get; private set; } = new();

    private void RegisterEquipment(World world)
    {
        // The lambdas read the properties when they are called, not at registration, so a database
        // assigned after this method has run is still the one handed out.
        world.Assets.Register(EquipmentDatabase.AssetKey, _ => Equipment);
        world.Assets.Register(GemConfig.AssetKey, _ => Gems);
        world.Assets.Register(FactionConfig.AssetKey, _ => Factions);
    }

    private void LoadEquipment()
    {
        string path = Path.Combine(ContentDir, EquipmentFile);
        using JsonDocument? doc = JsonContent.ReadDocument(path, EquipmentFile, Problems);
        if (doc is null)
        {
            return;
        }

        JsonElement root = doc.RootElement;
        // The kind is tested first because TryGetProperty throws when the root is not an object.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("allEquipments", out JsonElement all) || all.ValueKind != JsonValueKind.Array)
        {
            Problems.Add(EquipmentFile, "(file)", "allEquipments", "allEquipments must be a list");
            return;
        }

        var firstIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var items = new List<EquipmentData>();
        int index = 0;
        foreach (JsonElement el in all.EnumerateArray())
        {
            string entry = IdOf(el, "equipmentID") ?? $"allEquipments[{index}]";
            EquipmentData? e = ReadEquipment(el, entry);
            if (e is not null)
            {
                if (firstIndex.TryGetValue(e.equipmentID, out int first))
                {
                    Problems.Add(EquipmentFile, entry, "equipmentID", $"equipmentID '{e.equipmentID}' is used by allEquipments[{first}] and allEquipments[{index}]; allEquipments[{index}] is left out");
                }
                else
                {
                    // Only accepted items claim their id, so a broken entry does not block a later
                    // valid one with the same equipmentID. Among valid ones the first in the file
                    // wins.
                    firstIndex[e.equipmentID] = index;
                    items.Add(e);
                }
            }

            // Advances for left-out entries too, keeping the reported positions equal to those in
            // the file.
            index++;
        }

        Equipment = new EquipmentDatabase { allEquipments = items };
    }

    /// <summary>
    /// Returns the item with its references resolved, or null if any check failed. After the
    /// generic read nothing returns early, so the problems of one item are reported together.
    /// </summary>
    private EquipmentData? ReadEquipment(JsonElement el, string entry)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            Problems.Add(EquipmentFile, entry, "", "the entry must be an object");
            return null;
        }

        // In the file these two lists hold ids, while the definition holds SkillData and BuffData,
        // so they are kept from the generic read and taken from el later.
        var node = JsonNode.Parse(el.GetRawText())!.AsObject();
        node.Remove("attachedSkills");
        node.Remove("attachedBuffs");
        if (!JsonContent.Read(JsonSerializer.SerializeToElement(node), entry, EquipmentFile, Problems, out EquipmentData? read))
        {
            return null;
        }

        // The skills and buffs it names are resolved into the copy that is the definition.
        var skills = new List<SkillData>();
        var buffs = new List<BuffData>();
        // Both lists are still empty here and are filled by the loops below; e must go on holding
        // these same lists for the description check to see their contents.
        EquipmentData e = read with { attachedSkills = skills, attachedBuffs = buffs };

        var v = new ValueCheck(Problems, EquipmentFile, entry);
        if (string.IsNullOrWhiteSpace(e.equipmentID))
        {
            v.Fail("equipmentID", "equipmentID is missing");
        }

        if (string.IsNullOrWhiteSpace(e.equipmentName))
        {
            v.Fail("equipmentName", "equipmentName is missing");
        }

        if (string.IsNullOrWhiteSpace(e.icon))
        {
            v.Fail("icon", "icon is missing");
        }
        else
        {
            CheckImage(EquipmentFile, entry, "icon", e.icon, v);
        }

        if (!e.isUniversal && e.allowedTalentTypes.Count == 0)
        {
            v.Fail("allowedTalentTypes", "an item that is not universal needs at least one talent type");
        }

        for (int i = 0; i < e.attributeModifiers.Count; i++)
        {
            AttributeModifier m = e.attributeModifiers[i];
            // Bonuses on items are checked as flat amounts, whatever the attribute: percent is
            // false for each of them.
            if (AttributeLimits.Check("value", m.attributeType, m.value, percent: false) is { } wrong)
            {
                v.Fail($"attributeModifiers[{i}].value", wrong);
            }
        }

        foreach ((string field, string id) in IdList(el, "attachedSkills", v))
        {
            if (Skills.GetSkillByID(id) is { } skill)
            {
                // Adds the definition found in Skills itself, so items naming the same skill refer
                // to one database entry.
                skills.Add(skill);
            }
            else
            {
                v.Fail(field, $"no skill with skillID '{id}' in {Content.SkillContent.SkillsFile}");
            }
        }

        foreach ((string field, string id) in IdList(el, "attachedBuffs", v))
        {
            if (Buffs.GetBuffByID(id) is { } buff)
            {
                buffs.Add(buff);
            }
            else
            {
                v.Fail(field, $"no buff with buffID '{id}' in {BuffsFile}");
            }
        }

        // Must follow the loops above, because the values include the buffs' texts; an unresolved
        // buff would make the count too low and add a misleading problem.
        if (v.Ok)
        {
            int available = e.DescriptionValues().Count;
            int highest = Content.SkillContent.HighestPlaceholder(e.description);
            // Placeholders count from 0: with two bonuses and no buffs there are two values, so
            // {1} passes and {2} fails, as 2 >= 2.
            if (highest >= available)
            {
                v.Fail("description", $"description uses {{{highest}}} but the item gives only {available} values (its bonuses, then its buffs' texts)");
            }
        }

        return v.Ok ? e : null;
    }

    /// <summary>The ids of a list field with the field path of each; a malformed list is a problem.</summary>
    private static List<(string Field, string Id)> IdList(JsonElement el, string field, ValueCheck v)
    {
        var ids = new List<(string, string)>();
        // A missing field means no references and is no problem; a field that is present but not a
        // list, null included, is one.
        if (!el.TryGetProperty(field, out JsonElement list))
        {
            return ids;
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            v.Fail(field, $"{field} must be a list of ids");
            return ids;
        }

        int i = 0;
        foreach (JsonElement item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
            {
                v.Fail($"{field}[{i}]", $"{field}[{i}] must be an id");
            }
            else
            {
                ids.Add(($"{field}[{i}]", item.GetString()!));
            }

            // Moves past bad items as well, so paths keep the file's positions: ["a", 5, "b"]
            // yields ids at [0] and [2] and a failure at [1].
            i++;
        }

        return ids;
    }
}
