using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game.View;

/// <summary>
/// Endless background: each layer is two tiles side by side (more when the view is wider than one
/// tile); a tile that scrolls out on the left jumps to the right of the rightmost one. Layers may also
/// drift left by themselves. Whenever the tiles no longer cover the view (the camera jumped back to a
/// restarted hero, the window was resized), the layer is laid out again around the view, keeping its
/// pattern's phase. It runs after the camera has moved (late update), so a drawn frame always shows
/// the layer.
/// </summary>
public sealed class FlexibleParallax : Component
{
    public sealed class Layer
    {
        public GameObject? piece;
        public float speedFactor = 1f;
        public List<GameObject> instances = new();
        public float width;
        public bool autoMove;
    }

    public float baseSpeed = 3f;
    public List<Layer> layers = new();
    public Camera? cam;

    protected override void Start()
    {
        cam ??= World.MainCamera;
        foreach (Layer layer in layers)
        {
            if (layer.piece is null)
            {
                continue;
            }

            SpriteRenderer? sr = layer.piece.GetComponent<SpriteRenderer>();
            layer.width = sr is not null ? sr.Size.X * Math.Abs(layer.piece.Transform.LossyScale.X) : 10f;
            layer.instances.Clear();
            layer.instances.Add(layer.piece);
            AddCopy(layer);
        }
    }

    private void AddCopy(Layer layer)
    {
        GameObject last = layer.instances[^1];
        GameObject copy = World.Instantiate(layer.piece!, Transform);
        copy.Name = layer.piece!.Name + "_Copy";
        Vector3 p = last.Transform.Position;
        copy.Transform.Position = new Vector3(p.X + layer.width, p.Y, p.Z);
        layer.instances.Add(copy);
    }

    /// <summary>Tiles a layer needs so that a view of the given width is always covered.</summary>
    public static int TilesFor(float viewWidth, float tileWidth) =>
        tileWidth <= 0 ? 2 : Math.Max(2, (int)MathF.Ceiling(viewWidth / tileWidth) + 1);

    protected override void LateUpdate()
    {
        if (!EngineObject.Exists(cam))
        {
            cam = World.MainCamera;
            if (cam is null)
            {
                return;
            }
        }

        // The whole screen, not only the camera's column: a wide window shows the backdrop across
        // its side bars too.
        float halfWidth = cam.OrthographicSize * Math.Max(cam.Aspect, cam.ScreenAspect);
        float leftEdge = cam.Transform.Position.X - halfWidth;
        float rightEdge = leftEdge + 2 * halfWidth;
        float dt = Time.DeltaTime;
        foreach (Layer layer in layers)
        {
            List<GameObject> tiles = layer.instances;
            if (tiles.Count == 0 || layer.width <= 0)
            {
                continue;
            }

            while (tiles.Count < TilesFor(2 * halfWidth, layer.width))
            {
                AddCopy(layer);
            }

            if (layer.autoMove)
            {
                float dx = baseSpeed * layer.speedFactor * dt;
                foreach (GameObject tile in tiles)
                {
                    tile.Transform.Position -= new Vector3(dx, 0, 0);
                }
            }

            float half = layer.width / 2;
            float min = float.MaxValue, max = float.MinValue;
            foreach (GameObject tile in tiles)
            {
                Vector3 p = tile.Transform.Position;
                if (p.X + half < leftEdge)
                {
                    float rightmost = float.MinValue;
                    foreach (GameObject t in tiles)
                    {
                        rightmost = MathF.Max(rightmost, t.Transform.Position.X);
                    }

                    p = new Vector3(rightmost + layer.width, p.Y, p.Z);
                    tile.Transform.Position = p;
                }

                min = MathF.Min(min, p.X);
                max = MathF.Max(max, p.X);
            }

            // A jump of the camera (restart, resize) leaves a gap that recycling alone never fills.
            if (min - half > leftEdge || max + half < rightEdge || max - min > layer.width * (tiles.Count - 0.5f))
            {
                LayOut(layer, leftEdge);
            }
        }
    }

    /// <summary>Places a layer's tiles side by side from the one that holds the left edge of the view.</summary>
    public static void LayOut(Layer layer, float leftEdge)
    {
        List<GameObject> tiles = layer.instances;
        if (tiles.Count == 0 || layer.width <= 0)
        {
            return;
        }

        float w = layer.width;
        float phase = tiles[0].Transform.Position.X;
        float first = phase + MathF.Floor((leftEdge - (phase - w / 2)) / w) * w;
        for (int i = 0; i < tiles.Count; i++)
        {
            Vector3 p = tiles[i].Transform.Position;
            tiles[i].Transform.Position = new Vector3(first + i * w, p.Y, p.Z);
        }
    }
}
