/*
 * Runs the selling side of the shop, from choosing an item to paying for it. Show binds the
 * current hero and opens the weapon tab; after that, tab clicks either rebuild the equipment cards
 * through ShowSlot or open the rough stone list through OnClickGem. A chosen card is remembered in
 * _curEquipment or _curGem, and SetDescription then updates the text, the hint and the buy button
 * together. OnClickBuy looks at which view is active to decide which of the two selections to hand
 * to ShopTrade, then rewrites the balance and the button's look. Stone counts, owned marks and
 * affordability are read from _hero, so Listen has to run before them.
 */
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The shop's selling page: four tabs (weapons, armour, accessories by rarity column; rough stones),
/// the selected item's description, the hero's power stones and the buy button. The equipment stock
/// is the whole catalogue for the run's talent line; it is rebuilt on every tab change and every
/// showing, while the rough stone list is built once. Every trade goes through <see cref="ShopTrade"/>,
/// so nothing is paid for without the goods.
/// </summary>
public sealed class ShopUIBuyPage : Component
{
    /// <summary>
    /// Tab index of the rough stones, after the three equipment slots at 0 to 2. Wire sends indices
    /// outside 0 to 2 to the gem view as well.
    /// </summary>
    public const int GemTab = 3;

    public KitTabs? tabs;
    public GameObject? EquipView;

    /// <summary>The scrolling area that holds the four rarity columns.</summary>
    public KitScrollList? Content;

    /// <summary>The one row of <see cref="Content"/> the columns stand in; as tall as the longest column.</summary>
    public RectTransform? columnsRow;
    /// <summary>
    /// The four columns are indexed by the numeric value of Rarity in ShowSlot. A column left null
    /// gets no cards, and its items are not counted either.
    /// </summary>
    public RectTransform? CommonContent;
    public RectTransform? SilverContent;
    public RectTransform? GoldContent;
    public RectTransform? MasterContent;

    /// <summary>"暂无" under a column that sells nothing, one per rarity in order.</summary>
    public GameObject?[] emptyMarks = Array.Empty<GameObject?>();
    public GameObject? GemView;
    public KitScrollList? GemContent;
    public ShopUIGemResultWindow? GemResult;
    public UIText? Des;

    /// <summary>The prompt shown while nothing is selected (the description itself is empty then).</summary>
    public UIText? hintText;
    public UIText? PowerStones;
    public KitButton? BuyBtn;

    public EquipmentSlot currentSlot = EquipmentSlot.Weapon;
    public List<ShopUIBuyPageEquipment> currentEquipmentItems = new();
    public List<ShopUIBuyPageGem> currentGemItems = new();
    /// <summary>
    /// True once OnClickGem has filled the list, which then survives tab changes and later
    /// showings. Setting it back to false makes the next gem click remove the old rows and build
    /// them again.
    /// </summary>
    public bool gemListLoaded;

    /// <summary>Height of an equipment card and the gap between cards in a column.</summary>
    public float cardHeight = 232;
    /// <summary>
    /// ShowSlot sizes the row and CreateEquipmentItem places the cards from the same two numbers,
    /// so both must use them alike: 232 + 16 puts the tops of neighbouring cards 248 apart.
    /// </summary>
    public float cardGap = 16;

    /// <summary>
    /// Opening the gem tab does not clear this, so it may still hold a card while rough stones are
    /// on view. Code that reads it for buying or pricing checks IsGemViewShown first.
    /// </summary>
    private ShopUIBuyPageEquipment? _curEquipment;
    private ShopUIBuyPageGem? _curGem;
    /// <summary>
    /// The hero being sold to, set through Listen alone so that it stays in step with the stone
    /// subscription. It is null while the page is disabled.
    /// </summary>
    private PlayerController? _hero;
    private BindingSet? _heroStones;

    public ShopUIBuyPageEquipment? SelectedEquipment => _curEquipment;

    public ShopUIBuyPageGem? SelectedGem => _curGem;

    /// <summary>
    /// The gem view's own active flag is the record of which kind of goods is being sold; price,
    /// hint and purchase all follow it.
    /// </summary>
    public bool IsGemViewShown => GemView is not null && GemView.ActiveSelf;

    /// <summary>The hero's power stones, then the weapon tab.</summary>
    public void Show()
    {
        // Binding comes first because the balance, owned marks and affordability worked out below
        // are read from _hero.
        Listen(PlayerController.Instance);
        WritePowerStones();
        GemResult?.SetVisibleImmediately(false);

        // A rough stone chosen at the last shop is not chosen at this one.
        _curGem = null;
        // Rough stone rows are kept between shops, so their highlight has to be taken off by hand.
        // Equipment cards need no such step, as OnClickWeapon replaces them.
        foreach (ShopUIBuyPageGem item in currentGemItems)
        {
            item.SetSelected(false);
        }

        OnClickWeapon();
    }

    public void OnClickWeapon() => ShowSlot(EquipmentSlot.Weapon);

    public void OnClickArmor() => ShowSlot(EquipmentSlot.Armor);

    public void OnClickOther() => ShowSlot(EquipmentSlot.Other);

    public void OnClickGem()
    {
        // Notification is off because OnSelected leads back into this method through Wire.
        tabs?.Select(GemTab, notify: false);
        // The views are switched before SelectGem runs, since SetDescription picks its hint and
        // price by the view that is active.
        GemView?.SetActive(true);
        EquipView?.SetActive(false);
        if (!gemListLoaded)
        {
            foreach (ShopUIBuyPageGem item in currentGemItems)
            {
                RemoveRow(item.GameObject, GemContent);
            }

            currentGemItems.Clear();
            foreach (RoughStoneConfig stone in ShopTrade.RoughStones())
            {
                ShopUIBuyPageGem item = CreateGemItem();
                item.Init(stone);
                currentGemItems.Add(item);
            }

            // Refit follows the whole loop, so the list is measured once with all its rows
            // present.
            GemContent?.Refit();
            gemListLoaded = true;
        }

        GemContent?.ScrollTo(0);
        // Entering the tab drops any earlier choice, which also disables the buy button. Calling
        // SelectGem directly, not OnSelectGem, keeps this silent.
        SelectGem(null);
    }

    /// <summary>Remembers the item and describes it; the buy button takes it unless the hero owns it already.</summary>
    public void OnSelectEquipment(ShopUIBuyPageEquipment? item)
    {
        // A null item, or one without data, is accepted: it clears the highlights not matching it,
        // empties the description and disables buying.
        _curEquipment = item;
        foreach (ShopUIBuyPageEquipment i in currentEquipmentItems)
        {
            i.SetSelected(ReferenceEquals(i, item));
        }

        EquipmentData? equipment = item?.EquipmentData;
        if (equipment is null)
        {
            SetDescription("", false);
            return;
        }

        AudioManager.Instance?.PlaySFX(Sfx.CardFlip);
        EquipmentManager? em = _hero?.equipmentManager;
        // Without an equipment manager the item counts as not owned, so the button stays enabled
        // and ShopTrade decides the outcome.
        SetDescription(EquipmentTexts.ShopItem(equipment), em is null || !em.IsOwned(equipment));
    }

    /// <summary>
    /// The player's own choice of a stone: it adds the sound when the item has data and leaves the
    /// selecting to SelectGem.
    /// </summary>
    public void OnSelectGem(ShopUIBuyPageGem? item)
    {
        if (item?.GetRoughStoneData() is not null)
        {
            AudioManager.Instance?.PlaySFX(Sfx.CardFlip);
        }

        SelectGem(item);
    }

    /// <summary>The buy button: a rough stone from the gem view, else the selected item.</summary>
    public void OnClickBuy()
    {
        // May be null; it is passed on as it is, and ShopTrade returns the result. The later hero!
        // relies on Bought being returned only when there was a hero.
        PlayerController? hero = _hero;
        if (IsGemViewShown)
        {
            RoughStoneConfig? stone = _curGem?.GetRoughStoneData();
            if (stone is null)
            {
                return;
            }

            RoughStonePurchase bought = ShopTrade.BuyRoughStone(hero, stone.id);
            // The balance and the button's look are rewritten before the result is examined, so
            // they are current after a refusal too.
            WritePowerStones();
            ShowAffordable();
            if (bought.Result == PurchaseResult.Bought && bought.Gem is { } gem)
            {
                Log.Info("ShopUI 购买原石: " + stone.id + " → " + gem + "，剩余灵石 " + hero!.PowerStones);
                // The gem that came out decides the sound: Gold and above get LevelUp, lower
                // rarities the ordinary Purchase.
                AudioManager.Instance?.PlaySFX(gem.rarity >= Rarity.Gold ? Sfx.LevelUp : Sfx.Purchase);
                // The stone stays selected, so a further press can buy another of the same kind.
                GemResult?.ShowResult(gem);
                return;
            }

            Refuse(bought.Result);
            return;
        }

        EquipmentData? equipment = _curEquipment?.EquipmentData;
        if (equipment is null)
        {
            return;
        }

        PurchaseResult result = ShopTrade.BuyEquipment(hero, equipment);
        WritePowerStones();
        ShowAffordable();
        if (result != PurchaseResult.Bought)
        {
            Refuse(result);
            return;
        }

        Log.Info("ShopUI 购买装备: " + equipment.equipmentID + "，剩余灵石 " + hero!.PowerStones);
        AudioManager.Instance?.PlaySFX(Sfx.Purchase);
        ToastUI.Show(ShopTrade.BoughtText);
        RefreshOwned();
    }

    /// <summary>The owned marks and the buy button again (the bag may have decomposed an item).</summary>
    public void RefreshOwned()
    {
        // With no hero or no equipment manager, the cards are all marked as not owned.
        EquipmentManager? em = _hero?.equipmentManager;
        foreach (ShopUIBuyPageEquipment item in currentEquipmentItems)
        {
            item.SetOwned(em is not null && em.IsOwned(item.EquipmentData));
        }
    }

    /// <summary>After the bag closed over the shop: owned marks and the selection's buy button follow what changed.</summary>
    public void RefreshSelection()
    {
        RefreshOwned();
        // An item decomposed in the bag can be bought again, and one now owned cannot. Rough
        // stones have no owned state, so the gem view leaves the button alone.
        if (!IsGemViewShown && _curEquipment?.EquipmentData is { } e && BuyBtn is not null)
        {
            BuyBtn.Interactable = _hero?.equipmentManager is not { } em || !em.IsOwned(e);
        }

        ShowAffordable();
    }

    /// <summary>
    /// Drops both the hero and the stone subscription, so a disabled page does not react to balance
    /// changes. Show has to run again before the page can sell.
    /// </summary>
    protected override void OnDisable() => Listen(null);

    private static void Refuse(PurchaseResult result)
    {
        AudioManager.Instance?.PlaySFX(Sfx.Refuse);
        // A result with no message for the player goes to the log as a warning instead of a toast.
        if (ShopTrade.Message(result) is { } toast)
        {
            ToastUI.Show(toast);
        }
        else
        {
            Log.Warning("ShopUI 无法购买: " + result);
        }
    }

    private void ShowSlot(EquipmentSlot slot)
    {
        currentSlot = slot;
        // The slot's numeric value doubles as the tab index, so EquipmentSlot must keep the order
        // Wire uses: weapon 0, armour 1, other 2.
        tabs?.Select((int)slot, notify: false);
        EquipView?.SetActive(true);
        GemView?.SetActive(false);
        foreach (ShopUIBuyPageEquipment item in currentEquipmentItems)
        {
            // Hiding the card as well as destroying it keeps it out of sight beside its
            // replacements, even if destruction completes later.
            item.GameObject.SetActive(false);
            GameObject.Destroy(item.GameObject);
        }

        currentEquipmentItems.Clear();
        // The order must match the numeric values of Rarity: an item whose rarity is 2 lands in
        // GoldContent.
        RectTransform?[] columns = { CommonContent, SilverContent, GoldContent, MasterContent };
        int[] counts = new int[columns.Length];
        EquipmentManager? em = _hero?.equipmentManager;
        foreach (EquipmentData e in ShopTrade.Stock(RunInfo.CurrentTalent(), slot))
        {
            int r = (int)e.rarity;
            // An item whose rarity has no column is left out before it is counted, so a column
            // with no cards still shows its empty mark.
            if (r < 0 || r >= columns.Length || columns[r] is not { } column)
            {
                continue;
            }

            // The count is passed before it is raised, so the first card in a column gets index 0
            // and stands at the top.
            ShopUIBuyPageEquipment item = CreateEquipmentItem(column, counts[r]++);
            item.Init(e);
            item.SetOwned(em is not null && em.IsOwned(e));
            currentEquipmentItems.Add(item);
        }

        for (int i = 0; i < emptyMarks.Length && i < counts.Length; i++)
        {
            emptyMarks[i]?.SetActive(counts[i] == 0);
        }

        // The columns' row is as tall as the longest column, so the list scrolls just that far.
        if (columnsRow is not null)
        {
            // The minimum of one card keeps the height positive for an empty tab: 232 rather than
            // -16. With three cards in the longest column it is 3 * 232 + 2 * 16 = 728.
            int most = Math.Max(1, counts.Max());
            columnsRow.SizeDelta = new Vector2(columnsRow.SizeDelta.X, most * cardHeight + (most - 1) * cardGap);
        }

        // The list is refitted after the row has its new height, and scrolled to the top after
        // that.
        Content?.Refit();
        Content?.ScrollTo(0);
        // The selected card was destroyed above, so the reference is dropped before SetDescription
        // prices the selection again.
        _curEquipment = null;
        SetDescription("", false);
    }

    /// <summary>
    /// Shared by player choices and by the reset on entering the tab; null clears the choice. A
    /// stone with data always enables buying, since there is no ownership to check.
    /// </summary>
    private void SelectGem(ShopUIBuyPageGem? item)
    {
        _curGem = item;
        foreach (ShopUIBuyPageGem i in currentGemItems)
        {
            i.SetSelected(ReferenceEquals(i, item));
        }

        RoughStoneConfig? stone = item?.GetRoughStoneData();
        SetDescription(stone is null ? "" : EquipmentTexts.ShopItem(stone) + "\n" + GemSockets.StoneLine(stone, _hero?.equipmentManager, _hero?.gemManager), stone is not null);
    }

    private void SetDescription(string text, bool canBuy)
    {
        if (Des is not null)
        {
            Des.Text = text;
        }

        if (hintText is not null)
        {
            // The hint and the description share the same well, so the hint is emptied whenever
            // there is a description to show.
            hintText.Text = text.Length > 0 ? "" : IsGemViewShown ? "选择一种原石，购买后立即开出一颗随机宝石" : "选择一件装备查看详情";
        }

        if (BuyBtn is not null)
        {
            // Set before ShowAffordable, which reads Interactable to decide whether the disabled
            // look applies.
            BuyBtn.Interactable = canBuy;
        }

        ShowAffordable();
    }

    /// <summary>The price of what the buy button would buy now, or null when it buys nothing.</summary>
    public int? SelectedPrice => IsGemViewShown ? _curGem?.GetRoughStoneData()?.price : _curEquipment?.EquipmentData?.BuyPrice();

    // A selection the hero cannot pay for: the buy button looks disabled, and a press still says why.
    private void ShowAffordable()
    {
        if (BuyBtn is null)
        {
            return;
        }

        // A missing or destroyed hero counts as having no stones.
        int stones = EngineObject.Exists(_hero) ? _hero.PowerStones : 0;
        // Only the look changes; Interactable stays true, so a press still reaches OnClickBuy and
        // its refusal. At a price of 120, a hero with 100 stones sees the disabled look, while one
        // with exactly 120 does not.
        bool cannotPay = BuyBtn.Interactable && SelectedPrice is { } price && price > stones;
        ButtonVisual? look = cannotPay ? ButtonVisual.Disabled : null;
        // The button is redrawn only when the look really changes, as this runs on each selection
        // and balance change.
        if (BuyBtn.previewState != look)
        {
            BuyBtn.previewState = look;
            BuyBtn.Refresh();
        }
    }

    private void Listen(PlayerController? hero)
    {
        // The same hero again keeps the existing binding, so repeated showings do not subscribe
        // twice.
        if (ReferenceEquals(_hero, hero))
        {
            return;
        }

        _heroStones ??= Bindings.Nested();
        // The previous hero's subscription goes before the new one is stored, so the page follows
        // one hero at a time. Passing null stops here with nothing bound.
        _heroStones.UnbindAll();
        _hero = hero;
        if (hero is not null)
        {
            _heroStones.OnChange(hero.PowerStonesBindable, OnPowerStonesChanged);
        }
    }

    /// <summary>
    /// The arguments are ignored; both calls read the balance from _hero again, as they do when
    /// there was no change event.
    /// </summary>
    private void OnPowerStonesChanged(int old, int stones)
    {
        WritePowerStones();
        ShowAffordable();
    }

    private void WritePowerStones()
    {
        if (PowerStones is not null)
        {
            PowerStones.Text = (EngineObject.Exists(_hero) ? _hero.PowerStones : 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    // Built inside its hidden screen, the page wakes with it, its widgets all in place.
    protected override void Awake() => Wire();

    private void Wire()
    {
        if (tabs is not null)
        {
            tabs.OnSelected += i =>
            {
                switch (i)
                {
                    case 0:
                        OnClickWeapon();
                        break;
                    case 1:
                        OnClickArmor();
                        break;
                    case 2:
                        OnClickOther();
                        break;
                    default:
                        // Reached by GemTab, and by any other index without a case of its own.
                        OnClickGem();
                        break;
                }
            };
        }

        if (BuyBtn is not null)
        {
            BuyBtn.OnClick += OnClickBuy;
        }
    }

    private static void RemoveRow(GameObject item, KitScrollList? list)
    {
        // A rough stone item sits inside a list row made by AddRow, so the row is what must go;
        // removing the item alone would leave an empty row behind.
        GameObject row = list is not null && item.Transform.Parent is { } parent ? parent.GameObject : item;
        row.SetActive(false);
        GameObject.Destroy(row);
    }

    // ---- items ----

    private ShopUIBuyPageEquipment CreateEquipmentItem(RectTransform column, int index)
    {
        // Filled inside the callback below, so the return relies on UiKit.Build running that
        // callback before it returns.
        ShopUIBuyPageEquipment item = null!;
        UiKit.Build(column.GameObject, "Item", go =>
        {
            RectTransform rt = go.GetComponent<RectTransform>()!;
            // Anchored to both sides of the column's top edge, so a width delta of 0 means the
            // full column width and the height comes from cardHeight alone.
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            // Cards are stacked downwards by hand: index 2 sits at -2 * (232 + 16) = -496.
            rt.AnchoredPosition = new Vector2(0, -index * (cardHeight + cardGap));
            rt.SizeDelta = new Vector2(0, cardHeight);

            (UIImage frame, UIButton button) = UiKit.TappableEntry(go);

            KitTile tile = UiKit.Tile(go, "Tile", null, Rarity.Common, 92, showName: false).At(0.5f, 1, 0, -12);
            UIText name = UiKit.Body(go, "Name", "").At(0.5f, 1, 0, -108);
            name.Bold = true;
            name.Rect!.SizeDelta = new Vector2(column.SizeDelta.X - 12, 42);
            UIText bonus = UiKit.Small(go, "Bonus", "", UiStyle.TextSecondary).At(0.5f, 1, 0, -150);
            bonus.Rect!.SizeDelta = new Vector2(column.SizeDelta.X - 12, 30);

            GameObject priceRow = UiKit.Node(go, "Price");
            priceRow.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(160, 40));
            UIImage stone = UiKit.Icon(priceRow, "Icon", "icons/stone", 30, UiStyle.Accent).At(0, 0.5f, 12, 0);
            UIText price = UiKit.Small(priceRow, "Value", "", UiStyle.Accent, TextAlign.Left).At(0, 0.5f, 50, 0);
            price.Bold = true;
            price.FontSize = 30;
            price.Rect!.SizeDelta = new Vector2(110, 40);

            // The component comes last, when the widgets it refers to exist. Its texts are still
            // blank; ShowSlot calls Init once the card is returned.
            item = go.AddComponent<ShopUIBuyPageEquipment>();
            item.owner = this;
            item.frame = frame;
            item.button = button;
            item.tile = tile;
            item.BG = tile.BG;
            item.Icon = tile.Icon;
            item.NameText = name;
            item.BonusText = bonus;
            item.PriceText = price;
            item.priceIcon = stone.GameObject;
        });
        return item;
    }

    private ShopUIBuyPageGem CreateGemItem()
    {
        ShopUIBuyPageGem item = null!;
        // The row comes from the scroll list when there is one; otherwise a plain node under the
        // page holds the item, so a usable item is returned either way.
        RectTransform row = GemContent is not null ? GemContent.AddRow("RoughStone", 230) : UiKit.Node(GameObject, "RoughStone").GetComponent<RectTransform>()!;
        UiKit.Build(row.GameObject, "Item", go =>
        {
            (UIImage frame, UIButton button) = UiKit.TappableEntry(go);

            UIImage well = UiKit.Image(go, "IconWell", UiStyle.Well, 28);
            well.BorderWidth = 3;
            well.BorderColor = UiStyle.Accent.WithAlpha(0.6f);
            well.RaycastTarget = false;
            well.At(0, 0.5f, 22, 0).Rect!.SizeDelta = new Vector2(170, 170);
            UIImage icon = UiKit.Icon(well.GameObject, "Icon", null, 130);

            UIText name = UiKit.Body(go, "Name", "", UiStyle.Text, TextAlign.Left).At(0, 1, 214, -22);
            name.Bold = true;
            name.Rect!.SizeDelta = new Vector2(440, 56);
            UIText des = UiKit.Small(go, "Des", "", UiStyle.TextSecondary, TextAlign.Left).At(0, 1, 214, -82);
            des.WordWrap = true;
            des.VAlign = TextVAlign.Top;
            des.FontSize = 30;
            des.Rect!.SizeDelta = new Vector2(460, 84);
            UIText odds = UiKit.Small(go, "Odds", "", UiStyle.TextSecondary, TextAlign.Left).At(0, 0, 214, 16);
            odds.FontSize = 26;
            odds.Rect!.SizeDelta = new Vector2(640, 40);

            UIImage pill = UiKit.Image(go, "Price", UiStyle.Well, 30);
            pill.BorderWidth = UiStyle.BorderWidth;
            pill.BorderColor = UiStyle.Accent.WithAlpha(0.7f);
            pill.RaycastTarget = false;
            pill.At(1, 1, -22, -26).Rect!.SizeDelta = new Vector2(160, 60);
            UiKit.Icon(pill.GameObject, "Icon", "icons/stone", 34, UiStyle.Accent).At(0, 0.5f, 14, 0);
            UIText price = UiKit.Body(pill.GameObject, "Value", "", UiStyle.Accent, TextAlign.Left).At(0, 0.5f, 56, 0);
            price.Bold = true;
            price.FontSize = 34;
            price.Rect!.SizeDelta = new Vector2(100, 50);

            // Hands over the finished widgets and the owning page; OnClickGem then calls Init with
            // the stone's data.
            item = go.AddComponent<ShopUIBuyPageGem>();
            item.owner = this;
            item.frame = frame;
            item.button = button;
            item.Icon = icon;
            item.NameText = name;
            item.DesText = des;
            item.OddsText = odds;
            item.PriceText = price;
        });
        return item;
    }
}
