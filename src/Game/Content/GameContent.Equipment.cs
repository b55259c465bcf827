using System.Text.Json;
using System.Text.Json.Nodes;
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Buffs.Effects;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Content;

// Buffs with their effect family, factions, equipment and the gem tables. Effects carry a "type"
// naming their class and may be shared by id; every reference (a buff, a skill, an attribute) is
// resolved after its file has been read and a dangling one is a problem naming the file, the entry
// and the field. All problems are reported together and a broken entry is left out.
public sealed partial class GameContent
{
    public const string EquipmentFile = "equipment.json";
    public const string GemsFile = "gems.json";
    public const string FactionsFile = "factions.json";

    /// <summary>Every buff effect class content may name, by its class name.</summary>
    public static readonly IReadOnlyDictionary<string, Type> BuffEffectTypes = typeof(EffectSO).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(EffectSO)) && !t.IsAbstract && t.IsPublic)
        .ToDictionary(t => t.Name, StringComparer.Ordinal);

    public EquipmentDatabase Equipment { get; private set; } = new();
    public GemConfig Gems { get; private set; } = new();
    public FactionConfig Factions { get; private set; } = new();

    /// <summary>The shared buff effects of buffs.json, by id.</summary>
    public Dictionary<string, EffectSO> BuffEffects { get; } = new(StringComparer.Ordinal);

    private void RegisterEquipment(World world)
    {
        world.Assets.Register(EquipmentDatabase.AssetKey, _ => Equipment);
        world.Assets.Register(GemConfig.AssetKey, _ => Gems);
        world.Assets.Register(FactionConfig.AssetKey, _ => Factions);
    }

    // ---- buffs.json ----

    private void LoadBuffs()
    {
        string path = Path.Combine(ContentDir, BuffsFile);
        using JsonDocument? doc = JsonContent.ReadDocument(path, BuffsFile, Problems);
        if (doc is null)
        {
            return;
        }

        JsonElement root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty p in root.EnumerateObject())
            {
                if (p.Name is not ("effects" or "allBuffs"))
                {
                    Problems.Add(BuffsFile, "(file)", p.Name, $"unknown field '{p.Name}' (the file holds effects and allBuffs)");
                }
            }
        }

        var declared = new HashSet<string>(StringComparer.Ordinal);
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("effects", out JsonElement shared))
        {
            if (shared.ValueKind != JsonValueKind.Array)
            {
                Problems.Add(BuffsFile, "(file)", "effects", "effects must be a list");
            }
            else
            {
                int i = 0;
                foreach (JsonElement el in shared.EnumerateArray())
                {
                    string? id = IdOf(el, "id");
                    string entry = id ?? $"effects[{i}]";
                    if (id is not null)
                    {
                        declared.Add(id);
                    }

                    EffectSO? e = ReadBuffEffect(el, entry, "");
                    if (e is not null)
                    {
                        if (string.IsNullOrWhiteSpace(e.id))
                        {
                            Problems.Add(BuffsFile, entry, "id", "id is missing (a shared effect is referenced by it)");
                        }
                        else if (!BuffEffects.TryAdd(e.id, e))
                        {
                            Problems.Add(BuffsFile, entry, "id", $"id '{e.id}' is used by two shared effects; effects[{i}] is left out");
                        }
                    }

                    i++;
                }
            }
        }

        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("allBuffs", out JsonElement all) || all.ValueKind != JsonValueKind.Array)
        {
            Problems.Add(BuffsFile, "(file)", "allBuffs", "allBuffs must be a list");
            return;
        }

        var firstIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var buffs = new List<BuffData>();
        int index = 0;
        foreach (JsonElement el in all.EnumerateArray())
        {
            string entry = IdOf(el, "buffID") ?? $"allBuffs[{index}]";
            BuffData? def = ReadBuff(el, entry, declared);
            if (def is not null)
            {
                if (firstIndex.TryGetValue(def.buffID, out int first))
                {
                    Problems.Add(BuffsFile, entry, "buffID", $"buffID '{def.buffID}' is used by allBuffs[{first}] and allBuffs[{index}]; allBuffs[{index}] is left out");
                }
                else
                {
                    firstIndex[def.buffID] = index;
                    buffs.Add(def);
                }
            }

            index++;
        }

        Buffs = new BuffDatabase { allBuffs = buffs };
    }

    private static string? IdOf(JsonElement el, string field) =>
        el.ValueKind == JsonValueKind.Object && el.TryGetProperty(field, out JsonElement id) && id.ValueKind == JsonValueKind.String ? id.GetString() : null;

    private BuffData? ReadBuff(JsonElement el, string entry, HashSet<string> declared)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            Problems.Add(BuffsFile, entry, "", "the entry must be an object");
            return null;
        }

        var node = JsonNode.Parse(el.GetRawText())!.AsObject();
        node.Remove("effects");
        if (!JsonContent.Read(JsonSerializer.SerializeToElement(node), entry, BuffsFile, Problems, out BuffData? read))
        {
            return null;
        }

        // The effects are resolved into the copy that is the definition.
        var effectList = new List<EffectSO>();
        BuffData def = read with { effects = effectList };

        var v = new ValueCheck(Problems, BuffsFile, entry);
        if (string.IsNullOrWhiteSpace(def.buffID))
        {
            v.Fail("buffID", "buffID is missing");
        }

        if (string.IsNullOrWhiteSpace(def.buffName))
        {
            v.Fail("buffName", "buffName is missing");
        }

        if (def.durationType == BuffDurationType.Timed)
        {
            v.Above("duration", def.duration, 0);
        }

        v.AtLeast("maxStacks", def.maxStacks, 1);
        if (!def.isUniversal && def.allowedTalentTypes.Count == 0)
        {
            v.Fail("allowedTalentTypes", "a buff that is not universal needs at least one talent type");
        }

        if (def.icon is not null)
        {
            CheckImage(BuffsFile, entry, "icon", def.icon, v);
        }

        if (el.TryGetProperty("effects", out JsonElement effects))
        {
            if (effects.ValueKind != JsonValueKind.Array)
            {
                v.Fail("effects", "effects must be a list of effect ids or effects");
            }
            else
            {
                int i = 0;
                foreach (JsonElement item in effects.EnumerateArray())
                {
                    string at = $"effects[{i}]";
                    if (item.ValueKind == JsonValueKind.String)
                    {
                        string id = item.GetString()!;
                        if (BuffEffects.TryGetValue(id, out EffectSO? e))
                        {
                            effectList.Add(e);
                        }
                        else
                        {
                            v.Fail(at, declared.Contains(id) ? $"effect '{id}' has content problems and was left out" : $"no effect with id '{id}' in effects");
                        }
                    }
                    else if (ReadBuffEffect(item, entry, at) is { } inline)
                    {
                        effectList.Add(inline);
                    }
                    else
                    {
                        v.Fail(at, "the effect was left out");
                    }

                    i++;
                }
            }
        }

        if (v.Ok)
        {
            string[] values = def.effects.Count > 0 ? def.effects[0].GetParamDescriptions(1) : Array.Empty<string>();
            int highest = Content.SkillContent.HighestPlaceholder(def.description);
            if (highest >= values.Length)
            {
                v.Fail("description", def.effects.Count == 0
                    ? $"description uses {{{highest}}} but the buff has no effect to fill it"
                    : $"description uses {{{highest}}} but {def.effects[0].GetType().Name} gives only {values.Length} texts");
            }
        }

        return v.Ok ? def : null;
    }

    /// <summary>One buff effect object: its type, then its fields checked against that type.</summary>
    private EffectSO? ReadBuffEffect(JsonElement el, string entry, string prefix)
    {
        string Field(string name) => prefix.Length == 0 ? name : prefix + "." + name;
        if (el.ValueKind != JsonValueKind.Object)
        {
            Problems.Add(BuffsFile, entry, prefix, "an effect must be an object with a type");
            return null;
        }

        if (!el.TryGetProperty("type", out JsonElement typeEl) || typeEl.ValueKind != JsonValueKind.String)
        {
            Problems.Add(BuffsFile, entry, Field("type"), "type is missing (the effect's class, such as ModifyAttributeEffectSO)");
            return null;
        }

        string typeName = typeEl.GetString()!;
        if (!BuffEffectTypes.TryGetValue(typeName, out Type? type))
        {
            Problems.Add(BuffsFile, entry, Field("type"), $"unknown buff effect type '{typeName}' (known: {string.Join(", ", BuffEffectTypes.Keys.Order(StringComparer.Ordinal))})");
            return null;
        }

        var node = JsonNode.Parse(el.GetRawText())!.AsObject();
        node.Remove("type");
        JsonElement plain = JsonSerializer.SerializeToElement(node);
        var found = new List<(string Field, string Message)>();
        JsonContent.CheckShape(plain, type, "", nullable: false, found);
        foreach ((string field, string message) in found)
        {
            Problems.Add(BuffsFile, entry, Field(field), message);
        }

        if (found.Count > 0)
        {
            return null;
        }

        EffectSO? effect;
        try
        {
            effect = (EffectSO?)plain.Deserialize(type, JsonContent.Options);
        }
        catch (JsonException e)
        {
            Problems.Add(BuffsFile, entry, prefix, e.Message);
            return null;
        }

        // A bonus's range depends on the attribute it raises, which the field alone does not know.
        string? wrong = effect switch
        {
            ModifyAttributeEffectSO m => AttributeLimits.Check("value", m.attribute, m.value, m.isPercent && m.attribute != AttributeType.LifeSteal),
            TemporaryAttributeModifierEffectSO t => AttributeLimits.Check("value", t.attribute, t.value, t.isPercent),
            _ => null,
        };
        if (wrong is not null)
        {
            Problems.Add(BuffsFile, entry, Field("value"), wrong);
            return null;
        }

        return effect;
    }

    // ---- factions.json ----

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
        if (doc is null)
        {
            return;
        }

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

    // ---- equipment.json ----

    private void LoadEquipment()
    {
        string path = Path.Combine(ContentDir, EquipmentFile);
        using JsonDocument? doc = JsonContent.ReadDocument(path, EquipmentFile, Problems);
        if (doc is null)
        {
            return;
        }

        JsonElement root = doc.RootElement;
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
                    firstIndex[e.equipmentID] = index;
                    items.Add(e);
                }
            }

            index++;
        }

        Equipment = new EquipmentDatabase { allEquipments = items };
    }

    private EquipmentData? ReadEquipment(JsonElement el, string entry)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            Problems.Add(EquipmentFile, entry, "", "the entry must be an object");
            return null;
        }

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
            if (AttributeLimits.Check("value", m.attributeType, m.value, percent: false) is { } wrong)
            {
                v.Fail($"attributeModifiers[{i}].value", wrong);
            }
        }

        foreach ((string field, string id) in IdList(el, "attachedSkills", v))
        {
            if (Skills.GetSkillByID(id) is { } skill)
            {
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

        if (v.Ok)
        {
            int available = e.DescriptionValues().Count;
            int highest = Content.SkillContent.HighestPlaceholder(e.description);
            if (highest >= available)
            {
                v.Fail("description", $"description uses {{{highest}}} but the item gives only {available} values (its bonuses, then its buffs' texts)");
            }
        }

        return v.Ok ? e : null;
    }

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

    /// <summary>The ids of a list field with the field path of each; a malformed list is a problem.</summary>
    private static List<(string Field, string Id)> IdList(JsonElement el, string field, ValueCheck v)
    {
        var ids = new List<(string, string)>();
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

            i++;
        }

        return ids;
    }

    // ---- gems.json ----

    private void LoadGems()
    {
        string path = Path.Combine(ContentDir, GemsFile);
        using JsonDocument? doc = JsonContent.ReadDocument(path, GemsFile, Problems);
        if (doc is null || !JsonContent.Read(doc.RootElement, "(file)", GemsFile, Problems, out GemConfig? g))
        {
            return;
        }

        var v = new ValueCheck(Problems, GemsFile, "(file)");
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
                if (!g.attributeRanges.Any(r => r.attributeType == pool[j]))
                {
                    v.Fail($"allowedAttributesPerType[{i}].allowedAttributes[{j}]", $"attribute {pool[j]} has no entry in attributeRanges");
                }
            }
        }

        for (int i = 0; i < g.attributeRanges.Count; i++)
        {
            AttributeRangeConfig r = g.attributeRanges[i];
            if (r.minValue > r.maxValue)
            {
                v.Fail($"attributeRanges[{i}]", $"minValue {r.minValue} is above maxValue {r.maxValue}");
            }

            foreach ((string name, float value) in new[] { ("minValue", r.minValue), ("maxValue", r.maxValue) })
            {
                if (AttributeLimits.Check(name, r.attributeType, value, percent: false) is { } wrong)
                {
                    v.Fail($"attributeRanges[{i}].{name}", wrong);
                }
            }
        }

        foreach (Rarity rarity in Enum.GetValues<Rarity>())
        {
            if (g.rarityAffixCounts.FirstOrDefault(r => r.rarity == rarity) is not { } count)
            {
                v.Fail("rarityAffixCounts", $"rarity {rarity} has no entry in rarityAffixCounts");
            }
            else if (count.affixCount < 1)
            {
                v.Fail($"rarityAffixCounts[{IndexOf(g.rarityAffixCounts, count)}].affixCount", "affixCount must be at least 1");
            }
        }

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

            if (s.rarityChances.Any(c => c.chance < 0) || s.rarityChances.Sum(c => Math.Max(0, c.chance)) <= 0)
            {
                v.Fail(at + ".rarityChances", "the chances must not be negative and must add up to more than nothing");
            }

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

    private void CheckImage(string file, string entry, string field, string key, ValueCheck v)
    {
        if (AssetsDir is not null && !File.Exists(Path.Combine(AssetsDir, key + ".png")))
        {
            v.Fail(field, $"no image assets/{key}.png");
        }
    }
}
