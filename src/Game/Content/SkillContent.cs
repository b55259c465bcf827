/*
 * Turns skills.json and cards.json into the run's skill database, visual templates and card
 * weights. Load creates one Result, and the stages fill it in a fixed order: visuals, then shared
 * effects, then skills, because each stage looks its ids up in what the earlier ones stored there.
 * Effects are read in two steps, plain fields first and references second, and the same pair of
 * methods serves shared effects and those written inline in a skill. Buffs come from the caller's
 * database, which must be filled before the call. Validation failures go to the shared
 * ContentProblems, and reading carries on with the next entry.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Core;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;

namespace Stonewalk.Game.Content;

/// <summary>
/// Loads skills.json (visual templates, shared effects, skills) and cards.json (card weights). Effects
/// carry a "type" naming their class; references (buffs, visuals, effects) are ids resolved after every
/// entry has been read. Each problem names its file, entry and field, all are reported together, and a
/// broken entry is left out.
/// </summary>
public static class SkillContent
{
    public const string SkillsFile = "skills.json";
    public const string CardsFile = "cards.json";

    /// <summary>The faction ids skills may count for when no faction content is given.</summary>
    public static readonly IReadOnlyList<string> FactionIds = new[] { "fire", "frost", "storm", "steel", "shadow", "nature", "arcane" };

    /// <summary>Every effect class content may name, by its class name.</summary>
    public static readonly IReadOnlyDictionary<string, Type> EffectTypes = typeof(SkillEffectSO).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(SkillEffectSO)) && !t.IsAbstract && t.IsPublic)
        .ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>
    /// The match is on the exact declared type: an effect property is resolved by id only if it
    /// carries JsonIgnore, has a setter and is declared as one of these. A property declared as a
    /// List of effects would not be picked up.
    /// </summary>
    private static readonly Type[] s_referenceTypes = { typeof(BuffData), typeof(GameObject), typeof(IReadOnlyList<SkillEffectSO>) };

    /// <summary>
    /// Serves as both the output and the working state of a load: later stages look up visuals,
    /// effects and factions here while it is still being filled.
    /// </summary>
    public sealed class Result
    {
        /// <summary>
        /// Stays an empty database unless the skills list is read; ReadSkillEntries then replaces
        /// it as a whole.
        /// </summary>
        public SkillDatabase Skills { get; internal set; } = new();
        public CardConfig Cards { get; } = new();
        public Dictionary<string, GameObject> Visuals { get; } = new(StringComparer.Ordinal);
        /// <summary>
        /// Shared effects only, keyed by id. While references are being resolved it still contains
        /// effects that will be removed afterwards, so its content is final only once the skills
        /// are read.
        /// </summary>
        public Dictionary<string, SkillEffectSO> Effects { get; } = new(StringComparer.Ordinal);

        /// <summary>Every id the effects list names, read or not: a reference to a broken one says so.</summary>
        public HashSet<string> DeclaredEffects { get; } = new(StringComparer.Ordinal);

        /// <summary>Every skill id the skills list names, read or not.</summary>
        public HashSet<string> DeclaredSkills { get; } = new(StringComparer.Ordinal);

        /// <summary>The faction ids a skill may name.</summary>
        public IReadOnlyCollection<string> KnownFactions { get; set; } = FactionIds;
    }

    /// <summary>Loads the skills and cards; a skill's factions must be among <paramref name="factionIds"/> (the built-in list when not given).</summary>
    public static Result Load(string contentDir, string? assetsDir, BuffDatabase buffs, ContentProblems problems, IReadOnlyCollection<string>? factionIds = null)
    {
        var result = new Result();
        // Must be set before LoadSkills, since ReadSkill checks each faction id against it.
        result.KnownFactions = factionIds ?? FactionIds;
        LoadSkills(Path.Combine(contentDir, SkillsFile), assetsDir, buffs, problems, result);
        // Cards do not depend on the skills, so they load even when skills.json gave nothing.
        LoadCards(Path.Combine(contentDir, CardsFile), problems, result.Cards);
        return result;
    }

    // ---- skills.json ----

    private sealed record PendingEffect(SkillEffectSO Effect, JsonElement Element, string Entry);

    /// <summary>
    /// The document stays open for the whole method because the pending effects keep elements that
    /// point into it; they must not be used after it returns.
    /// </summary>
    private static void LoadSkills(string path, string? assetsDir, BuffDatabase buffs, ContentProblems problems, Result result)
    {
        using JsonDocument? doc = JsonContent.ReadDocument(path, SkillsFile, problems);
        if (doc is null)
        {
            return;
        }

        JsonElement root = doc.RootElement;
        if (root.ValueKind == JsonValueKind.Object)
        {
            // An unknown name is reported but does not stop the load. Names are case-sensitive, so
            // "Skills" is reported here and then again as a missing skills list.
            foreach (JsonProperty p in root.EnumerateObject())
            {
                if (p.Name is not ("visuals" or "effects" or "skills"))
                {
                    problems.Add(SkillsFile, "(file)", p.Name, $"unknown field '{p.Name}' (the file holds visuals, effects and skills)");
                }
            }
        }

        // Visuals go first because ResolveReferences looks templates up by id and checks their
        // components.
        ReadVisuals(root, assetsDir, problems, result.Visuals);

        // Shared effects first, then their references: an on-hit list may name an effect read later.
        var pending = new List<PendingEffect>();
        // The effects list may be absent, since skills can write all their effects inline; only a
        // value that is not a list is a problem.
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("effects", out JsonElement effects))
        {
            if (effects.ValueKind != JsonValueKind.Array)
            {
                problems.Add(SkillsFile, "(file)", "effects", "effects must be a list");
            }
            else
            {
                int i = 0;
                var firstIndex = new Dictionary<string, int>(StringComparer.Ordinal);
                foreach (JsonElement el in effects.EnumerateArray())
                {
                    // Problems need a name even for an entry without a usable id, so the position
                    // stands in: the third entry is "effects[2]".
                    string entry = IdOf(el, "id") ?? $"effects[{i}]";
                    if (IdOf(el, "id") is { } declared)
                    {
                        // Recorded before the effect is read, so that a later reference can tell a
                        // broken effect from one that does not exist.
                        result.DeclaredEffects.Add(declared);
                    }

                    // The effect comes back without its buff, visual and effect references; the
                    // second step below sets them.
                    SkillEffectSO? e = ReadEffect(el, entry, "", problems);
                    if (e is not null)
                    {
                        if (string.IsNullOrWhiteSpace(e.id))
                        {
                            problems.Add(SkillsFile, entry, "id", "id is missing (a shared effect is referenced by it)");
                        }
                        else if (firstIndex.TryGetValue(e.id, out int first))
                        {
                            // Only an effect that was read claims its id. If effects[0] and
                            // effects[1] share an id and effects[0] fails to read, effects[1] is
                            // taken without a duplicate problem.
                            problems.Add(SkillsFile, entry, "id", $"id '{e.id}' is used by effects[{first}] and effects[{i}]; effects[{i}] is left out");
                        }
                        else
                        {
                            firstIndex[e.id] = i;
                            result.Effects[e.id] = e;
                            // The raw element is kept because ReadEffect strips the reference ids,
                            // and the second step has to read them from the source.
                            pending.Add(new PendingEffect(e, el, entry));
                        }
                    }

                    i++;
                }
            }
        }

        // Removal waits until every effect has been resolved. Otherwise the outcome would depend
        // on file order: an owner resolved before its broken on-hit effect would differ from one
        // resolved after it.
        var broken = new HashSet<string>(StringComparer.Ordinal);
        foreach (PendingEffect p in pending)
        {
            if (!ResolveReferences(p.Effect, p.Element, p.Entry, "", buffs, result, problems))
            {
                broken.Add(p.Effect.id);
            }
        }

        foreach (string id in broken)
        {
            result.Effects.Remove(id);
        }

        // An on-hit list that took an effect found broken later loses its owner too, until nothing changes.
        for (bool changed = true; changed;)
        {
            // Say A hits with B and B hits with C, and C is broken. With A listed first, round one
            // keeps A because B is still there, then removes B; round two removes A; round three
            // changes nothing and ends the loop. Each round that sets the flag removes at least
            // one effect, so the loop must end.
            changed = false;
            foreach (PendingEffect p in pending)
            {
                if (!result.Effects.ContainsKey(p.Effect.id) || p.Effect is not SpawnProjectileEffectSO spawn)
                {
                    continue;
                }

                foreach (SkillEffectSO hit in spawn.onHitEffects)
                {
                    // Inline on-hit effects without an id are not stored in Effects, so looking
                    // them up would wrongly condemn their owner.
                    if (hit.id.Length > 0 && !result.Effects.ContainsKey(hit.id))
                    {
                        problems.Add(SkillsFile, p.Entry, "onHitEffects", $"effect '{hit.id}' has content problems and was left out");
                        result.Effects.Remove(p.Effect.id);
                        changed = true;
                        // The owner is already gone, so one problem is enough and its remaining
                        // hits are not examined.
                        break;
                    }
                }
            }
        }

        // Runs after the sweep, so a skill can only pick up shared effects that survived it.
        ReadSkillEntries(root, assetsDir, buffs, problems, result);
    }

    /// <summary>
    /// A quiet probe: null covers a non-object, a missing field and a value that is not a string,
    /// and reporting is left to the reader that follows.
    /// </summary>
    private static string? IdOf(JsonElement el, string field) =>
        el.ValueKind == JsonValueKind.Object && el.TryGetProperty(field, out JsonElement id) && id.ValueKind == JsonValueKind.String ? id.GetString() : null;

    /// <summary>One effect object: its type, then its fields checked against that type (references aside).</summary>
    private static SkillEffectSO? ReadEffect(JsonElement el, string entry, string prefix, ContentProblems problems)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            problems.Add(SkillsFile, entry, prefix, "an effect must be an object with a type");
            return null;
        }

        if (!el.TryGetProperty("type", out JsonElement typeEl) || typeEl.ValueKind != JsonValueKind.String)
        {
            problems.Add(SkillsFile, entry, Join(prefix, "type"), "type is missing (the effect's class, such as SimpleDamageEffectSO)");
            return null;
        }

        string typeName = typeEl.GetString()!;
        // The lookup is ordinal, so the class name must match in case as well.
        if (!EffectTypes.TryGetValue(typeName, out Type? type))
        {
            problems.Add(SkillsFile, entry, Join(prefix, "type"), $"unknown effect type '{typeName}'");
            return null;
        }

        // Works on a copy without the type and the references, so that the shape check and the
        // deserializer see plain fields only. The caller's element is untouched and still holds
        // the ids for ResolveReferences.
        var node = JsonNode.Parse(el.GetRawText())!.AsObject();
        node.Remove("type");
        foreach (PropertyInfo f in ReferenceFields(type))
        {
            node.Remove(f.Name);
        }

        JsonElement plain = JsonSerializer.SerializeToElement(node);
        var found = new List<(string Field, string Message)>();
        JsonContent.CheckShape(plain, type, "", nullable: false, found);
        foreach ((string field, string message) in found)
        {
            problems.Add(SkillsFile, entry, Join(prefix, field), message);
        }

        // All shape problems of the effect are reported before it is given up, and only a clean
        // shape is deserialized.
        if (found.Count > 0)
        {
            return null;
        }

        SkillEffectSO? effect;
        try
        {
            effect = (SkillEffectSO?)plain.Deserialize(type, JsonContent.Options);
        }
        catch (JsonException e)
        {
            // Anything the shape check let through but the deserializer refuses becomes a problem
            // of this entry instead of ending the load.
            problems.Add(SkillsFile, entry, prefix, e.Message);
            return null;
        }

        // A timed bonus's range depends on the attribute it raises.
        if (effect is TempAttributeBuffEffectSO t)
        {
            // Both values are tested even when the first fails, so the author sees both problems.
            // Clearing effect does not disturb the loop, because t still refers to the object.
            foreach ((string name, float value) in new[] { ("baseValue", t.baseValue), ("valuePerLevel", t.valuePerLevel) })
            {
                if (AttributeLimits.Check(name, t.targetAttribute, value, t.isPercent) is { } wrong)
                {
                    problems.Add(SkillsFile, entry, Join(prefix, name), wrong);
                    effect = null;
                }
            }
        }

        return effect;
    }

    // The references an effect names by id, set by the loader as it builds the effect.
    private static IEnumerable<PropertyInfo> ReferenceFields(Type type) =>
        type.GetProperties(BindingFlags.Instance | BindingFlags.Public)
            .Where(f => f.IsDefined(typeof(JsonIgnoreAttribute)) && f.SetMethod is not null && s_referenceTypes.Contains(f.PropertyType));

    /// <summary>Sets the effect's buff, visual and effect references from their ids; false when one is missing or dangling.</summary>
    private static bool ResolveReferences(SkillEffectSO effect, JsonElement el, string entry, string prefix, BuffDatabase buffs, Result result, ContentProblems problems)
    {
        // Failures only clear this flag and the loop goes on, so one call reports every bad
        // reference of the effect.
        bool ok = true;
        foreach (PropertyInfo f in ReferenceFields(effect.GetType()))
        {
            string field = Join(prefix, f.Name);
            bool present = el.TryGetProperty(f.Name, out JsonElement value);
            if (f.PropertyType == typeof(IReadOnlyList<SkillEffectSO>))
            {
                // An effect list is optional: when the field is absent the property gets an empty
                // list and the effect stays valid. A single buff or visual, checked below, is
                // required.
                var list = new List<SkillEffectSO>();
                if (present && !ReadEffectList(value, entry, field, buffs, result, problems, list))
                {
                    ok = false;
                }

                f.SetValue(effect, list);
                continue;
            }

            if (!present || value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
            {
                problems.Add(SkillsFile, entry, field, present ? $"{f.Name} must be the id of a {What(f.PropertyType)}" : $"{f.Name} is missing (the id of a {What(f.PropertyType)})");
                ok = false;
                continue;
            }

            // From here the id is known to be a string that is not blank; only the lookup can
            // still fail.
            string id = value.GetString()!;
            if (f.PropertyType == typeof(BuffData))
            {
                BuffData? buff = buffs.GetBuffByID(id);
                if (buff is null)
                {
                    problems.Add(SkillsFile, entry, field, $"no buff with buffID '{id}' in {GameContent.BuffsFile}");
                    ok = false;
                }

                // After a failed lookup this stores null, but ok is then false and the callers
                // drop the effect.
                f.SetValue(effect, buff);
            }
            else
            {
                // A visual that failed its own checks was not added to Visuals, so a reference to
                // it also ends here as unknown.
                if (!result.Visuals.TryGetValue(id, out GameObject? template))
                {
                    problems.Add(SkillsFile, entry, field, $"no visual with id '{id}' in visuals");
                    ok = false;
                }
                else if (!KindFits(effect, template))
                {
                    problems.Add(SkillsFile, entry, field, $"visual '{id}' is not a {Expected(effect)}");
                    ok = false;
                }

                f.SetValue(effect, template);
            }
        }

        return ok;
    }

    /// <summary>
    /// Only buffs and visuals get this far, as ResolveReferences handles effect lists in a branch
    /// of its own.
    /// </summary>
    private static string What(Type t) => t == typeof(BuffData) ? "buff" : "visual";

    /// <summary>
    /// Looks for the component that BuildVisual attaches for the visual's kind. A new effect type
    /// that needs a certain kind must get a case here and in Expected; without one it accepts any
    /// visual.
    /// </summary>
    private static bool KindFits(SkillEffectSO effect, GameObject template) => effect switch
    {
        SpawnProjectileEffectSO => template.GetComponent<Projectile>() is not null,
        SpawnStraightProjectileEffectSO => template.GetComponent<StraightProjectile>() is not null,
        _ => true,
    };

    private static string Expected(SkillEffectSO effect) => effect switch
    {
        SpawnProjectileEffectSO => "Homing visual",
        SpawnStraightProjectileEffectSO => "Straight visual",
        _ => "visual",
    };

    /// <summary>A list of effect ids (shared effects) or inline effect objects.</summary>
    private static bool ReadEffectList(JsonElement value, string entry, string field, BuffDatabase buffs, Result result, ContentProblems problems, List<SkillEffectSO> into)
    {
        // Appends the usable items to the given list and returns false if any item failed. Good
        // items stay in the list even then, so the caller has to act on the result and not on the
        // list's length.
        if (value.ValueKind != JsonValueKind.Array)
        {
            problems.Add(SkillsFile, entry, field, $"{LastSegment(field)} must be a list of effect ids or effects");
            return false;
        }

        bool ok = true;
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            // The path grows with nesting: the third on-hit effect of a skill's first inline
            // effect is reported as "effects[0].onHitEffects[2]".
            string at = $"{field}[{i}]";
            if (item.ValueKind == JsonValueKind.String)
            {
                string id = item.GetString()!;
                if (result.Effects.TryGetValue(id, out SkillEffectSO? shared))
                {
                    // The shared instance itself is added, so every skill that names the id holds
                    // the same effect object.
                    into.Add(shared);
                }
                else
                {
                    bool declared = result.DeclaredEffects.Contains(id);
                    problems.Add(SkillsFile, entry, at, declared ? $"effect '{id}' has content problems and was left out" : $"no effect with id '{id}' in effects");
                    ok = false;
                }
            }
            else
            {
                SkillEffectSO? inline = ReadEffect(item, entry, at, problems);
                // Resolving an inline effect comes back to ReadEffectList for its own lists, so
                // effects may nest to any depth the document has. An effect that failed to read is
                // not resolved.
                if (inline is null || !ResolveReferences(inline, item, entry, at, buffs, result, problems))
                {
                    ok = false;
                }
                else
                {
                    into.Add(inline);
                }
            }

            i++;
        }

        return ok;
    }

    private static void ReadSkillEntries(JsonElement root, string? assetsDir, BuffDatabase buffs, ContentProblems problems, Result result)
    {
        // Unlike visuals and effects, the skills list is required. This is also where a root that
        // is not an object gets reported.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("skills", out JsonElement skills) || skills.ValueKind != JsonValueKind.Array)
        {
            problems.Add(SkillsFile, "(file)", "skills", "skills must be a list");
            return;
        }

        var firstIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var loaded = new List<SkillData?>();
        int index = 0;
        foreach (JsonElement el in skills.EnumerateArray())
        {
            string entry = IdOf(el, "skillID") ?? $"skills[{index}]";
            if (IdOf(el, "skillID") is { } declared)
            {
                // Recorded before reading, like the declared effects, so a broken skill's id is
                // still known.
                result.DeclaredSkills.Add(declared);
            }

            SkillData? skill = ReadSkill(el, entry, assetsDir, buffs, problems, result);
            if (skill is not null)
            {
                // ReadSkill has already refused blank ids. As with effects, the first entry that
                // loads keeps the id, and a broken one does not claim it.
                if (firstIndex.TryGetValue(skill.skillID, out int first))
                {
                    problems.Add(SkillsFile, entry, "skillID", $"skillID '{skill.skillID}' is used by skills[{first}] and skills[{index}]; skills[{index}] is left out");
                }
                else
                {
                    firstIndex[skill.skillID] = index;
                    loaded.Add(skill);
                }
            }

            index++;
        }

        // The skills keep the order of the file.
        result.Skills = new SkillDatabase { allSkills = loaded };
    }

    private static SkillData? ReadSkill(JsonElement el, string entry, string? assetsDir, BuffDatabase buffs, ContentProblems problems, Result result)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            problems.Add(SkillsFile, entry, "", "the entry must be an object");
            return null;
        }

        // The effects are taken out because their class depends on each one's "type";
        // ReadEffectList reads them from the original element further down.
        var node = JsonNode.Parse(el.GetRawText())!.AsObject();
        node.Remove("effects");
        if (!JsonContent.Read(JsonSerializer.SerializeToElement(node), entry, SkillsFile, problems, out SkillData? read))
        {
            return null;
        }

        // The effects are resolved into the copy that is the definition.
        var effectList = new List<SkillEffectSO>();
        // The list is still empty here. ReadEffectList fills this same list later and the skill
        // sees the items through it, so it must be filled in place and not swapped for another.
        SkillData skill = read with { effects = effectList };

        bool ok = true;
        // Records a problem and lets the checks continue, so one load shows everything wrong with
        // the skill.
        void Fail(string field, string message)
        {
            problems.Add(SkillsFile, entry, field, message);
            ok = false;
        }

        if (string.IsNullOrWhiteSpace(skill.skillID))
        {
            Fail("skillID", "skillID is missing");
        }

        if (string.IsNullOrWhiteSpace(skill.skillName))
        {
            Fail("skillName", "skillName is missing");
        }

        if (string.IsNullOrWhiteSpace(skill.description))
        {
            Fail("description", "description is missing");
        }

        if (string.IsNullOrWhiteSpace(skill.icon))
        {
            // The icon is a key without extension: "icons/stone" needs icons/stone.png under the
            // assets folder. With no assets folder given, the check is skipped.
            Fail("icon", "icon is missing");
        }
        else if (assetsDir is not null && !File.Exists(Path.Combine(assetsDir, skill.icon + ".png")))
        {
            Fail("icon", $"no image assets/{skill.icon}.png");
        }

        if (skill.maxLevel < 1)
        {
            Fail("maxLevel", $"maxLevel must be at least 1, not {skill.maxLevel}");
        }

        if (skill.cooldown < 0 || skill.castTime < 0 || skill.range < 0)
        {
            // Reports once, under the first negative field in the order cooldown, castTime, range.
            // With cooldown 2, castTime -1 and range -5 the problem is filed under castTime.
            Fail(skill.cooldown < 0 ? "cooldown" : skill.castTime < 0 ? "castTime" : "range", "cooldown, castTime and range must not be negative");
        }

        // The upper limit applies to percent costs only; a flat cost may exceed 100.
        if (skill.hpCostIsPercent && skill.hpCost > 100)
        {
            Fail("hpCost", $"hpCost is a percent of the maximum health here and must be at most 100, not {skill.hpCost}");
        }

        if (!skill.isUniversal && skill.allowedTalentTypes.Count == 0)
        {
            Fail("allowedTalentTypes", "a skill that is not universal needs at least one talent type");
        }

        for (int i = 0; i < skill.factionIds.Count; i++)
        {
            IReadOnlyCollection<string> known = result.KnownFactions;
            if (!known.Contains(skill.factionIds[i]))
            {
                Fail($"factionIds[{i}]", $"unknown faction '{skill.factionIds[i]}' (known: {string.Join(", ", known)}; factions are in factions.json)");
            }
        }

        if (!el.TryGetProperty("effects", out JsonElement effects))
        {
            Fail("effects", "effects is missing (the skill's effects, in order)");
        }
        else if (!ReadEffectList(effects, entry, "effects", buffs, result, problems, effectList))
        {
            // ReadEffectList has already reported each bad item, so only the flag is cleared and
            // no second problem is added.
            ok = false;
        }
        else if (skill.effects.Count == 0)
        {
            Fail("effects", "a skill needs at least one effect");
        }

        // The placeholder check reads the first effect and the description, and both are certain
        // to exist only once all the checks above have passed.
        if (ok)
        {
            CheckPlaceholders(skill, entry, problems, ref ok);
        }

        return ok ? skill : null;
    }

    /// <summary>Every placeholder of the description must have a value: cost, cooldown, the first effect's texts.</summary>
    private static void CheckPlaceholders(SkillData skill, string entry, ContentProblems problems, ref bool ok)
    {
        // Two values come before the effect's texts. If the first effect gives 3 texts at level 1,
        // there are 5 values, {0} to {4}, and a description using {5} fails. Texts of later
        // effects do not count.
        int available = 2 + skill.effects[0].GetParamDescriptions(1).Count;
        int highest = HighestPlaceholder(skill.description);
        if (highest >= available)
        {
            problems.Add(SkillsFile, entry, "description", $"description uses {{{highest}}} but has only {available} values (0 cost, 1 cooldown, then {available - 2} texts of {skill.effects[0].GetType().Name})");
            ok = false;
        }
    }

    /// <summary>
    /// Returns the largest placeholder index, or -1 when there is none, so plain text passes any
    /// limit. "Deals {2} over {10:0.0}s" gives 10.
    /// </summary>
    public static int HighestPlaceholder(string template)
    {
        int highest = -1;
        for (int i = 0; i < template.Length; i++)
        {
            if (template[i] != '{')
            {
                continue;
            }

            int j = i + 1;
            int n = 0;
            while (j < template.Length && char.IsAsciiDigit(template[j]))
            {
                // The cap keeps a long run of digits from overflowing the int while leaving a
                // number that is still far too high to pass.
                n = Math.Min(n * 10 + (template[j] - '0'), 1000);
                j++;
            }

            // Counts only when at least one digit was read and a closing brace, format colon or
            // alignment comma follows; "{}", "{x}" and an unfinished "{3" are ignored.
            if (j > i + 1 && j < template.Length && (template[j] == '}' || template[j] == ':' || template[j] == ','))
            {
                highest = Math.Max(highest, n);
            }
        }

        return highest;
    }

    // ---- visuals ----

    private static void ReadVisuals(JsonElement root, string? assetsDir, ContentProblems problems, Dictionary<string, GameObject> into)
    {
        // Visuals are optional, and a root of the wrong kind is left for ReadSkillEntries to
        // report.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("visuals", out _))
        {
            return;
        }

        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach ((VisualDefinition def, string entry, int index) in JsonContent.ReadEntries<VisualDefinition>(root, "visuals", "id", SkillsFile, problems))
        {
            bool ok = true;
            void Fail(string field, string message)
            {
                problems.Add(SkillsFile, entry, field, message);
                ok = false;
            }

            if (string.IsNullOrWhiteSpace(def.id))
            {
                Fail("id", "id is missing");
            }
            else if (seen.TryGetValue(def.id, out int first))
            {
                Fail("id", $"id '{def.id}' is used by visuals[{first}] and visuals[{index}]; visuals[{index}] is left out");
            }

            if (def.sprite is not null && assetsDir is not null && !File.Exists(Path.Combine(assetsDir, def.sprite + ".png")))
            {
                Fail("sprite", $"no image assets/{def.sprite}.png");
            }

            // Something must be visible: a visual may do without a sprite only if it has
            // particles.
            if (def.sprite is null && def.particles.Count == 0)
            {
                Fail("sprite", "a visual needs a sprite or particles");
            }

            if (!TryColor(def.tint, out _))
            {
                Fail("tint", $"tint must be a colour like #RRGGBB, not '{def.tint}'");
            }

            for (int i = 0; i < def.particles.Count; i++)
            {
                ParticleDefinition p = def.particles[i];
                if (!TryColor(p.colorA, out _) || !TryColor(p.colorB, out _))
                {
                    Fail($"particles[{i}]", "colorA and colorB must be colours like #RRGGBB");
                }

                if (p.count < 1 || p.duration <= 0 || p.size <= 0)
                {
                    Fail($"particles[{i}]", "count must be at least 1, duration and size above 0");
                }
            }

            // Only straight shots use hitRadius, so other kinds are not checked. The negated test
            // also refuses NaN, which a plain "<= 0" would let through.
            if (def.kind == VisualKind.Straight && !(def.hitRadius > 0))
            {
                Fail("hitRadius", "hitRadius must be above 0");
            }

            if (ok)
            {
                // Only an accepted visual claims its id, so a valid entry may follow a broken one
                // with the same id.
                seen[def.id] = index;
                into[def.id] = BuildVisual(def);
            }
        }
    }

    private static bool TryColor(string text, out Color color)
    {
        // Accepts # followed by 6 or 8 hex digits. On failure the colour is white, so callers that
        // ignore the result still get a usable value.
        color = Color.White;
        if (text.Length is not (7 or 9) || text[0] != '#' || !text[1..].All(Uri.IsHexDigit))
        {
            return false;
        }

        color = Color.Hex(text);
        return true;
    }

    /// <summary>The scene template of a visual: sprite, the shot's component, particle layers as children.</summary>
    public static GameObject BuildVisual(VisualDefinition def)
    {
        GameObject root = GameObject.CreateTemplate(def.id);
        root.Layer = TemplateFactory.ProjectileLayer;
        // The result is ignored here: visuals from the file had their colours checked by
        // ReadVisuals, and for any other caller a bad tint becomes white.
        TryColor(def.tint, out Color tint);
        if (def.sprite is not null)
        {
            SpriteRenderer sr = root.AddComponent<SpriteRenderer>();
            sr.Sprite = def.sprite;
            // A short size array is filled up: none gives 1 by 1, a single 0.5 gives a 0.5 square,
            // and two numbers are width and height.
            sr.Size = new Vector2(def.size.Length > 0 ? def.size[0] : 1, def.size.Length > 1 ? def.size[1] : (def.size.Length > 0 ? def.size[0] : 1));
            sr.Pivot = new Vector2(0.5f, 0.5f);
            sr.Color = tint;
            sr.SortingOrder = def.sortingOrder;
        }

        // Any other kind gets no shot component and is only a look.
        switch (def.kind)
        {
            case VisualKind.Homing:
                root.AddComponent<Projectile>().hitDistance = def.hitDistance;
                break;
            case VisualKind.Straight:
                StraightProjectile sp = root.AddComponent<StraightProjectile>();
                sp.hitRadius = def.hitRadius;
                // The field takes a bit mask and not a layer number, hence the shift: layer 3
                // would become 8.
                sp.targetLayer = 1 << TemplateFactory.MonsterLayer;
                break;
        }

        for (int i = 0; i < def.particles.Count; i++)
        {
            ParticleDefinition p = def.particles[i];
            // Each layer is one more ParticleEffect component on the root itself, so all layers
            // move and end with the same object.
            ParticleEffect fx = root.AddComponent<ParticleEffect>();
            fx.Shape = p.shape;
            TryColor(p.colorA, out fx.ColorA);
            TryColor(p.colorB, out fx.ColorB);
            fx.Count = p.count;
            fx.Radius = p.radius;
            fx.ParticleSize = p.size;
            fx.Duration = p.duration;
            fx.Loop = p.loop;
            // Layers with equal seeds would otherwise start alike. With seed 5 on three layers,
            // the values are 5, 7924 and 15843.
            fx.Seed = p.seed + i * 7919;
            fx.Offset = new Vector2(p.offset.Length > 0 ? p.offset[0] : 0, p.offset.Length > 1 ? p.offset[1] : 0);
            // Particles draw one step above the visual's own sprite.
            fx.SortingOrder = def.sortingOrder + 1;
        }

        return root;
    }

    // ---- cards.json ----

    private static void LoadCards(string path, ContentProblems problems, CardConfig into)
    {
        using JsonDocument? doc = JsonContent.ReadDocument(path, CardsFile, problems);
        // On either failure the caller's card config keeps what it had, and the checks below are
        // skipped.
        if (doc is null || !JsonContent.Read(doc.RootElement, "(file)", CardsFile, problems, out CardConfig? read))
        {
            return;
        }

        var seen = new HashSet<TalentRank>();
        foreach (TalentLevelSkillProbabilities entry in read.skillProbabilitiesByTalentRank)
        {
            string name = "rank " + entry.talentRank;
            // A repeated rank is reported once and its chances are not checked.
            if (!seen.Add(entry.talentRank))
            {
                problems.Add(CardsFile, name, "talentRank", $"rank {entry.talentRank} has two entries; the first is used");
                continue;
            }

            int total = 0;
            for (int i = 0; i < entry.probabilities.Count; i++)
            {
                if (entry.probabilities[i].chance < 0)
                {
                    problems.Add(CardsFile, name, $"probabilities[{i}].chance", "chance must not be negative");
                }

                // Negative chances count as zero so they cannot cancel valid ones: 10 and -10
                // total 10, not 0, and only the negative chance is reported.
                total += Math.Max(0, entry.probabilities[i].chance);
            }

            if (total <= 0)
            {
                problems.Add(CardsFile, name, "probabilities", "the chances add up to nothing");
            }
        }

        // By now seen holds every rank the file names, so whatever the enum has beyond that is
        // missing.
        foreach (TalentRank rank in Enum.GetValues<TalentRank>())
        {
            if (!seen.Contains(rank))
            {
                problems.Add(CardsFile, "rank " + rank, "talentRank", $"rank {rank} has no entry in skillProbabilitiesByTalentRank");
            }
        }

        // All entries are copied in file order, including reported ones, so the first entry of a
        // repeated rank stays ahead of the second.
        into.skillProbabilitiesByTalentRank.AddRange(read.skillProbabilitiesByTalentRank);
    }

    /// <summary>
    /// An empty path marks the top level, where the name stands alone: "type" there,
    /// "effects[0].type" for an inline effect.
    /// </summary>
    private static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    /// <summary>
    /// Shortens a nested path for the message text: "effects[0].onHitEffects" becomes
    /// "onHitEffects", and a path without a dot is returned as it is.
    /// </summary>
    private static string LastSegment(string path)
    {
        int dot = path.LastIndexOf('.');
        return dot >= 0 ? path[(dot + 1)..] : path;
    }
}
