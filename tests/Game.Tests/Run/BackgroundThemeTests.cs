/*
 * Checks that a map's theme reskins the background for its run, that going home restores the
 * default set, and that the earth colours agree with the art catalogue. Layers and Earth search
 * the live scene under BackgroundTheme's roots on each call, so assertions see the current sprites
 * and colours. The other two tests cover the sprite key parser and compare colours with the
 * catalogue text.
 */
using System.Text.RegularExpressions;
using Stonewalk.Engine;
using Stonewalk.Game.Run;

namespace Stonewalk.Game.Tests.Run;

/// <summary>A map's background set in its run, the default set at home, and the earth colours of the art catalogue.</summary>
public sealed class BackgroundThemeTests : RunTest
{
    /// <summary>
    /// Inactive objects are searched too. Renderers whose sprite key names no layer are dropped.
    /// </summary>
    private List<SpriteRenderer> Layers() =>
        BackgroundTheme.Instance!.roots.SelectMany(r => r.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            .Where(r => BackgroundThemes.LayerOf(r.Sprite) is not null).ToList();

    /// <summary>
    /// Single throws unless exactly one renderer bears the earth name, so a duplicate fails the
    /// test as well.
    /// </summary>
    private SpriteRenderer Earth() =>
        BackgroundTheme.Instance!.roots.SelectMany(r => r.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)).Single(r => r.GameObject.Name == BackgroundTheme.EarthName);

    [Fact]
    public void A_themed_run_swaps_every_layer_and_tile_copy_and_home_brings_the_default_back()
    {
        MapConfig map = PutMap(Maps, UseMap(1, Level(Battle(("post", 1))), Level(Battle(("post", 1)))) with { theme = BackgroundThemes.Volcano });
        Tick(frames: 2);
        List<SpriteRenderer> layers = Layers();
        // One sky plus two tiles for each of three layers makes seven.
        Assert.True(layers.Count >= 7, $"{layers.Count} background sprites (sky and two tiles of each layer)");
        Assert.Contains(layers, r => r.GameObject.Name.EndsWith("_Copy", StringComparison.Ordinal));

        StartRun();
        Assert.All(Layers(), r => Assert.StartsWith("bg/volcano/", r.Sprite, StringComparison.Ordinal));
        // The list was taken before the run, so this also shows that the existing renderers are
        // re-skinned in place.
        Assert.Equal(BackgroundThemes.LayerKey("volcano", "hills"), layers.First(r => r.GameObject.Name.StartsWith("Hills", StringComparison.Ordinal)).Sprite);
        Assert.Equal(Color.Hex("#22110F"), Earth().Color);
        Assert.Equal(BackgroundThemes.Volcano, BackgroundTheme.Instance!.Current);

        Maps.ReturnHome();
        // LayerOf drops any theme folder, so the keys match only when none is left in them.
        Assert.All(Layers(), r => Assert.Equal("bg/" + BackgroundThemes.LayerOf(r.Sprite), r.Sprite));
        Assert.Equal(BackgroundThemes.DefaultEarth, Earth().Color);

        // A map without a theme runs in the default set.
        PutMap(Maps, map with { theme = "" });
        StartRun();
        Assert.All(Layers(), r => Assert.DoesNotContain("volcano", r.Sprite, StringComparison.Ordinal));
    }

    /// <summary>
    /// A theme folder between the prefix and the layer is skipped. A backdrop under the same prefix
    /// is no layer, and null input yields null.
    /// </summary>
    [Theory]
    [InlineData("bg/sky", "sky")]
    [InlineData("bg/night/ground", "ground")]
    [InlineData("bg/home/backdrop", null)]
    [InlineData("sprites/monster_01", null)]
    [InlineData(null, null)]
    public void Background_keys_name_their_layer(string? key, string? layer) => Assert.Equal(layer, BackgroundThemes.LayerOf(key));

    [Fact]
    public void The_earth_under_each_theme_is_the_colour_the_art_catalogue_gives()
    {
        string catalog = File.ReadAllText(Path.Combine(RepoRoot, "assets", "CATALOG.md"));
        foreach (string theme in BackgroundThemes.Names)
        {
            // The lazy match runs from the theme's heading to the next earth sentence and captures
            // its colour, so each section needs its own, in six upper-case hex digits.
            Match m = Regex.Match(catalog, @"\(`bg/" + theme + @"/`\)[\s\S]*?Deep earth under the ground strip[^`]*`(#[0-9A-F]{6})`");
            Assert.True(m.Success, "the catalogue has no earth colour for " + theme);
            Assert.Equal(Color.Hex(m.Groups[1].Value), BackgroundThemes.Earth(theme));
        }

        // The backtick right after the slash keeps this pattern off the themed headings such as
        // bg/volcano/.
        Match dusk = Regex.Match(catalog, @"\(`bg/`\)[\s\S]*?Deep earth under the ground strip[^`]*`(#[0-9A-F]{6})`");
        Assert.Equal(Color.Hex(dusk.Groups[1].Value), BackgroundThemes.DefaultEarth);
    }
}
