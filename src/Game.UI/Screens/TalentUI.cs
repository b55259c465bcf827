/*
 * Runs the talent screen, where the player chooses a line, unlocks one through a video or raises
 * its rank. TalentUI owns the list, the video and the odds table; each TalentUITalent draws one
 * line and sends selection and unlock taps back to it, while ranking up goes straight to the
 * TalentManager. The talents' state lives in TalentManager.Instance, so both classes re-read it in
 * their refresh methods. Unlocking runs from AskUnlock through the window and OnClickAd to
 * OnVideoReward, with NeedUnlockTalent carrying the line across. Init must have built the entries
 * before a refresh can draw them.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The talent screen: one entry per line in the talent manager's order, each with its rank, its one
/// button (in development, unlock through a rewarded video, or rank up) and its selection. Picking a
/// line shows its hero at home; the choice reaches the file with the next save. Under the entries, the
/// table of what a rank does to the skill cards, with the chosen line's rank marked.
/// </summary>
public sealed class TalentUI : UIScreen
{
    public const string DevelopToast = "开发中，敬请期待";
    public const string LockedToast = "解锁后可选择使用";
    private const float EntryGap = 18;

    /// <summary>Where the entries go, one under the other.</summary>
    public RectTransform? Content;

    /// <summary>The window that offers the rewarded video for a locked line.</summary>
    public ConfirmDialog? AdWindow;

    public List<TalentUITalent> TalentList = new();

    /// <summary>The line waiting for its video.</summary>
    public TalentType NeedUnlockTalent;

    public UIText? StonesText;

    /// <summary>The skill-card chances per rank, under the entries.</summary>
    public CardOddsTable? Odds;

    /// <summary>
    /// Created in Init and reused for each unlock; which line it pays for is decided by
    /// NeedUnlockTalent at the time, not by the ad.
    /// </summary>
    private IVideoAd? _ad;
    private bool _inited;
    /// <summary>
    /// The manager the stone binding was made on, compared at each showing to notice a replaced
    /// instance.
    /// </summary>
    private TalentManager? _talents;
    private BindingSet? _stones;

    /// <summary>The rewarded video this screen keeps for its whole life (null without a placement id).</summary>
    public IVideoAd? Video => _ad;

    /// <summary>Builds the entries and asks for the screen's rewarded video; the first time only.</summary>
    public void Init()
    {
        // No Content leaves the flag unset, so a later call can still build.
        if (_inited || Content is null)
        {
            return;
        }

        _inited = true;
        TalentManager? talents = TalentManager.Instance;
        // The manager's order when there is one, otherwise the enum's own values, so the screen
        // gets its entries either way.
        IEnumerable<TalentType> lines = talents?.PlayerTalentStates.Select(t => t.type) ?? Enum.GetValues<TalentType>();
        int i = 0;
        foreach (TalentType type in lines)
        {
            TalentUITalent entry = TalentUITalent.Build(Content.GameObject, "Talent " + type, type);
            // Entries hang from the top centre, one step of 252 + 18 = 270 apart: the third (i =
            // 2) sits at -540.
            entry.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -i * (TalentUITalent.Height + EntryGap)), new Vector2(TalentUITalent.Width, TalentUITalent.Height));
            entry.Create(type, this);
            TalentList.Add(entry);
            i++;
        }

        // The last callback reads NeedUnlockTalent when it is called, so it follows the line last
        // asked for. It is true while that line is locked; with no manager, ?? true makes it
        // false.
        _ad = AdManager.Instance?.CreateVideoAd(OnVideoReward, OnVideoClose, OnVideoError, () => !(TalentManager.Instance?.IsTalentUnlocked(NeedUnlockTalent) ?? true));
    }

    /// <summary>The entry of a line, or null.</summary>
    public TalentUITalent? Entry(TalentType type) => TalentList.FirstOrDefault(e => e.TalentType == type);

    /// <summary>
    /// Tries to make a line the chosen one. Development is tested before the lock, so a line that
    /// is both gets the development toast. Past the checks the manager is set first, because
    /// RefreshOdds reads the chosen line back from it.
    /// </summary>
    public void SelectTalent(TalentUITalent entry)
    {
        TalentManager? talents = TalentManager.Instance;
        if (talents is null)
        {
            return;
        }

        TalentType type = entry.TalentType;
        if (talents.GetTalentData(type) is { definition.isDevelop: true })
        {
            ToastUI.Show(DevelopToast);
            return;
        }

        if (!talents.IsTalentUnlocked(type))
        {
            ToastUI.Show(LockedToast);
            return;
        }

        talents.SetTalentType(type);
        MapHome.Instance?.RefreshPlayer();
        foreach (TalentUITalent e in TalentList)
        {
            e.OnSelected(e.TalentType == type);
        }

        RefreshOdds();
    }

    /// <summary>The card-chance table, marked at the chosen line's rank.</summary>
    public void RefreshOdds()
    {
        TalentManager? talents = TalentManager.Instance;
        if (Odds is null || talents is null)
        {
            return;
        }

        TalentType line = talents.CurTalentType;
        string name = talents.GetTalentData(line)?.definition.talentName is { Length: > 0 } n ? n : line.ToString();
        // A locked line passes null as its rank, so a rank is handed over only for an unlocked
        // one.
        Odds.Refresh(CardConfig.Instance, name, talents.IsTalentUnlocked(line) ? talents.GetCurrentRank(line) : null);
    }

    /// <summary>The unlock button: the line waits for the video the window offers.</summary>
    public void AskUnlock(TalentUITalent entry)
    {
        // Must be set before the video can run: OnVideoReward unlocks whatever line stands here.
        NeedUnlockTalent = entry.TalentType;
        string name = TalentManager.Instance?.GetTalentData(entry.TalentType)?.definition.talentName ?? entry.TalentType.ToString();
        // With no window to ask in, the video is started at once.
        if (AdWindow is null)
        {
            OnClickAd();
            return;
        }

        AdWindow.Open("解锁天赋", "观看一段广告视频，即可永久解锁「" + name + "」。", OnClickAd, null, "观看视频");
    }

    /// <summary>The window's watch button: the loading cover, then the video.</summary>
    public void OnClickAd()
    {
        // The cover goes up first, because the video's callbacks act on it: closing hides it and
        // an error puts its message on it.
        UIManager.Instance?.AdLoadCover?.OnLoad();
        AdManager.Show(_ad, OnVideoError);
    }

    /// <summary>
    /// Brings the whole screen in line with the manager. Without one, current is null, which equals
    /// no line, so no entry is marked and the stones read 0.
    /// </summary>
    public void RefreshAll()
    {
        TalentType? current = TalentManager.Instance?.CurTalentType;
        foreach (TalentUITalent e in TalentList)
        {
            e.Refresh();
            e.OnSelected(e.TalentType == current);
        }

        if (StonesText is not null)
        {
            StonesText.Text = HomeWidgets.Number(TalentManager.Instance?.TalentStones ?? 0);
        }

        RefreshOdds();
    }

    protected override void Awake() => Init();

    protected override void OnShow()
    {
        Init();
        // Rebinds only when the manager has changed. Showing the screen again with the same one
        // keeps the single existing binding, and a replaced one is released first so that it no
        // longer drives these texts.
        if (!ReferenceEquals(_talents, TalentManager.Instance))
        {
            _stones ??= Bindings.Nested();
            _stones.UnbindAll();
            _talents = TalentManager.Instance;
            if (_talents is not null)
            {
                _stones.OnChange(_talents.TalentStonesBindable, OnStonesChanged);
            }
        }

        RefreshAll();
    }

    /// <summary>
    /// Runs when the stone count changes. It uses the value passed in for the text, and refreshes
    /// the entries because affording a rank-up depends on the count; selection and odds do not, so
    /// they are left alone.
    /// </summary>
    private void OnStonesChanged(int old, int stones)
    {
        if (StonesText is not null)
        {
            StonesText.Text = HomeWidgets.Number(stones);
        }

        // What the stones now pay for: the rank-up buttons follow.
        foreach (TalentUITalent e in TalentList)
        {
            e.Refresh();
        }
    }

    /// <summary>
    /// Called for a video that earned its reward. The screen is refreshed even when UnlockTalent
    /// returns false, but the toast needs true. The unlocked line is not selected by this; the
    /// player still has to pick it.
    /// </summary>
    private void OnVideoReward()
    {
        AdWindow?.Hide();
        TalentType type = NeedUnlockTalent;
        if (TalentManager.Instance?.UnlockTalent(type) == true)
        {
            string name = TalentManager.Instance.GetTalentData(type)?.definition.talentName ?? type.ToString();
            ToastUI.Show("已解锁「" + name + "」");
        }

        RefreshAll();
    }

    /// <summary>
    /// Closing only takes the cover down; the unlock belongs to OnVideoReward alone.
    /// </summary>
    private static void OnVideoClose() => UIManager.Instance?.AdLoadCover?.Hide();

    private static void OnVideoError(string message) => UIManager.Instance?.AdLoadCover?.OnError("加载失败:" + message);

    /// <summary>The talent screen over a canvas (the window of its video beside it), hidden.</summary>
    public static TalentUI Build(GameObject canvas)
    {
        var size = new Vector2(1000, 1760);
        TalentUI screen = UiKit.Screen<TalentUI>(canvas, "TalentUI", new ScreenOptions { Title = "天赋", PanelSize = size });
        GameObject body = screen.body!.GameObject;
        screen.StonesText = HomeWidgets.Chip(body, "Stones", UiIcons.TalentStone, "天赋石", new Vector2(320, 88), out RectTransform chip);
        chip.Anchor(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(320, 88));
        UIText hint = UiKit.Small(body, "Hint", "点选卡片，选择下次出征的英雄", UiStyle.TextSecondary, TextAlign.Right);
        hint.Rect!.Anchor(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0, -18), new Vector2(560, 52));
        GameObject content = UiKit.Node(body, "Content");
        // The entries start 116 below the top, under the stone chip, which is 88 high.
        content.GetComponent<RectTransform>()!.Stretch(0, 0, 0, 116);
        screen.Content = content.GetComponent<RectTransform>();
        // Placed below four entries: 116 + 4 x 270 = 1196. The 4 is fixed here and does not follow
        // the number of entries Init builds.
        screen.Odds = CardOddsTable.Build(body, 116 + 4 * (TalentUITalent.Height + EntryGap));

        ConfirmDialog window = UiKit.ConfirmDialog(canvas, "AdWindow");
        window.confirmButton?.SetIcon(UiIcons.Video);
        screen.AdWindow = window;
        return screen;
    }
}

/// <summary>
/// One line on the talent screen: name, rank, icon and the one button its state calls for, by
/// precedence: in development, locked (unlock), below S (rank up, with its cost), at S none.
/// </summary>
public sealed class TalentUITalent : Component
{
    public const float Width = 904;
    public const float Height = 252;
    private const float NameSize = 46;
    private const float NameWidth = 330;
    private const float DescriptionSize = 29;
    /// <summary>
    /// The same box serves for fitting the text in Create and for the layout in Build; they have to
    /// agree, or the text would be fitted to the wrong size.
    /// </summary>
    private static readonly Vector2 DescriptionBox = new(640, 72);

    /// <summary>The line's name.</summary>
    public UIText? Type;

    /// <summary>The rank's name (D, C, B, A, S).</summary>
    public UIText? Rank;

    /// <summary>The upgrade cost, a plain number.</summary>
    public UIText? BtnText;
    public KitButton? devBtn;
    public KitButton? unlockBtn;
    public KitButton? upgradeBtn;

    /// <summary>The card; its border tells the selection.</summary>
    public UIImage? BG;
    public UIImage? Icon;
    public UIText? Description;
    public UIButton? selectButton;
    public GameObject? costRow;
    public GameObject? maxTag;
    public GameObject? selectedTag;
    public GameObject? lockShade;
    public GameObject? rankBadge;
    public UIText? unlockNote;
    /// <summary>
    /// One pip per rank letter, lowest first; the index is compared with the rank's number, and
    /// rankLetters runs parallel to it.
    /// </summary>
    public List<UIImage> rankPips = new();
    public List<UIText> rankLetters = new();
    public Color Select = UiStyle.Accent;
    public Color UnSelect = UiStyle.Border;

    private TalentType _type;
    /// <summary>
    /// Set by Create; until then selecting and unlocking do nothing.
    /// </summary>
    private TalentUI? _talentUI;
    private bool _selected;

    public TalentType TalentType => _type;

    public bool IsSelected => _selected;

    public RectTransform Rect => GetComponent<RectTransform>()!;

    /// <summary>Which of the three buttons shows now (null: none, the line is at S).</summary>
    public KitButton? ShownButton =>
        devBtn is { GameObject.ActiveSelf: true } ? devBtn
        : unlockBtn is { GameObject.ActiveSelf: true } ? unlockBtn
        : upgradeBtn is { GameObject.ActiveSelf: true } ? upgradeBtn
        : null;

    /// <summary>A line's colour on the screen (its icon and its tile).</summary>
    public static Color LineColor(TalentType type) => type switch
    {
        TalentType.Physical => Color.Hex("#E0704A"),
        TalentType.Magic => Color.Hex("#5B8CF0"),
        TalentType.Mechanical => Color.Hex("#3FB8A8"),
        TalentType.Summoner => Color.Hex("#A97BE8"),
        _ => UiStyle.TextSecondary,
    };

    /// <summary>
    /// The lower-cased enum name is the last part of the path, so Magic gives "icons/talent/magic";
    /// renaming a value changes the path looked up.
    /// </summary>
    public static string LineIcon(TalentType type) => "icons/talent/" + type.ToString().ToLowerInvariant();

    /// <summary>
    /// Ties the card to its line and shows it. The fixed parts (name, icon, description) are
    /// written here; what changes later is left to Refresh and OnSelected. Activating comes last,
    /// so the card appears already filled.
    /// </summary>
    public void Create(TalentType type, TalentUI screen)
    {
        _type = type;
        _talentUI = screen;
        TalentData? data = TalentManager.Instance?.GetTalentData(type);
        if (Type is not null)
        {
            HomeWidgets.FitLine(Type, data is { definition.talentName.Length: > 0 } ? data.definition.talentName : type.ToString(), NameSize, 30, NameWidth);
        }

        if (Icon is not null && data?.definition.icon is { Length: > 0 } icon)
        {
            Icon.Sprite = icon;
            Icon.Enabled = true;
        }

        if (Description is not null)
        {
            HomeWidgets.FitParagraph(Description, data?.definition.description ?? "", DescriptionSize, 22, DescriptionBox);
        }

        Refresh();
        OnSelected(TalentManager.Instance?.CurTalentType == type);
        GameObject.SetActive(true);
    }

    /// <summary>The rank and the one button for the line's state now.</summary>
    public void Refresh()
    {
        TalentManager? talents = TalentManager.Instance;
        PlayerTalent? line = talents?.GetPlayerTalent(_type);
        bool develop = talents?.GetTalentData(_type) is { definition.isDevelop: true };
        // No record for the line, or no manager, counts as locked.
        bool unlocked = line is { isUnlocked: true };
        TalentRank rank = line?.currentRank ?? TalentRank.D;
        if (Rank is not null)
        {
            Rank.Text = rank.ToString();
        }

        for (int i = 0; i < rankPips.Count; i++)
        {
            // Pips fill up to and including the rank: for a rank numbered 2, pips 0, 1 and 2 light
            // up (D, C, B). A locked or developing line lights none, whatever rank is stored.
            bool reached = unlocked && !develop && i <= (int)rank;
            rankPips[i].Color = reached ? UiStyle.Accent : UiStyle.Well;
            rankPips[i].BorderColor = reached ? UiStyle.Accent : UiStyle.Border;
            if (i < rankLetters.Count)
            {
                rankLetters[i].Color = reached ? UiStyle.TextOnAccent : UiStyle.DisabledContent;
            }
        }

        // Everything is hidden first and one branch below turns its own parts on, so nothing of
        // the previous state stays visible after an unlock or a rank-up.
        devBtn?.GameObject.SetActive(false);
        unlockBtn?.GameObject.SetActive(false);
        upgradeBtn?.GameObject.SetActive(false);
        costRow?.SetActive(false);
        maxTag?.SetActive(false);
        unlockNote?.GameObject.SetActive(false);
        if (develop)
        {
            devBtn?.GameObject.SetActive(true);
        }
        else if (!unlocked)
        {
            unlockBtn?.GameObject.SetActive(true);
            unlockNote?.GameObject.SetActive(true);
        }
        else if (rank < TalentRank.S)
        {
            // talents cannot be null here: unlocked is true only with a record, and the record
            // came from talents.
            int cost = talents!.GetUpgradeCost(_type);
            if (BtnText is not null)
            {
                BtnText.Text = HomeWidgets.Number(cost);
            }

            // Too few stones: the button looks disabled, and a press still says what is missing.
            if (upgradeBtn is not null)
            {
                // A cost of 3 with 2 stones gives the disabled look; with 3 stones null takes the
                // override away. It is set before the button's Refresh so that the redraw uses it.
                upgradeBtn.previewState = talents.TalentStones < cost ? ButtonVisual.Disabled : null;
                upgradeBtn.Refresh();
            }

            upgradeBtn?.GameObject.SetActive(true);
            costRow?.SetActive(true);
        }
        else
        {
            maxTag?.SetActive(true);
        }

        // Shade and badge are exact opposites: the badge shows only for an unlocked line out of
        // development, the shade in all other cases.
        lockShade?.SetActive(develop || !unlocked);
        rankBadge?.SetActive(unlocked && !develop);
        if (Type is not null)
        {
            Type.Color = develop || !unlocked ? UiStyle.TextSecondary : UiStyle.Text;
        }
    }

    /// <summary>
    /// Draws the selection and records it in _selected; it does not choose the line. TalentUI calls
    /// it on every entry, so the former choice loses its mark in the same pass.
    /// </summary>
    public void OnSelected(bool selected)
    {
        _selected = selected;
        if (BG is not null)
        {
            BG.BorderColor = selected ? Select : UnSelect;
            BG.BorderWidth = selected ? 5 : UiStyle.BorderWidth;
            BG.Color = selected ? Color.Lerp(UiStyle.PanelRaised, UiStyle.Accent, 0.08f) : UiStyle.PanelRaised;
        }

        selectedTag?.SetActive(selected);
    }

    public void OnClickSelect() => _talentUI?.SelectTalent(this);

    public void OnClickDevelop() => ToastUI.Show(TalentUI.DevelopToast);

    public void OnClickUnlock() => _talentUI?.AskUnlock(this);

    /// <summary>
    /// Asks the manager for the next rank. On refusal it writes a log line and leaves the card as
    /// it is. On success only this card and the odds table are redrawn here; the stone count and
    /// the other cards follow through TalentUI.OnStonesChanged when the count changes.
    /// </summary>
    public void OnClickUpgrade()
    {
        TalentManager? talents = TalentManager.Instance;
        if (talents is null || !talents.UpgradeTalent(_type))
        {
            Log.Info("天赋升级失败，请检查条件");
            return;
        }

        Refresh();
        _talentUI?.RefreshOdds();
    }

    // Built inactive with its buttons in place, the entry wakes with them; they go with it.
    protected override void Awake() => Wire();

    /// <summary>
    /// Subscribes each button that exists; it belongs in Awake, as a second run would make each tap
    /// act twice.
    /// </summary>
    private void Wire()
    {
        if (selectButton is not null)
        {
            selectButton.OnClick += OnClickSelect;
        }

        if (devBtn is not null)
        {
            devBtn.OnClick += OnClickDevelop;
        }

        if (unlockBtn is not null)
        {
            unlockBtn.OnClick += OnClickUnlock;
        }

        if (upgradeBtn is not null)
        {
            upgradeBtn.OnClick += OnClickUpgrade;
        }
    }

    /// <summary>An entry's card, hidden until <see cref="Create"/>.</summary>
    public static TalentUITalent Build(GameObject parent, string name, TalentType type)
    {
        TalentUITalent entry = null!;
        UiKit.Build(parent, name, go =>
        {
            var topLeft = new Vector2(0, 1);
            var topRight = new Vector2(1, 1);
            go.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Width, Height));
            UIImage bg = go.AddComponent<UIImage>();
            bg.Color = UiStyle.PanelRaised;
            bg.CornerRadius = UiStyle.ControlRadius * 1.3f;
            bg.BorderWidth = UiStyle.BorderWidth;
            bg.BorderColor = UiStyle.Border;
            UIButton select = go.AddComponent<UIButton>();
            // The button makes no transition of its own, so the card's colours are left to
            // OnSelected.
            select.Transition = ButtonTransition.None;
            go.AddComponent<ButtonAudio>();
            entry = go.AddComponent<TalentUITalent>();
            entry.BG = bg;
            entry.selectButton = select;

            Color line = LineColor(type);
            UIImage tile = UiKit.Image(go, "Tile", line, 30);
            // Taken out of raycasting so that a tap on the picture reaches the card's select
            // button.
            tile.RaycastTarget = false;
            tile.Rect!.Anchor(topLeft, topLeft, new Vector2(28, -28), new Vector2(176, 176));
            UIImage well = UiKit.Image(tile.GameObject, "Well", UiStyle.Background.WithAlpha(0.78f), 25);
            well.RaycastTarget = false;
            well.Rect!.Stretch(6, 6, 6, 6);
            entry.Icon = UiKit.Icon(tile.GameObject, "Icon", null, 150);
            GameObject shade = UiKit.Node(tile.GameObject, "LockShade");
            UIImage shadeImage = shade.AddComponent<UIImage>();
            shadeImage.Color = UiStyle.Background.WithAlpha(0.62f);
            shadeImage.CornerRadius = 30;
            shadeImage.RaycastTarget = false;
            UiKit.Icon(shade, "Lock", UiIcons.Lock, 72, UiStyle.Text.WithAlpha(0.9f));
            entry.lockShade = shade;

            UIImage badge = UiKit.Image(tile.GameObject, "RankBadge", UiStyle.Background, 36);
            badge.BorderWidth = 4;
            badge.BorderColor = UiStyle.Accent;
            badge.RaycastTarget = false;
            badge.Rect!.Anchor(new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(-14, 14), new Vector2(72, 72));
            UIText rank = UiKit.Body(badge.GameObject, "Rank", "D", UiStyle.Accent);
            rank.Bold = true;
            rank.Rect!.Stretch();
            entry.Rank = rank;
            entry.rankBadge = badge.GameObject;

            entry.selectedTag = HomeWidgets.Tag(tile.GameObject, "Selected", "出战", UiStyle.Accent, UiStyle.TextOnAccent, new Vector2(0.5f, 1), new Vector2(0, 0), 112);

            UIImage lineIcon = UiKit.Icon(go, "LineIcon", LineIcon(type), 48, line);
            lineIcon.Rect!.Anchor(topLeft, topLeft, new Vector2(236, -40), new Vector2(48, 48));
            UIText nameText = UiKit.Body(go, "Type", "", UiStyle.Text, TextAlign.Left);
            nameText.Bold = true;
            nameText.FontSize = NameSize;
            nameText.Rect!.Anchor(topLeft, topLeft, new Vector2(296, -30), new Vector2(NameWidth, 68));
            entry.Type = nameText;

            // Must stay in TalentRank's order from the lowest, since Refresh matches pip index to
            // rank number.
            string[] letters = { "D", "C", "B", "A", "S" };
            for (int i = 0; i < letters.Length; i++)
            {
                UIImage pip = UiKit.Image(go, "Pip" + letters[i], UiStyle.Well, 10);
                pip.BorderWidth = UiStyle.BorderWidth;
                pip.RaycastTarget = false;
                // A step of 64 with a width of 56 leaves gaps of 8; the last pip ends at 236 + 4 x
                // 64 + 56 = 548.
                pip.Rect!.Anchor(topLeft, topLeft, new Vector2(236 + i * 64, -112), new Vector2(56, 44));
                UIText letter = UiKit.Small(pip.GameObject, "Letter", letters[i], UiStyle.DisabledContent, TextAlign.Center);
                letter.Bold = true;
                letter.FontSize = 28;
                letter.Rect!.Stretch();
                entry.rankPips.Add(pip);
                entry.rankLetters.Add(letter);
            }

            UIText description = HomeWidgets.Paragraph(go, "Description", "", DescriptionBox);
            description.Align = TextAlign.Left;
            description.FontSize = DescriptionSize;
            description.Rect!.Anchor(topLeft, topLeft, new Vector2(236, -172), DescriptionBox);
            entry.Description = description;

            // One size and place for the three buttons; they can overlap because Refresh never
            // shows two together.
            var buttonSize = new Vector2(236, 96);
            var buttonAt = new Vector2(-28, -36);
            entry.upgradeBtn = UiKit.Button(go, "UpgradeBtn", "升级", "icons/ui/upgrade", ButtonKind.Primary, buttonSize);
            entry.upgradeBtn.Rect.Anchor(topRight, topRight, buttonAt, buttonSize);
            entry.unlockBtn = UiKit.Button(go, "UnlockBtn", "解锁", UiIcons.Video, ButtonKind.Secondary, buttonSize);
            entry.unlockBtn.Rect.Anchor(topRight, topRight, buttonAt, buttonSize);
            entry.devBtn = UiKit.Button(go, "DevBtn", "开发中", null, ButtonKind.Secondary, buttonSize);
            entry.devBtn.Rect.Anchor(topRight, topRight, buttonAt, buttonSize);
            // Only looks disabled: its tap is wired and shows the development toast.
            entry.devBtn.previewState = ButtonVisual.Disabled;

            GameObject cost = UiKit.Node(go, "Cost");
            // The buttons end at 36 + 96 = 132, so the row starts 8 below them. The unlock note
            // uses the same height, as the two never show together.
            cost.GetComponent<RectTransform>()!.Anchor(topRight, topRight, new Vector2(-28, -140), new Vector2(236, 44));
            UIText costLabel = UiKit.Small(cost, "Label", "消耗", UiStyle.TextSecondary, TextAlign.Right);
            costLabel.FontSize = 28;
            costLabel.Rect!.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-104, 0), new Vector2(120, 44));
            UIImage stone = UiKit.Icon(cost, "Stone", UiIcons.TalentStone, 36, UiStyle.Accent);
            stone.Rect!.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(36, 36));
            UIText costValue = UiKit.Small(cost, "BtnText", "1", UiStyle.Accent, TextAlign.Right);
            costValue.Bold = true;
            costValue.Rect!.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(48, 44));
            entry.BtnText = costValue;
            entry.costRow = cost;

            UIText note = UiKit.Small(go, "UnlockNote", "观看视频即可解锁", UiStyle.TextSecondary, TextAlign.Right);
            note.FontSize = 28;
            note.Rect!.Anchor(topRight, topRight, new Vector2(-32, -140), new Vector2(300, 44));
            entry.unlockNote = note;

            // (-146, -84) is the middle of the space the buttons use: 28 + 236 / 2 across and 36 +
            // 96 / 2 down.
            GameObject max = HomeWidgets.Tag(go, "MaxTag", "已满级", UiStyle.Accent, UiStyle.TextOnAccent, topRight, new Vector2(-28 - 118, -84), 200);
            entry.maxTag = max;
        }, active: false);
        return entry;
    }
}
