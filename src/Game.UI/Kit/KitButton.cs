using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Kit;

/// <summary>
/// The look of a kit button: its background, label and icon take the colours of its kind and state
/// (darker while pressed, grey while disabled), and the icon and label stay centred as a pair when
/// either changes. The click itself is the engine's <see cref="UIButton"/>; the sound is
/// <see cref="ButtonAudio"/>'s.
/// </summary>
public sealed class KitButton : Component
{
    public ButtonKind kind = ButtonKind.Secondary;
    public UIButton? button;
    public UIImage? background;
    public UIText? label;
    public UIImage? icon;

    /// <summary>Shown in the icon's place when its image is missing.</summary>
    public UIText? glyph;

    public float iconSize = 56;
    public float iconGap = 16;

    /// <summary>Draws the button in this state whatever the pointer does (the gallery shows states with it).</summary>
    public ButtonVisual? previewState;

    private ButtonVisual? _applied;
    private ButtonKind _appliedKind;
    private string? _laidOutText;
    private string? _laidOutIcon;
    private float _laidOutSize = -1;

    public event Action? OnClick
    {
        add
        {
            if (button is not null)
            {
                button.OnClick += value;
            }
        }

        remove
        {
            if (button is not null)
            {
                button.OnClick -= value;
            }
        }
    }

    public RectTransform Rect => GetComponent<RectTransform>()!;

    public bool Interactable
    {
        get => button?.Interactable ?? false;
        set
        {
            if (button is not null)
            {
                button.Interactable = value;
            }

            Refresh();
        }
    }

    public string Text
    {
        get => label?.Text ?? "";
        set
        {
            if (label is not null)
            {
                label.Text = value;
            }

            Refresh();
        }
    }

    // The laid-out width once there is one (a stretched button's size delta is no width).
    private float Width => Rect.Rect.Width > 0 ? Rect.Rect.Width : Rect.SizeDelta.X;

    /// <summary>The state the button shows now.</summary>
    public ButtonVisual State => previewState ?? (button is null || !button.Interactable ? ButtonVisual.Disabled : button.IsPressed ? ButtonVisual.Pressed : ButtonVisual.Normal);

    /// <summary>Changes the icon (a <see cref="UiIcons"/> name or a sprite key; null for none).</summary>
    public void SetIcon(string? name)
    {
        if (icon is not null)
        {
            icon.Sprite = UiIcons.Sprite(name);
        }

        if (glyph is not null)
        {
            glyph.Text = icon?.Sprite is null ? UiIcons.Glyph(name, iconOnly: string.IsNullOrEmpty(label?.Text)) ?? "" : "";
        }

        Refresh();
    }

    /// <summary>Applies state and layout now rather than at the end of the frame.</summary>
    public void Refresh()
    {
        ApplyState(force: true);
        Layout();
    }

    protected override void Awake() => button ??= GetComponent<UIButton>();

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate()
    {
        ApplyState(force: false);
        if (label?.Text != _laidOutText || icon?.Sprite != _laidOutIcon || Width != _laidOutSize)
        {
            Layout();
        }
    }

    private void ApplyState(bool force)
    {
        ButtonVisual state = State;
        if (!force && _applied == state && _appliedKind == kind)
        {
            return;
        }

        _applied = state;
        _appliedKind = kind;
        (Color fill, Color border, Color content) = UiStyle.ButtonColors(kind, state);
        if (background is not null)
        {
            background.Color = fill;
            background.BorderColor = border;
        }

        if (label is not null)
        {
            label.Color = content;
        }

        if (icon is not null)
        {
            icon.Color = content;
        }

        if (glyph is not null)
        {
            glyph.Color = content;
        }
    }

    /// <summary>Centres icon and label as one group; the label gets the room that is left.</summary>
    private void Layout()
    {
        _laidOutText = label?.Text;
        _laidOutIcon = icon?.Sprite;
        _laidOutSize = Width;
        bool hasIcon = icon is not null && (icon.Sprite is not null || glyph is { Text.Length: > 0 });
        bool hasText = label is not null && !string.IsNullOrEmpty(label.Text);
        if (icon is not null)
        {
            icon.Enabled = icon.Sprite is not null;
        }

        float textWidth = 0;
        if (hasText)
        {
            float room = Math.Max(0, Width - 48 - (hasIcon ? iconSize + iconGap : 0));
            textWidth = Math.Min(room, GameObject.World?.Ui.MeasureText(label!.Text, label.FontSize, label.Bold).X ?? 0);
        }

        float total = (hasIcon ? iconSize : 0) + (hasIcon && hasText ? iconGap : 0) + textWidth;
        if (icon is not null)
        {
            RectTransform? rt = icon.GetComponent<RectTransform>();
            rt?.Place(new Vector2(0.5f, 0.5f), new Vector2(hasText ? -total / 2 + iconSize / 2 : 0, 0), new Vector2(iconSize, iconSize));
        }

        if (glyph is not null)
        {
            glyph.GetComponent<RectTransform>()?.Place(new Vector2(0.5f, 0.5f), new Vector2(hasText ? -total / 2 + iconSize / 2 : 0, 0), new Vector2(iconSize * 1.4f, iconSize * 1.4f));
        }

        if (hasText)
        {
            RectTransform? rt = label!.GetComponent<RectTransform>();
            float x = hasIcon ? total / 2 - textWidth / 2 : 0;
            rt?.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(Math.Max(textWidth + 8, 1), Math.Max(label.FontSize * 1.4f, Rect.SizeDelta.Y)));
        }
    }
}
