/*
 * Builds the sandbox's backdrop once, from pieces of two sorts. Sky and earth are parented to the
 * camera and so move with it, while mountains, hills and ground go through Layer, which hangs a
 * sprite under a parent carrying the scrolling components. Sorting orders from -100 to -70 stack
 * them from back to front: sky, mountains, hills, earth, ground. The camera must already stand at
 * its height, because the earth's offset is worked out from it here.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.View;

namespace Stonewalk.Game.Sandbox;

/// <summary>Sky fixed to the camera, then mountains, hills and ground scrolling at different depths.</summary>
public static class Background
{
    public static void Build(World world, Camera cam)
    {
        var sky = new GameObject("Sky", world);
        sky.Transform.SetParent(cam.Transform, false);
        sky.Transform.LocalPosition = new Vector3(0, 0, 10);
        SpriteRenderer skySr = sky.AddComponent<SpriteRenderer>();
        skySr.Sprite = "bg/sky";
        skySr.Size = new Vector2(14f, 28f);
        skySr.SortingOrder = -100;
        sky.AddComponent<CoverScreenWidth>().margin = 2;

        // Deep earth under the ground strip, so tall screens never show the clear colour below it.
        var earth = new GameObject("Earth", world);
        earth.Transform.SetParent(cam.Transform, false);
        // Subtracting the camera's height puts the earth's top edge at world height -2.0: with the
        // camera at 2.7 the local offset is -4.7. The ground strip starts at 0.15 and is 2.5 tall,
        // so it ends at -2.35 and overlaps the earth by 0.35, leaving no gap.
        earth.Transform.LocalPosition = new Vector3(0, -2.0f - cam.Transform.Position.Y, 10);
        SpriteRenderer earthSr = earth.AddComponent<SpriteRenderer>();
        earthSr.Sprite = "ui/white";
        earthSr.Color = Color.Hex("#3F2B1F");
        earthSr.Size = new Vector2(40f, 20f);
        earthSr.Pivot = new Vector2(0.5f, 1f);
        earthSr.SortingOrder = -75;
        earth.AddComponent<CoverScreenWidth>().margin = 2;

        Layer(world, "Mountains", "bg/mountains", new Vector2(20f, 7.5f), y: -0.2f, follow: 0.85f, order: -90);
        Layer(world, "Hills", "bg/hills", new Vector2(16f, 4f), y: -0.3f, follow: 0.55f, order: -80);
        Layer(world, "Ground", "bg/ground", new Vector2(10f, 2.5f), y: 0.15f, follow: 0f, order: -70, topAnchored: true);
    }

    private static void Layer(World world, string name, string sprite, Vector2 size, float y, float follow, int order, bool topAnchored = false)
    {
        SandboxBoot.Build(world, name + " Parallax", go =>
        {
            // With follow 0 the ground gets no ParallaxLayer, only the FlexibleParallax below.
            if (follow > 0)
            {
                go.AddComponent<ParallaxLayer>().follow = follow;
            }

            var piece = new GameObject(name, world);
            piece.Transform.SetParent(go.Transform, false);
            piece.Transform.LocalPosition = new Vector3(0, y, 0);
            SpriteRenderer sr = piece.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.Size = size;
            sr.Pivot = topAnchored ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
            sr.SortingOrder = order;
            FlexibleParallax parallax = go.AddComponent<FlexibleParallax>();
            parallax.baseSpeed = 3f;
            parallax.layers.Add(new FlexibleParallax.Layer { piece = piece, speedFactor = 1f });
        });
    }
}
