/*
 * Checks game content from two sides: the shipped data must load without a problem and cover the
 * game's slots, rarities and talents, and broken data must be reported entry by entry. The first
 * test loads the repository's content once and asserts over the resulting collections. The second
 * goes through LoadWith, which lays replacement files over a temporary copy of the fixture
 * content, loads that directory and deletes it. Its expectations fix the order of the reported
 * problems as well as their text, so a change in the loader's order of work shows up here.
 */
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Factions;

namespace Stonewalk.Game.Tests.Equipment;

/// <summary>The shipped equipment, gem, faction and buff content, and the loader's reports on broken entries.</summary>
public sealed class EquipmentContentTests : WorldTest
{
    [Fact]
    public void Shipped_equipment_gems_factions_and_buffs_are_complete()
    {
        GameContent c = GameContent.Load(RepoRoot);
        // The loader collects problems instead of stopping at the first, so passing the whole list
        // as the failure message shows all of them in one run.
        Assert.False(c.Problems.Any, c.Problems.ToString());

        IReadOnlyList<EquipmentData> items = c.Equipment.allEquipments;
        Assert.True(items.Count >= 40, $"{items.Count} items");
        foreach (EquipmentSlot slot in Enum.GetValues<EquipmentSlot>())
        {
            foreach (Rarity rarity in Enum.GetValues<Rarity>())
            {
                // The loops run over the enum values, so adding a slot or a rarity makes this fail
                // until the content has an item for each new pair.
                Assert.Contains(items, e => e.slot == slot && e.rarity == rarity);
            }
        }

        Assert.Contains(items, e => e.isUniversal);
        foreach (TalentType t in Enum.GetValues<TalentType>())
        {
            // Universal items are left out on purpose of the check: a talent needs at least one
            // item that names it in allowedTalentTypes.
            Assert.Contains(items, e => !e.isUniversal && e.allowedTalentTypes.Contains(t));
        }

        Assert.True(items.Count(e => e.attachedSkills.Count > 0) >= 5 && items.Count(e => e.attachedBuffs.Count > 0) >= 5);
        // A brace left in the finished text means a placeholder such as {0} was not filled from
        // the item's values.
        Assert.All(items, e => Assert.DoesNotContain("{", e.Describe(), StringComparison.Ordinal));

        Assert.True(c.Buffs.allBuffs.Count >= 30, $"{c.Buffs.allBuffs.Count} buffs");
        HashSet<Type> used = c.Buffs.allBuffs.SelectMany(b => b.effects).Select(e => e.GetType()).ToHashSet();
        // Set equality works in both directions: an effect type registered with the loader but
        // used by no shipped buff fails, and so does a used type that is not registered.
        Assert.Equal(GameContent.BuffEffectTypes.Values.ToHashSet(), used);
        Assert.All(c.Buffs.allBuffs.Where(b => b.buffID is "chill" or "entangled"), b => Assert.NotEmpty(b.effects));

        Assert.Equal(3, c.Gems.typeConfigs.Select(t => t.gemType).Distinct().Count());
        // Each rough stone yields one kind of gem and costs more than the cheapest item with a socket of
        // that kind, so its gem has somewhere to go by the time it can be bought.
        Assert.Equal(3, c.Gems.roughStones.SelectMany(GemSockets.Kinds).Distinct().Count());
        Assert.All(c.Gems.roughStones, r =>
        {
            GemType kind = Assert.Single(GemSockets.Kinds(r));
            // Min throws on an empty sequence, so this line also demands at least one item of that
            // kind whose rarity has sockets. The stone must then cost strictly more than the
            // cheapest of them.
            int firstSocket = items.Where(e => GemData.TypeForSlot(e.slot) == kind && EquipmentManager.GetMaxGemCount(e.rarity) > 0).Min(e => e.BuyPrice());
            Assert.True(r.price > firstSocket, $"{r.id} costs {r.price}, the first {kind} socket {firstSocket}");
        });

        Assert.True(c.Factions.factions.Count >= 6);
        Assert.All(c.Factions.factions, f =>
        {
            Assert.InRange(f.tiers.Count, 2, 3);
            Assert.All(f.tiers, t => Assert.DoesNotContain("{", FactionRows.Describe(t.buffData), StringComparison.Ordinal));
        });

        // Every faction a skill names is content; equipment-only skills stay out of the cards.
        HashSet<string> factions = c.Factions.factions.Select(f => f.factionId).ToHashSet();
        // The skill's ids are compared with the set of loaded faction ids, so a misspelt faction
        // fails here rather than being counted for nobody.
        Assert.All(c.Skills.allSkills, s => Assert.All(s!.factionIds, id => Assert.Contains(id, factions)));
        Assert.Contains(c.Skills.allSkills, s => !s!.availableInCardSystem && items.Any(e => e.attachedSkills.Contains(s)));
    }

    /// <summary>
    /// Loads the fixture content with some files swapped. A given file replaces the fixture file of
    /// the same name whole, it is not merged, so its JSON must carry all that the test relies on.
    /// Files not given keep the fixture's entries, which is how "strike" can resolve below. The
    /// random directory name keeps parallel runs apart.
    /// </summary>
    private static GameContent LoadWith(params (string File, string Json)[] files)
    {
        string dir = Path.Combine(Path.GetTempPath(), "stonewalk-equip-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        foreach (string f in Directory.GetFiles(Path.Combine(FixturesDir, "content")))
        {
            File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        }

        foreach ((string file, string json) in files)
        {
            File.WriteAllText(Path.Combine(dir, file), json);
        }

        try
        {
            // The finally block deletes the directory before the caller sees the result, even when
            // loading throws, so assertions can use only what was read into memory.
            return GameContent.LoadFrom(dir, null);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Dangling_skills_buffs_and_attributes_are_each_named_and_reported_together()
    {
        // Each broken entry has one kind of fault, beside a sound neighbour ("ok", "steel") that
        // must survive. In bad_text, {1} asks for a second value while the item has one modifier,
        // so only {0} could be filled.
        GameContent c = LoadWith(
            (GameContent.EquipmentFile, """
                { "allEquipments": [
                  { "equipmentID": "ok", "equipmentName": "好", "description": "{0}", "icon": "i", "attributeModifiers": [ { "attributeType": "Armor", "value": 1 } ] },
                  { "equipmentID": "bad_skill", "equipmentName": "坏", "icon": "i", "attachedSkills": [ "strike", "nowhere" ] },
                  { "equipmentID": "bad_buff", "equipmentName": "坏", "icon": "i", "attachedBuffs": [ "ghost" ] },
                  { "equipmentID": "bad_attr", "equipmentName": "坏", "icon": "i", "attributeModifiers": [ { "attributeType": "Luck", "value": 1 } ] },
                  { "equipmentID": "bad_text", "equipmentName": "坏", "description": "{1}", "icon": "i", "attributeModifiers": [ { "attributeType": "Armor", "value": 1 } ] }
                ] }
                """),
            (GameContent.FactionsFile, """{ "factions": [ { "factionId": "fire", "displayName": "火", "tiers": [ { "requiredCount": 2, "buff": "ghost" } ] } ] }"""),
            (GameContent.BuffsFile, """
                { "allBuffs": [
                  { "buffID": "swift", "buffName": "迅捷", "effects": [ { "type": "ModifyAttributeEffectSO", "attribute": "Speed" } ] },
                  { "buffID": "odd", "buffName": "怪", "effects": [ { "type": "HasteEffectSO" } ] },
                  { "buffID": "steel", "buffName": "钢", "effects": [ { "type": "FreezeEffectSO" } ] }
                ] }
                """),
            (GameContent.GemsFile, """
                { "typeConfigs": [ { "gemType": "Weapon", "displayName": "武", "icon": "i" }, { "gemType": "Armor", "displayName": "防", "icon": "i" }, { "gemType": "Other", "displayName": "饰", "icon": "i" } ],
                  "attributeRanges": [ { "attributeType": "Armor", "minValue": 1, "maxValue": 2 } ],
                  "allowedAttributesPerType": [ { "gemType": "Weapon", "allowedAttributes": [ "Might" ] }, { "gemType": "Armor", "allowedAttributes": [ "Armor" ] }, { "gemType": "Other", "allowedAttributes": [ "MaxHP" ] } ],
                  "rarityAffixCounts": [ { "rarity": "Common", "affixCount": 1 }, { "rarity": "Silver", "affixCount": 1 }, { "rarity": "Gold", "affixCount": 1 }, { "rarity": "Master", "affixCount": 1 } ],
                  "roughStones": [ { "id": "r", "displayName": "石", "price": 10, "rarityChances": [ { "rarity": "Common", "chance": 1 } ] } ] }
                """));

        var found = c.Problems.All.Select(p => (p.File, p.Entry, p.Field)).ToList();
        // The comparison is ordered: buffs, factions, equipment, then gems, whatever the order of
        // the arguments above. A bad effect gives two rows, one for the field at fault and one for
        // the effect that could not be built. Indexes count from zero, so attachedSkills[1] is
        // "nowhere", while "strike" at 0 resolves. The gem pool has no id of its own and is filed
        // under "(file)".
        Assert.Equal(new[]
        {
            ("buffs.json", "swift", "effects[0].attribute"),
            ("buffs.json", "swift", "effects[0]"),
            ("buffs.json", "odd", "effects[0].type"),
            ("buffs.json", "odd", "effects[0]"),
            ("factions.json", "fire", "tiers[0].buff"),
            ("equipment.json", "bad_skill", "attachedSkills[1]"),
            ("equipment.json", "bad_buff", "attachedBuffs[0]"),
            ("equipment.json", "bad_attr", "attributeModifiers[0].attributeType"),
            ("equipment.json", "bad_text", "description"),
            ("gems.json", "(file)", "allowedAttributesPerType[0].allowedAttributes[0]"),
        }, found);
        Assert.Contains("no skill with skillID 'nowhere' in skills.json", c.Problems.ToString(), StringComparison.Ordinal);
        Assert.Contains("no buff with buffID 'ghost' in buffs.json", c.Problems.ToString(), StringComparison.Ordinal);
        // A reported entry is dropped as a whole, not loaded with the bad part missing, so only
        // the sound entries remain.
        Assert.Equal(new[] { "ok" }, c.Equipment.allEquipments.Select(e => e.equipmentID));
        Assert.Equal(new[] { "steel" }, c.Buffs.allBuffs.Select(b => b.buffID));
        // The only faction goes too, since its one tier names a buff that does not exist.
        Assert.Empty(c.Factions.factions);
    }
}
