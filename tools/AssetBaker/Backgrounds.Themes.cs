/*
 * Paints the tiling parallax layers of four map themes in code, and offers a check that a layer
 * tiles without a visible seam. Themed pairs each output path with its painter, which creates a
 * bitmap, paints it from back to front and returns it for the caller to own. Shapes placed by
 * chance take their values from a Random with a fixed seed, so the order of draws is part of the
 * picture: a call added or moved changes what follows. Hill outlines give heights up from the
 * bottom edge, so a crest lies at y = h - At(x).
 */
using SkiaSharp;

namespace AssetBaker;

// The map themes. Each has the four layers of the first set with the same sizes and alignment, so the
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

    /// <summary>
    /// Holds the painting methods themselves, not their results, so building the table paints
    /// nothing. The folder part of each path, such as "bg/volcano", is also the theme's key in
    /// EarthColours, so the two must be renamed together.
    /// </summary>
    static readonly Layer[] Themed =
    [
        new("bg/grassland/sky.png", "sky: bright day, blue to pale horizon, soft clouds (map 1, grassland)", GrassSky),
        new("bg/grassland/mountains.png", "far mountains: pale blue ranges with snow caps (map 1)", GrassMountains),
        new("bg/grassland/hills.png", "near hills: bright green, round trees, bushes and flowers (map 1)", GrassHills),
        new("bg/grassland/ground.png", "ground strip: grass edge over a sandy meadow road, earth below (map 1)", GrassGround),

        new("bg/volcano/sky.png", "sky: ash-dark top to a red glow, drifting ash and embers (map 2, volcano)", VolcanoSky),
        new("bg/volcano/mountains.png", "far mountains: red rock ranges and two smoking volcanoes with lava (map 2)", VolcanoMountains),
        new("bg/volcano/hills.png", "near hills: basalt ridges with glowing cracks, charred trees (map 2)", VolcanoHills),
        new("bg/volcano/ground.png", "ground strip: ash crust over dark rock with lava seams (map 2)", VolcanoGround),

        new("bg/night/sky.png", "sky: deep blue night, many stars, a full moon (map 3, night forest)", NightSky),
        new("bg/night/mountains.png", "far mountains: navy ranges rimmed by moonlight (map 3)", NightMountains),
        new("bg/night/hills.png", "near hills: dark pine forest with fireflies (map 3)", NightHills),
        new("bg/night/ground.png", "ground strip: blue-green grass edge, dark earth, glowing mushrooms (map 3)", NightGround),

        new("bg/arena/sky.png", "sky: warm afternoon, light clouds (random mode, arena)", ArenaSky),
        new("bg/arena/mountains.png", "far layer: the colosseum's stands, crowd, arches and pennants (arena)", ArenaStands),
        new("bg/arena/hills.png", "near layer: the arena's stone wall with banners, shields and braziers (arena)", ArenaWall),
        new("bg/arena/ground.png", "ground strip: raked arena sand over packed earth (arena)", ArenaGround),
    ];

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

    // --- map 1: grassland, a bright meadow road ------------------------------------------------------

    static SKBitmap GrassSky()
    {
        // Paints gradient, sun and then clouds, so a cloud may pass in front of the sun.
        const int w = 512, h = 1024;
        var bmp = OpaqueLayer(w, h, out var c);
        using (c)
        {
            Gradient(c, w, 0, h, [C("#1f3f78"), C("#2f63a8"), C("#5a97d6"), C("#9fd0f0"), C("#d9f0f4"), C("#eef6df")],
                [0f, 0.2f, 0.42f, 0.6f, 0.78f, 1f]);
            // A soft sun glow off to the upper right.
            Wrapped(w, dx => Glow(c, 150 + dx, 370, 240, C("#fff6d0").WithAlpha(60)));
            // Only the wide glow above needs wrapping: centred on x 150 with radius 240 it spills
            // over the left edge, while this one, with radius 70, stays inside the tile.
            Glow(c, 150, 370, 70, C("#fff8dc").WithAlpha(160));
            Dot(c, 150, 370, 34, C("#fff4c4"));
            var rng = new Random(5101);
            for (var i = 0; i < 9; i++)
            {
                var x = R(rng, 0, w);
                var y = R(rng, 0.2f, 0.6f) * h;
                // Lower clouds come out larger: the factor 0.6 + y / h grows from 0.8 at a fifth
                // of the height to 1.2 at three fifths.
                var s = R(rng, 0.45f, 1.0f) * (0.6f + y / h);
                var a = (byte)(200 + rng.Next(50));
                Wrapped(w, dx => Cloud(c, x + dx, y, s, C("#ffffff").WithAlpha(a), C("#cfe3f2").WithAlpha(a)));
            }
        }
        return bmp;
    }

    /// <summary>
    /// The back range and its snow go first, and the front range then covers their lower part.
    /// </summary>
    static SKBitmap GrassMountains()
    {
        const int w = 2048, h = 768;
        var bmp = NewLayer(w, h, out var c);
        using (c)
        {
            var back = new Outline(w, 290,
                [new(1, 36, 2.2f), new(3, 24, 0.4f), new(11, 6, 1.9f), new(23, 2.5f, 0.3f)],
                [new(4, 200, 1.2f, 1.4f), new(7, 110, 0.3f, 1.2f), new(13, 38, 2.0f)]);
            FillBelow(c, back, w, h, C("#9db9dc"), C("#86a4cc"), C("#c6d8ef"), 3f);
            // The snow line is a height from the bottom, so 470 on a 768 px layer is y 298; only
            // crests above it get a cap.
            SnowCaps(c, back, w, h, 470, C("#f4f8ff"), C("#dbe6f5"));

            var front = new Outline(w, 200,
                [new(2, 30, 0.3f), new(5, 18, 2.4f), new(14, 5, 1.1f), new(29, 2, 2.6f)],
                [new(5, 120, 2.0f, 1.3f), new(9, 60, 0.8f, 1.1f), new(19, 22, 1.6f)]);
            FillBelow(c, front, w, h, C("#7fa6c4"), C("#6d93b2"), C("#a9c6de"), 2.5f);
        }
        return bmp;
    }

    /// <summary>
    /// Paints from far to near: back hill, its trees, trees of the front crest, front hill, bushes,
    /// flowers. A single Random runs through all of them, so changing one loop's count rearranges
    /// the later ones.
    /// </summary>
    static SKBitmap GrassHills()
    {
        const int w = 2048, h = 512;
        var bmp = NewLayer(w, h, out var c);
        using (c)
        {
            var back = new Outline(w, 290, [new(2, 42, 2.1f), new(5, 28, 0.7f), new(9, 12, 2.6f), new(17, 4, 0.9f)]);
            FillBelow(c, back, w, h, C("#8fcf6a"), C("#6fb257"), C("#b4e38a"), 3f);

            var rng = new Random(5203);
            // Far trees on the back hills, small and pale.
            for (var i = 0; i < 18; i++)
            {
                var x = R(rng, 0, w);
                var s = R(rng, 0.35f, 0.55f);
                // These trees come after the back hill's fill and so stand visibly on it, their
                // feet 8 px below the crest.
                Wrapped(w, dx => RoundTree(c, x + dx, h - back.At(x) + 8, s, C("#5f8f48"), C("#6fae55"), C("#8fcb6c")));
            }

            var front = new Outline(w, 185, [new(3, 38, 0.6f), new(7, 22, 2.2f), new(12, 9, 0.1f), new(25, 3, 1.4f)]);
            // These trees come before the front hill is filled. Their feet are 12 px below its
            // crest, so the fill hides the ends of the trunks and they seem to stand just behind
            // it.
            for (var i = 0; i < 26; i++)
            {
                var x = R(rng, 0, w);
                var s = R(rng, 0.7f, 1.2f);
                var fir = rng.Next(4) == 0;
                Wrapped(w, dx =>
                {
                    // The crest is read at x, not at x + dx, so each wrapped copy stands at the
                    // same height.
                    if (fir) Fir(c, x + dx, h - front.At(x) + 12, s * 0.8f, C("#4a3a2a"), C("#3f8a45"), C("#5fae5a"));
                    else RoundTree(c, x + dx, h - front.At(x) + 12, s, C("#6b4a32"), C("#4f9e45"), C("#77c55e"));
                });
            }
            FillBelow(c, front, w, h, C("#6ebf52"), C("#4e9a40"), C("#9ad86e"), 3f);

            for (var i = 0; i < 16; i++)
            {
                var x = R(rng, 0, w);
                var s = R(rng, 0.8f, 1.4f);
                Wrapped(w, dx => Bush(c, x + dx, h - front.At(x) + 16, s, C("#4a9440"), C("#6cbc55")));
            }
            SKColor[] petals = [C("#ffffff"), C("#ffe066"), C("#ff9ec4"), C("#c9a7ff")];
            for (var i = 0; i < 90; i++)
            {
                var x = R(rng, 0, w);
                // Distance below the crest: flowers grow on the hill's face, never along its
                // skyline.
                var depth = R(rng, 22, 150);
                var r = R(rng, 2.2f, 3.6f);
                var petal = petals[rng.Next(petals.Length)];
                Wrapped(w, dx => Flower(c, x + dx, h - front.At(x) + depth, r, petal, C("#f7b733")));
            }
        }
        return bmp;
    }

    /// <summary>
    /// Builds the strip from the earth upwards: gradient, strata, pebbles and stones, then the
    /// surface bands, each shallower than the one before.
    /// </summary>
    static SKBitmap GrassGround()
    {
        const int w = 1024, h = 256;
        var bmp = OpaqueLayer(w, h, out var c);
        using (c)
        {
            // The last colour is the one EarthColours gives for this theme, so that the deep earth
            // under the strip continues it. The other three ground painters end the same way;
            // change a colour in both places.
            Gradient(c, w, 0, h, [C("#7a5538"), C("#5b3e2a"), C("#3f2b1f")], [0.3f, 0.6f, 1f]);
            Strata(c, w, h, C("#2e1f16").WithAlpha(70), (110f, 1.3f), (165f, 0.2f), (215f, 2.4f));
            var rng = new Random(5307);
            Pebbles(c, rng, w, h, 50, 90, C("#2f2119"));
            for (var i = 0; i < 7; i++)
            {
                var x = R(rng, 0, w);
                var y = R(rng, 110, h - 30);
                var r = R(rng, 7, 16);
                Wrapped(w, dx => Stone(c, x + dx, y, r));
            }

            // Grass verge in front of the road, then the road, then a thin far grass edge on top.
            var verge = new Outline(w, 0, [new(4, 3, 1.5f), new(11, 2, 0.7f)], [new(64, 8, 1.3f, 2f), new(27, 5, 0.2f, 1.5f)]);
            SurfaceBand(c, w, 74, verge, [C("#6fbf5e"), C("#4f9a4c"), C("#3d7f41")], [0.55f, 0.8f, 1f]);
            var roadEdge = new Outline(w, 0, [new(4, 2.5f, 0.2f), new(9, 1.5f, 2.1f)]);
            // The road is 54 px deep over a verge of 74 px, so about 20 px of grass stay visible
            // below it. Drawn the other way round, the verge would hide the road.
            SurfaceBand(c, w, 54, roadEdge, [C("#e6c88f"), C("#d9b87c"), C("#c9a46a")], [0f, 0.6f, 1f]);

            // Wheel ruts and scuffs on the road.
            using (var rut = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = C("#b88f58").WithAlpha(150) })
            {
                foreach (var (y, seed) in new[] { (26f, 0.4f), (41f, 1.9f) })
                {
                    // h - y turns the rut's distance from the top into the height an outline
                    // expects; the seed gives the two ruts different waves.
                    var o = new Outline(w, h - y, [new(2, 1.5f, seed), new(7, 1f, seed * 3)]);
                    using var p = Ridge(o, w, h);
                    c.DrawPath(p, rut);
                }
            }
            for (var i = 0; i < 40; i++)
            {
                var x = R(rng, 0, w);
                var y = R(rng, 14, 50);
                var r = R(rng, 1.2f, 2.6f);
                var col = (rng.Next(2) == 0 ? C("#a8824e") : C("#f4e0b0")).WithAlpha(180);
                Wrapped(w, dx =>
                {
                    using var p = new SKPaint { IsAntialias = true, Color = col };
                    c.DrawOval(x + dx, y, r * 1.5f, r, p);
                });
            }

            var far = new Outline(w, 0, [new(5, 1.5f, 0.9f)], [new(48, 4, 0.5f, 2f), new(31, 3, 1.7f, 1.5f)]);
            SurfaceBand(c, w, 7, far, [C("#9ad977"), C("#7cc05e")], [0f, 1f]);
            // One row of blades grows on the thin far edge at the top and the next on the verge in
            // front of the road, where y is 64 to 74. Both come after the bands, which would
            // otherwise cover them.
            Blades(c, rng, w, 110, 5, 4, 4, 9, C("#9ad977"));
            Blades(c, rng, w, 140, 64, 10, 5, 11, C("#8fd46f"));
            SKColor[] petals = [C("#ffffff"), C("#ffe066"), C("#ff9ec4")];
            for (var i = 0; i < 26; i++)
            {
                var x = R(rng, 0, w);
                var y = R(rng, 66, 80);
                var petal = petals[rng.Next(petals.Length)];
                Wrapped(w, dx => Flower(c, x + dx, y, 2.4f, petal, C("#f7b733")));
            }
        }
        return bmp;
    }

    /// <summary>
    /// Covers the part of a range above snowLine with snow and shades its right flanks. Call it
    /// after the range is filled and before anything nearer is drawn. Both snowLine and the crest
    /// are heights from the bottom edge.
    /// </summary>
    static void SnowCaps(SKCanvas c, Outline crest, int w, int h, float snowLine, SKColor snow, SKColor shade)
    {
        var jag = new Outline(w, 0, [new(37, 5, 0.9f), new(71, 3, 2.3f)]);
        // The cap's lower edge. A crest at 530 over a snow line of 470 rises 60, so the snow is 42
        // deep and ends at 488, give or take the jags. At or below the line the edge equals the
        // crest and there is no snow.
        var under = new FuncOutline(x =>
        {
            var top = crest.At(x);
            var rise = top - snowLine;
            if (rise <= 0) return top;
            // The jags fade in over the first 30 px of rise, so a peak that barely passes the line
            // gets a thin, even cap.
            var depth = rise * 0.7f + jag.At(x) * Math.Min(1, rise / 30);
            // Keeps the edge from climbing above the crest where a jag outweighs the depth.
            return top - Math.Max(0, depth);
        });
        using var body = Below(crest, w, h);
        using var rest = Below(under, w, h);
        // Taking everything under the lower edge away from everything under the crest leaves just
        // the strip of snow.
        using var cap = body.Op(rest, SKPathOp.Difference);
        using var paint = new SKPaint { IsAntialias = true, Color = snow };
        c.DrawPath(cap, paint);
        // The caps' right halves in shade, for a light from the left.
        using var right = new SKPaint { IsAntialias = true, Color = shade };
        c.Save();
        c.ClipPath(cap, SKClipOperation.Intersect, true);
        // The crest moved 10 px right and 6 px down. On a flank falling to the right by more than
        // 6 px in 10 the moved line lies above the real crest, so shade fills the cap up to its
        // edge; on a rising flank it lies lower and leaves a lit strip.
        using var shadeBand = Below(new FuncOutline(x => crest.At(x - 10) - 6), w, h);
        c.ClipPath(shadeBand, SKClipOperation.Intersect, true);
        c.DrawRect(0, 0, w, h, right);
        c.Restore();
    }

    // --- map 2: volcano ------------------------------------------------------------------------------

    static SKBitmap VolcanoSky()
    {
        // Paints smoke before ash and embers, so the flecks drift in front of the banks.
        const int w = 512, h = 1024;
        var bmp = OpaqueLayer(w, h, out var c);
        using (c)
        {
            Gradient(c, w, 0, h, [C("#150d12"), C("#2a1418"), C("#4a1d1c"), C("#7f2f20"), C("#b84a26"), C("#d8662c")],
                [0f, 0.22f, 0.42f, 0.58f, 0.75f, 1f]);
            var rng = new Random(6101);
            // Smoke banks, dark and soft.
            for (var i = 0; i < 8; i++)
            {
                var x = R(rng, 0, w);
                var y = R(rng, 0.15f, 0.5f) * h;
                var s = R(rng, 0.8f, 1.5f);
                var a = (byte)(90 + rng.Next(60));
                Wrapped(w, dx => Cloud(c, x + dx, y, s, C("#3a2226").WithAlpha(a), C("#24161a").WithAlpha(a)));
            }
            // Falling ash: grey flecks everywhere, embers rising in the lower half.
            for (var i = 0; i < 140; i++)
            {
                var x = R(rng, 0, w);
                var y = R(rng, 0, h);
                var r = R(rng, 0.8f, 2.0f);
                var a = (byte)(60 + rng.Next(90));
                Wrapped(w, dx => Dot(c, x + dx, y, r, C("#b9a9a4").WithAlpha(a)));
            }
            for (var i = 0; i < 40; i++)
            {
                var x = R(rng, 0, w);
                // Embers keep to the lower 60 % of the picture, where the gradient is reddest,
                // while the ash above uses the full height.
                var y = R(rng, 0.4f, 1f) * h;
                var r = R(rng, 0.9f, 1.8f);
                Wrapped(w, dx => Spark(c, x + dx, y, r, C("#ff8a3a").WithAlpha(90), C("#ffd27a")));
            }
        }
        return bmp;
    }

    /// <summary>A ridge with volcano cones: concave flanks up to a notched crater.</summary>
    sealed class VolcanoOutline(Outline ridge, float width, (float Cx, float Height, float Base, float Crater)[] cones) : IOutline
    {
        /// <summary>
        /// Returns the larger of the plain ridge and the cones at x. The tuple's Base is used as
        /// half the cone's width, so a cone with Base 500 is 1000 px across at its foot.
        /// </summary>
        public float At(float x)
        {
            var hgt = ridge.At(x);
            foreach (var (cx, height, half, crater) in cones)
            {
                // The distance wraps round the tile, so a cone near one edge would continue on the
                // other side.
                var d = MathF.Abs(Around(x, cx, width));
                if (d > half) continue;
                // Holding the distance at the crater's radius makes the top level before the notch
                // is cut. For the first cone, 560 * (1 - 34 / 500)^1.5 gives a rim about 504 above
                // its base; halfway down, at distance 250, the power leaves about 198 and so a
                // hollow flank.
                var rimD = Math.Max(d, crater);
                var cone = height * MathF.Pow(1 - rimD / half, 1.5f);
                // The notch is deepest in the middle, 26 px, and shrinks to nothing at the rim, so
                // the outline has no jump there.
                if (d < crater) cone -= 26 * (1 - (d / crater) * (d / crater));
                // The cone stands on 30 % of the ridge's height at its centre, one value for the
                // whole cone, so bumps in the ridge don't distort it.
                hgt = Math.Max(hgt, ridge.At(cx) * 0.3f + cone);
            }
            return hgt;
        }

        /// <summary>
        /// Height of cone i's rim, without the notch. It repeats the formula of At with the
        /// distance set to the crater's radius, so the two must change together; glow and lava are
        /// placed from it.
        /// </summary>
        public float CraterTop(int i)
        {
            var (cx, height, half, crater) = cones[i];
            return ridge.At(cx) * 0.3f + height * MathF.Pow(1 - crater / half, 1.5f);
        }
    }

    static SKBitmap VolcanoMountains()
    {
        const int w = 2048, h = 768;
        var bmp = NewLayer(w, h, out var c);
        using (c)
        {
            (float, float, float, float)[] cones = [(520f, 560f, 500f, 34f), (1500f, 480f, 440f, 30f)];
            var ridge = new Outline(w, 250,
                [new(1, 30, 1.0f), new(3, 20, 2.6f), new(11, 7, 0.2f), new(23, 3, 1.1f)],
                [new(6, 110, 0.9f, 1.3f), new(13, 36, 2.2f)]);
            var back = new VolcanoOutline(ridge, w, cones);

            // Glow over the craters first, so the cones' rims cut it off below.
            for (var i = 0; i < cones.Length; i++)
            {
                var top = h - back.CraterTop(i);
                // The radius is cut to top - 4 so that the glow ends inside the canvas: for a rim
                // at y 150 it is 146 and the light stops at y 14 instead of being sliced by the
                // upper edge.
                Glow(c, cones[i].Item1, top + 10, Math.Min(170, top - 4), C("#ff7a2a").WithAlpha(120));
                Glow(c, cones[i].Item1, top + 6, 80, C("#ffb347").WithAlpha(170));
            }

            using (var body = Below(back, w, h))
            {
                using var fill = new SKPaint
                {
                    IsAntialias = true,
                    Shader = SKShader.CreateLinearGradient(new SKPoint(0, body.Bounds.Top), new SKPoint(0, h), [C("#5a2a2a"), C("#3a1a1c")], SKShaderTileMode.Clamp),
                };
                c.DrawPath(body, fill);
                using var ridgeLine = Ridge(back, w, h);
                using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = C("#8a4034"), StrokeJoin = SKStrokeJoin.Round };
                c.Save();
                // Keeps rim and lava on the rock. Half of the 6 px rim stroke lies outside the
                // mountain and is dropped.
                c.ClipPath(body, SKClipOperation.Intersect, true);
                c.DrawPath(ridgeLine, rim);
                // Lava running down from each crater.
                var rng = new Random(6203);
                for (var i = 0; i < cones.Length; i++)
                {
                    // Lava starts 4 px below the rim line. In the crater's middle the surface is
                    // 26 px below that line, so the clip hides about the first 22 px of the
                    // central stream and it seems to well up from inside.
                    var top = h - back.CraterTop(i) + 4;
                    for (var k = 0; k < 3; k++)
                    {
                        // k runs from 0 to 2, so the streams head left, nearly straight down and
                        // right, each varied by up to 0.15.
                        var dir = (k - 1) * 0.55f + R(rng, -0.15f, 0.15f);
                        using var stream = Wander(rng, cones[i].Item1 + (k - 1) * 14, top, dir, 1, 26, 9, 5);
                        // The middle stream is 3.5 px wide, the outer two 4.5.
                        GlowLine(c, stream, 4.5f - k % 2, C("#ff5a1a").WithAlpha(150), C("#ffa23a"));
                    }
                    Glow(c, cones[i].Item1, top, 30, C("#ffd27a").WithAlpha(220));
                }
                c.Restore();
            }

            var front = new Outline(w, 170,
                [new(2, 26, 2.1f), new(5, 16, 0.9f), new(14, 6, 0.4f), new(29, 2, 2.2f)],
                [new(5, 110, 0.4f, 1.4f), new(9, 55, 1.7f, 1.1f), new(19, 20, 0.8f)]);
            FillBelow(c, front, w, h, C("#452024"), C("#2c1417"), C("#6e3028"), 2.5f);
        }
        return bmp;
    }

    /// <summary>
    /// Charred trees go before the front hill's fill, which buries their feet; cracks and rocks go
    /// after it, on its face.
    /// </summary>
    static SKBitmap VolcanoHills()
    {
        const int w = 2048, h = 512;
        var bmp = NewLayer(w, h, out var c);
        using (c)
        {
            var back = new Outline(w, 280, [new(2, 40, 0.2f), new(5, 26, 1.6f), new(9, 14, 2.9f), new(17, 5, 0.6f)],
                [new(7, 40, 1.1f, 2.2f)]);
            FillBelow(c, back, w, h, C("#3e2226"), C("#2a171b"), C("#5e3030"), 3f);

            var rng = new Random(6307);
            var front = new Outline(w, 180, [new(3, 36, 1.3f), new(7, 24, 0.1f), new(12, 10, 2.4f), new(25, 4, 1.9f)],
                [new(11, 18, 0.7f, 2.5f)]);
            for (var i = 0; i < 14; i++)
            {
                var x = R(rng, 0, w);
                var s = R(rng, 0.7f, 1.3f);
                // Each tree gets one seed from the shared Random, so the number of draws inside
                // DeadTree does not disturb the trees after it.
                var seed = rng.Next();
                Wrapped(w, dx => DeadTree(c, x + dx, h - front.At(x) + 10, s, seed));
            }
            FillBelow(c, front, w, h, C("#33191d"), C("#1f0f12"), C("#54282a"), 3f);

            // Glowing cracks over the front hills.
            using var body = Below(front, w, h);
            c.Save();
            // A crack may wander up or sideways past the crest; the clip keeps it on the front
            // hill.
            c.ClipPath(body, SKClipOperation.Intersect, true);
            for (var i = 0; i < 12; i++)
            {
                var x = R(rng, 0, w);
                var y = h - front.At(x) + R(rng, 30, 140);
                var dir = R(rng, -1, 1);
                var steps = 6 + rng.Next(8);
                var seed = rng.Next();
                Wrapped(w, dx =>
                {
                    // The Random is made anew inside the lambda from the same seed, so each
                    // wrapped copy follows the same wiggles. With one made outside, a second copy
                    // would take other turns and not join up at the edge.
                    var local = new Random(seed);
                    using var crack = Wander(local, x + dx, y, dir, 0.6f, steps, 10, 6);
                    GlowLine(c, crack, 2.2f, C("#ff5a1a").WithAlpha(130), C("#ff9a3a"));
                });
            }
            c.Restore();
            for (var i = 0; i < 10; i++)
            {
                var x = R(rng, 0, w);
                var r = R(rng, 8, 16);
                var depth = R(rng, 20, 60);
                Wrapped(w, dx => Rock(c, x + dx, h - front.At(x) + depth, r, C("#4a3434"), C("#6a4c48"), C("#160a0c").WithAlpha(150)));
            }
        }
        return bmp;
    }

    /// <summary>
    /// Draws a leaning trunk 70 * s high and four branches with a twig each. The seed alone decides
    /// the shape, so a call with the same seed and another x gives the same tree.
    /// </summary>
    static void DeadTree(SKCanvas c, float x, float baseY, float s, int seed)
    {
        var rng = new Random(seed);
        using var wood = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = C("#1a0c0e"), StrokeCap = SKStrokeCap.Round };
        var topY = baseY - 70 * s;
        var lean = R(rng, -8, 8) * s;
        wood.StrokeWidth = 6 * s;
        c.DrawLine(x, baseY, x + lean, topY, wood);
        wood.StrokeWidth = 3.5f * s;
        for (var k = 0; k < 4; k++)
        {
            // A branch starts at this share of the trunk's length. Lean and height are scaled by
            // the same t, so the start lies exactly on the trunk: t 0.5 is half the lean across
            // and 35 * s up.
            var t = R(rng, 0.35f, 0.9f);
            var bx = x + lean * t;
            var by = baseY - 70 * s * t;
            var side = k % 2 == 0 ? -1 : 1;
            var ex = bx + side * R(rng, 14, 26) * s;
            var ey = by - R(rng, 10, 22) * s;
            c.DrawLine(bx, by, ex, ey, wood);
            wood.StrokeWidth = 2.2f * s;
            c.DrawLine(ex, ey, ex + side * 6 * s, ey - 8 * s, wood);
            // The twig used a thinner stroke on the shared paint, so the width is put back for the
            // next branch.
            wood.StrokeWidth = 3.5f * s;
        }
    }

    /// <summary>
    /// Works from deep rock to surface: earth, lava seams, rocks, then the ash crust, which covers
    /// whatever reaches into the top 24 px or so.
    /// </summary>
    static SKBitmap VolcanoGround()
    {
        const int w = 1024, h = 256;
        var bmp = OpaqueLayer(w, h, out var c);
        using (c)
        {
            Gradient(c, w, 0, h, [C("#4a2e2c"), C("#3a2222"), C("#22110f")], [0.2f, 0.55f, 1f]);
            Strata(c, w, h, C("#1a0c0c").WithAlpha(90), (100f, 0.8f), (160f, 2.1f), (210f, 1.4f));
            var rng = new Random(6401);
            Pebbles(c, rng, w, h, 50, 70, C("#140a0a"));

            // Lava seams: glowing cracks that wander across the rock.
            for (var i = 0; i < 9; i++)
            {
                var x = R(rng, 0, w);
                var y = R(rng, 60, h - 30);
                var dir = rng.Next(2) == 0 ? 1 : -1;
                var steps = 8 + rng.Next(10);
                var seed = rng.Next();
                Wrapped(w, dx =>
                {
                    // Rebuilt from the seed for each offset, so that a seam crossing the tile's
                    // edge continues on the other side. With a vertical share of 0.15 * 11 px per
                    // step the seams run almost level.
                    var local = new Random(seed);
                    using var seam = Wander(local, x + dx, y, dir, 0.15f, steps, 11, 7);
                    GlowLine(c, seam, 2.6f, C("#ff4a12").WithAlpha(140), C("#ff9a3a"));
                });
            }
            for (var i = 0; i < 8; i++)
            {
                var x = R(rng, 0, w);
                var y = R(rng, 80, h - 30);
                var r = R(rng, 7, 15);
                Wrapped(w, dx => Rock(c, x + dx, y, r, C("#3e2a2a"), C("#5e4240"), C("#120808").WithAlpha(150)));
            }

            // Ash crust on top, a pale lip, and a few embers lying on it.
            var crust = new Outline(w, 0, [new(4, 3, 2.5f), new(11, 2, 0.3f)], [new(53, 7, 0.8f, 2f), new(23, 5, 2.1f, 1.5f)]);
            SurfaceBand(c, w, 24, crust, [C("#8a7470"), C("#5e4a48"), C("#4a3432")], [0f, 0.5f, 1f]);
            using (var lip = new SKPaint { Color = C("#a89490") })
                c.DrawRect(0, 0, w, 3, lip);
            for (var i = 0; i < 30; i++)
            {
                var x = R(rng, 0, w);
                var y = R(rng, 6, 30);
                var r = R(rng, 0.9f, 1.8f);
                Wrapped(w, dx => Spark(c, x + dx, y, r, C("#ff7a2a").WithAlpha(100), C("#ffc46a")));
            }
            // These rocks have fixed places, so the Random has no say in them. At y 26 they
            // straddle the crust's lower edge and are drawn after it to lie on top.
            foreach (var (x, r) in new[] { (200f, 10f), (610f, 13f), (900f, 8f) })
                Wrapped(w, dx => Rock(c, x + dx, 26, r, C("#4e3836"), C("#75605c"), C("#1a0e0e").WithAlpha(150)));
        }
        return bmp;
    }

    // --- map 3: night forest --------------------------------------------------------------------------

    static SKBitmap NightSky()
    {
        // Stars first, then the moon, which hides those behind it, then thin clouds.
        const int w = 512, h = 1024;
        var bmp = OpaqueLayer(w, h, out var c);
        using (c)
        {
            Gradient(c, w, 0, h, [C("#080c1c"), C("#0e1630"), C("#16244a"), C("#213a68"), C("#2c4c7c")],
                [0f, 0.25f, 0.5f, 0.75f, 1f]);
            Stars(c, w, h, 7101, 120, 0.7f, 90);
            // Not wrapped: the halo spans x 201 to 459 and so stays inside the 512 px tile. Moving
            // the moon closer than about 130 px to an edge would cut it.
            Moon(c, 330, 385, 38);
            // A few thin clouds across the moonlit band.
            var rng = new Random(7103);
            for (var i = 0; i < 4; i++)
            {
                var x = R(rng, 0, w);
                // Clouds have their base at y 512 to 635, below the moon's disc, which ends at y
                // 423, so mostly the halo's lower rim and the sky under it are crossed.
                var y = R(rng, 0.5f, 0.62f) * h;
                var s = R(rng, 0.6f, 1.0f);
                Wrapped(w, dx => Cloud(c, x + dx, y, s, C("#3a5282").WithAlpha(150), C("#2a3c66").WithAlpha(150)));
            }
        }
        return bmp;
    }

    /// <summary>
    /// Same order as the day ranges: back range, its caps, then the front range over both. Dim
    /// blues in place of white keep the snow within the moonlit palette.
    /// </summary>
    static SKBitmap NightMountains()
    {
        const int w = 2048, h = 768;
        var bmp = NewLayer(w, h, out var c);
        using (c)
        {
            var back = new Outline(w, 280,
                [new(1, 34, 0.1f), new(3, 22, 1.5f), new(11, 6, 2.8f), new(23, 2.5f, 0.6f)],
                [new(4, 180, 2.4f, 1.4f), new(7, 120, 0.9f, 1.2f), new(13, 40, 1.3f)]);
            FillBelow(c, back, w, h, C("#24355c"), C("#182646"), C("#4a6698"), 3f);
            SnowCaps(c, back, w, h, 480, C("#5c76a6"), C("#445c8a"));
            var front = new Outline(w, 190,
                [new(2, 28, 0.7f), new(5, 18, 2.9f), new(14, 5, 0.5f), new(29, 2, 1.8f)],
                [new(5, 125, 0.5f, 1.3f), new(9, 65, 2.2f, 1.1f), new(19, 22, 0.2f)]);
            FillBelow(c, front, w, h, C("#1a2745"), C("#111b33"), C("#3a5280"), 2.5f);
        }
        return bmp;
    }

    /// <summary>
    /// Each row of firs goes before the hill it stands on, so the fill covers their trunks and
    /// leaves the crowns as a jagged skyline.
    /// </summary>
    static SKBitmap NightHills()
    {
        const int w = 2048, h = 512;
        var bmp = NewLayer(w, h, out var c);
        using (c)
        {
            var back = new Outline(w, 300, [new(2, 40, 1.4f), new(5, 26, 0.2f), new(9, 12, 2.0f), new(17, 4, 0.4f)]);
            var rng = new Random(7207);
            for (var i = 0; i < 60; i++)
            {
                var x = R(rng, 0, w);
                var s = R(rng, 0.45f, 0.8f);
                // Varies height without width. The upper limit of 1.4 puts the lowest tier at 19.6
                // units, still below the trunk's top at 22.
                var stretch = R(rng, 1f, 1.4f);
                Wrapped(w, dx => Fir(c, x + dx, h - back.At(x) + 14, s, C("#101c30"), C("#15243d"), C("#25406a"), stretch));
            }
            FillBelow(c, back, w, h, C("#15243d"), C("#0f1a2e"), C("#25406a"), 2.5f);

            var front = new Outline(w, 190, [new(3, 36, 2.6f), new(7, 22, 1.2f), new(12, 9, 0.4f), new(25, 3, 2.2f)]);
            for (var i = 0; i < 46; i++)
            {
                var x = R(rng, 0, w);
                var s = R(rng, 0.75f, 1.25f);
                var stretch = R(rng, 1f, 1.35f);
                Wrapped(w, dx => Fir(c, x + dx, h - front.At(x) + 14, s, C("#0a1322"), C("#0f1b2e"), C("#2a4a78"), stretch));
            }
            FillBelow(c, front, w, h, C("#0f1b2e"), C("#0a1220"), C("#22406a"), 3f);

            // Fireflies drifting in front of the trees.
            for (var i = 0; i < 40; i++)
            {
                var x = R(rng, 0, w);
                // The subtracted range runs from -120 to 160, so fireflies hover from 160 px above
                // the crest to 120 px below it.
                var y = h - front.At(x) - R(rng, -120, 160);
                var r = R(rng, 1.4f, 2.6f);
                Wrapped(w, dx => Spark(c, x + dx, y, r, C("#d8ff6a").WithAlpha(110), C("#f6ffb8")));
            }
        }
        return bmp;
    }

    /// <summary>
    /// Earth, pebbles and rocks come first, then the grass band, and the mushrooms and fireflies
    /// last so that nothing dulls their light.
    /// </summary>
    static SKBitmap NightGround()
    {
        const int w = 1024, h = 256;
        var bmp = OpaqueLayer(w, h, out var c);
        using (c)
        {
            Gradient(c, w, 0, h, [C("#2a3340"), C("#1c2430"), C("#111722")], [0.2f, 0.55f, 1f]);
            Strata(c, w, h, C("#0a0e16").WithAlpha(90), (100f, 2.2f), (155f, 0.6f), (205f, 1.7f));
            var rng = new Random(7301);
            Pebbles(c, rng, w, h, 50, 60, C("#0b1018"));
            for (var i = 0; i < 8; i++)
            {
                var x = R(rng, 0, w);
                var y = R(rng, 80, h - 30);
                var r = R(rng, 7, 15);
                Wrapped(w, dx => Rock(c, x + dx, y, r, C("#3c4a5e"), C("#56687e"), C("#080c12").WithAlpha(150)));
            }

            var grassEdge = new Outline(w, 0, [new(4, 3, 1.1f), new(11, 2, 2.6f)], [new(64, 9, 1.9f, 2f), new(27, 5, 0.4f, 1.5f)]);
            SurfaceBand(c, w, 22, grassEdge, [C("#3f7a6a"), C("#2c5a52"), C("#214540")], [0f, 0.5f, 1f]);
            // A straight 4 px line across the full width has the same colour in the first and last
            // column, so it needs no wrapping.
            using (var lip = new SKPaint { Color = C("#5c9a84") })
                c.DrawRect(0, 0, w, 4, lip);
            Blades(c, rng, w, 120, 14, 8, 5, 13, C("#5c9a84"));

            // Little glowing mushrooms in the grass and a few fireflies low over it.
            for (var i = 0; i < 14; i++)
            {
                var x = R(rng, 0, w);
                // y is the mushroom's foot, around or below the band's lower edge at about y 22.
                var y = R(rng, 22, 40);
                var s = R(rng, 0.7f, 1.2f);
                Wrapped(w, dx => Mushroom(c, x + dx, y, s));
            }
            for (var i = 0; i < 10; i++)
            {
                var x = R(rng, 0, w);
                var y = R(rng, 40, 120);
                Wrapped(w, dx => Spark(c, x + dx, y, 1.3f, C("#d8ff6a").WithAlpha(80), C("#eaffa0")));
            }
        }
        return bmp;
    }

    static void Mushroom(SKCanvas c, float x, float y, float s)
    {
        Glow(c, x, y - 6 * s, 16 * s, C("#6affea").WithAlpha(70));
        using var stem = new SKPaint { IsAntialias = true, Color = C("#cfe8e4") };
        // The stem ends 7 * s above the foot, exactly where the cap's flat side lies.
        c.DrawRoundRect(new SKRect(x - 2 * s, y - 7 * s, x + 2 * s, y), 1.5f * s, 1.5f * s, stem);
        using var cap = new SKPaint { IsAntialias = true, Color = C("#7af0e0") };
        // A sweep of 180 degrees from 180 goes over the top, so just the upper half of the oval is
        // filled. The oval spans y - 12 * s to y - 2 * s, which puts the flat side at its middle,
        // y - 7 * s.
        c.DrawArc(new SKRect(x - 6 * s, y - 12 * s, x + 6 * s, y - 2 * s), 180, 180, true, cap);
    }

    // --- random mode: the arena ---------------------------------------------------------------------------

    static SKBitmap ArenaSky()
    {
        // Paints only a gradient and six clouds, which have their base between 22 % and 55 % of
        // the height.
        const int w = 512, h = 1024;
        var bmp = OpaqueLayer(w, h, out var c);
        using (c)
        {
            Gradient(c, w, 0, h, [C("#213f74"), C("#3a6aa8"), C("#79a9d6"), C("#c8dce6"), C("#f2d9a8"), C("#f0b878")],
                [0f, 0.22f, 0.45f, 0.62f, 0.8f, 1f]);
            var rng = new Random(8101);
            for (var i = 0; i < 6; i++)
            {
                var x = R(rng, 0, w);
                var y = R(rng, 0.22f, 0.55f) * h;
                var s = R(rng, 0.5f, 0.9f);
                var a = (byte)(190 + rng.Next(50));
                Wrapped(w, dx => Cloud(c, x + dx, y, s, C("#fff6ea").WithAlpha(a), C("#f0d6c0").WithAlpha(a)));
            }
        }
        return bmp;
    }

    /// <summary>
    /// Shared by the stands and the wall, which step through it by index modulo its length. Pennant
    /// singles out index 2, the yellow one, so reordering the array means changing that check too.
    /// </summary>
    static readonly SKColor[] BannerColours = [C("#c2372e"), C("#2f5fa8"), C("#e8c15a"), C("#3f8a4a")];

    /// <summary>
    /// Hangs a banner with x as its middle and top as its upper edge. The cloth goes first, the
    /// shade clipped to it next, then the rod over its edge and, if asked for, the emblem.
    /// </summary>
    static void Pennant(SKCanvas c, float x, float top, float wdt, float len, SKColor colour, bool emblem)
    {
        using var cloth = new SKPathBuilder();
        cloth.MoveTo(x - wdt / 2, top);
        cloth.LineTo(x + wdt / 2, top);
        cloth.LineTo(x + wdt / 2, top + len);
        // The middle of the lower edge stops at 82 % of the length, which cuts the swallowtail.
        cloth.LineTo(x, top + len * 0.82f);
        cloth.LineTo(x - wdt / 2, top + len);
        cloth.Close();
        using var path = cloth.Detach();
        using var fill = new SKPaint { IsAntialias = true, Color = colour };
        c.DrawPath(path, fill);
        using var shade = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(45) };
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        // Shade begins 18 % of the width right of the middle and runs well past the cloth; the
        // clip trims it to the banner's shape, notch included.
        c.DrawRect(x + wdt * 0.18f, top, wdt, len, shade);
        c.Restore();
        using var rod = new SKPaint { IsAntialias = true, Color = C("#5a4028") };
        c.DrawRoundRect(new SKRect(x - wdt / 2 - 4, top - 5, x + wdt / 2 + 4, top + 3), 3, 3, rod);
        if (!emblem) return;
        var cy = top + len * 0.36f;
        // A light gold emblem would vanish on the yellow banner, so that one gets a dark
        // red-brown.
        var gold = colour == BannerColours[2] ? C("#8a3a22") : C("#f0d27a");
        Dot(c, x, cy, wdt * 0.24f, gold);
        Dot(c, x, cy, wdt * 0.14f, colour);
        using var trim = new SKPaint { IsAntialias = true, Color = gold };
        c.DrawRect(x - wdt / 2, top + len * 0.06f, wdt, 3, trim);
    }

    /// <summary>
    /// baseY is the flame's flat foot. Glow, orange body and yellow core are painted in that order;
    /// the body is 34 * s high, the core 20 * s, and both share the same foot.
    /// </summary>
    static void Flame(SKCanvas c, float x, float baseY, float s)
    {
        Glow(c, x, baseY - 12 * s, 48 * s, C("#ffb347").WithAlpha(120));
        using var outer = new SKPathBuilder();
        outer.MoveTo(x, baseY - 34 * s);
        outer.CubicTo(x + 10 * s, baseY - 20 * s, x + 13 * s, baseY - 8 * s, x + 9 * s, baseY);
        outer.LineTo(x - 9 * s, baseY);
        outer.CubicTo(x - 13 * s, baseY - 8 * s, x - 8 * s, baseY - 18 * s, x, baseY - 34 * s);
        outer.Close();
        using var o = outer.Detach();
        using var op = new SKPaint { IsAntialias = true, Color = C("#ff6723") };
        c.DrawPath(o, op);
        using var inner = new SKPathBuilder();
        inner.MoveTo(x, baseY - 20 * s);
        inner.CubicTo(x + 6 * s, baseY - 12 * s, x + 7 * s, baseY - 5 * s, x + 5 * s, baseY);
        inner.LineTo(x - 5 * s, baseY);
        inner.CubicTo(x - 7 * s, baseY - 5 * s, x - 5 * s, baseY - 11 * s, x, baseY - 20 * s);
        inner.Close();
        using var i = inner.Detach();
        using var ip = new SKPaint { IsAntialias = true, Color = C("#ffc83d") };
        c.DrawPath(i, ip);
    }

    /// <summary>
    /// Paints the stands from the back wall forwards, with positions written as heights above the
    /// bottom edge. Repeated parts use spacings that divide 2048, which lets them continue across
    /// the tile's edge.
    /// </summary>
    static SKBitmap ArenaStands()
    {
        const int w = 2048, h = 768;
        var bmp = NewLayer(w, h, out var c);
        using (c)
        {
            // As y on the 768 px layer these are 208 for the wall, 298 for the seats and 438 for
            // the upper arches.
            const float wallTop = 560, seatsTop = 470, archTop = 330;
            const int period = 128;
            using var stone = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, h - wallTop), new SKPoint(0, h), [C("#cbb28c"), C("#a98e6a")], SKShaderTileMode.Clamp),
            };
            c.DrawRect(0, h - wallTop, w, wallTop, stone);

            // Seating tiers with the crowd: rows of heads in many colours.
            using var tier = new SKPaint { Color = C("#8f7656") };
            using var step = new SKPaint { Color = C("#e0caa4") };
            var rng = new Random(8203);
            SKColor[] crowd = [C("#e24c3b"), C("#f2c14e"), C("#4a7be0"), C("#f2f2f2"), C("#6cbf5e"), C("#9b59b6"), C("#e58e3a"), C("#3a3a48")];
            for (var row = 0; row < 5; row++)
            {
                // Five tiers of 20 px, the first at y 292 and the last ending at y 392, above the
                // arches.
                var y = h - seatsTop - 6 + row * 20;
                c.DrawRect(0, y, w, 20, tier);
                c.DrawRect(0, y + 16, w, 4, step);
                // Spectators sit 8 to 13 px apart, and the loop draws from the Random for its step
                // as well, so the row's rhythm and its colours come from one sequence.
                for (var x = 4f; x < w; x += R(rng, 8, 13))
                {
                    // About one seat in nine stays empty. The skip comes before the colour and
                    // height draws, so an empty seat uses fewer of them.
                    if (rng.Next(9) == 0) continue;
                    var col = crowd[rng.Next(crowd.Length)];
                    // A copy for the lambda: x is one variable for the whole loop and moves on
                    // after each seat.
                    var hx = x;
                    var hy = y + 9 + R(rng, -1.5f, 1.5f);
                    Wrapped(w, dx =>
                    {
                        // Shoulders and head reach from about 1 to 19.7 px below the tier's top,
                        // so a spectator stays within the 20 px of the row and the next tier
                        // doesn't cut it.
                        Dot(c, hx + dx, hy + 4, 5.2f, col);
                        Dot(c, hx + dx, hy - 3, 3.6f, C("#e9b98c"));
                    });
                }
            }

            // Cornice and parapet along the top, with crenels.
            using var cornice = new SKPaint { Color = C("#dcc49c") };
            using var dark = new SKPaint { Color = C("#7d6447") };
            c.DrawRect(0, h - wallTop, w, 16, cornice);
            c.DrawRect(0, h - wallTop + 16, w, 5, dark);
            // Crenels 20 px wide stand every 32 px, and 2048 / 32 is 64, so the pattern meets
            // itself at the edge.
            for (var x = 0; x < w; x += 32)
                c.DrawRect(x + 6, h - wallTop - 18, 20, 18, cornice);

            // Two rows of arches under the stands.
            using var archPaint = new SKPaint { IsAntialias = true, Color = C("#5a4632") };
            using var column = new SKPaint { Color = C("#bba07a") };
            using var ledge = new SKPaint { Color = C("#dcc49c") };
            // Two rows, at heights 330 and 160, each with its own arch size; the ledge, arches and
            // columns of a row are drawn before the next row.
            foreach (var (top, height, width) in new[] { (archTop, 130f, 74f), (archTop - 170, 118f, 70f) })
            {
                c.DrawRect(0, h - top - 14, w, 10, ledge);
                for (var k = 0; k < w / period; k++)
                {
                    // Sixteen arches of period 128 are centred in their bays, so none touches the
                    // tile's edge.
                    var cx = k * period + period / 2f;
                    var rect = new SKRect(cx - width / 2, h - top, cx + width / 2, h - top + height);
                    using var arch = new SKPathBuilder();
                    arch.MoveTo(rect.Left, rect.Bottom);
                    arch.LineTo(rect.Left, rect.Top + width / 2);
                    // A square box of the arch's width gives a true half circle. It starts at the
                    // left where the line before it ended, half a width below the top, and runs
                    // over to the right side.
                    arch.ArcTo(new SKRect(rect.Left, rect.Top, rect.Right, rect.Top + width), 180, 180, false);
                    arch.LineTo(rect.Right, rect.Bottom);
                    arch.Close();
                    using var p = arch.Detach();
                    c.DrawPath(p, archPaint);
                }
                // One more column than arches: columns stand on the bay borders, so the first
                // shows its right half at x 0 and the last its left half at x 2048, which together
                // make one column when tiled.
                for (var k = 0; k <= w / period; k++)
                    c.DrawRect(k * period - 7, h - top - 4, 14, height + 4, column);
            }

            // Pennants on poles along the parapet, in turn red, blue, gold, green.
            using var pole = new SKPaint { IsAntialias = true, Color = C("#4a3420") };
            for (var k = 0; k < 8; k++)
            {
                // Poles stand at 128, 384 and so on to 1920. A flag reaches 62 px to the right, so
                // the last ends at 1982 and needs no wrapping.
                var x = k * 256f + 128;
                c.DrawRect(x - 2.5f, h - wallTop - 120, 5, 104, pole);
                Dot(c, x, h - wallTop - 122, 5, C("#e8c15a"));
                using var flag = new SKPathBuilder();
                flag.MoveTo(x + 2, h - wallTop - 116);
                flag.LineTo(x + 62, h - wallTop - 100);
                flag.LineTo(x + 2, h - wallTop - 82);
                flag.Close();
                using var fp = flag.Detach();
                using var fill = new SKPaint { IsAntialias = true, Color = BannerColours[k % BannerColours.Length] };
                c.DrawPath(fp, fill);
            }
            // Hanging banners between the upper arches.
            for (var k = 0; k < 8; k++)
                Pennant(c, k * 256f, h - wallTop + 24, 40, 96, BannerColours[(k + 1) % BannerColours.Length], true);

            // Haze: the far side of the arena is a little washed out by the distance.
            using var haze = new SKPaint { Color = C("#f3dcb4").WithAlpha(40) };
            // Painted last so that it tints wall, crowd and parapet alike. It begins 20 px above
            // the wall at y 188, below the flags, which keep their full colour.
            c.DrawRect(0, h - wallTop - 20, w, wallTop + 20, haze);
        }
        return bmp;
    }

    /// <summary>
    /// Fills the lower 230 px with a wall, then adds joints, the coping and the decorations over
    /// them.
    /// </summary>
    static SKBitmap ArenaWall()
    {
        const int w = 2048, h = 512;
        var bmp = NewLayer(w, h, out var c);
        using (c)
        {
            const float top = 230;
            using var wall = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, h - top), new SKPoint(0, h), [C("#9c8262"), C("#7a6248")], SKShaderTileMode.Clamp),
            };
            c.DrawRect(0, h - top, w, top, wall);

            // Stone blocks in staggered courses.
            using var mortar = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = C("#5e4a36") };
            var course = 0;
            // Courses start under the 24 px coping at y 306 and repeat every 36 px; the sixth,
            // from y 486, is cut off by the bottom edge, hence the Min below.
            for (var y = h - top + 24; y < h; y += 36, course++)
            {
                c.DrawLine(0, y, w, y, mortar);
                // Every second course is shifted by half a block, 64 px, so the joints don't line
                // up.
                var offset = course % 2 == 0 ? 0 : 64;
                // Including x = w draws the joint at 2048 as well: half of its stroke falls
                // inside, matching the half at x 0 of the next tile.
                for (var x = offset; x <= w; x += 128)
                    c.DrawLine(x, y, x, Math.Min(h, y + 36), mortar);
            }
            using var light = new SKPaint { Color = C("#b89c78") };
            c.DrawRect(0, h - top, w, 24, light);
            using var cap = new SKPaint { Color = C("#cdb38e") };
            c.DrawRect(0, h - top - 6, w, 8, cap);
            using var capShade = new SKPaint { Color = C("#5e4a36") };
            c.DrawRect(0, h - top + 22, w, 3, capShade);

            // Banners, shields and braziers along the wall, each group every 512 px.
            for (var k = 0; k < 4; k++)
            {
                var x0 = k * 512f;
                Pennant(c, x0 + 128, h - top + 2, 64, 150, BannerColours[k % BannerColours.Length], true);
                Pennant(c, x0 + 384, h - top + 2, 64, 150, BannerColours[(k + 2) % BannerColours.Length], true);
                // Within a group the colours are k, k + 1 and k + 2, so neighbours differ, and
                // four groups over four colours end the cycle at the tile's edge.
                WallShield(c, x0 + 256, h - top + 80, BannerColours[(k + 1) % BannerColours.Length]);
                // The foot is placed on the top of the coping, which lies 6 px above the wall.
                Brazier(c, x0 + 2, h - top - 6);
            }
            // Repeats the brazier of the first group one tile further on. That one, at x 2, loses
            // its left part to the edge, and this copy supplies it at the right end.
            Brazier(c, w + 2, h - top - 6);
        }
        return bmp;
    }

    /// <summary>
    /// x and y are the shield's middle. Swords and hilts come first, so the shield covers the
    /// crossing and only the ends stick out.
    /// </summary>
    static void WallShield(SKCanvas c, float x, float y, SKColor colour)
    {
        using var sword = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = C("#d6dbe4"), StrokeCap = SKStrokeCap.Round };
        c.DrawLine(x - 46, y - 46, x + 46, y + 46, sword);
        c.DrawLine(x + 46, y - 46, x - 46, y + 46, sword);
        using var hilt = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = C("#6a4a2a"), StrokeCap = SKStrokeCap.Round };
        // Each crossguard is a short line at a right angle to its blade, centred on the blade's
        // lower end, 46 px out and 46 px down.
        c.DrawLine(x - 52, y + 40, x - 40, y + 52, hilt);
        c.DrawLine(x + 52, y + 40, x + 40, y + 52, hilt);
        Dot(c, x, y, 36, C("#5a4028"));
        Dot(c, x, y, 31, colour);
        Dot(c, x, y, 10, C("#e8c15a"));
        // Radius 33 with a 4 px stroke covers 31 to 35, so the rim hides the border between the
        // coloured disc and the wooden one.
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = C("#e8c15a") };
        c.DrawCircle(x, y, 33, rim);
    }

    /// <summary>
    /// y is the foot of the bowl, which is 22 px high and narrows from 52 to 28 px.
    /// </summary>
    static void Brazier(SKCanvas c, float x, float y)
    {
        using var iron = new SKPaint { IsAntialias = true, Color = C("#3a3030") };
        using var bowl = new SKPathBuilder();
        bowl.MoveTo(x - 26, y - 22);
        bowl.LineTo(x + 26, y - 22);
        bowl.LineTo(x + 14, y);
        bowl.LineTo(x - 14, y);
        bowl.Close();
        using var b = bowl.Detach();
        c.DrawPath(b, iron);
        // The flame's foot sits 2 px inside the bowl, and at scale 1.3 it rises about 44 px from
        // there. The band drawn after it hides the flame's flat lower edge.
        Flame(c, x, y - 20, 1.3f);
        using var band = new SKPaint { Color = C("#e8c15a") };
        c.DrawRect(x - 24, y - 20, 48, 4, band);
    }

    /// <summary>
    /// The only ground without a scalloped surface band: the sand gradient begins at the top edge,
    /// and the rake lines, pebbles and footprints are laid straight on it.
    /// </summary>
    static SKBitmap ArenaGround()
    {
        const int w = 1024, h = 256;
        var bmp = OpaqueLayer(w, h, out var c);
        using (c)
        {
            Gradient(c, w, 0, h, [C("#e2c690"), C("#cfae74"), C("#a2814f"), C("#5a4330")], [0f, 0.3f, 0.62f, 1f]);
            var rng = new Random(8401);
            // Rake lines in the sand, wavy and broken.
            using (var rake = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = C("#b8955e").WithAlpha(150) })
            {
                foreach (var (y, seed) in new[] { (22f, 0.3f), (34f, 1.1f), (48f, 2.4f), (64f, 0.8f), (82f, 1.9f) })
                {
                    // Turns each distance from the top into a height for the outline; five seeds
                    // give five lines that are not parallel.
                    var o = new Outline(w, h - y, [new(3, 2, seed), new(8, 1.2f, seed * 2)]);
                    using var p = Ridge(o, w, h);
                    c.DrawPath(p, rake);
                }
            }
            Strata(c, w, h, C("#4a3424").WithAlpha(60), (130f, 1.5f), (190f, 0.4f));
            // Starts at y 18, higher than on the other grounds, since no crust or grass would
            // cover the pebbles here.
            Pebbles(c, rng, w, h, 60, 18, C("#8a6a42"));
            for (var i = 0; i < 5; i++)
            {
                var x = R(rng, 0, w);
                var y = R(rng, 110, h - 30);
                var r = R(rng, 7, 13);
                Wrapped(w, dx => Rock(c, x + dx, y, r, C("#a89a88"), C("#cfc3b0"), C("#3a2a1c").WithAlpha(120)));
            }
            // Footprints pressed into the sand near the surface.
            using (var print = new SKPaint { IsAntialias = true, Color = C("#c19f68") })
            {
                for (var i = 0; i < 18; i++)
                {
                    var x = R(rng, 0, w);
                    var y = R(rng, 20, 60);
                    Wrapped(w, dx =>
                    {
                        // Prints come in pairs, the second 14 px ahead and 5 px lower, for a left
                        // and a right foot.
                        c.DrawOval(x + dx, y, 6, 2.6f, print);
                        c.DrawOval(x + dx + 14, y + 5, 6, 2.6f, print);
                    });
                }
            }
            // The light lip and the darker line under it go last, so no pebble, print or rake line
            // breaks the surface edge.
            using var lip = new SKPaint { Color = C("#f0dcae") };
            c.DrawRect(0, 0, w, 4, lip);
            using var edge = new SKPaint { Color = C("#c8a470") };
            c.DrawRect(0, 4, w, 2, edge);
        }
        return bmp;
    }
}
