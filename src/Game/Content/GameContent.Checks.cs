using System.Reflection;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Buffs.Effects;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Pets;
using Stonewalk.Game.Run;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;

namespace Stonewalk.Game.Content;

// Checks of the content as a whole, once every file is read: what one entry cannot know on its own.
// Every faction tier a line is shown must be reachable by that line; a card that doubles on-hit effects
// is offered only where one can be had, one that raises a damage attribute only where a line's hits use
// it; every text the player sees is drawn by the bundled font.
public sealed partial class GameContent
{
    private void CheckWhole()
    {
        CheckFactionTiers();
        CheckOnHitDoubling();
        CheckDamageAttributeCards();
        CheckFontCoverage();
    }

    /// <summary>
    /// The most skill slots a run can have: the first slots and one more per finished level, the last
    /// level's own finish not counting (the run ends there), never above the skill manager's limit.
    /// </summary>
    public int MostSkillSlots()
    {
        int levels = Maps.maps.Append(Maps.randomMap)
            .SelectMany(m => m?.difficulties ?? new List<DifficultyConfig>())
            .Select(d => d.levels.Count)
            .DefaultIfEmpty(SkillManager.MaxSlots)
            .Max();
        return Math.Clamp(SkillManager.FirstSlots + levels - 1, SkillManager.FirstSlots, SkillManager.MaxSlots);
    }

    /// <summary>
    /// A line is shown a faction when a skill it can be offered as a card carries it; each of that
    /// faction's tiers must then be reachable with the line's own skills of it in the slots a run has.
    /// Skills that equipment grants do not count toward factions, so they reach nothing.
    /// </summary>
    private void CheckFactionTiers()
    {
        int slots = MostSkillSlots();
        foreach (FactionData faction in Factions.factions)
        {
            var reach = new List<(TalentType Line, int Count, List<string> Skills)>();
            foreach (TalentType line in Enum.GetValues<TalentType>())
            {
                var carriers = Skills.GetSkillsForTalent(line, true)
                    .Select(s => (s.skillID, Count: s.factionIds.Count(id => id == faction.factionId)))
                    .Where(c => c.Count > 0)
                    .OrderByDescending(c => c.Count)
                    .ToList();
                if (carriers.Count > 0)
                {
                    reach.Add((line, carriers.Take(slots).Sum(c => c.Count), carriers.Select(c => c.skillID).ToList()));
                }
            }

            for (int i = 0; i < faction.tiers.Count; i++)
            {
                int required = faction.tiers[i].requiredCount;
                string[] short_ = reach.Where(r => r.Count < required)
                    .Select(r => $"the {r.Line} line reaches {r.Count} ({string.Join(", ", r.Skills)})")
                    .ToArray();
                if (short_.Length > 0)
                {
                    Problems.Add(FactionsFile, faction.factionId, $"tiers[{i}].requiredCount",
                        $"a tier of {required} is out of reach with at most {slots} skill slots: {string.Join("; ", short_)}; every line offered this faction's skills must reach each of its tiers");
                }
            }
        }
    }

    /// <summary>Whether the effect hears the hero's attack hits (a passive's on-hit effect).</summary>
    public static bool HearsAttackHits(SkillEffectSO e) =>
        e is not DoubleExtraDamageEffectSO
        && e.GetType().GetMethod(nameof(SkillEffectSO.OnAttackHit), BindingFlags.Instance | BindingFlags.Public)!.DeclaringType != typeof(SkillEffectSO);

    /// <summary>A card that doubles on-hit effects must not be offered to a line that can have none, from cards or equipment.</summary>
    private void CheckOnHitDoubling()
    {
        var doublers = new Dictionary<SkillData, List<TalentType>>();
        foreach (TalentType line in Enum.GetValues<TalentType>())
        {
            List<SkillData> cards = Skills.GetSkillsForTalent(line, true);
            IEnumerable<SkillData> granted = Equipment.GetEquipmentsForTalent(line, true).SelectMany(e => e.attachedSkills);
            bool onHit = cards.Concat(granted).Any(s => s.skillType == SkillType.Passive && s.effects.Any(HearsAttackHits));
            foreach (SkillData s in cards)
            {
                if (!onHit && s.effects.Any(e => e is DoubleExtraDamageEffectSO))
                {
                    (doublers.TryGetValue(s, out List<TalentType>? lines) ? lines : doublers[s] = new List<TalentType>()).Add(line);
                }
            }
        }

        foreach ((SkillData s, List<TalentType> lines) in doublers)
        {
            Problems.Add(Content.SkillContent.SkillsFile, s.skillID, s.isUniversal ? "isUniversal" : "allowedTalentTypes",
                $"it doubles the effects of attack hits, and the {string.Join(", ", lines)} line can be offered no skill or item with one; offer it only where one can be had");
        }
    }

    /// <summary>The attribute an effect raises, when raising one attribute is all it does.</summary>
    private static AttributeType? Raises(object effect) => effect switch
    {
        ModifyAttributeEffectSO m => m.attribute,
        TemporaryAttributeModifierEffectSO t => t.attribute,
        TempAttributeBuffEffectSO t => t.targetAttribute,
        HealthToAttackEffectSO => AttributeType.AttackDamage,
        MPToAbilityPowerEffectSO => AttributeType.AbilityPower,
        _ => null,
    };

    /// <summary>
    /// A skill or buff card whose every effect raises attack damage or ability power does nothing for a
    /// line whose own hits use the other one (ability power for the magic damage type): it must not be
    /// offered there.
    /// </summary>
    private void CheckDamageAttributeCards()
    {
        var wrong = new Dictionary<(string File, string Entry, string Field, string Raised), List<TalentType>>();
        foreach (TalentType line in Enum.GetValues<TalentType>())
        {
            if (Talents.GetTalentData(line) is not { } talent)
            {
                continue;
            }

            AttributeType own = talent.definition.damageType == DamageType.Magic ? AttributeType.AbilityPower : AttributeType.AttackDamage;
            IEnumerable<(string File, string Entry, bool Universal, IEnumerable<object> Effects)> cards =
                Skills.GetSkillsForTalent(line, true).Select(s => (Content.SkillContent.SkillsFile, s.skillID, s.isUniversal, s.effects.Cast<object>()))
                    .Concat(Buffs.GetBuffsForTalent(line, true).Select(b => (BuffsFile, b.buffID, b.isUniversal, b.effects.Cast<object>())));
            foreach ((string file, string entry, bool universal, IEnumerable<object> effects) in cards)
            {
                List<AttributeType?> raised = effects.Select(Raises).ToList();
                if (raised.Count > 0 && raised.All(a => a is AttributeType.AttackDamage or AttributeType.AbilityPower) && !raised.Contains(own))
                {
                    var key = (file, entry, universal ? "isUniversal" : "allowedTalentTypes", string.Join(", ", raised.Distinct()));
                    (wrong.TryGetValue(key, out List<TalentType>? lines) ? lines : wrong[key] = new List<TalentType>()).Add(line);
                }
            }
        }

        foreach (((string file, string entry, string field, string raised), List<TalentType> lines) in wrong)
        {
            Problems.Add(file, entry, field, $"it raises only {raised}, which the hits of the {string.Join(", ", lines)} line do not use; offer it only to lines that use it");
        }
    }

    /// <summary>Every content text the player reads, by file, entry and field.</summary>
    public IEnumerable<(string File, string Entry, string Field, string Text)> PlayerTexts()
    {
        foreach (MonsterConfig m in Monsters.Values)
        {
            yield return (MonstersFile, m.definition.monsterID, "monsterName", m.definition.monsterName);
        }

        foreach (TalentData t in Talents.allTalents)
        {
            yield return (TalentsFile, t.definition.talentName, "talentName", t.definition.talentName);
            yield return (TalentsFile, t.definition.talentName, "description", t.definition.description);
        }

        foreach (BuffData b in Buffs.allBuffs)
        {
            yield return (BuffsFile, b.buffID, "buffName", b.buffName);
            yield return (BuffsFile, b.buffID, "description", SkillText.Fill(b.description, b.effects.Count > 0 ? b.effects[0].GetParamDescriptions(1) : null));
        }

        foreach (SkillData? s in Skills.allSkills)
        {
            yield return (Content.SkillContent.SkillsFile, s!.skillID, "skillName", s.skillName);
            yield return (Content.SkillContent.SkillsFile, s.skillID, "description", s.Describe(1));
        }

        foreach (EquipmentData e in Equipment.allEquipments)
        {
            yield return (EquipmentFile, e.equipmentID, "equipmentName", e.equipmentName);
            yield return (EquipmentFile, e.equipmentID, "description", e.Describe());
        }

        foreach (FactionData f in Factions.factions)
        {
            yield return (FactionsFile, f.factionId, "displayName", f.displayName);
            yield return (FactionsFile, f.factionId, "description", f.description);
        }

        foreach (GemTypeConfig g in Gems.typeConfigs)
        {
            yield return (GemsFile, "typeConfigs", "displayName", g.displayName);
        }

        foreach (RoughStoneConfig r in Gems.roughStones)
        {
            yield return (GemsFile, r.id, "displayName", r.displayName);
            yield return (GemsFile, r.id, "description", r.description);
        }

        foreach (MapConfig m in Maps.maps.Append(Maps.randomMap).OfType<MapConfig>())
        {
            yield return (MapsFile, m.mapName, "mapName", m.mapName);
            yield return (MapsFile, m.mapName, "description", m.description);
        }

        foreach (DialogueSO d in Dialogues.Values)
        {
            for (int i = 0; i < d.sentences.Length; i++)
            {
                yield return (DialoguesFile, d.id, $"sentences[{i}]", d.sentences[i]);
            }
        }

        foreach (PetData p in Pets.GetAllPets())
        {
            yield return (PetsFile, p.petID, "petName", p.petName);
            yield return (PetsFile, p.petID, "description", p.description);
        }
    }

    private void CheckFontCoverage()
    {
        string? path = AssetsDir is null ? null : Path.Combine(AssetsDir, FontCoverage.BodyFont);
        if (path is null || !File.Exists(path))
        {
            return;
        }

        FontCoverage font;
        try
        {
            font = FontCoverage.Load(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or OverflowException)
        {
            Problems.Add("assets/" + FontCoverage.BodyFont, "(file)", "", "the font's character map cannot be read: " + e.Message);
            return;
        }

        foreach ((string file, string entry, string field, string text) in PlayerTexts())
        {
            List<string> missing = font.Missing(text ?? "");
            if (missing.Count > 0)
            {
                Problems.Add(file, entry, field, "the bundled font has no glyph for " + string.Join(", ", missing));
            }
        }
    }
}
