/*
 * Paints the four parallax layers of the night theme, with a table that pairs each image path with
 * its painting method. Each painter opens a canvas on a new bitmap, works from back to front,
 * disposes the canvas and returns the bitmap for the caller to own. Seeded Random objects make the
 * scatter repeatable, so adding, removing or reordering a draw shifts everything taken later from
 * the same object. Shapes that may cross a side edge go through Wrapped with their values picked
 * beforehand, so the tile's two sides agree.
 */
using SkiaSharp;

namespace AssetBaker;

// Map 3: night forest (bg/night).
public static partial class Backgrounds
{
    /// <summary>
    /// Themed passes these entries on in this order; the painting methods are handed over uncalled.
    /// </summary>
    static readonly Layer[] NightLayers =
    [
        new("bg/night/sky.png", "sky: deep blue night, many stars, a full moon (map 3, night forest)", NightSky),
        new("bg/night/mountains.png", "far mountains: navy ranges rimmed by moonlight (map 3)", NightMountains),
        new("bg/night/hills.png", "near hills: dark pine forest with fireflies (map 3)", NightHills),
        new("bg/night/ground.png", "ground strip: blue-green grass edge, dark earth, glowing mushrooms (map 3)", NightGround),
    ];

    static SKBitmap NightSky()
    {
        const int w = 512, h = 1024;
        var bmp = OpaqueLayer(w, h, out var c);
        using (c)
        {
            Gradient(c, w, 0, h, [C("#080c1c"), C("#0e1630"), C("#16244a"), C("#213a68"), C("#2c4c7c")],
                [0f, 0.25f, 0.5f, 0.75f, 1f]);
            // Stars has its own seed, so its count can change without moving the clouds. Its 1.5
            // power crowds stars upward within the top 70 %: a draw of 0.5 lands at 0.354 * 717,
            // about y 253.
            Stars(c, w, h, 7101, 120, 0.7f, 90);
            // Needs no Wrapped: the halo reaches 38 * 3.4 = 129 px, so it spans x 201 to 459,
            // inside the 512 px tile.
            Moon(c, 330, 385, 38);
            // A few thin clouds across the moonlit band.
            var rng = new Random(7103);
            for (var i = 0; i < 4; i++)
            {
                var x = R(rng, 0, w);
                var y = R(rng, 0.5f, 0.62f) * h;
                var s = R(rng, 0.6f, 1.0f);
                // A cloud's top is 64 * s above y, so at the highest y, 512, it reaches 448 at
                // most: over the halo, but below the disc, which ends at 423.
                Wrapped(w, dx => Cloud(c, x + dx, y, s, C("#3a5282").WithAlpha(150), C("#2a3c66").WithAlpha(150)));
            }
        }
        return bmp;
    }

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
            // The snow must go on before the front range, which then covers whatever lies behind
            // it.
            SnowCaps(c, back, w, h, 480, C("#5c76a6"), C("#445c8a"));
            var front = new Outline(w, 190,
                [new(2, 28, 0.7f), new(5, 18, 2.9f), new(14, 5, 0.5f), new(29, 2, 1.8f)],
                [new(5, 125, 0.5f, 1.3f), new(9, 65, 2.2f, 1.1f), new(19, 22, 0.2f)]);
            FillBelow(c, front, w, h, C("#1a2745"), C("#111b33"), C("#3a5280"), 2.5f);
        }
        return bmp;
    }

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
                var stretch = R(rng, 1f, 1.4f);
                // At gives a height above the bottom edge, hence h minus it. The extra 14 px sink
                // the foot below the crest, where the hill fill painted next hides it; the crown
                // shares that fill's first colour, so trees and hill merge.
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
                // A negative draw puts the firefly below the crest: -120 gives 120 px under it,
                // 160 gives 160 px above.
                var y = h - front.At(x) - R(rng, -120, 160);
                var r = R(rng, 1.4f, 2.6f);
                Wrapped(w, dx => Spark(c, x + dx, y, r, C("#d8ff6a").WithAlpha(110), C("#f6ffb8")));
            }
        }
        return bmp;
    }

    static SKBitmap NightGround()
    {
        const int w = 1024, h = 256;
        var bmp = OpaqueLayer(w, h, out var c);
        using (c)
        {
            // The last stop must equal the "bg/night" entry in EarthColours, or a line shows where
            // the strip meets the deep earth.
            Gradient(c, w, 0, h, [C("#2a3340"), C("#1c2430"), C("#111722")], [0.2f, 0.55f, 1f]);
            Strata(c, w, h, C("#0a0e16").WithAlpha(90), (100f, 2.2f), (155f, 0.6f), (205f, 1.7f));
            var rng = new Random(7301);
            Pebbles(c, rng, w, h, 50, 60, C("#0b1018"));
            for (var i = 0; i < 8; i++)
            {
                var x = R(rng, 0, w);
                // The shadow ends r below y, so the lowest is 226 + 15 = 241 and the bottom edge
                // stays clear of rocks.
                var y = R(rng, 80, h - 30);
                var r = R(rng, 7, 15);
                Wrapped(w, dx => Rock(c, x + dx, y, r, C("#3c4a5e"), C("#56687e"), C("#080c12").WithAlpha(150)));
            }

            var grassEdge = new Outline(w, 0, [new(4, 3, 1.1f), new(11, 2, 2.6f)], [new(64, 9, 1.9f, 2f), new(27, 5, 0.4f, 1.5f)]);
            SurfaceBand(c, w, 22, grassEdge, [C("#3f7a6a"), C("#2c5a52"), C("#214540")], [0f, 0.5f, 1f]);
            using (var lip = new SKPaint { Color = C("#5c9a84") })
                c.DrawRect(0, 0, w, 4, lip);
            // Roots lie at y 14 to 22 and blades are at most 13 long, so tips stop at y 1, inside
            // the strip.
            Blades(c, rng, w, 120, 14, 8, 5, 13, C("#5c9a84"));

            // Little glowing mushrooms in the grass and a few fireflies low over it.
            for (var i = 0; i < 14; i++)
            {
                var x = R(rng, 0, w);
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
        c.DrawRoundRect(new SKRect(x - 2 * s, y - 7 * s, x + 2 * s, y), 1.5f * s, 1.5f * s, stem);
        using var cap = new SKPaint { IsAntialias = true, Color = C("#7af0e0") };
        // Sweeping 180 degrees from the left draws the oval's upper half; its flat side is at y -
        // 7 * s, just where the stem ends.
        c.DrawArc(new SKRect(x - 6 * s, y - 12 * s, x + 6 * s, y - 2 * s), 180, 180, true, cap);
    }
}
