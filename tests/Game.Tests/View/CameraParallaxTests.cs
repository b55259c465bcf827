/*
 * Checks two things that keep the picture filled on any screen: a camera that grows to hold a
 * fixed width, and background tiles that leapfrog as the camera moves. The camera tests set
 * World.ScreenSize, tick and read the orthographic size, which is half the visible height. The
 * parallax tests need a main camera first, then a layer built from a piece; one tick lays out the
 * tiles and a later one, after the camera has moved, shifts them.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Sandbox;
using Stonewalk.Game.View;

namespace Stonewalk.Game.Tests.View;

/// <summary>The fixed-width camera and the endless background tiles.</summary>
public sealed class CameraParallaxTests : WorldTest
{
    /// <summary>
    /// The size is half the fixed width divided by the aspect: 1080/2340 is 0.4615, and 5 / 0.4615
    /// = 10.833. At 0.75 the same sum would give 6.667, but the rule is not applied there.
    /// </summary>
    [Theory]
    [InlineData(1080f, 2340f, 10.833f)]
    [InlineData(1080f, 1920f, 8.889f)]
    [InlineData(1080f, 1440f, 5f)] // 0.75: wider than 9:16, the scene's size stays
    public void Narrow_screens_enlarge_the_camera_to_keep_the_width(float w, float h, float expected)
    {
        float? size = CameraFixedWidth.SizeFor(10f, w, h);
        // A null size means that the rule leaves the camera alone, so the scene's 5 stands in for
        // it.
        Assert.Equal(expected, size ?? 5f, 3);

        World.ScreenSize = new Vector2(w, h);
        Camera cam = World.CreateObject("Main Camera").AddComponent<Camera>();
        cam.GameObject.AddComponent<CameraFixedWidth>().fixedWidth = 10f;
        Tick();

        Assert.Equal(expected, cam.OrthographicSize, 3);
    }

    [Fact]
    public void A_resized_window_gets_the_rule_again_and_a_wide_one_the_scene_size_back()
    {
        World.ScreenSize = new Vector2(1080f, 1920f);
        Camera cam = World.CreateObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.GameObject.AddComponent<CameraFixedWidth>().fixedWidth = 10f;
        Tick();
        Assert.Equal(8.889f, cam.OrthographicSize, 3);

        World.ScreenSize = new Vector2(1080f, 2340f);
        Tick();
        Assert.Equal(10.833f, cam.OrthographicSize, 3);

        // By now the camera's own size has been overwritten twice, so the 5 can only come back if
        // the component kept the scene's value from before its first change.
        World.ScreenSize = new Vector2(1080f, 1440f);
        Tick();
        Assert.Equal(5f, cam.OrthographicSize, 3);
    }

    /// <summary>
    /// The parallax is never handed a camera by these tests and has to find this one, so create it
    /// before the first tick. At size 5 and an aspect of 0.5625 it sees 2.81 to either side of x.
    /// </summary>
    private Camera MainCamera(float x)
    {
        GameObject go = World.CreateObject("Main Camera");
        go.Tag = "MainCamera";
        go.Transform.Position = new Vector3(x, 0, -10);
        Camera cam = go.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        return cam;
    }

    /// <summary>
    /// The layers are filled in within the build callback, so they are in place before any frame
    /// runs. The null only lasts until Build calls back, which it must do before returning.
    /// </summary>
    private FlexibleParallax Parallax(params FlexibleParallax.Layer[] layers)
    {
        FlexibleParallax parallax = null!;
        SandboxBoot.Build(World, "Parallax", go =>
        {
            parallax = go.AddComponent<FlexibleParallax>();
            parallax.layers.AddRange(layers);
        });
        return parallax;
    }

    /// <summary>
    /// A null width gives a piece without any SpriteRenderer, the case in which a layer has nothing
    /// to measure and falls back to a width of 10.
    /// </summary>
    private GameObject Piece(float? spriteWidth)
    {
        GameObject piece = World.CreateObject("Piece");
        if (spriteWidth is float w)
        {
            piece.AddComponent<SpriteRenderer>().Size = new Vector2(w, 2);
        }

        return piece;
    }

    [Theory]
    [InlineData(8f, 8f)]
    [InlineData(null, 10f)]
    public void Layer_is_two_tiles_a_sprite_width_apart(float? spriteWidth, float width)
    {
        MainCamera(0);
        GameObject piece = Piece(spriteWidth);
        var layer = new FlexibleParallax.Layer { piece = piece };
        var empty = new FlexibleParallax.Layer();
        // The layer without a piece goes first, so it must be passed over without stopping the one
        // behind it.
        Parallax(empty, layer);

        Tick();

        Assert.Equal(width, layer.width);
        Assert.Equal(new[] { 0f, width }, layer.instances.Select(t => t.Transform.Position.X));
        Assert.Equal("Piece_Copy", layer.instances[1].Name);
        Assert.Empty(empty.instances);
    }

    [Fact]
    public void Tile_that_leaves_on_the_left_jumps_past_the_rightmost()
    {
        Camera cam = MainCamera(0);
        var layer = new FlexibleParallax.Layer { piece = Piece(8f) };
        Parallax(layer);
        Tick();

        // Left edge at 7 - 5 × 0.5625 = 4.19: the first tile (0 ± 4) is out, the copy (8 ± 4) is not.
        cam.Transform.Position = new Vector3(7, 0, -10);
        Tick();

        // The first tile lands one width past the copy, 8 + 8 = 16, and keeps its index, so the
        // list is no longer sorted by position. The copy covers 4 to 12 and thus the whole view
        // from 4.19 to 9.81.
        Assert.Equal(new[] { 16f, 8f }, layer.instances.Select(t => t.Transform.Position.X));
    }
}
