/*
 * Gives circles and axis-aligned boxes the shape tests that Physics2D relies on. HalfExtents tells
 * it which grid cells a collider covers, and Overlaps or OverlapsCircle then decides exactly.
 * Positions and sizes are computed from the transform at each read, so a moved object needs no
 * update call. Touching edges count as overlap.
 */
using System.Numerics;

namespace Stonewalk.Engine;

/// <summary>A 2D collider; triggers report enter, stay and exit to every component of both objects.</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset;
    public bool IsTrigger;

    public Vector2 Center
    {
        get
        {
            Vector3 p = Transform.TransformPoint(new Vector3(Offset, 0));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Axis-aligned half extents in world units.</summary>
    public abstract Vector2 HalfExtents { get; }

    /// <summary>
    /// Stays -1 until Physics2D.Add sets it to the collider's place in its list; it is renumbered
    /// after removals and orders the two sides of a pair.
    /// </summary>
    internal int PhysicsIndex = -1;

    internal abstract bool Overlaps(Collider2D other);

    internal abstract bool OverlapsCircle(Vector2 center, float radius);

    /// <summary>
    /// A circle stays a circle under uneven scale by taking the larger axis: scale (2, -3) gives 3,
    /// so radius 0.5 becomes 1.5.
    /// </summary>
    protected float ScaleFactor
    {
        get
        {
            Vector3 s = Transform.LossyScale;
            return Math.Max(Math.Abs(s.X), Math.Abs(s.Y));
        }
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    public float WorldRadius => Radius * ScaleFactor;

    public override Vector2 HalfExtents => new(WorldRadius, WorldRadius);

    /// <summary>
    /// Squared distances avoid a square root. A collider kind with no case here does not overlap a
    /// circle.
    /// </summary>
    internal override bool Overlaps(Collider2D other) => other switch
    {
        CircleCollider2D c => Vector2.DistanceSquared(Center, c.Center) <= (WorldRadius + c.WorldRadius) * (WorldRadius + c.WorldRadius),
        BoxCollider2D b => b.OverlapsCircle(Center, WorldRadius),
        _ => false,
    };

    internal override bool OverlapsCircle(Vector2 center, float radius) =>
        Vector2.DistanceSquared(Center, center) <= (WorldRadius + radius) * (WorldRadius + radius);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    public override Vector2 HalfExtents
    {
        get
        {
            Vector3 s = Transform.LossyScale;
            return new Vector2(Size.X * Math.Abs(s.X), Size.Y * Math.Abs(s.Y)) * 0.5f;
        }
    }

    internal override bool Overlaps(Collider2D other)
    {
        if (other is CircleCollider2D c)
        {
            return OverlapsCircle(c.Center, c.WorldRadius);
        }

        Vector2 d = Vector2.Abs(Center - other.Center);
        Vector2 e = HalfExtents + other.HalfExtents;
        return d.X <= e.X && d.Y <= e.Y;
    }

    /// <summary>
    /// Measures from the box point nearest the circle's centre; a centre inside the box gives
    /// distance 0. For a unit box at the origin and a circle at (2, 0) with radius 1, that point is
    /// (0.5, 0), and 2.25 &gt; 1 means no overlap.
    /// </summary>
    internal override bool OverlapsCircle(Vector2 center, float radius)
    {
        Vector2 h = HalfExtents;
        Vector2 c = Center;
        Vector2 closest = Vector2.Clamp(center, c - h, c + h);
        return Vector2.DistanceSquared(closest, center) <= radius * radius;
    }
}

/// <summary>What a collision callback receives: the other collider and its object.</summary>
public sealed class Collision2D
{
    public Collision2D(Collider2D collider, Collider2D otherCollider)
    {
        Collider = collider;
        OtherCollider = otherCollider;
    }

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; }

    /// <summary>The receiving object's own collider.</summary>
    public Collider2D OtherCollider { get; }

    public GameObject GameObject => Collider.GameObject;
}
