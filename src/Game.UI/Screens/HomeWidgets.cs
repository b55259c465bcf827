using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>Small pieces the home screens share: currency chips, labelled round buttons, tags, the guide's glow.</summary>
public static class HomeWidgets
{
    /// <summary>A pill with an icon, a caption and a bold number; returns the number's text.</summary>
    public static UIText Chip(GameObject parent, string name, string icon, string caption, Vector2 size, out RectTransform rect)
    {
        UIImage pill = UiKit.Image(parent, name, UiStyle.Well.WithAlpha(0.82f), size.Y / 2);
        pill.BorderWidth = UiStyle.BorderWidth;
        pill.BorderColor = UiStyle.Border;
        pill.RaycastTarget = false;
        rect = pill.Rect!;
        rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        float iconSize = size.Y * 0.62f;
        UIImage image = UiKit.Icon(pill.GameObject, "Icon", icon, iconSize, UiStyle.Accent);
        image.Rect!.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(size.Y * 0.22f, 0), new Vector2(iconSize, iconSize));
        float left = size.Y * 0.22f + iconSize + 12;
        UIText label = UiKit.Small(pill.GameObject, "Caption", caption, UiStyle.TextSecondary, TextAlign.Left);
        label.FontSize = 28;
        label.Rect!.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(left, 0), new Vector2(120, size.Y));
        UIText value = UiKit.Body(pill.GameObject, "Value", "0", UiStyle.Text, TextAlign.Right);
        value.Bold = true;
        value.Rect!.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-size.Y * 0.36f, 0), new Vector2(size.X - left - 100, size.Y));
        return value;
    }

    /// <summary>A square icon button with its name under it (the home screen's side column).</summary>
    public static KitButton SideButton(GameObject parent, string name, string icon, string label, float size = 124)
    {
        KitButton b = UiKit.IconButton(parent, name, icon, ButtonKind.Secondary, size);
        UIText text = UiKit.Small(b.GameObject, "Caption", label, UiStyle.Text, TextAlign.Center);
        text.Bold = true;
        text.Outline = true;
        text.RaycastTarget = false;
        text.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(size + 80, 48));
        return b;
    }

    /// <summary>A small rounded tag (a state such as "进行中") at a point of its parent; returns the tag.</summary>
    public static GameObject Tag(GameObject parent, string name, string text, Color fill, Color ink, Vector2 anchor, Vector2 offset, float width = 150) =>
        Tag(parent, name, text, fill, ink, anchor, offset, width, out _);

    public static GameObject Tag(GameObject parent, string name, string text, Color fill, Color ink, Vector2 anchor, Vector2 offset, float width, out UIText label)
    {
        UIImage tag = UiKit.Image(parent, name, fill, 22);
        tag.RaycastTarget = false;
        tag.Rect!.Anchor(anchor, new Vector2(0.5f, 0.5f), offset, new Vector2(width, 48));
        UIText t = UiKit.Small(tag.GameObject, "Text", text, ink, TextAlign.Center);
        t.FontSize = 28;
        t.Bold = true;
        t.Rect!.Stretch();
        label = t;
        return tag.GameObject;
    }

    /// <summary>A thin gold rule with a word in its middle (a section of a panel).</summary>
    public static UIText Section(GameObject parent, string name, string text, float y, float width)
    {
        UIText t = UiKit.Small(parent, name, text, UiStyle.Accent, TextAlign.Center);
        t.Bold = true;
        t.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -y), new Vector2(width, 48));
        float textWidth = parent.World?.Ui.MeasureText(text, t.FontSize, true).X ?? 120;
        float rule = Math.Max(0, (width - textWidth) / 2 - 28);
        for (int side = -1; side <= 1; side += 2)
        {
            UIImage line = UiKit.Image(parent, name + (side < 0 ? " Left" : " Right"), UiStyle.Border, 1);
            line.RaycastTarget = false;
            line.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(side < 0 ? 1 : 0, 0.5f), new Vector2(side * (textWidth / 2 + 20), -y - 24), new Vector2(rule, 2));
        }

        return t;
    }

    /// <summary>A wrapped paragraph at small print, top-aligned.</summary>
    public static UIText Paragraph(GameObject parent, string name, string text, Vector2 size, Color? color = null)
    {
        UIText t = UiKit.Small(parent, name, text, color ?? UiStyle.TextSecondary, TextAlign.Center);
        t.WordWrap = true;
        t.VAlign = TextVAlign.Top;
        t.Rect!.SizeDelta = size;
        return t;
    }

    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Sets a one-line text at its preferred size, or smaller (down to <paramref name="minSize"/>) when a
    /// long content text would run out of <paramref name="width"/>.
    /// </summary>
    public static void FitLine(UIText t, string text, float preferred, float minSize, float width)
    {
        t.Text = text;
        float size = preferred;
        Func<string, float, bool, Vector2>? measure = t.GameObject.World?.Ui.MeasureText;
        while (measure is not null && size > minSize && measure(text, size, t.Bold).X > width)
        {
            size -= 2;
        }

        t.FontSize = Math.Max(size, minSize);
    }

    /// <summary>Sets a wrapped text at its preferred size, or smaller so that its lines fit the box.</summary>
    public static void FitParagraph(UIText t, string text, float preferred, float minSize, Vector2 box)
    {
        t.Text = text;
        float size = preferred;
        Func<string, float, bool, Vector2>? measure = t.GameObject.World?.Ui.MeasureText;
        while (measure is not null && size > minSize && Lines(measure(text, size, t.Bold).X, box.X) * size * LineHeight > box.Y)
        {
            size -= 2;
        }

        t.FontSize = Math.Max(size, minSize);
    }

    // Line advance of wrapped text in ems, as the window draws it; wrapping at characters loses a little
    // of each line, which the 6 % allows for.
    private const float LineHeight = 1.3f;

    private static int Lines(float textWidth, float boxWidth) => boxWidth <= 0 ? 1 : Math.Max(1, (int)MathF.Ceiling(textWidth * 1.06f / boxWidth));
}

/// <summary>
/// The guide's glow around the one button it points at: a gold ring that breathes on real time, and a
/// hint above the button. Both are the button's children, so they stand in front with it.
/// </summary>
public sealed class GuideHighlight : Component
{
    public UIImage? ring;
    public GameObject? hint;

    public bool IsOn => GameObject.ActiveSelf;

    public static GuideHighlight Build(KitButton button, string hintText)
    {
        GuideHighlight highlight = null!;
        Vector2 size = button.Rect.SizeDelta;
        UiKit.Build(button.GameObject, "GuideHighlight", go =>
        {
            go.GetComponent<RectTransform>()!.Stretch();
            highlight = go.AddComponent<GuideHighlight>();
            UIImage ring = UiKit.Image(go, "Ring", Color.Clear, Math.Min(size.Y / 2, UiStyle.ControlRadius * 1.4f) + 12);
            ring.BorderWidth = 6;
            ring.BorderColor = UiStyle.Accent;
            ring.RaycastTarget = false;
            ring.Rect!.Stretch(-14, -14, -14, -14);
            highlight.ring = ring;

            GameObject hint = UiKit.Node(go, "Hint");
            hint.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(360, 96));
            UIImage pill = UiKit.Image(hint, "Pill", UiStyle.Accent, 30);
            pill.RaycastTarget = false;
            pill.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(300, 64));
            UIText text = UiKit.Small(pill.GameObject, "Text", hintText, UiStyle.TextOnAccent, TextAlign.Center);
            text.Bold = true;
            text.Rect!.Stretch();
            UIText arrow = UiKit.Body(hint, "Arrow", "↓", UiStyle.Accent, TextAlign.Center);
            arrow.Bold = true;
            arrow.Outline = true;
            arrow.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, -14), new Vector2(80, 52));
            arrow.FontSize = 44;
            highlight.hint = hint;
        }, active: false);
        return highlight;
    }

    public void SetOn(bool on) => GameObject.SetActive(on);

    protected override void LateUpdate()
    {
        float t = (float)(Time.UnscaledTimePrecise % 1.4 / 1.4);
        float wave = 0.5f - 0.5f * MathF.Cos(t * MathF.PI * 2);
        if (ring is not null)
        {
            ring.BorderColor = UiStyle.Accent.WithAlpha(0.45f + 0.55f * wave);
        }

        if (hint?.GetComponent<RectTransform>() is { } rt)
        {
            rt.AnchoredPosition = new Vector2(0, 28 + 10 * wave);
        }
    }
}
