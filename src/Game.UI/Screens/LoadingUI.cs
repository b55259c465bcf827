/*
 * Drives the first screen as a chain of steps, each showing one panel and hiding the rest. Start
 * calls CheckPrivacy, which goes on to CheckLogin at once or after the agree button; the saved
 * login choice, a status check or a button then leads to EnterGame. From there Update moves the
 * bar after the start-up's progress, until OnHomeEntered triggers FadeOut and Update fades the
 * screen and destroys it. The steps share the saved keys in prefs and a few private flags that
 * reject repeated or late answers. Build makes the panels and wires the buttons, and the session
 * overload must fill in the services before Start runs.
 */
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Startup;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The first screen: the privacy consent (asked once; refusing quits; the policy page opens in the
/// browser), the login choice (the store account or a guest), then the loading bar while start-up runs.
/// The bar eases towards the start-up's target each frame, so it never jumps. Each answer counts once:
/// a second tap, or a login answer that arrives after the game was entered, starts nothing.
/// </summary>
public sealed class LoadingUI : Component
{
    public const string PrivacyTitle = "用户协议与隐私政策";
    public const string LoginTitle = "选择进入方式";
    public const string StoreLoginLabel = "商店账号登录";
    public const string GuestLabel = "游客进入";
    public const string AgreeLabel = "同意";
    public const string RefuseLabel = "不同意并退出";
    public const string PolicyLabel = "查看《隐私政策》";
    public const string CheckingText = "正在确认登录状态…";
    public const string LoadingText = "正在加载…";

    /// <summary>The policy page shipped with the game, opened when the settings name no address.</summary>
    public const string BundledPolicy = "content/privacy.html";

    public GameObject? PrivacyGroup;
    public GameObject? LoadingGroup;
    public GameObject? Login;
    public GameObject? Loading;
    public KitBar? ProgressBar;
    public UIText? loadingText;
    public UIText? percentText;
    public UIText? privacyNote;
    public KitButton? agreeButton;
    public KitButton? refuseButton;
    public KitButton? policyButton;
    public KitButton? storeLoginButton;
    public KitButton? guestButton;

    /// <summary>The policy read in the game when no browser opens.</summary>
    public PrivacyUI? privacyPage;

    /// <summary>
    /// The value now drawn, from 0 to 1; Update moves it towards progress, so it trails the
    /// start-up's real state.
    /// </summary>
    public float displayedProgress;

    public GameStartup? startup;
    public KeyValueStore? prefs;
    public AdManager? ads;
    public CloudSaveManager? cloud;
    public IDevice? device;

    /// <summary>The privacy policy's address from the settings (empty: the page shipped in content/).</summary>
    public string privacyPolicyUrl = "";

    /// <summary>The folder that holds content/, for the shipped policy page.</summary>
    public string rootDirectory = "";

    /// <summary>
    /// Set by the agree button or by a consent found in prefs; from then on both answers on the
    /// privacy panel do nothing.
    /// </summary>
    private bool _privacyAnswered;
    /// <summary>
    /// True from a tap on store login until its callback. It blocks only a second store login: the
    /// guest button stays usable, and a result that comes after the guest entered is dropped in the
    /// callback.
    /// </summary>
    private bool _loginPending;
    /// <summary>
    /// True while a saved store login is being verified; both login buttons ignore taps until
    /// OnLoginStatus clears it.
    /// </summary>
    private bool _checkingStatus;
    private bool _quitAsked;

    /// <summary>The target the bar eases towards (the start-up's).</summary>
    public float progress
    {
        // Without a start-up the target reads as 0 and the setter drops its value, so the bar
        // works on a screen built alone.
        get => startup?.progress ?? 0;
        set
        {
            if (startup is not null)
            {
                startup.progress = value;
            }
        }
    }

    public bool IsPrivacyShown => PrivacyGroup is { ActiveSelf: true };

    /// <summary>
    /// Both flags are needed: ActiveSelf ignores the parent, and Build hides only LoadingGroup, so
    /// Login can be active in itself while the privacy panel is up.
    /// </summary>
    public bool IsLoginShown => LoadingGroup is { ActiveSelf: true } && Login is { ActiveSelf: true };

    public bool IsLoadingShown => LoadingGroup is { ActiveSelf: true } && Loading is { ActiveSelf: true };

    protected override void Start()
    {
        if (startup is not null)
        {
            // OnDestroy removes this handler from whatever startup holds then, so the field must
            // keep the same object from Start on.
            startup.OnHomeEntered += FadeOut;
        }

        CheckPrivacy();
    }

    protected override void OnDestroy()
    {
        if (startup is not null)
        {
            startup.OnHomeEntered -= FadeOut;
        }
    }

    public void CheckPrivacy()
    {
        // A missing store, a missing key and a stored 0 all count as not yet asked; any other
        // number is consent.
        if (prefs?.GetInt(StartupKeys.Privacy) is int consent && consent != 0)
        {
            _privacyAnswered = true;
            PrivacyGroup?.SetActive(false);
            LoadingGroup?.SetActive(true);
            // CheckLogin follows in the same call because LoadingGroup holds both the login panel
            // and the bar, and it is what picks the one to show.
            CheckLogin();
            return;
        }

        PrivacyGroup?.SetActive(true);
        LoadingGroup?.SetActive(false);
        FocusOn(agreeButton);
    }

    // Keys and the pad start on the answer most players give.
    private void FocusOn(KitButton? button)
    {
        if (GetComponent<UIFocusScope>() is { } scope)
        {
            // The default has to be set before the reset, which is what moves the focus to it. A
            // null button clears the default, and without a scope on this object nothing happens.
            scope.DefaultFocus = button?.button;
            scope.ResetFocus();
        }
    }

    public void OnConfirmPrivacy()
    {
        if (_privacyAnswered)
        {
            return;
        }

        // The flag goes up before anything else, so a second tap cannot save or run CheckLogin
        // again. The consent is saved before the login step, so it is kept even if the player
        // leaves there.
        _privacyAnswered = true;
        prefs?.SetInt(StartupKeys.Privacy, 1);
        GameStartup.SavePrefs(prefs);
        PrivacyGroup?.SetActive(false);
        LoadingGroup?.SetActive(true);
        CheckLogin();
    }

    public void OnRefusePrivacy()
    {
        if (_privacyAnswered || _quitAsked)
        {
            return;
        }

        // Nothing is written to prefs on refusal, so the question is asked again at the next
        // launch.
        _quitAsked = true;
        Log.Info("用户拒绝隐私政策，退出游戏");
        device?.Quit();
    }

    public void OnPrivacy()
    {
        Uri? url = PolicyAddress();
        if (url is null)
        {
            Log.Warning("隐私政策地址无效（设置 privacyPolicyUrl 应为 http 或 https 地址）");
            ShowPolicyInGame();
            return;
        }

        // Gives the warning below its text when device is null, since OpenUrl is then not called
        // and never fills in a reason.
        string problem = "没有浏览器";

        // The opener may find no browser only after it started: the page is read here then.
        Dispatcher dispatcher = World.Dispatcher;
        // The failure may be reported after OnPrivacy has returned, so the work is posted to the
        // world's dispatcher instead of touching the UI from the opener's callback. The dispatcher
        // is read beforehand, so the callback need not reach for World.
        void FailedLater(string why) => dispatcher.Post(() =>
        {
            Log.Warning("浏览器没有打开隐私政策页面: " + why);
            ShowPolicyInGame();
        });

        // A false result means the opener refused at once and the policy is shown here; a true one
        // can still be followed by FailedLater, which replaces the note with the in-game page.
        if (device is null || !device.OpenUrl(url, FailedLater, out problem))
        {
            Log.Warning("无法打开隐私政策页面: " + problem);
            ShowPolicyInGame();
            return;
        }

        Note("已在浏览器中打开隐私政策");
    }

    /// <summary>The page shipped with the game, read in the game's own window.</summary>
    public void ShowPolicyInGame()
    {
        // A late browser failure can arrive while this screen is being torn down, hence the second
        // test; Note itself tolerates a missing text.
        if (privacyPage is null || IsBeingDestroyed)
        {
            Note("无法打开浏览器");
            return;
        }

        Log.Info(PolicyShownLog);
        Note("");
        privacyPage.Show();
    }

    public const string PolicyShownLog = "在游戏内显示隐私政策";

    /// <summary>Where the policy page is: the setting when it is a web address, else the page in content/.</summary>
    public Uri? PolicyAddress()
    {
        if (!string.IsNullOrWhiteSpace(privacyPolicyUrl))
        {
            // A setting that is not blank decides alone: if it does not parse, the result is null
            // and the shipped file is not tried. OnPrivacy then shows the policy in the game.
            return SafeUrl.Parse(privacyPolicyUrl);
        }

        // The path is made absolute because a file URI cannot be built from a relative one. A
        // missing file gives null, and only this branch lets a file address through SafeUrl.
        string path = Path.GetFullPath(Path.Combine(rootDirectory, BundledPolicy));
        return File.Exists(path) ? SafeUrl.Parse(new Uri(path).AbsoluteUri, allowFile: true) : null;
    }

    public void CheckLogin()
    {
        ads?.InitSdk();
        // No prefs or no saved choice counts as Undecided, which falls to the default case and
        // asks.
        int login = prefs?.GetInt(StartupKeys.PyxLogin) ?? StartupKeys.Undecided;
        switch (login)
        {
            case StartupKeys.Guest:
                EnterGame();
                break;
            case StartupKeys.LoggedIn:
                ShowLoading(CheckingText);
                // Raised before the check starts, because OnLoginStatus lowers it and may be
                // called before CheckLoginStatus returns.
                _checkingStatus = true;
                ads?.InitCoreSdk();
                if (ads is null)
                {
                    // With no ad service there is nobody to ask, so the check is treated as
                    // failed: the saved choice goes back to Undecided and the login panel appears.
                    OnLoginStatus(false, null);
                    break;
                }

                ads.CheckLoginStatus(OnLoginStatus);
                break;
            default:
                ShowLogin();
                break;
        }
    }

    /// <summary>The guest button.</summary>
    public void OnEnterGame()
    {
        // A pending store login does not block the guest, so a player whose login hangs can still
        // get in.
        if (startup is { IsEntered: true } || _checkingStatus)
        {
            return;
        }

        prefs?.SetInt(StartupKeys.PyxLogin, StartupKeys.Guest);
        GameStartup.SavePrefs(prefs);
        EnterGame();
    }

    /// <summary>The store-login button.</summary>
    public void OnPyxPyxLogin()
    {
        if (_loginPending || _checkingStatus || startup is { IsEntered: true })
        {
            return;
        }

        if (ads is null)
        {
            Log.Error("PyxPyx 登录失败");
            return;
        }

        // Set before Login is called, so that a callback running inside that call finds it set and
        // its reset is the last word.
        _loginPending = true;
        ads.InitCoreSdk();
        ads.Login((ok, userId) =>
        {
            _loginPending = false;
            // The guest button may have started the game meanwhile. Returning here keeps the saved
            // guest choice and leaves the cloud save without this user.
            if (startup is { IsEntered: true })
            {
                Log.Info("登录结果在进入游戏之后才到达，已忽略");
                return;
            }

            // Success without a user id counts as failure. The login panel is still up and the
            // pending flag is down, so the player can try again or enter as a guest.
            if (!ok || userId is null)
            {
                Log.Error("PyxPyx 登录失败");
                return;
            }

            prefs?.SetInt(StartupKeys.PyxLogin, StartupKeys.LoggedIn);
            GameStartup.SavePrefs(prefs);
            // The cloud save gets its user before EnterGame sets the start-up going; keep this
            // order, here and in OnLoginStatus.
            cloud?.InitForUser(userId);
            EnterGame();
        });
    }

    public void EnterGame()
    {
        // The start-up decides whether this call counts; when it returns false the panels stay as
        // they are.
        if (startup is null || !startup.EnterGame())
        {
            return;
        }

        ShowLoading(LoadingText);
    }

    public void UpdateProgressUI(float value)
    {
        if (ProgressBar is not null)
        {
            ProgressBar.FillAmount = value;
        }

        if (percentText is not null)
        {
            // Rounded down, so 100% appears only at a full value: 0.999 gives 99%. The clamp
            // bounds the text only; the bar gets the value as passed.
            percentText.Text = string.Format(CultureInfo.InvariantCulture, "{0}%", (int)MathF.Floor(Math.Clamp(value, 0, 1) * 100));
        }
    }

    /// <summary>The home scene was entered: the loading screen fades away and is gone.</summary>
    public bool IsClosing { get; private set; }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        // Each frame covers dt * 5 of the remaining gap. With a target of 0.5 and frames of 0.02
        // s, a tenth is covered each time: 0, 0.05, 0.095. The clamp prevents overshoot, so a
        // frame of 0.2 s or longer lands exactly on the target. Unscaled time keeps the bar moving
        // when game time is slowed or stopped.
        displayedProgress += (progress - displayedProgress) * Math.Clamp(dt * 5, 0, 1);
        UpdateProgressUI(displayedProgress);
        if (IsClosing && GetComponent<UICanvasGroup>() is { } group)
        {
            group.Alpha = Math.Max(0, group.Alpha - dt / UiStyle.TransitionSeconds);
            if (group.Alpha <= 0)
            {
                // The parent is the canvas Build made for this screen, so it goes too instead of
                // staying behind empty.
                GameObject.Destroy(Transform.Parent?.GameObject ?? GameObject);
            }
        }
    }

    private void FadeOut()
    {
        IsClosing = true;
        UICanvasGroup group = GetComponent<UICanvasGroup>() ?? GameObject.AddComponent<UICanvasGroup>();
        // Input is released at once, not when the fade ends, so the home screen beneath can be
        // used while this one is still visible.
        group.BlocksRaycasts = false;
        group.Interactable = false;
    }

    private void OnLoginStatus(bool ok, string? userId)
    {
        // Cleared before any return, or the login buttons shown below would ignore every tap.
        _checkingStatus = false;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "PyxPyx CheckLoginStatus {0}", ok ? "True" : "False"));
        if (startup is { IsEntered: true })
        {
            return;
        }

        if (ok && userId is not null)
        {
            cloud?.InitForUser(userId);
            EnterGame();
            return;
        }

        // A login that no longer holds is forgotten, so the next launch asks directly instead of
        // repeating the check.
        prefs?.SetInt(StartupKeys.PyxLogin, StartupKeys.Undecided);
        GameStartup.SavePrefs(prefs);
        ShowLogin();
    }

    private void ShowLogin()
    {
        // The group is switched on here as well as its child, since either one being off would
        // hide the panel.
        LoadingGroup?.SetActive(true);
        Login?.SetActive(true);
        Loading?.SetActive(false);
        FocusOn(guestButton);
    }

    private void ShowLoading(string text)
    {
        LoadingGroup?.SetActive(true);
        Login?.SetActive(false);
        Loading?.SetActive(true);
        if (loadingText is not null)
        {
            loadingText.Text = text;
        }
    }

    private void Note(string text)
    {
        if (privacyNote is not null)
        {
            privacyNote.Text = text;
        }
    }

    /// <summary>
    /// The loading screen of a composed game, wired to its start-up, keys, ads and cloud save, and the
    /// store stand-in's login window it opens (<see cref="GameBootOptions.BuildLoading"/>).
    /// </summary>
    public static LoadingUI Build(GameSession session, string rootDirectory, IDevice? device)
    {
        LoadingUI loading = Build(session.World);
        loading.startup = session.Startup;
        loading.prefs = session.Prefs;
        loading.ads = session.Ads;
        loading.cloud = session.Cloud;
        // Every field here must be set before Start runs: it subscribes to startup and reads the
        // consent from prefs only once.
        loading.device = device ?? new HeadlessDevice();
        loading.privacyPolicyUrl = session.Settings.privacyPolicyUrl;
        loading.rootDirectory = rootDirectory;
        if (loading.privacyPage is { } page)
        {
            // The same file PolicyAddress falls back to, so the browser and the in-game page show
            // one text.
            page.pagePath = Path.Combine(rootDirectory, BundledPolicy);
        }

        session.Store.loginWindow = LocalLoginWindow.Build(session.World).Open;
        return loading;
    }

    /// <summary>The world's loading screen, shown or not (null when the start-up has none).</summary>
    public static LoadingUI? Of(World world) => world.FindObjectOfType<LoadingUI>(includeInactive: true);

    /// <summary>The loading screen on a canvas of its own, above the home scene and below the overlays.</summary>
    public static LoadingUI Build(World world)
    {
        // Order 90 puts it above the home canvas (10) and the screens canvas (50) of HomeScreens.
        GameObject canvas = UiKit.Canvas(world, "Loading Canvas", 90);
        LoadingUI ui = null!;
        UiKit.Build(canvas, "LoadingUI", root =>
        {
            // Added before the panels are built, because their builders hook its methods to the
            // buttons and store the parts in its fields.
            ui = root.AddComponent<LoadingUI>();
            UIImage shade = UiKit.Image(root, "Shade", UiStyle.Background.WithAlpha(0.62f));
            shade.Rect!.Stretch();

            UIText title = UiKit.Title(root, "GameTitle", "灵石远征", UiStyle.Accent);
            title.FontSize = 132;
            title.Outline = true;
            title.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(1000, 200));
            UIText subtitle = UiKit.Body(root, "Subtitle", "自动战斗 · 肉鸽远征", UiStyle.Text);
            subtitle.Outline = true;
            subtitle.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -500), new Vector2(1000, 70));

            ui.PrivacyGroup = BuildPrivacy(root, ui);
            ui.LoadingGroup = UiKit.Node(root, "LoadingGroup");
            ui.Login = BuildLogin(ui.LoadingGroup, ui);
            ui.Loading = BuildBar(ui.LoadingGroup, ui);
            // Both groups start hidden; CheckPrivacy shows the right one, so a player who has
            // already agreed never sees the question flash up.
            ui.PrivacyGroup.SetActive(false);
            ui.LoadingGroup.SetActive(false);
            root.AddComponent<UIFocusScope>();
        });
        ui.privacyPage = PrivacyUI.Build(canvas, null);
        return ui;
    }

    private static GameObject BuildPrivacy(GameObject root, LoadingUI ui)
    {
        var size = new Vector2(940, 1020);
        UIImage panel = UiKit.Panel(root, "PrivacyGroup", size);
        panel.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 150), size);
        GameObject p = panel.GameObject;
        UIText title = UiKit.Title(p, "Title", PrivacyTitle);
        title.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(size.X - 96, 90));

        UIText body = UiKit.Body(p, "Text", "欢迎来到灵石远征！开始之前，请阅读并同意《隐私政策》。\n\n游戏会在本机保存你的存档、设置和事件记录；登录商店账号后，存档会同步到该账号的云存档。我们不收集与游戏无关的个人信息。\n\n点击“同意”即表示你已阅读并同意；不同意将退出游戏。", UiStyle.TextSecondary, TextAlign.Left);
        body.FontSize = 36;
        body.WordWrap = true;
        body.VAlign = TextVAlign.Top;
        body.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(size.X - 112, 520));

        ui.policyButton = UiKit.Button(p, "Policy", PolicyLabel, "info", ButtonKind.Ghost, new Vector2(560, 96));
        ui.policyButton.Rect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(560, 96));
        ui.policyButton.OnClick += ui.OnPrivacy;
        ui.privacyNote = UiKit.Small(p, "Note", "");
        ui.privacyNote.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(size.X - 96, 48));

        // The width left after two margins and one gap is halved, so the buttons, pinned to
        // opposite bottom corners, end exactly one gap apart.
        var buttonSize = new Vector2((size.X - 2 * UiStyle.Margin - UiStyle.Gap) / 2, UiStyle.ButtonHeight);
        ui.refuseButton = UiKit.SecondaryButton(p, "Refuse", RefuseLabel, null, buttonSize);
        ui.refuseButton.Rect.Anchor(new Vector2(0, 0), new Vector2(0, 0), new Vector2(UiStyle.Margin, UiStyle.Margin), buttonSize);
        ui.refuseButton.OnClick += ui.OnRefusePrivacy;
        ui.agreeButton = UiKit.PrimaryButton(p, "Agree", AgreeLabel, UiIcons.Check, buttonSize);
        ui.agreeButton.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-UiStyle.Margin, UiStyle.Margin), buttonSize);
        ui.agreeButton.OnClick += ui.OnConfirmPrivacy;
        return p;
    }

    private static GameObject BuildLogin(GameObject group, LoadingUI ui)
    {
        var size = new Vector2(940, 700);
        UIImage panel = UiKit.Panel(group, "Login", size);
        panel.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 180), size);
        GameObject p = panel.GameObject;
        UIText title = UiKit.Title(p, "Title", LoginTitle);
        title.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(size.X - 96, 90));

        var buttonSize = new Vector2(760, 132);
        ui.storeLoginButton = UiKit.PrimaryButton(p, "StoreLogin", StoreLoginLabel, "login", buttonSize);
        ui.storeLoginButton.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -180), buttonSize);
        ui.storeLoginButton.OnClick += ui.OnPyxPyxLogin;
        ui.guestButton = UiKit.SecondaryButton(p, "Guest", GuestLabel, "guest", buttonSize);
        // Store login covers 180 to 312 below the panel's top, so 340 leaves 28 between the
        // buttons; a change of height must move this offset too.
        ui.guestButton.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -340), buttonSize);
        ui.guestButton.OnClick += ui.OnEnterGame;

        UIText note = UiKit.Small(p, "Note", "登录后存档自动同步到云端；游客的进度只保存在本机");
        note.WordWrap = true;
        note.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 84), new Vector2(size.X - 96, 100));
        return p;
    }

    private static GameObject BuildBar(GameObject group, LoadingUI ui)
    {
        GameObject node = UiKit.Node(group, "Loading");
        node.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 220), new Vector2(940, 300));
        ui.loadingText = UiKit.Body(node, "Status", LoadingText, UiStyle.Text);
        ui.loadingText.Outline = true;
        ui.loadingText.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(900, 64));
        ui.ProgressBar = UiKit.Bar(node, "ProgressBar", UiStyle.Accent, new Vector2(860, 44));
        ui.ProgressBar.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(860, 44));
        ui.percentText = ui.ProgressBar.Value;
        UIText tip = UiKit.Small(node, "Tip", "小提示：在商城买下的宠物会陪英雄一起远征");
        tip.Outline = true;
        tip.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(900, 56));
        // Has to come after ProgressBar and percentText are assigned: UpdateProgressUI skips null
        // parts, and the first frame would lack its 0%.
        ui.UpdateProgressUI(0);
        return node;
    }
}
