using System.Numerics;

namespace Stonewalk.Engine;

public enum CanvasMode
{
    /// <summary>Laid out over the whole screen, scaled from the reference resolution.</summary>
    ScreenSpace,

    /// <summary>Placed in the world: each element sits at its transform's position.</summary>
    WorldSpace,
}

/// <summary>A rectangle in canvas units (y up), min corner and size.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>Root of a widget tree.</summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode = CanvasMode.ScreenSpace;
    public int SortingOrder;

    /// <summary>World units per canvas unit, for world-space canvases.</summary>
    public float WorldScale = 0.01f;

    /// <summary>The layout's reference size; zero takes the world's <see cref="World.ReferenceResolution"/>.</summary>
    public Vector2 ReferenceResolution;
}

/// <summary>
/// Anchors, pivot, position and size of a widget (Unity-style, y up). In world-space canvases only the
/// size and pivot are used: the element sits at its transform's world position.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100, 100);

    /// <summary>Computed rectangle in canvas units, valid after the last layout pass.</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>
    /// Another widget of the same canvas whose rectangle, grown by <see cref="FollowInset"/> on every
    /// side, this one takes in the layout pass (it must come later in the tree): a frame drawn around a
    /// widget without being its child.
    /// </summary>
    public RectTransform? Follow;

    public float FollowInset;

    public Vector2 RectSize => Rect.Size;

    /// <summary>Stretch over the whole parent with the given insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        return this;
    }

    /// <summary>Anchor and pivot at the same normalised point of the parent, with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }
}

/// <summary>Anything drawn by the UI: colour, whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    public RectTransform? Rect => GetComponent<RectTransform>();
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum TextVAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>Text with inline &lt;color=#RRGGBB&gt;..&lt;/color&gt; and &lt;b&gt;..&lt;/b&gt; markup.</summary>
public sealed class UIText : Graphic
{
    public string Text = "";
    public float FontSize = 40;
    public bool Bold;
    public TextAlign Align = TextAlign.Center;
    public TextVAlign VAlign = TextVAlign.Middle;
    public bool WordWrap;

    /// <summary>Dark outline for text over busy backgrounds (battle numbers).</summary>
    public bool Outline;

    public UIText()
    {
        RaycastTarget = false;
    }
}

public enum ImageType
{
    Simple,

    /// <summary>Three-slice horizontally: fixed-width caps, stretched middle.</summary>
    Sliced,
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
}

/// <summary>
/// An image: a sprite key, or a procedural rounded rectangle when no sprite is set. Fill amount cuts
/// it from the left (horizontal) or the bottom (vertical). A kind of image may build its own quads
/// (<see cref="PopulateMesh"/>); the renderer then draws those instead of the standard mesh.
/// </summary>
public class UIImage : Graphic
{
    public string? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod Fill = FillMethod.None;
    public float FillAmount = 1f;
    public bool PreserveAspect;

    /// <summary>Cap widths for sliced images, in canvas units (left, right).</summary>
    public Vector2 SliceBorder;

    public float CornerRadius;
    public float BorderWidth;
    public Color BorderColor = Color.Clear;

    /// <summary>Draws the sprite's shape alone, filled with the colour (what the player has not found yet).</summary>
    public bool Silhouette;

    /// <summary>
    /// Quads of a custom mesh for a sprite image, relative to the rectangle's bottom-left corner in
    /// canvas units; false draws the standard mesh. The renderer passes the sprite's size in pixels.
    /// </summary>
    public virtual bool PopulateMesh(UiRect rect, Vector2 spritePixels, List<UiQuad> quads) => false;
}

/// <summary>One quad of a custom image mesh: corners in canvas units (y up), texture coordinates (v up), colour.</summary>
public readonly record struct UiQuad(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1, Color Color);

/// <summary>
/// Fades a widget and everything under it (alpha multiplies down the tree) and can take the subtree
/// out of pointer input: screens that fade in and out, and stop catching the pointer while they leave.
/// </summary>
public sealed class UICanvasGroup : Component
{
    public float Alpha = 1f;

    /// <summary>False: buttons, sliders and toggles under it take no press (they still catch the pointer).</summary>
    public bool Interactable = true;

    /// <summary>False: the pointer passes through the group and everything under it.</summary>
    public bool BlocksRaycasts = true;
}

public enum ButtonTransition
{
    /// <summary>The renderer darkens a pressed button and greys a disabled one.</summary>
    ColorTint,

    /// <summary>The button is drawn as its graphics are; a component of its own shows the states.</summary>
    None,
}

/// <summary>Clickable. Darkens while pressed; greyed and silent when not interactable.</summary>
public sealed class UIButton : Component
{
    public bool Interactable = true;
    public ButtonTransition Transition = ButtonTransition.ColorTint;

    public event Action? OnClick;

    public bool IsPressed { get; internal set; }

    /// <summary>Raised for every press that turns into a click (the game decides what it sounds like).</summary>
    private static readonly WorldEvent<Action<UIButton>> s_anyClicked = new();

    public static event Action<UIButton>? AnyClicked
    {
        add => s_anyClicked.Add(value);
        remove => s_anyClicked.Remove(value);
    }

    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled)
        {
            return;
        }

        s_anyClicked.Of(World)?.Invoke(this);
        OnClick?.Invoke();
    }
}

public sealed class UISlider : Component
{
    private float _value;
    public float MinValue;
    public float MaxValue = 1f;
    public bool Interactable = true;

    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public float Normalized => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0;

    public void SetValueWithoutNotify(float v) => SetValue(v, notify: false);

    private void SetValue(float v, bool notify)
    {
        v = Math.Clamp(v, MinValue, MaxValue);
        if (v == _value)
        {
            return;
        }

        _value = v;
        if (notify)
        {
            OnValueChanged?.Invoke(v);
        }
    }
}

public sealed class UIToggle : Component
{
    private bool _isOn;
    public bool Interactable = true;

    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }

            _isOn = value;
            OnValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool v) => _isOn = v;
}

/// <summary>Pointer positions of a drag, in screen pixels.</summary>
public readonly record struct PointerEventData(Vector2 Position, Vector2 PressPosition, Vector2 Delta);

/// <summary>A viewport that scrolls its content by dragging; reports drag start and end.</summary>
public sealed class UIScrollView : Component
{
    public RectTransform? Content;
    public RectTransform? Viewport;
    public bool Horizontal = true;
    public bool Vertical;
    public bool Inertia = true;

    /// <summary>Pixels a press must travel before it drags this view; null takes the UI system's.</summary>
    public float? DragThreshold;

    public event Action<PointerEventData>? OnBeginDrag;
    public event Action<PointerEventData>? OnDrag;
    public event Action<PointerEventData>? OnEndDrag;

    internal void RaiseBegin(PointerEventData e) => OnBeginDrag?.Invoke(e);

    internal void RaiseDrag(PointerEventData e) => OnDrag?.Invoke(e);

    internal void RaiseEnd(PointerEventData e) => OnEndDrag?.Invoke(e);
}

public enum LayoutAxis
{
    Horizontal,
    Vertical,
}

/// <summary>Arranges the active children in a row or a column before each layout pass.</summary>
public sealed class UILayoutGroup : Component
{
    public LayoutAxis Axis = LayoutAxis.Vertical;
    public float Spacing = 16;
    public float PaddingStart;

    /// <summary>Resize the owner's length along the axis to fit the children (scroll content).</summary>
    public bool FitContent;
}
