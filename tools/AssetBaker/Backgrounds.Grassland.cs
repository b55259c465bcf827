/*
 * Paints the four bitmaps of map 1: sky, mountains, hills and ground, each by the method named in
 * GrasslandLayers. An Outline gives a height above the bottom edge for each x; hills and ranges
 * are filled below it, and trees, bushes and flowers are placed on it at h - At(x). Painting goes
 * from far to near, so the order of the calls decides what hides what. Each random generator has a
 * fixed seed, so one draw more or less changes what follows in its layer.
 */
using SkiaSharp;

namespace AssetBaker;

// Map 1: grassland, a bright meadow road (bg/grassland).
public static partial class Backgrounds
{
    static readonly Layer[] GrasslandLayers =
    [
        new("bg/grassland/sky.png", "sky: bright day, blue to pale horizon, soft clouds (map 1, grassland)", GrassSky),
        new("bg/grassland/mountains.png", "far mountains: pale blue ranges with snow caps (map 1)", GrassMountains),
        new("bg/grassland/hills.png", "near hills: bright green, round trees, bushes and flowers (map 1)", GrassHills),
        new("bg/grassland/ground.png", "ground strip: grass edge over a sandy meadow road, earth below (map 1)", GrassGround),
    ];

    static SKBitmap GrassSky()
    {
        const int w = 512, h = 1024;
        var bmp = OpaqueLayer(w, h, out var c);
        using (c)
        {
            Gradient(c, w, 0, h, [C("#1f3f78"), C("#2f63a8"), C("#5a97d6"), C("#9fd0f0"), C("#d9f0f4"), C("#eef6df")],
                [0f, 0.2f, 0.42f, 0.6f, 0.78f, 1f]);
            // A soft sun glow off to the upper right.
            Wrapped(w, dx => Glow(c, 150 + dx, 370, 240, C("#fff6d0").WithAlpha(60)));
            // The wide glow reaches x -90 and so is wrapped; this one and the disc stay inside the
            // 512 px and are drawn once.
            Glow(c, 150, 370, 70, C("#fff8dc").WithAlpha(160));
            Dot(c, 150, 370, 34, C("#fff4c4"));
            var rng = new Random(5101);
            for (var i = 0; i < 9; i++)
            {
                var x = R(rng, 0, w);
                var y = R(rng, 0.2f, 0.6f) * h;
                // Clouds lower in the picture come out larger: the factor grows from 0.8 at y =
                // 0.2 * h to 1.2 at 0.6 * h.
                var s = R(rng, 0.45f, 1.0f) * (0.6f + y / h);
                var a = (byte)(200 + rng.Next(50));
                Wrapped(w, dx => Cloud(c, x + dx, y, s, C("#ffffff").WithAlpha(a), C("#cfe3f2").WithAlpha(a)));
            }
        }
        return bmp;
    }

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
            // 470 is a height above the bottom edge, like the outline's own, so only peaks that
            // rise past it get snow. The front range is painted afterwards and covers the foot of
            // this one.
            SnowCaps(c, back, w, h, 470, C("#f4f8ff"), C("#dbe6f5"));

            var front = new Outline(w, 200,
                [new(2, 30, 0.3f), new(5, 18, 2.4f), new(14, 5, 1.1f), new(29, 2, 2.6f)],
                [new(5, 120, 2.0f, 1.3f), new(9, 60, 0.8f, 1.1f), new(19, 22, 1.6f)]);
            FillBelow(c, front, w, h, C("#7fa6c4"), C("#6d93b2"), C("#a9c6de"), 2.5f);
        }
        return bmp;
    }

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
                // The + 8 sets the trunk a little below the crest, so that it does not float on a
                // slope. The height is read at x without dx, so copies at both edges stand equally
                // high.
                Wrapped(w, dx => RoundTree(c, x + dx, h - back.At(x) + 8, s, C("#5f8f48"), C("#6fae55"), C("#8fcb6c")));
            }

            var front = new Outline(w, 185, [new(3, 38, 0.6f), new(7, 22, 2.2f), new(12, 9, 0.1f), new(25, 3, 1.4f)]);
            for (var i = 0; i < 26; i++)
            {
                var x = R(rng, 0, w);
                var s = R(rng, 0.7f, 1.2f);
                // About one tree in four is a fir. The choice is made outside the lambda, so a
                // tree cut by the edge is the same kind on both sides.
                var fir = rng.Next(4) == 0;
                Wrapped(w, dx =>
                {
                    if (fir) Fir(c, x + dx, h - front.At(x) + 12, s * 0.8f, C("#4a3a2a"), C("#3f8a45"), C("#5fae5a"));
                    else RoundTree(c, x + dx, h - front.At(x) + 12, s, C("#6b4a32"), C("#4f9e45"), C("#77c55e"));
                });
            }
            // Filling after the trees hides their lowest 12 px in the hill. The bushes and flowers
            // come later because they stand on its face.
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
                // How far below the crest the flower sits, which keeps it on the slope and off the
                // skyline.
                var depth = R(rng, 22, 150);
                var r = R(rng, 2.2f, 3.6f);
                var petal = petals[rng.Next(petals.Length)];
                Wrapped(w, dx => Flower(c, x + dx, h - front.At(x) + depth, r, petal, C("#f7b733")));
            }
        }
        return bmp;
    }

    static SKBitmap GrassGround()
    {
        const int w = 1024, h = 256;
        var bmp = OpaqueLayer(w, h, out var c);
        using (c)
        {
            // The first colour holds down to 0.3, about y 77; the verge and the road cover most of
            // that stretch.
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
            // The bands are painted deepest first, each over the top of the one before: the verge
            // to about y 74, the road to 54, and last the far grass to 7. That leaves some 20 px
            // of verge in view below the road.
            SurfaceBand(c, w, 74, verge, [C("#6fbf5e"), C("#4f9a4c"), C("#3d7f41")], [0.55f, 0.8f, 1f]);
            var roadEdge = new Outline(w, 0, [new(4, 2.5f, 0.2f), new(9, 1.5f, 2.1f)]);
            SurfaceBand(c, w, 54, roadEdge, [C("#e6c88f"), C("#d9b87c"), C("#c9a46a")], [0f, 0.6f, 1f]);

            // Wheel ruts and scuffs on the road.
            using (var rut = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = C("#b88f58").WithAlpha(150) })
            {
                // Depths 26 and 41 both lie within the road; h - y turns them into the heights
                // above the bottom that Outline takes.
                foreach (var (y, seed) in new[] { (26f, 0.4f), (41f, 1.9f) })
                {
                    var o = new Outline(w, h - y, [new(2, 1.5f, seed), new(7, 1f, seed * 3)]);
                    using var p = Ridge(o, w, h);
                    c.DrawPath(p, rut);
                }
            }
            for (var i = 0; i < 40; i++)
            {
                var x = R(rng, 0, w);
                // Keeps the scuffs on the road, between the far grass and the verge.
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
            // Both calls take rng, so changing their numbers can also move the flowers drawn after
            // them.
            Blades(c, rng, w, 110, 5, 4, 4, 9, C("#9ad977"));
            Blades(c, rng, w, 140, 64, 10, 5, 11, C("#8fd46f"));
            SKColor[] petals = [C("#ffffff"), C("#ffe066"), C("#ff9ec4")];
            for (var i = 0; i < 26; i++)
            {
                var x = R(rng, 0, w);
                // Places the flowers around the verge's lower edge at about y 74, clear of the
                // road.
                var y = R(rng, 66, 80);
                var petal = petals[rng.Next(petals.Length)];
                Wrapped(w, dx => Flower(c, x + dx, y, 2.4f, petal, C("#f7b733")));
            }
        }
        return bmp;
    }

    /// <summary>
    /// Builds the snow as the area below the crest minus the area below a second, lower outline.
    /// snowLine and the crest's values are heights above the bottom edge, so larger means higher
    /// up.
    /// </summary>
    static void SnowCaps(SKCanvas c, Outline crest, int w, int h, float snowLine, SKColor snow, SKColor shade)
    {
        var jag = new Outline(w, 0, [new(37, 5, 0.9f), new(71, 3, 2.3f)]);
        var under = new FuncOutline(x =>
        {
            var top = crest.At(x);
            var rise = top - snowLine;
            // Below the snow line both outlines coincide, so the difference is empty and no snow
            // appears.
            if (rise <= 0) return top;
            // The cap reaches 0.7 of the way down to the snow line, plus a jagged part that fades
            // in over the first 30 px. With the crest at 530 and the line at 470, rise is 60 and
            // depth 42 plus all of jag; at a rise of 15 it is 10.5 plus half, so caps taper off
            // smoothly.
            var depth = rise * 0.7f + jag.At(x) * Math.Min(1, rise / 30);
            // jag may be negative; Max keeps the lower outline from climbing above the crest.
            return top - Math.Max(0, depth);
        });
        using var body = Below(crest, w, h);
        using var rest = Below(under, w, h);
        using var cap = body.Op(rest, SKPathOp.Difference);
        using var paint = new SKPaint { IsAntialias = true, Color = snow };
        c.DrawPath(cap, paint);
        // The caps' right halves in shade, for a light from the left.
        using var right = new SKPaint { IsAntialias = true, Color = shade };
        c.Save();
        c.ClipPath(cap, SKClipOperation.Intersect, true);
        // This is the crest moved 10 px right and 6 px down. Where the crest climbs to the right
        // at 45 degrees, the shade starts 16 px below it and leaves a lit strip; where it falls
        // that steeply, the shade covers the snow up to the crest.
        using var shadeBand = Below(new FuncOutline(x => crest.At(x - 10) - 6), w, h);
        // The second clip narrows the first, so the rectangle paints only snow that also lies in
        // the band.
        c.ClipPath(shadeBand, SKClipOperation.Intersect, true);
        c.DrawRect(0, 0, w, h, right);
        c.Restore();
    }
}
