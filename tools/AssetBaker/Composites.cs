/*
 * Defines the composed PNGs as a table of Composite records, each holding an output path, a credit
 * role, a pixel size, the emoji it may use and the method that draws it. A draw method receives a
 * Composer and paints back to front, so the order of calls decides what covers what. The map cards
 * share Thumbnail, which runs the card's own emoji callback between its layers; RestStop and Home
 * share Campfire. Credits reads the same table without drawing, so an entry's text and emoji list
 * end up in CREDITS.md as well.
 */
using SkiaSharp;

namespace AssetBaker;

/// <summary>
/// The composed PNGs: objects placed in a run (sized and anchored like a monster: 256 px, standing on the
/// bottom edge), the map chooser's thumbnails (800x450, opaque; the UI rounds their corners) and the home
/// screen's backdrop (1080x1920, opaque).
/// </summary>
public static class Composites
{
    /// <summary>
    /// Each emoji list must hold every name its draw method passes to Composer.Emoji, which throws
    /// on others; a name listed but not drawn would still be credited. The start of the output path
    /// ("maps/", "bg/") also selects the wording in Credits.Build. Draw methods use absolute
    /// pixels, so changing a size here does not rescale the picture.
    /// </summary>
    public static readonly Composite[] All =
    [
        new("sprites/shop.png", "merchant's striped tent with a money bag, a crate and a gem: the shop placed in a run",
            256, 256, ["circus-tent", "money-bag", "package", "gem-stone"], Shop),
        new("sprites/rest_stop.png", "tent and a campfire on crossed logs: the rest stop placed in a run",
            256, 256, ["tent", "fire"], RestStop),

        new("maps/thumb_1.png", "map 1 card: the grassland layers with a sunflower and a slime", 800, 450, ["sunflower", "microbe"],
            c => Thumbnail(c, "bg/grassland", () =>
            {
                // A bottom of 352 lies 12 px below Thumbnail's ground line at 340, and the ground
                // layer is painted after this callback, so it can cover the foot.
                c.Emoji("sunflower", 130, 352, 120);
                c.Emoji("microbe", 610, 350, 86);
            })),
        new("maps/thumb_2.png", "map 2 card: the volcano layers with a fire spirit and a lava crab", 800, 450, ["fire", "crab"],
            c => Thumbnail(c, "bg/volcano", () =>
            {
                c.Emoji("fire", 190, 350, 100);
                c.Emoji("crab", 600, 352, 92);
            })),
        new("maps/thumb_3.png", "map 3 card: the night forest layers with a pumpkin lantern and a ghost", 800, 450, ["jack-o-lantern", "ghost"],
            c => Thumbnail(c, "bg/night", () =>
            {
                c.Emoji("jack-o-lantern", 180, 352, 84);
                // Ends at 336, 4 px above the ground line, so the ghost hovers where the pumpkin
                // at 352 stands in the ground.
                c.Emoji("ghost", 600, 336, 96);
            })),
        new("maps/thumb_random.png", "random mode card: the arena layers with a die and a question mark", 800, 450, ["game-die", "red-question-mark"],
            c => Thumbnail(c, "bg/arena", () =>
            {
                c.Emoji("game-die", 330, 354, 120, rotate: -12);
                c.Emoji("red-question-mark", 470, 340, 100, rotate: 10);
            })),

        new("bg/home/backdrop.png", "home screen backdrop, portrait 1080x1920: a camp (left) beside a village (right) at dusk, the middle clear for the hero",
            1080, 1920, ["tent", "fire", "house", "hut", "evergreen-tree", "deciduous-tree"], Home),
    ];

    /// <summary>
    /// A six-digit hex gives an opaque colour, so translucent paints add WithAlpha. Parse throws on
    /// a malformed string.
    /// </summary>
    static SKColor C(string hex) => SKColor.Parse(hex);

    static void Shop(Composer c)
    {
        c.Emoji("circus-tent", 116, 250, 232);
        c.Emoji("money-bag", 38, 252, 72);
        c.Emoji("package", 208, 252, 86);
        // The crate's square starts at 252 - 86 = 166 and the gem's ends at 178, so the gem
        // overlaps it by 12 px and must be drawn after it.
        c.Emoji("gem-stone", 210, 178, 50);
    }

    static void RestStop(Composer c)
    {
        // The tent emoji carries a moon; the rest stop appears by day too.
        c.Emoji("tent", 104, 250, 200, dropFills: "#ffb02e");
        // At scale 1.15 the outer stone ends at 196 + 50 * 1.15 = 253.5, just inside the 256 px
        // canvas. A larger scale or x would cut it off.
        Campfire(c, 196, 250, 1.15f);
    }

    /// <summary>Fire on two crossed logs inside a ring of stones, standing on (x, bottom).</summary>
    static void Campfire(Composer c, float x, float bottom, float s)
    {
        var canvas = c.Canvas;
        using var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(x, bottom - 30 * s), 70 * s,
                [C("#ffb347").WithAlpha(90), C("#ffb347").WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        // Circle and gradient share centre and radius, so the glow reaches zero alpha exactly at
        // the rim and shows no edge.
        canvas.DrawCircle(x, bottom - 30 * s, 70 * s, glow);
        // Painted before the logs and stones, which then cover the foot of the flame.
        c.Emoji("fire", x, bottom - 12 * s, 78 * s);
        foreach (var (angle, dx) in new[] { (-18f, -6f), (18f, 6f) })
        {
            // Without Save and Restore the first log's rotation would carry over to the second log
            // and the stones.
            canvas.Save();
            canvas.RotateDegrees(angle, x + dx * s, bottom - 12 * s);
            using var log = new SKPaint { IsAntialias = true, Color = C("#6d4534") };
            canvas.DrawRoundRect(new SKRect(x - 34 * s + dx * s, bottom - 20 * s, x + 34 * s + dx * s, bottom - 6 * s), 7 * s, 7 * s, log);
            using var bark = new SKPaint { IsAntialias = true, Color = C("#a56953") };
            canvas.DrawRoundRect(new SKRect(x - 30 * s + dx * s, bottom - 19 * s, x + 30 * s + dx * s, bottom - 15 * s), 2 * s, 2 * s, bark);
            using var ring = new SKPaint { IsAntialias = true, Color = C("#f3ad61") };
            // Positive angles turn clockwise, so the log at -18 has its left end lower and the one
            // at 18 its right end. The pale cut face goes on that lower end.
            var end = angle < 0 ? x - 34 * s + dx * s : x + 34 * s + dx * s;
            canvas.DrawOval(end, bottom - 13 * s, 4 * s, 7 * s, ring);
            canvas.Restore();
        }
        using var stone = new SKPaint { IsAntialias = true, Color = C("#9b9b9b") };
        using var stoneTop = new SKPaint { IsAntialias = true, Color = C("#c4c4c4") };
        // The stones come last, in front of the logs. With a half-width of 10, those at -22 and 22
        // leave a gap from -12 to 12 (times s) in the middle.
        foreach (var dx in new[] { -40f, -22f, 22f, 40f })
        {
            canvas.DrawOval(x + dx * s, bottom - 6 * s, 10 * s, 6 * s, stone);
            canvas.DrawOval(x + dx * s - 2 * s, bottom - 8 * s, 5 * s, 2.5f * s, stoneTop);
        }
    }

    /// <summary>A theme's four layers as the battle shows them, cut to a landscape card.</summary>
    static void Thumbnail(Composer c, string theme, Action emoji)
    {
        // The y at which the ground begins. Mountains, hills and ground are placed relative to it,
        // but the emoji positions in the callbacks are absolute and must be moved by hand if it
        // changes.
        const float groundTop = 340;
        // The sky's band from 33 % of its height down, so the sun or moon (at about 37 %) clears the crests.
        c.Layer($"{theme}/sky.png", 1600f / 1024, 1600 * (1 - 0.33f));
        c.Layer($"{theme}/mountains.png", 0.55f, groundTop + 60, offsetX: -180);
        c.Layer($"{theme}/hills.png", 0.5f, groundTop + 32, offsetX: -60);
        // Runs after the hills and before the ground, so the objects stand in front of the former
        // and sink into the latter.
        emoji();
        // The bottom edge is 340 + 256 * 0.62 = 498.7, which puts the top of a 256 px high layer
        // on groundTop; whatever falls below 450 is cut by the card.
        c.Layer($"{theme}/ground.png", 0.62f, groundTop + 256 * 0.62f);
        // Darken the foot of the card a little, where the UI writes the map's name.
        using var shade = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 300), new SKPoint(0, 450),
                [SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(110)], SKShaderTileMode.Clamp),
        };
        c.Canvas.DrawRect(0, 300, c.Width, 150, shade);
    }

    static void Home(Composer c)
    {
        var canvas = c.Canvas;
        const int w = 1080, h = 1920;
        using (var sky = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 1300),
                [Palette.Night, C("#1c2140"), C("#33305e"), C("#5e4676"), C("#a8637a"), C("#e0906e")],
                [0f, 0.25f, 0.5f, 0.7f, 0.87f, 1f], SKShaderTileMode.Clamp),
        })
            canvas.DrawRect(0, 0, w, h, sky);
        // The fixed seed repeats the same picture on every bake. Stars, grass and sparks draw from
        // this one sequence in turn, so adding or removing a call moves everything random after
        // it.
        var rng = new Random(9101);
        for (var i = 0; i < 110; i++)
        {
            var x = (float)rng.NextDouble() * w;
            // The exponent above 1 crowds stars towards the top: a draw of 0.5 gives 0.379 * 800 =
            // 303, not 400.
            var y = (float)Math.Pow(rng.NextDouble(), 1.4) * 800;
            var r = 0.9f + (float)rng.NextDouble() * 1.8f;
            var a = (byte)(90 + rng.Next(150));
            Backgrounds.StarAt(canvas, x, y, r, C("#e8eeff").WithAlpha(a));
        }
        Backgrounds.MoonAt(canvas, 250, 430, 58);

        // The first set's dusk mountains and hills match this sky.
        c.Layer("bg/mountains.png", 0.8f, 1330, offsetX: -300);
        // The meadow's upper edge runs between about y 1347 and 1380 and is painted later, so it
        // hides this layer's lower edge at 1380.
        c.Layer("bg/hills.png", 0.62f, 1380, offsetX: -500);

        // The village on the hills to the right, in the dusk light, windows lit.
        var dusk = C("#b4a6cc");
        (string, string)[] litWindow = [("#83cbff", "#ffe28a"), ("#00f397", "#4f9a5a")];
        c.Emoji("deciduous-tree", 1000, 1318, 190, shade: C("#6f7aa0"));
        // Emoji throws unless both recolour pairs match a fill in the icon. The shade applies
        // after recolouring, so the window colour (255, 226, 138) dims to about (180, 147, 110);
        // the glows below brighten it again.
        c.Emoji("house", 860, 1338, 180, shade: dusk, recolor: litWindow);
        c.Emoji("hut", 690, 1330, 120, shade: dusk);
        c.Emoji("house", 1030, 1356, 150, mirror: true, shade: dusk, recolor: litWindow);
        // These points are set by hand for the two houses: 32 px right of the first one's centre,
        // 27 px left of the smaller mirrored one's. Move them with the houses.
        foreach (var (x, y) in new[] { (892f, 1263f), (1003f, 1297f) })
            Backgrounds.GlowAt(canvas, x, y, 44, C("#ffd27a").WithAlpha(110));

        // Meadow in front: a clearing with a path running up to the village.
        using (var meadow = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 1340), new SKPoint(0, h),
                [C("#3d7a52"), C("#2a5a40"), C("#1a3a2c"), C("#121f1c")], [0f, 0.3f, 0.7f, 1f], SKShaderTileMode.Clamp),
        })
        {
            using var ground = new SKPathBuilder();
            // The outline runs 10 px past the sides and the foot, so only its curved top edge is
            // visible.
            ground.MoveTo(-10, 1380);
            ground.CubicTo(300, 1330, 700, 1350, w + 10, 1360);
            ground.LineTo(w + 10, h + 10);
            ground.LineTo(-10, h + 10);
            ground.Close();
            using var g = ground.Detach();
            canvas.DrawPath(g, meadow);
        }
        using (var path = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 1360), new SKPoint(0, h),
                [C("#6e5a5e"), C("#54443e"), C("#2e2622")], SKShaderTileMode.Clamp),
        })
        {
            using var road = new SKPathBuilder();
            // The road widens from 40 px at the village (760 to 800) to 330 px at the foot (470 to
            // 800), which gives the depth.
            road.MoveTo(760, 1356);
            road.CubicTo(700, 1450, 520, 1560, 470, h + 10);
            road.LineTo(800, h + 10);
            road.CubicTo(780, 1600, 820, 1450, 800, 1356);
            road.Close();
            using var r = road.Detach();
            canvas.DrawPath(r, path);
        }
        using (var blade = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, StrokeCap = SKStrokeCap.Round, Color = C("#5c9a6a").WithAlpha(170) })
        {
            for (var i = 0; i < 260; i++)
            {
                var x = (float)rng.NextDouble() * w;
                // The exponent below 1 pushes blades towards the foot: 0.5 gives y 1679, where an
                // even spread would give 1640. The length limit also grows with y, from about 16
                // px at 1400 to 19.6 at 1900.
                var y = 1380 + (float)Math.Pow(rng.NextDouble(), 0.8) * 520;
                var len = 6 + (float)rng.NextDouble() * 10 * (y / 1400);
                canvas.DrawLine(x, y, x + ((float)rng.NextDouble() - 0.5f) * 6, y - len, blade);
            }
        }

        // The camp on the left: a tent, a campfire in front of it, firs behind.
        c.Emoji("evergreen-tree", 70, 1400, 300, shade: C("#5d6e94"));
        c.Emoji("evergreen-tree", 300, 1380, 220, shade: C("#6a7aa0"));
        // Drops the emoji's own moon, since the sky already has one; Emoji throws if no shape has
        // that fill.
        c.Emoji("tent", 190, 1560, 300, shade: C("#a99cc4"), dropFills: "#ffb02e");
        Backgrounds.GlowAt(canvas, 330, 1560, 260, C("#ffb347").WithAlpha(60));
        // Its base is 40 px lower than the tent's, and it is drawn later, so it reads as nearer.
        Campfire(c, 350, 1600, 1.9f);
        for (var i = 0; i < 26; i++)
        {
            var x = (float)rng.NextDouble() * w;
            var y = 1150 + (float)rng.NextDouble() * 600;
            Backgrounds.SparkAt(canvas, x, y, 2.2f, C("#d8ff6a").WithAlpha(90), C("#f6ffb8"));
        }

        // Darker top and foot, where the home screen's panels and buttons sit.
        using var top = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 360),
                [SKColors.Black.WithAlpha(90), SKColors.Black.WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        // Both bands are painted last so they dim everything beneath them. Each rectangle must
        // span the same y range as its gradient, or a hard edge would show.
        canvas.DrawRect(0, 0, w, 360, top);
        using var foot = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, 1650), new SKPoint(0, h),
                [SKColors.Black.WithAlpha(0), SKColors.Black.WithAlpha(120)], SKShaderTileMode.Clamp),
        };
        canvas.DrawRect(0, 1650, w, 270, foot);
    }
}
