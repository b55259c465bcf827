using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game.UI.Kit;

/// <summary>
/// A switch: gold track with the knob on the right when on, dark track with the knob on the left when
/// off; the knob travels over 0.15 s of real time. A tap anywhere on its row flips it (the engine's
/// <see cref="UIToggle"/>).
/// </summary>
public sealed class KitToggle : Component
{
    public UIToggle? toggle;
    public UIImage? track;
    public RectTransform? knob;
    public UIImage? knobImage;
    public UIText? label;

    /// <summary>How far the knob's centre travels from the track's centre either way.</summary>
    public float travel = 28;

    private float _position = -1;

    public RectTransform Rect => GetComponent<RectTransform>()!;

    public bool IsOn
    {
        get => toggle?.IsOn ?? false;
        set
        {
            if (toggle is not null)
            {
                toggle.IsOn = value;
            }
        }
    }

    /// <summary>Where the knob is: 0 off, 1 on, between while it moves.</summary>
    public float KnobPosition => Math.Max(_position, 0);

    public event Action<bool>? OnValueChanged
    {
        add
        {
            if (toggle is not null)
            {
                toggle.OnValueChanged += value;
            }
        }

        remove
        {
            if (toggle is not null)
            {
                toggle.OnValueChanged -= value;
            }
        }
    }

    /// <summary>
    /// Shows the value and follows it (the knob jumps there); a flip of the switch goes to
    /// <paramref name="write"/>. Both end with the bindings.
    /// </summary>
    public void Bind(BindingSet bindings, IBindable<bool> value, Action<bool> write)
    {
        bindings.Bind(value, SetIsOnWithoutNotify);
        bindings.Listen<Action<bool>>(h => OnValueChanged += h, h => OnValueChanged -= h, write);
    }

    public void SetIsOnWithoutNotify(bool on)
    {
        toggle?.SetIsOnWithoutNotify(on);
        _position = on ? 1 : 0;
        Apply();
    }

    protected override void OnEnable()
    {
        // Shown as it is, without travelling there.
        _position = IsOn ? 1 : 0;
        Apply();
    }

    protected override void LateUpdate()
    {
        float target = IsOn ? 1 : 0;
        if (_position != target)
        {
            float step = Time.UnscaledDeltaTime / UiStyle.TransitionSeconds;
            _position = target > _position ? Math.Min(target, _position + step) : Math.Max(target, _position - step);
            if (Math.Abs(_position - target) < 1e-4f)
            {
                _position = target;
            }

            Apply();
        }
    }

    private void Apply()
    {
        float t = Easing.Evaluate(Ease.OutCubic, Math.Clamp(_position, 0, 1));
        bool enabled = toggle?.Interactable ?? true;
        if (knob is not null)
        {
            knob.AnchoredPosition = new Vector2(-travel + 2 * travel * t, knob.AnchoredPosition.Y);
        }

        if (track is not null)
        {
            track.Color = enabled ? Color.Lerp(UiStyle.Well, UiStyle.Accent, t) : UiStyle.DisabledFill;
            track.BorderColor = enabled ? Color.Lerp(UiStyle.Border, UiStyle.Accent, t) : UiStyle.DisabledBorder;
        }

        if (knobImage is not null)
        {
            knobImage.Color = enabled ? Color.Lerp(UiStyle.TextSecondary, UiStyle.Text, t) : UiStyle.DisabledContent;
        }

        if (label is not null)
        {
            label.Color = enabled ? UiStyle.Text : UiStyle.DisabledContent;
        }
    }
}
