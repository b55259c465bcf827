using Stonewalk.Engine;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
namespace Stonewalk.Game.Tests.Equipment;

/// <summary>Equipment cards where a caller asks for them, and the auto-player's documented shop policy.</summary>
public sealed class ShopAndCardTests : EquipTest
{
    /// <summary>
    /// Ten cards are requested but two come back: the sword is already worn, and the staff appears
    /// for the Magic line but not for Physical.
    /// </summary>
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
        EquipmentData vest = Item("a_common", EquipmentSlot.Armor, Rarity.Common, (AttributeType.Armor, 5));
        EquipmentDatabase.Instance = new EquipmentDatabase { allEquipments = [common, silver, gold, vest] };
        GemConfig.Instance = Content.Gems with { roughStones = [.. Content.Gems.roughStones.Where(r => r.id != "dear")] };
        Hero.powerStones = 80;

        // 80 stones: the weapon adds more attack than the armour's armour is worth; no socket, no stone.
        ShopVisit first = ShopPolicy.PlayShop(Hero, TalentType.Physical);
        Assert.Equal((80, "w_common", 0), (first.Spent, string.Join(",", first.Bought), first.RoughStones));

        // 300 stones: the silver weapon (it adds more than the common one, which is decomposed for 60),
        // then the common armour, then a rough stone for the silver weapon's socket, socketed at once.
        Hero.powerStones = 300;
        ShopVisit second = ShopPolicy.PlayShop(Hero, TalentType.Physical);

        Assert.Equal(new[] { "w_silver", "a_common" }, second.Bought);
        Assert.Equal((60, 1, 1), (second.Refunded, second.RoughStones, second.Socketed));
        Assert.Equal(300 + 60 - 160 - 80 - 50, Hero.powerStones);
        Assert.Equal(new[] { "w_silver", "a_common" }, Equipment.GetSaveDataOwned());
        Assert.Equal("equipment=w_silver,a_common gems=1/1 factions=none", ShopPolicy.BuildFragment(Hero));
    }

    [Fact]
    public void The_shop_policy_weighs_bonuses_by_what_they_do_for_the_line_and_buys_stones_only_for_a_free_socket()
    {
        EquipmentData blade = Item("w_blade", EquipmentSlot.Weapon, Rarity.Silver, (AttributeType.AttackDamage, 30));
        EquipmentData staff = Item("w_staff", EquipmentSlot.Weapon, Rarity.Silver, (AttributeType.AbilityPower, 20));
        EquipmentDatabase.Instance = new EquipmentDatabase { allEquipments = [blade, staff] };

        // The blade's attack is what a physical hero hits with; a magic hero takes the staff.
        Hero.powerStones = 1000;
        Assert.Same(blade, ShopPolicy.BestUpgrade(Hero, Equipment, TalentType.Physical));
        GameObject.Destroy(Hero.GameObject);
        Tick();
        Hero = SpawnHero(TalentType.Magic);
        Hero.powerStones = 1000;
        Assert.Same(staff, ShopPolicy.BestUpgrade(Hero, Equipment, TalentType.Magic));

        // With no item worn that has a socket, the stones are left alone, however many there are.
        EquipmentDatabase.Instance = new EquipmentDatabase();
        ShopVisit visit = ShopPolicy.PlayShop(Hero, TalentType.Physical);
        Assert.Equal((0, 0, 1000), (visit.Spent, visit.RoughStones, Hero.powerStones));
    }
}
