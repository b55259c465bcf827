using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The shop screen of a run: it opens when the hero stops at a shop, sells through its buy page, opens
/// the bag on top, and lets the hero walk on when it closes. The run is not paused meanwhile; the
/// hero just stands. However it closes (the leave button, the corner's ×, the back key), the shop is
/// closed with it, so the hero never stands in a shop with no screen to leave it by.
/// </summary>
public sealed class ShopUI : UIScreen
{
    public ShopUIBuyPage? buyPage;
    public KitButton? leaveButton;
    public KitButton? bagButton;

    private MapEventShop? _shop;
    private bool _serving;
    private UIScreen? _bagWatched;

    /// <summary>The shop stop the screen is open for, or null.</summary>
    public MapEventShop? Shop => _shop;

    /// <summary>The hero reached a shop: the screen opens for it.</summary>
    public void Open(MapEventShop shop)
    {
        if (IsOpen && _serving && !ReferenceEquals(_shop, shop))
        {
            Hide();
        }

        _shop = shop;
        _serving = true;
        Show();
    }

    /// <summary>The leave button: the screen goes and the hero walks on.</summary>
    public void OnClickSkip()
    {
        Log.Info("ShopUI 离开商店");
        Hide();
    }

    /// <summary>The bag over the shop; the page follows what changed there when it closes.</summary>
    public void OnClickBag()
    {
        UIScreen? bag = Bag;
        if (bag is null)
        {
            return;
        }

        if (!ReferenceEquals(_bagWatched, bag))
        {
            if (_bagWatched is not null)
            {
                _bagWatched.OnClose -= OnBagClosed;
            }

            _bagWatched = bag;
            bag.OnClose += OnBagClosed;
        }

        bag.Show();
    }

    protected override void OnShow()
    {
        if (bagButton is not null)
        {
            bagButton.Interactable = Bag is not null;
        }

        buyPage?.Show();
    }

    protected override void OnHide()
    {
        buyPage?.GemResult?.SetVisibleImmediately(false);
        MapEventShop? shop = _shop;
        _shop = null;
        _serving = false;
        if (EngineObject.Exists(shop))
        {
            shop.CloseShop();
        }
    }

    protected override void OnDestroy()
    {
        if (_bagWatched is not null)
        {
            _bagWatched.OnClose -= OnBagClosed;
            _bagWatched = null;
        }

        base.OnDestroy();
    }

    protected override void Update()
    {
        // The run went away under the screen (home, a new run): nothing is left to buy for.
        if (IsOpen && _serving && (!EngineObject.Exists(_shop) || !EngineObject.Exists(PlayerController.Instance)))
        {
            Hide();
        }
    }

    private static UIScreen? Bag => UIManager.Instance?.GameUI?.BagUI;

    private void OnBagClosed()
    {
        if (IsOpen)
        {
            buyPage?.RefreshSelection();
        }
    }

    // Built hidden, the screen wakes at its first showing, its widgets all in place.
    protected override void Awake() => Wire();

    private void Wire()
    {
        if (leaveButton is not null)
        {
            leaveButton.OnClick += OnClickSkip;
        }

        if (bagButton is not null)
        {
            bagButton.OnClick += OnClickBag;
        }
    }

    // ---- layout ----

    private static readonly Vector2 PanelSize = new(1000, 1840);

    private static readonly Rarity[] Columns = { Rarity.Common, Rarity.Silver, Rarity.Gold, Rarity.Master };

    /// <summary>The shop screen over a canvas root, hidden, with what opens it when the hero reaches a shop.</summary>
    public static ShopUI Build(GameObject root)
    {
        ShopUI screen = UiKit.Screen<ShopUI>(root, "ShopUI", new ScreenOptions { Title = "商店", PanelSize = PanelSize });
        GameObject panel = screen.panel!.GameObject;
        GameObject body = screen.body!.GameObject;
        float width = PanelSize.X - 2 * UiStyle.Margin;

        ShopUIBuyPage page = UiKit.Node(body, "BuyPage").AddComponent<ShopUIBuyPage>();
        screen.buyPage = page;
        GameObject pageGo = page.GameObject;

        // The title row: the power stones on the left, the bag beside the close button.
        UIText stones = HomeWidgets.Chip(panel, "PowerStones", "icons/stone", "灵石", new Vector2(280, 88), out RectTransform chip);
        chip.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(UiStyle.Margin, -36), new Vector2(280, 88));
        page.PowerStones = stones;
        KitButton bag = UiKit.IconButton(panel, "Bag", UiIcons.Bag, ButtonKind.Secondary, 96);
        bag.Rect.Anchor(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24 - UiStyle.IconButtonSize - 16, -32), new Vector2(96, 96));
        screen.bagButton = bag;

        page.tabs = UiKit.Tabs(pageGo, "Tabs", new[] { "武器", "防具", "饰品", "原石" }, new Vector2(width, 104)).At(0.5f, 1, 0, 0);

        const float viewTop = -124;
        const float viewHeight = 1056;
        GameObject equipView = UiKit.Node(pageGo, "EquipView");
        equipView.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, viewTop), new Vector2(width, viewHeight));
        page.EquipView = equipView;
        const float gap = 16;
        const float headerHeight = 56;
        float columnWidth = (width - 3 * gap) / 4;
        var marks = new GameObject?[Columns.Length];
        for (int i = 0; i < Columns.Length; i++)
        {
            Rarity rarity = Columns[i];
            Color c = UiStyle.RarityColor(rarity);
            UIImage header = UiKit.Image(equipView, "Header" + rarity, c.WithAlpha(0.16f), headerHeight / 2);
            header.BorderWidth = UiStyle.BorderWidth;
            header.BorderColor = c.WithAlpha(0.7f);
            header.RaycastTarget = false;
            header.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(i * (columnWidth + gap), 0), new Vector2(columnWidth, headerHeight));
            UIText label = UiKit.Small(header.GameObject, "Label", UiStyle.RarityName(rarity) + "  " + EquipmentData.BuyPrice(rarity), Color.Lerp(c, Color.White, 0.3f));
            label.Bold = true;
            label.Rect!.Stretch();
        }

        KitScrollList content = UiKit.ScrollList(equipView, "Content", new Vector2(width + 28, viewHeight - headerHeight - 12), gap);
        content.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -headerHeight - 12), new Vector2(width + 28, viewHeight - headerHeight - 12));
        page.Content = content;
        RectTransform row = content.AddRow("Columns", 0);
        page.columnsRow = row;
        RectTransform?[] columns = new RectTransform?[Columns.Length];
        for (int i = 0; i < Columns.Length; i++)
        {
            GameObject col = UiKit.Node(row.GameObject, Columns[i] + "Content");
            RectTransform rt = col.GetComponent<RectTransform>()!;
            rt.AnchorMin = new Vector2(0, 0);
            rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 1);
            rt.AnchoredPosition = new Vector2(i * (columnWidth + gap), 0);
            rt.SizeDelta = new Vector2(columnWidth, 0);
            columns[i] = rt;

            UIText none = UiKit.Small(equipView, "Empty" + Columns[i], "暂无", UiStyle.TextSecondary.WithAlpha(0.6f));
            none.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(i * (columnWidth + gap), -headerHeight - 40), new Vector2(columnWidth, 48));
            none.GameObject.SetActive(false);
            marks[i] = none.GameObject;
        }

        page.CommonContent = columns[0];
        page.SilverContent = columns[1];
        page.GoldContent = columns[2];
        page.MasterContent = columns[3];
        page.emptyMarks = marks;

        GameObject gemView = UiKit.Node(pageGo, "GemView");
        gemView.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, viewTop), new Vector2(width, viewHeight));
        page.GemView = gemView;
        KitScrollList gems = UiKit.ScrollList(gemView, "GemContent", new Vector2(width + 28, viewHeight), 16);
        gems.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(width + 28, viewHeight));
        page.GemContent = gems;
        gemView.SetActive(false);

        // The description of the selection, or a prompt while there is none.
        const float wellTop = viewTop - viewHeight - 20;
        const float wellHeight = 260;
        UIImage well = UiKit.Image(pageGo, "DesWell", UiStyle.Well, UiStyle.ControlRadius);
        well.BorderWidth = UiStyle.BorderWidth;
        well.BorderColor = UiStyle.Border;
        well.RaycastTarget = false;
        well.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, wellTop), new Vector2(width, wellHeight));
        UIText des = UiKit.Text(well.GameObject, "Des", "", TextStyle.Body, UiStyle.TextSecondary, TextAlign.Left);
        des.FontSize = 34;
        des.WordWrap = true;
        des.VAlign = TextVAlign.Top;
        des.Rect!.Stretch(28, 20, 28, 20);
        page.Des = des;
        UIText hint = UiKit.Small(well.GameObject, "Hint", "", UiStyle.TextSecondary);
        hint.Rect!.Stretch(28, 20, 28, 20);
        page.hintText = hint;

        var buttonSize = new Vector2((width - UiStyle.Gap) / 2, UiStyle.ButtonHeight);
        KitButton leave = UiKit.SecondaryButton(pageGo, "Leave", "离开商店", UiIcons.Skip, buttonSize);
        leave.Rect.Anchor(new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, buttonSize);
        screen.leaveButton = leave;
        screen.defaultFocus = leave;
        KitButton buy = UiKit.PrimaryButton(pageGo, "Buy", "购买", UiIcons.Check, buttonSize);
        buy.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 0), Vector2.Zero, buttonSize);
        page.BuyBtn = buy;

        page.GemResult = ShopUIGemResultWindow.Build(screen.GameObject);

        ShopUIListener listener = root.AddComponent<ShopUIListener>();
        listener.screen = screen;
        return screen;
    }
}

/// <summary>Opens the shop screen when the hero stops at a shop; it lives on the run's screen root, which stays active.</summary>
public sealed class ShopUIListener : Component
{
    public ShopUI? screen;

    private bool _listening;

    protected override void Awake()
    {
        MapEventShop.OnShopOpened += OnShopOpened;
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            MapEventShop.OnShopOpened -= OnShopOpened;
            _listening = false;
        }
    }

    private void OnShopOpened(MapEventShop shop)
    {
        if (screen is null || screen.IsBeingDestroyed)
        {
            shop.CloseShop();
            return;
        }

        screen.Open(shop);
    }
}
