/*
 * Builds the codex's pages as display text from the loaded content. Entries picks the builder for
 * a tab; the builder walks its database, leaves out what does not belong and turns each remaining
 * item into a CodexEntry with one summary line and a list of texts. Nothing is cached, so each
 * call builds a fresh list. A database that is not loaded gives an empty tab instead of an error.
 * Entry ids must equal the ids CodexKeeper marks, since both sides name the same finds.
 */
using System.Globalization;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Codex;

/// <summary>One entry of the codex: what it is, how it looks, and its text at each level (or stack, tier, rarity).</summary>
public sealed record CodexEntry(CodexKind Kind, string Id, string Name, string? Icon, Rarity Rarity, string Summary, IReadOnlyList<string> Levels);

/// <summary>
/// Every entry of the content the codex lists, per tab, in content order: the hero's skills (monster
/// skills are the monsters' pages), the buffs a hero can gain, every item, every gem type at every
/// rarity, the factions, the monsters and the bosses.
/// </summary>
public static class CodexCatalog
{
    /// <summary>
    /// Enum.GetValues sorts by numeric value, so renumbering CodexKind reorders this array.
    /// </summary>
    public static readonly CodexKind[] Kinds = Enum.GetValues<CodexKind>();

    /// <summary>
    /// Boss is the fallback arm here, in HowToFind and in Entries, so a new kind needs its own arm
    /// in all three or it is treated as a boss.
    /// </summary>
    public static string TabName(CodexKind kind) => kind switch
    {
        CodexKind.Skill => "技能",
        CodexKind.Buff => "增益",
        CodexKind.Equipment => "装备",
        CodexKind.Gem => "宝石",
        CodexKind.Faction => "派系",
        CodexKind.Monster => "怪物",
        _ => "首领",
    };

    /// <summary>How a player meets an entry of the tab, for its locked page.</summary>
    public static string HowToFind(CodexKind kind) => kind switch
    {
        CodexKind.Skill => "在卡牌中遇到或学会这个技能后解锁",
        CodexKind.Buff => "英雄获得这个增益后解锁",
        CodexKind.Equipment => "获得这件装备或在卡牌中遇到后解锁",
        CodexKind.Gem => "用原石开出这种宝石后解锁",
        CodexKind.Faction => "装配这个派系的技能后解锁",
        CodexKind.Monster => "与这种怪物交手后解锁",
        _ => "与这位首领交手后解锁",
    };

    /// <summary>
    /// Only the skill, monster and boss tabs use monsters. With null the two monster tabs are empty
    /// and no skill is held back as a monster's own.
    /// </summary>
    public static List<CodexEntry> Entries(CodexKind kind, IReadOnlyDictionary<string, MonsterConfig>? monsters) => kind switch
    {
        CodexKind.Skill => Skills(monsters),
        CodexKind.Buff => Buffs(),
        CodexKind.Equipment => Equipment(),
        CodexKind.Gem => Gems(),
        CodexKind.Faction => Factions(),
        CodexKind.Monster => Monsters(monsters, bosses: false),
        _ => Monsters(monsters, bosses: true),
    };

    /// <summary>
    /// Lists a skill unless monsters use it and the hero has no way to it, neither through cards
    /// nor through an item.
    /// </summary>
    private static List<CodexEntry> Skills(IReadOnlyDictionary<string, MonsterConfig>? monsters)
    {
        var monsterOnly = new HashSet<SkillData>();
        foreach (MonsterConfig m in monsters?.Values ?? Enumerable.Empty<MonsterConfig>())
        {
            // A monster's skills are asked for per rarity, so a skill used at just one rarity
            // still counts as a monster skill.
            foreach (MonsterRarity r in Enum.GetValues<MonsterRarity>())
            {
                monsterOnly.UnionWith(m.definition.SkillsFor(r));
            }
        }

        // Skills granted by items. They reach the hero without a card, so they stay listed even
        // when a monster uses them too.
        var carried = new HashSet<SkillData>(EquipmentDatabase.Instance?.allEquipments.Where(e => e is not null).SelectMany(e => e.attachedSkills) ?? Enumerable.Empty<SkillData>());
        var list = new List<CodexEntry>();
        foreach (SkillData? s in SkillDatabase.Instance?.allSkills ?? new List<SkillData?>())
        {
            // A skill that a monster uses, that is not in the card system and that no item carries
            // is skipped. Put it on one item and it is listed. A skill no monster uses is listed
            // even if cards never offer it.
            if (s is null || (monsterOnly.Contains(s) && !s.availableInCardSystem && !carried.Contains(s)))
            {
                continue;
            }

            string kind = s.skillType == SkillType.Passive ? "被动" : "主动";
            var parts = new List<string> { UiRarity(s.UIRarity), kind };
            // Cost and cooldown are left out for passive skills.
            if (s.skillType != SkillType.Passive)
            {
                parts.Add("消耗 " + s.GetCost());
                parts.Add("冷却 " + ShownNumber.Tenths(s.cooldown) + " 秒");
            }

            // An id with no matching faction, or a faction with an empty name, is dropped before
            // the join, so it leaves no stray separator. If none remain, the whole part is
            // omitted.
            string factions = string.Join("、", s.factionIds.Select(id => FactionConfig.Instance?.factions.FirstOrDefault(f => f.factionId == id)?.displayName).Where(n => !string.IsNullOrEmpty(n)).Select(n => Name(n!)));
            if (factions.Length > 0)
            {
                parts.Add("派系 " + factions);
            }

            var levels = new List<string>();
            // Levels count from 1 and at least one is written: maxLevel 3 gives Lv.1 to Lv.3, and
            // maxLevel 0 still gives Lv.1.
            for (int level = 1; level <= Math.Max(1, s.maxLevel); level++)
            {
                levels.Add(Level("Lv." + level.ToString(CultureInfo.InvariantCulture), Text(SkillText.Describe(s, level))));
            }

            list.Add(new CodexEntry(CodexKind.Skill, s.skillID, s.skillName, s.icon, s.UIRarity, string.Join(" · ", parts), levels));
        }

        return list;
    }

    /// <summary>
    /// Lists beneficial buffs only, with one text per stack count.
    /// </summary>
    private static List<CodexEntry> Buffs()
    {
        var list = new List<CodexEntry>();
        foreach (BuffData b in BuffDatabase.Instance?.allBuffs ?? new List<BuffData>())
        {
            if (b is null || !b.isBeneficial)
            {
                continue;
            }

            // The numbers in the description come from the first effect alone; a buff without
            // effects passes null to Fill.
            EffectSO? first = b.effects.Count > 0 ? b.effects[0] : null;
            string lasting = b.durationType == BuffDurationType.Timed ? "持续 " + ShownNumber.Tenths(b.duration) + " 秒" : "永久";
            string summary = lasting + (b.maxStacks > 1 ? " · 最多 " + b.maxStacks.ToString(CultureInfo.InvariantCulture) + " 层" : "");
            var levels = new List<string>();
            // With maxStacks 3 this writes three texts labelled 1 to 3 层. With 0 or 1 it writes a
            // single text without a label.
            for (int stacks = 1; stacks <= Math.Max(1, b.maxStacks); stacks++)
            {
                string text = Text(SkillText.Fill(b.description, first?.GetParamDescriptions(stacks)));
                levels.Add(b.maxStacks > 1 ? Level(stacks.ToString(CultureInfo.InvariantCulture) + " 层", text) : text);
            }

            list.Add(new CodexEntry(CodexKind.Buff, b.buffID, b.buffName, b.icon, Rarity.Common, summary, levels));
        }

        return list;
    }

    private static List<CodexEntry> Equipment()
    {
        var list = new List<CodexEntry>();
        foreach (EquipmentData e in EquipmentDatabase.Instance?.allEquipments ?? new List<EquipmentData>())
        {
            if (e is null)
            {
                continue;
            }

            // An empty list of talents means everyone may wear the item, the same as isUniversal.
            string who = e.isUniversal || e.allowedTalentTypes.Count == 0 ? "通用" : string.Join("、", e.allowedTalentTypes.Select(TalentName));
            string summary = UiRarity(e.rarity) + " · " + e.SlotString() + " · " + who + " · 价格 " + e.BuyPrice().ToString(CultureInfo.InvariantCulture);
            // For items, Levels holds paragraphs rather than levels: the description, the details
            // if there are any, and the socket line.
            var levels = new List<string> { Text(e.Describe()) };
            string details = EquipmentTexts.Details(e);
            if (details.Length > 0)
            {
                levels.Add(details);
            }

            int sockets = EquipmentManager.GetMaxGemCount(e.rarity);
            levels.Add(sockets > 0 ? "宝石孔 " + sockets.ToString(CultureInfo.InvariantCulture) + " 个" : "没有宝石孔");
            list.Add(new CodexEntry(CodexKind.Equipment, e.equipmentID, e.equipmentName, e.icon, e.rarity, summary, levels));
        }

        return list;
    }

    /// <summary>
    /// Makes one entry for each pair of gem type and rarity, so three types at four rarities give
    /// twelve entries.
    /// </summary>
    private static List<CodexEntry> Gems()
    {
        var list = new List<CodexEntry>();
        if (GemConfig.Instance is not { } gems)
        {
            return list;
        }

        foreach (GemTypeConfig type in gems.typeConfigs)
        {
            // A type without a configured pool gets an empty one, which is shown as 无 below.
            IReadOnlyList<AttributeType> pool = gems.allowedAttributesPerType.FirstOrDefault(a => a.gemType == type.gemType)?.allowedAttributes ?? Array.Empty<AttributeType>();
            // Built once per type, outside the rarity loop, because the possible attributes and
            // their ranges do not depend on rarity; only the number of affixes does.
            string affixes = string.Join("、", pool.Distinct().Select(a =>
            {
                // An attribute without a configured range is listed by name alone.
                AttributeRangeConfig? range = gems.attributeRanges.FirstOrDefault(r => r.attributeType == a);
                // Trailing space is cut because the range is appended after a space of its own.
                string name = EquipmentTexts.AttributeName(a).TrimEnd();
                return range is null ? name : name + " " + ShownNumber.Attribute(a, range.minValue) + "～" + ShownNumber.Attribute(a, range.maxValue);
            }));
            foreach (Rarity rarity in Enum.GetValues<Rarity>())
            {
                // A rarity missing from the table counts as 0 affixes.
                int count = gems.rarityAffixCounts.FirstOrDefault(c => c.rarity == rarity)?.affixCount ?? 0;
                var levels = new List<string>
                {
                    "词条 " + count.ToString(CultureInfo.InvariantCulture) + " 条，每条从下列属性中随机：",
                    affixes.Length > 0 ? affixes : "无",
                };
                string name = type.displayName + "·" + UiRarity(rarity);
                // The id must come from CodexBook.GemId, as it does in CodexKeeper, or a rolled
                // gem would not match its page.
                list.Add(new CodexEntry(CodexKind.Gem, CodexBook.GemId(type.gemType, rarity), name, type.icon, rarity, "镶嵌于" + EquipmentTexts.GemSlotWord(type.gemType), levels));
            }
        }

        return list;
    }

    /// <summary>
    /// Writes one row per tier, labelled with the number of skills it requires.
    /// </summary>
    private static List<CodexEntry> Factions()
    {
        var list = new List<CodexEntry>();
        foreach (FactionData f in FactionConfig.Instance?.factions ?? new List<FactionData>())
        {
            var levels = new List<string>();
            foreach (FactionTier t in f.tiers)
            {
                // A tier without a buff keeps its row, with the label and nothing after it.
                string buff = t.buffData is null ? "" : Name(t.buffData.buffName) + "：" + FactionRows.Describe(t.buffData);
                levels.Add(Level(t.requiredCount.ToString(CultureInfo.InvariantCulture) + " 个技能", buff));
            }

            // A faction without tiers still gets one line, so its page is not empty.
            if (levels.Count == 0)
            {
                levels.Add(Text(""));
            }

            list.Add(new CodexEntry(CodexKind.Faction, f.factionId, f.displayName, f.icon, Rarity.Common, f.description, levels));
        }

        return list;
    }

    /// <summary>
    /// Serves both the monster and the boss tab; the bosses flag decides which half of the same
    /// dictionary is kept.
    /// </summary>
    private static List<CodexEntry> Monsters(IReadOnlyDictionary<string, MonsterConfig>? monsters, bool bosses)
    {
        var list = new List<CodexEntry>();
        if (monsters is null)
        {
            return list;
        }

        // Ids made only of digits sort by value, so 2 comes before 10. Ids that do not parse take
        // int.MaxValue and follow in ordinal order, which also settles ties such as 07 and 7.
        foreach (MonsterConfig m in monsters.Values.OrderBy(m => int.TryParse(m.definition.monsterID, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : int.MaxValue).ThenBy(m => m.definition.monsterID, StringComparer.Ordinal))
        {
            MonsterDefinition d = m.definition;
            if (d.isBoss != bosses)
            {
                continue;
            }

            string summary = DamageName(d.damageType) + "伤害 · 移动速度 " + ShownNumber.Tenths(d.moveSpeed);
            var levels = new List<string>
            {
                Level("基础", Stats(d.baseAttribute, "")),
                Level("每级", Stats(d.growthPerRank, "+")),
            };
            // After the base and growth rows comes one row for each rarity that has something to
            // show.
            foreach (MonsterRarity r in Enum.GetValues<MonsterRarity>())
            {
                RarityMultiplier? k = d.rarityMultipliers?.FirstOrDefault(x => x.rarity == r);
                IReadOnlyList<SkillData> skills = d.SkillsFor(r);
                // A rarity with neither multipliers nor skills is left out; either one alone is
                // enough for a row.
                if (k is null && skills.Count == 0)
                {
                    continue;
                }

                var text = new List<string>();
                if (k is not null)
                {
                    text.Add("生命 ×" + ShownNumber.Ratio(k.hpMultiplier) + "，攻击 ×" + ShownNumber.Ratio(k.attackMultiplier) + "，护甲 ×" + ShownNumber.Ratio(k.arMultiplier));
                }

                if (skills.Count > 0)
                {
                    text.Add("技能 " + string.Join("、", skills.Select(s => Name(s.skillName))));
                }

                // The cast matches the two enums by number, so MonsterRarity and Rarity must keep
                // the same numeric order or rows get the wrong label.
                levels.Add(Level(UiRarity((Rarity)(int)r), string.Join("；", text)));
            }

            // Monsters have no rarity of their own here: bosses are entered as Master, all others
            // as Common.
            list.Add(new CodexEntry(bosses ? CodexKind.Boss : CodexKind.Monster, d.monsterID, d.monsterName, d.template?.sprite, bosses ? Rarity.Master : Rarity.Common, summary, levels));
        }

        return list;
    }

    /// <summary>
    /// The sign goes before each number: empty for base values, plus for growth per rank. Health is
    /// shown whole, the rest to tenths.
    /// </summary>
    private static string Stats(AttributeSet a, string sign) =>
        "生命 " + sign + ShownNumber.Whole(a.GetValue(AttributeType.MaxHP)) + "，攻击 " + sign + ShownNumber.Tenths(a.GetValue(AttributeType.AttackDamage))
        + "，护甲 " + sign + ShownNumber.Tenths(a.GetValue(AttributeType.Armor)) + "，魔抗 " + sign + ShownNumber.Tenths(a.GetValue(AttributeType.MagicResist));

    // A name inside a text, in the text's own colour: the window keeps a run of its own colour on one line.
    private static string Name(string name) => "<color=#F2F2F2>" + name + "</color>";

    // Content without a text still says so, rather than leaving a blank line.
    private static string Text(string text) => string.IsNullOrWhiteSpace(text) ? "暂无说明" : text;

    /// <summary>
    /// Unlike Text, this leaves an empty text empty, so callers that want the placeholder wrap the
    /// text in Text first.
    /// </summary>
    private static string Level(string label, string text) => "<color=#E8C15A>" + label + "</color>  " + text;

    /// <summary>
    /// Master is the fallback arm. Monster rarities come through here too, by way of the cast in
    /// Monsters.
    /// </summary>
    private static string UiRarity(Rarity r) => r switch
    {
        Rarity.Common => "普通",
        Rarity.Silver => "白银",
        Rarity.Gold => "黄金",
        _ => "大师",
    };

    /// <summary>
    /// Any type other than physical or magic reads as true damage.
    /// </summary>
    private static string DamageName(DamageType t) => t switch
    {
        DamageType.Physical => "物理",
        DamageType.Magic => "魔法",
        _ => "真实",
    };

    /// <summary>
    /// The summoner is the fallback arm, so a new talent type needs an arm of its own.
    /// </summary>
    private static string TalentName(TalentType t) => t switch
    {
        TalentType.Physical => "剑士",
        TalentType.Magic => "法师",
        TalentType.Mechanical => "机械师",
        _ => "召唤师",
    };
}
