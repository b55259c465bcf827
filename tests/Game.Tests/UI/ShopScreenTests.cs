using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Player;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Game.Tests.UI;

/// <summary>The shop screen in a run: it opens at a shop part, sells by tab and rarity column, pays and refuses, rolls gems, and lets the hero walk on.</summary>
public sealed class ShopScreenTests : ScreensTest
{
    private static ShopUI Shop => (ShopUI)Hud.ShopUI!;

    private static ShopUIBuyPage Page => Shop.buyPage!;

    private static string Toast => UIManager.Instance!.ToastUI!.Message;

    private static ShopUIBuyPageEquipment Item(string id) => Page.currentEquipmentItems.Single(i => i.EquipmentData!.equipmentID == id);

    private static ShopUIBuyPageGem Stone(string id) => Page.currentGemItems.Single(i => i.GetRoughStoneData()!.id == id);

    /// <summary>The ids shown in each rarity column, Common to Master.</summary>
    private static string[] Columns() => new[] { Page.CommonContent, Page.SilverContent, Page.GoldContent, Page.MasterContent }
        .Select(c => string.Join(",", Page.currentEquipmentItems.Where(i => ReferenceEquals(i.Transform.Parent, c!.Transform)).Select(i => i.EquipmentData!.equipmentID)))
        .ToArray();

    private static bool[] EmptyColumns() => Page.emptyMarks.Select(m => m!.ActiveSelf).ToArray();

    /// <summary>A run whose first parts are shops, the hero walking in; returns once the first shop's screen is open.</summary>
    private PlayerController OpenShop(int stones, int shops = 1)
    {
        UseMap(1, Level(Enumerable.Repeat(Part(PartType.Shop), shops).Append(Battle(("post", 1))).ToArray()));
        PlayerController hero = StartRun(heroStands: false);
        hero.powerStones = stones;
        TickUntil(() => Shop.IsOpen, 10, what: "the shop screen");
        return hero;
    }

    [Fact]
    public void The_shop_holds_the_hero_until_it_is_left_and_the_next_shop_opens_fresh()
    {
        PlayerController hero = OpenShop(200, shops: 3);
        float x = hero.Transform.Position.X;
        RunFor(2f);
        Assert.Equal(x, hero.Transform.Position.X);
        Assert.Equal((true, 0), (Shop.IsOpen, Maps.currentPartIndex));
        Assert.NotEqual(0f, World.Time.TimeScale);

        Page.OnSelectEquipment(Item("sword"));
        Tap(Page.tabs!.tabs[ShopUIBuyPage.GemTab]);
        Page.OnSelectGem(Stone("cheap"));
        Assert.True(Page.BuyBtn!.Interactable);

        Tap(Shop.leaveButton!);
        Assert.False(Shop.IsOpen);
        TickUntil(() => Shop.IsOpen, 10, what: "the second shop");
        Assert.Equal(1, Maps.currentPartIndex);

        // Fresh: the weapon tab, nothing selected, the stones of now.
        hero.AddPowerStones(5);
        Assert.Equal((0, EquipmentSlot.Weapon, false), (Page.tabs.Selected, Page.currentSlot, Page.IsGemViewShown));
        Assert.Null(Page.SelectedEquipment);
        Assert.Null(Page.SelectedGem);
        Assert.Equal("", Page.Des!.Text);
        Assert.False(Page.BuyBtn.Interactable);
        Assert.Equal("205", Page.PowerStones!.Text);

        // The corner's close and the back key leave the shop as well.
        Tap(Shop.closeButton!);
        TickUntil(() => Shop.IsOpen && Maps.currentPartIndex == 2, 10, what: "the third shop");
        Assert.True(UIScreen.CloseTop(World));
        TickUntilPart(0, 3, 10);
        Assert.True(hero.CanMove);
    }

    [Fact]
    public void Tabs_show_the_lines_stock_in_rarity_columns_and_switching_clears_the_selection()
    {
        OpenShop(1000);
        Assert.Equal(new[] { "sword", "", "", "" }, Columns());
        Assert.Equal(new[] { false, true, true, true }, EmptyColumns());

        Page.OnSelectEquipment(Item("sword"));
        Assert.True(Page.BuyBtn!.Interactable);
        Assert.Equal(EquipmentTexts.ShopItem(Item("sword").EquipmentData!), Page.Des!.Text);
        Assert.Equal("<color=white>剑</color>\n攻击力+10\n<color=white>价格：80</color>", Page.Des.Text);

        Tap(Page.tabs!.tabs[2]);
        Assert.Equal(EquipmentSlot.Other, Page.currentSlot);
        Assert.Equal(new[] { "", "", "ring", "" }, Columns());
        Assert.Null(Page.SelectedEquipment);
        Assert.Equal("", Page.Des.Text);
        Assert.False(Page.BuyBtn.Interactable);

        Page.OnClickArmor();
        Assert.Equal(new[] { "vest", "", "", "" }, Columns());

        Page.OnClickGem();
        Assert.True(Page.IsGemViewShown);
        Assert.False(Page.EquipView!.ActiveSelf);
        Assert.Equal(new[] { "cheap", "dear" }, Page.currentGemItems.Select(i => i.GetRoughStoneData()!.id));
        Page.OnSelectGem(Stone("dear"));
        Assert.Equal("<color=white>宝石原矿</color>\n昂贵\n<color=white>价格：150</color>\n<color=#E5484D>还没有空的武器、防具、饰品宝石孔：白银及以上的装备才有宝石孔</color>", Page.Des.Text);

        // Before a stone is bought the page says whether its gem has a socket to go into.
        Hero!.equipmentManager!.ObtainEquipment(new EquipmentData { equipmentID = "w_silver", equipmentName = "银剑", slot = EquipmentSlot.Weapon, rarity = Rarity.Silver });
        Page.OnSelectGem(Stone("cheap"));
        Assert.EndsWith("\n<color=#7FD08A>可镶嵌的空孔：武器 1</color>", Page.Des.Text, StringComparison.Ordinal);

        // The rough stones are built once; the equipment columns afresh.
        ShopUIBuyPageGem first = Page.currentGemItems[0];
        Page.OnClickWeapon();
        Page.OnClickGem();
        Assert.Same(first, Page.currentGemItems[0]);
        Assert.Null(Page.SelectedGem);
        Assert.False(Page.BuyBtn.Interactable);
    }

    [Fact]
    public void Another_line_sees_its_own_items_beside_the_universal_ones()
    {
        Talents.SetTalentType(TalentType.Magic);
        OpenShop(0);
        Assert.Equal(new[] { "sword", "staff", "", "" }, Columns());
        Assert.Equal(new[] { false, false, true, true }, EmptyColumns());
    }

    [Fact]
    public void Buying_pays_and_adds_and_each_refusal_spends_nothing()
    {
        PlayerController hero = OpenShop(100);
        EquipmentManager em = hero.equipmentManager!;

        // Too dear: the gold ring costs 320.
        Page.OnClickOther();
        Page.OnSelectEquipment(Item("ring"));
        Tap(Page.BuyBtn!);
        Assert.Equal((ShopTrade.NotEnoughText, 100, "100"), (Toast, hero.PowerStones, Page.PowerStones!.Text));
        Assert.False(em.IsOwned(Item("ring").EquipmentData));

        // The common sword: paid, owned and worn at once; the card says so and the button stays.
        Page.OnClickWeapon();
        Page.OnSelectEquipment(Item("sword"));
        Tap(Page.BuyBtn!);
        EquipmentData sword = Item("sword").EquipmentData!;
        Assert.Equal((ShopTrade.BoughtText, 20, "20"), (Toast, hero.PowerStones, Page.PowerStones.Text));
        Assert.True(em.IsOwned(sword) && em.IsEquipped(sword));
        Assert.True(Item("sword").IsOwnedShown);
        Assert.Equal("已拥有", Item("sword").PriceText!.Text);
        Assert.True(Page.BuyBtn!.Interactable);

        // A second try: the stones are checked first, then the ownership.
        Page.OnClickBuy();
        Assert.Equal(ShopTrade.NotEnoughText, Toast);
        hero.AddPowerStones(180);
        Page.OnClickBuy();
        Assert.Equal((ShopTrade.AlreadyOwnedText, 200), (Toast, hero.PowerStones));
        Assert.Single(em.GetAllOwned());

        // Chosen again, an owned item cannot be bought.
        Page.OnSelectEquipment(Item("sword"));
        Assert.False(Page.BuyBtn.Interactable);
        Assert.Equal("200", Page.PowerStones.Text);
    }

    [Fact]
    public void A_rough_stone_bought_with_exactly_its_price_shows_its_gem_and_none_is_paid_for_without_one()
    {
        PlayerController hero = OpenShop(50);
        GemManager gems = hero.gemManager!;
        Page.OnClickGem();
        Page.OnSelectGem(Stone("cheap"));
        Tap(Page.BuyBtn!);

        ShopUIGemResultWindow window = Page.GemResult!;
        Assert.True(window.IsOpen);
        GemData gem = Assert.Single(gems.GetAllGems());
        Assert.Same(gem, window.Shown);
        Assert.Equal((0, "0"), (hero.PowerStones, Page.PowerStones!.Text));
        Assert.Equal(("武器宝石", "位置：武器", "攻击力   <color=white>5</color>\n"), (window.NameText!.Text, window.SlotText!.Text, window.AffixesText!.Text));
        Assert.Equal(Rarity.Common, window.tile!.rarity);
        Assert.Equal(gem.GetIcon() is null ? null : UiIcons.Sprite(gem.GetIcon()), window.Icon!.Sprite);

        // Closed with its button; the page stays on the stone, which can be bought again at once.
        Tap(window.okButton!);
        Assert.False(window.IsOpen);
        Assert.True(Shop.IsOpen);
        Assert.True(Page.BuyBtn!.Interactable);
        Page.OnClickBuy();
        Assert.Equal(ShopTrade.NotEnoughText, Toast);
        Assert.Single(gems.GetAllGems());

        // A kind the gem tables no longer have rolls nothing: nothing is spent, no window opens.
        hero.AddPowerStones(500);
        GemConfig.Instance = GemConfig.Instance! with { roughStones = [.. GemConfig.Instance.roughStones.Where(r => r.id != "dear")] };
        Page.OnSelectGem(Stone("dear"));
        Page.OnClickBuy();
        Assert.Equal(500, hero.PowerStones);
        Assert.False(window.IsOpen);
        Assert.Single(gems.GetAllGems());
    }

    [Fact]
    public void Going_home_from_an_open_shop_takes_the_screen_away()
    {
        OpenShop(100);
        Maps.ReturnHome();
        Tick(frames: 3);
        Assert.False(Shop.IsOpen);
    }

    [Fact]
    public void The_buy_button_looks_disabled_while_the_stones_do_not_cover_the_choice_and_a_press_still_says_why()
    {
        PlayerController hero = OpenShop(79);
        Page.OnSelectEquipment(Item("sword")); // 80
        Assert.True(Page.BuyBtn!.Interactable);
        Assert.Equal(ButtonVisual.Disabled, Page.BuyBtn.State);

        Tap(Page.BuyBtn);
        Assert.Equal(ShopTrade.NotEnoughText, Toast);

        hero.AddPowerStones(1); // a kill pays while the shop is open
        Assert.Equal(ButtonVisual.Normal, Page.BuyBtn.State);
        Tap(Page.BuyBtn);
        Assert.Equal(0, hero.PowerStones);
    }
}
