using Stonewalk.Game.Core;

namespace Stonewalk.Game.Equipment;

/// <summary>
/// Where a gem can go: the free sockets of one kind in the hero's items (owned or worn; a common item
/// has none). The bag lights its socket button only when the gem has one, and the shop tells, before a
/// rough stone is bought, whether its gem will.
/// </summary>
public static class GemSockets
{
    /// <summary>Free sockets of the kind in the hero's items: each item's socket count less the gems in it.</summary>
    public static int Free(EquipmentManager? equipment, GemManager? gems, GemType type)
    {
        if (equipment is null)
        {
            return 0;
        }

        int free = 0;
        foreach (EquipmentData e in equipment.ownedEquipments.Concat(equipment.equippedItems).Distinct())
        {
            if (GemData.TypeForSlot(e.slot) == type)
            {
                free += Math.Max(0, EquipmentManager.GetMaxGemCount(e.rarity) - (gems?.GetGemsForEquipment(e.equipmentID).Count ?? 0));
            }
        }

        return free;
    }

    /// <summary>Whether a free gem has somewhere to go now.</summary>
    public static bool CanSocket(GemData? gem, EquipmentManager? equipment, GemManager? gems) =>
        gem is { IsSocketed: false } && Free(equipment, gems, gem.gemType) > 0;

    /// <summary>The gem kinds a rough stone can give (all three when its table gives none).</summary>
    public static IEnumerable<GemType> Kinds(RoughStoneConfig stone)
    {
        List<GemType> kinds = stone.gemTypeChances.Where(c => c.chance > 0).Select(c => c.gemType).Distinct().ToList();
        return kinds.Count > 0 ? kinds : Enum.GetValues<GemType>();
    }

    /// <summary>
    /// The shop's line under a rough stone: the free sockets its gem can take ("可镶嵌的空孔：武器 1"), or,
    /// with none, where sockets come from.
    /// </summary>
    public static string StoneLine(RoughStoneConfig stone, EquipmentManager? equipment, GemManager? gems)
    {
        var parts = new List<string>();
        var missing = new List<string>();
        foreach (GemType kind in Kinds(stone))
        {
            int free = Free(equipment, gems, kind);
            string word = EquipmentTexts.GemSlotWord(kind);
            if (free > 0)
            {
                parts.Add(word + " " + free.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                missing.Add(word);
            }
        }

        return parts.Count > 0
            ? "<color=#7FD08A>可镶嵌的空孔：" + string.Join("、", parts) + "</color>"
            : "<color=#E5484D>还没有空的" + string.Join("、", missing) + "宝石孔：白银及以上的装备才有宝石孔</color>";
    }

    /// <summary>The bag's line under a free gem that has nowhere to go.</summary>
    public static string NoSocketLine(GemData gem) =>
        "没有空的" + EquipmentTexts.GemSlotWord(gem.gemType) + "宝石孔：白银及以上的" + EquipmentTexts.GemSlotWord(gem.gemType) + "才有宝石孔";
}
