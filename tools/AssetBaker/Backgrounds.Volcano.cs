/*
 * Paints the four parallax layers of the volcano theme, listed in a table with their image paths.
 * Each painter fills a new bitmap from back to front and returns it to the caller once its canvas
 * is disposed. The mountains use an outline that merges cones into a ridge, and the same object
 * then tells where the crater rims are, so glow and lava can be placed on them. Scatter comes from
 * seeded Random objects whose draw order fixes the picture. Shapes with inner randomness take a
 * seed of their own, so that each copy Wrapped draws at another offset has the same form.
 */
using SkiaSharp;

namespace AssetBaker;

// Map 2: volcano (bg/volcano).
public static partial class Backgrounds
{
    static readonly Layer[] VolcanoLayers =
    [
        new("bg/volcano/sky.png", "sky: ash-dark top to a red glow, drifting ash and embers (map 2, volcano)", VolcanoSky),
        new("bg/volcano/mountains.png", "far mountains: red rock ranges and two smoking volcanoes with lava (map 2)", VolcanoMountains),
        new("bg/volcano/hills.png", "near hills: basalt ridges with glowing cracks, charred trees (map 2)", VolcanoHills),
        new("bg/volcano/ground.png", "ground strip: ash crust over dark rock with lava seams (map 2)", VolcanoGround),
    ];

    static SKBitmap VolcanoSky()
    {
        const int w = 512, h = 1024;
        var bmp = OpaqueLayer(w, h, out var c);
        using (c)
        {
            // Opaque and first: it replaces the black that OpaqueLayer clears to, and all later
            // smoke and ash blends over it.
            Gradient(c, w, 0, h, [C("#150d12"), C("#2a1418"), C("#4a1d1c"), C("#7f2f20"), C("#b84a26"), C("#d8662c")],
                [0f, 0.22f, 0.42f, 0.58f, 0.75f, 1f]);
            // Smoke, ash and embers share this sequence in turn, so changing the number of smoke
            // banks also moves every fleck and ember.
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
                // From 0.4 * 1024, about y 410, down to the bottom edge, where the gradient is
                // brightest.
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
        /// Height above the bottom edge at x: the highest of the ridge and the cones that reach
        /// there. Each cone needs crater &lt; half, since a rimD beyond half would make the base of
        /// the power negative and the result NaN.
        /// </summary>
        public float At(float x)
        {
            var hgt = ridge.At(x);
            foreach (var (cx, height, half, crater) in cones)
            {
                // Distance is measured round the tile, so a cone placed near one side edge would
                // continue on the other.
                var d = MathF.Abs(Around(x, cx, width));
                // Besides saving work, this keeps 1 - rimD / half from going negative, which Pow
                // with 1.5 turns into NaN.
                if (d > half) continue;
                // Inside the crater the height is held at its rim value, which cuts off the peak.
                // For the cone 560 high, 500 half wide and with crater 34, that is 560 *
                // 0.932^1.5, about 504.
                var rimD = Math.Max(d, crater);
                var cone = height * MathF.Pow(1 - rimD / half, 1.5f);
                // A parabolic dip, 26 deep at the centre and 0 at the rim, so it joins the flank
                // without a step.
                if (d < crater) cone -= 26 * (1 - (d / crater) * (d / crater));
                // The cone stands on 30 % of the ridge height at its own centre, a constant, so
                // the ridge's bumps don't show on its flanks.
                hgt = Math.Max(hgt, ridge.At(cx) * 0.3f + cone);
            }
            return hgt;
        }

        /// <summary>
        /// Rim height of cone i, repeating At's formula at d = crater without the dip or the ridge.
        /// Change the 0.3 or the 1.5 in both places, or glow and lava come away from the drawn rim.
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
            // The outline and the loops below use the same array, so index i means the same cone
            // in both; Item1 is its centre x.
            var back = new VolcanoOutline(ridge, w, cones);

            // Glow over the craters first, so the cones' rims cut it off below.
            for (var i = 0; i < cones.Length; i++)
            {
                var top = h - back.CraterTop(i);
                // The radius is capped so that the glow isn't cut by the layer's top edge: with a
                // rim at y 120 it is 116 around y 130, which ends at y 14.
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
                // The clip keeps the lava off the sky and leaves just the inner half of the 6 px
                // rim stroke.
                c.ClipPath(body, SKClipOperation.Intersect, true);
                c.DrawPath(ridgeLine, rim);
                // Lava running down from each crater.
                var rng = new Random(6203);
                for (var i = 0; i < cones.Length; i++)
                {
                    // This is 4 px below the rim but above the dipped crater floor, so the clip
                    // hides the start of each stream and the lava seems to well out of the crater.
                    var top = h - back.CraterTop(i) + 4;
                    for (var k = 0; k < 3; k++)
                    {
                        // The three streams lean left, straight down and right, at -0.55, 0 and
                        // 0.55, each give or take 0.15. They stay far from the side edges, so they
                        // need no Wrapped.
                        var dir = (k - 1) * 0.55f + R(rng, -0.15f, 0.15f);
                        using var stream = Wander(rng, cones[i].Item1 + (k - 1) * 14, top, dir, 1, 26, 9, 5);
                        GlowLine(c, stream, 4.5f - k % 2, C("#ff5a1a").WithAlpha(150), C("#ffa23a"));
                    }
                    Glow(c, cones[i].Item1, top, 30, C("#ffd27a").WithAlpha(220));
                }
                // The clip must end here, or the front range would be painted only where it
                // overlaps the volcano body.
                c.Restore();
            }

            var front = new Outline(w, 170,
                [new(2, 26, 2.1f), new(5, 16, 0.9f), new(14, 6, 0.4f), new(29, 2, 2.2f)],
                [new(5, 110, 0.4f, 1.4f), new(9, 55, 1.7f, 1.1f), new(19, 20, 0.8f)]);
            FillBelow(c, front, w, h, C("#452024"), C("#2c1417"), C("#6e3028"), 2.5f);
        }
        return bmp;
    }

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
                var seed = rng.Next();
                // Trees come before the front hill's fill, which buries the lowest 10 px of each
                // trunk. The height is read at x, not x + dx, so all copies stand level.
                Wrapped(w, dx => DeadTree(c, x + dx, h - front.At(x) + 10, s, seed));
            }
            FillBelow(c, front, w, h, C("#33191d"), C("#1f0f12"), C("#54282a"), 3f);

            // Glowing cracks over the front hills.
            using var body = Below(front, w, h);
            // Cracks start 30 to 140 px under the crest but wander, so the clip stops them from
            // glowing against the sky.
            c.Save();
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
                    // Created inside the lambda: a generator shared between calls would give each
                    // copy another path, and a crack crossing the side edge would not join up.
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
                // Drawn after the clip is lifted, since a centre at least 20 px under the crest
                // leaves even the largest rock, 12.8 px tall above it, below the crest at x.
                Wrapped(w, dx => Rock(c, x + dx, h - front.At(x) + depth, r, C("#4a3434"), C("#6a4c48"), C("#160a0c").WithAlpha(150)));
            }
        }
        return bmp;
    }

    /// <summary>
    /// Draws a leaning trunk with four forked branches, all shaped by the seed: the same seed and
    /// scale give the same tree at any x.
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
            var t = R(rng, 0.35f, 0.9f);
            // The same t is used across and up, so the branch starts on the trunk line: with s 1,
            // lean 8 and t 0.5 it is 4 px aside and 35 px up.
            var bx = x + lean * t;
            var by = baseY - 70 * s * t;
            var side = k % 2 == 0 ? -1 : 1;
            var ex = bx + side * R(rng, 14, 26) * s;
            var ey = by - R(rng, 10, 22) * s;
            c.DrawLine(bx, by, ex, ey, wood);
            wood.StrokeWidth = 2.2f * s;
            c.DrawLine(ex, ey, ex + side * 6 * s, ey - 8 * s, wood);
            // The paint is shared, so the branch width must be restored after the thinner twig.
            wood.StrokeWidth = 3.5f * s;
        }
    }

    static SKBitmap VolcanoGround()
    {
        const int w = 1024, h = 256;
        var bmp = OpaqueLayer(w, h, out var c);
        using (c)
        {
            // The last stop has to match the "bg/volcano" entry in EarthColours, the colour
            // expected of the earth below the strip.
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
                    // Reseeded on each call so that copies of a seam are identical and meet across
                    // the tile's side edges.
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
            // Painted after the rock and seams so that it lies over them; the outline has base 0
            // and only ripples the lower edge around y 24.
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
            // Fixed places that take nothing from rng. Centred at y 26, the stones straddle the
            // crust's lower edge: the one with r 13 spans y 15.6 to 39 with its shadow.
            foreach (var (x, r) in new[] { (200f, 10f), (610f, 13f), (900f, 8f) })
                Wrapped(w, dx => Rock(c, x + dx, 26, r, C("#4e3836"), C("#75605c"), C("#1a0e0e").WithAlpha(150)));
        }
        return bmp;
    }
}
