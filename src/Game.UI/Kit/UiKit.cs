/*
 * Builds the game's UI widgets as trees of engine objects and returns the component that drives
 * each one. Builders start from a node stretched over its parent, then give it a size, add images
 * and texts as children, and hand those parts to the driving component before a last call that
 * makes it show its state. Tabs, lists, pagers and screens go through Build, which keeps the
 * object inactive while it is filled, because their components read their fields when they wake.
 * Screens come back inactive and wait for Show. Later siblings draw over earlier ones, so the
 * order in which children are made is also the layering.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Kit;

/// <summary>How <see cref="UiKit.Screen{T}"/> lays a screen out.</summary>
public sealed class ScreenOptions
{
    /// <summary>The panel's title (64, bold); null leaves no title row.</summary>
    public string? Title;

    /// <summary>
    /// Sizes the panel in canvas units. With FullScreen the panel ignores it, but the title still
    /// takes its width from X.
    /// </summary>
    public Vector2 PanelSize = new(960, 1440);

    /// <summary>Where the panel sits, from the canvas centre.</summary>
    public Vector2 PanelOffset;

    /// <summary>
    /// False makes the blocker clear instead of leaving it out, so the screen can still catch the
    /// pointer over everything under it.
    /// </summary>
    public bool Dimmer = true;

    /// <summary>A close button in the panel's top-right corner that hides the screen.</summary>
    public bool CloseButton = true;

    /// <summary>
    /// Copied to the screen when it is built and read in Show, which then holds the time scale at 0
    /// until the last pausing screen closes.
    /// </summary>
    public bool PauseGame;

    /// <summary>No panel: the screen's content covers the canvas (a result or a HUD-sized screen).</summary>
    public bool FullScreen;

    /// <summary>
    /// SlideUp moves the panel and fades the whole screen; Fade leaves the panel in its place and
    /// changes only the alpha.
    /// </summary>
    public ScreenMotion Motion = ScreenMotion.SlideUp;
}

/// <summary>
/// Builders for every widget of the game's screens, in the look of <see cref="UiStyle"/>. Each takes
/// the parent object and returns the component that drives the widget; its <c>Rect</c> places it
/// (<see cref="UiLayout.At{T}"/> for short). Builders work on live objects and on templates alike.
/// </summary>
/// <example>
/// <code>
/// var screen = UiKit.Screen&lt;TalentUI&gt;(canvas, "TalentUI", new ScreenOptions { Title = "天赋" });
/// UiKit.PrimaryButton(screen.body!.GameObject, "Play", "开始", UiIcons.Play).At(0.5f, 0, 0, 40);
/// KitTile tile = UiKit.Tile(row, "Icon", "icons/sword", Rarity.Gold).At(0, 0.5f, 24, 0);
/// </code>
/// </example>
public static class UiKit
{
    /// <summary>A screen-space canvas: the root that screens and widgets hang from.</summary>
    public static GameObject Canvas(World world, string name, int sortingOrder)
    {
        // A canvas has no parent to take a world from, so the caller names the world; what is
        // built under it inherits that world through its parent.
        var go = new GameObject(name, world);
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<RectTransform>();
        return go;
    }

    /// <summary>An empty widget covering its parent.</summary>
    public static GameObject Node(GameObject parent, string name)
    {
        // The rect starts stretched over the parent. Builders that need a fixed size overwrite
        // this with Place or Anchor, so a node left alone simply fills its parent.
        var go = new GameObject(name, parent.World);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>
    /// Builds an object inactive, lets <paramref name="setup"/> fill it, then activates it (when
    /// <paramref name="active"/>): components that wire themselves up when they wake see their fields.
    /// </summary>
    public static GameObject Build(GameObject parent, string name, Action<GameObject> setup, bool active = true)
    {
        // The object is inactive before any component is added, so setup can add a component first
        // and fill its fields afterwards. KitTabs needs this: its Awake hooks the clicks of the
        // tabs that are in its list at that moment. Setup runs before Build returns, so callers
        // can read variables that it assigns.
        var go = new GameObject(name, parent.World);
        go.SetActive(false);
        go.Transform.SetParent(parent.Transform, false);
        go.AddComponent<RectTransform>().Stretch();
        setup(go);
        go.SetActive(active);
        return go;
    }

    /// <summary>A procedural rounded rectangle in one colour (no sprite).</summary>
    public static UIImage Image(GameObject parent, string name, Color color, float radius = 0)
    {
        // Covers the parent until the caller places it, and leaves RaycastTarget at the engine's
        // default, so purely decorative uses have to turn that off themselves.
        UIImage img = Node(parent, name).AddComponent<UIImage>();
        img.Color = color;
        img.CornerRadius = radius;
        return img;
    }

    /// <summary>An icon by <see cref="UiIcons"/> name or sprite key, kept at its aspect; it catches no pointer.</summary>
    public static UIImage Icon(GameObject parent, string name, string? icon, float size, Color? color = null)
    {
        // A name that resolves to no sprite disables the image, since an enabled image without a
        // sprite would draw as a plain coloured rectangle.
        UIImage img = Node(parent, name).AddComponent<UIImage>();
        img.Sprite = UiIcons.Sprite(icon);
        img.Enabled = img.Sprite is not null;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        img.Color = color ?? Color.White;
        img.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        return img;
    }

    /// <summary>A panel: #1E2438, a 2-pixel #3A4466 border, rounded corners.</summary>
    public static UIImage Panel(GameObject parent, string name, Vector2 size)
    {
        // Centred on its parent; Screen then shifts it by setting the anchored position, which
        // leaves the size alone.
        UIImage img = Image(parent, name, UiStyle.Panel, UiStyle.PanelRadius);
        img.BorderWidth = UiStyle.BorderWidth;
        img.BorderColor = UiStyle.Border;
        img.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return img;
    }

    /// <summary>Dresses a list entry's own node as a raised card: the frame a selected entry lights.</summary>
    public static UIImage EntryFrame(GameObject go)
    {
        // Adds the image to the given object instead of a child, and leaves its rect untouched, so
        // the list keeps control of the entry's size.
        UIImage frame = go.AddComponent<UIImage>();
        frame.Color = UiStyle.PanelRaised;
        frame.CornerRadius = UiStyle.ControlRadius;
        frame.BorderWidth = UiStyle.BorderWidth;
        frame.BorderColor = UiStyle.Border;
        return frame;
    }

    /// <summary>An entry the player taps: its raised frame, and the button with its click.</summary>
    public static (UIImage Frame, UIButton Button) TappableEntry(GameObject go)
    {
        // The frame, button and click sound all sit on the entry's own object, so the whole entry
        // is the tap area. Both parts are returned so the caller can recolour the frame and listen
        // to the button.
        UIImage frame = EntryFrame(go);
        UIButton button = go.AddComponent<UIButton>();
        go.AddComponent<ButtonAudio>();
        return (frame, button);
    }

    /// <summary>A raised card or row inside a panel.</summary>
    public static UIImage Card(GameObject parent, string name, Vector2 size)
    {
        UIImage img = Image(parent, name, UiStyle.PanelRaised, UiStyle.ControlRadius);
        img.BorderWidth = UiStyle.BorderWidth;
        img.BorderColor = UiStyle.Border;
        img.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return img;
    }

    /// <summary>Text at a reference size: titles 64 (bold), body 40, small print 32 (secondary colour).</summary>
    public static UIText Text(GameObject parent, string name, string text, TextStyle style = TextStyle.Body, Color? color = null, TextAlign align = TextAlign.Center, Vector2? size = null)
    {
        // The default box is 800 wide and 1.6 times the font size high, so body text at 40 gets a
        // height of 64. It is worked out once: callers that change FontSize afterwards must resize
        // the rect when the text needs more room.
        UIText t = Node(parent, name).AddComponent<UIText>();
        t.Text = text;
        t.FontSize = UiStyle.Size(style);
        t.Bold = style == TextStyle.Title;
        t.Color = color ?? (style == TextStyle.Small ? UiStyle.TextSecondary : UiStyle.Text);
        t.Align = align;
        // The pivot follows the alignment, so a position names the edge the text starts from:
        // left-aligned text placed at x = 0 begins at the anchor, right-aligned text ends there,
        // and centred text spreads evenly to both sides.
        float pivotX = align == TextAlign.Left ? 0 : align == TextAlign.Right ? 1 : 0.5f;
        t.Rect!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(pivotX, 0.5f), Vector2.Zero, size ?? new Vector2(800, t.FontSize * 1.6f));
        return t;
    }

    public static UIText Title(GameObject parent, string name, string text, Color? color = null) => Text(parent, name, text, TextStyle.Title, color);

    public static UIText Body(GameObject parent, string name, string text, Color? color = null, TextAlign align = TextAlign.Center) => Text(parent, name, text, TextStyle.Body, color, align);

    public static UIText Small(GameObject parent, string name, string text, Color? color = null, TextAlign align = TextAlign.Center) => Text(parent, name, text, TextStyle.Small, color, align);

    /// <summary>
    /// A button with an optional icon before its label. It darkens while pressed, is greyed while not
    /// interactable, and plays the click (<see cref="ButtonAudio"/>).
    /// </summary>
    public static KitButton Button(GameObject parent, string name, string label, string? icon = null, ButtonKind kind = ButtonKind.Primary, Vector2? size = null, float? radius = null)
    {
        // Callers that give no size get 440 by the standard button height; the icon, glyph and
        // corner measures below derive from this size.
        Vector2 s = size ?? new Vector2(440, UiStyle.ButtonHeight);
        GameObject go = Node(parent, name);
        go.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, s);
        UIImage bg = go.AddComponent<UIImage>();
        // Half the height is the roundest a button can be, so it caps the default radius: a button
        // 40 high gets at most 20. A radius passed in is used as it is, without the cap.
        bg.CornerRadius = radius ?? Math.Min(UiStyle.ControlRadius * 1.4f, s.Y / 2);
        bg.BorderWidth = kind == ButtonKind.Ghost ? 0 : UiStyle.BorderWidth;
        UIButton button = go.AddComponent<UIButton>();
        button.Transition = ButtonTransition.None;
        go.AddComponent<ButtonAudio>();

        // Half the button's height, but at most 60: a height of 96 gives 48, and any height from
        // 120 up gives 60.
        float iconSize = Math.Min(60, s.Y * 0.5f);
        // The image and the glyph text are both made whatever the icon is, even null, so the
        // button can change between them later without building new children.
        UIImage iconImage = Icon(go, "Icon", icon, iconSize);
        UIText glyph = Text(go, "Glyph", "", TextStyle.Body, align: TextAlign.Center);
        glyph.Bold = true;
        glyph.FontSize = iconSize * 0.95f;
        UIText text = Text(go, "Label", label, TextStyle.Body, align: TextAlign.Center);
        // KitTabs.Select sets Bold again when it changes a tab's kind, so for tabs this is only
        // the starting state.
        text.Bold = kind == ButtonKind.Primary;

        // SetIcon comes last because it works on the parts assigned here; calling it before the
        // fields are filled would leave the icon and glyph out of step with the button.
        KitButton kb = go.AddComponent<KitButton>();
        kb.kind = kind;
        kb.button = button;
        kb.background = bg;
        kb.label = text;
        kb.icon = iconImage;
        kb.glyph = glyph;
        kb.iconSize = iconSize;
        kb.SetIcon(icon);
        return kb;
    }

    public static KitButton PrimaryButton(GameObject parent, string name, string label, string? icon = null, Vector2? size = null) =>
        Button(parent, name, label, icon, ButtonKind.Primary, size);

    public static KitButton SecondaryButton(GameObject parent, string name, string label, string? icon = null, Vector2? size = null) =>
        Button(parent, name, label, icon, ButtonKind.Secondary, size);

    /// <summary>A square button with an icon alone (a glyph stands in while the icon is not baked).</summary>
    public static KitButton IconButton(GameObject parent, string name, string icon, ButtonKind kind = ButtonKind.Secondary, float size = UiStyle.IconButtonSize)
    {
        // The label is empty, not absent, so the button has the same parts as any other. The
        // radius is 28 % of the side, about 27 for a size of 96.
        KitButton b = Button(parent, name, "", icon, kind, new Vector2(size, size), radius: size * 0.28f);
        // Button sized its icon for a label beside it. Alone, the icon may be larger: at 96 it
        // grows from 48 to about 52, and the glyph's font from 45.6 to 48.
        b.iconSize = size * 0.54f;
        if (b.glyph is not null)
        {
            b.glyph.FontSize = size * 0.5f;
        }

        // Button has already laid the icon out at the smaller size, so the new measures need
        // another Refresh to take effect.
        b.Refresh();
        return b;
    }

    /// <summary>
    /// An icon on a rounded tile tinted with the rarity's colour, the rarity's name under the icon
    /// (<paramref name="showName"/> false leaves the name out for very small tiles).
    /// </summary>
    public static KitTile Tile(GameObject parent, string name, string? icon, Rarity rarity, float size = 180, bool showName = true)
    {
        GameObject go = Node(parent, name);
        go.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        // Corners scale with the tile, 28.8 at the default 180; below a size of 75 the floor of 12
        // keeps them visibly round.
        float radius = Math.Max(12, size * 0.16f);
        UIImage bg = go.AddComponent<UIImage>();
        bg.CornerRadius = radius;

        // The ring is the first child, so the well and the icon draw over it. It reaches 9 beyond
        // the tile on each side, which is where it shows, and its larger radius keeps its curve in
        // line with the tile's corners. It starts disabled and KitTile.Selected turns it on.
        UIImage ring = Image(go, "SelectRing", Color.Clear, radius + 8);
        ring.BorderWidth = 5;
        ring.BorderColor = UiStyle.Accent;
        ring.RaycastTarget = false;
        ring.Rect!.Stretch(-9, -9, -9, -9);
        ring.Enabled = false;

        // The strip of rarity colour left uncovered around the well: 5.4 at size 180, never under
        // 3. Inside it the well's 0.8 alpha lets a fifth of the colour through.
        float rim = Math.Max(3, size * 0.03f);
        UIImage well = Image(go, "Well", UiStyle.Background.WithAlpha(0.8f), radius - rim * 0.6f);
        well.RaycastTarget = false;
        well.Rect!.Stretch(rim, rim, rim, rim);

        // Space for the name is taken from the icon. At 180 the name is 30.6 high and its band
        // about 44, so the icon is (180 - 44.4) * 0.66, about 90, and moves up by half the band to
        // stay centred in what remains. Without a name the band is 0 and the icon grows to about
        // 119 in the middle.
        float nameSize = Math.Clamp(size * 0.17f, 22, UiStyle.SmallSize);
        float nameBand = showName ? nameSize * 1.45f : 0;
        UIImage iconImage = Icon(go, "Icon", icon, (size - nameBand) * 0.66f);
        iconImage.Rect!.AnchoredPosition = new Vector2(0, nameBand / 2);

        // Made even when the name is not shown, only disabled, so SetRarity can keep its text and
        // colour current in either case.
        UIText rarityText = Text(go, "Rarity", "", TextStyle.Small, align: TextAlign.Center);
        rarityText.FontSize = nameSize;
        rarityText.Bold = true;
        rarityText.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, rim + nameSize * 0.2f), new Vector2(size, nameBand));
        rarityText.Enabled = showName;

        // Empty until KitTile.Corner is set. It is pinned by its top-right corner and aligned
        // right, so a longer note grows to the left, inside the tile.
        UIText corner = Text(go, "Corner", "", TextStyle.Small, UiStyle.Text, TextAlign.Right);
        corner.FontSize = nameSize;
        corner.Bold = true;
        corner.Outline = true;
        corner.Rect!.Anchor(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-rim - 6, -rim), new Vector2(size, nameSize * 1.4f));

        KitTile tile = go.AddComponent<KitTile>();
        tile.BG = bg;
        tile.Icon = iconImage;
        tile.RarityText = rarityText;
        tile.cornerText = corner;
        tile.selectRing = ring;
        // Has to follow the assignments above: SetRarity skips parts that are null, so an earlier
        // call would leave the background uncoloured and the name blank.
        tile.SetRarity(rarity);
        return tile;
    }

    /// <summary>A bar with round caps at any fill and its value written on it; a caption to its left when given.</summary>
    public static KitBar Bar(GameObject parent, string name, Color fill, Vector2 size, string? caption = null)
    {
        GameObject go = Node(parent, name);
        go.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        UIImage track = go.AddComponent<UIImage>();
        track.Color = UiStyle.Well;
        // Half the height rounds the ends of the track into full semicircles.
        track.CornerRadius = size.Y / 2;
        track.BorderWidth = UiStyle.BorderWidth;
        track.BorderColor = UiStyle.Border;
        track.RaycastTarget = false;

        // Leaves the track's border visible around the fill: 4.8 for a bar 40 high, and never less
        // than 3 for thin bars.
        float inset = Math.Max(3, size.Y * 0.12f);
        var fillGo = new GameObject("Fill", go.World);
        fillGo.Transform.SetParent(go.Transform, false);
        fillGo.AddComponent<RectTransform>().Stretch(inset, inset, inset, inset);
        childImage fillImage = fillGo.AddComponent<childImage>();
        fillImage.Sprite = UiStyle.BarSprite;
        // Only the left and right caps are marked as border, so the middle stretches with the fill
        // while the round ends keep their shape.
        fillImage.spriteBorder = new Vector4(UiStyle.BarSpriteCap, 0, UiStyle.BarSpriteCap, 0);
        // Scales the sprite so that its full height equals the fill's height and the caps stay
        // round. A bar 40 high has 40 - 9.6 = 30.4 inside. The floor of 1 matters for very thin
        // bars: at a height of 6 the insets use everything up and the division would be by zero.
        fillImage.pixelsPerUnit = UiStyle.BarSpriteHeight / Math.Max(1, size.Y - 2 * inset);
        fillImage.Color = fill;
        fillImage.RaycastTarget = false;

        UIText value = Text(go, "Value", "", TextStyle.Small, UiStyle.Text, TextAlign.Center);
        value.FontSize = Math.Min(UiStyle.SmallSize, size.Y * 0.72f);
        value.Bold = true;
        value.Outline = true;
        value.Rect!.Stretch();

        KitBar bar = go.AddComponent<KitBar>();
        bar.Track = track;
        bar.Fill = fillImage;
        bar.Value = value;
        if (caption is not null)
        {
            // Hangs from the bar's left edge with its own right edge, one gap away. It therefore
            // lies outside the size passed in, and the caller has to leave about 200 plus the gap
            // free on that side.
            UIText c = Text(go, "Caption", caption, TextStyle.Body, UiStyle.Text, TextAlign.Right);
            c.Rect!.Anchor(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-UiStyle.Gap, 0), new Vector2(200, size.Y * 1.4f));
            bar.Caption = c;
        }

        return bar;
    }

    public static KitBar HealthBar(GameObject parent, string name, Vector2 size, string? caption = null) => Bar(parent, name, UiStyle.Health, size, caption);

    public static KitBar ManaBar(GameObject parent, string name, Vector2 size, string? caption = null) => Bar(parent, name, UiStyle.Mana, size, caption);

    public static KitBar ShieldBar(GameObject parent, string name, Vector2 size, string? caption = null) => Bar(parent, name, UiStyle.Shield, size, caption);

    /// <summary>A slider from 0 to 1 with a gold fill, a round knob and its value in percent to its right.</summary>
    public static KitSlider Slider(GameObject parent, string name, float width = 560, float value = 1)
    {
        GameObject go = Node(parent, name);
        // The row is 88 high although the track is only 20, which gives a finger more to hit.
        go.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 88));
        // An invisible image gives the whole row a surface for the pointer; the track, fill and
        // knob above it let the pointer through.
        go.AddComponent<UIImage>().Color = Color.Clear;
        UISlider slider = go.AddComponent<UISlider>();
        slider.SetValueWithoutNotify(value);

        UIImage track = Image(go, "Track", UiStyle.Well, 10);
        track.BorderWidth = UiStyle.BorderWidth;
        track.BorderColor = UiStyle.Border;
        track.RaycastTarget = false;
        track.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 20));

        // A child of the track, so it is placed relative to the track's left edge. It is built at
        // full width whatever the value is; KitSlider receives the rect, and Refresh is called
        // once all parts are assigned.
        UIImage fill = Image(track.GameObject, "Fill", UiStyle.Accent, 10);
        fill.RaycastTarget = false;
        fill.Rect!.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(width, 20));

        UIImage knob = Image(go, "Knob", UiStyle.Text, 30);
        knob.BorderWidth = 5;
        knob.BorderColor = UiStyle.Accent;
        knob.RaycastTarget = false;
        knob.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 60));

        UIText valueText = Text(go, "Value", "", TextStyle.Small, UiStyle.TextSecondary, TextAlign.Left);
        // Starts 40 past the right edge and is 130 wide, so a slider needs 170 more than its
        // width: 730 in all for the default 560.
        valueText.Rect!.Anchor(new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(130, 56));

        KitSlider ks = go.AddComponent<KitSlider>();
        ks.slider = slider;
        ks.track = track.Rect;
        ks.fill = fill.Rect;
        ks.knob = knob.Rect;
        ks.knobImage = knob;
        ks.valueText = valueText;
        ks.Refresh();
        return ks;
    }

    /// <summary>A switch with its label on the left; the whole row flips it.</summary>
    public static KitToggle Toggle(GameObject parent, string name, string label, bool isOn = false, float width = 560)
    {
        GameObject go = Node(parent, name);
        go.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 96));
        go.AddComponent<UIImage>().Color = Color.Clear;
        UIToggle toggle = go.AddComponent<UIToggle>();
        // Set silently before anything is shown, so building a switch that is on does not count as
        // a flip.
        toggle.SetIsOnWithoutNotify(isOn);

        UIText text = Text(go, "Label", label, TextStyle.Body, UiStyle.Text, TextAlign.Left);
        // The 140 taken off the label is the 120 of the track plus a gap of 20, so at a width of
        // 560 the label has 420.
        text.Rect!.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(width - 140, 72));

        UIImage track = Image(go, "Track", UiStyle.Well, 32);
        track.BorderWidth = UiStyle.BorderWidth;
        track.RaycastTarget = false;
        track.Rect!.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(120, 64));

        // The knob's size, the track's size and KitToggle.travel belong together. The knob moves
        // 28 either way and is 26 from centre to edge, which reaches 54 of the track's 60 and
        // leaves the same 6 as above and below it. Change one and the others need to follow.
        UIImage knob = Image(track.GameObject, "Knob", UiStyle.Text, 26);
        knob.RaycastTarget = false;
        knob.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(52, 52));

        KitToggle kt = go.AddComponent<KitToggle>();
        kt.toggle = toggle;
        kt.track = track;
        kt.knob = knob.Rect;
        kt.knobImage = knob;
        kt.label = text;
        // Under an active parent, KitToggle can be enabled before its fields are set, and then its
        // OnEnable finds nothing to place. This call puts the knob and the colours right without
        // an animation or an event.
        kt.SetIsOnWithoutNotify(isOn);
        return kt;
    }

    /// <summary>Tabs in a dark well, the first selected.</summary>
    public static KitTabs Tabs(GameObject parent, string name, IReadOnlyList<string> labels, Vector2 size)
    {
        // Assigned inside setup, which Build runs before it returns, so it is set by the time
        // Select is called below.
        KitTabs tabs = null!;
        Build(parent, name, go =>
        {
            go.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            UIImage well = go.AddComponent<UIImage>();
            well.Color = UiStyle.Well;
            well.CornerRadius = size.Y / 2;
            well.BorderWidth = UiStyle.BorderWidth;
            well.BorderColor = UiStyle.Border;
            tabs = go.AddComponent<KitTabs>();
            const float inset = 8;
            // The tabs share the width inside the inset equally: a row 616 wide with three labels
            // gives 200 each, starting at 8, 208 and 408. Counting at least one label avoids a
            // division by zero for an empty list.
            float w = (size.X - 2 * inset) / Math.Max(1, labels.Count);
            float h = size.Y - 2 * inset;
            for (int i = 0; i < labels.Count; i++)
            {
                KitButton b = Button(go, "Tab" + i, labels[i], null, ButtonKind.Ghost, new Vector2(w, h), radius: h / 2);
                b.Rect.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(inset + i * w, 0), new Vector2(w, h));
                // Tabs must be in the list before Build activates the object, because
                // KitTabs.Awake hooks their clicks only once; a tab added later would not react to
                // a tap.
                tabs.tabs.Add(b);
            }
        });
        // Marks the first tab without raising OnSelected, so the caller has to show the first page
        // itself. With no labels, Select returns at once and Selected stays -1.
        tabs.Select(0, notify: false);
        return tabs;
    }

    /// <summary>A vertical list that scrolls by dragging; add rows with <see cref="KitScrollList.AddRow"/>.</summary>
    public static KitScrollList ScrollList(GameObject parent, string name, Vector2 size, float spacing = 16)
    {
        KitScrollList list = null!;
        Build(parent, name, go =>
        {
            go.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
            list = go.AddComponent<KitScrollList>();

            GameObject viewport = Node(go, "Viewport");
            viewport.GetComponent<RectTransform>()!.Stretch();
            // A clear surface over the whole viewport, so a drag can also start in the gaps
            // between rows.
            viewport.AddComponent<UIImage>().Color = Color.Clear;
            UIScrollView scroll = viewport.AddComponent<UIScrollView>();
            scroll.Horizontal = false;
            scroll.Vertical = true;
            scroll.Inertia = false;

            GameObject content = Node(viewport, "Content");
            RectTransform crt = content.GetComponent<RectTransform>()!;
            // The content hangs from the viewport's top edge with its pivot there, so it grows
            // downwards as rows are added and the first row keeps its place. Its height starts at
            // 0 and FitContent lets the layout set it.
            crt.AnchorMin = new Vector2(0, 1);
            crt.AnchorMax = new Vector2(1, 1);
            crt.Pivot = new Vector2(0, 1);
            crt.AnchoredPosition = Vector2.Zero;
            // With the anchors spread across the width this is a difference, not a width: rows are
            // 28 narrower than the viewport, which leaves the scrollbar's 10 and a gap of 18 on
            // the right.
            crt.SizeDelta = new Vector2(-28, 0);
            UILayoutGroup layout = content.AddComponent<UILayoutGroup>();
            layout.Axis = LayoutAxis.Vertical;
            layout.Spacing = spacing;
            layout.FitContent = true;

            // A child of the list and not of the viewport, so it stays in place while the content
            // moves. The height of -16 ends it 8 short of the list at the top and the bottom.
            UIImage bar = Image(go, "Scrollbar", UiStyle.Well, 5);
            bar.RaycastTarget = false;
            bar.Rect!.AnchorMin = new Vector2(1, 0);
            bar.Rect.AnchorMax = new Vector2(1, 1);
            bar.Rect.Pivot = new Vector2(1, 0.5f);
            bar.Rect.AnchoredPosition = Vector2.Zero;
            bar.Rect.SizeDelta = new Vector2(10, -16);
            UIImage thumb = Image(bar.GameObject, "Thumb", UiStyle.Accent.WithAlpha(0.75f), 5);
            thumb.RaycastTarget = false;
            thumb.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(10, 80));

            scroll.Viewport = viewport.GetComponent<RectTransform>();
            scroll.Content = crt;
            list.scroll = scroll;
            list.viewport = scroll.Viewport;
            list.content = crt;
            list.layout = layout;
            list.scrollbar = bar.Rect;
            list.thumb = thumb.Rect;
        });
        return list;
    }

    /// <summary>Pages the player drags through one at a time, with dots under them and arrow buttons at their sides.</summary>
    public static KitPager Pager(GameObject parent, string name, Vector2 pageSize, bool arrows = true)
    {
        KitPager pager = null!;
        const float dots = 56;
        Build(parent, name, go =>
        {
            // The dots' strip of 56 is added under the page, so the pager is taller than the page
            // size passed in: a page 600 high makes a pager of 656.
            go.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(pageSize.X, pageSize.Y + dots));
            pager = go.AddComponent<KitPager>();

            GameObject viewport = Node(go, "Viewport");
            RectTransform vrt = viewport.GetComponent<RectTransform>()!;
            vrt.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, pageSize);
            viewport.AddComponent<UIImage>().Color = Color.Clear;
            UIScrollView scroll = viewport.AddComponent<UIScrollView>();
            scroll.Horizontal = true;
            scroll.Vertical = false;
            scroll.Inertia = false;

            GameObject content = Node(viewport, "Content");
            RectTransform crt = content.GetComponent<RectTransform>()!;
            // Full viewport height but no width of its own, pinned to the left edge, so width
            // given to it later extends to the right.
            crt.AnchorMin = new Vector2(0, 0);
            crt.AnchorMax = new Vector2(0, 1);
            crt.Pivot = new Vector2(0, 0.5f);
            crt.AnchoredPosition = Vector2.Zero;
            crt.SizeDelta = Vector2.Zero;
            scroll.Viewport = vrt;
            scroll.Content = crt;

            GameObject dotsRow = Node(go, "Dots");
            dotsRow.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(pageSize.X, dots));

            pager.scroll = scroll;
            pager.viewport = vrt;
            pager.content = crt;
            pager.dotsRow = dotsRow.GetComponent<RectTransform>();
            if (arrows)
            {
                KitButton left = IconButton(go, "Previous", UiIcons.ArrowLeft, ButtonKind.Ghost, 96);
                // Anchored to the top corner and moved down by half a page, so the arrow is
                // centred on the page and not on page plus dots. For a page of 600 that is 300
                // down, where the pager's own middle would be 328.
                left.Rect.Anchor(new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(8, -pageSize.Y / 2), new Vector2(96, 96));
                KitButton right = IconButton(go, "Next", UiIcons.ArrowRight, ButtonKind.Ghost, 96);
                right.Rect.Anchor(new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-8, -pageSize.Y / 2), new Vector2(96, 96));
                // The pager is subscribed directly here, so the arrows need no fields on KitPager.
                left.OnClick += pager.Previous;
                right.OnClick += pager.Next;
            }
        });
        return pager;
    }

    /// <summary>A red count for the top-right corner of a button or tile (hidden at 0).</summary>
    public static KitBadge Badge(GameObject parent, int count = 0, float size = 48)
    {
        GameObject go = Node(parent, "Badge");
        // The badge's centre sits a fifth of its size inside the corner: at 48 that is 9.6 in, so
        // it sticks out 14.4 over both edges.
        go.GetComponent<RectTransform>()!.Anchor(new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-size * 0.2f, -size * 0.2f), new Vector2(size, size));
        UIImage bg = go.AddComponent<UIImage>();
        bg.Color = UiStyle.Alert;
        bg.CornerRadius = size / 2;
        bg.BorderWidth = 3;
        bg.BorderColor = UiStyle.Background;
        bg.RaycastTarget = false;
        UIText text = Text(go, "Count", "", TextStyle.Small, Color.White, TextAlign.Center);
        text.FontSize = size * 0.58f;
        text.Bold = true;
        text.Rect!.Stretch();
        KitBadge badge = go.AddComponent<KitBadge>();
        badge.text = text;
        badge.background = bg;
        // Set after the text and background are assigned, since the count is shown through them.
        badge.Count = count;
        return badge;
    }

    /// <summary>
    /// A screen over <paramref name="parent"/> (a canvas or a screen root), hidden until shown: a
    /// dimmer that catches the pointer, a panel with its title and close button, and the
    /// <see cref="UIScreen.body"/> area for the content.
    /// </summary>
    public static T Screen<T>(GameObject parent, string name, ScreenOptions? options = null)
        where T : UIScreen, new()
    {
        ScreenOptions o = options ?? new ScreenOptions();
        T screen = null!;
        Build(parent, name, go =>
        {
            // Added up front so that UIScreen finds this group for its fading and pointer blocking
            // and does not add its own.
            go.AddComponent<UICanvasGroup>();
            screen = go.AddComponent<T>();
            screen.pauseGame = o.PauseGame;
            screen.motion = o.Motion;

            // First child, so it lies under the panel and takes only the presses that miss it.
            // Whether it catches the pointer is decided by Show, from blockInput.
            UIImage blocker = Image(go, "Blocker", o.Dimmer ? UiStyle.Dimmer : Color.Clear);
            screen.blocker = blocker;

            GameObject panelGo;
            if (o.FullScreen)
            {
                // A bare node without an image: the content covers the canvas, and the panel size
                // and offset do not place it. It is still the part that slides.
                panelGo = Node(go, "Panel");
            }
            else
            {
                UIImage panel = Panel(go, "Panel", o.PanelSize);
                panel.Rect!.AnchoredPosition = o.PanelOffset;
                panelGo = panel.GameObject;
            }

            screen.panel = panelGo.GetComponent<RectTransform>();
            // Height kept free above the body: 150 with a title, at least the close button and its
            // offset when there is one, and 0 with neither.
            float top = 0;
            if (o.Title is not null)
            {
                const float row = 150;
                UIText title = Title(panelGo, "Title", o.Title);
                // The room for a close button is taken off both sides, so the title stays centred
                // and long text keeps clear of the button.
                title.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(o.PanelSize.X - 2 * (UiStyle.IconButtonSize + UiStyle.Margin), row - 40));
                screen.titleText = title;
                top = row;
            }

            if (o.CloseButton)
            {
                KitButton close = IconButton(panelGo, "Close", UiIcons.Close, ButtonKind.Ghost);
                close.Rect.Anchor(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-24, -24), new Vector2(UiStyle.IconButtonSize, UiStyle.IconButtonSize));
                // No click handler is added here: UIScreen.Show hooks the button to Hide, and
                // hooks a different one if this field has changed by then.
                screen.closeButton = close;
                top = Math.Max(top, UiStyle.IconButtonSize + 24);
            }

            GameObject body = Node(panelGo, "Body");
            // The body gets the margin on three sides. At the top it starts under the title row,
            // with an extra gap only when there is a panel.
            body.GetComponent<RectTransform>()!.Stretch(UiStyle.Margin, UiStyle.Margin, UiStyle.Margin, top + (o.FullScreen ? 0 : UiStyle.Gap));
            screen.body = body.GetComponent<RectTransform>();
        }, active: false);
        return screen;
    }

    /// <summary>The confirm dialog of a canvas: build once, then <see cref="Game.UI.ConfirmDialog.Open"/> it.</summary>
    public static ConfirmDialog ConfirmDialog(GameObject parent, string name = "ConfirmDialog") =>
        Dialog(parent, name, new Vector2(860, 600), withCancel: true);

    /// <summary>
    /// A notice in the confirm dialog's style: a title, a longer message and the one button that closes
    /// it (its confirm button); the back key closes it too.
    /// </summary>
    public static ConfirmDialog NoticeDialog(GameObject parent, string name, Vector2 size) => Dialog(parent, name, size, withCancel: false);

    private static ConfirmDialog Dialog(GameObject parent, string name, Vector2 size, bool withCancel)
    {
        // No title is passed, because the dialog lays out its own title and message directly on
        // the panel. The screen comes back inactive, so the rest can be added and assigned before
        // it wakes.
        ConfirmDialog dialog = Screen<ConfirmDialog>(parent, name, new ScreenOptions { PanelSize = size, CloseButton = false, Motion = ScreenMotion.SlideUp });
        GameObject panel = dialog.panel!.GameObject;
        UIText title = Title(panel, "Title", "");
        title.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(size.X - 2 * UiStyle.Margin, 90));
        UIText message = Body(panel, "Message", "", UiStyle.TextSecondary);
        message.WordWrap = true;
        // Of the 380, 170 lie above the message and 210 below it for the button row. A dialog 600
        // high gives the message 220, and a notice needs more than 380 to have any room for it.
        float messageHeight = size.Y - 380; // between the title row and the buttons
        message.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(size.X - 2 * UiStyle.Margin - 24, messageHeight));
        // Half of what is left after both margins and one gap, so two buttons fill the row
        // exactly. A notice uses the same width for its single, centred button.
        var buttonSize = new Vector2((size.X - 2 * UiStyle.Margin - UiStyle.Gap) / 2, UiStyle.ButtonHeight);
        KitButton? cancel = null;
        if (withCancel)
        {
            cancel = SecondaryButton(panel, "Cancel", "取消", null, buttonSize);
            cancel.Rect.Anchor(new Vector2(0, 0), new Vector2(0, 0), new Vector2(UiStyle.Margin, UiStyle.Margin), buttonSize);
        }

        KitButton confirm = PrimaryButton(panel, "Confirm", "确定", null, buttonSize);
        if (withCancel)
        {
            confirm.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-UiStyle.Margin, UiStyle.Margin), buttonSize);
        }
        else
        {
            confirm.Rect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, UiStyle.Margin), buttonSize);
        }

        dialog.titleText = title;
        dialog.messageText = message;
        dialog.confirmButton = confirm;
        // Null for a notice, so code that uses the cancel button has to allow for its absence.
        dialog.cancelButton = cancel;
        return dialog;
    }
}

/// <summary>Short ways to place a widget.</summary>
public static class UiLayout
{
    /// <summary>Anchor and pivot at one point of the parent (0..1), offset by (x, y); keeps the size.</summary>
    public static T At<T>(this T widget, float anchorX, float anchorY, float x, float y)
        where T : Component
    {
        RectTransform rt = widget.GetComponent<RectTransform>()!;
        // Using the same point for anchor and pivot makes the offset a distance between matching
        // corners: At(1, 1, -24, -24) puts the widget's top-right corner 24 in from the parent's.
        // The widget must have a RectTransform, as those made by UiKit do.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(anchorX, anchorY);
        rt.AnchoredPosition = new Vector2(x, y);
        return widget;
    }

    public static T Sized<T>(this T widget, float width, float height)
        where T : Component
    {
        // Changes only the outer rect. A button is refreshed to lay itself out again, but other
        // widgets are not: a slider's track, for one, keeps the width it was built with.
        widget.GetComponent<RectTransform>()!.SizeDelta = new Vector2(width, height);
        if (widget is KitButton b)
        {
            b.Refresh();
        }

        return widget;
    }

    /// <summary>Anchor at one point of the parent, pivot at another point of the widget.</summary>
    public static RectTransform Anchor(this RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        // Both anchors share one point, so size is the real size and not a difference from the
        // parent's. A separate pivot lets a widget hang outside: anchor (0, 0.5) with pivot (1,
        // 0.5) puts it to the left of its parent, as the caption of a bar does.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }
}
