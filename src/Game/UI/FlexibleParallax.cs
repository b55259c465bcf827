/*
 * Scrolls background layers by reusing their tiles. Start measures each layer's piece and sets a
 * copy one width to its right; Update then drifts the self-moving layers and moves tiles that have
 * left the camera's view. Update relies on the tile list and width that Start stores in each
 * layer.
 */
using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game;

/// <summary>
/// Endless background: each layer is two tiles side by side; a tile that scrolls out on the left jumps
/// to the right of the rightmost one. Layers may also drift left by themselves.
/// </summary>
public sealed class FlexibleParallax : Component
{
    public sealed class Layer
    {
        public GameObject? piece;
        /// <summary>
        /// Multiplies baseSpeed to give the drift in world units per second; read only when
        /// autoMove is set.
        /// </summary>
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
            // The absolute scale keeps the width positive for a mirrored piece: size 5 at scale -2
            // gives 10. Without a sprite renderer the width is taken as 10.
            layer.width = sr is not null ? sr.Size.X * Math.Abs(layer.piece.Transform.LossyScale.X) : 10f;
            layer.instances.Clear();
            layer.instances.Add(layer.piece);
            GameObject copy = World.Instantiate(layer.piece, Transform);
            copy.Name = layer.piece.Name + "_Copy";
            Vector3 p = layer.piece.Transform.Position;
            copy.Transform.Position = new Vector3(p.X + layer.width, p.Y, p.Z);
            layer.instances.Add(copy);
        }
    }

    protected override void Update()
    {
        // While no camera is found, nothing moves, drifting layers included, and the lookup
        // repeats next frame.
        if (cam == null)
        {
            cam = World.MainCamera;
            if (cam is null)
            {
                return;
            }
        }

        float leftEdge = cam.Transform.Position.X - cam.OrthographicSize * cam.Aspect;
        float dt = Time.deltaTime;
        foreach (Layer layer in layers)
        {
            if (layer.instances.Count == 0)
            {
                continue;
            }

            if (layer.autoMove)
            {
                float dx = baseSpeed * layer.speedFactor * dt;
                foreach (GameObject tile in layer.instances)
                {
                    tile.Transform.Position -= new Vector3(dx, 0, 0);
                }
            }

            foreach (GameObject tile in layer.instances)
            {
                Vector3 p = tile.Transform.Position;
                // Position counts as the tile's centre, so this tests its right edge. With width
                // 10 and left edge -2.5, a tile at -8 ends at -3 and jumps; its neighbour at 2
                // sends it to 12.
                if (p.X + layer.width / 2 < leftEdge)
                {
                    // Read afresh for each tile, so a tile moved earlier in this loop counts and
                    // two never land on one spot.
                    float rightmost = layer.instances.Max(t => t.Transform.Position.X);
                    tile.Transform.Position = new Vector3(rightmost + layer.width, p.Y, p.Z);
                }
            }
        }
    }
}
