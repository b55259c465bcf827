using System.Numerics;
using System.Runtime.CompilerServices;
using Stonewalk.Engine;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Game.UI.Kit;

public enum ScreenMotion
{
    /// <summary>The panel rises into place while the screen fades in.</summary>
    SlideUp,
    Fade,
}

/// <summary>
/// A screen over the others: <see cref="Show"/> brings it in front and fades (and slides) it in over
/// 0.15 s of real time, <see cref="Hide"/> takes it out the same way and raises <see cref="OnClose"/>.
/// While open it catches the pointer over the whole screen, so nothing under it can be pressed; while
/// leaving it already lets the pointer through. A screen with <see cref="pauseGame"/> holds the game
/// at time scale 0 while open; when the last such screen closes, the speed comes back (the HUD's own
/// choice when there is a HUD).
/// </summary>
public class UIScreen : Component
{
    public bool pauseGame;

    /// <summary>Catch the pointer over the whole screen while open (the blocker is clear without a dimmer).</summary>
    public bool blockInput = true;

    /// <summary>Escape and the back key close it (<see cref="CloseTop"/>).</summary>
    public bool closeOnBack = true;

    public ScreenMotion motion = ScreenMotion.SlideUp;

    /// <summary>The part that slides; the whole screen fades.</summary>
    public RectTransform? panel;

    /// <summary>The full-screen image under the panel: the dimmer, or a clear catcher.</summary>
    public UIImage? blocker;

    /// <summary>Where the content goes: the panel less its margins and title row.</summary>
    public RectTransform? body;

    public UIText? titleText;

    /// <summary>Hides the screen when clicked.</summary>
    public KitButton? closeButton;

    /// <summary>
    /// Where keyboard and pad focus lands when the screen opens (a kit button, slider or switch); null:
    /// the first in reading order.
    /// </summary>
    public Component? defaultFocus;

    private static readonly ConditionalWeakTable<World, ScreenStack> s_stacks = new();

    private UICanvasGroup? _group;
    private float _progress;

    // How far below its place the panel is drawn now: the slide moves it by differences, so a panel
    // that its screen moves elsewhere keeps the new place.
    private float _appliedSlide;
    private bool _holdsPause;
    private KitButton? _hookedClose;

    /// <summary>Raised whenever the screen is hidden (by <see cref="Hide"/>, by its parent going away, or destroyed while open).</summary>
    public event Action? OnClose;

    public bool IsOpen { get; private set; }

    /// <summary>0 hidden, 1 fully in; moves on real time.</summary>
    public float Visibility => _progress;

    /// <summary>Open and done with its transition in.</summary>
    public bool IsShown => IsOpen && _progress >= 1f;

    /// <summary>The screen in front of the others, or null.</summary>
    public static UIScreen? Top(World world)
    {
        List<UIScreen> open = Stack(world).Open;
        return open.Count > 0 ? open[^1] : null;
    }

    /// <summary>Open screens, the first shown first.</summary>
    public static IReadOnlyList<UIScreen> OpenScreens(World world) => Stack(world).Open;

    /// <summary>True while a pausing screen is open.</summary>
    public static bool IsGamePaused(World world) => Stack(world).Pausers > 0;

    /// <summary>The back key: closes the front screen when it allows it; true when one was closed.</summary>
    public static bool CloseTop(World world)
    {
        UIScreen? top = Top(world);
        if (top is null || !top.closeOnBack)
        {
            return false;
        }

        top.OnBack();
        return true;
    }

    public void Show()
    {
        if (IsOpen)
        {
            Transform.SetAsLastSibling();
            return;
        }

        IsOpen = true;
        if (!ReferenceEquals(_hookedClose, closeButton))
        {
            if (_hookedClose is not null)
            {
                _hookedClose.OnClick -= Hide;
            }

            _hookedClose = closeButton;
            if (closeButton is not null)
            {
                closeButton.OnClick += Hide;
            }
        }

        Transform.SetAsLastSibling();
        Stack(World).Open.Add(this);
        if (pauseGame)
        {
            AcquirePause();
        }

        GameObject.SetActive(true);
        Group.BlocksRaycasts = true;
        Group.Interactable = true;
        if (blocker is not null)
        {
            blocker.RaycastTarget = blockInput;
        }

        Apply();
        OnShow();

        // Keys and the pad start at the screen's default (which the screen may choose as it opens).
        UIFocusScope scope = GetComponent<UIFocusScope>() ?? GameObject.AddComponent<UIFocusScope>();
        scope.DefaultFocus = FocusFrame.Widget(defaultFocus);
        scope.ResetFocus();
    }

    public void Hide()
    {
        if (!IsOpen)
        {
            return;
        }

        Close();
        if (GameObject.ActiveInHierarchy)
        {
            Group.BlocksRaycasts = false;
            Group.Interactable = false;
        }
        else
        {
            _progress = 0;
            GameObject.SetActive(false);
        }
    }

    /// <summary>Shows or hides at once, without the transition.</summary>
    public void SetVisibleImmediately(bool visible)
    {
        if (visible)
        {
            Show();
            _progress = 1;
            Apply();
        }
        else
        {
            Hide();
            _progress = 0;
            Apply();
            GameObject.SetActive(false);
        }
    }

    /// <summary>The back key; closes by default.</summary>
    protected virtual void OnBack() => Hide();

    /// <summary>Called when the screen opens, after it is active.</summary>
    protected virtual void OnShow()
    {
    }

    /// <summary>Called when the screen closes, before <see cref="OnClose"/>.</summary>
    protected virtual void OnHide()
    {
    }

    protected override void OnCloned(Component original)
    {
        // A copy's buttons carry no handlers yet.
        _hookedClose = null;
        IsOpen = false;
        _holdsPause = false;
        _progress = 0;
    }

    protected override void OnDisable()
    {
        // Hidden with its parent: it is closed, and holds the game no longer.
        if (IsOpen)
        {
            Close();
        }

        _progress = 0;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (IsOpen)
        {
            Close();
        }
    }

    protected override void LateUpdate()
    {
        float target = IsOpen ? 1f : 0f;
        if (_progress != target)
        {
            float step = Time.UnscaledDeltaTime / UiStyle.TransitionSeconds;
            _progress = target > _progress ? Math.Min(target, _progress + step) : Math.Max(target, _progress - step);

            // Whole steps of real time add up a hair short in floats: that is the end.
            if (Math.Abs(_progress - target) < 1e-4f)
            {
                _progress = target;
            }

            Apply();
        }

        if (!IsOpen && _progress <= 0)
        {
            GameObject.SetActive(false);
        }
    }

    private UICanvasGroup Group => _group ??= GetComponent<UICanvasGroup>() ?? GameObject.AddComponent<UICanvasGroup>();

    private void Close()
    {
        IsOpen = false;
        Stack(World).Open.Remove(this);
        if (_holdsPause)
        {
            ReleasePause();
        }

        OnHide();
        OnClose?.Invoke();
    }

    private void Apply()
    {
        float eased = IsOpen ? Easing.Evaluate(Ease.OutCubic, _progress) : Easing.Evaluate(Ease.InQuad, _progress);
        if ((_group ??= GetComponent<UICanvasGroup>()) is { } group)
        {
            group.Alpha = eased;
        }

        if (panel is not null && !panel.IsDestroyed)
        {
            float slide = motion == ScreenMotion.SlideUp ? (1 - eased) * UiStyle.SlideDistance : 0;
            panel.AnchoredPosition += new Vector2(0, _appliedSlide - slide);
            _appliedSlide = slide;
        }
    }

    private void AcquirePause()
    {
        ScreenStack stack = Stack(World);
        if (stack.Pausers == 0)
        {
            stack.ResumeScale = Time.TimeScale;
        }

        stack.Pausers++;
        _holdsPause = true;
        Time.TimeScale = 0;
    }

    private void ReleasePause()
    {
        ScreenStack stack = Stack(World);
        _holdsPause = false;
        stack.Pausers = Math.Max(0, stack.Pausers - 1);
        if (stack.Pausers > 0)
        {
            return;
        }

        Time.TimeScale = stack.ResumeScale;

        // The HUD keeps the speed the player chose; it puts it back itself.
        if (UIManager.Instance is { } ui && !ui.IsBeingDestroyed && ui.GameUI is { } hud && !hud.IsBeingDestroyed && hud.GameObject.World == World)
        {
            hud.ResetTimeScale();
        }
    }

    private static ScreenStack Stack(World world) => s_stacks.GetValue(world, _ => new ScreenStack());

    private sealed class ScreenStack
    {
        public readonly List<UIScreen> Open = new();
        public int Pausers;
        public float ResumeScale = 1f;
    }
}
