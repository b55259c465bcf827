/*
 * Runs the skill screen, where learned skills are listed by tab and equipped or removed. OnShow
 * and the tabs go through OnActive or OnPassive to LoadSkills, which throws the old rows away and
 * builds new ones from the SkillManager. A tapped row calls OnSelectSkill, which fills the
 * description and shows the equip button; OnClickEquip then acts on that selection through
 * RunActions and reloads the tab. The selection lives in _curSkill and is dropped at every reload,
 * since the row it points to is destroyed. A missing player or manager gives an empty list rather
 * than an error.
 */
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;
using Stonewalk.Game.Skills;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The skill screen of a run: the learned skills in two tabs (active and passive, by quality from D to
/// S, learned order among equals), the selected skill's description with its cost, cooldown and level,
/// and equipping or removing it within the slots. The game is paused while it is open; closing it
/// gives back the speed chosen on the HUD.
/// </summary>
public sealed class SkillUI : UIScreen
{
    public const string EquipFailed = "装备失败，请检查槽位是否已满";
    public const string UnequipFailed = "卸下失败";

    public KitTabs? tabs;
    public KitScrollList? list;
    public UIText? Des;
    public UIText? statsText;
    public KitButton? EquipBtn;
    public UIText? EquipBtnText;
    public UIText? SlotInfoText;
    public UIText? emptyText;

    /// <summary>The well that holds the description; hidden while the tab lists nothing.</summary>
    public GameObject? details;

    /// <summary>
    /// The tab on display, remembered so that OnClickEquip can reload the same one.
    /// </summary>
    public bool isShowingActive = true;
    /// <summary>
    /// The rows of the current tab in list order; LoadSkills replaces them all, and SetDescription
    /// reads the count to choose its text.
    /// </summary>
    public List<SkillUISkill> currentSkillItems = new();

    /// <summary>
    /// The tapped row, or null while nothing is selected; OnClickEquip does nothing without it.
    /// </summary>
    private SkillUISkill? _curSkill;

    public SkillUI()
    {
        pauseGame = true;
    }

    public SkillUISkill? Selected => _curSkill;

    /// <summary>
    /// Looked up at each use, so a new player's manager is picked up without rebinding; null when
    /// there is no player.
    /// </summary>
    private static SkillManager? Manager => PlayerController.Instance?.skillManager;

    /// <summary>The learned skills of a tab: Active or Passive (Triggered in neither), quality D to S, learned order among equals.</summary>
    public static List<SkillData> SkillsForTab(SkillManager manager, bool active)
    {
        SkillType kind = active ? SkillType.Active : SkillType.Passive;
        // OrderBy is a stable sort, which is what keeps learned order among skills of equal
        // quality; List.Sort would not promise it.
        return manager.GetAllLearnedSkills()
            .Where(s => s.skillType == kind)
            .OrderBy(s => s.quality)
            .ToList();
    }

    /// <summary>Opening pauses the game (the screen holds the pause) and loads the active tab.</summary>
    protected override void OnShow()
    {
        OnActive();
    }

    /// <summary>
    /// The tab handler calls this method too, so the tab is set with notify off; otherwise
    /// selecting it would come back here.
    /// </summary>
    public void OnActive()
    {
        isShowingActive = true;
        tabs?.Select(0, notify: false);
        LoadSkills(true);
    }

    public void OnPassive()
    {
        isShowingActive = false;
        tabs?.Select(1, notify: false);
        LoadSkills(false);
    }

    public void OnClickClose() => Hide();

    /// <summary>
    /// Rebuilds the list from nothing and clears the selection. Equipping also ends here, which is
    /// how the equipped flags and the slot count come up to date.
    /// </summary>
    public void LoadSkills(bool active)
    {
        foreach (SkillUISkill item in currentSkillItems)
        {
            // The item's row goes, out of the list's layout at once and gone at the end of the frame.
            GameObject row = list is not null && item.Transform.Parent is { } parent ? parent.GameObject : item.GameObject;
            row.SetActive(false);
            GameObject.Destroy(row);
        }

        currentSkillItems.Clear();
        list?.ScrollTo(0);
        SkillManager? manager = Manager;
        if (manager is not null)
        {
            foreach (SkillData skill in SkillsForTab(manager, active))
            {
                SkillUISkill item = CreateItem();
                item.Init(skill);
                item.SetEquippedFlag(manager.IsSkillEquipped(skill));
                currentSkillItems.Add(item);
            }
        }

        // Called after the last row is added, so that the list is laid out over the full set.
        list?.Refit();
        details?.SetActive(currentSkillItems.Count > 0);
        if (emptyText is not null)
        {
            emptyText.Text = currentSkillItems.Count == 0 ? (active ? "还没有学会主动技能" : "还没有学会被动技能") + "\n在卡牌环节选择技能卡即可学会" : "";
        }

        _curSkill = null;
        // Needs the new rows in place: with rows it asks the player to pick one, with none it
        // leaves the text blank and emptyText speaks instead.
        SetDescription(null);
        EquipBtn?.GameObject.SetActive(false);
        if (SlotInfoText is not null)
        {
            // Without a manager both numbers read 0; two skills in four slots read "2/4".
            int equipped = manager?.GetEquippedSkills().Count ?? 0;
            int slots = manager?.MaxSkillSlots ?? 0;
            SlotInfoText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", equipped, slots);
        }
    }

    /// <summary>
    /// Makes a row the selection, or clears it for null. The button's label is set from the
    /// manager's present state, not from the row's flag.
    /// </summary>
    public void OnSelectSkill(SkillUISkill? item)
    {
        _curSkill = item;
        foreach (SkillUISkill i in currentSkillItems)
        {
            // Compared by reference, so passing null unmarks every row.
            i.SetSelected(ReferenceEquals(i, item));
        }

        SkillData? skill = item?.SkillData;
        if (skill is null)
        {
            SetDescription(null);
            EquipBtn?.GameObject.SetActive(false);
            return;
        }

        SkillManager? manager = Manager;
        // Without a manager the skill is described at level 1.
        int level = manager?.GetSkillLevel(skill) ?? 1;
        if (Des is not null)
        {
            Des.Text = Describe(skill, level);
        }

        if (statsText is not null)
        {
            statsText.Text = StatsLine(skill);
        }

        bool equipped = manager?.IsSkillEquipped(skill) ?? false;
        if (EquipBtn is not null)
        {
            EquipBtn.GameObject.SetActive(true);
            // Removing has the secondary look, equipping the primary one. The separate label is
            // written only when there is no button, because Build makes it the button's own label.
            EquipBtn.kind = equipped ? ButtonKind.Secondary : ButtonKind.Primary;
            EquipBtn.Text = equipped ? "卸下" : "装备";
        }
        else if (EquipBtnText is not null)
        {
            EquipBtnText.Text = equipped ? "卸下" : "装备";
        }
    }

    /// <summary>
    /// The name, the description filled for the learned level, and that level of the maximum: the
    /// numbers and the level shown agree, as on the card screen.
    /// </summary>
    public static string Describe(SkillData skill, int level) =>
        string.Format(CultureInfo.InvariantCulture, "<color=white>{0}</color>\n{1}\n\n<color=yellow>等级: {2} / {3}</color>", skill.skillName, SkillText.Describe(skill, level), level, skill.maxLevel);

    /// <summary>Cost and cooldown of an active skill ("消耗 18 mp · 冷却 5秒"); a passive's kind.</summary>
    public static string StatsLine(SkillData skill) => skill.skillType == SkillType.Active
        ? "消耗 " + skill.GetCost() + " · 冷却 " + ShownNumber.Tenths(skill.cooldown) + "秒" + (skill.range > 0 ? " · 范围 " + ShownNumber.Tenths(skill.range) : "")
        : "被动技能 · 装备后持续生效";

    /// <summary>
    /// Toggles the selected skill. A refusal plays a sound and shows a toast, then returns before
    /// the reload, so the selection stays; success reloads the tab, which deselects and hides the
    /// button until the next tap.
    /// </summary>
    public void OnClickEquip()
    {
        SkillData? skill = _curSkill?.SkillData;
        SkillManager? manager = Manager;
        if (skill is null || manager is null)
        {
            return;
        }

        if (manager.IsSkillEquipped(skill))
        {
            if (!RunActions.UnequipSkill(manager, skill))
            {
                AudioManager.Instance?.PlaySFX(Sfx.Refuse);
                ToastUI.Show(UnequipFailed);
                return;
            }

            ToastUI.Show("卸下 " + skill.skillName);
        }
        else
        {
            if (!RunActions.EquipSkill(manager, skill))
            {
                AudioManager.Instance?.PlaySFX(Sfx.Refuse);
                ToastUI.Show(EquipFailed);
                return;
            }

            AudioManager.Instance?.PlaySFX(Sfx.Equip);
            ToastUI.Show("装备 " + skill.skillName);
        }

        LoadSkills(isShowingActive);
    }

    /// <summary>
    /// Null means no selection: the placeholder goes in and the stats line is emptied. Any other
    /// text leaves the stats line alone.
    /// </summary>
    private void SetDescription(string? text)
    {
        if (Des is not null)
        {
            Des.Text = text ?? (currentSkillItems.Count > 0 ? "<color=#A9B0C7>选择一个技能查看详情</color>" : "");
        }

        if (statsText is not null && text is null)
        {
            statsText.Text = "";
        }
    }

    // Built hidden, the screen wakes at its first showing, its widgets all in place.
    protected override void Awake() => Wire();

    /// <summary>
    /// Wired once from Awake. Tab 0 is the active list and every other index the passive one,
    /// matching the order of the labels in Build.
    /// </summary>
    private void Wire()
    {
        if (tabs is not null)
        {
            tabs.OnSelected += i =>
            {
                if (i == 0)
                {
                    OnActive();
                }
                else
                {
                    OnPassive();
                }
            };
        }

        if (EquipBtn is not null)
        {
            EquipBtn.OnClick += OnClickEquip;
        }
    }

    /// <summary>
    /// Makes one list row and its widgets; Init and SetEquippedFlag fill it afterwards. With a
    /// scroll list the item sits inside a row the list made, which is why LoadSkills removes the
    /// parent rather than the item.
    /// </summary>
    private SkillUISkill CreateItem()
    {
        // Assigned inside the callback below, so UiKit.Build has to run that callback before it
        // returns.
        SkillUISkill item = null!;
        RectTransform row = list is not null ? list.AddRow("Skill", 150) : UiKit.Node(GameObject, "Skill").GetComponent<RectTransform>()!;
        UiKit.Build(row.GameObject, "Item", go =>
        {
            (UIImage frame, UIButton button) = UiKit.TappableEntry(go);
            KitTile tile = UiKit.Tile(go, "Tile", null, Rarity.Common, 116, showName: false).At(0, 0.5f, 18, 0);
            UIText name = UiKit.Body(go, "Name", "", align: TextAlign.Left).At(0, 0.5f, 156, 24);
            name.Bold = true;
            name.Rect!.SizeDelta = new Vector2(500, 60);
            UIText level = UiKit.Small(go, "Level", "", UiStyle.TextSecondary, TextAlign.Left).At(0, 0.5f, 156, -30);
            level.Rect!.SizeDelta = new Vector2(520, 48);

            UIImage flag = UiKit.Image(go, "Equipped", UiStyle.Accent.WithAlpha(0.18f), 24);
            flag.BorderWidth = 2;
            flag.BorderColor = UiStyle.Accent;
            // Taps on the flag pass through to the row's button.
            flag.RaycastTarget = false;
            flag.At(1, 0.5f, -24, 0).Rect!.SizeDelta = new Vector2(160, 56);
            UIText flagText = UiKit.Small(flag.GameObject, "Text", "已装备", UiStyle.Accent);
            flagText.Bold = true;
            flagText.Rect!.Stretch();

            item = go.AddComponent<SkillUISkill>();
            item.owner = this;
            item.frame = frame;
            item.button = button;
            item.tile = tile;
            item.BG = tile.BG;
            item.Icon = tile.Icon;
            item.NameText = name;
            item.LevelText = level;
            item.EquipedFlag = flag.GameObject;
        });
        return item;
    }

    // ---- layout ----

    private static readonly Vector2 PanelSize = new(1000, 1720);

    /// <summary>The skill screen over a canvas, hidden.</summary>
    public static SkillUI Build(GameObject canvas)
    {
        SkillUI screen = UiKit.Screen<SkillUI>(canvas, "SkillUI", new ScreenOptions { Title = "技能", PanelSize = PanelSize, PauseGame = true });
        GameObject body = screen.body!.GameObject;
        float width = PanelSize.X - 2 * UiStyle.Margin;

        screen.tabs = UiKit.Tabs(body, "Tabs", new[] { "主动技能", "被动技能" }, new Vector2(width, 104)).At(0.5f, 1, 0, 0);

        UIText slotsLabel = UiKit.Small(body, "SlotsLabel", "已装备技能槽", UiStyle.TextSecondary, TextAlign.Left).At(0, 1, 8, -124);
        slotsLabel.Rect!.SizeDelta = new Vector2(400, 52);
        UIText slots = UiKit.Body(body, "SlotInfo", "0/2", UiStyle.Accent, TextAlign.Left).At(0, 1, 230, -120);
        slots.Bold = true;
        slots.Rect!.SizeDelta = new Vector2(200, 60);
        screen.SlotInfoText = slots;

        // The list covers 190 to 950 from the top, and the description well 972 to 1362, a gap of
        // 22.
        screen.list = UiKit.ScrollList(body, "List", new Vector2(width, 760), 14).At(0.5f, 1, 0, -190);
        UIText empty = UiKit.Body(body, "Empty", "", UiStyle.TextSecondary).At(0.5f, 1, 0, -420);
        empty.WordWrap = true;
        empty.Rect!.SizeDelta = new Vector2(width - 80, 180);
        screen.emptyText = empty;

        UIImage well = UiKit.Image(body, "DesWell", UiStyle.Well, UiStyle.ControlRadius);
        well.BorderWidth = UiStyle.BorderWidth;
        well.BorderColor = UiStyle.Border;
        well.RaycastTarget = false;
        well.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -972), new Vector2(width, 390));
        UIText des = UiKit.Text(well.GameObject, "Des", "", TextStyle.Body, UiStyle.Text, TextAlign.Left);
        des.FontSize = 36;
        des.WordWrap = true;
        des.VAlign = TextVAlign.Top;
        // The 70 at the bottom leaves room for the stats line, which ends 16 + 48 = 64 up.
        des.Rect!.Stretch(28, 70, 28, 22);
        screen.Des = des;
        // Des and the stats line are children of the well, so hiding it hides both.
        screen.details = well.GameObject;
        UIText stats = UiKit.Small(well.GameObject, "Stats", "", UiStyle.Shield, TextAlign.Left);
        stats.Rect!.Anchor(new Vector2(0, 0), new Vector2(0, 0), new Vector2(28, 16), new Vector2(width - 56, 48));
        screen.statsText = stats;

        KitButton equip = UiKit.PrimaryButton(body, "Equip", "装备", null, new Vector2(width, UiStyle.ButtonHeight)).At(0.5f, 0, 0, 0);
        screen.EquipBtn = equip;
        screen.EquipBtnText = equip.label;
        // Hidden until a row is tapped; OnSelectSkill brings it back.
        equip.GameObject.SetActive(false);
        return screen;
    }
}
