/*
 * Turns one World into a finished frame, back to front, through one shared Batcher. Draw refreshes
 * the UI layout, copies the main camera into per-frame fields, then runs a world batch (sprites,
 * particles, world canvases, deferred labels, floating texts) followed by a screen batch for the
 * UI. The camera fields must be set before the world-drawing methods run, because culling and the
 * world-to-pixel conversion read them. Canvas elements are walked recursively with a tint handed
 * down, and their images end up as whole, sliced or clipped quads. World and UI coordinates have y
 * pointing up and pixels have y pointing down, so conversions flip y.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Stonewalk.Engine;
using EColor = Stonewalk.Engine.Color;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;
using XColor = Microsoft.Xna.Framework.Color;

namespace Stonewalk.Desktop.Rendering;

/// <summary>
/// Draws a world as it is: sprites through the main camera, then world-space canvases (bars and
/// floating numbers), then screen-space canvases by sorting order. Reads the scene, changes nothing in
/// it except the UI layout pass that computes the rectangles it draws.
/// </summary>
internal sealed class SceneRenderer
{
    private static readonly EColor s_defaultBackground = EColor.Hex("#141826");
    /// <summary>
    /// Multiplied into a button's tint, so these darken the button and everything under it; alpha 1
    /// leaves its opacity alone.
    /// </summary>
    private static readonly EColor s_pressed = new(0.82f, 0.82f, 0.82f, 1f);
    private static readonly EColor s_disabled = new(0.55f, 0.55f, 0.58f, 1f);
    private static readonly CanvasOrder s_canvasOrder = new();

    private readonly Batcher _batch;
    private readonly TextureCache _textures;
    private readonly UiAtlas _atlas;
    private readonly TextRenderer _text;
    /// <summary>
    /// Scratch lists, kept between frames to avoid allocating. _canvases is refilled for each
    /// canvas mode, so one pass must finish with it before the next collects.
    /// </summary>
    private readonly List<Canvas> _canvases = new();
    private readonly List<DeferredText> _worldTexts = new();
    private readonly List<UiQuad> _quads = new();
    private readonly ParticleRenderer _particles;
    /// <summary>
    /// Sort keys built by DrawSprites. Only the entries filled in the current call count; the rest
    /// are leftovers.
    /// </summary>
    private long[] _order = new long[512];

    // Per-frame view of the main camera.
    private NVector2 _screen;
    /// <summary>
    /// Camera centre in world units. Like the fields below, it is written only when the world has a
    /// main camera and would otherwise keep the previous frame's value.
    /// </summary>
    private NVector2 _camPos;
    private float _ppu;
    /// <summary>
    /// Half the visible area in world units, used for culling. Draw widens _viewHalfW for a moment
    /// while the backdrop is drawn across the side bars.
    /// </summary>
    private float _viewHalfW, _viewHalfH;

    public SceneRenderer(Batcher batch, TextureCache textures, UiAtlas atlas, TextRenderer text)
    {
        _batch = batch;
        _textures = textures;
        _atlas = atlas;
        _text = text;
        _particles = new ParticleRenderer(batch);
    }

    /// <summary>
    /// Sprites that passed culling in the last Draw, summed over the backdrop and foreground
    /// passes; 0 when there is no camera.
    /// </summary>
    public int SpritesDrawn { get; private set; }

    public void Draw(World world)
    {
        Camera? cam = world.MainCamera;
        _batch.Device.Clear(ToXna(cam?.BackgroundColor ?? s_defaultBackground));
        _screen = world.ScreenSize;
        // Must run before the canvases are drawn: the screen-space walk reads the rectangles this
        // pass computes.
        world.Ui.Layout();

        _batch.Begin();
        SpritesDrawn = 0;
        // Without a camera the world part is skipped, but the screen-space UI below is still
        // drawn.
        if (cam is not null)
        {
            NVector3 p = cam.Transform.Position;
            _camPos = new NVector2(p.X, p.Y);
            _ppu = cam.PixelsPerUnit;
            _viewHalfH = cam.OrthographicSize;
            _viewHalfW = cam.HalfWidth;

            // A screen wider than the camera's view shows it as a centred column. The scene's
            // backdrop (sky, far layers, ground) goes on across the side bars under a veil; what
            // plays (characters, shots, bars, numbers) stays in the column.
            (float columnX, float columnWidth) = cam.ViewportColumn;
            // The half-pixel tolerance keeps rounding in the column width from counting as side
            // bars.
            bool pillarboxed = columnWidth < _screen.X - 0.5f;
            if (pillarboxed)
            {
                float columnHalfW = _viewHalfW;
                // Half the screen in world units, so backdrop sprites beside the column are not
                // culled. With a 1920 pixel screen and 60 pixels per unit this is 16.
                _viewHalfW = _screen.X / 2 / _ppu;
                DrawSprites(world, backdrop: true);
                // Restored before anything else is drawn, since the foreground sprites and the
                // particles cull against the column's own width.
                _viewHalfW = columnHalfW;
                // Multiplying an XNA colour scales all four channels, which gives a premultiplied
                // colour at 55% opacity.
                XColor veil = new XColor(s_defaultBackground.R, s_defaultBackground.G, s_defaultBackground.B) * BarVeil;
                _batch.Draw(_atlas.Texture, new RectangleF(0, 0, columnX, _screen.Y), _atlas.WhiteTexel, veil);
                _batch.Draw(_atlas.Texture, new RectangleF(columnX + columnWidth, 0, _screen.X - columnX - columnWidth, _screen.Y), _atlas.WhiteTexel, veil);
                // Everything up to the matching PopClip is cut to the column. The push and the pop
                // hang on the same pillarboxed flag, so they stay paired.
                _batch.PushClip(new RectangleF(columnX, 0, columnWidth, _screen.Y).ToRectangle());
            }

            // With side bars the backdrop is already on screen, so only the sprites in front of it
            // remain; without them null draws both groups in one sorted pass.
            DrawSprites(world, backdrop: pillarboxed ? false : null);
            _particles.Draw(world, _screen, _camPos, _ppu, new NVector2(_viewHalfW, _viewHalfH));
            CollectCanvases(world, CanvasMode.WorldSpace);
            foreach (Canvas c in _canvases)
            {
                DrawWorldElement(c.GameObject, c, EColor.White);
            }

            // World-space texts go on top of all world-space images, regular face then bold: a label
            // is never hidden by a neighbour's bar, and each font atlas is bound once instead of once
            // per monster.
            for (int pass = 0; pass < 2; pass++)
            {
                foreach (DeferredText d in _worldTexts)
                {
                    if (d.Text.Bold == (pass == 1))
                    {
                        _text.Draw(_batch, d.Text, d.Rect, d.EmPx, d.Tint);
                    }
                }
            }

            // Emptied once drawn; otherwise this frame's labels would be drawn again in the next.
            _worldTexts.Clear();
            float now = world.Time.Time;
            foreach (FloatingTextLayer layer in world.TextLayers)
            {
                if (layer.IsActiveAndEnabled)
                {
                    DrawFloatingTexts(layer, now);
                }
            }

            if (pillarboxed)
            {
                _batch.PopClip();
            }
        }

        _batch.End();

        // The UI gets its own batch after the world's has ended, so it lands on top of the world
        // and outside the column clip.
        _batch.Begin();
        CollectCanvases(world, CanvasMode.ScreenSpace);
        foreach (Canvas c in _canvases)
        {
            float k = world.Ui.ScaleFor(c);
            var root = new RectangleF(0, 0, _screen.X, _screen.Y);
            DrawScreenElement(c.GameObject, c, k, root, EColor.White);
        }

        _batch.End();
        _text.EndFrame();
    }

    private void CollectCanvases(World world, CanvasMode mode)
    {
        // Replaces the previous contents, so the result is valid only until the next call.
        _canvases.Clear();
        foreach (Canvas c in world.Canvases)
        {
            if (c.Mode == mode && c.IsActiveAndEnabled)
            {
                _canvases.Add(c);
            }
        }

        // Ascending, so canvases with a higher sorting order are drawn later and cover the lower
        // ones.
        _canvases.Sort(s_canvasOrder);
    }

    // ---- sprites ----

    /// <summary>Sprites ordered below this are the scene's backdrop (sky, layers, ground, the home picture).</summary>
    public const int BackdropOrder = -50;

    /// <summary>How much the side bars darken the backdrop that goes on across them.</summary>
    public const float BarVeil = 0.55f;

    // All sprites (null), the backdrop alone (true), or everything in front of it (false).
    private void DrawSprites(World world, bool? backdrop)
    {
        List<SpriteRenderer> renderers = world.Renderers;
        // Grows to at least double, so a slowly rising count does not reallocate each frame: 600
        // renderers take the array from 512 to 1024.
        if (_order.Length < renderers.Count)
        {
            _order = new long[Math.Max(renderers.Count, _order.Length * 2)];
        }

        int m = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            SpriteRenderer r = renderers[i];
            // An alpha of 0.004 is about one step of an 8-bit channel, so fainter sprites are
            // dropped before sorting. The last test compares "is backdrop" with the wanted group:
            // order -51 is backdrop, -50 is not.
            if (r.Sprite is null || r.Color.A <= 0.004f || !r.IsActiveAndEnabled || (backdrop is { } b && (r.SortingOrder < BackdropOrder) != b))
            {
                continue;
            }

            // Sorting order first, then the order renderers joined the world.
            _order[m++] = ((long)r.SortingOrder << 32) | (uint)i;
        }

        // Sorting plain longs needs no comparer. The sorting order fills the high half with its
        // sign, so order -50 at index 3 comes before order 0 at index 0, and equal orders fall
        // back to the index.
        Array.Sort(_order, 0, m);
        for (int k = 0; k < m; k++)
        {
            // The low 32 bits give back the list index, so the renderer list must not change
            // between building the keys and this loop.
            DrawSprite(renderers[(int)(_order[k] & 0xFFFFFFFF)]);
        }
    }

    private void DrawSprite(SpriteRenderer r)
    {
        // One walk up the parent chain for place, rotation and scale together.
        r.Transform.GetWorld(out NVector3 p, out float rotation, out NVector3 s);
        // Absolute scale: a negative scale does not mirror the sprite here, only FlipX does.
        var size = new NVector2(r.Size.X * MathF.Abs(s.X) * r.ScaleMultiplier.X, r.Size.Y * MathF.Abs(s.Y) * r.ScaleMultiplier.Y);
        NVector2 min = new NVector2(p.X, p.Y) + r.Offset - size * r.Pivot;
        if (size.X <= 0 || size.Y <= 0)
        {
            return;
        }

        NVector2 pivot = min + size * r.Pivot;
        NVector2 lo = min, hi = min + size;
        // A rotated sprite is culled by a square around its pivot reaching one full diagonal each
        // way. That covers any angle while the pivot lies within the sprite, at the price of
        // keeping some sprites that are just out of view.
        if (rotation != 0)
        {
            float reach = size.Length();
            lo = pivot - new NVector2(reach);
            hi = pivot + new NVector2(reach);
        }

        // Culling comes before the texture lookup, so a sprite out of view does not ask the cache
        // for its image.
        if (hi.X < _camPos.X - _viewHalfW || lo.X > _camPos.X + _viewHalfW || hi.Y < _camPos.Y - _viewHalfH || lo.Y > _camPos.Y + _viewHalfH)
        {
            return;
        }

        SpriteTexture st = _textures.Get(r.Sprite!);
        // The pivot point in pixels: the camera centre maps to the middle of the screen, and y is
        // subtracted because pixels count downwards.
        var at = new Vector2(_screen.X / 2 + (pivot.X - _camPos.X) * _ppu, _screen.Y / 2 - (pivot.Y - _camPos.Y) * _ppu);
        var scale = new Vector2(size.X * _ppu / st.Width, size.Y * _ppu / st.Height);
        // The same pivot in texels. Pivot y is measured from the bottom and texel rows from the
        // top, so pivot (0.5, 0) becomes the middle of the bottom edge.
        var origin = new Vector2(r.Pivot.X * st.Width, (1 - r.Pivot.Y) * st.Height);
        SpriteEffects fx = r.FlipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None;
        // Negated because flipping the y axis also reverses the direction of rotation.
        float radians = -rotation * (MathF.PI / 180f);
        EColor tint = r.Color;
        Material material = r.Material;
        SpritesDrawn++;

        Rectangle src = st.Source;
        if (material.Kind == MaterialKind.Frozen)
        {
            EColor ice = material.Tint;
            (Texture2D sil, Rectangle silSrc) = st.Silhouette;

            // A light rim: the silhouette nudged out in four directions under the body.
            EColor rimColour = EColor.Lerp(ice, EColor.White, 0.55f) with { A = 0.85f * tint.A };
            XColor rim = TextRenderer.Premultiply(rimColour);
            // The rim is 1.6% of the sprite's height on screen, kept between 1.5 and 3.5 pixels: a
            // 150 pixel sprite gets 2.4, a 300 pixel one is held at 3.5.
            float d = Math.Clamp(size.Y * _ppu * 0.016f, 1.5f, 3.5f);
            _batch.Draw(sil, at + new Vector2(-d, 0), silSrc, rim, radians, origin, scale, fx);
            _batch.Draw(sil, at + new Vector2(d, 0), silSrc, rim, radians, origin, scale, fx);
            _batch.Draw(sil, at + new Vector2(0, -d), silSrc, rim, radians, origin, scale, fx);
            _batch.Draw(sil, at + new Vector2(0, d), silSrc, rim, radians, origin, scale, fx);

            // Two steps colour the body: its tint is multiplied by a near-ice colour, then the
            // silhouette adds a 30% film of ice. Multiplying alone would leave dark areas dark;
            // the film lifts those too.
            EColor body = tint * (EColor.Lerp(EColor.White, ice, 0.85f) with { A = 1f });
            _batch.Draw(st.Texture, at, src, TextRenderer.Premultiply(body), radians, origin, scale, fx);
            _batch.Draw(sil, at, silSrc, TextRenderer.Premultiply(ice with { A = 0.3f * tint.A }), radians, origin, scale, fx);
        }
        else
        {
            _batch.Draw(st.Texture, at, src, TextRenderer.Premultiply(tint), radians, origin, scale, fx);
        }

        if (r.Flash > 0.004f)
        {
            // Over-draw of the white silhouette: a lerp of the whole sprite towards white.
            float f = Math.Min(r.Flash, 1f) * tint.A;
            (Texture2D sil, Rectangle silSrc) = st.Silhouette;
            _batch.Draw(sil, at, silSrc, new XColor(f, f, f, f), radians, origin, scale, fx);
        }
    }

    // ---- world-space canvases ----

    private void DrawWorldElement(GameObject go, Canvas canvas, EColor tint)
    {
        // Only the canvas root asks for its world place this way; the overload below derives each
        // child's from its parent.
        go.Transform.GetWorld(out NVector3 pos, out float rotation, out NVector3 scale);
        DrawWorldElement(go, canvas, tint, pos, rotation, scale);
    }

    /// <summary>What the renderer needs of an element's components, found in one look at them.</summary>
    private readonly struct ElementParts
    {
        public readonly RectTransform? Rect;
        public readonly UICanvasGroup? Group;
        public readonly UIButton? Button;
        /// <summary>
        /// Set when the object carries a canvas other than the one being drawn. The walks stop
        /// there, because that canvas is collected and drawn in its own turn. Its enabled state is
        /// not looked at, so a disabled nested canvas hides its subtree.
        /// </summary>
        public readonly bool NestedCanvas;

        public ElementParts(GameObject go, GameObject canvasObject)
        {
            Rect = null;
            Group = null;
            Button = null;
            NestedCanvas = false;
            IReadOnlyList<Component> comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                Component c = comps[i];
                if (c.IsDestroyed)
                {
                    continue;
                }

                switch (c)
                {
                    case RectTransform r:
                        // The first component of each kind that is not destroyed wins; later ones
                        // are ignored.
                        Rect ??= r;
                        break;
                    case UICanvasGroup g:
                        Group ??= g;
                        break;
                    case UIButton b:
                        Button ??= b;
                        break;
                    case Canvas when !ReferenceEquals(go, canvasObject):
                        NestedCanvas = true;
                        break;
                }
            }
        }

        /// <summary>A canvas group's alpha multiplies everything under it; a button shows its state.</summary>
        public EColor Tint(EColor tint)
        {
            if (Group is { Enabled: true } g)
            {
                // The result is handed down to the children, so nested groups multiply: 0.5 inside
                // 0.5 shows at 0.25.
                tint = tint with { A = tint.A * Math.Clamp(g.Alpha, 0, 1) };
            }

            if (Button is null || Button.Transition == ButtonTransition.None)
            {
                return tint;
            }

            // Checked before the pressed state, so a button that is not interactable looks
            // disabled even while pressed.
            if (!Button.Interactable)
            {
                return tint * s_disabled;
            }

            return Button.IsPressed ? tint * s_pressed : tint;
        }
    }

    // The element's world place comes down from its parent's: no walk up the chain per element.
    private void DrawWorldElement(GameObject go, Canvas canvas, EColor tint, NVector3 pos, float rotation, NVector3 scale)
    {
        // Returning here leaves out the whole subtree, not just this object.
        if (!go.ActiveSelf)
        {
            return;
        }

        var parts = new ElementParts(go, canvas.GameObject);
        if (parts.NestedCanvas)
        {
            return;
        }

        RectTransform? rt = parts.Rect;
        // WorldScale turns canvas units into world units for sizes and fonts only; child positions
        // further down use the plain scale.
        float sx = MathF.Abs(scale.X) * canvas.WorldScale, sy = MathF.Abs(scale.Y) * canvas.WorldScale;
        // An object without a RectTransform becomes a zero-sized rect at its position, and its
        // children are still placed from there.
        NVector2 sizeDelta = rt?.SizeDelta ?? NVector2.Zero;
        NVector2 pivot = rt?.Pivot ?? new NVector2(0.5f, 0.5f);
        var sizeW = new NVector2(sizeDelta.X * sx, sizeDelta.Y * sy);
        NVector2 minW = new NVector2(pos.X, pos.Y) - sizeW * pivot;
        // The pixel rect starts at its top edge, which is the largest world y, hence minW.Y +
        // sizeW.Y. Rotation is not applied to the rect: it moves children around but elements are
        // drawn upright.
        var rect = new RectangleF(
            _screen.X / 2 + (minW.X - _camPos.X) * _ppu,
            _screen.Y / 2 - (minW.Y + sizeW.Y - _camPos.Y) * _ppu,
            sizeW.X * _ppu,
            sizeW.Y * _ppu);

        tint = parts.Tint(tint);
        // The tint's alpha can only shrink on the way down, so nothing below could show either.
        if (tint.A <= 0.004f)
        {
            return;
        }

        // Text may spill past a small rect, so the cull margin is generous.
        const float margin = 256;
        // Culling skips only this element's own graphics. The children are still visited, since
        // they may lie well outside their parent's rect.
        if (rect.Right > -margin && rect.X < _screen.X + margin && rect.Bottom > -margin && rect.Y < _screen.Y + margin)
        {
            DrawGraphics(go, rect, sy * _ppu, tint, _worldTexts);
        }

        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            // Scale, then rotate, then add the parent's position. With scale 1 and a parent turned
            // by 90 degrees, a child at (2, 0) lands at (0, 2).
            NVector3 local = child.LocalPosition * scale;
            if (rotation != 0)
            {
                float r = rotation * (MathF.PI / 180f);
                float c = MathF.Cos(r), sn = MathF.Sin(r);
                local = new NVector3(local.X * c - local.Y * sn, local.X * sn + local.Y * c, local.Z);
            }

            DrawWorldElement(child.GameObject, canvas, tint, pos + local, rotation + child.LocalRotation, scale * child.LocalScale);
        }
    }

    /// <summary>A layer's live texts, each centred on where it has risen to, in the order shown.</summary>
    private void DrawFloatingTexts(FloatingTextLayer layer, float now)
    {
        float emPx = layer.FontSize * layer.WorldScale * _ppu;
        for (int i = 0; i < layer.Count; i++)
        {
            ref FloatingText t = ref layer[i];
            if (!layer.TryGetDrawn(t, now, out NVector3 pos, out float alpha) || alpha <= 0.004f)
            {
                continue;
            }

            // Size is used as half the box, with a minimum, so the box is at least 2 by 1 world
            // units. The same box serves for culling and for drawing.
            float halfW = MathF.Max(t.Size.X, 1f) * _ppu, halfH = MathF.Max(t.Size.Y, 0.5f) * _ppu;
            var rect = new RectangleF(
                _screen.X / 2 + (pos.X - _camPos.X) * _ppu - halfW,
                _screen.Y / 2 - (pos.Y - _camPos.Y) * _ppu - halfH,
                2 * halfW,
                2 * halfH);
            if (rect.Right < 0 || rect.X > _screen.X || rect.Bottom < 0 || rect.Y > _screen.Y)
            {
                continue;
            }

            // A scale of zero or less means unscaled. The layer's computed alpha replaces the
            // alpha of the text's colour instead of multiplying it.
            _text.DrawLabel(_batch, t.Text, rect, t.Scale > 0 ? emPx * t.Scale : emPx, layer.Bold && !t.Light, layer.Outline, t.Color with { A = alpha });
        }
    }

    // ---- screen-space canvases ----

    private void DrawScreenElement(GameObject go, Canvas canvas, float k, RectangleF parentRect, EColor tint)
    {
        if (!go.ActiveSelf)
        {
            return;
        }

        var parts = new ElementParts(go, canvas.GameObject);
        if (parts.NestedCanvas)
        {
            return;
        }

        RectTransform? rt = parts.Rect;
        // An object without a RectTransform passes its parent's rect on; for the canvas root that
        // is the whole screen.
        RectangleF rect = rt is null ? parentRect : ToPixels(rt.Rect, k);
        tint = parts.Tint(tint);
        if (tint.A <= 0.004f)
        {
            return;
        }

        // No deferred list here: texts are drawn at once, so elements later in the hierarchy can
        // cover them.
        DrawGraphics(go, rect, k, tint, null);

        IReadOnlyList<Transform> children = go.Transform.Children;
        if (children.Count == 0)
        {
            return;
        }

        UIScrollView? scroll = go.GetComponent<UIScrollView>();
        if (scroll is not null && scroll.IsActiveAndEnabled)
        {
            // The clip affects the children only, as the scroll view's own graphics are already
            // drawn. A missing or destroyed viewport falls back to the element's rect.
            RectangleF view = scroll.Viewport is { } vp && !vp.IsDestroyed ? ToPixels(vp.Rect, k) : rect;
            _batch.PushClip(view.ToRectangle());
        }

        for (int i = 0; i < children.Count; i++)
        {
            DrawScreenElement(children[i].GameObject, canvas, k, rect, tint);
        }

        // Must be the same condition as for the push, or the clip stack would be out of balance
        // for the rest of the UI.
        if (scroll is not null && scroll.IsActiveAndEnabled)
        {
            _batch.PopClip();
        }
    }

    /// <summary>
    /// UI rects are measured from the bottom left. With a 1080 pixel high screen and k = 2, a rect
    /// at y 10 with height 40 has its top at 1080 - 100 = 980.
    /// </summary>
    private RectangleF ToPixels(UiRect r, float k) => new(r.X * k, _screen.Y - (r.Y + r.Height) * k, r.Width * k, r.Height * k);

    // ---- graphics ----

    /// <summary>
    /// Draws the graphics of one element; <paramref name="unitPx"/> is pixels per canvas unit. Texts go
    /// to <paramref name="deferTexts"/> when given.
    /// </summary>
    private void DrawGraphics(GameObject go, RectangleF rect, float unitPx, EColor tint, List<DeferredText>? deferTexts)
    {
        IReadOnlyList<Component> comps = go.Components;
        // Components are drawn in list order, so on one object an image listed before a text lies
        // behind it.
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.Enabled || c.IsDestroyed)
            {
                continue;
            }

            if (c is UIImage img)
            {
                DrawImage(img, rect, unitPx, tint);
            }
            else if (c is UIText text)
            {
                if (deferTexts is not null)
                {
                    // The rect, size and tint are stored now because they are known only during
                    // the walk.
                    deferTexts.Add(new DeferredText(text, rect, text.FontSize * unitPx, tint));
                }
                else
                {
                    _text.Draw(_batch, text, rect, text.FontSize * unitPx, tint);
                }
            }
        }
    }

    private void DrawImage(UIImage img, RectangleF rect, float unitPx, EColor tint)
    {
        EColor colour = img.Color * tint;
        // A transparent image is still drawn when it has no sprite but a visible border, so
        // outline-only panels work.
        if (rect.IsEmpty || (colour.A <= 0.004f && (img.Sprite is not null || img.BorderWidth <= 0 || img.BorderColor.A <= 0.004f)))
        {
            return;
        }

        SpriteTexture? sprite = img.Sprite is null ? null : _textures.Get(img.Sprite);
        // Comes before the fill handling, so an image that builds its own quads is responsible for
        // its own fill. It gets the tint without the image's colour, as each quad carries a
        // colour.
        if (sprite is not null && DrawCustomMesh(img, sprite, rect, unitPx, tint))
        {
            return;
        }

        RectangleF clip = rect;
        if (img.Fill != FillMethod.None)
        {
            float f = Math.Clamp(img.FillAmount, 0, 1);
            if (f <= 0)
            {
                return;
            }

            // Filling moves only the clip, not the rect, so the picture is cut and not squashed.
            // At 0.25 a 200 pixel wide bar shows its left 50 pixels; the other method fills up
            // from the bottom.
            clip = img.Fill == FillMethod.Horizontal
                ? new RectangleF(rect.X, rect.Y, rect.Width * f, rect.Height)
                : new RectangleF(rect.X, rect.Bottom - rect.Height * f, rect.Width, rect.Height * f);
        }

        if (img.Sprite is null)
        {
            RoundedRect(rect, img.CornerRadius * unitPx, img.BorderWidth * unitPx, colour, img.BorderColor * tint, clip);
            return;
        }

        SpriteTexture st = sprite!;
        Rectangle full = st.Source;
        XColor c = TextRenderer.Premultiply(colour);
        Texture2D texture = st.Texture;
        if (img.Silhouette)
        {
            (texture, full) = st.Silhouette;
        }

        if (img.Type == ImageType.Sliced && (img.SliceBorder.X > 0 || img.SliceBorder.Y > 0))
        {
            ThreeSlice(st, rect, img.SliceBorder * unitPx, c, clip);
            return;
        }

        RectangleF dest = rect;
        if (img.PreserveAspect)
        {
            // The smaller ratio makes the picture fit both ways: 64x32 in a 100x100 rect gives
            // 1.5625, so 100x50 with 25 pixels free above and below. The fill clip is still
            // measured on the whole rect.
            float fit = MathF.Min(rect.Width / st.Width, rect.Height / st.Height);
            float w = st.Width * fit, h = st.Height * fit;
            dest = new RectangleF(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
        }

        ClippedQuad(texture, dest, full, c, clip);
    }

    /// <summary>The quads a kind of image builds itself (a sliced bar cut to its fill), in its sprite.</summary>
    private bool DrawCustomMesh(UIImage img, SpriteTexture st, RectangleF rect, float unitPx, EColor tint)
    {
        // The image builds its quads in canvas units from a bottom-left origin; they are scaled
        // back to pixels below. A false result sends the caller on to the ordinary drawing.
        var canvasRect = new UiRect(0, 0, rect.Width / unitPx, rect.Height / unitPx);
        _quads.Clear();
        if (!img.PopulateMesh(canvasRect, new NVector2(st.Width, st.Height), _quads))
        {
            return false;
        }

        Rectangle s = st.Source;
        foreach (UiQuad q in _quads)
        {
            float x0 = rect.X + q.X0 * unitPx, x1 = rect.X + q.X1 * unitPx;
            // The quad's upper edge Y1 becomes the smaller pixel y.
            float y0 = rect.Bottom - q.Y1 * unitPx, y1 = rect.Bottom - q.Y0 * unitPx;
            if (x1 - x0 <= 0.01f || y1 - y0 <= 0.01f)
            {
                continue;
            }

            int sx0 = s.X + (int)MathF.Round(Math.Clamp(q.U0, 0, 1) * s.Width);
            int sx1 = s.X + (int)MathF.Round(Math.Clamp(q.U1, 0, 1) * s.Width);
            // V runs upwards and texel rows downwards, so V1 gives the top row. For a 64 texel
            // high source, V from 0.75 to 1 selects rows 0 to 16.
            int sy0 = s.Y + (int)MathF.Round((1 - Math.Clamp(q.V1, 0, 1)) * s.Height);
            int sy1 = s.Y + (int)MathF.Round((1 - Math.Clamp(q.V0, 0, 1)) * s.Height);
            var src = new Rectangle(sx0, sy0, Math.Max(1, sx1 - sx0), Math.Max(1, sy1 - sy0));
            _batch.Draw(st.Texture, new RectangleF(x0, y0, x1 - x0, y1 - y0), src, TextRenderer.Premultiply(q.Color * tint));
        }

        return true;
    }

    /// <summary>Fixed-width caps (left, right) in pixels, stretched middle; caps keep the image's aspect.</summary>
    private void ThreeSlice(SpriteTexture st, RectangleF rect, NVector2 capsPx, XColor c, RectangleF clip)
    {
        float total = capsPx.X + capsPx.Y;
        // Caps wider than the rect shrink together: 30 + 30 in 40 pixels gives a factor of 2/3, so
        // 20 each and no middle.
        float squeeze = total > rect.Width && total > 0 ? rect.Width / total : 1f;
        float left = capsPx.X * squeeze, right = capsPx.Y * squeeze;
        // The height sets the scale for the caps: a 64 texel image drawn 32 pixels high has 2
        // texels per pixel, so a 10 pixel cap takes 20 texels. Each cap is limited to half the
        // image so the two cannot overlap.
        float texPerPx = st.Height / rect.Height;
        int srcL = Math.Clamp((int)MathF.Round(left * texPerPx), 0, st.Width / 2);
        int srcR = Math.Clamp((int)MathF.Round(right * texPerPx), 0, st.Width / 2);
        int srcMid = Math.Max(1, st.Width - srcL - srcR);
        Rectangle s = st.Source;
        ClippedQuad(st.Texture, new RectangleF(rect.X, rect.Y, left, rect.Height), new Rectangle(s.X, s.Y, srcL, s.Height), c, clip);
        ClippedQuad(st.Texture, new RectangleF(rect.X + left, rect.Y, rect.Width - left - right, rect.Height), new Rectangle(s.X + srcL, s.Y, srcMid, s.Height), c, clip);
        ClippedQuad(st.Texture, new RectangleF(rect.Right - right, rect.Y, right, rect.Height), new Rectangle(s.Right - srcR, s.Y, srcR, s.Height), c, clip);
    }

    private void RoundedRect(RectangleF rect, float radiusPx, float borderPx, EColor fill, EColor border, RectangleF clip)
    {
        rect = rect.Snapped();
        if (rect.IsEmpty)
        {
            return;
        }

        float maxRadius = MathF.Min(rect.Width, rect.Height) / 2f;
        // Limited a second time after snapping, since the corners may not exceed half the shorter
        // side: a 20x9 rect allows at most 4.
        int r = Math.Min(UiAtlas.SnapRadius(MathF.Min(radiusPx, maxRadius)), (int)MathF.Floor(maxRadius));
        int b = border.A > 0.004f ? UiAtlas.SnapBorder(MathF.Min(borderPx, maxRadius)) : 0;
        XColor fillColour = TextRenderer.Premultiply(fill);
        // Neither corners nor border: one stretched white texel is enough and no mask is needed.
        if (r == 0 && b == 0)
        {
            if (fill.A > 0.004f)
            {
                ClippedQuad(_atlas.Texture, rect, _atlas.WhiteTexel, fillColour, clip);
            }

            return;
        }

        RoundedMask mask = _atlas.Get(r, b);
        if (fill.A > 0.004f)
        {
            NineSlice(mask.Fill, mask.Corner, rect, fillColour, clip);
        }

        // Drawn after the fill and over the same rect, so the border lies on top of the fill's
        // edge.
        if (b > 0)
        {
            NineSlice(mask.Border, mask.Corner, rect, TextRenderer.Premultiply(border), clip);
        }
    }

    /// <summary>
    /// Corners drawn 1:1 (cropped to half the rect when it is small), edges and centre stretched from
    /// the middle texel row and column.
    /// </summary>
    private void NineSlice(Rectangle region, int corner, RectangleF dst, XColor colour, RectangleF clip)
    {
        // A mask is two corners plus one middle texel: corner 8 gives a side of 17, with the
        // middle at offset 8.
        int side = corner * 2 + 1;
        // For a 10 pixel wide target and corner 8, cx is 5 and the middle vanishes. The right
        // column then starts at 17 - 5 = 12, so both sides keep their outer texels and lose the
        // inner ones.
        int cx = Math.Min(corner, (int)MathF.Floor(dst.Width / 2));
        int cy = Math.Min(corner, (int)MathF.Floor(dst.Height / 2));
        float midW = dst.Width - 2 * cx, midH = dst.Height - 2 * cy;
        for (int row = 0; row < 3; row++)
        {
            (int sy, int sh, float dy, float dh) = row switch
            {
                0 => (region.Y, cy, dst.Y, (float)cy),
                1 => (region.Y + corner, 1, dst.Y + cy, midH),
                _ => (region.Y + side - cy, cy, dst.Bottom - cy, (float)cy),
            };
            if (sh <= 0 || dh <= 0)
            {
                continue;
            }

            for (int col = 0; col < 3; col++)
            {
                (int sx, int sw, float dx, float dw) = col switch
                {
                    0 => (region.X, cx, dst.X, (float)cx),
                    1 => (region.X + corner, 1, dst.X + cx, midW),
                    _ => (region.X + side - cx, cx, dst.Right - cx, (float)cx),
                };
                if (sw > 0 && dw > 0)
                {
                    ClippedQuad(_atlas.Texture, new RectangleF(dx, dy, dw, dh), new Rectangle(sx, sy, sw, sh), colour, clip);
                }
            }
        }
    }

    /// <summary>A quad cut to a clip rectangle, its source cut in proportion (fill amounts).</summary>
    private void ClippedQuad(Texture2D tex, RectangleF dest, Rectangle src, XColor colour, RectangleF clip)
    {
        // A quad wholly inside the clip keeps its exact source, without the rounding below.
        if (dest.X >= clip.X && dest.Y >= clip.Y && dest.Right <= clip.Right && dest.Bottom <= clip.Bottom)
        {
            _batch.Draw(tex, dest, src, colour);
            return;
        }

        RectangleF cut = RectangleF.Intersect(dest, clip);
        if (cut.IsEmpty)
        {
            return;
        }

        // Texels per target pixel. A 100 pixel quad with a 64 texel source, cut to its left 25
        // pixels, uses 0.64 * 25 = 16 texels.
        float kx = src.Width / dest.Width, ky = src.Height / dest.Height;
        int x0 = Math.Clamp((int)MathF.Round(src.X + (cut.X - dest.X) * kx), src.Left, src.Right - 1);
        // The clamps keep at least one texel and stay inside the source, so a very thin cut does
        // not pick up a neighbouring image in a shared texture.
        int x1 = Math.Clamp((int)MathF.Round(src.X + (cut.Right - dest.X) * kx), x0 + 1, src.Right);
        int y0 = Math.Clamp((int)MathF.Round(src.Y + (cut.Y - dest.Y) * ky), src.Top, src.Bottom - 1);
        int y1 = Math.Clamp((int)MathF.Round(src.Y + (cut.Bottom - dest.Y) * ky), y0 + 1, src.Bottom);
        _batch.Draw(tex, cut, new Rectangle(x0, y0, x1 - x0, y1 - y0), colour);
    }

    /// <summary>
    /// The alpha is forced to 1: this colour clears the screen, so the background's own alpha is
    /// ignored.
    /// </summary>
    public static XColor ToXna(EColor c) => new(Math.Clamp(c.R, 0, 1), Math.Clamp(c.G, 0, 1), Math.Clamp(c.B, 0, 1), 1f);

    private readonly record struct DeferredText(UIText Text, RectangleF Rect, float EmPx, EColor Tint);

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b)
        {
            int s = a!.SortingOrder.CompareTo(b!.SortingOrder);
            // List.Sort is not stable, so canvases with equal order need this tie-break or they
            // could swap places between frames.
            return s != 0 ? s : a.InstanceId.CompareTo(b.InstanceId);
        }
    }
}
