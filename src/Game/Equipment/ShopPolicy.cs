using Stonewalk.Game.Core;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;

namespace Stonewalk.Game.Equipment;

/// <summary>What the headless auto-player did at one shop.</summary>
public sealed record ShopVisit(int Spent, int Refunded, IReadOnlyList<string> Bought, int RoughStones, int Socketed);

/// <summary>
/// How the headless auto-player shops, in this order:
/// 1. Upgrades. Among the items of the line's stock that it does not own and can pay for, it takes
///    one for an empty slot or one of higher rarity than the worn item it would replace (for the
///    accessories, the lower of the two); the rarest such item first, then the larger step up, then
///    the earlier in the catalogue. The replaced item is decomposed for its stones (its gems come
///    free). It repeats until no upgrade is affordable.
/// 2. Rough stones, while a worn item has a free socket: the dearest kind it can pay for, at most
///    <see cref="MaxRoughStones"/> a visit.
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
            EquipmentData? replaced = ReplacedBy(em, pick);
            if (ShopTrade.BuyEquipment(hero, pick) != PurchaseResult.Bought)
            {
                break;
            }

            bought.Add(pick.equipmentID);
            if (pick.slot == EquipmentSlot.Other && !em.IsEquipped(pick) && replaced is not null)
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
        while (stones < MaxRoughStones && HasFreeSocket(hero, em) && DearestAffordable(hero) is { } kind)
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

    /// <summary>The worn item the pick would take the place of, or null for an empty slot.</summary>
    private static EquipmentData? ReplacedBy(EquipmentManager em, EquipmentData pick)
    {
        List<EquipmentData> worn = em.GetEquipmentBySlot(pick.slot);
        int capacity = pick.slot == EquipmentSlot.Other ? 2 : 1;
        if (worn.Count < capacity)
        {
            return null;
        }

        EquipmentData lowest = worn[0];
        foreach (EquipmentData e in worn)
        {
            if (e.rarity < lowest.rarity)
            {
                lowest = e;
            }
        }

        return lowest;
    }

    public static EquipmentData? BestUpgrade(PlayerController hero, EquipmentManager em, TalentType talent)
    {
        EquipmentData? best = null;
        int bestStep = 0;
        foreach (EquipmentSlot slot in new[] { EquipmentSlot.Weapon, EquipmentSlot.Armor, EquipmentSlot.Other })
        {
            foreach (EquipmentData e in ShopTrade.Stock(talent, slot))
            {
                if (em.IsOwned(e) || !EquipmentManager.CanEquip(e, talent) || !hero.IsPowerStonesEnough(e.BuyPrice()))
                {
                    continue;
                }

                EquipmentData? replaced = ReplacedBy(em, e);
                int step = replaced is null ? (int)e.rarity + 1 : e.rarity - replaced.rarity;
                if (step <= 0)
                {
                    continue;
                }

                if (best is null || e.rarity > best.rarity || (e.rarity == best.rarity && step > bestStep))
                {
                    best = e;
                    bestStep = step;
                }
            }
        }

        return best;
    }

    private static bool HasFreeSocket(PlayerController hero, EquipmentManager em)
    {
        GemManager? gems = hero.gemManager;
        foreach (EquipmentData e in em.equippedItems)
        {
            int used = gems?.GetGemsForEquipment(e.equipmentID).Count ?? 0;
            int free = EquipmentManager.GetMaxGemCount(e.rarity) - used;

            // Gems already waiting for this kind of socket take it.
            int waiting = gems?.ownedGems.Count(g => !g.IsSocketed && g.gemType == GemData.TypeForSlot(e.slot)) ?? 0;
            if (free > waiting)
            {
                return true;
            }
        }

        return false;
    }

    private static RoughStoneConfig? DearestAffordable(PlayerController hero)
    {
        RoughStoneConfig? best = null;
        foreach (RoughStoneConfig r in ShopTrade.RoughStones())
        {
            if (hero.IsPowerStonesEnough(r.price) && (best is null || r.price > best.price))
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
