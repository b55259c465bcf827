/*
 * Covers a gem's life from the rarity roll and affix rounding, through buying and socketing, to
 * saving and loading. The roll and rounding tests call static functions with fixed inputs; the
 * others use a live hero, whose attack damage shows whether a gem's affix counts. Some tests
 * replace GemConfig.Instance to make rolling impossible, and others look at the manager singletons
 * across the death of one hero and the spawn of the next. Shop purchases of equipment are checked
 * here too, since they share ShopTrade with the rough stones.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;
using Stonewalk.Game.Startup;

namespace Stonewalk.Game.Tests.Equipment;

/// <summary>Rolling, socketing and the rough stone purchase, and the gem manager living with one run's hero.</summary>
public sealed class GemTests : EquipTest
{
    private static List<RarityChance> Chances(params (Rarity R, int C)[] c) => c.Select(x => new RarityChance { rarity = x.R, chance = x.C }).ToList();

    /// <summary>
    /// The running sums are 60, 90 and 100, and a roll belongs to the first sum greater than it.
    /// The cases sit on both sides of each border: 59 is still Common, 60 already Silver.
    /// </summary>
    [Theory]
    [InlineData(0, Rarity.Common)]
    [InlineData(59, Rarity.Common)]
    [InlineData(60, Rarity.Silver)]
    [InlineData(89, Rarity.Silver)]
    [InlineData(90, Rarity.Gold)]
    [InlineData(99, Rarity.Gold)]
    public void Rarity_rolls_walk_the_weights_in_order(int roll, Rarity expected) =>
        Assert.Equal(expected, GemManager.RarityForRoll(Chances((Rarity.Common, 60), (Rarity.Silver, 30), (Rarity.Gold, 10)), roll));

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they are true ties: the first goes down to the even
    /// 0.12, the second up to the even 0.38. 1.234 is plain rounding.
    /// </summary>
    [Theory]
    [InlineData(1.234f, 1.23f)]
    [InlineData(0.125f, 0.12f)]
    [InlineData(0.375f, 0.38f)]
    public void Affix_values_keep_two_decimals_halfway_to_even(float drawn, float expected) => Assert.Equal(expected, GemManager.RoundAffix(drawn));

    [Fact]
    public void A_gold_gem_with_one_pooled_attribute_gets_three_affixes_of_it()
    {
        GemData gem = Gems.GenerateRandomGem(GemType.Weapon, Rarity.Gold)!;
        // With a single attribute to draw from, a gold gem still gets its three affixes, so the
        // draw must be able to pick the same attribute again.
        Assert.Equal(new[] { (AttributeType.AttackDamage, 5f), (AttributeType.AttackDamage, 5f), (AttributeType.AttackDamage, 5f) }, gem.affixes.Select(a => (a.attributeType, a.value)));
        // The form of a random version 4 GUID in lower case: a 4 opens the third group, and 8, 9,
        // a or b the fourth.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", gem.gemID);
        // Generating only builds the gem; it enters the bag through a separate call such as
        // AddGem.
        Assert.Empty(Gems.ownedGems);
    }

    [Fact]
    public void Socketing_checks_ownership_kind_and_sockets_and_counts_only_while_worn()
    {
        EquipmentData common = Item("c", EquipmentSlot.Weapon, Rarity.Common);
        EquipmentData silver = Item("s", EquipmentSlot.Weapon, Rarity.Silver);
        EquipmentData armour = Item("a", EquipmentSlot.Armor, Rarity.Gold);
        GemData gem = new("g", GemType.Weapon, Rarity.Common, new() { new(AttributeType.AttackDamage, 5) });
        GemData stranger = new("x", GemType.Weapon, Rarity.Common, new() { new(AttributeType.AttackDamage, 9) });
        Gems.AddGem(gem);

        // Each refusal has one cause: the stranger was never added, the common weapon has no
        // sockets, and the gold armour has the wrong kind for a weapon gem.
        Assert.False(Gems.SocketGem(stranger, silver));
        Assert.True(Logged.Has(LogLevel.Warning, "宝石 x 不属于玩家，无法镶嵌"));
        Assert.False(Gems.SocketGem(gem, common));
        Assert.True(Logged.Has(LogLevel.Warning, "装备已达到宝石上限(0)"));
        Assert.False(Gems.SocketGem(gem, armour));
        Assert.True(Logged.Has(LogLevel.Warning, "宝石类型不匹配: Weapon vs Armor"));

        // Into an item in the bag: the link only; wearing applies it, taking off withdraws it.
        Equipment.ObtainEquipment(Item("other", EquipmentSlot.Weapon, Rarity.Master));
        // The master weapon obtained just before holds the slot, so the silver one goes to the bag
        // unworn. That is what lets the next steps tell the link from its effect.
        Equipment.ObtainEquipment(silver);
        Assert.True(Gems.SocketGem(gem, silver));
        Assert.Equal(50f, Hero.AttackDamage);
        Equipment.EquipFromOwned(silver);
        Assert.Equal(55f, Hero.AttackDamage);
        Equipment.Unequip(silver);
        Assert.Equal(50f, Hero.AttackDamage);
        // Taking the item off withdraws the 5 attack but keeps the link, so the gem cannot be
        // socketed again, even into the same item.
        Assert.True(gem.IsSocketed);
        Assert.False(Gems.SocketGem(gem, silver));
        Assert.True(Logged.Has(LogLevel.Warning, "宝石已镶嵌在其他装备上"));
    }

    [Fact]
    public void A_rough_stone_is_never_paid_for_without_a_gem()
    {
        Hero.powerStones = 100;

        Assert.Equal(PurchaseResult.NotEnoughStones, ShopTrade.BuyRoughStone(Hero, "dear").Result);
        Assert.Equal(PurchaseResult.Unavailable, ShopTrade.BuyRoughStone(Hero, "no such stone").Result);

        // A kind whose gems cannot be rolled (its type has no affix pool) takes nothing.
        GemConfig.Instance = GemConfig.Instance! with { allowedAttributesPerType = [] };
        Assert.Equal(PurchaseResult.Unavailable, ShopTrade.BuyRoughStone(Hero, "cheap").Result);
        Assert.Equal(100, Hero.powerStones);
        Assert.Empty(Gems.ownedGems);

        GemConfig.Instance = null;
        Assert.Equal(PurchaseResult.Unavailable, ShopTrade.BuyRoughStone(Hero, "cheap").Result);
        Assert.Equal(100, Hero.powerStones);

        // Gives weapon gems a pool again, and the same purchase now succeeds: 100 - 50 = 50
        // stones, and the returned gem is the very object in the bag.
        GemConfig.Instance = Content.Gems with
        {
            allowedAttributesPerType = [.. Content.Gems.allowedAttributesPerType, new GemTypeAllowedAttributes { gemType = GemType.Weapon, allowedAttributes = [AttributeType.AttackDamage] }],
        };
        RoughStonePurchase bought = ShopTrade.BuyRoughStone(Hero, "cheap");
        Assert.Equal(PurchaseResult.Bought, bought.Result);
        Assert.Equal(50, Hero.powerStones);
        Assert.Same(bought.Gem, Assert.Single(Gems.ownedGems));
    }

    [Fact]
    public void Equipment_purchases_answer_with_the_shop_s_toasts()
    {
        EquipmentData silver = Item("s", EquipmentSlot.Weapon, Rarity.Silver);
        EquipmentData common = Item("c", EquipmentSlot.Armor, Rarity.Common);
        Hero.powerStones = 150;

        Assert.Equal("资源不足", ShopTrade.Message(ShopTrade.BuyEquipment(Hero, silver)));
        Assert.Equal("购买成功", ShopTrade.Message(ShopTrade.BuyEquipment(Hero, common)));
        Assert.Equal(70, Hero.powerStones);
        Assert.False(ShopTrade.CanBuy(Hero, common));
        // At 70 stones the refusal could have been about money. With 200 the price of 80 is
        // covered, so ownership is the remaining reason, and nothing may be charged.
        Hero.powerStones = 200;
        Assert.Equal("已经拥有该装备", ShopTrade.Message(ShopTrade.BuyEquipment(Hero, common)));
        Assert.Equal(200, Hero.powerStones);
    }

    [Fact]
    public void A_continue_counts_each_socketed_affix_once_and_a_lost_item_frees_its_gem()
    {
        // A silver sword of the test's own, with a socket, that a continue finds by its id.
        EquipmentData sword = Content.Equipment.GetEquipmentByID("sword")! with { rarity = Rarity.Silver };
        EquipmentData vest = Content.Equipment.GetEquipmentByID("vest")!;
        Know(sword);
        Equipment.ObtainEquipment(sword);
        Equipment.ObtainEquipment(vest);
        GemData gem = new("g", GemType.Weapon, Rarity.Common, new() { new(AttributeType.AttackDamage, 5) });
        Gems.AddGem(gem);
        Assert.True(Gems.SocketGem(gem, sword));
        // 50 base + 10 from the sword + 5 from the gem. An affix counted twice would read 70.
        Assert.Equal(65f, Hero.AttackDamage);
        SerializedPlayer saved = Hero.GetSaveData();

        // The same hero loading twice, and a fresh hero: the affix counts once each time.
        for (int i = 0; i < 2; i++)
        {
            Gems.LoadSaveData(saved.gems);
            Equipment.LoadSaveData(saved.equippedEquipmentIDs, saved.ownedEquipmentIDs);
            Assert.Equal(65f, Hero.AttackDamage);
        }

        Assert.Equal(65f, Resume(saved).AttackDamage);

        // The save is altered so the gem names an item that does not exist. The gem itself must
        // survive, freed for use, with a warning.
        saved.gems[0].socketedEquipmentID = "gone";
        Assert.False(Resume(saved).gemManager!.ownedGems[0].IsSocketed);
        Assert.True(Logged.Has(LogLevel.Warning, "宝石 g 镶嵌的装备ID gone 未找到，宝石改为未镶嵌"));
    }

    [Fact]
    public void A_new_run_s_hero_starts_with_no_gems_and_his_own_managers()
    {
        Gems.AddGem(new GemData("g", GemType.Weapon, Rarity.Common, null));
        GameObject.Destroy(Hero.GameObject);
        // The destruction is carried through by the tick; after it the static instances must be
        // empty, so that the next hero can register managers of his own.
        Tick();
        Assert.Null(GemManager.Instance);
        Assert.Null(FactionManager.Instance);

        PlayerController next = SpawnHero();

        Assert.Empty(next.gemManager!.ownedGems);
        Assert.Same(next.gemManager, GemManager.Instance);
        Assert.Same(next.factionManager, FactionManager.Instance);
        Assert.Same(next.equipmentManager, EquipmentManager.Instance);
    }

    [Fact]
    public void The_socketing_wait_ends_when_the_bag_closes_or_opens_and_a_failed_pick_keeps_it()
    {
        EquipmentData silver = Item("s", EquipmentSlot.Weapon, Rarity.Silver);
        EquipmentData armour = Item("a", EquipmentSlot.Armor, Rarity.Silver);
        GemData gem = new("g", GemType.Weapon, Rarity.Common, null);
        Gems.AddGem(gem);
        SocketingWait wait = Gems.Wait;

        // Waiting begins only with a gem the player owns; this one was never added.
        Assert.False(wait.Begin(new GemData("x", GemType.Weapon, Rarity.Common, null)));
        Assert.True(wait.Begin(gem));
        Assert.Equal("<color=yellow>等待镶嵌</color>\n请点击一个可以镶嵌的装备（武器）", wait.Prompt());
        wait.OnBagClosed();
        Assert.False(wait.IsWaiting);

        wait.Begin(gem);
        wait.OnBagShown();
        Assert.False(wait.IsWaiting);

        wait.Begin(gem);
        // A weapon gem does not fit armour, yet the wait goes on so another item can be picked.
        // Success ends it, and a further attempt reports NotWaiting instead of Failed.
        Assert.Equal(SocketAttempt.Failed, wait.TrySocket(armour));
        Assert.True(wait.IsWaiting);
        Assert.Equal(SocketAttempt.Socketed, wait.TrySocket(silver));
        Assert.False(wait.IsWaiting);
        Assert.Equal(SocketAttempt.NotWaiting, wait.TrySocket(silver));
    }
}
