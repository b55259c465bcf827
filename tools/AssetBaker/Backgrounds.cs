/*
 * Paints scenery strips and small UI textures straight into new SkiaSharp bitmaps, with no source
 * images. The entries listed here pair an output path with a painter; invoking Paint makes a
 * bitmap, draws it back to front and returns it undisposed. Scenery starts from outlines that give
 * a height for each x: Below and Ridge turn one into a filled shape or a crest line, and FillBelow
 * paints both. The painters share no mutable state, but those that scatter details draw from a
 * locally seeded Random, so adding, removing or reordering a call on it changes everything
 * scattered after that point.
 */
using SkiaSharp;

namespace AssetBaker;

/// <summary>
/// Parallax layers painted from code. Each one tiles horizontally: every outline is a sum
/// of periodic terms whose periods divide the layer width, and every scattered detail is
/// drawn three times (x - W, x, x + W) so whatever crosses one edge comes back on the other.
/// </summary>
public static partial class Backgrounds
{
    /// <summary>
    /// Paint is a delegate, so building the list of layers paints nothing. Each painter in this set
    /// returns a new bitmap per call, which the caller then owns and has to dispose.
    /// </summary>
    public sealed record Layer(string Output, string Role, Func<SKBitmap> Paint);

    /// <summary>Every painted layer: the first set below, then the map themes and the home backdrop (Backgrounds.Themes.cs).</summary>
    public static IEnumerable<Layer> All => Dusk.Concat(Themed);

    // The first set: a dusk meadow, the sandbox's backdrop.
    static readonly Layer[] Dusk =
    [
        new("bg/sky.png", "sky: dusk gradient with a few stars (the sandbox's set)", Sky),
        new("bg/mountains.png", "far mountains", Mountains),
        new("bg/hills.png", "near hills with trees", Hills),
        new("bg/ground.png", "ground strip: grass edge, earth, stones", Ground),
        new("ui/white.png", "solid white texture for drawing plain shapes", White),
        new("ui/bar_capsule.png", "white capsule with round caps that bars fill with (sliced: the middle stretches, the caps keep their shape)", BarCapsule),
    ];

    // --- periodic outlines -------------------------------------------------------

    /// <summary>Smooth term: amp * sin(2*pi*cycles*x/W + phase).</summary>
    readonly record struct Wave(int Cycles, float Amp, float Phase);

    /// <summary>Peaked term: amp * (1 - |sin(pi*cycles*x/W + phase)|)^sharp: pointed tops, rounded valleys.</summary>
    readonly record struct Peak(int Cycles, float Amp, float Phase, float Sharp = 1f);

    /// <summary>
    /// Lets Below and Ridge accept either a plain sum of terms or a shape computed from other
    /// outlines, such as the underside of the snow caps.
    /// </summary>
    interface IOutline
    {
        /// <summary>
        /// Returns a height in pixels at x. Below and Ridge also ask for values from 8 px left of
        /// the layer to 8 px right of it, so an implementation must accept x outside 0..width.
        /// </summary>
        float At(float x);
    }

    sealed class FuncOutline(Func<float, float> f) : IOutline
    {
        public float At(float x) => f(x);
    }

    /// <summary>
    /// The width has to be that of the layer being painted. Cycles are whole numbers, so moving x
    /// by one width shifts each sine by full turns and gives the same height again, up to float
    /// rounding.
    /// </summary>
    sealed class Outline(float width, float baseline, Wave[] waves, Peak[]? peaks = null) : IOutline
    {
        public float At(float x)
        {
            var h = baseline;
            foreach (var w in waves)
                h += w.Amp * MathF.Sin(2 * MathF.PI * w.Cycles * x / width + w.Phase);
            // The base of the power stays within 0..1, so Pow is safe from negative input. A Sharp
            // above 1 narrows the tops: halfway up, 0.5 becomes 0.25 at Sharp 2. With 4 cycles on
            // a 2048 px layer, a top comes every 512 px.
            if (peaks != null)
                foreach (var p in peaks)
                    h += p.Amp * MathF.Pow(1 - MathF.Abs(MathF.Sin(MathF.PI * p.Cycles * x / width + p.Phase)), p.Sharp);
            return h;
        }
    }

    /// <summary>The region below the outline (heights measured up from the bottom edge).</summary>
    static SKPath Below(IOutline o, int w, int h)
    {
        using var path = new SKPathBuilder();
        // Start and end past the edges so no vertical side of the shape lands inside the image.
        const int overhang = 8;
        path.MoveTo(-overhang, h + overhang);
        // Heights count upwards while canvas y grows downwards, hence h minus the height. A point
        // every 2 px is joined by straight lines, so a term with a period of only a few pixels
        // would come out jagged.
        for (var x = -overhang; x <= w + overhang; x += 2)
            path.LineTo(x, h - o.At(x));
        path.LineTo(w + overhang, h + overhang);
        path.Close();
        // Detach hands the finished path to the caller, who disposes it; only the builder is
        // disposed here.
        return path.Detach();
    }

    /// <summary>
    /// Open line through the same points as the top edge of Below. Keep the step and overhang equal
    /// in both methods, or the rim stroke will drift off the edge of the fill. The caller disposes
    /// the path.
    /// </summary>
    static SKPath Ridge(IOutline o, int w, int h)
    {
        using var path = new SKPathBuilder();
        const int overhang = 8;
        path.MoveTo(-overhang, h - o.At(-overhang));
        for (var x = -overhang + 2; x <= w + overhang; x += 2)
            path.LineTo(x, h - o.At(x));
        return path.Detach();
    }

    static void FillBelow(SKCanvas c, Outline o, int w, int h, SKColor top, SKColor bottom, SKColor rim, float rimWidth)
    {
        using var body = Below(o, w, h);
        // The smallest y of the shape is its highest crest, so the top colour begins there and not
        // at the top of the canvas. A crest 700 px high on a 768 px layer starts the gradient at y
        // = 68.
        var highest = body.Bounds.Top;
        using var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, highest), new SKPoint(0, h), [top, bottom], SKShaderTileMode.Clamp),
        };
        c.DrawPath(body, fill);

        // A lighter line along the crest, kept inside the shape so the silhouette stays crisp.
        using var ridge = Ridge(o, w, h);
        // The stroke is centred on the crest and the clip removes its outer half, so it is drawn
        // at double width: a rimWidth of 3 strokes 6 px and leaves about 3 visible.
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = rimWidth * 2, Color = rim, StrokeJoin = SKStrokeJoin.Round };
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        c.DrawPath(ridge, line);
        // Drops the clip; without this, later drawing on the same canvas would be confined to this
        // shape.
        c.Restore();
    }

    /// <summary>
    /// Pick random values before calling this, not inside draw: the callback runs three times, and
    /// the copies must be identical for the two edges to match. A 13 px stone at x = 1010 on a 1024
    /// px layer runs past the right edge, and its copy at x = -14 supplies the missing part on the
    /// left.
    /// </summary>
    static void Wrapped(int width, Action<float> draw)
    {
        draw(-width);
        draw(0);
        draw(width);
    }

    /// <summary>
    /// The caller receives two objects to manage: it disposes the canvas when drawing is done and
    /// returns the bitmap. Pixels that are not painted stay transparent, which lets layers behind
    /// show through.
    /// </summary>
    static SKBitmap NewLayer(int w, int h, out SKCanvas canvas)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        return bmp;
    }

    /// <summary>
    /// Six hex digits give an opaque colour, so translucent uses add WithAlpha. A malformed string
    /// throws.
    /// </summary>
    static SKColor C(string hex) => SKColor.Parse(hex);

    // --- layers ------------------------------------------------------------------

    static SKBitmap Sky()
    {
        const int w = 512, h = 1024;
        var bmp = NewLayer(w, h, out var c);
        using (c)
        {
            using var grad = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                    [Palette.Night, C("#1a1e36"), C("#2b2752"), C("#4a3a6e"), C("#3f6275")],
                    [0f, 0.3f, 0.58f, 0.82f, 1f], SKShaderTileMode.Clamp),
            };
            c.DrawRect(0, 0, w, h, grad);

            // Stars thin out towards the horizon glow.
            var rng = new Random(1207);
            for (var i = 0; i < 46; i++)
            {
                var x = (float)rng.NextDouble() * w;
                // The power pulls values towards zero, crowding stars near the top: a draw of 0.5
                // becomes about 0.33 and lands near y = 209 instead of 317. No star centre falls
                // below about y = 635.
                var y = (float)Math.Pow(rng.NextDouble(), 1.6) * h * 0.62f;
                var r = 0.8f + (float)rng.NextDouble() * 1.5f;
                var a = (byte)(110 + rng.Next(130));
                var tint = rng.Next(3) == 0 ? C("#ffe9b8") : C("#dfe8ff");
                Wrapped(w, dx => Star(c, x + dx, y, r, tint.WithAlpha(a)));
            }
        }
        return bmp;
    }

    /// <summary>
    /// The halo reaches four times the core radius and starts at a third of its alpha. It fades to
    /// the same colour at zero alpha, so its outer edge does not show.
    /// </summary>
    static void Star(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var halo = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r * 4,
                [color.WithAlpha((byte)(color.Alpha / 3)), color.WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(x, y, r * 4, halo);
        using var core = new SKPaint { IsAntialias = true, Color = color };
        c.DrawCircle(x, y, r, core);
    }

    static SKBitmap Mountains()
    {
        const int w = 2048, h = 768;
        var bmp = NewLayer(w, h, out var c);
        using (c)
        {
            // The amplitudes add up to at most 720.5 above the bottom, under the 768 px height.
            // Check that sum when raising a term, or peaks may be cut flat.
            var back = new Outline(w, 300,
                [new(1, 40, 0.7f), new(3, 22, 2.1f), new(11, 6, 0.4f), new(23, 2.5f, 1.3f)],
                [new(4, 190, 0.3f, 1.4f), new(7, 120, 1.9f, 1.2f), new(13, 40, 0.8f)]);
            FillBelow(c, back, w, h, C("#5d5a94"), C("#3a3866"), C("#8580bf"), 3f);

            // Snow on the tallest peaks only: a band under the crest whose depth grows with
            // how far the crest rises above the snow line, so caps taper out on the flanks.
            var jag = new Outline(w, 0, [new(37, 5, 0.9f), new(71, 3, 2.3f)]);
            // A height above the bottom edge, like the outlines, so it corresponds to canvas y =
            // 298.
            var snowLine = 470f;
            var under = new FuncOutline(x =>
            {
                // Below the snow line this returns the crest itself, giving a cap of no thickness.
                // At a rise of 10 the depth is 7 px plus a third of the jag; from a rise of 30 the
                // jag, at most 8 px either way, counts in full.
                var top = back.At(x);
                var rise = top - snowLine;
                if (rise <= 0) return top;
                // Ragged lower edge, faded in so the cap starts from nothing.
                var depth = rise * 0.7f + jag.At(x) * Math.Min(1, rise / 30);
                return top - Math.Max(0, depth);
            });
            // Subtracting the lower region from the mountain body leaves just the band between the
            // two outlines. It is painted after the back range, covering its rim on the caps, and
            // before the front range, which may hide part of it.
            using (var body = Below(back, w, h))
            using (var rest = Below(under, w, h))
            using (var cap = body.Op(rest, SKPathOp.Difference))
            using (var paint = new SKPaint { IsAntialias = true, Color = C("#aaa7d4") })
                c.DrawPath(cap, paint);

            var front = new Outline(w, 200,
                [new(2, 30, 1.4f), new(5, 18, 0.2f), new(14, 5, 2.2f), new(29, 2, 0.6f)],
                [new(5, 130, 1.1f, 1.3f), new(9, 70, 2.6f, 1.1f), new(19, 22, 0.5f)]);
            FillBelow(c, front, w, h, C("#474779"), C("#2c2c52"), C("#6a68a4"), 2.5f);
        }
        return bmp;
    }

    static SKBitmap Hills()
    {
        const int w = 2048, h = 512;
        var bmp = NewLayer(w, h, out var c);
        using (c)
        {
            var back = new Outline(w, 300, [new(2, 45, 0.9f), new(5, 30, 2.4f), new(9, 14, 0.3f), new(17, 4, 1.7f)]);
            FillBelow(c, back, w, h, C("#2e6b63"), C("#1c4742"), C("#3f8a7c"), 3f);

            var front = new Outline(w, 190, [new(3, 40, 2.0f), new(7, 24, 0.6f), new(12, 10, 1.5f), new(25, 3, 0.2f)]);

            // Trees stand on the front hills' crest, behind the front hills' rim line.
            var rng = new Random(3301);
            var trees = new List<(float X, float Scale, bool Round)>();
            for (var i = 0; i < 34; i++)
                trees.Add(((float)rng.NextDouble() * w, 0.6f + (float)rng.NextDouble() * 0.7f, rng.Next(3) == 0));
            // The base height uses x without dx, because the outline repeats and the copies need
            // the same base. The extra 10 px sinks the trunk below the crest, where the hill
            // painted afterwards covers it; painting the hill first would expose the trunk ends.
            foreach (var (x, s, round) in trees)
                Wrapped(w, dx => Tree(c, x + dx, h - front.At(x) + 10, s, round));

            FillBelow(c, front, w, h, C("#225a4f"), C("#143a35"), C("#35806c"), 3f);
        }
        return bmp;
    }

    static void Tree(SKCanvas c, float x, float baseY, float s, bool round)
    {
        using var trunk = new SKPaint { IsAntialias = true, Color = C("#173532") };
        using var crown = new SKPaint { IsAntialias = true, Color = C("#1d4a43") };
        using var light = new SKPaint { IsAntialias = true, Color = C("#2a6659") };
        c.DrawRect(x - 3 * s, baseY - 26 * s, 6 * s, 26 * s, trunk);
        if (round)
        {
            c.DrawCircle(x, baseY - 44 * s, 24 * s, crown);
            c.DrawCircle(x - 6 * s, baseY - 50 * s, 10 * s, light);
        }
        else
        {
            // Three stacked triangles: a fir.
            for (var k = 0; k < 3; k++)
            {
                var top = baseY - (62 + k * 20) * s;
                var bottom = baseY - (18 + k * 20) * s;
                var half = (26 - k * 6) * s;
                using var tri = Triangle(new(x, top), new(x + half, bottom), new(x - half, bottom));
                c.DrawPath(tri, crown);
            }
            using var tip = Triangle(new(x, baseY - 102 * s), new(x + 4 * s, baseY - 86 * s), new(x - 9 * s, baseY - 70 * s));
            c.DrawPath(tip, light);
        }
    }

    static SKBitmap Ground()
    {
        const int w = 1024, h = 256;
        var bmp = NewLayer(w, h, out var c);
        using (c)
        {
            using var earth = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h),
                    [C("#7a5538"), C("#5b3e2a"), C("#3f2b1f")], [0f, 0.45f, 1f], SKShaderTileMode.Clamp),
            };
            c.DrawRect(0, 0, w, h, earth);

            // Faint darker strata.
            using var strata = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = C("#2e1f16").WithAlpha(70), StrokeWidth = 5 };
            foreach (var (depth, seed) in new[] { (95f, 0.4f), (150f, 2.2f), (205f, 1.1f) })
            {
                // Ridge subtracts the height from h, so a baseline of h - depth puts the line
                // around y = depth: the first wanders within 10.5 px of y = 95.
                var o = new Outline(w, h - depth, [new(3, 6, seed), new(8, 3, seed * 2), new(19, 1.5f, seed + 1)]);
                using var p = Ridge(o, w, h);
                c.DrawPath(p, strata);
            }

            var rng = new Random(4409);
            // Pebbles, then a few bigger stones; some of the stones sit in the grass edge.
            for (var i = 0; i < 60; i++)
            {
                var x = (float)rng.NextDouble() * w;
                var y = 60 + (float)rng.NextDouble() * (h - 70);
                var r = 1.5f + (float)rng.NextDouble() * 2.5f;
                var col = C("#2f2119").WithAlpha((byte)(90 + rng.Next(80)));
                Wrapped(w, dx =>
                {
                    using var p = new SKPaint { IsAntialias = true, Color = col };
                    c.DrawOval(x + dx, y, r * 1.4f, r, p);
                });
            }
            var stones = new List<(float X, float Y, float R)>();
            for (var i = 0; i < 9; i++)
                stones.Add(((float)rng.NextDouble() * w, 70 + (float)rng.NextDouble() * (h - 100), 7 + (float)rng.NextDouble() * 12));
            foreach (var (x, y, r) in stones)
                Wrapped(w, dx => Stone(c, x + dx, y, r));

            // Grass band: bright lip at the very top, scalloped lower edge.
            var grassEdge = new Outline(w, 0, [new(4, 3, 0.5f), new(11, 2, 1.7f)], [new(64, 9, 0.3f, 2f), new(27, 5, 1.2f, 1.5f)]);
            using (var builder = new SKPathBuilder())
            {
                builder.MoveTo(-8, -8);
                for (var x = -8; x <= w + 8; x += 2)
                    builder.LineTo(x, 22 + grassEdge.At(x));
                builder.LineTo(w + 8, -8);
                builder.Close();
                using var grass = builder.Detach();
                using var g = new SKPaint
                {
                    IsAntialias = true,
                    Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 40),
                        [C("#6fbf5e"), C("#4f9a4c"), C("#3d7f41")], [0f, 0.5f, 1f], SKShaderTileMode.Clamp),
                };
                c.DrawPath(grass, g);
            }
            using var lip = new SKPaint { Color = C("#8fd46f") };
            c.DrawRect(0, 0, w, 4, lip);

            // Blades: short strokes standing up inside the band.
            using var blade = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, StrokeCap = SKStrokeCap.Round, Color = C("#8fd46f") };
            for (var i = 0; i < 120; i++)
            {
                var x = (float)rng.NextDouble() * w;
                var len = 5 + (float)rng.NextDouble() * 8;
                var lean = ((float)rng.NextDouble() - 0.5f) * 5;
                var baseY = 14 + (float)rng.NextDouble() * 8;
                Wrapped(w, dx => c.DrawLine(x + dx, baseY, x + dx + lean, baseY - len, blade));
            }

            // Painted after the grass so that these stones stand in front of it; the scattered
            // ones above were drawn earlier and can be partly covered.
            foreach (var (x, r) in new[] { (130f, 11f), (560f, 8f), (1010f, 13f) })
                Wrapped(w, dx => Stone(c, x + dx, 30, r));
        }
        return bmp;
    }

    static SKPath Triangle(SKPoint a, SKPoint b, SKPoint c)
    {
        using var path = new SKPathBuilder();
        path.AddPoly([a, b, c], true);
        return path.Detach();
    }

    /// <summary>
    /// Layered from back to front: a shadow shifted down and right, the body, then a highlight
    /// shifted up and left. The widths scale with r, and the shadow reaches 1.5 r to the right of
    /// x.
    /// </summary>
    static void Stone(SKCanvas c, float x, float y, float r)
    {
        using var shadow = new SKPaint { IsAntialias = true, Color = C("#2a1d15").WithAlpha(140) };
        c.DrawOval(x + r * 0.15f, y + r * 0.45f, r * 1.35f, r * 0.55f, shadow);
        using var body = new SKPaint { IsAntialias = true, Color = C("#8a8ea3") };
        c.DrawOval(x, y, r * 1.3f, r * 0.8f, body);
        using var top = new SKPaint { IsAntialias = true, Color = C("#b3b7c9") };
        c.DrawOval(x - r * 0.25f, y - r * 0.3f, r * 0.75f, r * 0.35f, top);
    }

    static SKBitmap White()
    {
        var bmp = NewLayer(64, 64, out var c); // large enough that filtering at the edges of a stretched fill stays a hair wide
        using (c) c.Clear(SKColors.White);
        return bmp;
    }

    // 96x32, caps of 16 px; white with a bright upper half shading darker towards the bottom, so a
    // tinted bar reads as a tube. Edges are 4x4-supersampled.
    static SKBitmap BarCapsule()
    {
        // The radius is half the height, so each end is a full half circle. Slice margins need to
        // be 16 px to keep the caps unstretched.
        const int w = 96, h = 32, r = 16;
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        for (int y = 0; y < h; y++)
        {
            float t = (y + 0.5f) / h;
            // Full white down to the middle, then a linear fall: the last row has t of about 0.984
            // and gets 201.
            byte v = (byte)MathF.Round(255 * (t < 0.5f ? 1f : 1f - 0.44f * (t - 0.5f)));
            for (int x = 0; x < w; x++)
            {
                int inside = 0;
                for (int sy = 0; sy < 4; sy++)
                {
                    for (int sx = 0; sx < 4; sx++)
                    {
                        float px = x + (sx + 0.5f) / 4, py = y + (sy + 0.5f) / 4;
                        // Finds the nearest point on the centre line between x = 16 and x = 80.
                        // Samples over the middle then measure only vertical distance, while those
                        // in the caps measure distance to a circle centre.
                        float cx = Math.Clamp(px, r, w - r);
                        if (MathF.Sqrt((px - cx) * (px - cx) + (py - h / 2f) * (py - h / 2f)) <= r)
                        {
                            inside++;
                        }
                    }
                }

                // Coverage goes into alpha alone, leaving the grey value unchanged so edges do not
                // darken. With 8 of 16 samples inside, alpha is 128.
                bmp.SetPixel(x, y, new SKColor(v, v, v, (byte)MathF.Round(255 * inside / 16f)));
            }
        }

        return bmp;
    }
}
