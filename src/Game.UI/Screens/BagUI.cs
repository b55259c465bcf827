/*
 * Lays out the bag in code and opens and closes it, while BagUIEquipmentPage fills the lists and
 * handles selection and buttons. Build creates the widgets and stores them in the page's fields,
 * where the page's Awake later hooks up their handlers. ShowWorn leaves a request in _worn, and
 * OnShow takes it to choose between a worn item's tab and the page's default. The waiting gem is
 * not kept here but in the gem manager, so OnShow and OnHide report to it.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Player;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The bag of a run: the hero's equipment by slot kind and his gems, where items are worn, taken off
/// and decomposed and gems are socketed. The game is paused while it is open; closing gives back the
/// speed chosen on the HUD. A gem waiting for its item stops waiting when the bag closes or opens
/// again, so no wait is left behind for a later visit.
/// </summary>
public sealed class BagUI : UIScreen
{
    public BagUIEquipmentPage? page;

    public BagUI()
    {
        // Also passed in Build's options; set here, it holds for a BagUI created without them.
        pauseGame = true;
    }

    /// <summary>
    /// The hero's own gem manager comes first if it still exists, then the shared instance; with
    /// neither, the result is null and callers skip the call. The page looks up its wait in the
    /// same order, so both act on the same one.
    /// </summary>
    private static SocketingWait? Wait =>
        (PlayerController.Instance?.gemManager is { } g && EngineObject.Exists(g) ? g : GemManager.Instance)?.Wait;

    /// <summary>Opens on the tab of a worn item's slot kind with that item selected (a tap on the HUD's slot).</summary>
    public void ShowWorn(EquipmentSlot slot, int wornIndex)
    {
        // An open bag stores no request, so none can stay behind in _worn and steer a later
        // opening.
        if (IsOpen)
        {
            Show();
            return;
        }

        // Stored before Show, because OnShow reads it while opening.
        _worn = (slot, wornIndex);
        Show();
    }

    /// <summary>
    /// Null means an ordinary opening, on the weapon tab.
    /// </summary>
    private (EquipmentSlot Slot, int Index)? _worn;

    protected override void OnShow()
    {
        // Has to come before the page is filled. While a gem waits, the page treats a selected
        // item as the one to socket into, so ShowWorn below would try to socket the gem instead of
        // selecting the item.
        Wait?.OnBagShown();
        if (_worn is { } w)
        {
            // Cleared when taken, so the next ordinary opening does not return to this item. An
            // index with no worn item behind it still opens the tab, with nothing selected.
            _worn = null;
            page?.ShowWorn(w.Slot, w.Index);
        }
        else
        {
            page?.Show();
        }
    }

    protected override void OnHide()
    {
        // A question left open is no answer: the item stays.
        page?.decomposeConfirm?.Hide();
        // The wait lives in the gem manager and would outlast the hidden screen, so it has to be
        // told.
        Wait?.OnBagClosed();
    }

    public void OnClickClose() => Hide();

    // ---- layout ----

    private static readonly Vector2 PanelSize = new(1000, 1720);

    /// <summary>The bag over a canvas, hidden.</summary>
    public static BagUI Build(GameObject canvas)
    {
        BagUI screen = UiKit.Screen<BagUI>(canvas, "BagUI", new ScreenOptions { Title = "背包", PanelSize = PanelSize, PauseGame = true });
        GameObject panel = screen.panel!.GameObject;
        GameObject body = screen.body!.GameObject;
        float width = PanelSize.X - 2 * UiStyle.Margin;

        GameObject pageGo = UiKit.Node(body, "Page");
        // Added before its widgets exist. That works because the screen is built inactive and
        // Awake runs at the first showing; a button stored in the page after that gets no click
        // handler.
        BagUIEquipmentPage page = pageGo.AddComponent<BagUIEquipmentPage>();
        screen.page = page;

        // The power stones a decomposition adds to, in the title row.
        UIImage stones = UiKit.Image(panel, "Stones", UiStyle.Well, 36);
        stones.BorderWidth = UiStyle.BorderWidth;
        stones.BorderColor = UiStyle.Border;
        stones.RaycastTarget = false;
        stones.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), new Vector2(230, 72));
        UiKit.Icon(stones.GameObject, "Icon", "icons/stone", 44, UiStyle.Accent).At(0, 0.5f, 16, 0);
        UIText stonesText = UiKit.Body(stones.GameObject, "Value", "0", UiStyle.Accent, TextAlign.Left).At(0, 0.5f, 70, 0);
        stonesText.Bold = true;
        stonesText.Rect!.SizeDelta = new Vector2(150, 56);
        page.stonesText = stonesText;

        // The order has to match the page's WeaponTab, ArmorTab, OtherTab and GemTab (0 to 3),
        // since its Awake picks the action by tab index.
        page.tabs = UiKit.Tabs(pageGo, "Tabs", new[] { "武器", "防具", "饰品", "宝石" }, new Vector2(width, 100)).At(0.5f, 1, 0, 0);

        // The worn slots.
        (EquipmentSlot Kind, string Icon, string Label)[] kinds =
        {
            (EquipmentSlot.Weapon, "icons/equip/sword", "武器"),
            (EquipmentSlot.Armor, "icons/equip/breastplate", "防具"),
            (EquipmentSlot.Other, "icons/equip/ring", "饰品"),
            (EquipmentSlot.Other, "icons/equip/pendant", "饰品"),
        };
        UIText wornLabel = UiKit.Small(pageGo, "WornLabel", "已穿戴", UiStyle.TextSecondary, TextAlign.Left).At(0, 1, 8, -156);
        wornLabel.Rect!.SizeDelta = new Vector2(200, 44);
        for (int i = 0; i < kinds.Length; i++)
        {
            // Order matters for the two accessory slots: the page gives the first Other slot in
            // this list worn accessory 0 and the second one accessory 1.
            page.wornSlots.Add(WornSlot(pageGo, i, kinds[i].Kind, kinds[i].Icon, kinds[i].Label));
        }

        // The list covers 300 to 700 below the top of the page, and the well starts at 716. The
        // empty text, 410 to 590, sits in the middle of the list's area.
        page.list = UiKit.ScrollList(pageGo, "List", new Vector2(width, 400), 12).At(0.5f, 1, 0, -300);
        UIText empty = UiKit.Body(pageGo, "Empty", "", UiStyle.TextSecondary).At(0.5f, 1, 0, -410);
        empty.WordWrap = true;
        empty.Rect!.SizeDelta = new Vector2(width - 80, 180);
        page.emptyText = empty;

        // The selection: description, details, sockets.
        UIImage well = UiKit.Image(pageGo, "DesWell", UiStyle.Well, UiStyle.ControlRadius);
        well.BorderWidth = UiStyle.BorderWidth;
        well.BorderColor = UiStyle.Border;
        well.RaycastTarget = false;
        well.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -716), new Vector2(width, 620));
        GameObject w = well.GameObject;
        UIText des = UiKit.Text(w, "Des", "", TextStyle.Body, UiStyle.Text, TextAlign.Left);
        des.FontSize = 34;
        des.WordWrap = true;
        des.VAlign = TextVAlign.Top;
        des.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(28, -22), new Vector2(width - 56, 210));
        page.Des = des;
        UIText details = UiKit.Text(w, "Details", "", TextStyle.Small, UiStyle.Shield, TextAlign.Left);
        details.FontSize = 30;
        details.WordWrap = true;
        details.VAlign = TextVAlign.Top;
        // The description takes 22 to 232 down the well and the details 240 to 470. The sockets
        // begin at 620 - 16 - 104 = 500, so a taller text box needs the ones below it moved.
        details.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(28, -240), new Vector2(width - 56, 230));
        page.detailsText = details;

        UIText socketLabel = UiKit.Small(w, "SocketLabel", "", UiStyle.TextSecondary, TextAlign.Left);
        socketLabel.Rect!.Anchor(new Vector2(0, 0), new Vector2(0, 0.5f), new Vector2(28, 66), new Vector2(240, 48));
        page.socketLabel = socketLabel;
        for (int i = 0; i < 3; i++)
        {
            // Added from left to right, in the order the page fills them with the item's gems. A
            // step of 128 leaves 24 between sockets 104 wide.
            page.CurEquipmentGemSlots.Add(Socket(w, i, new Vector2(260 + i * 128, 16)));
        }

        var buttonSize = new Vector2((width - UiStyle.Gap) / 2, UiStyle.ButtonHeight);
        // This label is only the first one: the page rewrites text and kind with the selection, as
        // the same button wears, takes off, sockets and unsockets.
        KitButton equip = UiKit.PrimaryButton(pageGo, "Equip", "装备", null, buttonSize);
        equip.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 0), Vector2.Zero, buttonSize);
        page.EquipBtn = equip;
        KitButton decompose = UiKit.SecondaryButton(pageGo, "Decompose", "分解", "icons/stone", buttonSize);
        decompose.Rect.Anchor(new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, buttonSize);
        page.DecomposeBtn = decompose;
        // Both buttons need a selection to act on, so they stay hidden until the page shows them
        // for one.
        equip.GameObject.SetActive(false);
        decompose.GameObject.SetActive(false);
        // Built on the canvas and not inside the bag, so hiding the bag does not hide it; OnHide
        // does that itself.
        page.decomposeConfirm = UiKit.ConfirmDialog(canvas, "DecomposeConfirm");
        return screen;
    }

    private static BagUIWornSlot WornSlot(GameObject parent, int index, EquipmentSlot kind, string icon, string label)
    {
        const float size = 132;
        BagUIWornSlot slot = null!;
        UiKit.Build(parent, "Worn" + index, go =>
        {
            // The slots are 200 apart and shifted 60 to the right, which leaves room for the label
            // on the left: x is -240, -40, 160 and 360 for index 0 to 3. The extra 40 of height
            // holds the caption under the tile.
            go.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2((index - 1.5f) * 200 + 60, -112), new Vector2(size, size + 40));
            UIButton button = go.AddComponent<UIButton>();
            // Draws nothing visible, but gives the button an area to tap that includes the
            // caption.
            go.AddComponent<UIImage>().Color = Color.Clear;
            go.AddComponent<ButtonAudio>();
            KitTile tile = UiKit.Tile(go, "Tile", null, Rarity.Common, size, showName: false).At(0.5f, 1, 0, 0);
            GameObject mark = UiKit.Node(tile.GameObject, "Empty");
            UiKit.Icon(mark, "Icon", icon, 60, UiStyle.TextSecondary.WithAlpha(0.4f));
            UIText caption = UiKit.Small(go, "Caption", label, UiStyle.TextSecondary);
            caption.FontSize = 26;
            caption.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(size + 40, 36));
            slot = go.AddComponent<BagUIWornSlot>();
            // The page uses this kind to look up which worn item to show. The slot's owner is not
            // set here: the page's Awake sets it for the slots in wornSlots.
            slot.slotType = kind;
            slot.tile = tile;
            slot.emptyMark = mark;
            slot.button = button;
        });
        return slot;
    }

    private static BagUIEquipmentPageEquipmentGem Socket(GameObject parent, int index, Vector2 position)
    {
        const float size = 104;
        BagUIEquipmentPageEquipmentGem socket = null!;
        UiKit.Build(parent, "Socket" + index, go =>
        {
            go.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 0), new Vector2(0, 0), position, new Vector2(size, size));
            UIImage bg = go.AddComponent<UIImage>();
            bg.CornerRadius = size / 2;
            UIButton button = go.AddComponent<UIButton>();
            go.AddComponent<ButtonAudio>();
            // Inset by 5 with a radius of 52 - 5 = 47, the hole leaves an even ring of the
            // background, 5 wide, around the socket.
            UIImage hole = UiKit.Image(go, "Hole", UiStyle.Background.WithAlpha(0.85f), size / 2 - 5);
            hole.RaycastTarget = false;
            hole.Rect!.Stretch(5, 5, 5, 5);
            UIImage icon = UiKit.Icon(go, "Icon", null, size * 0.62f);
            GameObject remove = UiKit.Node(go, "Remove");
            // Centred 12 inside the top right corner and 40 wide, so it reaches 8 beyond the
            // socket's edges.
            remove.GetComponent<RectTransform>()!.Anchor(new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-12, -12), new Vector2(40, 40));
            UIImage dot = remove.AddComponent<UIImage>();
            dot.Color = UiStyle.Alert;
            dot.CornerRadius = 20;
            // The mark takes no taps itself, leaving them to the socket's own button.
            dot.RaycastTarget = false;
            UiKit.Icon(remove, "X", UiIcons.Close, 30, Color.White);
            socket = go.AddComponent<BagUIEquipmentPageEquipmentGem>();
            socket.BG = bg;
            socket.Icon = icon;
            socket.Remove = remove;
            socket.button = button;
        });
        // Hidden until the page shows as many sockets as the selected item's rarity gives.
        socket.GameObject.SetActive(false);
        return socket;
    }
}
