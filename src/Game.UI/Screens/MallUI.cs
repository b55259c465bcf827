/*
 * Sells pets: a tap on a card, then on the buy button, becomes a purchase request to PetManager.
 * MallUI.Build makes the screen with its page and registers it in the world's services, where
 * Instance and Open look it up. A card's click runs through MallUIPetPagePet.OnClick to
 * MallUIPetPage.Select, which keeps the choice in _selected for the footer, the buy button and
 * OnBuy. The outcome returns by event rather than from the click: OnPetPurchased rebuilds the
 * list, and a currency change recomputes what is missing. Both are heard only between the page's
 * OnEnable and OnDisable.
 */
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Pets;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The mall: the pets not owned yet, with their prices, and the game currency held. A pet is chosen by
/// tapping it, which shows its description; the buy button is enabled while the currency covers its
/// price. With nothing chosen the footer says how the currency is earned. A purchase is told by
/// "购买成功！" and takes the pet off the list; one that fails by "购买失败".
/// </summary>
public sealed class MallUI : UIScreen
{
    public const string Title = "商城";

    public UIText? GameCurrency;
    public MallUIPetPage? petPage;

    public static MallUI? Instance => World.Current?.Services.Get<MallUI>();

    /// <summary>The mall, hidden, on the given canvas (the home screens' canvas).</summary>
    public static MallUI Build(GameObject canvas)
    {
        var size = new Vector2(960, 1500);
        MallUI mall = UiKit.Screen<MallUI>(canvas, "MallUI", new ScreenOptions { Title = Title, PanelSize = size });
        GameObject body = mall.body!.GameObject;
        mall.GameCurrency = PetCards.CurrencyPill(body, 0);
        // The page gets the panel width less a margin on both sides, and derives its list, footer
        // and card widths from it.
        mall.petPage = MallUIPetPage.Build(body, mall, size.X - 2 * UiStyle.Margin);
        mall.World.Services.Set(mall);
        return mall;
    }

    /// <summary>Opens the screen built for the home (the home screen's button).</summary>
    public static void Open()
    {
        // The pattern rejects a missing screen and also one whose destruction has begun, so Show
        // is not called on a dying object.
        if (Instance is { IsBeingDestroyed: false } screen)
        {
            screen.Show();
        }
        else
        {
            Log.Warning("MallUI 未创建");
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // A screen withdraws only its own registration. If another MallUI is registered by now, it
        // stays reachable through Instance.
        if (ReferenceEquals(Instance, this))
        {
            World.Services.Remove(this);
        }
    }

    protected override void OnShow()
    {
        RefreshCurrency();
        if (petPage is not null)
        {
            // The page is activated before its footer is reset, so each opening starts with no pet
            // chosen, whatever was selected last time.
            petPage.GameObject.SetActive(true);
            petPage.ClearSelection();
        }
    }

    /// <summary>The currency text as a plain number (unchanged when there is no game manager).</summary>
    public void RefreshCurrency()
    {
        if (GameManager.Instance is { } game && GameCurrency is not null)
        {
            GameCurrency.Text = game.GameCurrency.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>The mall's pet page: the list of pets for sale, the chosen pet's price and the buy button.</summary>
public sealed class MallUIPetPage : Component
{
    public const string BuyLabel = "购买";
    public const string AllOwned = "已经拥有全部宠物";

    public MallUI? mall;
    public KitScrollList? list;
    public UIText? priceText;
    public UIText? selectedName;

    /// <summary>The chosen pet's description, or how the currency is earned when none is chosen.</summary>
    public UIText? description;
    public UIText? emptyText;
    public UIImage? priceCoin;
    public KitButton? buyButton;
    /// <summary>
    /// Width handed to PetCards.Card for each card. Build replaces the default with the list width
    /// less 28, and must do so before Start builds the cards.
    /// </summary>
    public float rowWidth = 840;
    private static readonly Vector2 DescriptionBox = new(520, 150);
    public List<MallUIPetPagePet> entries = new();

    /// <summary>
    /// Rows of the current list, handed to PetCards.RowFor together with the next card's index.
    /// They belong to the same build as entries, so BuildList empties both together.
    /// </summary>
    private readonly List<RectTransform> _rows = new();
    private MallUIPetPagePet? _selected;

    public MallUIPetPagePet? Selected => _selected;

    public static MallUIPetPage Build(GameObject body, MallUI mall, float width)
    {
        // Assigned inside the callback below. The null! is sound only because UiKit.Build runs
        // that callback before it returns, so the final return sees the real page.
        MallUIPetPage page = null!;
        UiKit.Build(body, "MallUIPetPage", go =>
        {
            page = go.AddComponent<MallUIPetPage>();
            page.mall = mall;
            const float listTop = -104, listHeight = 830, footerHeight = 250;
            page.list = UiKit.ScrollList(go, "List", new Vector2(width, listHeight), 24);
            page.list.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, listTop), new Vector2(width, listHeight));
            page.rowWidth = width - 28;
            page.emptyText = UiKit.Body(go, "Empty", AllOwned, UiStyle.TextSecondary);
            // Placed relative to the list's top, at -104 - 300 = -404, so moving listTop carries
            // the message along with the list.
            page.emptyText.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, listTop - 300), new Vector2(width, 80));
            page.emptyText.Enabled = false;

            UIImage footer = UiKit.Card(go, "Footer", new Vector2(width, footerHeight));
            footer.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(width, footerHeight));
            var topLeft = new Vector2(0, 1);
            page.selectedName = UiKit.Body(footer.GameObject, "Selected", "", UiStyle.Text, TextAlign.Left);
            page.selectedName.Bold = true;
            page.selectedName.Rect!.Anchor(topLeft, topLeft, new Vector2(32, -20), new Vector2(300, 56));
            UIImage coin = UiKit.Icon(footer.GameObject, "Coin", "coin", 44, UiStyle.Accent);
            page.priceCoin = coin;
            coin.Rect!.Anchor(topLeft, topLeft, new Vector2(340, -26), new Vector2(44, 44));
            page.priceText = UiKit.Body(footer.GameObject, "Price", "", UiStyle.Accent, TextAlign.Left);
            page.priceText.Bold = true;
            page.priceText.Rect!.Anchor(topLeft, topLeft, new Vector2(394, -20), new Vector2(150, 56));
            page.description = HomeWidgets.Paragraph(footer.GameObject, "Description", "", DescriptionBox);
            page.description.Align = TextAlign.Left;
            page.description.Rect!.Anchor(topLeft, topLeft, new Vector2(32, -80), DescriptionBox);
            page.buyButton = UiKit.PrimaryButton(footer.GameObject, "Buy", BuyLabel, "coin", new Vector2(300, 110));
            page.buyButton.Rect.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(300, 110));
            page.buyButton.OnClick += page.OnBuy;
        });
        return page;
    }

    /// <summary>
    /// First build of the list. Later builds come from OnPetPurchased, so owned pets drop out
    /// without the screen being reopened.
    /// </summary>
    protected override void Start() => BuildList();

    // Heard while the page is shown.
    private BindingSet? _shown;

    protected override void OnEnable()
    {
        // The nested set is created on the first enable and reused afterwards. OnDisable empties
        // it, so repeated showing does not stack up handlers and a purchase is answered once.
        _shown ??= Bindings.Nested();
        _shown.Listen<Action<string>>(h => PetManager.OnPetPurchased += h, h => PetManager.OnPetPurchased -= h, OnPetPurchased);
        if (GameManager.Instance is { } game)
        {
            // Without a game manager at this moment the currency is not followed until the page is
            // enabled again.
            _shown.OnChange(game.GameCurrencyBindable, (_, currency) => OnCurrencyChanged(currency));
        }
    }

    protected override void OnDisable() => _shown?.UnbindAll();

    /// <summary>One entry per database pet not owned, in database order.</summary>
    public void BuildList()
    {
        // The card objects are destroyed before entries is cleared, because entries is what leads
        // to them here.
        foreach (MallUIPetPagePet e in entries)
        {
            GameObject.Destroy(e.GameObject);
        }

        entries.Clear();
        _rows.Clear();
        list?.Clear();
        // The chosen entry was one of the cards just destroyed, so the reference must not outlive
        // them.
        _selected = null;
        if (PetDatabase.Instance is not { } db)
        {
            Log.Error("PetDatabase 未加载，无法显示商店宠物列表");
            ShowEmpty(true);
            return;
        }

        if (PetManager.Instance is { } pets && list is not null)
        {
            foreach (PetData pet in db.GetAllPets())
            {
                if (pets.IsPetOwned(pet.petID))
                {
                    continue;
                }

                RectTransform row = PetCards.RowFor(list, entries.Count, _rows);
                // entries.Count is the number of cards placed so far, not the position in the
                // database, so owned pets leave no gaps. The first card gets column 0, and the
                // column returns to 0 whenever the count reaches a multiple of PetCards.PerRow.
                PetCards.Parts parts = PetCards.Card(row, rowWidth, entries.Count % PetCards.PerRow, pet, showPrice: true);
                MallUIPetPagePet entry = parts.Root.AddComponent<MallUIPetPagePet>();
                entry.Icon = parts.Icon;
                entry.SelectFlag = parts.SelectFlag;
                entry.PetData = pet;
                entry.page = this;
                // Hooked up after PetData and page are set, since the click leads to Select, which
                // dereferences PetData.
                parts.Button.OnClick += entry.OnClick;
                // Added last: the count gives both row and column above, so adding earlier would
                // shift this card by one place.
                entries.Add(entry);
            }
        }

        if (entries.Count == 0)
        {
            Log.Info("没有可购买的宠物");
        }

        ShowEmpty(entries.Count == 0);
    }

    /// <summary>No pet chosen: no price, the buy button disabled, every select flag off.</summary>
    public void ClearSelection()
    {
        _selected = null;
        foreach (MallUIPetPagePet e in entries)
        {
            e.SetSelected(false);
        }

        if (priceText is not null)
        {
            priceText.Text = "";
        }

        if (priceCoin is not null)
        {
            priceCoin.Enabled = false;
        }

        if (selectedName is not null)
        {
            selectedName.Text = "选择想要的宠物";
        }

        if (description is not null)
        {
            HomeWidgets.FitParagraph(description, "宠物会陪英雄一起远征，不参与战斗。" + MapController.CurrencyHint, 28, 22, DescriptionBox);
        }

        if (buyButton is not null)
        {
            buyButton.Interactable = false;
        }
    }

    /// <summary>
    /// Makes the entry the only choice by switching every flag off before its own on. The entry
    /// must have PetData. It is also called again for the entry already chosen, to recompute the
    /// footer after a currency change.
    /// </summary>
    public void Select(MallUIPetPagePet entry)
    {
        foreach (MallUIPetPagePet e in entries)
        {
            e.SetSelected(false);
        }

        entry.SetSelected(true);
        _selected = entry;
        if (priceText is not null)
        {
            priceText.Text = entry.PetData!.price.ToString(CultureInfo.InvariantCulture);
        }

        if (priceCoin is not null)
        {
            priceCoin.Enabled = true;
        }

        if (selectedName is not null)
        {
            selectedName.Text = entry.PetData!.petName;
        }

        if (description is not null)
        {
            // Price less currency held, with no game manager counting as 0. A price of 300 with
            // 120 held gives 180 and adds the line about what is missing; with 300 or more held
            // the result is zero or negative and only the description shows.
            int missing = entry.PetData!.price - (GameManager.Instance?.GameCurrency ?? 0);
            HomeWidgets.FitParagraph(description, entry.PetData.description
                + (missing > 0 ? "\n<color=#E8C15A>还差 " + missing.ToString(CultureInfo.InvariantCulture) + " 游戏币。</color>" + MapController.CurrencyHint : ""), 28, 22, DescriptionBox);
        }

        RefreshBuyButton();
    }

    /// <summary>
    /// Sends the chosen pet's id to PetManager and reports failure only. Success is announced by
    /// OnPetPurchased, so a toast here as well would show it twice.
    /// </summary>
    public void OnBuy()
    {
        if (_selected?.PetData is not { } pet)
        {
            Log.Warning("未选中任何宠物");
            return;
        }

        // A missing manager counts as a failed purchase; the || keeps PurchasePet from being
        // reached in that case.
        if (PetManager.Instance is not { } pets || !pets.PurchasePet(pet.petID))
        {
            ToastUI.Show("购买失败");
        }
    }

    private void RefreshBuyButton()
    {
        if (buyButton is null)
        {
            return;
        }

        int currency = GameManager.Instance?.GameCurrency ?? 0;
        // Needs both a choice and enough currency. Holding exactly the price is enough: 300 held
        // against a price of 300 enables the button.
        buyButton.Interactable = _selected?.PetData is { } pet && currency >= pet.price;
    }

    private void OnPetPurchased(string id)
    {
        // Compared before BuildList, which sets _selected to null; after it the match could no
        // longer be made and the footer would keep the sold pet's name and price.
        if (_selected?.PetData?.petID == id)
        {
            ClearSelection();
        }

        BuildList();
        mall?.RefreshCurrency();
        ToastUI.Show("购买成功！");
    }

    /// <summary>
    /// The total passed in is not used: the currency pill, the missing amount and the button each
    /// read GameManager again.
    /// </summary>
    private void OnCurrencyChanged(int total)
    {
        mall?.RefreshCurrency();
        if (_selected is not null)
        {
            // What is still missing follows the currency.
            Select(_selected);
        }
        else
        {
            RefreshBuyButton();
        }
    }

    private void ShowEmpty(bool empty)
    {
        if (emptyText is not null)
        {
            emptyText.Enabled = empty;
        }
    }
}

/// <summary>One pet for sale in the mall.</summary>
public sealed class MallUIPetPagePet : Component
{
    public UIImage? Icon;
    public GameObject? SelectFlag;
    public PetData? PetData;
    public MallUIPetPage? page;

    /// <summary>
    /// Read from the flag object itself, so there is no second copy of the state to keep in step.
    /// An entry without a flag counts as not selected.
    /// </summary>
    public bool IsSelected => SelectFlag is { ActiveSelf: true };

    public void SetSelected(bool on) => SelectFlag?.SetActive(on);

    public void OnClick() => page?.Select(this);
}
