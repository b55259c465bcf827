/*
 * Runs the end-of-run screen from its construction to the revive or the return home. Show resets
 * what the last showing left, picks the state from the outcome and the hero's remaining revives,
 * and lays the panel out before opening it. OnAd plays the video made by Show; its reward and
 * close callbacks, and Update as a fallback, all meet in CompleteRevive. OnReturn takes the other
 * way out and ends the run. The two paths share the pending give-up action, the hero and the
 * reward flag, and each clears the give-up action when it succeeds.
 */
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Stonewalk.Game.UI;

namespace Stonewalk.Game;

/// <summary>
/// The result screen of a run, in three states: a clear ("通关！" with the talent stones and game
/// currency won and the unlock tip), a final defeat ("到此为止"), and a defeat with the revive left
/// ("还有1次复活机会": watch a video to come back at full health, or give up). The give-up action
/// belongs to the showing that brought it; returning runs it, leaves the run and shows home.
/// </summary>
public sealed class OverUI : UIScreen
{
    public const string Scene = "OverUI";
    public const string WinTitle = "通关！";
    public const string LossTitle = "到此为止";
    public const string ReviveTitle = "还有1次复活机会";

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

    private IVideoAd? _ad;
    /// <summary>
    /// Held from Show until the run is either ended by OnReturn, which runs it, or resumed by a
    /// revive, which drops it unrun.
    /// </summary>
    private Action? _onGiveUp;
    /// <summary>
    /// The hero as found when the screen was shown; the revive goes to this one, not to whichever
    /// is current when the video ends.
    /// </summary>
    private PlayerController? _hero;
    private bool _wired;
    /// <summary>
    /// True between the reward report and the revive. CompleteRevive consumes it, so one reward
    /// leads to one attempt.
    /// </summary>
    private bool _rewardGranted;

    public OverUI()
    {
        // In a run BackKey closes the front screen only if this is true, so there Escape cannot
        // dismiss the result without a button's action being run.
        closeOnBack = false;
    }

    /// <summary>What the screen shows now.</summary>
    public OverState State { get; private set; }

    /// <summary>The video of this showing (null without one, or when there is no revive to offer).</summary>
    public IVideoAd? Video => _ad;

    public bool HasGiveUpAction => _onGiveUp is not null;

    /// <summary>
    /// Each call is a new showing: everything kept from the previous one is replaced or cleared
    /// before the state is chosen. The reward amounts count only for a win, while the unlock tip
    /// follows its own flag in any state.
    /// </summary>
    public void Show(bool isWin, int talentNum, bool unlock, Action? onGiveUp, int gameCurrency)
    {
        Log.Info($"OverUI.Show win={isWin} talent={talentNum} unlock={unlock} currency={gameCurrency}");
        Wire();
        _onGiveUp = onGiveUp;
        _ad = null;
        _rewardGranted = false;
        _hero = PlayerController.Instance;
        defaultFocus = returnButton;
        ReviveGroup?.SetActive(false);
        BackGroup?.SetActive(true);
        UnLockTip?.SetActive(unlock);
        // Null hides both reward rows; a win brings back those with an amount above zero, so "0"
        // is never displayed.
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
            // A missing hero is treated like one with no revives left: there is nobody to bring
            // back.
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
            // A local copy, so the check below stays with this showing's hero even if a later Show
            // replaces the field.
            PlayerController hero = _hero;
            // The last argument lets the ad ask whether the reward still makes sense: the screen
            // must be open and the hero able to revive.
            _ad = AdManager.Instance?.CreateVideoAd(
                onReward: OnReviveReward,
                onClose: OnVideoClosed,
                onError: OnVideoError,
                stillApplies: () => IsOpen && hero.CanReviveFromReward);
        }

        ShowStateIcon();
        // Must follow the SetActive calls above, because it measures by which rows and button
        // groups are active.
        Relayout();
        AudioManager.Instance?.PlaySFX(isWin ? Sfx.Victory : Sfx.Defeat);
        Show();
    }

    /// <summary>The watch-video button.</summary>
    public void OnAd()
    {
        // The cover goes up before the video is requested; closing the video hides it, and an
        // error puts the message on it.
        UIManager.Instance?.AdLoadCover?.OnLoad();
        AdManager.Instance?.ReportEvent("VideoShow", ("sence", Scene));
        AdManager.Show(_ad, OnVideoError);
    }

    /// <summary>The return and give-up buttons: the run is ended (when this showing says how), and home comes back.</summary>
    public void OnReturn()
    {
        // The action is taken out of the field before it is run, so pressing again, or coming back
        // here from inside it, cannot end the run twice. It runs before the map returns home and
        // the screens change.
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
        // While the video is still playing only the flag is set; the close report or Update
        // completes the revive later.
        if (!VideoShowing)
        {
            CompleteRevive();
        }
    }

    private void OnVideoClosed()
    {
        // The cover is hidden with or without a reward. Without one this screen stays as it is,
        // and the player can still watch again or give up.
        UIManager.Instance?.AdLoadCover?.Hide();
        if (_rewardGranted)
        {
            CompleteRevive();
        }
    }

    private void CompleteRevive()
    {
        // Cleared first, so the close report and Update cannot both revive for the same reward. If
        // the hero refuses the revive, the method stops here with the screen open and the give-up
        // action intact.
        _rewardGranted = false;
        PlayerController? hero = _hero;
        if (hero is null || !hero.TryReviveFromReward())
        {
            return;
        }

        // The run goes on, so its ending must not be run by a later call.
        _onGiveUp = null;
        _ad = null;
        Hide();
        AdManager.Instance?.ReportEvent("VideoReward", ("sence", Scene));
        AudioManager.Instance?.PlaySFX(Sfx.Revive);
    }

    /// <summary>
    /// An ad of another type, or none, counts as not showing, so its reward is applied at once.
    /// </summary>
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
            _ => ("icons/skull", UiStyle.TextSecondary),
        };
        stateIcon.Sprite = icon;
        stateIcon.Color = color;
        stateIcon.Enabled = true;
    }

    // The shown reward rows and the tip stack under the title, and the panel fits what it shows.
    private void Relayout()
    {
        // Hidden rows take no space. With just the currency and the tip shown, they sit at -520
        // and -636, and the panel is 520 + 2 * 116 + 20 = 772 high plus the button area.
        float y = RowsTop;
        int rows = 0;
        // The first two fields are the value texts, so their parents, the cards, are the rows to
        // move.
        foreach (GameObject? row in new[] { TalentNum?.Transform.Parent?.GameObject, GameCurrencyNum?.Transform.Parent?.GameObject, UnLockTip })
        {
            if (row is not null && row.ActiveSelf && row.GetComponent<RectTransform>() is { } rt)
            {
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
                y -= RowStep;
                rows++;
            }
        }

        if (panel is not null)
        {
            // Only the revive offer has two buttons, one above the other, so it needs one more
            // button height and gap.
            bool twoButtons = ReviveGroup is not null && ReviveGroup.ActiveSelf;
            float buttons = UiStyle.Margin * 2 + UiStyle.ButtonHeight + (twoButtons ? UiStyle.ButtonHeight + UiStyle.Gap : 0);
            panel.SizeDelta = new Vector2(panel.SizeDelta.X, -RowsTop + rows * RowStep + (rows > 0 ? 20 : 0) + buttons);
        }
    }

    private void Wire()
    {
        if (_wired)
        {
            return;
        }

        // Show runs for every result, and without this guard each showing would add another
        // handler to the buttons.
        _wired = true;
        if (reviveButton is not null)
        {
            reviveButton.OnClick += OnAd;
        }

        if (giveUpButton is not null)
        {
            giveUpButton.OnClick += OnReturn;
        }

        if (returnButton is not null)
        {
            returnButton.OnClick += OnReturn;
        }
    }

    /// <summary>
    /// A null value hides the whole row, any other shows it. The text must be a direct child of its
    /// row, as RewardRow makes it, since the parent is what gets switched.
    /// </summary>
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

    /// <summary>
    /// Measured down from the panel's top, hence negative; Relayout negates it to get a height. The
    /// step of 116 leaves 16 between reward cards 100 high.
    /// </summary>
    private const float RowsTop = -520;
    private const float RowStep = 116;

    /// <summary>The result screen over a canvas, hidden.</summary>
    public static OverUI Build(GameObject canvas)
    {
        var size = new Vector2(900, 1180);
        // No close button, so the result is left through the buttons wired below.
        OverUI screen = UiKit.Screen<OverUI>(canvas, "OverUI", new ScreenOptions { PanelSize = size, CloseButton = false, Motion = ScreenMotion.SlideUp });
        GameObject panel = screen.panel!.GameObject;

        UIImage glow = UiKit.Image(panel, "Glow", UiStyle.PanelRaised, 110);
        glow.RaycastTarget = false;
        glow.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -170), new Vector2(220, 220));
        screen.stateIcon = UiKit.Icon(glow.GameObject, "StateIcon", "icons/ui/trophy", 150, UiStyle.Accent);

        UIText title = UiKit.Title(panel, "Title", WinTitle);
        title.FontSize = 80;
        title.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -310), new Vector2(size.X - 80, 120));
        screen.Title = title;
        UIText subtitle = UiKit.Body(panel, "Subtitle", "", UiStyle.TextSecondary);
        subtitle.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -430), new Vector2(size.X - 80, 64));
        screen.Subtitle = subtitle;

        // The heights given here and for the tip are starting positions; Relayout restacks the
        // visible ones at each showing.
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

        var buttonSize = new Vector2(size.X - 2 * UiStyle.Margin, UiStyle.ButtonHeight);
        GameObject back = UiKit.Node(panel, "BackGroup");
        screen.BackGroup = back;
        screen.returnButton = UiKit.PrimaryButton(back, "Return", "返回主页", "icons/ui/home", buttonSize).At(0.5f, 0, 0, UiStyle.Margin);

        GameObject revive = UiKit.Node(panel, "ReviveGroup");
        screen.ReviveGroup = revive;
        // Placed one button height and gap above the give-up button, the same extra that Relayout
        // adds to the panel.
        screen.reviveButton = UiKit.PrimaryButton(revive, "Revive", "看视频复活", UiIcons.Video, buttonSize).At(0.5f, 0, 0, UiStyle.Margin + UiStyle.ButtonHeight + UiStyle.Gap);
        screen.giveUpButton = UiKit.SecondaryButton(revive, "GiveUp", "放弃", null, buttonSize).At(0.5f, 0, 0, UiStyle.Margin);
        revive.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Returns the value text rather than the card, so callers fill in the number directly and
    /// reach the row through its parent.
    /// </summary>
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

/// <summary>
/// Chosen in Show and read by ShowStateIcon; before the first showing the state is Win, the enum's
/// zero value.
/// </summary>
public enum OverState
{
    Win,
    Loss,
    Revivable,
}
