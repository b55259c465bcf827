/*
 * Shows the pets the player owns and lets one of them be equipped. Each time the screen is shown,
 * it refreshes the currency text and has its page rebuild one card per owned pet, with nothing
 * chosen. A click on a card goes through its entry to the page's Select, which decides the state
 * of the equip button; pressing that button asks PetManager to switch pets. PetManager's selection
 * event then leads back to the page, which updates the button and the equipped marks.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Pets;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The warehouse: the pets owned, in purchase order, the one following the hero marked "已装备", and
/// the equip button for the chosen one ("装备", or "已装备" and disabled when it is equipped already).
/// </summary>
public sealed class WarehouseUI : UIScreen
{
    public const string Title = "仓库";

    public UIText? GameCurrency;
    public WarehouseUIPetPage? petPage;

    public static WarehouseUI? Instance => World.Current?.Services.Get<WarehouseUI>();

    public static WarehouseUI Build(GameObject canvas)
    {
        var size = new Vector2(960, 1500);
        WarehouseUI w = UiKit.Screen<WarehouseUI>(canvas, "WarehouseUI", new ScreenOptions { Title = Title, PanelSize = size });
        GameObject body = w.body!.GameObject;
        w.GameCurrency = PetCards.CurrencyPill(body, 0);
        w.petPage = WarehouseUIPetPage.Build(body, size.X - 2 * UiStyle.Margin);
        // Instance and Open find the screen through this registration, so before it Open only logs
        // a warning.
        w.World.Services.Set(w);
        return w;
    }

    /// <summary>Opens the screen built for the home (the home screen's button).</summary>
    public static void Open()
    {
        if (Instance is { IsBeingDestroyed: false } screen)
        {
            screen.Show();
        }
        else
        {
            Log.Warning("WarehouseUI 未创建");
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Removes the registration only if it still points to this screen, so destroying an old
        // screen does not unregister one that replaced it.
        if (ReferenceEquals(Instance, this))
        {
            World.Services.Remove(this);
        }
    }

    /// <summary>
    /// Rebuilding on every show picks up pets gained since the last one. BuildList must run before
    /// ClearSelection, which chooses its prompt by the number of entries and brings the button in
    /// line with the emptied choice.
    /// </summary>
    protected override void OnShow()
    {
        if (GameManager.Instance is { } game && GameCurrency is not null)
        {
            GameCurrency.Text = game.GameCurrency.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (petPage is not null)
        {
            petPage.GameObject.SetActive(true);
            petPage.BuildList();
            petPage.ClearSelection();
        }
    }
}

/// <summary>The warehouse's pet page: the owned pets and the equip button.</summary>
public sealed class WarehouseUIPetPage : Component
{
    public const string EquipLabel = "装备";
    public const string EquippedLabel = "已装备";
    public const string NoPets = "还没有宠物，去商城看看吧";

    public KitScrollList? list;
    public UIText? selectedName;
    public UIText? emptyText;
    public KitButton? equipButton;
    public float rowWidth = 840;
    public List<WarehouseUIPetPagePet> entries = new();

    /// <summary>
    /// Row containers shared with PetCards.RowFor across one build; cleared together with the list
    /// so that no card lands in a row of the previous build.
    /// </summary>
    private readonly List<RectTransform> _rows = new();
    /// <summary>
    /// Null means no choice. It should refer to a member of entries, so it is reset whenever they
    /// are rebuilt.
    /// </summary>
    private WarehouseUIPetPagePet? _selected;

    public WarehouseUIPetPagePet? Selected => _selected;

    public static WarehouseUIPetPage Build(GameObject body, float width)
    {
        // Assigned inside the callback, so this relies on UiKit.Build running the callback before
        // it returns.
        WarehouseUIPetPage page = null!;
        UiKit.Build(body, "WarehouseUIPetPage", go =>
        {
            page = go.AddComponent<WarehouseUIPetPage>();
            const float listTop = -104, listHeight = 930;
            page.list = UiKit.ScrollList(go, "List", new Vector2(width, listHeight), 24);
            page.list.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, listTop), new Vector2(width, listHeight));
            // Replaces the field's default of 840: cards are laid out 28 units narrower than the
            // list, so a width of 840 gives rows of 812.
            page.rowWidth = width - 28;
            page.emptyText = UiKit.Body(go, "Empty", NoPets, UiStyle.TextSecondary);
            page.emptyText.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, listTop - 300), new Vector2(width, 80));
            page.emptyText.Enabled = false;

            UIImage footer = UiKit.Card(go, "Footer", new Vector2(width, 150));
            footer.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(width, 150));
            page.selectedName = UiKit.Body(footer.GameObject, "Selected", "", UiStyle.Text, TextAlign.Left);
            page.selectedName.Rect!.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(420, 56));
            page.equipButton = UiKit.PrimaryButton(footer.GameObject, "Equip", EquipLabel, "pet", new Vector2(300, 110));
            page.equipButton.Rect.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(300, 110));
            page.equipButton.OnClick += page.OnEquip;
        });
        return page;
    }

    /// <summary>
    /// The event is static and outlives the page, so each subscription is paired with a removal in
    /// OnDisable. Selections made while the page is disabled are missed here; the next BuildList
    /// reads the current pet afresh.
    /// </summary>
    protected override void OnEnable() => PetManager.OnPetSelected += OnPetSelected;

    protected override void OnDisable() => PetManager.OnPetSelected -= OnPetSelected;

    /// <summary>One entry per owned pet the database knows, in owned order, the equipped one marked.</summary>
    public void BuildList()
    {
        foreach (WarehouseUIPetPagePet e in entries)
        {
            GameObject.Destroy(e.GameObject);
        }

        entries.Clear();
        _rows.Clear();
        list?.Clear();
        // The chosen entry's object was just destroyed. The name text and the button still show
        // the old choice until ClearSelection or Select runs.
        _selected = null;
        if (PetManager.Instance is not { } pets)
        {
            Log.Error("PetManager 未初始化");
            ShowEmpty(true);
            return;
        }

        string? current = pets.GetCurrentPetID();
        if (list is not null)
        {
            foreach (PetData pet in pets.GetOwnedPets())
            {
                // entries.Count is the index of the card being built, because the entry is added
                // only at the end of the loop. Were PerRow 3, the fifth pet would have index 4 and
                // column 4 % 3 = 1.
                RectTransform row = PetCards.RowFor(list, entries.Count, _rows);
                PetCards.Parts parts = PetCards.Card(row, rowWidth, entries.Count % PetCards.PerRow, pet, showPrice: false);
                WarehouseUIPetPagePet entry = parts.Root.AddComponent<WarehouseUIPetPagePet>();
                entry.Icon = parts.Icon;
                entry.SelectFlag = parts.SelectFlag;
                entry.EquippedFlag = parts.EquippedFlag;
                entry.Detail = parts.Detail;
                entry.PetData = pet;
                entry.page = this;
                entry.SetEquipped(pet.petID == current);
                parts.Button.OnClick += entry.OnClick;
                entries.Add(entry);
            }
        }

        if (entries.Count == 0)
        {
            Log.Info("暂无宠物，请前往商店购买");
        }

        ShowEmpty(entries.Count == 0);
    }

    public void ClearSelection()
    {
        _selected = null;
        foreach (WarehouseUIPetPagePet e in entries)
        {
            e.SetSelected(false);
        }

        if (selectedName is not null)
        {
            selectedName.Text = entries.Count == 0 ? "" : "选择要带上的宠物";
        }

        UpdateEquipButton();
    }

    /// <summary>
    /// Clears every flag before setting one, so at most one card is marked. The entry must already
    /// have its PetData, as BuildList ensures.
    /// </summary>
    public void Select(WarehouseUIPetPagePet entry)
    {
        foreach (WarehouseUIPetPagePet e in entries)
        {
            e.SetSelected(false);
        }

        entry.SetSelected(true);
        _selected = entry;
        if (selectedName is not null)
        {
            selectedName.Text = entry.PetData!.petName;
        }

        UpdateEquipButton();
    }

    /// <summary>No choice: disabled "装备"; the equipped pet: disabled "已装备"; otherwise "装备".</summary>
    public void UpdateEquipButton()
    {
        if (equipButton is null)
        {
            return;
        }

        if (_selected?.PetData is not { } pet)
        {
            equipButton.Text = EquipLabel;
            equipButton.Interactable = false;
            return;
        }

        // Without a PetManager the left side is null, so the button stays enabled for a pet with
        // an ID, and pressing it ends in OnEquip's failure toast.
        bool current = PetManager.Instance?.GetCurrentPetID() == pet.petID;
        equipButton.Text = current ? EquippedLabel : EquipLabel;
        equipButton.Interactable = !current;
    }

    /// <summary>
    /// Does not touch the cards or the button on success; those change in OnPetSelected.
    /// </summary>
    public void OnEquip()
    {
        if (_selected?.PetData is not { } pet)
        {
            Log.Warning("未选中任何宠物");
            return;
        }

        PetManager? pets = PetManager.Instance;
        if (pets?.GetCurrentPetID() == pet.petID)
        {
            ToastUI.Show("已经是当前宠物");
            return;
        }

        // A missing manager and a refused selection end in the same message.
        if (pets is null || !pets.SelectPet(pet.petID))
        {
            ToastUI.Show("切换失败");
        }
    }

    /// <summary>
    /// The marks follow the ID passed in, but the button asks PetManager for the current pet again,
    /// so the manager must have stored the new pet before raising the event.
    /// </summary>
    private void OnPetSelected(string? id)
    {
        if (_selected is not null)
        {
            UpdateEquipButton();
        }

        foreach (WarehouseUIPetPagePet e in entries)
        {
            e.SetEquipped(e.PetData?.petID == id);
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

/// <summary>One owned pet in the warehouse.</summary>
public sealed class WarehouseUIPetPagePet : Component
{
    public UIImage? Icon;
    public GameObject? SelectFlag;
    public GameObject? EquippedFlag;
    public UIText? Detail;
    public PetData? PetData;
    public WarehouseUIPetPage? page;

    /// <summary>
    /// Read from the flag object itself, so there is no separate state to keep in step; without a
    /// flag it is false.
    /// </summary>
    public bool IsSelected => SelectFlag is { ActiveSelf: true };

    public bool IsEquipped => EquippedFlag is { ActiveSelf: true };

    public void SetSelected(bool on) => SelectFlag?.SetActive(on);

    /// <summary>
    /// Changes only this card. The page calls it for every entry when the pet changes, which also
    /// takes the mark off the previous one.
    /// </summary>
    public void SetEquipped(bool on)
    {
        EquippedFlag?.SetActive(on);
        if (Detail is not null)
        {
            Detail.Text = on ? "正在陪伴英雄" : "待命中";
            Detail.Color = on ? UiStyle.Accent : UiStyle.TextSecondary;
        }
    }

    public void OnClick() => page?.Select(this);
}
