using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;

namespace Stonewalk.Game.Equipment;

public enum PurchaseResult
{
    /// <summary>Bought: "购买成功" (equipment) or the gem result window (a rough stone).</summary>
    Bought,

    /// <summary>Not enough power stones: "资源不足".</summary>
    NotEnoughStones,

    /// <summary>The hero owns this equipment already: "已经拥有该装备".</summary>
    AlreadyOwned,

    /// <summary>Nothing to sell: no hero, no manager, no such item or rough stone, or no gem came of the roll. Nothing was spent.</summary>
    Unavailable,
}

/// <summary>What a rough stone purchase gave: the result, and the gem when one was bought.</summary>
public readonly record struct RoughStonePurchase(PurchaseResult Result, GemData? Gem);

/// <summary>
/// The shop's trades, shared by the shop screen and the headless auto-player. The stock is the whole
/// catalogue for the run's talent line, the same at every shop. Nothing is ever paid for without the
/// goods: every check comes first, and a rough stone's gem is rolled before the stones are spent.
/// </summary>
public static class ShopTrade
{
    public const string NotEnoughText = "资源不足";
    public const string AlreadyOwnedText = "已经拥有该装备";
    public const string BoughtText = "购买成功";

    /// <summary>The items one equipment tab sells: universal ones and those of the line, in database order.</summary>
    public static List<EquipmentData> Stock(TalentType talent, EquipmentSlot slot) =>
        EquipmentDatabase.Instance?.GetEquipmentsForTalent(talent, true).Where(e => e.slot == slot).ToList() ?? new List<EquipmentData>();

    /// <summary>The rough stone kinds, in shop order.</summary>
    public static IReadOnlyList<RoughStoneConfig> RoughStones() => GemConfig.Instance?.roughStones ?? (IReadOnlyList<RoughStoneConfig>)Array.Empty<RoughStoneConfig>();

    /// <summary>Whether the buy button takes this item: it is for sale and not owned.</summary>
    public static bool CanBuy(PlayerController? hero, EquipmentData? equipment) =>
        equipment is not null && hero?.equipmentManager is { } em && !em.IsOwned(equipment);

    /// <summary>Buys an item: stones first, then ownership, then paid and obtained (which may put it on).</summary>
    public static PurchaseResult BuyEquipment(PlayerController? hero, EquipmentData? equipment)
    {
        if (!EngineObject.Exists(hero) || equipment is null || hero.equipmentManager is not { } em)
        {
            return PurchaseResult.Unavailable;
        }

        RunRecord.Instance?.Record(RunChoiceKind.Buy, equipment.equipmentID);
        int price = equipment.BuyPrice();
        if (!hero.IsPowerStonesEnough(price))
        {
            return PurchaseResult.NotEnoughStones;
        }

        if (em.IsOwned(equipment))
        {
            return PurchaseResult.AlreadyOwned;
        }

        hero.SpendPowerStones(price);
        em.ObtainEquipment(equipment);
        return PurchaseResult.Bought;
    }

    /// <summary>Buys one rough stone: the kind, the gem manager and the price are checked, the gem rolled, then paid for and added.</summary>
    public static RoughStonePurchase BuyRoughStone(PlayerController? hero, string roughStoneId)
    {
        if (!EngineObject.Exists(hero) || hero.gemManager is not { } gems)
        {
            return new RoughStonePurchase(PurchaseResult.Unavailable, null);
        }

        RunRecord.Instance?.Record(RunChoiceKind.BuyStone, roughStoneId);
        RoughStoneConfig? stone = GemConfig.Instance?.GetRoughStoneConfig(roughStoneId);
        if (stone is null)
        {
            Log.Error("未找到原石配置: " + roughStoneId);
            return new RoughStonePurchase(PurchaseResult.Unavailable, null);
        }

        if (!hero.IsPowerStonesEnough(stone.price))
        {
            return new RoughStonePurchase(PurchaseResult.NotEnoughStones, null);
        }

        GemData? gem = gems.RollFromRoughStone(roughStoneId);
        if (gem is null || !hero.SpendPowerStones(stone.price))
        {
            return new RoughStonePurchase(PurchaseResult.Unavailable, null);
        }

        gems.AddGem(gem);
        return new RoughStonePurchase(PurchaseResult.Bought, gem);
    }

    /// <summary>What the shop tells the player of an equipment purchase, or null when it says nothing.</summary>
    public static string? Message(PurchaseResult r) => r switch
    {
        PurchaseResult.Bought => BoughtText,
        PurchaseResult.NotEnoughStones => NotEnoughText,
        PurchaseResult.AlreadyOwned => AlreadyOwnedText,
        _ => null,
    };
}
