using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The home screen over the home scene: the title, the talent stones and game currency held, and the
/// ways out (talents, the map chooser, the random mode, settings, mall, warehouse). A new player is
/// walked through it once: the first dialogue, the talent button alone lit, the talent screen, the
/// second dialogue, then the map button alone lit; the guide is then marked done in the save.
/// </summary>
public sealed class MainUI : Component
{
    public const string ComingSoonToast = "敬请期待";
    public const string GuideStartedLog = "新手引导开始";
    public const string GuideFinishedLog = "新手引导完成";
    public const string GuideSkippedLog = "新手引导已跳过";

    public TalentUI? TalentUI;
    public MapUI? MapUI;
    public MapRandomUI? MapRandomUI;
    public SettingUI? SettingUI;

    /// <summary>The mall and warehouse screens; until they exist their buttons are greyed and say so.</summary>
    public UIScreen? MallUI;
    public UIScreen? WarehouseUI;

    /// <summary>The codex of everything met so far.</summary>
    public UIScreen? CodexUI;

    /// <summary>Asks before the quit button ends the game.</summary>
    public ConfirmDialog? QuitConfirm;

    public UIText? TalentStones;
    public UIText? GameCurrency;

    /// <summary>The dimming overlay of the guide: only the button it points at stands in front of it.</summary>
    public GameObject? GuidePanel;
    public KitButton? TalentBtn;
    public KitButton? MapBtn;
    public KitButton? RandomBtn;
    public KitButton? SettingBtn;
    public KitButton? MallBtn;
    public KitButton? WarehouseBtn;
    public KitButton? HistoryBtn;
    public RunHistoryUI? RunHistoryUI;
    public KitButton? CodexBtn;
    public KitButton? QuitBtn;

    /// <summary>Shown while the guide runs: ends it at once, as finished.</summary>
    public KitButton? SkipGuideBtn;

    /// <summary>Hidden at start; nothing shows it yet.</summary>
    public KitButton? GiftBtn;

    public GuideHighlight? TalentGlow;
    public GuideHighlight? MapGlow;
    public GameObject? MapRunTag;
    public GameObject? RandomRunTag;

    public DialogueSO? NewGameDialogue1;
    public DialogueSO? NewGameDialogue2;

    /// <summary>Tells the player, once, that the save could not be read and where it was set aside.</summary>
    public ConfirmDialog? SaveNotice;

    public const string SaveNoticeTitle = "存档无法读取";

    private UICanvasGroup? _group;
    private float _alpha = 1;
    private bool _started;
    private GuideStep _guide;
    private DialogueManager? _dialogue;
    private TalentUI? _guideTalentScreen;

    public enum GuideStep
    {
        /// <summary>No guide (the save says it is done, or it never started).</summary>
        None,
        FirstDialogue,

        /// <summary>The talent button alone is lit; the guide waits for the talent screen to close.</summary>
        TalentButton,
        SecondDialogue,

        /// <summary>The map button alone is lit; the guide is saved as done.</summary>
        MapButton,
    }

    public GuideStep Guide => _guide;

    /// <summary>Shown, started and taking presses: what a player sees as the home screen being ready.</summary>
    public bool IsInteractive => _started && GameObject.ActiveInHierarchy && !IsBeingDestroyed;

    public bool IsGuidePanelShown => GuidePanel is not null && GuidePanel.ActiveSelf;

    public void Show()
    {
        bool wasHidden = !GameObject.ActiveSelf;
        GameObject.SetActive(true);
        if (wasHidden)
        {
            // Back from a run: fade in over the transition, never showing a stale count.
            _alpha = 0;
            ApplyAlpha();
        }

        Refresh();
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>Fills the counts and the run tags from the managers now.</summary>
    public void Refresh()
    {
        if (TalentStones is not null)
        {
            TalentStones.Text = HomeWidgets.Number(TalentManager.Instance?.TalentStones ?? 0);
        }

        if (GameCurrency is not null)
        {
            GameCurrency.Text = HomeWidgets.Number(GameManager.Instance?.GameCurrency ?? 0);
        }

        MapRunTag?.SetActive(MapManager.Instance?.HaveRecord() ?? false);
        RandomRunTag?.SetActive(MapManager.Instance?.HaveRandomRecord() ?? false);
        RefreshComingSoon(MallBtn, MallUI);
        RefreshComingSoon(WarehouseBtn, WarehouseUI);
    }

    public void OnTalentClicked()
    {
        HideGuidePanel();
        TalentUI?.Show();
    }

    public void OnMapClicked()
    {
        HideGuidePanel();
        MapUI?.Open(MapManager.Instance?.HaveRecord() ?? false);
    }

    public void OnRandomClicked() => MapRandomUI?.Open(MapManager.Instance?.HaveRandomRecord() ?? false);

    public void OnSettingClicked() => SettingUI?.Show(false);

    public void OnMallClicked() => OpenOrSoon(MallUI);

    public void OnCodexClicked() => OpenOrSoon(CodexUI);

    /// <summary>The quit button: asked first, then the game ends.</summary>
    public void OnQuitClicked()
    {
        if (QuitConfirm is null)
        {
            GameQuit.Quit();
            return;
        }

        QuitConfirm.Open(PauseUI.QuitTitle, "确定要退出灵石远征吗？", GameQuit.Quit, confirmLabel: "退出", cancelLabel: "取消");
    }

    /// <summary>Ends the guide at once: the dialogue closes, nothing stays lit, and the save marks it done.</summary>
    public void SkipGuide()
    {
        if (_guide == GuideStep.None)
        {
            return;
        }

        if (_guideTalentScreen is not null)
        {
            _guideTalentScreen.OnClose -= OnGuideTalentClosed;
            _guideTalentScreen = null;
        }

        if (_dialogue is not null)
        {
            _dialogue.OnDialogueEnd -= OnGuideDialogueEnd;
            if (_dialogue.currentDialogue is not null)
            {
                _dialogue.EndDialogue();
            }

            _dialogue.OfferSkip(null);
        }

        _guide = GuideStep.None;
        HideGuidePanel();
        SkipGuideBtn?.GameObject.SetActive(false);
        MarkGuideDone();
        Log.Info(GuideSkippedLog);
    }

    public void OnWarehouseClicked() => OpenOrSoon(WarehouseUI);

    public void OnHistoryClicked() => RunHistoryUI?.Show();

    /// <summary>Runs the new player's guide unless the current save has finished it.</summary>
    public void StartGuideIfNeeded()
    {
        if (_guide != GuideStep.None || SaveManager.Instance?.GetCurrentSave() is not { finishGuide: false })
        {
            return;
        }

        _guideTalentScreen = TalentUI;
        if (_guideTalentScreen is not null)
        {
            _guideTalentScreen.OnClose += OnGuideTalentClosed;
        }

        _guide = GuideStep.FirstDialogue;
        Log.Info(GuideStartedLog);
        PlayGuideDialogue(NewGameDialogue1);
    }

    protected override void Awake()
    {
        _group = GetComponent<UICanvasGroup>() ?? GameObject.AddComponent<UICanvasGroup>();
        Wire();
    }

    protected override void Start()
    {
        GiftBtn?.GameObject.SetActive(false);
        SkipGuideBtn?.GameObject.SetActive(false);
        GuidePanel?.SetActive(false);
        TalentGlow?.SetOn(false);
        MapGlow?.SetOn(false);
        Refresh();
        if (TalentManager.Instance is { } talents)
        {
            Bindings.Bind(talents.TalentStonesBindable, OnStonesChanged);
        }

        if (GameManager.Instance is { } game)
        {
            Bindings.Bind(game.GameCurrencyBindable, OnCurrencyChanged);
        }

        _started = true;
        if (!ShowSaveNotice())
        {
            StartGuideIfNeeded();
        }
    }

    // An unreadable save began a new game: say so before the guide, which waits for the notice to close.
    private bool ShowSaveNotice()
    {
        if (SaveNotice is null || SaveManager.Instance?.TakeUnreadableSaveNotice() is not { Count: > 0 } aside)
        {
            return false;
        }

        Log.Info("提示玩家：存档无法读取，已另存");
        SaveNotice.Open(SaveNoticeTitle, SaveNoticeMessage(aside), StartGuideIfNeeded, StartGuideIfNeeded, "知道了");
        return true;
    }

    /// <summary>
    /// The notice's text: what happened, then each copy set aside by name and folder. A path has no
    /// spaces to break at, so it is cut into lines after its separators.
    /// </summary>
    public static string SaveNoticeMessage(IReadOnlyList<string> aside)
    {
        string shown = "<color=" + UiStyle.Text.ToHex() + ">";
        var text = new System.Text.StringBuilder("原来的存档已损坏，无法读取，游戏已为你开始新的进度。\n\n原存档没有删除，已另存为：");
        foreach (string path in aside)
        {
            text.Append('\n').Append(shown).Append(BreakPath(Path.GetFileName(path))).Append("</color>");
        }

        string? folder = Path.GetDirectoryName(aside[0]);
        if (!string.IsNullOrEmpty(folder))
        {
            text.Append("\n位于：\n").Append(shown).Append(BreakPath(folder + Path.DirectorySeparatorChar)).Append("</color>");
        }

        return text.ToString();
    }

    private const int PathLineLength = 34;

    private static string BreakPath(string path)
    {
        var lines = new System.Text.StringBuilder();
        int start = 0;
        while (path.Length - start > PathLineLength)
        {
            int cut = path.LastIndexOfAny(['/', '\\', '.', '-', '_'], start + PathLineLength - 1, PathLineLength - 1);
            int end = cut > start ? cut + 1 : start + PathLineLength;
            lines.Append(path, start, end - start).Append('\n');
            start = end;
        }

        return lines.Append(path, start, path.Length - start).ToString();
    }

    protected override void OnDestroy()
    {
        if (_guideTalentScreen is not null)
        {
            _guideTalentScreen.OnClose -= OnGuideTalentClosed;
        }

        if (_dialogue is not null)
        {
            _dialogue.OnDialogueEnd -= OnGuideDialogueEnd;
        }
    }

    protected override void LateUpdate()
    {
        if (_alpha < 1)
        {
            _alpha = Math.Min(1, _alpha + Time.UnscaledDeltaTime / UiStyle.TransitionSeconds);
            ApplyAlpha();
        }
    }

    private void ApplyAlpha()
    {
        if (_group is not null)
        {
            _group.Alpha = Easing.Evaluate(Ease.OutCubic, _alpha);
        }
    }

    // Built inactive with its widgets in place, the home screen wakes with them.
    private void Wire()
    {
        if (TalentBtn is not null)
        {
            TalentBtn.OnClick += OnTalentClicked;
        }

        if (MapBtn is not null)
        {
            MapBtn.OnClick += OnMapClicked;
        }

        if (RandomBtn is not null)
        {
            RandomBtn.OnClick += OnRandomClicked;
        }

        if (SettingBtn is not null)
        {
            SettingBtn.OnClick += OnSettingClicked;
        }

        if (MallBtn is not null)
        {
            MallBtn.OnClick += OnMallClicked;
        }

        if (WarehouseBtn is not null)
        {
            WarehouseBtn.OnClick += OnWarehouseClicked;
        }

        if (HistoryBtn is not null)
        {
            HistoryBtn.OnClick += OnHistoryClicked;
        }

        if (CodexBtn is not null)
        {
            CodexBtn.OnClick += OnCodexClicked;
        }

        if (QuitBtn is not null)
        {
            QuitBtn.OnClick += OnQuitClicked;
        }

        if (SkipGuideBtn is not null)
        {
            SkipGuideBtn.OnClick += SkipGuide;
        }
    }

    private void OnStonesChanged(int stones)
    {
        if (TalentStones is not null)
        {
            TalentStones.Text = HomeWidgets.Number(stones);
        }
    }

    private void OnCurrencyChanged(int currency)
    {
        if (GameCurrency is not null)
        {
            GameCurrency.Text = HomeWidgets.Number(currency);
        }
    }

    private static void OpenOrSoon(UIScreen? screen)
    {
        if (screen is null || screen.IsBeingDestroyed)
        {
            ToastUI.Show(ComingSoonToast);
            return;
        }

        screen.Show();
    }

    // A screen not built yet: the button stays in its place, greyed, and still answers with the toast.
    private static void RefreshComingSoon(KitButton? button, UIScreen? screen)
    {
        if (button is null)
        {
            return;
        }

        button.previewState = screen is null ? ButtonVisual.Disabled : null;
        button.Refresh();
        if (button.Transform.Find("Caption")?.GameObject.GetComponent<UIText>() is { } caption)
        {
            caption.Color = screen is null ? UiStyle.DisabledContent : UiStyle.Text;
        }
    }

    // ---- the guide ----

    private void PlayGuideDialogue(DialogueSO? dialogue)
    {
        _dialogue = DialogueManager.Instance;
        if (dialogue is null || _dialogue is null || _dialogue.IsBeingDestroyed)
        {
            // Nothing to read: the guide goes on as if it had been read.
            Log.Warning("新手引导对话缺失，跳过");
            OnGuideDialogueEnd();
            return;
        }

        _dialogue.OnDialogueEnd += OnGuideDialogueEnd;
        ShowSkip(home: false);
        _dialogue.StartDialogue(dialogue);
        _dialogue.OfferSkip(SkipGuide);
    }

    private void OnGuideDialogueEnd()
    {
        if (_dialogue is not null)
        {
            _dialogue.OnDialogueEnd -= OnGuideDialogueEnd;
        }

        switch (_guide)
        {
            case GuideStep.FirstDialogue:
                _guide = GuideStep.TalentButton;
                Highlight(TalentBtn, TalentGlow);
                ShowSkip(home: true);
                break;
            case GuideStep.SecondDialogue:
                _guide = GuideStep.MapButton;
                Highlight(MapBtn, MapGlow);
                ShowSkip(home: false);
                MarkGuideDone();
                Log.Info(GuideFinishedLog);
                break;
        }
    }

    private static void MarkGuideDone()
    {
        if (SaveManager.Instance is { } saves)
        {
            if (saves.GetCurrentSave() is { } save)
            {
                save.finishGuide = true;
            }

            saves.SaveToLocal();
        }
    }

    // While the guide runs it can be skipped: from the dialogue box while a dialogue plays, from the
    // home screen (over the guide's dimmer) while a button is lit.
    private void ShowSkip(bool home)
    {
        SkipGuideBtn?.GameObject.SetActive(home);
        if (home)
        {
            SkipGuideBtn?.Transform.SetAsLastSibling();
        }
    }

    private void OnGuideTalentClosed()
    {
        if (_guide != GuideStep.TalentButton)
        {
            return;
        }

        if (_guideTalentScreen is not null)
        {
            _guideTalentScreen.OnClose -= OnGuideTalentClosed;
            _guideTalentScreen = null;
        }

        _guide = GuideStep.SecondDialogue;
        PlayGuideDialogue(NewGameDialogue2);
    }

    private void Highlight(KitButton? button, GuideHighlight? glow)
    {
        TalentGlow?.SetOn(false);
        MapGlow?.SetOn(false);
        if (GuidePanel is null)
        {
            return;
        }

        GuidePanel.SetActive(true);
        GuidePanel.Transform.SetAsLastSibling();
        button?.Transform.SetAsLastSibling();
        if (SkipGuideBtn is { } skip && skip.GameObject.ActiveSelf)
        {
            skip.Transform.SetAsLastSibling();
        }

        glow?.SetOn(true);
    }

    private void HideGuidePanel()
    {
        GuidePanel?.SetActive(false);
        TalentGlow?.SetOn(false);
        MapGlow?.SetOn(false);
    }

    /// <summary>The home screen over a canvas: every widget anchored to the centred 1080-wide column.</summary>
    public static MainUI Build(GameObject canvas, DialogueSO? first, DialogueSO? second)
    {
        MainUI main = null!;
        UiKit.Build(canvas, "MainUI", go =>
        {
            go.GetComponent<RectTransform>()!.Stretch();
            go.AddComponent<UICanvasGroup>();
            main = go.AddComponent<MainUI>();
            main.NewGameDialogue1 = first;
            main.NewGameDialogue2 = second;
            var top = new Vector2(0.5f, 1);
            var bottom = new Vector2(0.5f, 0);

            // A soft shade at the top and the bottom keeps the texts readable on any backdrop; across
            // the whole window, since a wide one shows the backdrop beside the column too.
            UIImage shadeTop = UiKit.Image(go, "ShadeTop", UiStyle.Background.WithAlpha(0.55f));
            shadeTop.RaycastTarget = false;
            RectTransform topShade = shadeTop.Rect!;
            topShade.AnchorMin = new Vector2(0, 1);
            topShade.AnchorMax = Vector2.One;
            topShade.Pivot = top;
            topShade.AnchoredPosition = Vector2.Zero;
            topShade.SizeDelta = new Vector2(0, 200);
            UIImage shadeBottom = UiKit.Image(go, "ShadeBottom", UiStyle.Background.WithAlpha(0.5f));
            shadeBottom.RaycastTarget = false;
            RectTransform bottomShade = shadeBottom.Rect!;
            bottomShade.AnchorMin = Vector2.Zero;
            bottomShade.AnchorMax = new Vector2(1, 0);
            bottomShade.Pivot = bottom;
            bottomShade.AnchoredPosition = Vector2.Zero;
            bottomShade.SizeDelta = new Vector2(0, 470);

            main.TalentStones = HomeWidgets.Chip(go, "TalentStones", UiIcons.TalentStone, "天赋石", new Vector2(320, 92), out RectTransform stonesChip);
            stonesChip.Anchor(top, new Vector2(0, 1), new Vector2(-540 + 40, -44), new Vector2(320, 92));
            main.GameCurrency = HomeWidgets.Chip(go, "GameCurrency", "icons/ui/coin", "游戏币", new Vector2(320, 92), out RectTransform coinChip);
            coinChip.Anchor(top, new Vector2(0, 1), new Vector2(-540 + 380, -44), new Vector2(320, 92));
            main.SettingBtn = UiKit.IconButton(go, "SettingBtn", UiIcons.Settings, ButtonKind.Secondary, 104);
            main.SettingBtn.Rect.Anchor(top, new Vector2(1, 1), new Vector2(540 - 40, -38), new Vector2(104, 104));
            main.QuitBtn = UiKit.IconButton(go, "QuitBtn", "exit", ButtonKind.Secondary, 104);
            main.QuitBtn.Rect.Anchor(top, new Vector2(1, 1), new Vector2(540 - 40 - 104 - 24, -38), new Vector2(104, 104));

            UIText title = UiKit.Title(go, "Title", "灵石远征", UiStyle.Accent);
            title.FontSize = 136;
            title.Outline = true;
            title.Rect!.Anchor(top, top, new Vector2(0, -168), new Vector2(1000, 180));
            UIText subtitle = UiKit.Small(go, "Subtitle", "英雄自行远征 · 灵石铸就传说", UiStyle.Text, TextAlign.Center);
            subtitle.Outline = true;
            subtitle.Rect!.Anchor(top, top, new Vector2(0, -346), new Vector2(900, 52));

            main.GiftBtn = HomeWidgets.SideButton(go, "GiftBtn", UiIcons.Gift, "礼包");
            main.GiftBtn.Rect.Anchor(top, new Vector2(0, 1), new Vector2(-540 + 48, -560), new Vector2(124, 124));
            main.MallBtn = HomeWidgets.SideButton(go, "MallBtn", UiIcons.Mall, "商城");
            main.MallBtn.Rect.Anchor(top, new Vector2(1, 1), new Vector2(540 - 48, -560), new Vector2(124, 124));
            main.WarehouseBtn = HomeWidgets.SideButton(go, "WarehouseBtn", UiIcons.Warehouse, "仓库");
            main.WarehouseBtn.Rect.Anchor(top, new Vector2(1, 1), new Vector2(540 - 48, -760), new Vector2(124, 124));
            main.HistoryBtn = HomeWidgets.SideButton(go, "HistoryBtn", "icons/ui/hourglass", "记录");
            main.HistoryBtn.Rect.Anchor(top, new Vector2(0, 1), new Vector2(-540 + 48, -760), new Vector2(124, 124));
            main.CodexBtn = HomeWidgets.SideButton(go, "CodexBtn", Screens.CodexUI.Icon, "图鉴");
            main.CodexBtn.Rect.Anchor(top, new Vector2(1, 1), new Vector2(540 - 48, -960), new Vector2(124, 124));

            var half = new Vector2(486, 128);
            main.TalentBtn = UiKit.SecondaryButton(go, "TalentBtn", "天赋", UiIcons.Talent, half);
            main.TalentBtn.Rect.Anchor(bottom, new Vector2(0, 0), new Vector2(-540 + 48, 292), half);
            main.RandomBtn = UiKit.SecondaryButton(go, "RandomBtn", "随机模式", UiIcons.Random, half);
            main.RandomBtn.Rect.Anchor(bottom, new Vector2(1, 0), new Vector2(540 - 48, 292), half);
            main.RandomRunTag = HomeWidgets.Tag(main.RandomBtn.GameObject, "RunTag", "进行中", UiStyle.Accent, UiStyle.TextOnAccent, new Vector2(1, 1), new Vector2(-70, 0), 124);

            var wide = new Vector2(984, 164);
            main.MapBtn = UiKit.PrimaryButton(go, "MapBtn", "开始冒险", UiIcons.Map, wide);
            main.MapBtn.Rect.Anchor(bottom, bottom, new Vector2(0, 92), wide);
            if (main.MapBtn.label is { } mapLabel)
            {
                mapLabel.FontSize = 52;
            }

            main.MapBtn.iconSize = 72;
            main.MapBtn.Refresh();
            main.MapRunTag = HomeWidgets.Tag(main.MapBtn.GameObject, "RunTag", "进行中", UiStyle.Background, UiStyle.Accent, new Vector2(1, 1), new Vector2(-96, 0), 140);

            UIImage guide = UiKit.Image(go, "GuidePanel", UiStyle.Dimmer with { A = 0.8f });
            guide.Rect!.Stretch(-1500, -200, -1500, -200);
            main.GuidePanel = guide.GameObject;
            main.TalentGlow = GuideHighlight.Build(main.TalentBtn, "点这里");
            main.MapGlow = GuideHighlight.Build(main.MapBtn, "出发吧");

            main.SkipGuideBtn = UiKit.Button(go, "SkipGuideBtn", "跳过引导", UiIcons.Skip, ButtonKind.Secondary, new Vector2(250, 84));
            main.SkipGuideBtn.Rect.Anchor(top, new Vector2(1, 1), new Vector2(540 - 40, -424), new Vector2(250, 84));
            go.AddComponent<UIFocusScope>().DefaultFocus = main.MapBtn.button;
        });
        return main;
    }
}
