/*
 * Assembles a scene with samples of the interface kit and drives the samples that need time or
 * keys. Create is the entry point: it sets up the managers, canvas and overlays, then calls
 * BuildBasics and BuildMore for the two pages, which ShowPage swaps when a tab is selected. The
 * launcher buttons on the second page open overlays and a sample screen, reached through fields
 * that Create and BuildMore fill. LoadVideo only starts a timed pretend load; Update finishes it
 * and also answers Escape and Tab.
 */
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Platform;
using Stonewalk.Game.UI.Screens;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Kit.Gallery;

/// <summary>
/// The developers' gallery (<c>./play.sh --gallery</c>): every kit element and widget on two pages, to
/// look at and to press. Escape closes the front screen; the counter button logs each click.
/// </summary>
public sealed class KitGallery : Component
{
    public const string CounterLabel = "点击次数";

    public KitTabs? tabs;
    public List<GameObject> pages = new();
    public UIText? counterText;
    public KitButton? counterButton;
    public ToastUI? toast;
    public AdLoadCover? cover;
    public LocalVideoOverlay? overlay;
    public DialogueManager? dialogue;
    public ConfirmDialog? confirm;
    public UIScreen? sampleScreen;

    private int _clicks;

    // A stand-in video load: the cover comes down (or shows an error) this many real seconds later.
    private double _loadEndsAt = double.NaN;
    /// <summary>
    /// Chosen by LoadVideo and read when the wait is over: true ends in the cover's error text,
    /// false hides the cover.
    /// </summary>
    private bool _loadFails;

    public int Clicks => _clicks;

    /// <summary>The gallery's scene: its canvases, the widgets and the managers they talk to.</summary>
    public static KitGallery Create(World world, string rootDir)
    {
        world.MakeCurrent();
        UiIcons.UseAssets(rootDir);
        GameObject managers = world.CreateObject("Managers");
        managers.AddComponent<UiClickSound>();
        UIManager ui = managers.AddComponent<UIManager>();

        GameObject canvas = UiKit.Canvas(world, "Gallery Canvas", 0);
        // The component starts with its references empty and they are filled from here on, which
        // is why Update and the handlers test them for null.
        KitGallery gallery = canvas.AddComponent<KitGallery>();
        UiOverlays overlays = UiOverlays.Build(world, ui);
        FocusFrame.Ensure(world);
        // Kept so that the launchers on the second page and the Escape key in Update act on the
        // same overlays.
        gallery.toast = overlays.Toast;
        gallery.cover = overlays.Cover;
        gallery.overlay = overlays.Video;
        gallery.dialogue = overlays.Dialogue;
        gallery.confirm = overlays.Confirm;

        UIText title = UiKit.Title(canvas, "Title", "组件画廊");
        // The header stacks down from the top edge: the title ends at 56 + 96 = 152, where the
        // subtitle starts; that ends at 208, the tabs run from 224 to 328, and the pages begin at
        // 360. Changing one height means moving what follows.
        title.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(900, 96));
        UIText subtitle = UiKit.Small(canvas, "Subtitle", "每个界面都由这些部件搭成 · Esc 关闭最前面的窗口");
        subtitle.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -152), new Vector2(1000, 56));

        gallery.tabs = UiKit.Tabs(canvas, "Pages", new[] { "基础控件", "列表与弹窗" }, new Vector2(960, 104));
        gallery.tabs.At(0.5f, 1, 0, -224);

        GameObject basics = UiKit.Node(canvas, "Basics");
        basics.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -360), new Vector2(1080, 1540));
        GameObject more = UiKit.Node(canvas, "ListsAndScreens");
        more.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -360), new Vector2(1080, 1540));
        // The order must match the tab labels, as ShowPage compares the tab's index with the
        // position in this list.
        gallery.pages.Add(basics);
        gallery.pages.Add(more);
        gallery.BuildBasics(basics);
        gallery.BuildMore(more, canvas);
        // Both pages occupy the same rectangle, so the second is hidden once built and the first
        // is the starting page.
        more.SetActive(false);
        gallery.tabs.OnSelected += gallery.ShowPage;
        return gallery;
    }

    /// <summary>
    /// Activates the page at the index and deactivates the others; an index outside the list hides
    /// them all. Pages are only switched, not rebuilt, so the click counter's text survives a
    /// change of tab.
    /// </summary>
    public void ShowPage(int index)
    {
        for (int i = 0; i < pages.Count; i++)
        {
            pages[i].SetActive(i == index);
        }
    }

    protected override void Update()
    {
        // NaN means that no load is pending.
        if (!double.IsNaN(_loadEndsAt) && Time.UnscaledTimePrecise >= _loadEndsAt)
        {
            // Cleared before the outcome is shown, so each load ends once and not again on the
            // following frames.
            _loadEndsAt = double.NaN;
            if (_loadFails)
            {
                cover?.OnError("加载失败:网络连接超时");
            }
            else
            {
                cover?.Hide();
            }
        }

        if (World.Input.WasPressed(Key.Escape))
        {
            // One press closes one thing, tried in this order: the loading cover, the video
            // overlay, the dialogue, then the front screen.
            if (cover is not null && cover.IsShowing)
            {
                // Drops the pending load too; otherwise its end would still arrive and could put
                // an error on a cover already dismissed.
                _loadEndsAt = double.NaN;
                cover.Hide();
            }
            else if (overlay is not null && overlay.IsShowing)
            {
                overlay.Close();
            }
            else if (dialogue?.currentDialogue is not null)
            {
                dialogue.EndDialogue();
            }
            else
            {
                UIScreen.CloseTop(World);
            }
        }

        if (World.Input.WasPressed(Key.Tab) && tabs is not null)
        {
            // Wraps from the last page to the first: with two pages, 1 gives (1 + 1) % 2 = 0.
            // Math.Max keeps the divisor from being zero when there are no pages.
            tabs.Select((tabs.Selected + 1) % Math.Max(1, pages.Count));
        }
    }

    /// <summary>
    /// Runs on each click of the counter button; the label and the log get the same text, so the
    /// two can be compared. Without a label the click is still counted and logged.
    /// </summary>
    private void Count()
    {
        _clicks++;
        string line = string.Format(CultureInfo.InvariantCulture, "{0} {1}", CounterLabel, _clicks);
        if (counterText is not null)
        {
            counterText.Text = line;
        }

        Log.Info("Gallery: " + line);
    }

    /// <summary>
    /// Adds a heading with a thin rule under it. Here y is a positive distance down the page,
    /// unlike the negative offsets given to At: 320 puts the heading at -320 and the rule at -376,
    /// just above content starting at -400.
    /// </summary>
    private static UIText Section(GameObject page, string text, float y)
    {
        UIText t = UiKit.Small(page, "Section " + text, text, UiStyle.Accent, TextAlign.Left);
        t.Bold = true;
        t.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(60, -y), new Vector2(600, 48));
        UIImage rule = UiKit.Image(page, "Rule " + text, UiStyle.Border, 1);
        rule.RaycastTarget = false;
        rule.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(60, -y - 56), new Vector2(960, 2));
        return t;
    }

    /// <summary>
    /// Fills the first page, 1080 wide, keeping 60 free at both sides by anchoring left items to
    /// the left edge and right items to the right edge. Two buttons 464 wide thus leave 1080 - 120
    /// - 928 = 32 between them.
    /// </summary>
    private void BuildBasics(GameObject page)
    {
        Section(page, "文字", 0);
        UiKit.Title(page, "TitleSample", "标题 64 · 灵石远征").At(0, 1, 60, -80).GetComponent<UIText>()!.Align = TextAlign.Left;
        UIText body = UiKit.Body(page, "BodySample", "正文 40 · 英雄向右行进，自动战斗", align: TextAlign.Left).At(0, 1, 60, -170);
        body.Rect!.SizeDelta = new Vector2(960, 64);
        UIText small = UiKit.Small(page, "SmallSample", "小字 32 · 次要说明 <color=#E8C15A>金色强调</color>", align: TextAlign.Left).At(0, 1, 60, -236);
        small.Rect!.SizeDelta = new Vector2(960, 52);

        Section(page, "按钮", 320);
        UiKit.PrimaryButton(page, "Start", "开始冒险", UiIcons.Play, new Vector2(464, 120)).At(0, 1, 60, -400);
        UiKit.SecondaryButton(page, "Settings", "设置", UiIcons.Settings, new Vector2(464, 120)).At(1, 1, -60, -400);
        KitButton locked = UiKit.PrimaryButton(page, "Locked", "未解锁", UiIcons.Lock, new Vector2(464, 120)).At(0, 1, 60, -540);
        locked.Interactable = false;
        KitButton pressed = UiKit.SecondaryButton(page, "Pressed", "按下时", UiIcons.Refresh, new Vector2(464, 120)).At(1, 1, -60, -540);
        // Sets the pressed look through the preview state, so it can be examined without holding
        // the button down.
        pressed.previewState = ButtonVisual.Pressed;

        UiKit.IconButton(page, "Close", UiIcons.Close, ButtonKind.Ghost).At(0, 1, 60, -684);
        UiKit.IconButton(page, "Back", UiIcons.Back).At(0, 1, 196, -684);
        KitButton bag = UiKit.IconButton(page, "Bag", UiIcons.Bag).At(0, 1, 332, -684);
        // This badge and the one on the video button show a one-digit and a three-digit count, to
        // compare how each fits.
        UiKit.Badge(bag.GameObject, 3);
        KitButton video = UiKit.IconButton(page, "Video", UiIcons.Video).At(0, 1, 468, -684);
        UiKit.Badge(video.GameObject, 120);

        counterButton = UiKit.PrimaryButton(page, "Counter", "点我", UiIcons.Check, new Vector2(220, 112)).At(1, 1, -60, -684);
        counterButton.OnClick += Count;
        counterText = UiKit.Small(page, "CounterText", CounterLabel + " 0", UiStyle.TextSecondary, TextAlign.Right);
        // The button takes up 60 + 220 = 280 from the right edge, so an offset of 300 leaves 20
        // between it and the text.
        counterText.At(1, 1, -300, -714).Rect!.SizeDelta = new Vector2(220, 52);

        Section(page, "稀有度", 840);
        (string Icon, Rarity Rarity, string Corner)[] tiles =
        {
            ("icons/sword", Rarity.Common, ""),
            ("icons/shield", Rarity.Silver, "Lv.2"),
            ("icons/heart", Rarity.Gold, "Lv.5"),
            ("icons/mana", Rarity.Master, "×3"),
        };
        for (int i = 0; i < tiles.Length; i++)
        {
            // A step of 255 puts the four tiles at 60, 315, 570 and 825; the last ends at 1021,
            // which keeps the right margin near 60.
            KitTile tile = UiKit.Tile(page, "Tile" + i, tiles[i].Icon, tiles[i].Rarity, 196).At(0, 1, 60 + i * 255, -920);
            tile.Corner = tiles[i].Corner;
            // Only the third tile is selected, so both looks stand side by side.
            tile.Selected = i == 2;
        }

        Section(page, "状态条", 1170);
        KitBar hp = UiKit.HealthBar(page, "HP", new Vector2(700, 48), "生命").At(1, 1, -60, -1250);
        hp.Set(320, 500);
        KitBar mp = UiKit.ManaBar(page, "MP", new Vector2(700, 48), "法力").At(1, 1, -60, -1322);
        mp.Set(80, 200);
        KitBar shield = UiKit.ShieldBar(page, "Shield", new Vector2(700, 48), "护盾").At(1, 1, -60, -1394);
        // Uses the overload that takes the fraction and the caption separately; the health and
        // mana bars pass a current and a maximum value instead, 320 of 500 being 64 percent.
        shield.Set(0.2f, "120");

        // The fill is a sliced sprite cut to its amount: both round caps stay at any fill.
        UIText caps = UiKit.Small(page, "CapsNote", "任意填充都保留两端圆角", UiStyle.TextSecondary, TextAlign.Left).At(0, 1, 60, -1464);
        caps.Rect!.SizeDelta = new Vector2(400, 44);
        float[] fills = { 0.5f, 0.12f, 0.04f };
        for (int i = 0; i < fills.Length; i++)
        {
            // Bars go from right to left, 190 apart, so the half-full one is rightmost. At 0.04
            // the fill is only 170 * 0.04 = 6.8 units wide, far less than the bar's height of 36,
            // which is the hard case for the round caps.
            KitBar bar = UiKit.Bar(page, "Caps" + i, UiStyle.Accent, new Vector2(170, 36)).At(1, 1, -60 - i * 190, -1468);
            bar.Set(fills[i], "");
        }
    }

    /// <summary>
    /// Fills the second page. The canvas is passed as well because the sample screen hangs from it,
    /// not from the page.
    /// </summary>
    private void BuildMore(GameObject page, GameObject canvas)
    {
        Section(page, "滑块与开关", 0);
        UiKit.Slider(page, "Sfx", 520, 0.8f).At(0, 1, 240, -88);
        UIText sfxLabel = UiKit.Body(page, "SfxLabel", "音效", align: TextAlign.Left).At(0, 1, 60, -100);
        sfxLabel.Rect!.SizeDelta = new Vector2(160, 64);
        UiKit.Slider(page, "Bgm", 520, 0.5f).At(0, 1, 240, -188);
        UIText bgmLabel = UiKit.Body(page, "BgmLabel", "音乐", align: TextAlign.Left).At(0, 1, 60, -200);
        bgmLabel.Rect!.SizeDelta = new Vector2(160, 64);
        UiKit.Toggle(page, "Fps", "60 帧", true, 440).At(0, 1, 60, -288);
        KitToggle off = UiKit.Toggle(page, "Shake", "震屏（停用）", false, 440).At(1, 1, -60, -288);
        if (off.toggle is not null)
        {
            // Disabled on the engine's toggle behind the kit switch, where the flag is set
            // directly.
            off.toggle.Interactable = false;
        }

        Section(page, "列表", 400);
        KitScrollList list = UiKit.ScrollList(page, "List", new Vector2(960, 380)).At(0.5f, 1, 0, -470);
        string[] names = { "烈焰斩", "寒冰箭", "雷霆一击", "治愈之光", "剑刃风暴", "暗影步", "流星火雨", "守护之盾", "狂暴", "召唤石像", "毒雾", "时间减缓" };
        // Twelve rows of 120 come to 1440 units before any spacing, against a list 380 high, so
        // there is plenty to scroll.
        for (int i = 0; i < names.Length; i++)
        {
            RectTransform row = list.AddRow("Row" + i, 120);
            UIImage card = UiKit.Card(row.GameObject, "Card", new Vector2(0, 0));
            // Created with zero size and then stretched, so the card takes its size from the row.
            card.Rect!.Stretch();
            // Cycles through the values 0 to 3, so Rarity has to define those four. Row 7 gets
            // value 3 and, further down, level 1 + 7 % 5 = 3.
            var rarity = (Rarity)(i % 4);
            UiKit.Tile(card.GameObject, "Tile", i % 2 == 0 ? "icons/sword" : "icons/snowflake", rarity, 96, showName: false).At(0, 0.5f, 16, 0);
            UIText name = UiKit.Body(card.GameObject, "Name", names[i], align: TextAlign.Left).At(0, 0.5f, 132, 16);
            name.Rect!.SizeDelta = new Vector2(420, 56);
            UIText note = UiKit.Small(card.GameObject, "Note", UiStyle.RarityName(rarity) + " · Lv." + (1 + i % 5).ToString(CultureInfo.InvariantCulture), UiStyle.RarityColor(rarity), TextAlign.Left).At(0, 0.5f, 132, -28);
            note.Rect!.SizeDelta = new Vector2(420, 44);
            KitButton equip = UiKit.Button(card.GameObject, "Equip", i % 3 == 0 ? "卸下" : "装备", null, i % 3 == 0 ? ButtonKind.Secondary : ButtonKind.Primary, new Vector2(180, 84)).At(1, 0.5f, -18, 0);
            // A for loop's variable is shared by the lambdas made in it. Without this copy each
            // click would read i after the loop, 12, and index past the end of names.
            int index = i;
            // Repeats the test that picked the button's label, so the toast names the same action;
            // the label itself does not change.
            equip.OnClick += () => ToastUI.Show((index % 3 == 0 ? "卸下 " : "装备 ") + names[index]);
        }

        Section(page, "翻页", 880);
        KitPager pager = UiKit.Pager(page, "Pager", new Vector2(960, 220)).At(0.5f, 1, 0, -950);
        string[] maps = { "翠绿草原", "熔岩洞窟", "月下古城" };
        Color[] tints = { Color.Hex("#2F5D3A"), Color.Hex("#6B2E22"), Color.Hex("#2B3566") };
        // Indexes tints as well as maps, so a new map needs a colour at the same position.
        for (int i = 0; i < maps.Length; i++)
        {
            RectTransform p = pager.AddPage("Map" + i);
            UIImage card = UiKit.Card(p.GameObject, "Card", new Vector2(720, 200));
            card.Color = tints[i];
            UiKit.Title(card.GameObject, "Name", maps[i]).At(0.5f, 0.5f, 0, 24);
            UiKit.Small(card.GameObject, "Hint", "拖动或点箭头翻页 · 第 " + (i + 1).ToString(CultureInfo.InvariantCulture) + " 张", UiStyle.Text.WithAlpha(0.8f)).At(0.5f, 0.5f, 0, -56);
        }

        Section(page, "弹窗与部件", 1250);
        var size = new Vector2(225, 100);
        (string Label, string? Icon, Action Open)[] launchers =
        {
            ("确认框", null, () => confirm?.Open("删除存档", "云端存档将被删除，本地存档不受影响。确定要删除吗？", () => ToastUI.Show("删除成功"), () => ToastUI.Show("已取消"), "删除")),
            ("窗口", null, () => sampleScreen?.Show()),
            ("提示", null, () => ToastUI.Show("未解锁 完成前一难度即可解锁")),
            ("加载中", null, () => LoadVideo(fails: false)),
            ("加载失败", null, () => LoadVideo(fails: true)),
            ("广告视频", null, PlayVideo),
            ("对话", null, StartDialogue),
        };
        // Lays the launchers out four to a row: the sixth, i = 5, gets column 1 and row 1, so x =
        // 60 + 245 = 305 and y = -1320 - 116 = -1436. The fourth column ends at 60 + 735 + 225 =
        // 1020, which meets the right margin.
        for (int i = 0; i < launchers.Length; i++)
        {
            int col = i % 4, row = i / 4;
            KitButton b = UiKit.SecondaryButton(page, "Open" + launchers[i].Label, launchers[i].Label, launchers[i].Icon, size);
            b.At(0, 1, 60 + col * 245, -1320 - row * 116);
            Action open = launchers[i].Open;
            b.OnClick += open;
        }

        // Set after the launchers are wired, which works because their lambdas read the field when
        // pressed. Its parent is the canvas, so hiding the page does not hide the screen.
        sampleScreen = BuildSampleScreen(canvas);
    }

    /// <summary>
    /// Builds a window that pauses the game while open, with four sample lines; the launcher on the
    /// second page shows it.
    /// </summary>
    private static UIScreen BuildSampleScreen(GameObject canvas)
    {
        UIScreen screen = UiKit.Screen<UIScreen>(canvas, "SampleScreen", new ScreenOptions { Title = "天赋", PanelSize = new Vector2(960, 1080), PauseGame = true });
        GameObject body = screen.body!.GameObject;
        UiKit.Small(body, "Hint", "打开时游戏暂停，关闭后恢复原来的速度", align: TextAlign.Center).At(0.5f, 1, 0, 0).Rect!.SizeDelta = new Vector2(860, 52);
        (string Name, string Rank, Rarity Rarity, string Icon)[] lines =
        {
            ("剑士", "B", Rarity.Gold, "icons/sword"),
            ("法师", "C", Rarity.Silver, "icons/mana"),
            ("机械师", "D", Rarity.Common, "icons/shield"),
            ("召唤师", "S", Rarity.Master, "icons/heart"),
        };
        for (int i = 0; i < lines.Length; i++)
        {
            // Cards 180 high every 200 leave gaps of 20; the last one ends 76 + 600 + 180 = 856
            // below the top of the body.
            UIImage card = UiKit.Card(body, "Line" + i, new Vector2(864, 180)).At(0.5f, 1, 0, -76 - i * 200);
            KitTile tile = UiKit.Tile(card.GameObject, "Tile", lines[i].Icon, lines[i].Rarity, 148).At(0, 0.5f, 16, 0);
            tile.Selected = i == 0;
            UiKit.Body(card.GameObject, "Name", lines[i].Name, align: TextAlign.Left).At(0, 0.5f, 190, 28).Rect!.SizeDelta = new Vector2(300, 60);
            UiKit.Small(card.GameObject, "Rank", "等级 " + lines[i].Rank, UiStyle.TextSecondary, TextAlign.Left).At(0, 0.5f, 190, -34).Rect!.SizeDelta = new Vector2(300, 48);
            // The fourth line offers an unlock button; the others offer upgrades labelled 100, 200
            // and 300.
            KitButton action = i == 3
                ? UiKit.Button(card.GameObject, "Unlock", "解锁", UiIcons.Video, ButtonKind.Secondary, new Vector2(230, 96))
                : UiKit.Button(card.GameObject, "Upgrade", "升级 " + (100 * (i + 1)).ToString(CultureInfo.InvariantCulture), UiIcons.TalentStone, ButtonKind.Primary, new Vector2(260, 96));
            action.At(1, 0.5f, -24, 0);
            // Disables the third line's button, so one upgrade is seen in its unavailable state.
            action.Interactable = i != 2;
        }

        return screen;
    }

    /// <summary>
    /// Shows the cover and sets when and how the load ends; Update does the rest. Another call
    /// replaces the deadline and outcome, so at most one load is pending.
    /// </summary>
    private void LoadVideo(bool fails)
    {
        cover?.OnLoad();
        _loadFails = fails;
        // Counted on unscaled time, so a changed game speed does not stretch the wait: 1.2 seconds
        // to a failure, 3 to a success.
        _loadEndsAt = Time.UnscaledTimePrecise + (fails ? 1.2 : 3);
    }

    private void PlayVideo()
    {
        var playback = new LocalVideoPlayback(5f);
        // Attached before the playback is handed to the overlay, so a completion cannot come
        // before the handler is there.
        playback.Completed += () => Log.Info("Gallery: video reward verified");
        overlay?.ShowPlayback(playback);
    }

    /// <summary>
    /// Starts a two-sentence conversation, the second with colour markup to check how it is drawn.
    /// Escape ends it through Update for as long as the manager has a current dialogue.
    /// </summary>
    private void StartDialogue()
    {
        dialogue?.StartDialogue(new DialogueSO
        {
            sentences = new[]
            {
                "欢迎来到灵石远征！英雄会自己向右前进，遇到怪物就自动战斗。",
                "先去<color=#E8C15A>天赋</color>选择一条天赋路线，再挑选地图出发吧。",
            },
        });
    }
}
