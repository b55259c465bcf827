using System.Globalization;
using System.Text.Json;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Run;

/// <summary>One learned skill of a build: its id, name, level and whether it was in a slot.</summary>
public sealed record BuildSkill(string Id, string Name, int Level, bool Equipped, Rarity Rarity, string? Icon);

/// <summary>One worn item of a build.</summary>
public sealed record BuildItem(string Id, string Name, Rarity Rarity, string? Icon, int Gems);

/// <summary>One active faction tier: the faction, its name and the count the tier asks for.</summary>
public sealed record BuildFaction(string Id, string Name, int Tier);

/// <summary>
/// The hero's build when the run ended, with the names as they were then (the history keeps them
/// even if the content changes later): skills with levels, worn equipment, gems, faction tiers.
/// </summary>
public sealed class RunBuild
{
    public List<BuildSkill> skills = new();
    public List<BuildItem> equipment = new();
    public int gemsOwned;
    public int gemsSocketed;
    public List<BuildFaction> factions = new();

    /// <summary>The skills fragment of the outcome line: "skills=id:level,..." ("*" after equipped ones).</summary>
    public string SkillsFragment => skills.Count == 0
        ? "skills=none"
        : "skills=" + string.Join(",", skills.Select(s => s.Id + ":" + s.Level.ToString(CultureInfo.InvariantCulture) + (s.Equipped ? "*" : "")));

    /// <summary>The build fragment of the outcome line: "equipment=... gems=socketed/owned factions=id:tier,...".</summary>
    public string BuildFragment => string.Format(
        CultureInfo.InvariantCulture,
        "equipment={0} gems={1}/{2} factions={3}",
        equipment.Count > 0 ? string.Join(",", equipment.Select(e => e.Id)) : "none",
        gemsSocketed,
        gemsOwned,
        factions.Count > 0 ? string.Join(",", factions.Select(f => f.Id + ":" + f.Tier.ToString(CultureInfo.InvariantCulture))) : "none");

    /// <summary>The learned skills of a skill manager, in learning order.</summary>
    public static List<BuildSkill> SkillsOf(SkillManager? sm) =>
        sm is null ? new List<BuildSkill>() : sm.allLearnedSkills.Select(p => new BuildSkill(p.Key.skillID, p.Key.skillName, p.Value, sm.IsSkillEquipped(p.Key), p.Key.UIRarity, p.Key.icon)).ToList();

    /// <summary>The build of a hero as it stands; an empty build without one.</summary>
    public static RunBuild Of(PlayerController? hero)
    {
        var b = new RunBuild();
        if (!EngineObject.Exists(hero))
        {
            return b;
        }

        b.skills = SkillsOf(hero.skillManager);

        GemManager? gems = hero.gemManager;
        if (hero.equipmentManager is { } em)
        {
            foreach (EquipmentData e in em.equippedItems)
            {
                b.equipment.Add(new BuildItem(e.equipmentID, e.equipmentName, e.rarity, e.icon, gems?.GetGemsForEquipment(e.equipmentID).Count ?? 0));
            }
        }

        b.gemsOwned = gems?.ownedGems.Count ?? 0;
        b.gemsSocketed = gems?.ownedGems.Count(g => g.IsSocketed) ?? 0;
        if (hero.factionManager is { } fm)
        {
            foreach (KeyValuePair<string, int> p in fm.activeTiers)
            {
                string name = FactionConfig.Instance?.factions.FirstOrDefault(f => f.factionId == p.Key)?.displayName ?? p.Key;
                b.factions.Add(new BuildFaction(p.Key, name, p.Value));
            }
        }

        return b;
    }

    public void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteStartArray("skills");
        foreach (BuildSkill s in skills)
        {
            w.WriteStartObject();
            w.WriteString("id", s.Id);
            w.WriteString("name", s.Name);
            w.WriteNumber("level", s.Level);
            w.WriteBoolean("equipped", s.Equipped);
            w.WriteNumber("rarity", (int)s.Rarity);
            if (s.Icon is not null)
            {
                w.WriteString("icon", s.Icon);
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteStartArray("equipment");
        foreach (BuildItem e in equipment)
        {
            w.WriteStartObject();
            w.WriteString("id", e.Id);
            w.WriteString("name", e.Name);
            w.WriteNumber("rarity", (int)e.Rarity);
            if (e.Icon is not null)
            {
                w.WriteString("icon", e.Icon);
            }

            w.WriteNumber("gems", e.Gems);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteNumber("gemsOwned", gemsOwned);
        w.WriteNumber("gemsSocketed", gemsSocketed);
        w.WriteStartArray("factions");
        foreach (BuildFaction f in factions)
        {
            w.WriteStartObject();
            w.WriteString("id", f.Id);
            w.WriteString("name", f.Name);
            w.WriteNumber("tier", f.Tier);
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>The build of a JSON object; rows without an id are dropped and named in <paramref name="repairs"/>.</summary>
    public static RunBuild Read(JsonElement o, List<string> repairs, string at)
    {
        var b = new RunBuild();
        if (o.ValueKind != JsonValueKind.Object)
        {
            repairs.Add(at + " is not an object");
            return b;
        }

        Rows(o, "skills", repairs, at, (r, id) => b.skills.Add(new BuildSkill(id, Name(r, id), r.Int("level", 0), r.Bool("equipped"), (Rarity)r.Int("rarity", 0, (int)Rarity.Master), Icon(r))));
        Rows(o, "equipment", repairs, at, (r, id) => b.equipment.Add(new BuildItem(id, Name(r, id), (Rarity)r.Int("rarity", 0, (int)Rarity.Master), Icon(r), r.Int("gems", 0))));
        Rows(o, "factions", repairs, at, (r, id) => b.factions.Add(new BuildFaction(id, Name(r, id), r.Int("tier", 0))));
        var top = new JsonReads(o, repairs, at);
        b.gemsOwned = top.Int("gemsOwned", 0);
        b.gemsSocketed = Math.Min(top.Int("gemsSocketed", 0), b.gemsOwned);
        return b;
    }

    private static string Name(JsonReads r, string id) => r.Text("name") is { Length: > 0 } n ? n : id;

    private static string? Icon(JsonReads r) => r.Text("icon") is { Length: > 0 } i ? i : null;

    private static void Rows(JsonElement o, string name, List<string> repairs, string at, Action<JsonReads, string> add)
    {
        if (!o.TryGetProperty(name, out JsonElement list))
        {
            return;
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            repairs.Add($"{at}.{name} is not a list");
            return;
        }

        int i = 0;
        foreach (JsonElement row in list.EnumerateArray())
        {
            string here = $"{at}.{name}[{i++}]";
            if (row.ValueKind != JsonValueKind.Object || !row.TryGetProperty("id", out JsonElement id) || id.ValueKind != JsonValueKind.String || id.GetString() is not { Length: > 0 } key)
            {
                repairs.Add(here + " has no id; dropped");
                continue;
            }

            add(new JsonReads(row, repairs, here), key);
        }
    }
}
