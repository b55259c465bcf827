using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The bag's page: four tabs (weapons, armour, accessories by rarity from Common up, and the gems),
/// the worn slots above the list, the selected entry's description with its bonuses, skills and
/// buffs, the sockets of the selected item, and the two buttons (wear or take off, socket or
/// unsocket, cancel a wait; decompose). A free gem waits for the item it goes into: while it waits,
/// the tabs and the decompose button only remind the player, and a tap on an item sockets it.
/// </summary>
public sealed class BagUIEquipmentPage : Component
{
    public const string UnsocketedToast = "卸下宝石";
    public const string UnsocketFailed = "卸下失败";
    public const string AccessoriesFull = "饰品槽位已满，请先卸下一件";
    public const string CannotEquip = "无法装备";
    public const string DecomposeTitle = "分解装备";

    public const int WeaponTab = 0;
    public const int ArmorTab = 1;
    public const int OtherTab = 2;
    public const int GemTab = 3;

    public KitTabs? tabs;
    public KitScrollList? list;
    public UIText? Des;

    /// <summary>The selected item's bonuses, granted skills and buffs (a gem's place).</summary>
    public UIText? detailsText;
    public UIText? emptyText;
    public UIText? stonesText;
    public UIText? socketLabel;
    public KitButton? EquipBtn;
    public KitButton? DecomposeBtn;

    /// <summary>Asks before an item is decomposed; without it the item goes at once.</summary>
    public ConfirmDialog? decomposeConfirm;
    public List<BagUIEquipmentPageEquipmentGem> CurEquipmentGemSlots = new();

    /// <summary>The worn slots over the list: weapon, armour, two accessories.</summary>
    public List<BagUIWornSlot> wornSlots = new();

    public EquipmentSlot currentSlot = EquipmentSlot.Weapon;
    public bool isShowingGems;
    public List<BagUIEquipmentPageEquipment> currentEquipmentItems = new();
    public List<BagUIEquipmentPageGem> currentGemItems = new();

    private BagUIEquipmentPageEquipment? _curEquipment;
    private BagUIEquipmentPageGem? _curGem;
    private PlayerController? _hero;
    private BindingSet? _heroStones;
    private BagUISocketing? _socketing;
    private BagUIItemActions? _actions;

    public BagUIEquipmentPageEquipment? SelectedEquipment => _curEquipment;

    public BagUIEquipmentPageGem? SelectedGem => _curGem;

    public bool isWaitingForSocket => Wait?.IsWaiting ?? false;

    public GemData? pendingGem => Wait?.PendingGem;

    internal static EquipmentManager? Equipment => PlayerController.Instance?.equipmentManager is { } m && EngineObject.Exists(m) ? m : EquipmentManager.Instance;

    internal static GemManager? Gems => PlayerController.Instance?.gemManager is { } g && EngineObject.Exists(g) ? g : GemManager.Instance;

    internal static SocketingWait? Wait => Gems?.Wait;

    private BagUISocketing Socketing => _socketing ??= new BagUISocketing(this);

    private BagUIItemActions Actions => _actions ??= new BagUIItemActions(this);

    /// <summary>Opens on the weapon tab.</summary>
    public void Show()
    {
        Listen(PlayerController.Instance);
        OpenSlot(EquipmentSlot.Weapon);
        GameObject.SetActive(true);
    }

    /// <summary>Opens on the tab of a slot kind with its <paramref name="wornIndex"/>-th worn item selected, when there is one.</summary>
    public void ShowWorn(EquipmentSlot slot, int wornIndex)
    {
        Listen(PlayerController.Instance);
        OpenSlot(slot);
        List<EquipmentData> worn = Equipment?.GetEquipmentBySlot(slot) ?? new List<EquipmentData>();
        if (wornIndex >= 0 && wornIndex < worn.Count)
        {
            SelectItemOf(worn[wornIndex]);
        }

        GameObject.SetActive(true);
    }

    // ---- tabs ----

    public void OnClickWeapon() => OnClickTab(EquipmentSlot.Weapon);

    public void OnClickArmor() => OnClickTab(EquipmentSlot.Armor);

    public void OnClickOther() => OnClickTab(EquipmentSlot.Other);

    public void OnClickGem()
    {
        if (RemindWaiting())
        {
            return;
        }

        tabs?.Select(GemTab, notify: false);
        FillGems();
    }

    private void OnClickTab(EquipmentSlot slot)
    {
        if (RemindWaiting())
        {
            return;
        }

        OpenSlot(slot);
    }

    internal void OpenSlot(EquipmentSlot slot)
    {
        currentSlot = slot;
        tabs?.Select(TabOf(slot), notify: false);
        FillEquipment();
    }

    internal static int TabOf(EquipmentSlot slot) => slot switch
    {
        EquipmentSlot.Armor => ArmorTab,
        EquipmentSlot.Other => OtherTab,
        _ => WeaponTab,
    };

    /// <summary>While a gem waits, a tab or the decompose button only says so; the tabs stay as they were.</summary>
    internal bool RemindWaiting() => Socketing.RemindWaiting();

    // ---- lists ----

    /// <summary>The owned items of the current tab's slot, Common first (bag order among equals); the selection cleared.</summary>
    public void FillEquipment()
    {
        DestroyItems();
        isShowingGems = false;
        EquipmentManager? manager = Equipment;
        GemManager? gems = Gems;
        if (manager is not null)
        {
            foreach (EquipmentData e in manager.GetOwnedBySlot(currentSlot))
            {
                BagUIEquipmentPageEquipment item = CreateEquipmentItem();
                item.Init(e, manager.IsEquipped(e), gems?.GetGemsForEquipment(e.equipmentID).Count ?? 0);
                currentEquipmentItems.Add(item);
            }
        }

        SetEmptyText(currentEquipmentItems.Count == 0
            ? "背包里还没有" + EquipmentData.SlotWord(currentSlot) + "\n在商店购买或从卡牌获得"
            : "");
        AfterFill();
    }

    /// <summary>Every gem of the hero, free and socketed, in the order gained; the selection cleared.</summary>
    public void FillGems()
    {
        DestroyItems();
        isShowingGems = true;
        if (Gems is { } gems)
        {
            foreach (GemData g in gems.GetAllGems())
            {
                BagUIEquipmentPageGem item = CreateGemItem();
                item.Init(g);
                currentGemItems.Add(item);
            }
        }

        SetEmptyText(currentGemItems.Count == 0 ? "还没有宝石\n在商店购买原石即可获得" : "");
        AfterFill();
    }

    private void AfterFill()
    {
        list?.Refit();
        list?.ScrollTo(0);
        ClearSelection();
        RefreshWorn();
        RefreshStones();
    }

    /// <summary>No selection: no description, no buttons, no sockets.</summary>
    public void ClearSelection()
    {
        _curEquipment = null;
        _curGem = null;
        MarkSelected();
        SetDes("");
        SetDetails(currentEquipmentItems.Count + currentGemItems.Count > 0
            ? "<color=#A9B0C7>" + (isShowingGems ? "选择一颗宝石查看详情" : "选择一件装备查看详情") + "</color>"
            : "");
        EquipBtn?.GameObject.SetActive(false);
        DecomposeBtn?.GameObject.SetActive(false);
        HideSockets();
    }

    // ---- selecting ----

    public void OnSelectEquipment(BagUIEquipmentPageEquipment? item)
    {
        if (isWaitingForSocket)
        {
            Socketing.TrySocketInto(item?.EquipmentData);
            return;
        }

        _curEquipment = item;
        _curGem = null;
        MarkSelected();
        if (item?.EquipmentData is not { } e)
        {
            ClearSelection();
            return;
        }

        SetDes(EquipmentTexts.BagItem(e));
        SetDetails(Details(e));
        bool worn = Equipment?.IsEquipped(e) ?? false;
        ShowEquipButton(worn ? "卸下" : "装备", worn ? ButtonKind.Secondary : ButtonKind.Primary);
        DecomposeBtn?.GameObject.SetActive(true);
        if (DecomposeBtn is not null)
        {
            DecomposeBtn.Text = "分解 +" + e.SellPrice().ToString(CultureInfo.InvariantCulture);
        }

        RefreshGemSlots();
    }

    public void OnSelectGem(BagUIEquipmentPageGem? item)
    {
        _curGem = item;
        _curEquipment = null;
        MarkSelected();
        HideSockets();
        DecomposeBtn?.GameObject.SetActive(false);
        if (item?.GemData is not { } g)
        {
            SetDes("");
            SetDetails("");
            EquipBtn?.GameObject.SetActive(false);
            return;
        }

        SetDes(EquipmentTexts.BagGem(g));
        bool room = g.IsSocketed || GemSockets.CanSocket(g, Equipment, Gems);
        SetDetails(g.IsSocketed ? "<color=#A9B0C7>已镶嵌于 " + ItemName(g.socketedEquipmentID) + "</color>"
            : room ? "<color=#A9B0C7>尚未镶嵌</color>" : "<color=#A9B0C7>尚未镶嵌 · " + GemSockets.NoSocketLine(g) + "</color>");
        ShowEquipButton(g.IsSocketed ? "取消镶嵌" : "镶嵌", g.IsSocketed ? ButtonKind.Secondary : ButtonKind.Primary, room);
    }

    /// <summary>A worn slot over the list: while a gem waits it is a socketing pick, else it opens that item's tab with the item selected.</summary>
    public void OnClickWorn(BagUIWornSlot slot)
    {
        if (slot.equipment is not { } e)
        {
            return;
        }

        if (isWaitingForSocket)
        {
            Socketing.TrySocketInto(e);
            return;
        }

        OpenSlot(e.slot);
        SelectItemOf(e);
    }

    // ---- sockets and buttons ----

    /// <summary>The selected item's sockets: as many as its rarity gives, holding its gems in order; the rest hidden.</summary>
    public void RefreshGemSlots() => Socketing.RefreshSockets();

    /// <summary>A socket holding a gem takes it out; an empty one does nothing.</summary>
    public void OnClickSocket(BagUIEquipmentPageEquipmentGem socket) => Socketing.Unsocket(socket);

    /// <summary>Wear or take off, socket or unsocket, or cancel the gem's wait.</summary>
    public void OnClickEquip() => Actions.OnClickEquip();

    /// <summary>The decompose button: asks first, naming the item, its stones and the gems it frees.</summary>
    public void OnClickDecompose() => Actions.OnClickDecompose();

    /// <summary>"分解「铁剑」可获得 60 灵石", and on a second line the gems that go back to the bag.</summary>
    public static string DecomposeQuestion(EquipmentData e, int gems) => BagUIItemActions.DecomposeQuestion(e, gems);

    internal void BeginWaiting(GemData gem) => Socketing.BeginWaiting(gem);

    // A gem's wait begins with no gem selected (the item it waits for is picked next).
    internal void Deselect() => _curGem = null;

    // ---- helpers ----

    internal void SelectItemOf(EquipmentData e)
    {
        BagUIEquipmentPageEquipment? item = currentEquipmentItems.Find(i => ReferenceEquals(i.EquipmentData, e));
        if (item is not null)
        {
            OnSelectEquipment(item);
        }
    }

    /// <summary>The lines under the description: bonuses, granted skills and buffs.</summary>
    public static string Details(EquipmentData e)
    {
        string details = EquipmentTexts.Details(e);
        string restricted = e.isUniversal ? "" : "限定：" + string.Join("、", e.allowedTalentTypes.Select(TalentName));
        return string.Join("\n", new[] { details, restricted }.Where(s => s.Length > 0));
    }

    private static string TalentName(TalentType t) => t switch
    {
        TalentType.Physical => "物理",
        TalentType.Magic => "魔法",
        TalentType.Mechanical => "机械",
        TalentType.Summoner => "召唤",
        _ => t.ToString(),
    };

    private static string ItemName(string equipmentID) =>
        EquipmentDatabase.Instance?.GetEquipmentByID(equipmentID)?.equipmentName ?? equipmentID;

    private void MarkSelected()
    {
        foreach (BagUIEquipmentPageEquipment i in currentEquipmentItems)
        {
            i.SetSelected(ReferenceEquals(i, _curEquipment));
        }

        foreach (BagUIEquipmentPageGem i in currentGemItems)
        {
            i.SetSelected(ReferenceEquals(i, _curGem));
        }
    }

    private void RefreshWorn()
    {
        EquipmentManager? manager = Equipment;
        int others = 0;
        foreach (BagUIWornSlot slot in wornSlots)
        {
            List<EquipmentData> worn = manager?.GetEquipmentBySlot(slot.slotType) ?? new List<EquipmentData>();
            int index = slot.slotType == EquipmentSlot.Other ? others++ : 0;
            slot.Show(index < worn.Count ? worn[index] : null);
        }
    }

    private void RefreshStones()
    {
        if (stonesText is not null)
        {
            PlayerController? hero = EngineObject.Exists(_hero) ? _hero : PlayerController.Instance;
            stonesText.Text = (hero?.PowerStones ?? 0).ToString(CultureInfo.InvariantCulture);
        }
    }

    // While shown, the count follows the hero's every change (a kill credited after the bag opened).
    private void Listen(PlayerController? hero)
    {
        if (ReferenceEquals(_hero, hero))
        {
            return;
        }

        _heroStones ??= Bindings.Nested();
        _heroStones.UnbindAll();
        _hero = hero;
        if (hero is not null)
        {
            _heroStones.OnChange(hero.PowerStonesBindable, (_, _) => RefreshStones());
        }
    }

    protected override void OnDisable() => Listen(null);

    private void HideSockets() => Socketing.HideSockets();

    /// <summary>The one action button, lit only when its action can be done (a gem with no free socket of its kind leaves it dark).</summary>
    internal void ShowEquipButton(string label, ButtonKind kind, bool enabled = true)
    {
        if (EquipBtn is null)
        {
            return;
        }

        EquipBtn.GameObject.SetActive(true);
        EquipBtn.kind = kind;
        EquipBtn.Text = label;
        EquipBtn.Interactable = enabled;
    }

    internal void SetDes(string text)
    {
        if (Des is not null)
        {
            Des.Text = text;
        }
    }

    internal void SetDetails(string text)
    {
        if (detailsText is not null)
        {
            detailsText.Text = text;
        }
    }

    private void SetEmptyText(string text)
    {
        if (emptyText is not null)
        {
            emptyText.Text = text;
        }
    }

    private void DestroyItems()
    {
        foreach (Component item in currentEquipmentItems.Cast<Component>().Concat(currentGemItems))
        {
            // The row goes out of the list's layout at once and is gone at the end of the frame.
            GameObject row = list is not null && item.Transform.Parent is { } parent ? parent.GameObject : item.GameObject;
            row.SetActive(false);
            GameObject.Destroy(row);
        }

        currentEquipmentItems.Clear();
        currentGemItems.Clear();
    }

    // Built inactive with its widgets in place, the page wakes with them at its first showing.
    protected override void Awake()
    {
        if (tabs is not null)
        {
            tabs.OnSelected += i =>
            {
                switch (i)
                {
                    case WeaponTab:
                        OnClickWeapon();
                        break;
                    case ArmorTab:
                        OnClickArmor();
                        break;
                    case OtherTab:
                        OnClickOther();
                        break;
                    default:
                        OnClickGem();
                        break;
                }
            };
        }

        if (EquipBtn is not null)
        {
            EquipBtn.OnClick += OnClickEquip;
        }

        if (DecomposeBtn is not null)
        {
            DecomposeBtn.OnClick += OnClickDecompose;
        }

        foreach (BagUIEquipmentPageEquipmentGem s in CurEquipmentGemSlots)
        {
            s.owner = this;
        }

        foreach (BagUIWornSlot w in wornSlots)
        {
            w.owner = this;
        }
    }

    private BagUIEquipmentPageEquipment CreateEquipmentItem() => BuildRow<BagUIEquipmentPageEquipment>("Equipment", "已装备");

    private BagUIEquipmentPageGem CreateGemItem() => BuildRow<BagUIEquipmentPageGem>("Gem", "已镶嵌");

    private T BuildRow<T>(string name, string flagLabel)
        where T : BagUIRow, new()
    {
        T item = null!;
        const float height = 132;
        RectTransform row = list is not null ? list.AddRow(name, height) : UiKit.Node(GameObject, name).GetComponent<RectTransform>()!;
        UiKit.Build(row.GameObject, "Item", go =>
        {
            (UIImage frame, UIButton button) = UiKit.TappableEntry(go);
            KitTile tile = UiKit.Tile(go, "Tile", null, Rarity.Common, 104, showName: false).At(0, 0.5f, 14, 0);
            UIText label = UiKit.Body(go, "Name", "", align: TextAlign.Left).At(0, 0.5f, 140, 24);
            label.Bold = true;
            label.Rect!.SizeDelta = new System.Numerics.Vector2(500, 56);
            UIText info = UiKit.Small(go, "Info", "", UiStyle.TextSecondary, TextAlign.Left).At(0, 0.5f, 140, -28);
            info.FontSize = 28;
            info.Rect!.SizeDelta = new System.Numerics.Vector2(560, 44);

            UIImage flag = UiKit.Image(go, "Flag", UiStyle.Accent.WithAlpha(0.18f), 24);
            flag.BorderWidth = 2;
            flag.BorderColor = UiStyle.Accent;
            flag.RaycastTarget = false;
            flag.At(1, 0.5f, -20, 0).Rect!.SizeDelta = new System.Numerics.Vector2(150, 54);
            UIText flagText = UiKit.Small(flag.GameObject, "Text", flagLabel, UiStyle.Accent);
            flagText.Bold = true;
            flagText.FontSize = 30;
            flagText.Rect!.Stretch();

            item = go.AddComponent<T>();
            item.owner = this;
            item.frame = frame;
            item.button = button;
            item.tile = tile;
            item.BG = tile.BG;
            item.Icon = tile.Icon;
            item.NameText = label;
            item.InfoText = info;
            item.EquipedFlag = flag.GameObject;
        });
        return item;
    }
}
