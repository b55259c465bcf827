using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game.UI.Kit;

/// <summary>
/// The look of a slider: a dark track, a gold fill up to the value, a round knob, and the value
/// written beside it ("80%" by default). Dragging anywhere on the row moves it (the engine's
/// <see cref="UISlider"/>); the look follows the value every frame.
/// </summary>
public sealed class KitSlider : Component
{
    public UISlider? slider;
    public RectTransform? track;
    public RectTransform? fill;
    public RectTransform? knob;
    public UIImage? knobImage;
    public UIText? valueText;

    /// <summary>How the value is written; null writes the share of the range in percent.</summary>
    public Func<float, string>? format;

    private float _shown = float.NaN;
    private bool _shownInteractable = true;

    public RectTransform Rect => GetComponent<RectTransform>()!;

    public float Value
    {
        get => slider?.Value ?? 0;
        set
        {
            if (slider is not null)
            {
                slider.Value = value;
            }
        }
    }

    public event Action<float>? OnValueChanged
    {
        add
        {
            if (slider is not null)
            {
                slider.OnValueChanged += value;
            }
        }

        remove
        {
            if (slider is not null)
            {
                slider.OnValueChanged -= value;
            }
        }
    }

    /// <summary>
    /// Shows the value and follows it; a move of the slider goes to <paramref name="write"/>. Both end
    /// with the bindings (the screen's own, which end with it).
    /// </summary>
    public void Bind(BindingSet bindings, IBindable<float> value, Action<float> write)
    {
        bindings.Bind(value, SetValueWithoutNotify);
        bindings.Listen<Action<float>>(h => OnValueChanged += h, h => OnValueChanged -= h, write);
    }

    public void SetValueWithoutNotify(float v)
    {
        slider?.SetValueWithoutNotify(v);
        Refresh();
    }

    public void Refresh()
    {
        if (slider is null || track is null)
        {
            return;
        }

        float n = Math.Clamp(slider.Normalized, 0, 1);
        _shown = slider.Value;
        _shownInteractable = slider.Interactable;
        float width = track.SizeDelta.X;
        if (fill is not null)
        {
            fill.SizeDelta = new Vector2(Math.Max(width * n, fill.SizeDelta.Y), fill.SizeDelta.Y);
            if (fill.GetComponent<UIImage>() is { } f)
            {
                f.Color = slider.Interactable ? UiStyle.Accent : UiStyle.DisabledContent;
                f.Enabled = n > 0.001f;
            }
        }

        if (knob is not null)
        {
            knob.AnchoredPosition = new Vector2(track.AnchoredPosition.X - width / 2 + width * n, knob.AnchoredPosition.Y);
        }

        if (knobImage is not null)
        {
            knobImage.BorderColor = slider.Interactable ? UiStyle.Accent : UiStyle.DisabledBorder;
            knobImage.Color = slider.Interactable ? UiStyle.Text : UiStyle.DisabledContent;
        }

        if (valueText is not null)
        {
            valueText.Text = format?.Invoke(slider.Value) ?? string.Format(CultureInfo.InvariantCulture, "{0:0}%", n * 100);
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate()
    {
        if (slider is not null && (slider.Value != _shown || slider.Interactable != _shownInteractable))
        {
            Refresh();
        }
    }
}
