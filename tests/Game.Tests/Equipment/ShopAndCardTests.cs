using Stonewalk.Game.Cards;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
namespace Stonewalk.Game.Tests.Equipment;

/// <summary>Equipment cards where a caller asks for them, and the auto-player's documented shop policy.</summary>
public sealed class ShopAndCardTests : EquipTest
{
    [Fact]
    public void Equipment_cards_offer_what_the_line_may_wear_and_is_not_wearing()
    {
        CardManager cards = World.CreateObject("Cards").AddComponent<CardManager>();
        Equipment.ObtainEquipment(Content.Equipment.GetEquipmentByID("sword"));

        List<CardOption> offered = cards.GenerateCards(10, CardTypeFlags.Equipment, null, TalentType.Physical, TalentRank.D, Hero.skillManager);

        Assert.Equal(new[] { "vest", "ring" }, offered.Select(o => o.equipment!.equipmentID));
        Assert.Equal(new[] { 80, 320 }, offered.Select(o => o.price));
        Assert.Equal(Rarity.Gold, offered[1].rarity);
        Assert.Equal("饰品\n生命上限+50", offered[1].Describe(Hero));
        Assert.Contains(cards.GenerateCards(10, CardTypeFlags.Equipment, null, TalentType.Magic, TalentRank.D, Hero.skillManager), o => o.equipment!.equipmentID == "staff");
    }

    [Fact]
    public void The_shop_policy_buys_the_best_affordable_upgrades_then_rough_stones_and_sockets_them()
    {
        // The shop's own stock: these four items, and no dear rough stone.
        EquipmentData common = Item("w_common", EquipmentSlot.Weapon, Rarity.Common, (AttributeType.AttackDamage, 5));
        EquipmentData silver = Item("w_silver", EquipmentSlot.Weapon, Rarity.Silver, (AttributeType.AttackDamage, 10));
        EquipmentData gold = Item("w_gold", EquipmentSlot.Weapon, Rarity.Gold, (AttributeType.AttackDamage, 20));
        EquipmentData vest = Item("a_common", EquipmentSlot.Armor, Rarity.Common);
        EquipmentDatabase.Instance = new EquipmentDatabase { allEquipments = [common, silver, gold, vest] };
        GemConfig.Instance = Content.Gems with { roughStones = [.. Content.Gems.roughStones.Where(r => r.id != "dear")] };
        Hero.powerStones = 80;

        ShopVisit first = ShopPolicy.PlayShop(Hero, TalentType.Physical);
        Assert.Equal((80, "w_common"), (first.Spent, string.Join(",", first.Bought)));

        // 300 stones: the silver weapon (its rarity beats the common one, which is decomposed for 60),
        // then the common armour, then a rough stone for the silver weapon's socket, socketed at once.
        Hero.powerStones = 300;
        ShopVisit second = ShopPolicy.PlayShop(Hero, TalentType.Physical);

        Assert.Equal(new[] { "w_silver", "a_common" }, second.Bought);
        Assert.Equal((60, 1, 1), (second.Refunded, second.RoughStones, second.Socketed));
        Assert.Equal(300 + 60 - 160 - 80 - 50, Hero.powerStones);
        Assert.Equal(new[] { "w_silver", "a_common" }, Equipment.GetSaveDataOwned());
        Assert.Equal("equipment=w_silver,a_common gems=1/1 factions=none", ShopPolicy.BuildFragment(Hero));
    }
}
