using System.Numerics;

namespace Stonewalk.Engine;

public enum MaterialKind
{
    Default,

    /// <summary>Icy look: tinted towards the material colour with a light rim.</summary>
    Frozen,
}

/// <summary>How a sprite is drawn. Shared: swapping a renderer's material swaps its look.</summary>
public sealed class Material
{
    public Material(string name, MaterialKind kind = MaterialKind.Default, Color? tint = null)
    {
        Name = name;
        Kind = kind;
        Tint = tint ?? Color.White;
    }

    public string Name { get; }
    public MaterialKind Kind { get; }
    public Color Tint { get; }

    public static readonly Material Default = new("Sprites-Default");

    public override string ToString() => Name;
}

/// <summary>
/// Draws a sprite (an image key) at the object's position. Size is in world units; the pivot is the
/// point of the image that sits on the position ((0.5, 0) = bottom centre). Offset, ScaleMultiplier and
/// Flash are for motion written in code (bob, lunge, hit flash), so they never move the object itself.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public string? Sprite;
    public Vector2 Size = Vector2.One;
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Color Color = Color.White;
    public bool FlipX;
    public int SortingOrder;
    public Material? SharedMaterial;
    public Vector2 Offset;
    public Vector2 ScaleMultiplier = Vector2.One;

    /// <summary>0..1: how much the sprite is washed towards white (hit flash).</summary>
    public float Flash;

    public Material Material
    {
        get => SharedMaterial ?? Material.Default;
        set => SharedMaterial = value;
    }

    /// <summary>World-space rectangle (min corner, size) as drawn, including code motion.</summary>
    public (Vector2 Min, Vector2 Size) WorldRect
    {
        get
        {
            Vector3 p = Transform.Position;
            Vector3 s = Transform.LossyScale;
            Vector2 size = new(Size.X * Math.Abs(s.X) * ScaleMultiplier.X, Size.Y * Math.Abs(s.Y) * ScaleMultiplier.Y);
            Vector2 min = new Vector2(p.X, p.Y) + Offset - size * Pivot;
            return (min, size);
        }
    }
}

/// <summary>An orthographic camera. OrthographicSize is half the visible height in world units.</summary>
public sealed class Camera : Component
{
    public bool Orthographic = true;
    public float OrthographicSize = 5f;
    public Color BackgroundColor = Color.Hex("#141826");

    /// <summary>
    /// Widest view (width / height) the camera shows; a wider screen gets its view as a centred column
    /// with bars at the sides. 0: the view always fills the screen.
    /// </summary>
    public float MaxAspect;

    /// <summary>The player asked for less flashing: effects that flicker change slowly.</summary>
    public bool ReducedFlashing;

    /// <summary>Width / height of the screen the camera draws to.</summary>
    public float ScreenAspect => World.ScreenSize.Y <= 0 ? 1 : World.ScreenSize.X / World.ScreenSize.Y;

    /// <summary>Width / height of the view: the screen's, or <see cref="MaxAspect"/> when the screen is wider.</summary>
    public float Aspect => MaxAspect > 0 ? Math.Min(ScreenAspect, MaxAspect) : ScreenAspect;

    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>The part of the screen the view is drawn in, in pixels (y down): left edge and width.</summary>
    public (float X, float Width) ViewportColumn
    {
        get
        {
            Vector2 screen = World.ScreenSize;
            float width = Math.Min(screen.X, screen.Y * Aspect);
            return ((screen.X - width) / 2, width);
        }
    }

    /// <summary>World point to screen pixels (y down).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        Vector3 c = Transform.Position;
        Vector2 screen = World.ScreenSize;
        float ppu = screen.Y / (2 * OrthographicSize);
        return new Vector2(screen.X / 2 + (world.X - c.X) * ppu, screen.Y / 2 - (world.Y - c.Y) * ppu);
    }

    public Vector3 ScreenToWorld(Vector2 screenPoint)
    {
        Vector3 c = Transform.Position;
        Vector2 screen = World.ScreenSize;
        float ppu = screen.Y / (2 * OrthographicSize);
        return new Vector3(c.X + (screenPoint.X - screen.X / 2) / ppu, c.Y - (screenPoint.Y - screen.Y / 2) / ppu, 0);
    }

    /// <summary>Pixels per world unit at the current screen size.</summary>
    public float PixelsPerUnit => World.ScreenSize.Y / (2 * OrthographicSize);
}
