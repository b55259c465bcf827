using Stonewalk.Engine;

namespace Stonewalk.Game.UI.Kit;

/// <summary>
/// The frame around the widget that keys and the pad focus: a gold ring 4 units wide that breathes a
/// little, drawn over the focused widget's canvas and fading with the widget's screen. Shown only
/// while the focus is in use (a key or pad press), gone once the pointer is used.
/// </summary>
public sealed class FocusFrame : Component
{
    public const float Width = 4;
    public const float Inset = 8;

    private UIImage? _ring;
    private RectTransform? _rect;

    /// <summary>The focused widget the frame is around this frame, or null when it is hidden.</summary>
    public Component? Target { get; private set; }

    /// <summary>The frame of the world, made once (the screens' builders call it).</summary>
    public static FocusFrame Ensure(World world)
    {
        FocusFrame? existing = world.FindObjectsOfType<FocusFrame>().FirstOrDefault();
        if (existing is not null)
        {
            return existing;
        }

        return new GameObject("Focus Frame", world).AddComponent<FocusFrame>();
    }

    /// <summary>The engine's widget behind a kit widget (a button's, a slider's or a switch's), for default focus.</summary>
    public static Component? Widget(Component? kit) => kit switch
    {
        KitButton b => b.button,
        KitSlider s => s.slider,
        KitToggle t => t.toggle,
        _ => kit,
    };

    protected override void LateUpdate()
    {
        FocusNavigator focus = World.Ui.Focus;
        Component? target = focus.Visible ? focus.Current : null;
        Canvas? canvas = target is { IsDestroyed: false } && target.GameObject.ActiveInHierarchy ? target.GameObject.GetComponentInParent<Canvas>() : null;
        if (canvas is null || target?.GetComponent<RectTransform>() is not { } targetRect)
        {
            Target = null;
            if (_ring is { IsDestroyed: false })
            {
                _ring.Enabled = false;
            }

            return;
        }

        if (_ring is null || _ring.IsDestroyed)
        {
            Build(canvas);
        }

        Target = target;
        if (_ring!.Transform.Parent != canvas.Transform)
        {
            _ring.Transform.SetParent(canvas.Transform, false);
        }

        IReadOnlyList<Transform> siblings = canvas.Transform.Children;
        if (siblings.Count > 0 && siblings[^1] != _ring.Transform)
        {
            _ring.Transform.SetAsLastSibling();
        }

        _rect!.Follow = targetRect;
        _rect.FollowInset = Inset;
        float radius = target.GetComponent<UIImage>()?.CornerRadius ?? UiStyle.ControlRadius;
        _ring.CornerRadius = radius + Inset;

        // Fades with the screen it is on; breathes on real time.
        float alpha = 1;
        for (Transform? t = target.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UICanvasGroup>() is { Enabled: true } g)
            {
                alpha *= Math.Clamp(g.Alpha, 0, 1);
            }
        }

        float wave = 0.5f + 0.5f * MathF.Sin((float)(Time.UnscaledTimePrecise * MathF.Tau / 1.6));
        _ring.BorderColor = UiStyle.Accent.WithAlpha(alpha * (0.78f + 0.22f * wave));
        _ring.Enabled = true;
    }

    private void Build(Canvas canvas)
    {
        UIImage ring = UiKit.Image(canvas.GameObject, "Focus Ring", Color.Clear);
        ring.BorderWidth = Width;
        ring.RaycastTarget = false;
        _ring = ring;
        _rect = ring.Rect;
    }
}
