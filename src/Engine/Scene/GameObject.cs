namespace Stonewalk.Engine;

/// <summary>
/// A node of the scene: a name, tag, layer, active flag, a transform and a list of components.
/// Templates (prefabs) are game objects outside any world; <see cref="World.Instantiate"/> copies them.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> _components = new();
    private bool _activeSelf = true;
    internal bool _pendingDestroy;

    /// <summary>Creates an object in the current world's scene (a template when no world is current).</summary>
    public GameObject(string name = "GameObject")
        : this(name, World.Current)
    {
    }

    public GameObject(string name, World? world)
    {
        Name = name;
        World = world;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer index, 0..31.</summary>
    public int Layer { get; set; }

    /// <summary>The world the object lives in; null for templates.</summary>
    public World? World { get; internal set; }

    public bool IsTemplate => World is null;

    /// <summary>
    /// True from the moment <see cref="Destroy"/> is called on this object or an ancestor, although it
    /// only leaves the scene at the end of the frame. Whoever must not hand work to a dying object (a
    /// singleton's replacement made in the same frame) asks this.
    /// </summary>
    public override bool IsBeingDestroyed
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                GameObject go = t.GameObject;
                if (go._pendingDestroy || go.IsDestroyed)
                {
                    return true;
                }
            }

            return IsDestroyed;
        }
    }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;
    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (Transform? t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf)
                {
                    return false;
                }
            }

            return !IsDestroyed;
        }
    }

    /// <summary>Makes a template object that belongs to no world.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null);

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name));
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        c.GameObject = this;
        _components.Add(c);
        if (World is not null)
        {
            World.Register(c);
            if (ActiveInHierarchy)
            {
                c.RunAwakeAndEnable();
            }
        }
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Like <see cref="GetComponentInChildren{T}"/> but skips this object itself.</summary>
    public T? GetComponentInDescendants<T>(bool includeInactive = false)
        where T : class
    {
        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Like <see cref="GetComponentsInChildren{T}"/>, into the caller's list (cleared first): nothing allocated.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                list.Add(t);
            }
        }

        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            T? c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        bool was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    private int _listenerCacheCount = -1;
    private bool _hasListener;

    /// <summary>Whether any component here handles trigger or collision callbacks.</summary>
    internal bool HasPhysicsListener
    {
        get
        {
            if (_listenerCacheCount != _components.Count)
            {
                _listenerCacheCount = _components.Count;
                _hasListener = _components.Any(c => LifecycleInfo.HandlesPhysics(c.GetType()));
            }

            return _hasListener;
        }
    }

    internal void SetActiveFlagRaw(bool value) => _activeSelf = value;

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        if (World is null || IsDestroyed)
        {
            return;
        }

        bool now = ActiveInHierarchy;
        if (now != wasActive)
        {
            PropagateActive(now, root: true);
        }
    }

    private void PropagateActive(bool active, bool root)
    {
        // Children whose own flag is off stay inactive either way; the object whose flag just changed
        // (off, when it is being deactivated) always passes the change to its own components.
        if (!root && !_activeSelf)
        {
            return;
        }

        // Index loops: pooled objects flip often, and a hook that adds a component is already handled
        // by AddComponent itself.
        for (int i = 0; i < _components.Count; i++)
        {
            Component c = _components[i];
            if (active)
            {
                c.RunAwakeAndEnable();
            }
            else
            {
                c.RunDisable();
            }
        }

        IReadOnlyList<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.PropagateActive(active, root: false);
        }
    }

    /// <summary>Destroys the object (and its children) at the end of the current frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        if (obj.World is null)
        {
            obj.IsDestroyed = true;
            return;
        }

        obj.World.ScheduleDestroy(obj);
    }

    public override string ToString() => Name;
}
