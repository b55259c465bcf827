using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Game.UI.Widgets;

/// <summary>
/// The one-line message of the whole game: shown for 2 s of real time whatever the game speed (paused
/// too); a new message replaces the one showing and starts the 2 s again. It fades in and out within
/// those 2 s and never catches the pointer.
/// </summary>
public sealed class ToastUI : Component
{
    public const float ShowSeconds = 2f;

    public UIText? toastText;

    /// <summary>The pill behind the text; it grows with the message.</summary>
    public RectTransform? background;

    private UICanvasGroup? _group;

    // The running hide timer: the real time at which the message goes.
    private double _hideAt = double.NaN;
    private double _shownAt;

    public bool IsShowing => GameObject.ActiveSelf && !double.IsNaN(_hideAt);

    public string Message => toastText?.Text ?? "";

    /// <summary>Shows a message through the UI manager's toast; without one it goes to the log.</summary>
    public static void Show(string message)
    {
        ToastUI? toast = UIManager.Instance is { } ui && !ui.IsBeingDestroyed ? ui.ToastUI : null;
        if (toast is null || toast.IsBeingDestroyed)
        {
            Log.Info("Toast: " + message);
            return;
        }

        toast.ShowMessage(message);
    }

    public void ShowMessage(string message)
    {
        if (toastText is not null)
        {
            toastText.Text = message;
        }

        Fit(message);
        Clock clock = GameObject.World!.Time;
        _shownAt = clock.UnscaledTimePrecise;
        _hideAt = _shownAt + ShowSeconds;
        GameObject.SetActive(true);
        Fade();
    }

    public void Hide()
    {
        _hideAt = double.NaN;
        GameObject.SetActive(false);
    }

    /// <summary>A toast over a canvas, hidden until its first message.</summary>
    public static ToastUI Build(GameObject canvas)
    {
        ToastUI toast = null!;
        UiKit.Build(canvas, "Toast", go =>
        {
            go.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -260), new Vector2(720, 120));
            go.AddComponent<UICanvasGroup>().BlocksRaycasts = false;
            UIImage pill = go.AddComponent<UIImage>();
            pill.Color = UiStyle.Well.WithAlpha(0.94f);
            pill.CornerRadius = 40;
            pill.BorderWidth = UiStyle.BorderWidth;
            pill.BorderColor = UiStyle.Accent.WithAlpha(0.55f);
            pill.RaycastTarget = false;
            UIText text = UiKit.Body(go, "Text", "", UiStyle.Text);
            text.WordWrap = true;
            text.Rect!.Stretch(48, 16, 48, 16);
            toast = go.AddComponent<ToastUI>();
            toast.toastText = text;
            toast.background = go.GetComponent<RectTransform>();
        }, active: false);
        return toast;
    }

    protected override void Awake() => _group = GetComponent<UICanvasGroup>();

    protected override void Update()
    {
        if (double.IsNaN(_hideAt))
        {
            return;
        }

        if (Time.UnscaledTimePrecise >= _hideAt - 1e-5)
        {
            Hide();
            return;
        }

        Fade();
    }

    // In over the first 0.15 s, out over the last: gone exactly when the 2 s are up.
    private void Fade()
    {
        if (_group is null || GameObject.World is null)
        {
            return;
        }

        double now = GameObject.World.Time.UnscaledTimePrecise;
        float fadeIn = (float)((now - _shownAt) / UiStyle.TransitionSeconds);
        float fadeOut = (float)((_hideAt - now) / UiStyle.TransitionSeconds);
        _group.Alpha = Math.Clamp(Math.Min(Math.Max(fadeIn, 0.35f), fadeOut), 0, 1);
    }

    private void Fit(string message)
    {
        if (background is null || toastText is null || GameObject.World is null)
        {
            return;
        }

        const float padding = 96, widest = 960, narrowest = 360;
        float width = GameObject.World.Ui.MeasureText(message, toastText.FontSize, toastText.Bold).X;
        float w = Math.Clamp(width + padding + 8, narrowest, widest);
        int lines = Math.Max(1, (int)MathF.Ceiling(width / (widest - padding)));
        background.SizeDelta = new Vector2(w, Math.Max(120, lines * toastText.FontSize * 1.3f + 48));
    }
}
