using System.Text;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Core;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Equipment;

/// <summary>The texts the shop, bag and card screens show for equipment, gems and rough stones.</summary>
public static class EquipmentTexts
{
    /// <summary>An attribute's display name; names shorter than four characters are padded with two spaces per missing one.</summary>
    public static string AttributeName(AttributeType type) => type switch
    {
        AttributeType.MaxHP => "生命上限",
        AttributeType.MaxMP => "法力上限",
        AttributeType.AttackDamage => "攻击力  ",
        AttributeType.AbilityPower => "法术强度",
        AttributeType.Armor => "护甲    ",
        AttributeType.MagicResist => "魔抗    ",
        AttributeType.AttackSpeed => "攻击速度",
        AttributeType.CooldownReduction => "冷却缩减",
        AttributeType.LifeSteal => "吸血    ",
        AttributeType.Accuracy => "命中    ",
        AttributeType.AttackRange => "攻击范围",
        AttributeType.HPRegen => "生命回复",
        AttributeType.MPRegen => "法力回复",
        _ => type.ToString(),
    };

    /// <summary>The slot word of a gem type in a description (未知 for anything else).</summary>
    public static string GemSlotWord(GemType type) => type switch
    {
        GemType.Weapon => "武器",
        GemType.Armor => "防具",
        GemType.Other => "饰品",
        _ => "未知",
    };

    /// <summary>The slot word of a gem type in the socketing prompt (装备 for anything else).</summary>
    public static string GemPromptWord(GemType type) => type is GemType.Weapon or GemType.Armor or GemType.Other ? GemSlotWord(type) : "装备";

    /// <summary>One line per affix, "{name} <color=white>{value}</color>", joined by line breaks; "无" without any.</summary>
    public static string Affixes(GemData gem)
    {
        if (gem.affixes.Count == 0)
        {
            return "无";
        }

        var sb = new StringBuilder();
        for (int i = 0; i < gem.affixes.Count; i++)
        {
            if (i > 0)
            {
                sb.Append('\n');
            }

            AttributeModifier a = gem.affixes[i];
            sb.Append(AttributeName(a.attributeType)).Append(" <color=white>").Append(ShownNumber.Attribute(a.attributeType, a.value)).Append("</color>");
        }

        return sb.ToString();
    }

    /// <summary>The gem result window's affix text: every line ended by a line break.</summary>
    public static string ResultAffixes(GemData gem)
    {
        var sb = new StringBuilder();
        foreach (AttributeModifier a in gem.affixes)
        {
            sb.Append(AttributeName(a.attributeType)).Append(" <color=white>").Append(ShownNumber.Attribute(a.attributeType, a.value)).Append("</color>\n");
        }

        return sb.ToString();
    }

    /// <summary>The shop's description of an item: name, filled description, price.</summary>
    public static string ShopItem(EquipmentData e) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "<color=white>{0}</color>\n{1}\n<color=white>价格：{2}</color>", e.equipmentName, e.Describe(), e.BuyPrice());

    /// <summary>The shop's description of a rough stone.</summary>
    public static string ShopItem(RoughStoneConfig s) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "<color=white>{0}</color>\n{1}\n<color=white>价格：{2}</color>", s.displayName, s.description, s.price);

    /// <summary>The bag's description of an item: name, decomposition yield, filled description.</summary>
    public static string BagItem(EquipmentData e) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "<color=white>{0}</color>    <color=white>熔炼返还：{1}</color>\n{2}", e.equipmentName, e.SellPrice(), e.Describe());

    /// <summary>The bag's description of a gem: name, where it goes, its affixes.</summary>
    public static string BagGem(GemData g) =>
        "<color=white>" + g.GetDisplayName() + "</color>\n镶嵌位置 <color=white>" + GemSlotWord(g.gemType) + "</color>\n" + Affixes(g);

    /// <summary>The result window's slot line: "位置：" and the slot word.</summary>
    public static string ResultSlot(GemData g) => "位置：" + GemSlotWord(g.gemType);

    /// <summary>The bonuses, skills and buffs of an item, one line each (for cards and tooltips).</summary>
    public static string Details(EquipmentData e)
    {
        var lines = new List<string>();
        foreach (AttributeModifier m in e.attributeModifiers)
        {
            if (m.value != 0)
            {
                lines.Add(AttributeName(m.attributeType).TrimEnd() + " +" + ShownNumber.Attribute(m.attributeType, m.value));
            }
        }

        foreach (SkillData s in e.attachedSkills)
        {
            lines.Add("技能：" + s.skillName);
        }

        foreach (BuffData b in e.attachedBuffs)
        {
            EffectSO? first = b.effects.Count > 0 ? b.effects[0] : null;
            lines.Add(b.buffName + "：" + SkillText.Fill(b.description, first?.GetParamDescriptions(1)));
        }

        return string.Join("\n", lines);
    }
}
