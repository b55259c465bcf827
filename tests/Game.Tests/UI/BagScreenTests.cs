/*
 * Plays the bag screen during a run by tapping its buttons or calling their handlers, then
 * compares the page, the HUD slots and the toast with the state of the hero's equipment and gem
 * managers. A test calls StartRun first, because the helpers read the current hero, then gives him
 * items and gems and opens the bag. The bag stops game time while it is open, so waiting is done
 * in real time with RunReal. Socketing takes two steps: a gem starts a wait, and the next tap on
 * an item ends it if that item has a fitting free socket.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Game.Tests.UI;

/// <summary>
/// The bag in a run: the HUD's equipment slots following what is worn, wearing, swapping, taking off
/// and decomposing from the list, the sockets and the wait of a gem for its item, and the pause.
/// </summary>
public sealed class BagScreenTests : ScreensTest
{
    private static string Toast => UIManager.Instance!.ToastUI!.Message;

    private static BagUI Bag => (BagUI)Hud.BagUI!;

    private static BagUIEquipmentPage Page => Bag.page!;

    private static EquipmentManager Gear => Hero!.equipmentManager!;

    private static GemManager Gems => Hero!.gemManager!;

    /// <summary>
    /// The {0} in the description is filled from the attribute modifier, so the details show 攻击力+10
    /// for these items. Tests vary the id, slot and rarity, which decide the listing, the
    /// decomposing yield and the number of sockets.
    /// </summary>
    private static EquipmentData Item(string id, EquipmentSlot slot, Rarity rarity) => new()
    {
        equipmentID = id,
        equipmentName = "装备" + id,
        description = "攻击力+{0}",
        icon = "icons/equip/" + id,
        slot = slot,
        rarity = rarity,
        attributeModifiers = [new AttributeModifier(AttributeType.AttackDamage, 10)],
    };

    /// <summary>
    /// The gem goes straight into the hero's bag under a fresh id, so a run must have started.
    /// Silver is the default, and its one modifier adds 5 attack damage.
    /// </summary>
    private static GemData Gem(GemType type, Rarity rarity = Rarity.Silver)
    {
        var gem = new GemData(Guid.NewGuid().ToString(), type, rarity, new List<AttributeModifier> { new(AttributeType.AttackDamage, 5) });
        Gems.AddGem(gem);
        return gem;
    }

    /// <summary>
    /// Gives the ids in the order shown, so comparing it with an array checks the sorting as well
    /// as the contents.
    /// </summary>
    private static string?[] Listed() => Page.currentEquipmentItems.Select(i => i.EquipmentData?.equipmentID).ToArray();

    /// <summary>
    /// Matches the same object and not an equal one. Single throws when the item is not listed, so
    /// asking for a row also checks that it is there.
    /// </summary>
    private static BagUIEquipmentPageEquipment Row(EquipmentData e) => Page.currentEquipmentItems.Single(i => ReferenceEquals(i.EquipmentData, e));

    private static BagUIEquipmentPageGem Row(GemData g) => Page.currentGemItems.Single(i => ReferenceEquals(i.GemData, g));

    /// <summary>
    /// An empty slot gives null, which keeps the positions of the slots visible in the comparison.
    /// </summary>
    private static string?[] HudIcons() => Hud.equipmentSlots.Select(s => s.currentEquipment?.Icon).ToArray();

    private static int SocketsShown() => Page.CurEquipmentGemSlots.Count(s => s.GameObject.ActiveSelf);

    /// <summary>
    /// Taps as a player would and lets 0.2 s of real time pass, as game time no longer runs once
    /// the bag is up.
    /// </summary>
    private void OpenBag()
    {
        Tap(Hud.bagButton!);
        RunReal(0.2f);
        Assert.True(Bag.IsShown);
    }

    [Fact]
    public void Hud_slots_follow_what_is_worn_and_a_worn_items_active_skill_shows_its_cooldown()
    {
        PlayerController hero = StartRun();
        SkillData strike = Skill("strike");
        EquipmentData hammer = Item("warhammer", EquipmentSlot.Weapon, Rarity.Gold) with { attachedSkills = [strike] };
        EquipmentData ring = Item("ring", EquipmentSlot.Other, Rarity.Silver);
        EquipmentData charm = Item("charm", EquipmentSlot.Other, Rarity.Master);
        Gear.ObtainEquipment(hammer);
        Gear.ObtainEquipment(ring);
        Gear.ObtainEquipment(charm);

        GameUIEquip[] slots = Hud.equipmentSlots;
        // Obtaining an item also puts it on when its slot is free. The weapon fills the first slot
        // and the accessories the last two, in the order they were obtained; the second stays
        // empty.
        Assert.Equal(new[] { hammer.icon, null, ring.icon, charm.icon }, HudIcons());
        Assert.Equal(new[] { GameUIEquip.RarityBackground(Rarity.Gold), GameUIEquip.EmptyColor, GameUIEquip.RarityBackground(Rarity.Silver), GameUIEquip.RarityBackground(Rarity.Master) }, slots.Select(s => s.backgroundImage!.Color));
        Assert.Equal(new[] { true, false, false, false }, slots.Select(s => s.CooldownShown));

        // The granted skill casts from the item; its cooldown covers the weapon's slot.
        hero.currentMP = hero.MaxMP;
        // The mana was filled just before, so the cast cannot fail for its cost.
        Assert.True(HeroSkills.UseSkill(strike, SkillTarget.Nothing));
        Tick();
        // One tick after the cast nearly the whole cooldown is left, so the cover must still be at
        // least nine tenths full.
        Assert.InRange(slots[0].cooldownCover!.FillAmount, 0.9f, 1f);

        Gear.Unequip(ring);
        // The charm moves up from the fourth slot to the third when the ring comes off: the
        // accessory slots close the gap.
        Assert.Equal(new[] { hammer.icon, null, charm.icon, null }, HudIcons());

        // A tap on the weapon's slot opens the bag on that item; taking it off there empties the slot.
        Tap(slots[0]);
        RunReal(0.2f);
        Assert.True(Bag.IsShown);
        Assert.Same(hammer, Page.SelectedEquipment?.EquipmentData);
        Assert.Equal("卸下", Page.EquipBtn!.Text);
        Tap(Page.EquipBtn);
        Assert.Equal("卸下 " + hammer.equipmentName, Toast);
        Assert.Equal(new string?[] { null, null, charm.icon, null }, HudIcons());
        Assert.False(slots[0].CooldownShown);
        // The hammer is off but still owned, so its row stays in the list without the worn mark.
        Assert.False(Row(hammer).IsWornShown);
    }

    [Fact]
    public void The_bag_lists_a_slot_by_rarity_wears_and_swaps_refuses_a_third_accessory_and_pauses_the_run()
    {
        StartRun();
        // Changes the game speed before the bag opens. The end of the test expects 2.5 again, so
        // the pause has to give back the speed it found and not simply 1.
        Hud.OnTimeScale();
        EquipmentData gold = Item("gold", EquipmentSlot.Weapon, Rarity.Gold);
        EquipmentData common = Item("common", EquipmentSlot.Weapon, Rarity.Common);
        EquipmentData silver = Item("silver", EquipmentSlot.Weapon, Rarity.Silver);
        // The gold weapon comes first and is worn; the two lesser ones that follow go into the bag
        // without replacing it.
        foreach (EquipmentData e in new[] { gold, common, silver })
        {
            Gear.ObtainEquipment(e);
        }

        OpenBag();
        Assert.Equal(0f, World.Time.TimeScale);
        // The items were obtained as gold, common, silver, so this order can only come from
        // sorting by rarity, lowest first.
        Assert.Equal(new[] { "common", "silver", "gold" }, Listed());
        Assert.Equal(new[] { false, false, true }, Page.currentEquipmentItems.Select(i => i.IsWornShown));
        Assert.Same(gold, Page.wornSlots[0].equipment);
        // With nothing selected there is nothing to put on or take off, so the button is hidden.
        Assert.False(Page.EquipBtn!.GameObject.ActiveSelf);

        // Details: the name, what decomposing pays, the filled description, then the bonuses.
        Tap(Row(common));
        Assert.Equal("<color=white>装备common</color>    <color=white>熔炼返还：60</color>\n攻击力+10", Page.Des!.Text);
        Assert.Contains("攻击力 +10", Page.detailsText!.Text, StringComparison.Ordinal);
        Assert.Equal("装备", Page.EquipBtn.Text);

        // Wearing a weapon from the bag swaps out the worn one, whatever the rarities.
        Tap(Page.EquipBtn);
        Assert.Equal("装备 " + common.equipmentName, Toast);
        // Only the worn mark moves, from the third row to the first; the order of the rows stays
        // the same.
        Assert.Equal(new[] { true, false, false }, Page.currentEquipmentItems.Select(i => i.IsWornShown));
        Assert.Same(common, Page.wornSlots[0].equipment);
        Assert.Equal(common.icon, Hud.equipmentSlots[0].currentEquipment?.Icon);

        // There are two accessory slots. The first two items fill them when obtained, and the
        // third is left in the bag for the refusal below.
        EquipmentData[] accessories = Enumerable.Range(1, 3).Select(i => Item("acc" + i, EquipmentSlot.Other, Rarity.Common)).ToArray();
        foreach (EquipmentData e in accessories)
        {
            Gear.ObtainEquipment(e);
        }

        Page.OnClickOther();
        Assert.Equal(new[] { "acc1", "acc2", "acc3" }, Listed());
        Page.OnSelectEquipment(Row(accessories[2]));
        Page.OnClickEquip();
        // A full pair of accessories is refused with a toast, unlike the weapon above, which was
        // swapped.
        Assert.Equal(BagUIEquipmentPage.AccessoriesFull, Toast);
        Assert.False(Gear.IsEquipped(accessories[2]));

        Bag.OnClickClose();
        Assert.Equal(2.5f, World.Time.TimeScale);
    }

    [Fact]
    public void Decomposing_asks_first_naming_the_item_its_stones_and_gems_and_a_cancel_or_closing_the_bag_keeps_it()
    {
        PlayerController hero = StartRun();
        EquipmentData gold = Item("gold", EquipmentSlot.Weapon, Rarity.Gold);
        Gear.ObtainEquipment(gold);
        GemData gem = Gem(GemType.Weapon);
        // Socketed before the bag opens, so that the question has a gem to mention besides the
        // stones.
        Assert.True(Gems.SocketGem(gem, gold));
        int stones = hero.PowerStones;

        OpenBag();
        Tap(Row(gold));
        Tap(Page.DecomposeBtn!);
        ConfirmDialog ask = Page.decomposeConfirm!;
        Assert.True(ask.IsOpen);
        Assert.Equal(BagUIEquipmentPage.DecomposeTitle, ask.titleText!.Text);
        Assert.Equal("分解「装备gold」可获得 240 灵石\n镶嵌的 1 颗宝石将回到背包", ask.messageText!.Text);
        // Asking alone changes nothing: the item is still owned and the stones are not yet paid.
        Assert.True(Gear.IsOwned(gold));
        Assert.Equal(stones, hero.PowerStones);

        // Cancelled: nothing changes and the item stays selected.
        RunReal(0.2f);
        Tap(ask.cancelButton!);
        Assert.False(ask.IsOpen);
        Assert.True(Gear.IsOwned(gold) && Gear.IsEquipped(gold));
        Assert.Same(gold, Page.SelectedEquipment?.EquipmentData);

        // Closing the bag under the question is no yes either.
        Tap(Page.DecomposeBtn!);
        Assert.True(ask.IsOpen);
        // Hiding the bag must also close the question lying over it. The real time that follows
        // would let a late answer take effect, and the item and the stones are checked after it.
        Bag.Hide();
        Assert.False(ask.IsOpen);
        RunReal(0.3f);
        Assert.True(Gear.IsOwned(gold));
        Assert.Equal(stones, hero.PowerStones);
    }

    [Fact]
    public void Decomposing_a_worn_item_with_a_gem_pays_its_yield_and_frees_the_gem()
    {
        PlayerController hero = StartRun();
        EquipmentData master = Item("master", EquipmentSlot.Weapon, Rarity.Master);
        Gear.ObtainEquipment(master);
        GemData gem = Gem(GemType.Weapon);
        Assert.True(Gems.SocketGem(gem, master));

        OpenBag();
        Page.OnSelectEquipment(Row(master));
        // A Master item has three sockets. The other tests here show one for Silver and none for
        // Common.
        Assert.Equal(3, SocketsShown());
        Assert.Same(gem, Page.CurEquipmentGemSlots[0].gem);
        // The gem took the first socket, and the button to remove a gem is shown on that socket
        // but not on the empty one next to it.
        Assert.Equal(new[] { false, true, true }, Page.CurEquipmentGemSlots.Select(s => s.isEmpty));
        Assert.True(Page.CurEquipmentGemSlots[0].Remove!.ActiveSelf);
        Assert.False(Page.CurEquipmentGemSlots[1].Remove!.ActiveSelf);
        Assert.Contains("熔炼返还：360", Page.Des!.Text, StringComparison.Ordinal);

        int stones = hero.PowerStones;
        Tap(Page.DecomposeBtn!);
        // The tap on decompose only opens the question, so the stones are unchanged until the
        // confirm button pays the 360 shown in the details.
        Assert.Equal(stones, hero.PowerStones);
        RunReal(0.2f);
        Tap(Page.decomposeConfirm!.confirmButton!);
        Assert.Equal(stones + 360, hero.PowerStones);
        // One confirmation has to clean up in several places: the list, the ownership, the HUD
        // slot, the selection and the sockets. A leftover in one of them would point to an item
        // that is gone.
        Assert.Empty(Listed());
        Assert.False(Gear.IsOwned(master) || Gear.IsEquipped(master));
        Assert.Null(Hud.equipmentSlots[0].currentEquipment);
        Assert.Null(Page.SelectedEquipment);
        Assert.Equal(0, SocketsShown());
        Assert.Equal(hero.PowerStones.ToString(System.Globalization.CultureInfo.InvariantCulture), Page.stonesText!.Text);

        Page.OnClickGem();
        // The gem outlives its item. Row would throw if the gem had been lost with the weapon, and
        // the gem must no longer count as socketed.
        Assert.False(Row(gem).IsSocketedShown);
        Assert.False(gem.IsSocketed);
    }

    [Fact]
    public void The_bags_stone_count_follows_every_change_while_open_and_lets_the_hero_go_once_closed()
    {
        PlayerController hero = StartRun();
        OpenBag();
        // Reads the label again at each call, so the checks see its text at that moment and not a
        // stored copy.
        string Shown() => Page.stonesText!.Text;
        static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

        // A kill credited after the bag read the count, then a spend.
        hero.AddPowerStones(9);
        Tick();
        Assert.Equal(Text(hero.PowerStones), Shown());
        Assert.Equal(Hud.PowerStonesText!.Text, Shown());
        // No tick lies between the spend and the next check, so the label has to change during the
        // call itself.
        Assert.True(hero.SpendPowerStones(4));
        Assert.Equal(Text(hero.PowerStones), Shown());

        // Closed, it stops listening; reopened, it reads the count again.
        Bag.Hide();
        RunReal(0.3f);
        Assert.False(Bag.IsOpen);
        hero.AddPowerStones(5);
        // Here the old number is the proof: the hero has five stones more, and the closed bag must
        // not have heard of it.
        Assert.NotEqual(Text(hero.PowerStones), Shown());
        OpenBag();
        Assert.Equal(Text(hero.PowerStones), Shown());
    }

    [Fact]
    public void A_free_gem_waits_for_its_item_and_the_wait_blocks_tabs_and_decomposing_until_it_is_socketed()
    {
        StartRun();
        EquipmentData common = Item("common", EquipmentSlot.Weapon, Rarity.Common);
        EquipmentData silver = Item("silver", EquipmentSlot.Weapon, Rarity.Silver);
        EquipmentData vest = Item("vest", EquipmentSlot.Armor, Rarity.Gold);
        Gear.ObtainEquipment(common);
        Gear.ObtainEquipment(silver);
        Gear.ObtainEquipment(vest);
        // Makes sure the silver weapon is owned but not worn, so that the gem can later be
        // socketed without its bonus being applied.
        Gear.Unequip(silver);
        GemData gem = Gem(GemType.Weapon, Rarity.Gold);

        OpenBag();
        Page.OnSelectEquipment(Row(common));
        // A Common item shows no socket at all, which is why the pick of this weapon fails further
        // down.
        Assert.Equal(0, SocketsShown());

        Page.OnClickGem();
        Page.OnSelectGem(Row(gem));
        Assert.Equal("<color=white>武器宝石</color>\n镶嵌位置 <color=white>武器</color>\n攻击力   <color=white>5</color>", Page.Des!.Text);
        Assert.Equal("镶嵌", Page.EquipBtn!.Text);
        // The page shares its buttons between items and gems. A selected gem turns the equip
        // button into the socket button and hides decomposing.
        Assert.False(Page.DecomposeBtn!.GameObject.ActiveSelf);

        // 镶嵌: the weapon tab opens and waits for the item.
        Page.OnClickEquip();
        Assert.True(Page.isWaitingForSocket);
        // Starting the wait leaves the gem view and opens the tab of the slot that the gem fits,
        // here the weapon tab, because the next tap has to hit an item.
        Assert.Equal((EquipmentSlot.Weapon, false, BagUIEquipmentPage.WeaponTab), (Page.currentSlot, Page.isShowingGems, Page.tabs!.Selected));
        Assert.Equal("<color=yellow>等待镶嵌</color>\n请点击一个可以镶嵌的装备（武器）", Page.Des.Text);
        Assert.Equal("取消等待", Page.EquipBtn.Text);

        // While waiting the tabs and decomposing only remind; the tab shown stays.
        Tap(Page.tabs.tabs[BagUIEquipmentPage.ArmorTab]);
        Assert.Equal(SocketingWait.BusyText, Toast);
        // The tap on the armour tab must not leave it marked as selected while the weapon list is
        // still shown, so the slot and the tab are checked together.
        Assert.Equal((EquipmentSlot.Weapon, BagUIEquipmentPage.WeaponTab), (Page.currentSlot, Page.tabs.Selected));
        Page.OnClickGem();
        Assert.False(Page.isShowingGems);
        Page.OnClickDecompose();
        Assert.Equal(SocketingWait.BusyText, Toast);
        // Decomposing during a wait could remove the very item that is meant to take the gem, so
        // both weapons must still be there.
        Assert.True(Gear.IsOwned(common) && Gear.IsOwned(silver));

        // A Common item has no socket: the pick fails and the gem keeps waiting.
        Tap(Row(common));
        Assert.Equal(SocketingWait.FailedText, Toast);
        // A failed pick does not end the wait, so the player can tap another item without choosing
        // the gem again.
        Assert.True(Page.isWaitingForSocket);

        // An item that is not worn takes it; it is selected again with the gem in its socket.
        Tap(Row(silver));
        Assert.Equal(SocketingWait.SocketedText, Toast);
        Assert.False(Page.isWaitingForSocket);
        Assert.Equal(silver.equipmentID, gem.socketedEquipmentID);
        Assert.Same(silver, Page.SelectedEquipment?.EquipmentData);
        Assert.Equal(1, SocketsShown());
        Assert.Same(gem, Page.CurEquipmentGemSlots[0].gem);
        // The gem sits in the silver weapon, but the weapon is not worn, so the gem gives the hero
        // nothing yet.
        Assert.False(Gems.IsApplied(gem));

        // The socket's own tap takes the gem out again.
        Page.OnClickSocket(Page.CurEquipmentGemSlots[0]);
        Assert.Equal(BagUIEquipmentPage.UnsocketedToast, Toast);
        Assert.False(gem.IsSocketed);
        Assert.True(Page.CurEquipmentGemSlots[0].isEmpty);

        // The cancel button ends a wait too.
        Page.OnClickGem();
        Page.OnSelectGem(Row(gem));
        Page.OnClickEquip();
        Assert.True(Page.isWaitingForSocket);
        // The same button starts the wait and cancels it. After the cancel nothing is selected, so
        // the button disappears.
        Page.OnClickEquip();
        Assert.False(Page.isWaitingForSocket);
        Assert.False(Page.EquipBtn.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_socket_button_is_lit_only_while_the_gem_has_a_free_socket_of_its_kind()
    {
        StartRun();
        EquipmentData common = Item("common", EquipmentSlot.Weapon, Rarity.Common);
        EquipmentData ring = Item("ring", EquipmentSlot.Other, Rarity.Silver);
        Gear.ObtainEquipment(common);
        Gear.ObtainEquipment(ring);
        GemData weaponGem = Gem(GemType.Weapon);
        GemData ringGem = Gem(GemType.Other);

        OpenBag();
        Page.OnClickGem();
        Page.OnSelectGem(Row(weaponGem));
        // The button keeps its label but cannot be pressed: the one weapon is Common and has no
        // socket. The details text says why.
        Assert.Equal(("镶嵌", false), (Page.EquipBtn!.Text, Page.EquipBtn.Interactable));
        Assert.Contains("没有空的武器宝石孔：白银及以上的武器才有宝石孔", Page.detailsText!.Text, StringComparison.Ordinal);

        // The silver ring's one socket takes the ring gem; once it holds one, a second ring gem has nowhere to go.
        Page.OnSelectGem(Row(ringGem));
        Assert.True(Page.EquipBtn.Interactable);
        // Fills the ring's single socket through the manager, so the second ring gem below meets
        // the right kind of item but no free place.
        Assert.True(Gems.SocketGem(ringGem, ring));
        GemData second = Gem(GemType.Other);
        // The second gem was added behind the page's back, so the gem tab is opened again to list
        // it before its row is looked up.
        Page.OnClickGem();
        Page.OnSelectGem(Row(second));
        Assert.False(Page.EquipBtn.Interactable);

        // A socketed gem's button takes it out, and is always lit.
        Page.OnSelectGem(Row(ringGem));
        // Taking a gem out needs no free socket, so this button works even though the ring is
        // full.
        Assert.Equal(("取消镶嵌", true), (Page.EquipBtn.Text, Page.EquipBtn.Interactable));
    }

    [Fact]
    public void The_wait_ends_when_the_bag_closes_and_when_it_opens_again()
    {
        StartRun();
        Gear.ObtainEquipment(Item("silver", EquipmentSlot.Weapon, Rarity.Silver));
        GemData gem = Gem(GemType.Weapon);

        OpenBag();
        Page.OnClickGem();
        Page.OnSelectGem(Row(gem));
        Page.OnClickEquip();
        Assert.True(Page.isWaitingForSocket);
        Bag.OnClickClose();
        // The wait is kept by the gem manager and not by the page, so closing the bag has to end
        // it there.
        Assert.False(Gems.Wait.IsWaiting);

        // A wait left over from elsewhere does not survive the bag's opening either.
        Assert.True(Gems.Wait.Begin(gem));
        RunReal(0.2f);
        OpenBag();
        Assert.False(Gems.Wait.IsWaiting);
        // The bag opens on the weapon slot with empty details, not on the gem tab that was used
        // before.
        Assert.Equal((EquipmentSlot.Weapon, ""), (Page.currentSlot, Page.Des!.Text));
        Page.OnClickGem();
        Assert.True(Page.isShowingGems);
    }

    [Fact]
    public void A_socketed_gem_in_the_gem_tab_comes_out_with_its_button()
    {
        StartRun();
        EquipmentData silver = Item("silver", EquipmentSlot.Weapon, Rarity.Silver);
        Gear.ObtainEquipment(silver);
        GemData gem = Gem(GemType.Weapon);
        Assert.True(Gems.SocketGem(gem, silver));
        // The silver weapon is worn, so the gem's bonus counts as soon as it is socketed.
        Assert.True(Gems.IsApplied(gem));

        OpenBag();
        Page.OnClickGem();
        Assert.True(Row(gem).IsSocketedShown);
        Page.OnSelectGem(Row(gem));
        Assert.Equal("取消镶嵌", Page.EquipBtn!.Text);
        Page.OnClickEquip();
        Assert.Equal(BagUIEquipmentPage.UnsocketedToast + " 武器宝石", Toast);
        // Taking the gem out has to undo two things, the link to the item and the bonus on the
        // hero. If the bonus stayed, the hero would keep the attack of a loose gem.
        Assert.False(gem.IsSocketed || Gems.IsApplied(gem));
        Assert.False(Row(gem).IsSocketedShown);
        Assert.Null(Page.SelectedGem);
    }
}
