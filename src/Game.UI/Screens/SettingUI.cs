using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Options;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The settings, shared by home and the run: music and effect volumes (acting at once), the 60-frames
/// switch, the options kept beside the save (damage numbers, reduced flashing and shaking, the
/// interface size, fullscreen; each written the moment it changes), the credits, and in the run the
/// way home. Closing saves, and so does going home: a save made while a part runs keeps the run as it
/// was at the start of that part, so only the settings move. A place for the cloud-save delete button
/// waits hidden until the cloud save adds it (<see cref="AddCloudDelete"/>). Without a sound device
/// the first opening says so, once.
/// </summary>
public sealed class SettingUI : UIScreen
{
    public const string DeleteSucceededToast = "删除成功";
    public const string DeleteFailedToast = "删除失败";
    public const string NoSoundToast = "未找到音频设备，游戏将静音运行";

    /// <summary>The interface sizes as the settings name them, smallest first.</summary>
    public static readonly string[] UiScaleLabels = { "小", "中", "标准" };

    public KitSlider? SfxVolume;
    public KitSlider? BgmVolume;

    /// <summary>On: 60 frames per second; off: 30.</summary>
    public KitToggle? Fps;

    public KitToggle? DamageNumbers;
    public KitToggle? ReducedFlashing;
    public KitToggle? Fullscreen;

    /// <summary>The interface size, one tab per size of <see cref="GameOptions.UiScales"/>.</summary>
    public KitTabs? UiScale;

    public UIImage? musicIcon;
    public UIImage? sfxIcon;

    /// <summary>Back to the home screen; shown only in the run.</summary>
    public KitButton? BackBtn;
    public KitButton? CreditsBtn;

    /// <summary>The cloud-save delete button; hidden until <see cref="AddCloudDelete"/>.</summary>
    public KitButton? CloudDeleteBtn;
    public CreditsUI? Credits;

    /// <summary>The rows top to bottom; hidden ones take no room.</summary>
    public List<RectTransform> rows = new();
    public RectTransform? backRow;
    public RectTransform? cloudRow;

    /// <summary>The run's seed; shown only in the run.</summary>
    public RectTransform? seedRow;
    public UIText? seedText;

    private bool _isGame;
    private bool _goingHome;
    private bool _soundNoticeShown;
    private Action? _cloudDelete;

    /// <summary>Opened from the run (with the way home) or from home.</summary>
    public bool IsGame => _isGame;

    public bool HasCloudDelete => _cloudDelete is not null;

    public void Show(bool isGame)
    {
        _isGame = isGame;
        pauseGame = isGame;
        backRow?.GameObject.SetActive(isGame);
        int? seed = isGame ? RunRecord.Instance?.Seed : null;
        seedRow?.GameObject.SetActive(seed is not null);
        if (seedText is not null && seed is int n)
        {
            seedText.Text = "本次冒险的种子：" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        LayoutRows();
        defaultFocus = BgmVolume;
        Show();
        bool silent = World.Audio.DeviceMissing;
        if (musicIcon is not null)
        {
            musicIcon.Sprite = silent ? "icons/ui/music_off" : "icons/ui/music_on";
        }

        if (sfxIcon is not null)
        {
            sfxIcon.Sprite = silent ? "icons/ui/sound_off" : "icons/ui/sound_on";
        }
        if (silent && !_soundNoticeShown)
        {
            _soundNoticeShown = true;
            ToastUI.Show(NoSoundToast);
        }
    }

    /// <summary>
    /// Shows the cloud-save delete button: a press runs <paramref name="onDelete"/>, which answers with
    /// <see cref="OnCloudDeleteResult"/>. The local save is never touched here.
    /// </summary>
    public void AddCloudDelete(Action onDelete)
    {
        _cloudDelete = onDelete;
        cloudRow?.GameObject.SetActive(true);
        LayoutRows();
    }

    /// <summary>The cloud save's answer to a delete: the toast says how it went.</summary>
    public void OnCloudDeleteResult(bool succeeded) => ToastUI.Show(succeeded ? DeleteSucceededToast : DeleteFailedToast);

    /// <summary>Back home from the run: the settings are saved (the run stays saved at its part's start), the map goes, home comes back.</summary>
    public void OnBackHome()
    {
        SaveManager.Instance?.SaveToLocal();
        _goingHome = true;
        MapManager.Instance?.ReturnHome();
        Hide();
        _goingHome = false;
        UIManager.Instance?.ToMain();
        if (World.MainCamera is { } cam)
        {
            cam.Transform.Position = MapHome.HomeCameraPosition;
        }
    }

    // Built hidden, the screen wakes at its first showing: its widgets show the values the rules
    // keep from then on, and a change of theirs goes to the rules.
    protected override void Awake()
    {
        BindValues();
        if (BackBtn is not null)
        {
            BackBtn.OnClick += OnBackHome;
        }

        if (CreditsBtn is not null)
        {
            CreditsBtn.OnClick += () => Credits?.Show();
        }

        if (CloudDeleteBtn is not null)
        {
            CloudDeleteBtn.OnClick += () => _cloudDelete?.Invoke();
        }
    }

    private void BindValues()
    {
        if (AudioManager.Instance is { } audio)
        {
            SfxVolume?.Bind(Bindings, audio.SfxVolumeBindable, audio.SetSFXVolume);
            BgmVolume?.Bind(Bindings, audio.BgmVolumeBindable, audio.SetBGMVolume);
        }
        else
        {
            SfxVolume?.SetValueWithoutNotify(1f);
            BgmVolume?.SetValueWithoutNotify(1f);
        }

        if (GameManager.Instance is { } game)
        {
            Fps?.Bind(Bindings, game.HighFrameRateBindable, game.SetFps);
        }
        else
        {
            Fps?.SetIsOnWithoutNotify(true);
        }

        if (OptionsManager.Instance is not { } options)
        {
            var defaults = new GameOptions();
            DamageNumbers?.SetIsOnWithoutNotify(defaults.damageNumbers);
            ReducedFlashing?.SetIsOnWithoutNotify(defaults.reducedFlashing);
            Fullscreen?.SetIsOnWithoutNotify(defaults.fullscreen);
            UiScale?.Select(ScaleTab(defaults.uiScale), notify: false);
            return;
        }

        DamageNumbers?.Bind(Bindings, options.DamageNumbersBindable, on => options.DamageNumbers = on);
        ReducedFlashing?.Bind(Bindings, options.ReducedFlashingBindable, on => options.ReducedFlashing = on);

        // F11 switches fullscreen too: the switch follows.
        Fullscreen?.Bind(Bindings, options.FullscreenBindable, on => options.Fullscreen = on);
        if (UiScale is { } tabs)
        {
            Bindings.Bind(options.UiScaleBindable, scale => tabs.Select(ScaleTab(scale), notify: false));
            Bindings.Listen<Action<int>>(h => tabs.OnSelected += h, h => tabs.OnSelected -= h, i => options.UiScale = GameOptions.UiScales[Math.Clamp(i, 0, GameOptions.UiScales.Length - 1)]);
        }
    }

    private static int ScaleTab(float scale) => Array.IndexOf(GameOptions.UiScales, scale) is var i and >= 0 ? i : GameOptions.UiScales.Length - 1;

    protected override void OnHide()
    {
        Credits?.Hide();
        if (!_goingHome)
        {
            SaveManager.Instance?.SaveToLocal();
        }
    }

    private void LayoutRows()
    {
        const float top = 150 + UiStyle.Gap;
        float y = 0;
        foreach (RectTransform row in rows)
        {
            if (!row.GameObject.ActiveSelf)
            {
                continue;
            }

            row.AnchoredPosition = new Vector2(0, -y);
            y += row.SizeDelta.Y + 20;
        }

        if (panel is not null)
        {
            panel.SizeDelta = new Vector2(panel.SizeDelta.X, top + y - 20 + UiStyle.Margin + 24);
        }
    }

    private static RectTransform Row(GameObject body, string name, float height)
    {
        GameObject row = UiKit.Node(body, name);
        RectTransform rt = row.GetComponent<RectTransform>()!;
        rt.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(904, height));
        return rt;
    }

    private static UIImage Caption(GameObject row, string icon, string text)
    {
        UIImage image = UiKit.Icon(row, "Icon", icon, 60, UiStyle.Accent);
        image.Rect!.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(60, 60));
        UIText label = UiKit.Body(row, "Label", text, UiStyle.Text, TextAlign.Left);
        label.Rect!.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(84, 0), new Vector2(160, 64));
        return image;
    }

    // A switch of the options: its icon, the switch across the row.
    private static KitToggle OptionSwitch(GameObject body, string name, string icon, string label, out RectTransform row)
    {
        row = Row(body, name + "Row", 96);
        UIImage image = UiKit.Icon(row.GameObject, "Icon", icon, 56, UiStyle.Accent);
        image.Rect!.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(56, 56));
        KitToggle toggle = UiKit.Toggle(row.GameObject, name, label, false, 820);
        toggle.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(84, 0), new Vector2(820, 96));
        return toggle;
    }

    private static UIText Note(GameObject row, string text, float y)
    {
        UIText note = UiKit.Small(row, "Note", text, UiStyle.TextSecondary, TextAlign.Center);
        note.FontSize = 28;
        note.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(904, 44));
        return note;
    }

    /// <summary>The settings over a canvas (the credits view beside it), hidden.</summary>
    public static SettingUI Build(GameObject canvas, string? creditsPath)
    {
        SettingUI screen = UiKit.Screen<SettingUI>(canvas, "SettingUI", new ScreenOptions { Title = "设置", PanelSize = new Vector2(1000, 1700) });
        GameObject body = screen.body!.GameObject;

        RectTransform music = Row(body, "MusicRow", 112);
        screen.musicIcon = Caption(music.GameObject, "icons/ui/music_on", "音乐");
        screen.BgmVolume = UiKit.Slider(music.GameObject, "BgmVolume", 480);
        screen.BgmVolume.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(250, 0), new Vector2(480, 88));
        RectTransform sfx = Row(body, "SfxRow", 112);
        screen.sfxIcon = Caption(sfx.GameObject, "icons/ui/sound_on", "音效");
        screen.SfxVolume = UiKit.Slider(sfx.GameObject, "SfxVolume", 480);
        screen.SfxVolume.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(250, 0), new Vector2(480, 88));

        RectTransform fps = Row(body, "FpsRow", 156);
        UIImage fpsIcon = UiKit.Icon(fps.GameObject, "Icon", "icons/ui/frame_rate", 60, UiStyle.Accent);
        fpsIcon.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(4, -48), new Vector2(60, 60));
        screen.Fps = UiKit.Toggle(fps.GameObject, "Fps", "60 帧", true, 820);
        screen.Fps.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(84, -48), new Vector2(820, 96));
        UIText fpsNote = Note(fps.GameObject, "关闭后为 30 帧，更省电", 0);
        fpsNote.Align = TextAlign.Left;
        fpsNote.Rect!.Anchor(new Vector2(0, 0), new Vector2(0, 0), new Vector2(84, 0), new Vector2(700, 44));

        screen.DamageNumbers = OptionSwitch(body, "DamageNumbers", "icons/sword", "显示伤害数字", out RectTransform numbers);
        screen.ReducedFlashing = OptionSwitch(body, "ReducedFlashing", "icons/ui/star", "减弱闪烁与震动", out RectTransform flashing);
        screen.Fullscreen = OptionSwitch(body, "Fullscreen", "icons/ui/equipment", "全屏（F11）", out RectTransform fullscreen);

        RectTransform scale = Row(body, "UiScaleRow", 104);
        Caption(scale.GameObject, "icons/ui/info", "界面");
        screen.UiScale = UiKit.Tabs(scale.GameObject, "UiScale", UiScaleLabels, new Vector2(560, 96));
        screen.UiScale.Rect.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(560, 96));

        RectTransform cloud = Row(body, "CloudRow", 176);
        screen.CloudDeleteBtn = UiKit.SecondaryButton(cloud.GameObject, "CloudDeleteBtn", "删除云存档", "icons/ui/trash", new Vector2(904, 120));
        screen.CloudDeleteBtn.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(904, 120));
        Note(cloud.GameObject, "只删除云端的存档，本机存档不受影响", 0);
        cloud.GameObject.SetActive(false);
        screen.cloudRow = cloud;

        RectTransform credits = Row(body, "CreditsRow", 120);
        screen.CreditsBtn = UiKit.SecondaryButton(credits.GameObject, "CreditsBtn", "致谢与授权", "icons/ui/info", new Vector2(904, 120));
        screen.CreditsBtn.Rect.Stretch();

        RectTransform seedRow = Row(body, "SeedRow", 64);
        screen.seedText = UiKit.Body(seedRow.GameObject, "Seed", "", UiStyle.Accent, TextAlign.Center);
        screen.seedText.Rect!.Stretch();
        seedRow.GameObject.SetActive(false);
        screen.seedRow = seedRow;

        RectTransform back = Row(body, "BackRow", 176);
        screen.BackBtn = UiKit.SecondaryButton(back.GameObject, "BackBtn", "返回主页", "icons/ui/home", new Vector2(904, 120));
        screen.BackBtn.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(904, 120));
        Note(back.GameObject, "冒险进度保存在当前关卡开始时，可随时继续", 0);
        back.GameObject.SetActive(false);
        screen.backRow = back;

        screen.rows.AddRange(new[] { music, sfx, fps, numbers, flashing, scale, fullscreen, cloud, credits, seedRow, back });
        screen.Credits = CreditsUI.Build(canvas, creditsPath);
        screen.LayoutRows();
        return screen;
    }
}
