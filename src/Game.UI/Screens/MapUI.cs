/*
 * Builds and drives the map chooser. Build assembles the widgets; the first showing hooks up their
 * clicks through Wire and makes the cards through BuildCards. From then on a page turn runs
 * OnMapChanged, then SelectDifficulty, then RefreshDetails, which redraws the details from
 * _curMap, _curDifficulty, _showContinue and the state of MapManager. Play and continue both hide
 * the chooser, switch to the game UI and hand over to MapManager. Map positions count from 0 here
 * but map ids count from 1 in MapManager, so calls across that border add or subtract 1.
 */
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The map chooser: one card per map of the catalogue, paged by dragging (a release more than
/// <see cref="_dragThreshold"/> pixels from the press turns one card, never past the ends; the cards
/// glide there over 0.3 s of game time), the three difficulties with their locks, the map's progress,
/// and play or continue. Changing the map chooses difficulty 1 again; a locked difficulty is refused
/// with its toast and the choice stays. The 种子 button opens the seed dialog: a new run started with
/// a seed chosen there is that seed's run (the same seed with the same choices is the same run).
/// </summary>
public sealed class MapUI : UIScreen
{
    public const string LockedToast = "未解锁 完成前一难度即可解锁";
    public const string OverwriteTitle = "开始新的冒险";
    /// <summary>
    /// Entry d - 1 names difficulty d. Build reads three entries for its buttons, so the array must
    /// keep at least three.
    /// </summary>
    public static readonly string[] DifficultyNames = { "普通", "困难", "噩梦" };
    /// <summary>
    /// Used twice, for the rectangle in Build and for fitting the text in RefreshDetails; sharing
    /// one value keeps the fitted text inside its box.
    /// </summary>
    private static readonly Vector2 DescriptionBox = new(860, 96);

    /// <summary>The horizontal pager that holds the cards (inertia off).</summary>
    public KitPager? scrollRect;

    /// <summary>The cards, in catalogue order (card i is map index i).</summary>
    public RectTransform? Content;

    /// <summary>Screen pixels a drag must exceed to change the map.</summary>
    public float _dragThreshold = 5;

    /// <summary>One per difficulty, in order 1, 2, 3.</summary>
    public List<KitButton> Difficulties = new();
    public List<UIImage> DifficultyLocks = new();
    public KitButton? continueBtn;
    public KitButton? playBtn;
    public UIText? descriptionText;
    public UIText? progressText;
    public UIText? rewardText;
    public UIText? continueText;
    public ConfirmDialog? confirm;
    /// <summary>
    /// Filled by AddCard together with unlockTexts, one entry per card, so entry i of both lists
    /// belongs to map index i.
    /// </summary>
    public List<GameObject> runTags = new();
    public List<UIText> unlockTexts = new();
    public KitButton? seedButton;
    public MapSeedUI? seedDialog;

    /// <summary>
    /// Zero-based index into the catalogue and the pager; MapManager is asked with _curMap + 1.
    /// </summary>
    public int _curMap;
    /// <summary>
    /// Counts from 1. Change it through SelectDifficulty, which checks the lock and redraws; a
    /// direct write does neither.
    /// </summary>
    public int _curDifficulty = 1;

    /// <summary>
    /// Keeps later showings from adding the cards and the page handler a second time.
    /// </summary>
    private bool _built;
    /// <summary>
    /// What the caller of Open asked for. It is not enough alone: the continue button also needs
    /// MapManager.HaveRecord.
    /// </summary>
    private bool _showContinue;

    public int CurrentMap => _curMap;

    public int CurrentDifficulty => _curDifficulty;

    /// <summary>
    /// Counts pages, not catalogue entries, so it tells OnShow which map ids have a card to turn
    /// to.
    /// </summary>
    public int MapCount => scrollRect?.PageCount ?? 0;

    /// <summary>The seed the next new run gets from the chooser, or null for a new seed.</summary>
    public int? ChosenSeed => seedDialog?.Chosen;

    /// <summary>The 种子 button: the seed dialog.</summary>
    public void OnSeed() => seedDialog?.Show();

    private static IReadOnlyList<MapConfig> Maps => MapManager.Instance?.allMaps ?? Array.Empty<MapConfig>();

    /// <summary>Opens the chooser; the continue button shows exactly when a normal run is in progress.</summary>
    public void Open(bool showContinue)
    {
        // Stored before Show because OnShow and RefreshDetails read it to decide on the continue
        // button and the focus.
        _showContinue = showContinue;
        Show();
    }

    /// <summary>Makes the cards once: thumbnail and name of each map, difficulty 1 of the first map.</summary>
    public void BuildCards()
    {
        // Without a pager this returns before _built is set, so a later showing can still build
        // the cards.
        if (_built || scrollRect is null)
        {
            return;
        }

        _built = true;
        // Copied once, so a change to _dragThreshold after the cards are built does not reach the
        // pager.
        scrollRect.dragThreshold = _dragThreshold;
        scrollRect.useGameTime = true;
        scrollRect.scrollSeconds = 0.3f;
        IReadOnlyList<MapConfig> maps = Maps;
        // Pages are added in catalogue order; the page index, the entries of unlockTexts and
        // runTags and the map id minus 1 all rely on that order.
        for (int i = 0; i < maps.Count; i++)
        {
            AddCard(scrollRect.AddPage("Map " + maps[i].mapID), maps[i]);
        }

        Content = scrollRect.content;
        scrollRect.OnPageChanged += OnMapChanged;
        if (maps.Count > 0)
        {
            _curMap = 0;
            scrollRect.GoTo(0, instant: true);
        }

        // Called directly, so the first details are drawn whether or not the pager reports the
        // move to page 0.
        SelectDifficulty(1);
    }

    /// <summary>Chooses a difficulty of the map shown; a locked one is refused with the toast.</summary>
    public void SelectDifficulty(int d)
    {
        MapManager? maps = MapManager.Instance;
        // Without a manager only difficulty 1 counts as unlocked. With 2 unlocked, d = 3 gives 2 <
        // 3 and the toast, while d = 2 is accepted.
        int unlocked = maps?.GetUnlockedDifficulty(_curMap + 1) ?? 1;
        if (unlocked < d)
        {
            ToastUI.Show(LockedToast);
            return;
        }

        _curDifficulty = d;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "_curDifficulty : {0}", _curDifficulty));
        RefreshDetails();
    }

    /// <summary>Turns to a map (clamped) as a drag or an arrow would.</summary>
    public void GoToMap(int index) => scrollRect?.GoTo(index);

    public void OnPlay()
    {
        if (MapManager.Instance is not { } maps || Maps.Count == 0)
        {
            return;
        }

        // A run in progress would be replaced, so StartNew is passed to the dialog as its confirm
        // action instead of being called here. Without a dialog the new run starts at once.
        if (maps.HaveRecord() && confirm is not null)
        {
            MapConfig? running = maps.GetMap(maps.currentMapId);
            confirm.Open(OverwriteTitle, "当前还有进行中的冒险（" + (running?.mapName ?? "") + " · " + DifficultyName(maps.currentDifficulty) + "）。开始新的冒险会放弃它，确定吗？", StartNew, null, "开始新的");
            return;
        }

        StartNew();
    }

    public void OnContinue()
    {
        // The record is checked again at the click, so a press does nothing once no run is left to
        // continue.
        if (MapManager.Instance is not { } maps || !maps.HaveRecord())
        {
            return;
        }

        Hide();
        UIManager.Instance?.ToGame();
        maps.ContinueGame();
    }

    /// <summary>
    /// Difficulty 2 reads entry 1, "困难"; a value outside the names, such as 4, becomes "难度4"
    /// instead of an index error.
    /// </summary>
    public static string DifficultyName(int d) => d >= 1 && d <= DifficultyNames.Length ? DifficultyNames[d - 1] : "难度" + d.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Wire subscribes only to widgets that are already set, so Build must have filled the fields
    /// before the screen wakes.
    /// </summary>
    protected override void Awake() => Wire();

    protected override void OnShow()
    {
        // Must come before the code below, which needs MapCount and the page handler; on later
        // showings it returns at once.
        BuildCards();

        // A run in progress: the chooser opens on its map and difficulty, continue in focus.
        MapManager? manager = MapManager.Instance;
        bool running = _showContinue && manager is not null && manager.HaveRecord();
        // Ids start at 1, so id 3 is page 2. An id without a card leaves the chooser on the map it
        // already shows.
        if (running && manager!.currentMapId >= 1 && manager.currentMapId <= MapCount)
        {
            // The turn comes before the difficulty is chosen, because OnMapChanged sets _curMap
            // and goes back to difficulty 1; in the other order the run's difficulty would be
            // lost.
            if (_curMap != manager.currentMapId - 1)
            {
                scrollRect?.GoTo(manager.currentMapId - 1, instant: true);
            }

            // Asked first so that merely opening the screen does not raise the locked toast; if
            // locked, the current choice stays.
            if (manager.IsDifficultyUnlocked(manager.currentMapId, manager.currentDifficulty))
            {
                SelectDifficulty(manager.currentDifficulty);
            }
        }

        defaultFocus = running ? continueBtn : playBtn;
        // Needed even when SelectDifficulty was not called above: the run and the unlocks may have
        // changed since the last showing.
        RefreshDetails();
    }

    protected override void OnDestroy()
    {
        if (scrollRect is not null)
        {
            // Pairs with the subscription in BuildCards; removing a handler that was not added
            // does no harm, so a screen that was never shown can be destroyed too.
            scrollRect.OnPageChanged -= OnMapChanged;
        }

        base.OnDestroy();
    }

    private void StartNew()
    {
        if (MapManager.Instance is not { } maps)
        {
            return;
        }

        // Read before Use, so the new run gets the seed chosen now, whatever Use does to the
        // choice. The button is redrawn after Use for the same reason: it must show what is left.
        int? seed = ChosenSeed;
        seedDialog?.Use();
        RefreshSeedButton();
        Hide();
        UIManager.Instance?.ToGame();
        maps.CreateGame(_curMap + 1, _curDifficulty, seed);
    }

    private void RefreshSeedButton()
    {
        if (seedButton is not null)
        {
            // The test is for null, not for zero, so a chosen seed of 0 is still shown as "种子 0"
            // in the primary style.
            seedButton.Text = ChosenSeed is int n ? "种子 " + n.ToString(CultureInfo.InvariantCulture) : "种子";
            seedButton.kind = ChosenSeed is null ? ButtonKind.Secondary : ButtonKind.Primary;
            seedButton.Refresh();
        }
    }

    private void Wire()
    {
        for (int i = 0; i < Difficulties.Count; i++)
        {
            // A fresh variable for each pass: handlers that captured i itself would all see its
            // final value, and with three buttons each would ask for difficulty 4.
            int d = i + 1;
            Difficulties[i].OnClick += () => SelectDifficulty(d);
        }

        if (playBtn is not null)
        {
            playBtn.OnClick += OnPlay;
        }

        if (continueBtn is not null)
        {
            continueBtn.OnClick += OnContinue;
        }

        if (seedButton is not null)
        {
            seedButton.OnClick += OnSeed;
        }

        if (seedDialog is not null)
        {
            seedDialog.OnChosen += RefreshSeedButton;
        }
    }

    private void OnMapChanged(int index)
    {
        // Set first, because SelectDifficulty looks up the unlocks and redraws the details for
        // _curMap.
        _curMap = index;
        SelectDifficulty(1);
    }

    /// <summary>The difficulty buttons, the map's progress and the play and continue buttons.</summary>
    private void RefreshDetails()
    {
        MapManager? manager = MapManager.Instance;
        IReadOnlyList<MapConfig> maps = Maps;
        // Null when the catalogue is empty or the index lies outside it; the description, progress
        // and reward texts are then blank.
        MapConfig? map = _curMap >= 0 && _curMap < maps.Count ? maps[_curMap] : null;
        int unlocked = manager?.GetUnlockedDifficulty(_curMap + 1) ?? 1;
        for (int i = 0; i < Difficulties.Count; i++)
        {
            int d = i + 1;
            KitButton b = Difficulties[i];
            bool open = d <= unlocked;
            b.kind = d == _curDifficulty ? ButtonKind.Primary : ButtonKind.Secondary;
            // Only the look is set here; the refusal of a locked difficulty is made in
            // SelectDifficulty.
            b.previewState = open ? null : ButtonVisual.Disabled;
            b.SetIcon(open ? null : UiIcons.Lock);
        }

        for (int i = 0; i < maps.Count; i++)
        {
            // The count checks let this run when there are fewer cards than maps.
            if (i < unlockTexts.Count)
            {
                int u = manager?.GetUnlockedDifficulty(i + 1) ?? 1;
                unlockTexts[i].Text = "已解锁 " + HomeWidgets.Number(u) + "/" + HomeWidgets.Number(MapManager.MaxDifficulty);
            }

            if (i < runTags.Count)
            {
                // Does not depend on _showContinue: the card of the running map is tagged even
                // when the continue button is hidden.
                runTags[i].SetActive(manager is not null && manager.HaveRecord() && manager.currentMapId == i + 1);
            }
        }

        if (descriptionText is not null)
        {
            HomeWidgets.FitParagraph(descriptionText, map?.description ?? "", UiStyle.SmallSize, 24, DescriptionBox);
        }

        if (progressText is not null)
        {
            // The highest unlocked difficulty is the one to clear next: with 2 unlocked and a
            // higher one left, the line names "困难" both as reached and as the one to clear.
            progressText.Text = map is null ? "" : "已解锁难度：" + DifficultyName(unlocked) + (unlocked < MapManager.MaxDifficulty ? " · 通关「" + DifficultyName(unlocked) + "」解锁下一难度" : " · 全部难度已解锁");
        }

        if (rewardText is not null)
        {
            rewardText.Text = map is null ? "" : RewardLine(map, _curDifficulty);
        }

        // The same test as in OnShow, so the focus set there falls on a visible button. It also
        // implies a non-null manager, which the code below relies on.
        bool running = _showContinue && manager is not null && manager.HaveRecord();
        continueBtn?.GameObject.SetActive(running);
        if (continueText is not null)
        {
            continueText.GameObject.SetActive(running);
            if (running)
            {
                MapConfig? current = manager!.GetMap(manager.currentMapId);
                // currentLevelIndex counts from 0, so index 0 is shown as level 1.
                HomeWidgets.FitLine(continueText, "进行中：" + (current?.mapName ?? "") + " · " + DifficultyName(manager.currentDifficulty) + " · 第 " + HomeWidgets.Number(manager.currentLevelIndex + 1) + " 关", UiStyle.SmallSize, 24, 904);
            }
        }

        LayoutButtons(running);
    }

    // The reward of a clear at this difficulty as the map run pays it, from the current line's point of view.
    private static string RewardLine(MapConfig map, int difficulty)
    {
        // Difficulty 2 shows 2 coins and any other value but 1 shows 4. These amounts are written
        // out here, so they must be kept in step with what a clear pays.
        if (difficulty != 1)
        {
            return "通关奖励：游戏币 ×" + HomeWidgets.Number(difficulty == 2 ? 2 : 4);
        }

        TalentManager? talents = TalentManager.Instance;
        // Looked up by mapID for the current talent only, so switching talent can change the line.
        // With no talent manager or talent the stones count as not yet received.
        bool paid = talents?.GetPlayerTalent(talents.CurTalentType)?.getTalentStonesMapIds.Contains(map.mapID) ?? false;
        if (paid)
        {
            return "通关奖励：游戏币 ×1（当前天赋已领取首通天赋石）";
        }

        return map.talentStones > 0 ? "首通奖励：天赋石 ×" + HomeWidgets.Number(map.talentStones) + "（每个天赋各一次）" : "";
    }

    private void LayoutButtons(bool running)
    {
        if (playBtn is null)
        {
            return;
        }

        const float full = 904, h = 140, gap = UiStyle.Gap;
        if (running && continueBtn is not null)
        {
            // Two buttons of this width plus one gap fill the 904 units; they are anchored to the
            // left and right bottom corners, which leaves the gap between them.
            float w = (full - gap) / 2;
            continueBtn.Rect.Anchor(new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(w, h));
            playBtn.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(w, h));
            playBtn.Text = "新的冒险";
            continueBtn.Refresh();
        }
        else
        {
            playBtn.Rect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(full, h));
            // Set again each time, because an earlier layout with a run in progress renamed this
            // button.
            playBtn.Text = "开始冒险";
        }

        playBtn.Refresh();
    }

    private void AddCard(RectTransform page, MapConfig map)
    {
        var frame = new Vector2(692, 398);
        UIImage card = UiKit.Card(page.GameObject, "Card", frame);
        card.Rect!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, frame);
        card.RaycastTarget = true;
        UIImage thumb = UiKit.Node(card.GameObject, "MapImg").AddComponent<UIImage>();
        // An empty path becomes null and the next line turns the image off, so a map without a
        // thumbnail keeps a plain card with its name.
        thumb.Sprite = string.IsNullOrEmpty(map.mapThumbnail) ? null : map.mapThumbnail;
        thumb.Enabled = thumb.Sprite is not null;
        // The thumbnail and the foot ignore the pointer, leaving the card beneath them as the
        // target.
        thumb.RaycastTarget = false;
        thumb.Rect!.Stretch(10, 10, 10, 10);
        UIImage foot = UiKit.Image(card.GameObject, "Foot", UiStyle.Background.WithAlpha(0.55f), 0);
        foot.RaycastTarget = false;
        foot.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(frame.X - 20, 104));
        UIText name = UiKit.Title(card.GameObject, "MapName", "", UiStyle.Text);
        name.Outline = true;
        name.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(frame.X - 40, 84));
        HomeWidgets.FitLine(name, map.mapName, UiStyle.TitleSize, 36, frame.X - 60);
        GameObject unlock = HomeWidgets.Tag(card.GameObject, "Unlocked", "", UiStyle.Background.WithAlpha(0.85f), UiStyle.Accent, new Vector2(0, 1), new Vector2(120, -40), 200, out UIText unlockText);
        unlock.SetActive(true);
        // Both lists must grow by one per card, or RefreshDetails would write to the wrong map.
        unlockTexts.Add(unlockText);
        runTags.Add(HomeWidgets.Tag(card.GameObject, "Running", "进行中", UiStyle.Accent, UiStyle.TextOnAccent, new Vector2(1, 1), new Vector2(-100, -40), 150));
    }

    /// <summary>The chooser over a canvas (with its own confirm dialog), hidden.</summary>
    public static MapUI Build(GameObject canvas)
    {
        var size = new Vector2(1000, 1400);
        MapUI screen = UiKit.Screen<MapUI>(canvas, "MapUI", new ScreenOptions { Title = "选择地图", PanelSize = size });
        GameObject body = screen.body!.GameObject;
        var top = new Vector2(0.5f, 1);
        KitPager pager = UiKit.Pager(body, "Maps", new Vector2(904, 420));
        pager.Rect.Anchor(top, top, Vector2.Zero, new Vector2(904, 476));
        screen.scrollRect = pager;

        screen.descriptionText = HomeWidgets.Paragraph(body, "Description", "", DescriptionBox, UiStyle.Text);
        // Offsets run down from the top of the body: the pager ends at 476, this box spans 490 to
        // 586, progress starts at 596 and the reward at 648. Changing one height means moving
        // everything below it.
        screen.descriptionText.Rect!.Anchor(top, top, new Vector2(0, -490), DescriptionBox);
        screen.progressText = UiKit.Small(body, "Progress", "", UiStyle.TextSecondary, TextAlign.Center);
        screen.progressText.Rect!.Anchor(top, top, new Vector2(0, -596), new Vector2(904, 48));
        screen.rewardText = UiKit.Small(body, "Reward", "", UiStyle.Accent, TextAlign.Center);
        screen.rewardText.Rect!.Anchor(top, top, new Vector2(0, -648), new Vector2(904, 48));

        HomeWidgets.Section(body, "DifficultyTitle", "选择难度", 724, 904);
        // Three buttons and two gaps fill 904: the last starts at 2 * (w + Gap) and ends at 3 * w
        // + 2 * Gap.
        float w = (904 - 2 * UiStyle.Gap) / 3f;
        for (int i = 0; i < 3; i++)
        {
            KitButton b = UiKit.Button(body, "Difficulty" + (i + 1), DifficultyNames[i], null, ButtonKind.Secondary, new Vector2(w, 120));
            b.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(i * (w + UiStyle.Gap), -792), new Vector2(w, 120));
            // Added in order, since Wire and RefreshDetails take entry i as difficulty i + 1.
            screen.Difficulties.Add(b);
        }

        screen.continueText = UiKit.Small(body, "ContinueText", "", UiStyle.TextSecondary, TextAlign.Center);
        // Sits 156 above the bottom, 16 clear of the 140 high buttons.
        screen.continueText.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 156), new Vector2(904, 48));
        screen.continueBtn = UiKit.SecondaryButton(body, "ContinueBtn", "继续冒险", UiIcons.Continue, new Vector2(440, 140));
        screen.playBtn = UiKit.PrimaryButton(body, "PlayBtn", "开始冒险", UiIcons.Play, new Vector2(904, 140));
        screen.confirm = UiKit.ConfirmDialog(canvas, "MapConfirm");
        var seedSize = new Vector2(250, 88);
        screen.seedButton = UiKit.SecondaryButton(screen.panel!.GameObject, "SeedBtn", "种子", UiIcons.Random, seedSize);
        screen.seedButton.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(28, -40), seedSize);
        if (screen.seedButton.label is { } seedLabel)
        {
            seedLabel.FontSize = 30;
        }

        screen.seedButton.iconSize = 44;
        screen.seedButton.Refresh();
        screen.seedDialog = MapSeedUI.Build(canvas);
        // Starts with the layout for no run; RefreshDetails lays the buttons out again at each
        // showing.
        screen.LayoutButtons(false);
        return screen;
    }
}
