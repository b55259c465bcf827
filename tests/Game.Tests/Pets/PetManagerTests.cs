/*
 * Tests owning, buying and equipping pets, partly through PetManager itself and partly through the
 * mall and warehouse pages. A test writes a save, boots on it, acts, and then compares memory, the
 * log, the toast and the file read back. Tests that open a screen boot with the UI and tick a few
 * frames before touching its page. The prices and names expected here come from the pet database
 * that boot loads, so changing that content changes these results.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Pets;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Game.Tests.Pets;

/// <summary>Owning, buying and equipping pets, their save slice, and the mall and warehouse screens.</summary>
public sealed class PetManagerTests : BootTest
{
    private PetManager Pets => Session.Pets;

    private string Toast => UIManager.Instance!.ToastUI!.Message;

    /// <summary>
    /// Must be called before Boot, which is when the pets are read from the file.
    /// </summary>
    private void WriteSave(SaveData record) => File.WriteAllText(SavePath, SaveCodec.Encode(record));

    [Fact]
    public void Buying_with_exactly_the_price_leaves_zero_and_moves_the_pet_from_the_mall_to_the_warehouse_unequipped()
    {
        // The cat costs 6, all the currency there is. The chick is already owned and is therefore
        // missing from the mall's list.
        WriteSave(new SaveData { gameCurrency = 6, ownedPetIDs = { "chick" } });
        Boot(ui: UiBoot.Build);
        MallUI.Open();
        Tick(frames: 3);
        MallUIPetPage mall = MallUI.Instance!.petPage!;
        Assert.Equal(new[] { "cat", "owl", "dragon" }, mall.entries.Select(e => e.PetData!.petID));
        Assert.Equal("6", MallUI.Instance.GameCurrency!.Text);

        mall.Select(mall.entries[0]);
        Assert.True(mall.buyButton!.Interactable);
        Assert.Equal("6", mall.priceText!.Text);
        mall.OnBuy();
        Tick();

        Assert.Equal(0, Session.Game.GameCurrency);
        Assert.Equal("购买成功！", Toast);
        Assert.Equal(new[] { "owl", "dragon" }, mall.entries.Select(e => e.PetData!.petID));
        // The bought entry has left the list, so the selection is cleared with it; otherwise the
        // button could offer the same pet again.
        Assert.Null(mall.Selected);
        Assert.False(mall.buyButton.Interactable);
        Assert.Equal("0", MallUI.Instance.GameCurrency.Text);
        Assert.Equal(new[] { "chick", "cat" }, ReadSaveFile().ownedPetIDs);
        // Buying alone does not equip: the file lists the cat as owned but still names no current
        // pet.
        Assert.Equal("", ReadSaveFile().currentPetID);
        Assert.True(Logged.Has(LogLevel.Info, "购买宠物成功：橘猫 (ID:cat)，消耗 6 游戏币。"));

        MallUI.Instance.Hide();
        WarehouseUI.Open();
        Tick(frames: 3);
        WarehouseUIPetPage house = WarehouseUI.Instance!.petPage!;
        Assert.Equal(new[] { "chick", "cat" }, house.entries.Select(e => e.PetData!.petID));
        Assert.All(house.entries, e => Assert.False(e.IsEquipped));
    }

    [Fact]
    public void The_buy_button_stays_disabled_below_the_price_and_a_short_purchase_ends_in_one_toast_line_with_nothing_saved()
    {
        // One short of the owl's price of 12, the closest amount that must still be refused.
        WriteSave(new SaveData { gameCurrency = 11 });
        Boot(ui: UiBoot.Build);
        MallUI.Open();
        Tick(frames: 3);
        MallUIPetPage mall = MallUI.Instance!.petPage!;
        Assert.EndsWith(MapController.CurrencyHint, mall.description!.Text, StringComparison.Ordinal);
        MallUIPetPagePet owl = mall.entries.Single(e => e.PetData!.petID == "owl");
        mall.Select(owl);
        Assert.False(mall.buyButton!.Interactable);
        Assert.StartsWith("夜里眼睛闪闪发亮。\n<color=#E8C15A>还差 1 游戏币。</color>" + MapController.CurrencyHint, mall.description.Text, StringComparison.Ordinal);
        Assert.True(owl.IsSelected);
        Assert.All(mall.entries.Where(e => !ReferenceEquals(e, owl)), e => Assert.False(e.IsSelected));

        // The write time shows whether a save took place, even one that would have written the
        // same content.
        DateTime before = File.GetLastWriteTimeUtc(SavePath);
        // Calls the handler directly, past the disabled button, so the refusal has to come from
        // the purchase itself.
        mall.OnBuy();

        Assert.Equal("购买失败", Toast);
        Assert.True(Logged.Has(LogLevel.Info, "游戏币不足，需要 12，购买失败。"));
        Assert.Equal(11, Session.Game.GameCurrency);
        Assert.Equal(before, File.GetLastWriteTimeUtc(SavePath));

        // Reaching 12 must refresh the open page by itself: the owl is not selected again, yet the
        // button is enabled and the hint disappears.
        Session.Game.AddGameCurrency(1);
        Assert.True(mall.buyButton.Interactable);
        Assert.Equal("夜里眼睛闪闪发亮。", mall.description.Text);
    }

    [Fact]
    public void Buying_an_owned_or_unknown_pet_or_an_empty_id_fails_without_touching_the_currency()
    {
        WriteSave(new SaveData { gameCurrency = 100, ownedPetIDs = { "cat" } });
        Boot();

        // The currency of 100 would cover the price, so these refusals rest on the ID alone:
        // owned, unknown, then empty.
        Assert.False(Pets.PurchasePet("cat"));
        Assert.False(Pets.PurchasePet("unicorn"));
        Assert.False(Pets.PurchasePet(""));

        Assert.Equal(100, Session.Game.GameCurrency);
        Assert.True(Logged.Has(LogLevel.Info, "宠物 cat 已拥有，无法重复购买。"));
        Assert.True(Logged.Has(LogLevel.Error, "未找到宠物数据：unicorn"));
        Assert.True(Logged.Has(LogLevel.Error, "宠物ID不能为空"));
    }

    [Fact]
    public void Equipping_the_current_pet_again_is_refused_with_its_toast_and_does_not_save()
    {
        WriteSave(new SaveData { ownedPetIDs = { "cat", "owl" }, currentPetID = "cat" });
        Boot(ui: UiBoot.Build);
        WarehouseUI.Open();
        Tick(frames: 3);
        WarehouseUIPetPage house = WarehouseUI.Instance!.petPage!;
        WarehouseUIPetPagePet cat = house.entries[0];
        Assert.True(cat.IsEquipped);
        Assert.False(house.equipButton!.Interactable);

        house.Select(cat);
        Assert.Equal(("已装备", false), (house.equipButton.Text, house.equipButton.Interactable));
        DateTime before = File.GetLastWriteTimeUtc(SavePath);
        house.OnEquip();
        Assert.Equal("已经是当前宠物", Toast);
        Assert.Equal(before, File.GetLastWriteTimeUtc(SavePath));
        // Asks the manager without the page, so the refusal does not depend on the button's state.
        Assert.False(Pets.SelectPet("cat"));
        Assert.True(Logged.Has(LogLevel.Info, "宠物 cat 已是当前宠物。"));

        house.Select(house.entries[1]);
        Assert.Equal(("装备", true), (house.equipButton.Text, house.equipButton.Interactable));
        // Equipping saves at once and moves the mark from the cat to the owl on the page already
        // open.
        house.OnEquip();
        Assert.Equal(("已装备", false), (house.equipButton.Text, house.equipButton.Interactable));
        Assert.Equal(new[] { false, true }, house.entries.Select(e => e.IsEquipped));
        Assert.Equal("owl", ReadSaveFile().currentPetID);
        Assert.True(Logged.Has(LogLevel.Info, "切换宠物至：owl"));
    }

    [Theory]
    [InlineData("dragon")]
    [InlineData("")]
    [InlineData("Cat")]
    public void A_save_whose_current_pet_is_not_owned_loads_with_no_pet(string current)
    {
        // The three cases are a pet that exists but is not owned, no pet at all, and an owned ID
        // in the wrong case, which shows that IDs are compared case-sensitively.
        WriteSave(new SaveData { ownedPetIDs = { "cat" }, currentPetID = current });
        Boot();

        Assert.Null(Pets.GetCurrentPetID());
        Assert.Null(Pets.GetCurrentPet());
        Assert.True(Logged.Has(LogLevel.Info, "PetManager 加载完成：拥有 1 只宠物，当前宠物 无"));
    }

    [Fact]
    public void An_owned_id_the_database_does_not_know_is_dropped_on_load_and_at_the_next_save()
    {
        // The fox has no entry in the database. Dropping it must not disturb the owl, which stays
        // owned.
        WriteSave(new SaveData { ownedPetIDs = { "fox", "owl" }, currentPetID = "owl" });
        Boot();

        Assert.Equal(new[] { "owl" }, Pets.GetOwnedPets().Select(p => p.petID));
        Assert.True(Logged.Has(LogLevel.Warning, "Saved pet fox is not in the pet database; it is dropped."));
        Saves.SaveToLocal();
        Assert.Equal(new[] { "owl" }, ReadSaveFile().ownedPetIDs);
    }

    [Fact]
    public void While_the_pet_database_is_not_loaded_a_save_writes_the_pets_as_they_were_read()
    {
        WriteSave(new SaveData { ownedPetIDs = { "cat", "owl" }, currentPetID = "owl", gameCurrency = 50 });
        Boot();
        // Removed only after boot, so the owned IDs have already been read and are held in memory.
        PetDatabase.Instance = null;

        Assert.False(Pets.PurchasePet("dragon"));
        Assert.True(Logged.Has(LogLevel.Error, "PetDatabase 未加载，无法购买。"));
        // The list is empty because it returns database entries, not IDs. The save below must not
        // take that for owning nothing, or it would erase both pets.
        Assert.Empty(Pets.GetOwnedPets());
        Saves.SaveToLocal();

        SaveData s = ReadSaveFile();
        Assert.Equal(new[] { "cat", "owl" }, s.ownedPetIDs);
        Assert.Equal(("owl", 50), (s.currentPetID, s.gameCurrency));
    }

    [Fact]
    public void Clearing_the_current_pet_saves_and_tells_the_home_scene()
    {
        WriteSave(new SaveData { ownedPetIDs = { "owl" }, currentPetID = "owl" });
        Boot();
        Tick();
        Assert.Equal("Home Pet owl(Clone)", Session.Home.ShownPet!.Name);
        // A starting text that is not null, because null is what the event passes when the pet is
        // cleared; a null start would hide an event that never came.
        string? told = "not told";
        PetManager.OnPetSelected += Heard;
        try
        {
            Pets.ClearCurrentPet();
            // The second call finds nothing to clear, and the single log line checked below shows
            // it did nothing.
            Pets.ClearCurrentPet();
        }
        finally
        {
            // The event is static and outlives this test, so the handler is removed even if a
            // clear throws.
            PetManager.OnPetSelected -= Heard;
        }

        // Gives the home scene a tick to take down the pet it was showing.
        Tick();
        Assert.Null(told);
        Assert.Equal("", ReadSaveFile().currentPetID);
        Assert.Null(Session.Home.ShownPet);
        Assert.Single(Logged.Lines, l => l.Message == "已清除当前宠物选择");

        void Heard(string? id) => told = id;
    }

    [Fact]
    public void The_mall_without_a_database_lists_nothing_and_says_so()
    {
        Boot(ui: UiBoot.Build);
        // Must come before the mall is opened, so that the page finds no database when it fills
        // its list.
        PetDatabase.Instance = null;
        MallUI.Open();
        Tick(frames: 3);

        Assert.Empty(MallUI.Instance!.petPage!.entries);
        Assert.True(Logged.Has(LogLevel.Error, "PetDatabase 未加载，无法显示商店宠物列表"));
        // With no entries nothing can be selected, so buying has to end in a warning and not fail
        // on a null selection.
        MallUI.Instance.petPage.OnBuy();
        Assert.True(Logged.Has(LogLevel.Warning, "未选中任何宠物"));
    }
}
