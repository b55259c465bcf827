/*
 * Turns buffs.json into the Buffs database and the BuffEffects table of shared effects. LoadBuffs
 * reads the shared effects first and then hands each allBuffs entry to ReadBuff, because a buff
 * may name a shared effect by id; shared and inline effects alike are built by ReadBuffEffect.
 * Failures go to Problems and reading carries on with the next entry. Equipment entries look their
 * buffs up in Buffs, so LoadBuffs has to run before LoadEquipment.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Buffs.Effects;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Content;

// buffs.json: the buffs and their effect family. Effects carry a "type" naming their class and may
// be shared by id; every reference (a shared effect, an attribute) is resolved after the file has been
// read and a dangling one is a problem naming the file, the entry and the field. A broken entry is
// left out; all problems are reported together.
public sealed partial class GameContent
{
    /// <summary>Every buff effect class content may name, by its class name.</summary>
    public static readonly IReadOnlyDictionary<string, Type> BuffEffectTypes = typeof(EffectSO).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(EffectSO)) && !t.IsAbstract && t.IsPublic)
        .ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>The shared buff effects of buffs.json, by id.</summary>
    public Dictionary<string, EffectSO> BuffEffects { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Buffs is assigned only at the very end: an early return leaves it as it was, although shared
    /// effects read by then stay in BuffEffects.
    /// </summary>
    private void LoadBuffs()
    {
        string path = Path.Combine(ContentDir, BuffsFile);
        using JsonDocument? doc = JsonContent.ReadDocument(path, BuffsFile, Problems);
        if (doc is null)
        {
            return;
        }

        JsonElement root = doc.RootElement;
        // EnumerateObject throws on anything but an object, so another kind of root skips this
        // step and is reported by the allBuffs check further down.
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

        // Holds the id of every shared entry that has one, broken or not, so that ReadBuff can
        // tell a reference to a left-out effect from a reference to an id that was not written at
        // all.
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

                    // The prefix is empty because the entry is itself the effect: a bad type is
                    // reported under "type", not under "effects[0].type".
                    EffectSO? e = ReadBuffEffect(el, entry, "");
                    if (e is not null)
                    {
                        // On a duplicate id TryAdd keeps the first effect, and that is the one the
                        // buffs below resolve to.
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

        // The kind is tested first because TryGetProperty throws when the root is not an object.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("allBuffs", out JsonElement all) || all.ValueKind != JsonValueKind.Array)
        {
            Problems.Add(BuffsFile, "(file)", "allBuffs", "allBuffs must be a list");
            return;
        }

        // Maps each accepted buffID to its position in the file. Only accepted buffs are recorded:
        // if allBuffs[0] is broken and allBuffs[3] is valid with the same id, allBuffs[3] is kept
        // and no duplicate is reported.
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

            // Counts left-out entries too, so the numbers in messages match the positions in the
            // file.
            index++;
        }

        Buffs = new BuffDatabase { allBuffs = buffs };
    }

    /// <summary>
    /// Returns the finished buff, or null once anything in it has failed. Only an entry that is no
    /// object or does not read as BuffData stops early; later checks all run, so one load shows as
    /// many problems as it can. The declared ids serve only to word the message for an unresolved
    /// reference.
    /// </summary>
    private BuffData? ReadBuff(JsonElement el, string entry, HashSet<string> declared)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            Problems.Add(BuffsFile, entry, "", "the entry must be an object");
            return null;
        }

        // The effects list mixes ids with typed objects, which the generic read is not given. It
        // is removed from this copy only; el still has it for the loop below.
        var node = JsonNode.Parse(el.GetRawText())!.AsObject();
        node.Remove("effects");
        if (!JsonContent.Read(JsonSerializer.SerializeToElement(node), entry, BuffsFile, Problems, out BuffData? read))
        {
            return null;
        }

        // The effects are resolved into the copy that is the definition.
        var effectList = new List<EffectSO>();
        // The list is still empty here and is filled through effectList below. The description
        // check then reads def.effects, so both must remain the same list.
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

        // The field is optional: a buff without it keeps an empty effect list, which is no problem
        // in itself.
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
                            // Adds the shared instance, not a copy: buffs naming the same id hold
                            // the same effect object, so a change to it would show in all of them.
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
                        // ReadBuffEffect has already reported the cause, but it does not know v.
                        // Failing here as well is what rejects the buff instead of keeping it with
                        // an effect missing.
                        v.Fail(at, "the effect was left out");
                    }

                    i++;
                }
            }
        }

        // Runs only when all else passed: with a broken first effect left out, the next one would
        // move to index 0 and the description would be judged against the wrong texts.
        if (v.Ok)
        {
            // Only the first effect supplies texts, as in PlayerTexts; placeholders cannot reach
            // those of a second one.
            string[] values = def.effects.Count > 0 ? def.effects[0].GetParamDescriptions(1) : Array.Empty<string>();
            int highest = Content.SkillContent.HighestPlaceholder(def.description);
            // Placeholders count from 0, so the highest must stay below the number of texts: {1}
            // needs two, and with one text 1 >= 1 fails. Without effects even {0} fails, as 0 >=
            // 0.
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
        // Gives the path within the entry: with prefix "effects[2]", "value" becomes
        // "effects[2].value"; with an empty prefix it stays "value".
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
        // The class to create comes only from this table, so content can name just the public,
        // concrete subclasses of EffectSO in that assembly. The match is case-sensitive.
        if (!BuffEffectTypes.TryGetValue(typeName, out Type? type))
        {
            Problems.Add(BuffsFile, entry, Field("type"), $"unknown buff effect type '{typeName}' (known: {string.Join(", ", BuffEffectTypes.Keys.Order(StringComparer.Ordinal))})");
            return null;
        }

        // The type has served its purpose by choosing the class; only the remaining fields are
        // checked and deserialized.
        var node = JsonNode.Parse(el.GetRawText())!.AsObject();
        node.Remove("type");
        JsonElement plain = JsonSerializer.SerializeToElement(node);
        // Problems are gathered here first because CheckShape gets an empty path; the loop below
        // puts the effect's prefix in front of each field.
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
            // Deserializing to the looked-up class, not to EffectSO, is what fills the fields the
            // subclass adds.
            effect = (EffectSO?)plain.Deserialize(type, JsonContent.Options);
        }
        catch (JsonException e)
        {
            // Catches values that pass the shape check and still do not convert; the problem names
            // the effect as a whole, with the field only where the message gives it.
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
        // Null means in range, or an effect class that the switch does not check. For a
        // ModifyAttributeEffectSO on LifeSteal the percent flag is passed as false even when
        // isPercent is set.
        if (wrong is not null)
        {
            Problems.Add(BuffsFile, entry, Field("value"), wrong);
            return null;
        }

        return effect;
    }
}
