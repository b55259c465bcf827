/*
 * Paints the random mode's arena with SkiaSharp as four bitmaps: sky, stands, wall and ground.
 * Each ArenaLayers entry ties an output path to the method that paints it, and Pennant, Flame,
 * WallShield and Brazier draw the motifs. A layer has to continue from its right edge to its left,
 * so regular motifs use spacings that divide the width and scattered ones are drawn through
 * Wrapped. The random generators have fixed seeds, so adding, removing or moving one draw changes
 * everything drawn later in that layer.
 */
using SkiaSharp;

namespace AssetBaker;

// The random mode: the arena (bg/arena).
public static partial class Backgrounds
{
    static readonly Layer[] ArenaLayers =
    [
        new("bg/arena/sky.png", "sky: warm afternoon, light clouds (random mode, arena)", ArenaSky),
        new("bg/arena/mountains.png", "far layer: the colosseum's stands, crowd, arches and pennants (arena)", ArenaStands),
        new("bg/arena/hills.png", "near layer: the arena's stone wall with banners, shields and braziers (arena)", ArenaWall),
        new("bg/arena/ground.png", "ground strip: raked arena sand over packed earth (arena)", ArenaGround),
    ];

    static SKBitmap ArenaSky()
    {
        const int w = 512, h = 1024;
        // The canvas lives only as long as the using block below; the bitmap is left undisposed
        // and passes to the caller.
        var bmp = OpaqueLayer(w, h, out var c);
        using (c)
        {
            // Each colour needs a position at the same index, as a fraction of the height: 0.45
            // lies at about y 461 of 1024.
            Gradient(c, w, 0, h, [C("#213f74"), C("#3a6aa8"), C("#79a9d6"), C("#c8dce6"), C("#f2d9a8"), C("#f0b878")],
                [0f, 0.22f, 0.45f, 0.62f, 0.8f, 1f]);
            var rng = new Random(8101);
            for (var i = 0; i < 6; i++)
            {
                var x = R(rng, 0, w);
                // Keeps the clouds between about y 225 and y 563.
                var y = R(rng, 0.22f, 0.55f) * h;
                var s = R(rng, 0.5f, 0.9f);
                // Next(50) gives 0 to 49, so alpha runs from 190 to 239 and fits a byte.
                var a = (byte)(190 + rng.Next(50));
                // The random values are drawn before the lambda, so each call with another dx
                // paints the same cloud. Drawn inside it, the parts of a cloud cut by the edge
                // would not match.
                Wrapped(w, dx => Cloud(c, x + dx, y, s, C("#fff6ea").WithAlpha(a), C("#f0d6c0").WithAlpha(a)));
            }
        }
        return bmp;
    }

    /// <summary>
    /// Gold must stay at index 2: Pennant compares against that entry to choose its emblem colour.
    /// </summary>
    static readonly SKColor[] BannerColours = [C("#c2372e"), C("#2f5fa8"), C("#e8c15a"), C("#3f8a4a")];

    /// <summary>
    /// x is the middle of the cloth and top its upper edge; the proportions follow wdt and len,
    /// while the rod and the trim have fixed thickness.
    /// </summary>
    static void Pennant(SKCanvas c, float x, float top, float wdt, float len, SKColor colour, bool emblem)
    {
        using var cloth = new SKPathBuilder();
        cloth.MoveTo(x - wdt / 2, top);
        cloth.LineTo(x + wdt / 2, top);
        cloth.LineTo(x + wdt / 2, top + len);
        // The hem's middle stops at 0.82 of the length, which cuts the swallow tail: at len 96 the
        // notch is about 17 px above the two points.
        cloth.LineTo(x, top + len * 0.82f);
        cloth.LineTo(x - wdt / 2, top + len);
        cloth.Close();
        using var path = cloth.Detach();
        using var fill = new SKPaint { IsAntialias = true, Color = colour };
        c.DrawPath(path, fill);
        using var shade = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(45) };
        c.Save();
        // The shade starts right of the middle and is a full wdt wide, so it runs past the cloth,
        // and the clip trims it to the cloth's outline. At wdt 40 it covers the right 12.8 px.
        // Restore has to come before the rod, which sticks out on both sides and would be cut off.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        c.DrawRect(x + wdt * 0.18f, top, wdt, len, shade);
        c.Restore();
        using var rod = new SKPaint { IsAntialias = true, Color = C("#5a4028") };
        c.DrawRoundRect(new SKRect(x - wdt / 2 - 4, top - 5, x + wdt / 2 + 4, top + 3), 3, 3, rod);
        if (!emblem) return;
        var cy = top + len * 0.36f;
        // A gold emblem would vanish on gold cloth, so that one gets a reddish brown.
        var gold = colour == BannerColours[2] ? C("#8a3a22") : C("#f0d27a");
        Dot(c, x, cy, wdt * 0.24f, gold);
        // The smaller disc in the cloth's own colour turns the emblem into a ring: at wdt 40,
        // radius 9.6 with a hole of 5.6.
        Dot(c, x, cy, wdt * 0.14f, colour);
        using var trim = new SKPaint { IsAntialias = true, Color = gold };
        c.DrawRect(x - wdt / 2, top + len * 0.06f, wdt, 3, trim);
    }

    /// <summary>
    /// baseY is the foot of the flame and s scales every offset; the tip is 34 * s above it, about
    /// 44 px at the brazier's 1.3. The glow is painted first so that it stays behind the flame.
    /// </summary>
    static void Flame(SKCanvas c, float x, float baseY, float s)
    {
        Glow(c, x, baseY - 12 * s, 48 * s, C("#ffb347").WithAlpha(120));
        using var outer = new SKPathBuilder();
        outer.MoveTo(x, baseY - 34 * s);
        outer.CubicTo(x + 10 * s, baseY - 20 * s, x + 13 * s, baseY - 8 * s, x + 9 * s, baseY);
        outer.LineTo(x - 9 * s, baseY);
        // The upper control point here is 8 out and 18 up, against 10 and 20 on the right, so the
        // flame is slightly lopsided.
        outer.CubicTo(x - 13 * s, baseY - 8 * s, x - 8 * s, baseY - 18 * s, x, baseY - 34 * s);
        outer.Close();
        using var o = outer.Detach();
        using var op = new SKPaint { IsAntialias = true, Color = C("#ff6723") };
        c.DrawPath(o, op);
        using var inner = new SKPathBuilder();
        // The inner flame shares the base but is narrower and only 20 * s high, so it stays within
        // the outer one.
        inner.MoveTo(x, baseY - 20 * s);
        inner.CubicTo(x + 6 * s, baseY - 12 * s, x + 7 * s, baseY - 5 * s, x + 5 * s, baseY);
        inner.LineTo(x - 5 * s, baseY);
        inner.CubicTo(x - 7 * s, baseY - 5 * s, x - 5 * s, baseY - 11 * s, x, baseY - 20 * s);
        inner.Close();
        using var i = inner.Detach();
        using var ip = new SKPaint { IsAntialias = true, Color = C("#ffc83d") };
        c.DrawPath(i, ip);
    }

    static SKBitmap ArenaStands()
    {
        const int w = 2048, h = 768;
        var bmp = NewLayer(w, h, out var c);
        using (c)
        {
            // These heights count up from the bottom edge, so each is used as h - value: the wall
            // begins at y 208, the seats near 298, the upper arches at 438. The period of 128 fits
            // 16 times into 2048, which makes the arches meet at the seam.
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
                // Five tiers of 20 px fill y 292 to 392.
                var y = h - seatsTop - 6 + row * 20;
                c.DrawRect(0, y, w, 20, tier);
                c.DrawRect(0, y + 16, w, 4, step);
                for (var x = 4f; x < w; x += R(rng, 8, 13))
                {
                    // Leaves about one seat in nine empty.
                    if (rng.Next(9) == 0) continue;
                    var col = crowd[rng.Next(crowd.Length)];
                    // The x of a for loop is a single variable that the lambda would share; the
                    // copy gives it a value the loop cannot move.
                    var hx = x;
                    var hy = y + 9 + R(rng, -1.5f, 1.5f);
                    Wrapped(w, dx =>
                    {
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
            // Blocks of 20 px every 32 px leave gaps of 12. Starting at 6 puts half a gap at each
            // edge, so the rhythm holds across the seam.
            for (var x = 0; x < w; x += 32)
                c.DrawRect(x + 6, h - wallTop - 18, 20, 18, cornice);

            // Two rows of arches under the stands.
            using var archPaint = new SKPaint { IsAntialias = true, Color = C("#5a4632") };
            using var column = new SKPaint { Color = C("#bba07a") };
            using var ledge = new SKPaint { Color = C("#dcc49c") };
            // Each entry holds the height of the arch tops above the bottom edge, then the arch's
            // height and width. The rows run from y 438 to 568 and from y 608 to 726.
            foreach (var (top, height, width) in new[] { (archTop, 130f, 74f), (archTop - 170, 118f, 70f) })
            {
                c.DrawRect(0, h - top - 14, w, 10, ledge);
                for (var k = 0; k < w / period; k++)
                {
                    var cx = k * period + period / 2f;
                    var rect = new SKRect(cx - width / 2, h - top, cx + width / 2, h - top + height);
                    using var arch = new SKPathBuilder();
                    arch.MoveTo(rect.Left, rect.Bottom);
                    arch.LineTo(rect.Left, rect.Top + width / 2);
                    // The oval is a square as wide as the arch, and the half turn from 180 degrees
                    // runs over its top from the left side to the right. It begins where the last
                    // line ended, at Top + width / 2, and false keeps it in the same contour.
                    arch.ArcTo(new SKRect(rect.Left, rect.Top, rect.Right, rect.Top + width), 180, 180, false);
                    arch.LineTo(rect.Right, rect.Bottom);
                    arch.Close();
                    using var p = arch.Detach();
                    c.DrawPath(p, archPaint);
                }
                // <= adds a 17th column at x 2048. It and the one at 0 are each cut in half by the
                // edge and make one whole column where the layer repeats.
                for (var k = 0; k <= w / period; k++)
                    c.DrawRect(k * period - 7, h - top - 4, 14, height + 4, column);
            }

            // Pennants on poles along the parapet, in turn red, blue, gold, green.
            using var pole = new SKPaint { IsAntialias = true, Color = C("#4a3420") };
            for (var k = 0; k < 8; k++)
            {
                // Poles stand at 128 to 1920 and the flags reach 62 px to the right, 1982 at most,
                // so none crosses an edge and no wrapping is needed.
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
            // Painted last to lie over all the stonework, from just above the 18 px crenels down
            // to the bottom.
            c.DrawRect(0, h - wallTop - 20, w, wallTop + 20, haze);
        }
        return bmp;
    }

    static SKBitmap ArenaWall()
    {
        const int w = 2048, h = 512;
        var bmp = NewLayer(w, h, out var c);
        using (c)
        {
            // The wall's height above the bottom edge; its top is at y 282, and the fittings below
            // are placed from there.
            const float top = 230;
            using var wall = new SKPaint
            {
                Shader = SKShader.CreateLinearGradient(new SKPoint(0, h - top), new SKPoint(0, h), [C("#9c8262"), C("#7a6248")], SKShaderTileMode.Clamp),
            };
            c.DrawRect(0, h - top, w, top, wall);

            // Stone blocks in staggered courses.
            using var mortar = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = C("#5e4a36") };
            var course = 0;
            // The first joint lies under the 24 px light band, at y 306, and six courses follow.
            // The last would end at 522, so Math.Min stops its uprights at the bottom edge.
            for (var y = h - top + 24; y < h; y += 36, course++)
            {
                c.DrawLine(0, y, w, y, mortar);
                // Odd courses shift by half of the 128 px block. In even ones x <= w also draws a
                // joint at 2048, so each edge shows half of the same stroke.
                var offset = course % 2 == 0 ? 0 : 64;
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
                // The colour offsets 0, 2 and 1 give the two banners and the shield of a group
                // three different colours: red, gold and blue in the first.
                Pennant(c, x0 + 128, h - top + 2, 64, 150, BannerColours[k % BannerColours.Length], true);
                Pennant(c, x0 + 384, h - top + 2, 64, 150, BannerColours[(k + 2) % BannerColours.Length], true);
                WallShield(c, x0 + 256, h - top + 80, BannerColours[(k + 1) % BannerColours.Length]);
                Brazier(c, x0 + 2, h - top - 6);
            }
            // The brazier at x 2 loses most of its left half to the edge. This copy, one full
            // width further on, paints that half at the right edge.
            Brazier(c, w + 2, h - top - 6);
        }
        return bmp;
    }

    static void WallShield(SKCanvas c, float x, float y, SKColor colour)
    {
        // The swords go first, so that the shield's discs cover their crossing and leave only the
        // ends in view.
        using var sword = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = C("#d6dbe4"), StrokeCap = SKStrokeCap.Round };
        c.DrawLine(x - 46, y - 46, x + 46, y + 46, sword);
        c.DrawLine(x + 46, y - 46, x - 46, y + 46, sword);
        using var hilt = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = C("#6a4a2a"), StrokeCap = SKStrokeCap.Round };
        // Each hilt is a short stroke at right angles to its blade, centred on the blade's lower
        // end.
        c.DrawLine(x - 52, y + 40, x - 40, y + 52, hilt);
        c.DrawLine(x + 52, y + 40, x + 40, y + 52, hilt);
        Dot(c, x, y, 36, C("#5a4028"));
        Dot(c, x, y, 31, colour);
        Dot(c, x, y, 10, C("#e8c15a"));
        // A 4 px stroke at radius 33 spans 31 to 35, covering the edge where the coloured disc
        // meets the brown one.
        using var rim = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = C("#e8c15a") };
        c.DrawCircle(x, y, 33, rim);
    }

    /// <summary>
    /// y is the foot of the bowl, which widens from 28 px there to 52 px at the rim, 22 px higher.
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
        // The flame starts 2 px inside the rim. The band follows it, so the glow does not tint the
        // gold.
        Flame(c, x, y - 20, 1.3f);
        using var band = new SKPaint { Color = C("#e8c15a") };
        c.DrawRect(x - 24, y - 20, 48, 4, band);
    }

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
                // y is a depth below the top edge, while Outline takes heights above the bottom,
                // hence h - y: 22 becomes 234. The second number differs for each line, so their
                // waves do not run in step.
                foreach (var (y, seed) in new[] { (22f, 0.3f), (34f, 1.1f), (48f, 2.4f), (64f, 0.8f), (82f, 1.9f) })
                {
                    var o = new Outline(w, h - y, [new(3, 2, seed), new(8, 1.2f, seed * 2)]);
                    using var p = Ridge(o, w, h);
                    c.DrawPath(p, rake);
                }
            }
            Strata(c, w, h, C("#4a3424").WithAlpha(60), (130f, 1.5f), (190f, 0.4f));
            Pebbles(c, rng, w, h, 60, 18, C("#8a6a42"));
            for (var i = 0; i < 5; i++)
            {
                var x = R(rng, 0, w);
                // Keeps the rocks at y 110 to 226, in the packed earth below the deepest rake line
                // at 82.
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
                    // The second oval sits 14 px to the right and 5 px lower, making a pair of
                    // prints. Both use dx, so a pair at the edge stays together.
                    Wrapped(w, dx =>
                    {
                        c.DrawOval(x + dx, y, 6, 2.6f, print);
                        c.DrawOval(x + dx + 14, y + 5, 6, 2.6f, print);
                    });
                }
            }
            using var lip = new SKPaint { Color = C("#f0dcae") };
            // The lip and the edge come last because they must cover whatever reached the top 6
            // rows.
            c.DrawRect(0, 0, w, 4, lip);
            using var edge = new SKPaint { Color = C("#c8a470") };
            c.DrawRect(0, 4, w, 2, edge);
        }
        return bmp;
    }
}
