using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Platform;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Widgets;

/// <summary>
/// The local ad service's rewarded video on screen: a full-screen overlay with a playful stand-in
/// "video" (shapes bouncing in a frame, the hero marching across), the seconds left, and "奖励已获得"
/// once the countdown has run out. The close button is always there; closing early grants nothing
/// (the playback decides that). The overlay advances the countdown on real time, so a paused game
/// still counts down.
/// </summary>
public sealed class LocalVideoOverlay : Component
{
    public const string Title = "广告视频";
    public const string RewardText = "奖励已获得";
    public const string WatchText = "看完视频即可获得奖励";
    public const string CloseHint = "点右上角 × 关闭";

    public UIText? countdownText;
    public UIText? statusText;
    public KitButton? closeButton;
    public KitBar? progress;
    public RectTransform? stage;
    public List<RectTransform> shapes = new();
    public RectTransform? hero;
    public UIImage? statusIcon;
    public UIText? hintText;

    private LocalVideoPlayback? _playback;
    private float _elapsed;
    private BindingSet? _adService;

    public LocalVideoPlayback? Playback => _playback;

    public bool IsShowing => GameObject.ActiveSelf && _playback is not null;

    /// <summary>Plays a video on the overlay; one still showing is closed first (granting nothing unless it had completed).</summary>
    public void ShowPlayback(LocalVideoPlayback playback)
    {
        if (_playback is not null && !ReferenceEquals(_playback, playback))
        {
            LocalVideoPlayback old = _playback;
            Detach();
            old.Close();
        }

        if (playback.IsClosed)
        {
            return;
        }

        _playback = playback;
        _playback.Closed += OnClosed;
        _elapsed = 0;
        GameObject.SetActive(true);
        Refresh();
    }

    /// <summary>The close button: ends the video (the reward stands only if the countdown had completed).</summary>
    public void Close()
    {
        LocalVideoPlayback? p = _playback;
        Detach();
        GameObject.SetActive(false);
        p?.Close();
    }

    /// <summary>The overlay over a canvas (give it the highest sorting order), hidden.</summary>
    public static LocalVideoOverlay Build(GameObject canvas)
    {
        LocalVideoOverlay overlay = null!;
        UiKit.Build(canvas, "LocalVideoOverlay", go =>
        {
            UIImage back = go.AddComponent<UIImage>();
            back.Color = Color.Hex("#07090F");
            overlay = go.AddComponent<LocalVideoOverlay>();

            var frameSize = new Vector2(1000, 1240);
            UIImage frame = UiKit.Panel(go, "Frame", frameSize);
            frame.Color = Color.Hex("#101627");
            frame.Rect!.AnchoredPosition = new Vector2(0, 40);

            UIText title = UiKit.Text(frame.GameObject, "Title", Title, TextStyle.Body, UiStyle.Accent, TextAlign.Left, new Vector2(500, 64));
            title.Bold = true;
            title.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(48, -40), new Vector2(500, 64));
            UIText tag = UiKit.Small(frame.GameObject, "Tag", "灵石远征 · 试玩片段", UiStyle.TextSecondary, TextAlign.Left);
            tag.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(48, -104), new Vector2(600, 48));

            UIImage pill = UiKit.Image(frame.GameObject, "Countdown", UiStyle.Well, 36);
            pill.BorderWidth = UiStyle.BorderWidth;
            pill.BorderColor = UiStyle.Accent.WithAlpha(0.6f);
            pill.Rect!.Anchor(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-48, -44), new Vector2(200, 72));
            UIText count = UiKit.Body(pill.GameObject, "Text", "", UiStyle.Text);
            count.Bold = true;
            count.Rect!.Stretch();

            // The stage: a dark screen with bouncing shapes and a hero marching over a strip of ground.
            UIImage screen = UiKit.Image(frame.GameObject, "Stage", Color.Hex("#0B1020"), 24);
            screen.RaycastTarget = false;
            screen.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(904, 760));
            UIImage ground = UiKit.Image(screen.GameObject, "Ground", Color.Hex("#1C2A3A"), 18);
            ground.RaycastTarget = false;
            ground.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(864, 150));
            Color[] palette = { UiStyle.Accent, UiStyle.Health, UiStyle.Mana, UiStyle.Shield, RarityColors.Silver, RarityColors.Master, UiStyle.Accent };
            float[] sizes = { 120, 80, 100, 64, 90, 56, 44 };
            for (int i = 0; i < palette.Length; i++)
            {
                float s = sizes[i];
                UIImage shape = UiKit.Image(screen.GameObject, "Shape" + i, palette[i].WithAlpha(0.85f), i % 2 == 0 ? s / 2 : s * 0.22f);
                shape.RaycastTarget = false;
                shape.Rect!.Anchor(new Vector2(0, 0), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(s, s));
                overlay.shapes.Add(shape.Rect!);
            }

            UIImage heroImage = UiKit.Icon(screen.GameObject, "Hero", "sprites/hero_physical", 190);
            heroImage.Rect!.Anchor(new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(190, 190));

            KitBar bar = UiKit.Bar(frame.GameObject, "Progress", UiStyle.Accent, new Vector2(904, 28));
            bar.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -964), new Vector2(904, 28));
            bar.Value!.Enabled = false;

            UIImage check = UiKit.Icon(frame.GameObject, "StatusIcon", UiIcons.Check, 56, UiStyle.Accent);
            check.Rect!.AnchoredPosition = new Vector2(-170, -470);
            UIText status = UiKit.Body(frame.GameObject, "Status", WatchText, UiStyle.TextSecondary);
            status.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(900, 80));
            UIText hint = UiKit.Small(frame.GameObject, "Hint", CloseHint, UiStyle.TextSecondary);
            hint.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(900, 56));
            overlay.hintText = hint;

            KitButton close = UiKit.IconButton(go, "Close", UiIcons.Close, ButtonKind.Secondary, 104);
            close.Rect.Anchor(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-36, -36), new Vector2(104, 104));

            overlay.countdownText = count;
            overlay.statusText = status;
            overlay.statusIcon = check;
            overlay.closeButton = close;
            go.AddComponent<UIFocusScope>().DefaultFocus = close.button;
            overlay.progress = bar;
            overlay.stage = screen.Rect;
            overlay.hero = heroImage.Rect;
        }, active: false);
        return overlay;
    }

    protected override void Awake() => Wire();

    protected override void OnDestroy() => Detach();

    /// <summary>Shows every video the local ad service plays, until the overlay is destroyed.</summary>
    public void ListenToAdService()
    {
        _adService ??= Bindings.Nested();
        _adService.UnbindAll();
        _adService.Listen<Action<LocalVideoPlayback>>(h => LocalAdService.OnPlaybackStarted += h, h => LocalAdService.OnPlaybackStarted -= h, ShowPlayback);
    }

    protected override void Update()
    {
        if (_playback is null)
        {
            return;
        }

        // The ad service counts the video down; the overlay only shows it.
        _elapsed += Time.UnscaledDeltaTime;
        Refresh();
    }

    private void Wire()
    {
        if (closeButton is not null)
        {
            closeButton.OnClick += Close;
        }
    }

    private void Detach()
    {
        if (_playback is not null)
        {
            _playback.Closed -= OnClosed;
            _playback = null;
        }
    }

    private void OnClosed()
    {
        Detach();
        GameObject.SetActive(false);
    }

    private void Refresh()
    {
        if (_playback is null)
        {
            return;
        }

        bool done = _playback.IsComplete;
        if (countdownText is not null)
        {
            int seconds = (int)MathF.Ceiling(_playback.RemainingRealSeconds - 1e-4f);
            countdownText.Text = done ? "完成" : string.Format(CultureInfo.InvariantCulture, "{0} 秒", Math.Max(seconds, 0));
            countdownText.Color = done ? UiStyle.Accent : UiStyle.Text;
        }

        if (statusText is not null)
        {
            statusText.Text = done ? RewardText : WatchText;
            statusText.Color = done ? UiStyle.Accent : UiStyle.TextSecondary;
            statusText.Bold = done;
        }

        if (statusIcon is not null)
        {
            statusIcon.Enabled = done && statusIcon.Sprite is not null;
        }

        if (hintText is not null)
        {
            hintText.Enabled = done;
        }

        progress?.Set(_playback.Duration > 0 ? 1 - _playback.RemainingRealSeconds / _playback.Duration : 1, "");
        Animate(_elapsed);
    }

    /// <summary>The stand-in video at a moment: shapes bounce inside the stage, the hero marches and bobs.</summary>
    private void Animate(float t)
    {
        if (stage is null)
        {
            return;
        }

        Vector2 area = stage.SizeDelta;
        for (int i = 0; i < shapes.Count; i++)
        {
            RectTransform s = shapes[i];
            Vector2 size = s.SizeDelta;
            float vx = 150 + 47 * i, vy = 190 - 23 * i;
            float x = Bounce(90 + 131 * i + vx * t, size.X / 2, area.X - size.X / 2);
            float y = Bounce(260 + 97 * i + vy * t, 190 + size.Y / 2, area.Y - size.Y / 2);
            float pulse = 1 + 0.12f * MathF.Sin(t * 4 + i);
            s.AnchoredPosition = new Vector2(x, y);
            s.SizeDelta = new Vector2(size.Y * pulse, size.Y);
        }

        if (hero is not null)
        {
            // Marches left to right inside the stage, and comes in again from the left.
            float half = hero.SizeDelta.X / 2;
            float x = half + (t * 220 % Math.Max(1, area.X - 2 * half));
            hero.AnchoredPosition = new Vector2(x, 120 + MathF.Abs(MathF.Sin(t * 9)) * 18);
        }
    }

    // A point moving at constant speed between two walls, reflected at each.
    private static float Bounce(float p, float lo, float hi)
    {
        float span = hi - lo;
        if (span <= 0)
        {
            return lo;
        }

        float m = (p - lo) % (2 * span);
        if (m < 0)
        {
            m += 2 * span;
        }

        return lo + (m <= span ? m : 2 * span - m);
    }
}
