using System.Numerics;

namespace Stonewalk.Engine;

/// <summary>
/// Position, z-rotation (degrees) and scale of a scene object, with parenting. The world is 2D with a
/// z coordinate kept for distances and camera placement.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;

    /// <summary>
    /// Told after every change of this transform's own position (set, translated, re-parented), so an
    /// index of positions stays exact without reading every object each frame. A parent that moves is
    /// not reported to its children.
    /// </summary>
    public ITransformListener? Listener { get; set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Listener?.PositionChanged(this);
        }
    }

    /// <summary>Rotation about z in degrees.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set => _localRotation = value;
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>World position, rotation and scale in one walk up the parent chain.</summary>
    public void GetWorld(out Vector3 position, out float rotation, out Vector3 scale)
    {
        if (Parent is null)
        {
            position = _localPosition;
            rotation = _localRotation;
            scale = _localScale;
            return;
        }

        Parent.GetWorld(out Vector3 pp, out float pr, out Vector3 ps);
        position = pp + Rotate(_localPosition * ps, pr);
        rotation = pr + _localRotation;
        scale = ps * _localScale;
    }

    private static Vector3 Rotate(Vector3 v, float degrees)
    {
        if (degrees == 0)
        {
            return v;
        }

        float r = degrees * (MathF.PI / 180f);
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }

    public float Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation + _localRotation;
        set => _localRotation = Parent is null ? value : value - Parent.Rotation;
    }

    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set
        {
            _localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
            Listener?.PositionChanged(this);
        }
    }

    /// <summary>The object's own right-hand axis in world space.</summary>
    public Vector3 Right
    {
        get
        {
            GetWorld(out _, out float rotation, out Vector3 scale);
            float sx = scale.X < 0 ? -1 : 1;
            if (rotation == 0)
            {
                return new Vector3(sx, 0, 0);
            }

            float r = rotation * (MathF.PI / 180f);
            return new Vector3(MathF.Cos(r) * sx, MathF.Sin(r) * sx, 0);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        GetWorld(out Vector3 pos, out float rot, out Vector3 scale);
        return pos + Rotate(local * scale, rot);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        GetWorld(out Vector3 pos, out float rot, out Vector3 scale);
        Vector3 d = Rotate(world - pos, -rot);
        return new Vector3(
            scale.X == 0 ? 0 : d.X / scale.X,
            scale.Y == 0 ? 0 : d.Y / scale.Y,
            scale.Z == 0 ? 0 : d.Z / scale.Z);
    }

    /// <summary>Moves in world space.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Moves along the object's own axes (x along <see cref="Right"/>).</summary>
    public void TranslateLocalAxes(Vector3 delta)
    {
        GetWorld(out Vector3 pos, out float rotation, out Vector3 scale);
        float sx = scale.X < 0 ? -1 : 1;
        Vector3 right = new(sx, 0, 0);
        if (rotation != 0)
        {
            float r = rotation * (MathF.PI / 180f);
            right = new Vector3(MathF.Cos(r) * sx, MathF.Sin(r) * sx, 0);
        }

        Vector3 up = new(-right.Y, right.X, 0);
        Position = pos + right * delta.X + up * delta.Y + new Vector3(0, 0, delta.Z);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == this || ReferenceEquals(parent, Parent))
        {
            return;
        }

        for (Transform? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
            }
        }

        Vector3 worldPos = Position;
        float worldRot = Rotation;
        bool wasActive = GameObject.ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        else
        {
            Listener?.PositionChanged(this);
        }

        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>Position among the parent's children (0 without a parent); later siblings draw on top.</summary>
    public int GetSiblingIndex() => Parent is null ? 0 : Parent._children.IndexOf(this);

    /// <summary>Moves this transform to a place among its siblings, clamped to the list.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            return;
        }

        List<Transform> siblings = Parent._children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    /// <summary>In front of every sibling: drawn last, hit first.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string name)
    {
        foreach (Transform c in _children)
        {
            if (c.GameObject.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Parents a fresh copy before it is activated: keeps local values, fires nothing.</summary>
    internal void SetParentSilently(Transform parent)
    {
        Parent?._children.Remove(this);
        Parent = parent;
        parent._children.Add(this);
    }

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    internal void AddChildRaw(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    internal void CopyLocalFrom(Transform other)
    {
        // A copy's listener is its own business: none is carried over.
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
    }
}

/// <summary>Hears of a transform's position changes (see <see cref="Transform.Listener"/>).</summary>
public interface ITransformListener
{
    void PositionChanged(Transform transform);
}
