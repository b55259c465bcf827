using SkiaSharp;

namespace AssetBaker;

// The map themes, one file each (Backgrounds.Grassland.cs, .Volcano.cs, .Night.cs, .Arena.cs), and the
// pieces they share. Each has the four layers of the first set with the same sizes and alignment, so the
// parallax code swaps them by key: sky 512x1024 (fixed to the camera), mountains 2048x768 and hills
// 2048x512 (standing on their bottom edge), ground 1024x256 (hung from its top edge, the characters'
// feet about 15 px below it). Only about the middle two thirds of the sky show on a portrait screen, with
// the mountains' crests near its middle and the HUD over its upper third, so the sun and moon sit at about
// 37 % of its height and the clouds between 20 % and 60 %.
public static partial class Backgrounds
{
    /// <summary>The colour of each theme's ground at its bottom edge: the deep earth under the strip should match it.</summary>
    public static readonly IReadOnlyDictionary<string, string> EarthColours = new Dictionary<string, string>
    {
        ["bg"] = "#3F2B1F",
        ["bg/grassland"] = "#3F2B1F",
        ["bg/volcano"] = "#22110F",
        ["bg/night"] = "#111722",
        ["bg/arena"] = "#5A4330",
    };

    // The themes' layers in catalogue order, each theme's listed in its own file. A property, not a
    // field: the themes' tables are initialised file by file, in no order the language promises.
    static IEnumerable<Layer> Themed => GrasslandLayers.Concat(VolcanoLayers).Concat(NightLayers).Concat(ArenaLayers);

    /// <summary>
    /// Why a layer would show a seam when tiled, or null: the step from its last column to its first must
    /// be no bigger than the average step between neighbouring columns inside it, give or take.
    /// </summary>
    public static string? Seam(SKBitmap bmp)
    {
        int w = bmp.Width, h = bmp.Height;
        // Works on a copy of the pixel bytes indexed as (y * w + x) * 4, which needs four bytes
        // per pixel and rows packed without padding.
        var px = bmp.GetPixelSpan().ToArray();
        // Mean absolute difference per channel between columns a and b, from 0 for equal columns
        // to 255.
        double Step(int a, int b)
        {
            long sum = 0;
            for (var y = 0; y < h; y++)
                for (var ch = 0; ch < 4; ch++)
                    sum += Math.Abs(px[(y * w + a) * 4 + ch] - px[(y * w + b) * 4 + ch]);
            return sum / (double)(h * 4);
        }
        double inside = 0;
        for (var x = 1; x < w; x++)
            inside += Step(x - 1, x);
        // A picture w columns wide has w - 1 neighbouring pairs, so at least two columns are
        // needed.
        inside /= w - 1;
        var edge = Step(w - 1, 0);
        // The limit is four times the inner average plus 1. With an inner step of 0.5 the edge may
        // differ by up to 3.0; the added 1 lets a flat picture, whose inner average is 0, pass
        // with a tiny difference.
        return edge <= inside * 4 + 1 ? null : $"edge step {edge:F2}, columns inside step {inside:F2} on average";
    }

    // --- shared pieces ---------------------------------------------------------------------------

    // For the composed pictures (Composites.cs), which paint in the same hand.
    public static void StarAt(SKCanvas c, float x, float y, float r, SKColor color) => Star(c, x, y, r, color);
    public static void MoonAt(SKCanvas c, float x, float y, float r) => Moon(c, x, y, r);
    public static void GlowAt(SKCanvas c, float x, float y, float r, SKColor color) => Glow(c, x, y, r, color);
    public static void SparkAt(SKCanvas c, float x, float y, float r, SKColor halo, SKColor core) => Spark(c, x, y, r, halo, core);

    /// <summary>
    /// Scales one draw from [0, 1) to the range from a to b: a draw of 0.5 with 0.2 and 0.6 gives
    /// 0.4. Every call uses up exactly one draw, so the sequence of calls decides where later
    /// shapes land.
    /// </summary>
    static float R(Random rng, float a, float b) => a + (float)rng.NextDouble() * (b - a);

    /// <summary>
    /// Hands out two objects to dispose: the painters wrap the canvas in a using block and return
    /// the bitmap to their caller.
    /// </summary>
    static SKBitmap OpaqueLayer(int w, int h, out SKCanvas canvas)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        canvas = new SKCanvas(bmp);
        // Fills the layer at full alpha, so translucent paint laid on later cannot leave
        // see-through pixels.
        canvas.Clear(SKColors.Black);
        return bmp;
    }

    /// <summary>
    /// Fills the band from top to bottom. The stops are fractions of that height and need one entry
    /// per colour; clamping holds the first colour above the first stop, so a first stop of 0.3 on
    /// 256 px keeps the top 77 px plain.
    /// </summary>
    static void Gradient(SKCanvas c, float w, float top, float bottom, SKColor[] colors, float[] stops)
    {
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, stops, SKShaderTileMode.Clamp),
        };
        c.DrawRect(0, top, w, bottom - top, paint);
    }

    /// <summary>
    /// Fades from the colour's own alpha at the centre to zero at r. The outer colour keeps the
    /// same red, green and blue, so the edge thins out without changing hue.
    /// </summary>
    static void Glow(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, [color, color.WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        c.DrawCircle(x, y, r, paint);
    }

    static void Dot(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = color };
        c.DrawCircle(x, y, r, paint);
    }

    /// <summary>A glowing point: a firefly, an ember.</summary>
    static void Spark(SKCanvas c, float x, float y, float r, SKColor halo, SKColor core)
    {
        // The halo has five times the core's radius and goes first, so the core stays crisp on top
        // of it.
        Glow(c, x, y, r * 5, halo);
        Dot(c, x, y, r, core);
    }

    /// <summary>
    /// Scatters stars over the top maxDepth share of the picture, from its own Random so that the
    /// count can change without moving shapes drawn by the caller. alphaMin must not exceed 250, or
    /// the range given to Next turns negative and throws.
    /// </summary>
    static void Stars(SKCanvas c, int w, int h, int seed, int count, float maxDepth, float alphaMin)
    {
        var rng = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var x = R(rng, 0, w);
            // The power of 1.5 crowds the stars towards the top. For h 1024 and maxDepth 0.7, a
            // draw of 0.5 lands at 0.354 * 717, about y 253, where an even spread would give 358.
            var y = (float)Math.Pow(rng.NextDouble(), 1.5) * h * maxDepth;
            var r = 0.7f + R(rng, 0, 1.4f);
            // With alphaMin 90 this gives 90 to 249.
            var a = (byte)(alphaMin + rng.Next((int)(250 - alphaMin)));
            var tint = rng.Next(4) == 0 ? C("#ffe9b8") : C("#dfe8ff");
            // The lambda gets a horizontal offset, and all random values are drawn before it, so a
            // shape repeated at another offset is identical and its two halves meet at the tile's
            // edge. The same rule holds for the other wrapped shapes below.
            Wrapped(w, dx => Star(c, x + dx, y, r, tint.WithAlpha(a)));
        }
    }

    /// <summary>Flat cartoon cloud, flat bottom, with a shaded underside.</summary>
    static void Cloud(SKCanvas c, float x, float y, float s, SKColor light, SKColor shade)
    {
        // y is the flat bottom and x the middle. The body is 124 * s wide and 26 * s high, and the
        // three puffs end between 1 * s and 4 * s above y, so none bulges through the bottom; the
        // tallest reaches 64 * s up.
        using var path = new SKPathBuilder();
        using (var body = new SKRoundRect(new SKRect(x - 62 * s, y - 26 * s, x + 62 * s, y), 13 * s))
            path.AddRoundRect(body);
        path.AddCircle(x - 30 * s, y - 24 * s, 22 * s);
        path.AddCircle(x + 4 * s, y - 34 * s, 30 * s);
        path.AddCircle(x + 38 * s, y - 20 * s, 19 * s);
        using var shape = path.Detach();
        // Simplify merges the overlapping parts into one outline and can return null. The fallback
        // is a copy, so that each of the two using variables disposes its own path.
        using var simple = shape.Simplify() ?? new SKPath(shape);
        using var under = new SKPaint { IsAntialias = true, Color = shade };
        c.DrawPath(simple, under);
        c.Save();
        // The clip is set before the shift, so it stays on the cloud while the light copy moves up
        // by 6 * s. What the copy no longer covers is the shaded rim along the underside, 6 px at
        // scale 1.
        c.ClipPath(simple, SKClipOperation.Intersect, true);
        c.Translate(0, -6 * s);
        using var top = new SKPaint { IsAntialias = true, Color = light };
        c.DrawPath(simple, top);
        c.Restore();
    }

    /// <summary>
    /// Paints halo, disc, shading and craters in that order, all sized from r. The halo reaches 3.4
    /// * r, about 129 px for a radius of 38, so a moon nearer than that to the tile's edge would
    /// have its halo cut.
    /// </summary>
    static void Moon(SKCanvas c, float x, float y, float r)
    {
        using (var halo = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r * 3.4f,
                [C("#dfe8ff").WithAlpha(110), C("#cfe0ff").WithAlpha(40), C("#cfe0ff").WithAlpha(12), C("#cfe0ff").WithAlpha(0)],
                [0.25f, 0.45f, 0.7f, 1f], SKShaderTileMode.Clamp),
        })
            c.DrawCircle(x, y, r * 3.4f, halo);
        Dot(c, x, y, r, C("#f3efd9"));
        using var disc = new SKPathBuilder();
        disc.AddCircle(x, y, r);
        using var clip = disc.Detach();
        c.Save();
        // The shading disc below is shifted to the lower right and reaches about 1.38 * r from the
        // moon's centre, so it must be clipped to the moon.
        c.ClipPath(clip, SKClipOperation.Intersect, true);
        Dot(c, x + r * 0.35f, y + r * 0.25f, r * 0.95f, C("#e6dfc2").WithAlpha(120));
        // Offsets and radii are fractions of r: (0.25, 0.35, 0.22) on a radius of 38 is a crater
        // 9.5 px right and 13.3 px down, 8.4 px in radius.
        foreach (var (dx, dy, cr) in new[] { (-0.35f, -0.3f, 0.18f), (0.25f, 0.35f, 0.22f), (0.4f, -0.35f, 0.1f), (-0.15f, 0.45f, 0.09f), (-0.55f, 0.2f, 0.08f) })
            Dot(c, x + dx * r, y + dy * r, cr * r, C("#d8cfae"));
        c.Restore();
    }

    /// <summary>
    /// baseY is the trunk's foot and the crown's top lies 80 * s above it. The crown overlaps the
    /// trunk's upper end, and the two light dots go last, on the left, to match light from that
    /// side.
    /// </summary>
    static void RoundTree(SKCanvas c, float x, float baseY, float s, SKColor trunk, SKColor crown, SKColor light)
    {
        using var t = new SKPaint { IsAntialias = true, Color = trunk };
        c.DrawRect(x - 3.5f * s, baseY - 30 * s, 7 * s, 30 * s, t);
        Dot(c, x - 14 * s, baseY - 40 * s, 17 * s, crown);
        Dot(c, x + 14 * s, baseY - 42 * s, 16 * s, crown);
        Dot(c, x, baseY - 58 * s, 22 * s, crown);
        Dot(c, x - 7 * s, baseY - 64 * s, 10 * s, light);
        Dot(c, x - 17 * s, baseY - 44 * s, 6 * s, light);
    }

    /// <summary>
    /// Stacks four shrinking tiers from the bottom up, with the tip 124 * s * stretch above baseY.
    /// stretch lengthens the tiers but not the trunk, which ends at 22 * s; the lowest tier starts
    /// at 14 * s * stretch, so a stretch above about 1.57 would show a gap between them.
    /// </summary>
    static void Fir(SKCanvas c, float x, float baseY, float s, SKColor trunk, SKColor crown, SKColor light, float stretch = 1)
    {
        using var t = new SKPaint { IsAntialias = true, Color = trunk };
        c.DrawRect(x - 3 * s, baseY - 22 * s, 6 * s, 22 * s, t);
        using var cr = new SKPaint { IsAntialias = true, Color = crown };
        for (var k = 0; k < 4; k++)
        {
            // Each tier is 44 units high and starts 22 above the one before, so neighbours overlap
            // by half. Tier 0 spans 14 to 58 with half width 26, tier 3 spans 80 to 124 with half
            // width 11.
            var top = baseY - (58 + k * 22) * s * stretch;
            var bottom = baseY - (14 + k * 22) * s * stretch;
            var half = (26 - k * 5) * s;
            using var tri = Triangle(new(x, top), new(x + half, bottom), new(x - half, bottom));
            c.DrawPath(tri, cr);
        }
        using var rim = new SKPaint { IsAntialias = true, Color = light };
        // A sliver from the tip down the left side, the lit one. Its 124 has to match the top of
        // the last tier, 58 + 3 * 22.
        using var edge = Triangle(new(x, baseY - 124 * s * stretch), new(x - 3 * s, baseY - 100 * s * stretch), new(x - 14 * s, baseY - 82 * s * stretch));
        c.DrawPath(edge, rim);
    }

    /// <summary>
    /// Five petals 72 degrees apart at distance r, each 0.75 * r in radius, so the whole flower
    /// reaches 1.75 * r from its centre. The heart goes last, over the inner ends of the petals.
    /// </summary>
    static void Flower(SKCanvas c, float x, float y, float r, SKColor petal, SKColor heart)
    {
        for (var k = 0; k < 5; k++)
        {
            var a = k * MathF.Tau / 5;
            Dot(c, x + MathF.Cos(a) * r, y + MathF.Sin(a) * r, r * 0.75f, petal);
        }
        Dot(c, x, y, r * 0.6f, heart);
    }

    /// <summary>
    /// The lower dots reach up to 4 * s below baseY, which sinks the bush slightly into the hill;
    /// its top is 29 * s above.
    /// </summary>
    static void Bush(SKCanvas c, float x, float baseY, float s, SKColor body, SKColor light)
    {
        Dot(c, x - 12 * s, baseY - 8 * s, 12 * s, body);
        Dot(c, x + 12 * s, baseY - 8 * s, 11 * s, body);
        Dot(c, x, baseY - 15 * s, 14 * s, body);
        Dot(c, x - 4 * s, baseY - 20 * s, 6 * s, light);
    }

    /// <summary>
    /// Here y is the middle of the stone, not its foot. The shadow is wider and lower and goes
    /// first, ending r below y, and the light patch sits up and to the left.
    /// </summary>
    static void Rock(SKCanvas c, float x, float y, float r, SKColor body, SKColor top, SKColor shadow)
    {
        using var sh = new SKPaint { IsAntialias = true, Color = shadow };
        c.DrawOval(x + r * 0.15f, y + r * 0.45f, r * 1.35f, r * 0.55f, sh);
        using var b = new SKPaint { IsAntialias = true, Color = body };
        c.DrawOval(x, y, r * 1.3f, r * 0.8f, b);
        using var t = new SKPaint { IsAntialias = true, Color = top };
        c.DrawOval(x - r * 0.25f, y - r * 0.3f, r * 0.75f, r * 0.35f, t);
    }

    /// <summary>A wiggling line that wanders from a point: cracks, lava streams.</summary>
    static SKPath Wander(Random rng, float x, float y, float dirX, float dirY, int steps, float step, float wiggle)
    {
        // Each step moves by direction times step plus a random offset, half as strong vertically,
        // and uses two draws. With dirY 1 and step 9, 26 steps run about 234 px down. The caller
        // must dispose the path.
        using var b = new SKPathBuilder();
        b.MoveTo(x, y);
        for (var i = 0; i < steps; i++)
        {
            x += dirX * step + R(rng, -wiggle, wiggle);
            y += dirY * step + R(rng, -wiggle, wiggle) * 0.5f;
            b.LineTo(x, y);
        }
        return b.Detach();
    }

    /// <summary>
    /// A blurred stroke three times as wide goes under the sharp one; in the other order the blur
    /// would veil the bright core.
    /// </summary>
    static void GlowLine(SKCanvas c, SKPath path, float width, SKColor glow, SKColor core)
    {
        using var halo = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = width * 3,
            Color = glow,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 1.5f),
        };
        c.DrawPath(path, halo);
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = core, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(path, line);
    }

    /// <summary>
    /// Each blade stands on a random base between top and top + depth, rises by minLen to maxLen
    /// and leans up to 2.5 px to either side. It uses four draws from the caller's Random, so
    /// changing count also moves whatever the caller paints next.
    /// </summary>
    static void Blades(SKCanvas c, Random rng, int w, int count, float top, float depth, float minLen, float maxLen, SKColor color)
    {
        using var blade = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, StrokeCap = SKStrokeCap.Round, Color = color };
        for (var i = 0; i < count; i++)
        {
            var x = R(rng, 0, w);
            var len = R(rng, minLen, maxLen);
            var lean = R(rng, -2.5f, 2.5f);
            var baseY = top + R(rng, 0, depth);
            Wrapped(w, dx => c.DrawLine(x + dx, baseY, x + dx + lean, baseY - len, blade));
        }
    }

    /// <summary>The strip's surface band: a scalloped lower edge under a flat top, filled with a vertical gradient.</summary>
    static void SurfaceBand(SKCanvas c, int w, float depth, Outline edge, SKColor[] colors, float[] stops)
    {
        // Builds the band's outline 8 px past the left, right and top of the canvas, so that its
        // smoothed borders fall outside and leave no pale line at the tile's edge.
        using var builder = new SKPathBuilder();
        builder.MoveTo(-8, -8);
        for (var x = -8; x <= w + 8; x += 2)
            builder.LineTo(x, depth + edge.At(x));
        builder.LineTo(w + 8, -8);
        builder.Close();
        using var band = builder.Detach();
        // The gradient ends at depth + 12, leaving room for the scallops that hang below depth.
        // Stops are therefore fractions of that longer span: for a depth of 74, a stop of 0.55
        // lies at 0.55 * 86, about y 47.
        using var g = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, depth + 12), colors, stops, SKShaderTileMode.Clamp),
        };
        c.DrawPath(band, g);
    }

    /// <summary>
    /// Draws faint wavy lines through the earth, each given by its depth below the top edge and a
    /// seed that shapes its waves.
    /// </summary>
    static void Strata(SKCanvas c, int w, int h, SKColor color, params (float Depth, float Seed)[] lines)
    {
        using var strata = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = color, StrokeWidth = 5 };
        foreach (var (depth, seed) in lines)
        {
            // An outline measures height from the bottom, so h - depth puts the line around y =
            // depth: depth 110 on a 256 px strip is a base height of 146. The seed feeds all three
            // wave terms in different ways, so the lines don't run parallel.
            var o = new Outline(w, h - depth, [new(3, 6, seed), new(8, 3, seed * 2), new(19, 1.5f, seed + 1)]);
            using var p = Ridge(o, w, h);
            c.DrawPath(p, strata);
        }
    }

    /// <summary>
    /// Spreads flat ovals between top and 10 px above the bottom edge, so top + 10 has to stay
    /// below h.
    /// </summary>
    static void Pebbles(SKCanvas c, Random rng, int w, int h, int count, float top, SKColor color)
    {
        for (var i = 0; i < count; i++)
        {
            var x = R(rng, 0, w);
            var y = top + R(rng, 0, h - top - 10);
            var r = R(rng, 1.5f, 4f);
            // Replaces the alpha of the colour passed in with 90 to 169.
            var col = color.WithAlpha((byte)(90 + rng.Next(80)));
            Wrapped(w, dx =>
            {
                using var p = new SKPaint { IsAntialias = true, Color = col };
                c.DrawOval(x + dx, y, r * 1.4f, r, p);
            });
        }
    }

    /// <summary>Periodic distance from a centre on a tile of width w, in [-w/2, w/2).</summary>
    static float Around(float x, float cx, float w)
    {
        // The remainder keeps the sign of x - cx, so one correction by w is enough. On a tile of
        // 2048, x 10 and centre 1500 give -1490, which becomes 558: the short way round across the
        // edge.
        var d = (x - cx) % w;
        if (d < -w / 2) d += w;
        if (d >= w / 2) d -= w;
        return d;
    }
}
