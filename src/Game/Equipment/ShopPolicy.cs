using Stonewalk.Game.Core;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;

namespace Stonewalk.Game.Equipment;

/// <summary>What the headless auto-player did at one shop.</summary>
public sealed record ShopVisit(int Spent, int Refunded, IReadOnlyList<string> Bought, int RoughStones, int Socketed);

/// <summary>
/// How the headless auto-player shops, as a player of the genre would, in this order:
/// 1. Upgrades. Every item is weighed by what its bonuses add to this hero now (<see cref="Value"/>:
///    his own damage attribute counts in full, the other one hardly at all, health, resistances, speed
///    and sustain by what they add against his present numbers). Among the items of the line's stock
///    that he does not own and can pay for, it takes the one that adds most over the worn item it
///    would replace (for the accessories, the weaker of the two; nothing for an empty slot), puts it on
///    and decomposes the replaced item for its stones (its gems come free). It repeats until no
///    affordable item adds anything.
/// 2. Rough stones, while a worn item has a free socket no waiting gem will take: the dearest kind he
///    can pay for whose gem is sure to fit such a socket, at most <see cref="MaxRoughStones"/> a visit.
/// 3. Sockets: free gems, rarest first, go into the rarest worn item of their kind with a free socket.
/// </summary>
public static class ShopPolicy
{
    public const int MaxRoughStones = 3;

    public static ShopVisit PlayShop(PlayerController hero, TalentType talent)
    {
        int start = hero.powerStones;
        int refunded = 0;
        var bought = new List<string>();
        if (hero.equipmentManager is not { } em)
        {
            return new ShopVisit(0, 0, bought, 0, 0);
        }

        while (BestUpgrade(hero, em, talent) is { } pick)
        {
            EquipmentData? replaced = ReplacedBy(hero, em, pick);
            if (ShopTrade.BuyEquipment(hero, pick) != PurchaseResult.Bought)
            {
                break;
            }

            bought.Add(pick.equipmentID);
            if (!em.IsEquipped(pick))
            {
                RunActions.TakeOff(em, replaced);
                RunActions.Wear(em, pick);
            }

            if (replaced is not null && !em.IsEquipped(replaced))
            {
                int before = hero.powerStones;
                RunActions.Decompose(em, replaced);
                refunded += hero.powerStones - before;
            }
        }

        int stones = 0;
        while (stones < MaxRoughStones && DearestFitting(hero, em) is { } kind)
        {
            if (ShopTrade.BuyRoughStone(hero, kind.id).Result != PurchaseResult.Bought)
            {
                break;
            }

            stones++;
        }

        int socketed = SocketFreeGems(hero, em);
        return new ShopVisit(start + refunded - hero.powerStones, refunded, bought, stones, socketed);
    }

    /// <summary>
    /// What an item adds to the hero, in points of his own damage attribute: each bonus is weighed by
    /// the share of his fighting it raises now (a point of health by his damage over his health, a point
    /// of attack speed by his damage over his speed, armour by the physical damage it turns away, and
    /// so on); an attached skill or buff counts a tenth of his damage.
    /// </summary>
    public static float Value(EquipmentData e, PlayerController hero)
    {
        float value = 0;
        foreach (AttributeModifier m in e.attributeModifiers)
        {
            value += m.value * Weight(hero, m.attributeType);
        }

        float damage = Math.Max(1, hero.GetAttribute(hero.DamageAttribute));
        value += damage * 0.1f * (e.attachedSkills.Count + e.attachedBuffs.Count);
        return value;
    }

    /// <summary>The worth of one point of an attribute to this hero, in points of his damage attribute.</summary>
    public static float Weight(PlayerController hero, AttributeType type)
    {
        AttributeType own = hero.DamageAttribute;
        float damage = Math.Max(1, hero.GetAttribute(own));
        float hp = Math.Max(1, hero.GetAttribute(AttributeType.MaxHP));
        return type switch
        {
            _ when type == own => 1f,
            AttributeType.AttackDamage or AttributeType.AbilityPower => 0.1f,
            AttributeType.MaxHP => damage / hp,
            AttributeType.HPRegen => 10 * damage / hp,
            AttributeType.Armor => 0.7f * damage / (100 + Math.Max(0, hero.GetAttribute(AttributeType.Armor))),
            AttributeType.MagicResist => 0.4f * damage / (100 + Math.Max(0, hero.GetAttribute(AttributeType.MagicResist))),
            AttributeType.AttackSpeed => damage / Math.Max(0.1f, hero.GetAttribute(AttributeType.AttackSpeed)),
            AttributeType.CooldownReduction => 0.005f * damage,
            AttributeType.LifeSteal => 1.5f * damage,
            AttributeType.MaxMP => 0.0005f * damage,
            AttributeType.MPRegen => 0.01f * damage,
            AttributeType.AttackRange => hero.GetAttribute(AttributeType.AttackRange) < 3 ? 0.05f * damage : 0f,
            _ => 0f,
        };
    }

    /// <summary>The worn item the pick would take the place of (the weaker accessory when both are worn), or null for an empty slot.</summary>
    private static EquipmentData? ReplacedBy(PlayerController hero, EquipmentManager em, EquipmentData pick)
    {
        List<EquipmentData> worn = em.GetEquipmentBySlot(pick.slot);
        int capacity = pick.slot == EquipmentSlot.Other ? 2 : 1;
        if (worn.Count < capacity)
        {
            return null;
        }

        EquipmentData weakest = worn[0];
        foreach (EquipmentData e in worn)
        {
            if (Value(e, hero) < Value(weakest, hero))
            {
                weakest = e;
            }
        }

        return weakest;
    }

    /// <summary>The affordable item not owned that adds most over what it replaces; the rarer, then the earlier in the catalogue, on a tie.</summary>
    public static EquipmentData? BestUpgrade(PlayerController hero, EquipmentManager em, TalentType talent)
    {
        EquipmentData? best = null;
        float bestGain = 0;
        foreach (EquipmentSlot slot in new[] { EquipmentSlot.Weapon, EquipmentSlot.Armor, EquipmentSlot.Other })
        {
            foreach (EquipmentData e in ShopTrade.Stock(talent, slot))
            {
                if (em.IsOwned(e) || !EquipmentManager.CanEquip(e, talent) || !hero.IsPowerStonesEnough(e.BuyPrice()))
                {
                    continue;
                }

                EquipmentData? replaced = ReplacedBy(hero, em, e);
                float gain = Value(e, hero) - (replaced is null ? 0 : Value(replaced, hero));
                if (gain > bestGain + 1e-4f || (best is not null && Math.Abs(gain - bestGain) <= 1e-4f && e.rarity > best.rarity))
                {
                    best = e;
                    bestGain = gain;
                }
            }
        }

        return best;
    }

    /// <summary>Free sockets of one gem kind in the worn items, less the free gems of that kind waiting for them.</summary>
    private static int FreeSockets(PlayerController hero, EquipmentManager em, GemType type)
    {
        GemManager? gems = hero.gemManager;
        int free = 0;
        foreach (EquipmentData e in em.equippedItems)
        {
            if (GemData.TypeForSlot(e.slot) == type)
            {
                free += EquipmentManager.GetMaxGemCount(e.rarity) - (gems?.GetGemsForEquipment(e.equipmentID).Count ?? 0);
            }
        }

        return free - (gems?.ownedGems.Count(g => !g.IsSocketed && g.gemType == type) ?? 0);
    }

    /// <summary>The dearest affordable rough stone whose gem, whatever kind it rolls, has a free socket waiting.</summary>
    private static RoughStoneConfig? DearestFitting(PlayerController hero, EquipmentManager em)
    {
        RoughStoneConfig? best = null;
        foreach (RoughStoneConfig r in ShopTrade.RoughStones())
        {
            if (!hero.IsPowerStonesEnough(r.price) || (best is not null && r.price <= best.price))
            {
                continue;
            }

            IEnumerable<GemType> kinds = r.gemTypeChances.Count == 0 || r.gemTypeChances.All(c => c.chance <= 0)
                ? Enum.GetValues<GemType>()
                : r.gemTypeChances.Where(c => c.chance > 0).Select(c => c.gemType);
            if (kinds.All(k => FreeSockets(hero, em, k) > 0))
            {
                best = r;
            }
        }

        return best;
    }

    /// <summary>Puts the free gems, rarest first, into the rarest worn item of their kind with room. Returns how many went in.</summary>
    public static int SocketFreeGems(PlayerController hero, EquipmentManager em)
    {
        if (hero.gemManager is not { } gems)
        {
            return 0;
        }

        int n = 0;
        foreach (GemData g in gems.GetUnownedGems().OrderByDescending(g => g.rarity).ThenByDescending(g => g.affixes.Count))
        {
            EquipmentData? target = em.equippedItems
                .Where(e => GemData.TypeForSlot(e.slot) == g.gemType && gems.GetGemsForEquipment(e.equipmentID).Count < EquipmentManager.GetMaxGemCount(e.rarity))
                .OrderByDescending(e => e.rarity)
                .FirstOrDefault();
            if (target is not null && RunActions.Socket(gems, g, target))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>
    /// The outcome-line fragment: "equipment=id,..." (worn, in wearing order), "gems=socketed/owned" and
    /// "factions=id:tier,..." (each active faction with its tier's required count); "none" for empty lists.
    /// </summary>
    public static string BuildFragment(PlayerController? hero) => RunBuild.Of(hero).BuildFragment;
}
