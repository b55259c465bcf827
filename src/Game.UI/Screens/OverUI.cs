using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The result screen of a run. Every ending shows the run's summary (where it got to, time, kills,
/// the damage chart, the economy, the build and the seed) over the way home: a clear ("通关！" with
/// the talent stones and game currency won and the unlock tip), a final defeat ("到此为止") and a
/// run given up ("已放弃"). A defeat with the revive left ("还有1次复活机会") offers a video to come
/// back at full health, or 放弃, which gives the run up and shows its summary.
/// </summary>
public sealed class OverUI : UIScreen
{
    public const string Scene = "OverUI";
    public const string WinTitle = "通关！";
    public const string LossTitle = "到此为止";
    public const string ReviveTitle = "还有1次复活机会";
    public const string GaveUpTitle = "已放弃";

    public UIText? Title;
    public UIText? Subtitle;
    public UIText? TalentNum;
    public UIText? GameCurrencyNum;
    public GameObject? UnLockTip;
    public GameObject? ReviveGroup;
    public GameObject? BackGroup;
    public UIImage? stateIcon;
    public KitButton? reviveButton;
    public KitButton? giveUpButton;
    public KitButton? returnButton;
    public RunSummaryView? summaryView;
    public UIText? whereText;

    private IVideoAd? _ad;
    private Action? _onGiveUp;
    private PlayerController? _hero;
    private bool _rewardGranted;

    public OverUI()
    {
        closeOnBack = false;
    }

    /// <summary>What the screen shows now.</summary>
    public OverState State { get; private set; }

    /// <summary>The video of this showing (null without one, or when there is no revive to offer).</summary>
    public IVideoAd? Video => _ad;

    public bool HasGiveUpAction => _onGiveUp is not null;

    /// <summary>The summary this showing holds (null in the revive offer).</summary>
    public RunSummary? Summary { get; private set; }

    public void Show(bool isWin, int talentNum, bool unlock, Action? onGiveUp, int gameCurrency)
    {
        Log.Info($"OverUI.Show win={isWin} talent={talentNum} unlock={unlock} currency={gameCurrency}");
        _onGiveUp = onGiveUp;
        _ad = null;
        _rewardGranted = false;
        _hero = PlayerController.Instance;
        defaultFocus = returnButton;
        ReviveGroup?.SetActive(false);
        BackGroup?.SetActive(true);
        UnLockTip?.SetActive(unlock);
        SetGroup(TalentNum, null);
        SetGroup(GameCurrencyNum, null);
        if (isWin)
        {
            State = OverState.Win;
            SetText(Title, WinTitle);
            if (talentNum > 0)
            {
                SetGroup(TalentNum, talentNum.ToString(CultureInfo.InvariantCulture));
            }

            if (gameCurrency > 0)
            {
                SetGroup(GameCurrencyNum, gameCurrency.ToString(CultureInfo.InvariantCulture));
            }

            SetText(Subtitle, talentNum > 0 || gameCurrency > 0 ? "远征成功，获得奖励" : "远征成功");
        }
        else if (_hero is null || _hero.reviveTimes <= 0)
        {
            State = OverState.Loss;
            SetText(Title, LossTitle);
            SetText(Subtitle, "英雄倒下了，本次远征结束");
        }
        else
        {
            State = OverState.Revivable;
            SetText(Title, ReviveTitle);
            SetText(Subtitle, "观看一段视频，满血复活继续冒险");
            ReviveGroup?.SetActive(true);
            defaultFocus = reviveButton;
            BackGroup?.SetActive(false);
            PlayerController hero = _hero;
            _ad = AdManager.Instance?.CreateVideoAd(
                onReward: OnReviveReward,
                onClose: OnVideoClosed,
                onError: OnVideoError,
                stillApplies: () => IsOpen && hero.CanReviveFromReward);
        }

        ShowSummary();
        ShowStateIcon();
        Relayout();
        AudioManager.Instance?.PlaySFX(isWin ? Sfx.Victory : Sfx.Defeat);
        Open(pause: false);
    }

    /// <summary>The run was given up (the rules have ended it): its summary and the way home.</summary>
    public void ShowGaveUp()
    {
        Log.Info("OverUI.ShowGaveUp");
        _onGiveUp = null;
        _ad = null;
        _rewardGranted = false;
        _hero = PlayerController.Instance;
        State = OverState.GaveUp;
        ReviveGroup?.SetActive(false);
        BackGroup?.SetActive(true);
        UnLockTip?.SetActive(false);
        SetGroup(TalentNum, null);
        SetGroup(GameCurrencyNum, null);
        SetText(Title, GaveUpTitle);
        SetText(Subtitle, "本次远征到此为止，看看这一路的收获");
        ShowSummary();
        ShowStateIcon();
        Relayout();
        AudioManager.Instance?.PlaySFX(Sfx.Defeat);

        // A hero who still stands would fight on behind the summary: the game holds still.
        Open(pause: _hero is { isDead: false });
    }

    /// <summary>The give-up button of the revive offer: the run is given up and its summary shown.</summary>
    public void OnGiveUp()
    {
        if (MapManager.Instance?.GiveUp() == true)
        {
            return;
        }

        // No run stands to give up (it is gone already): the way home is all that is left.
        OnReturn();
    }

    private void Open(bool pause)
    {
        if (IsOpen && pauseGame != pause)
        {
            SetVisibleImmediately(false);
        }

        pauseGame = pause;
        Show();
    }

    private void ShowSummary()
    {
        Summary = State == OverState.Revivable ? null : RunRecord.Instance?.Summary();
        bool shown = Summary is not null;
        summaryView?.GameObject.SetActive(shown);
        whereText?.GameObject.SetActive(shown);
        if (Summary is not { } s)
        {
            return;
        }

        summaryView?.Show(s);
        if (whereText is not null)
        {
            RunStats st = s.Stats;
            string where = st.random ? "随机模式" : (s.MapName.Length > 0 ? s.MapName : "") + " · " + MapUI.DifficultyName(st.difficulty);
            whereText.Text = where + " · " + RunHistoryUI.TalentName(st.talent);
        }
    }

    /// <summary>The watch-video button.</summary>
    public void OnAd()
    {
        UIManager.Instance?.AdLoadCover?.OnLoad();
        AdManager.Instance?.ReportEvent("VideoShow", ("sence", Scene));
        AdManager.Show(_ad, OnVideoError);
    }

    /// <summary>The return and give-up buttons: the run is ended (when this showing says how), and home comes back.</summary>
    public void OnReturn()
    {
        Action? giveUp = _onGiveUp;
        _onGiveUp = null;
        _ad = null;
        giveUp?.Invoke();
        MapManager.Instance?.ReturnHome();
        Hide();
        UIManager.Instance?.GameUI?.Hide();
        UIManager.Instance?.ToMain();
        if (World.MainCamera is { } cam)
        {
            cam.Transform.Position = MapHome.HomeCameraPosition;
        }
    }

    // The reward is taken when the video goes (its close report, or its end): the hero stands up as
    // the player sees the run again, not behind the video where he could be struck down unseen.
    private void OnReviveReward()
    {
        _rewardGranted = true;
        if (!VideoShowing)
        {
            CompleteRevive();
        }
    }

    private void OnVideoClosed()
    {
        UIManager.Instance?.AdLoadCover?.Hide();
        if (_rewardGranted)
        {
            CompleteRevive();
        }
    }

    private void CompleteRevive()
    {
        _rewardGranted = false;
        if (_hero is null)
        {
            return;
        }

        // The revive is a choice of the run's: it takes effect at the end of the frame.
        RunActions.Revive(revived =>
        {
            if (!revived)
            {
                return;
            }

            _onGiveUp = null;
            _ad = null;
            Hide();
            AdManager.Instance?.ReportEvent("VideoReward", ("sence", Scene));
            AudioManager.Instance?.PlaySFX(Sfx.Revive);
        });
    }

    private bool VideoShowing => _ad is VideoAdManager { IsPlaying: true };

    protected override void Update()
    {
        // A video that ended without a close report still brings the hero back.
        if (_rewardGranted && IsOpen && !VideoShowing)
        {
            CompleteRevive();
        }
    }

    private static void OnVideoError(string message) => UIManager.Instance?.AdLoadCover?.OnError("加载失败:" + message);

    private void ShowStateIcon()
    {
        if (stateIcon is null)
        {
            return;
        }

        (string icon, Color color) = State switch
        {
            OverState.Win => ("icons/ui/trophy", UiStyle.Accent),
            OverState.Revivable => ("icons/ui/revive", UiStyle.Health),
            OverState.GaveUp => ("icons/ui/exit", UiStyle.TextSecondary),
            _ => ("icons/skull", UiStyle.TextSecondary),
        };
        stateIcon.Sprite = icon;
        stateIcon.Color = color;
        stateIcon.Enabled = true;
    }

    // The revive offer is a small panel: its reward rows and tip (none) stack under the title. An
    // ending is a tall one: a smaller header, the rewards side by side, the summary, the way home.
    private void Relayout()
    {
        GameObject?[] rows = { TalentNum?.Transform.Parent?.GameObject, GameCurrencyNum?.Transform.Parent?.GameObject, UnLockTip };
        List<RectTransform> shown = rows.Where(r => r is not null && r.ActiveSelf).Select(r => r!.GetComponent<RectTransform>()!).ToList();
        bool ending = Summary is not null;
        if (panel is null)
        {
            return;
        }

        float width = ending ? EndingWidth : CompactWidth;
        Place(glow, ending ? -110 : -170, ending ? 160 : 220);
        Place(Title, ending ? -200 : -310, null);
        Place(Subtitle, ending ? -292 : -430, null);
        if (Title is not null)
        {
            Title.FontSize = ending ? 72 : 80;
        }

        if (!ending)
        {
            float y = RowsTop;
            foreach (RectTransform rt in shown)
            {
                rt.SizeDelta = new Vector2(600, rt.SizeDelta.Y);
                rt.AnchoredPosition = new Vector2(0, y);
                y -= RowStep;
            }

            bool twoButtons = ReviveGroup is not null && ReviveGroup.ActiveSelf;
            float buttons = UiStyle.Margin * 2 + UiStyle.ButtonHeight + (twoButtons ? UiStyle.ButtonHeight + UiStyle.Gap : 0);
            panel.SizeDelta = new Vector2(width, -RowsTop + shown.Count * RowStep + (shown.Count > 0 ? 20 : 0) + buttons);
            return;
        }

        // Rewards side by side under the subtitle.
        float inner = width - 2 * UiStyle.Margin;
        float chip = shown.Count <= 1 ? 440 : (inner - (shown.Count - 1) * UiStyle.Gap) / shown.Count;
        float x = -(shown.Count * chip + (shown.Count - 1) * UiStyle.Gap) / 2 + chip / 2;
        foreach (RectTransform rt in shown)
        {
            rt.SizeDelta = new Vector2(chip, 88);
            rt.AnchoredPosition = new Vector2(x, -410);
            x += chip + UiStyle.Gap;
        }

        float top = shown.Count > 0 ? 512 : 420;
        if (whereText?.Rect is { } line)
        {
            line.AnchoredPosition = new Vector2(0, -350);
        }

        summaryView?.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(inner, RunSummaryView.MaxHeight));
        // One height for every ending, so the way home is always in the same place.
        panel.SizeDelta = new Vector2(width, EndingHeight);
    }

    private static void Place(Component? widget, float y, float? size)
    {
        if (widget?.GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }

        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
        if (size is float s)
        {
            rt.SizeDelta = new Vector2(s, s);
        }
    }

    // Built hidden, the screen wakes at its first showing, its widgets all in place.
    protected override void Awake() => Wire();

    private void Wire()
    {
        if (reviveButton is not null)
        {
            reviveButton.OnClick += OnAd;
        }

        if (giveUpButton is not null)
        {
            giveUpButton.OnClick += OnGiveUp;
        }

        if (returnButton is not null)
        {
            returnButton.OnClick += OnReturn;
        }
    }

    private static void SetGroup(UIText? text, string? value)
    {
        if (text is null)
        {
            return;
        }

        text.Text = value ?? "";
        text.Transform.Parent?.GameObject.SetActive(value is not null);
    }

    private static void SetText(UIText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }

    private const float RowsTop = -520;
    private const float RowStep = 116;
    private const float CompactWidth = 900;
    private const float EndingWidth = 1000;
    public const float EndingHeight = 512 + RunSummaryView.MaxHeight + UiStyle.Gap + UiStyle.ButtonHeight + UiStyle.Margin;

    public UIImage? glow;

    /// <summary>The result screen over a canvas, hidden.</summary>
    public static OverUI Build(GameObject canvas)
    {
        var size = new Vector2(900, 1180);
        OverUI screen = UiKit.Screen<OverUI>(canvas, "OverUI", new ScreenOptions { PanelSize = size, CloseButton = false, Motion = ScreenMotion.SlideUp });
        GameObject panel = screen.panel!.GameObject;

        UIImage glow = UiKit.Image(panel, "Glow", UiStyle.PanelRaised, 110);
        glow.RaycastTarget = false;
        glow.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -170), new Vector2(220, 220));
        screen.glow = glow;
        screen.stateIcon = UiKit.Icon(glow.GameObject, "StateIcon", "icons/ui/trophy", 150, UiStyle.Accent);
        screen.stateIcon.Rect!.Stretch(35, 35, 35, 35);

        UIText title = UiKit.Title(panel, "Title", WinTitle);
        title.FontSize = 80;
        title.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -310), new Vector2(size.X - 80, 120));
        screen.Title = title;
        UIText subtitle = UiKit.Body(panel, "Subtitle", "", UiStyle.TextSecondary);
        subtitle.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -430), new Vector2(size.X - 80, 64));
        screen.Subtitle = subtitle;

        screen.TalentNum = RewardRow(panel, "TalentRow", "icons/ui/talent_stone", "天赋石", Color.Hex("#B8A1F0"), -530);
        screen.GameCurrencyNum = RewardRow(panel, "CurrencyRow", "icons/ui/coin", "游戏币", UiStyle.Accent, -650);

        UIImage tip = UiKit.Image(panel, "UnLockTip", UiStyle.Accent.WithAlpha(0.16f), 30);
        tip.BorderWidth = UiStyle.BorderWidth;
        tip.BorderColor = UiStyle.Accent.WithAlpha(0.7f);
        tip.RaycastTarget = false;
        tip.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -770), new Vector2(600, 84));
        UiKit.Icon(tip.GameObject, "Icon", "icons/ui/unlock", 52, UiStyle.Accent).At(0, 0.5f, 40, 0);
        UIText tipText = UiKit.Body(tip.GameObject, "Text", "新难度已解锁", UiStyle.Accent, TextAlign.Left).At(0, 0.5f, 112, 0);
        tipText.Bold = true;
        tipText.Rect!.SizeDelta = new Vector2(440, 64);
        screen.UnLockTip = tip.GameObject;

        UIText where = UiKit.Small(panel, "Where", "", UiStyle.TextSecondary);
        where.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -350), new Vector2(EndingWidth - 2 * UiStyle.Margin, 48));
        where.GameObject.SetActive(false);
        screen.whereText = where;
        screen.summaryView = RunSummaryView.Build(panel, "Summary", EndingWidth - 2 * UiStyle.Margin);
        screen.summaryView.GameObject.SetActive(false);

        var buttonSize = new Vector2(size.X - 2 * UiStyle.Margin, UiStyle.ButtonHeight);
        GameObject back = UiKit.Node(panel, "BackGroup");
        screen.BackGroup = back;
        screen.returnButton = UiKit.PrimaryButton(back, "Return", "返回主页", "icons/ui/home", buttonSize).At(0.5f, 0, 0, UiStyle.Margin);

        GameObject revive = UiKit.Node(panel, "ReviveGroup");
        screen.ReviveGroup = revive;
        screen.reviveButton = UiKit.PrimaryButton(revive, "Revive", "看视频复活", UiIcons.Video, buttonSize).At(0.5f, 0, 0, UiStyle.Margin + UiStyle.ButtonHeight + UiStyle.Gap);
        screen.giveUpButton = UiKit.SecondaryButton(revive, "GiveUp", "放弃", null, buttonSize).At(0.5f, 0, 0, UiStyle.Margin);
        revive.SetActive(false);
        return screen;
    }

    private static UIText RewardRow(GameObject panel, string name, string icon, string label, Color color, float y)
    {
        UIImage row = UiKit.Card(panel, name, new Vector2(600, 100));
        row.RaycastTarget = false;
        row.At(0.5f, 1, 0, y);
        UiKit.Icon(row.GameObject, "Icon", icon, 64, color).At(0, 0.5f, 32, 0);
        UIText text = UiKit.Body(row.GameObject, "Label", label, UiStyle.Text, TextAlign.Left).At(0, 0.5f, 116, 0);
        text.Rect!.SizeDelta = new Vector2(260, 64);
        UIText value = UiKit.Title(row.GameObject, "Value", "", color);
        value.Align = TextAlign.Right;
        value.At(1, 0.5f, -36, 0).Rect!.SizeDelta = new Vector2(220, 80);
        return value;
    }
}

public enum OverState
{
    Win,
    Loss,
    Revivable,
    GaveUp,
}
