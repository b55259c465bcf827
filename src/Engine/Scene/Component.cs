using System.Collections;

namespace Stonewalk.Engine;

/// <summary>
/// Behaviour attached to a game object. Lifecycle: Awake when first active, OnEnable on every
/// activation, Start before the first Update, Update and LateUpdate every frame while active and
/// enabled, OnDisable, OnDestroy at the end of the frame in which it was destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _enabledFired;

    // Joined the world's lists, and waiting in its list of components to start.
    internal bool _inWorld;
    internal bool _startQueued;

    // Places in the world's update and late-update lists (-1: in neither), and whether the
    // component has nothing to do each frame for now (see SleepUpdates).
    internal int _updateSlot = -1;
    internal int _lateSlot = -1;
    internal bool _asleep;
    internal List<Routine>? _routines;
    private BindingSet? _bindings;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    /// <summary>
    /// Time and StartCoroutine go through this property, so they too need an object that lives in a
    /// world.
    /// </summary>
    public World World => GameObject.World ?? throw new InvalidOperationException($"{GetType().Name} on template '{GameObject.Name}' has no world.");
    public Clock Time => World.Time;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            // Without an owner or a world only the flag is stored, and RunAwakeAndEnable reads it
            // later. GameObject can still be null here if a constructor sets Enabled.
            if (GameObject?.World is null)
            {
                return;
            }

            if (value)
            {
                RunAwakeAndEnable();
            }
            else
            {
                RunDisable();
            }
        }
    }

    /// <summary>Destroyed, or its object is being destroyed at the end of this frame.</summary>
    public override bool IsBeingDestroyed => IsDestroyed || GameObject.IsBeingDestroyed;

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>
    /// What this component has bound (values it shows, events it hears): all of it is let go when the
    /// component is destroyed, after its OnDestroy.
    /// </summary>
    protected BindingSet Bindings => _bindings ??= new BindingSet();

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Called on a fresh copy made from a template, before its Awake, to reset runtime state.</summary>
    protected internal virtual void OnCloned(Component original)
    {
    }

    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerStay2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerExit2D(Collider2D other)
    {
    }

    protected internal virtual void OnCollisionEnter2D(Collision2D collision)
    {
    }

    protected internal virtual void OnCollisionStay2D(Collision2D collision)
    {
    }

    protected internal virtual void OnCollisionExit2D(Collision2D collision)
    {
    }

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Takes the component out of the frame's Update and LateUpdate while it has nothing to do (a
    /// crowd of idle components is skipped without being touched), or puts it back. It stays enabled:
    /// its other hooks and routines run as ever, and it must wake itself when there is work again.
    /// </summary>
    protected void SleepUpdates(bool asleep)
    {
        if (_asleep == asleep)
        {
            return;
        }

        _asleep = asleep;
        if (_inWorld)
        {
            GameObject?.World?.NoteEnabled(this, _enabledFired);
        }
    }

    /// <summary>Runs a routine hosted by this component; it ends when the host is disabled or destroyed.</summary>
    public Routine StartCoroutine(IEnumerator body)
    {
        var r = new Routine(this, body);
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Routine not started: '{Name}' is inactive.");
            // The caller gets a stopped routine rather than null, so the result can be used
            // without a check.
            r.Stop();
            return r;
        }

        (_routines ??= new List<Routine>()).Add(r);
        World.Routines.Add(r);
        return r;
    }

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines()
    {
        if (_routines is null)
        {
            return;
        }

        foreach (Routine r in _routines)
        {
            r.Stop();
        }

        _routines.Clear();
    }

    internal void RunAwakeAndEnable()
    {
        if (IsDestroyed || GameObject.World is null)
        {
            return;
        }

        if (!_awoken)
        {
            _awoken = true;
            Guard(Hook.Awake);
        }

        if (_enabled && !_enabledFired && !IsDestroyed && GameObject.ActiveInHierarchy)
        {
            _enabledFired = true;
            if (_inWorld)
            {
                GameObject.World?.NoteEnabled(this, true);
            }

            Guard(Hook.OnEnable);
            if (!_started && _inWorld && !IsDestroyed)
            {
                GameObject.World?.QueueStart(this);
            }
        }
    }

    internal void RunDisable()
    {
        if (!_enabledFired)
        {
            return;
        }

        _enabledFired = false;
        if (_inWorld)
        {
            GameObject?.World?.NoteEnabled(this, false);
        }

        StopAllCoroutines();
        Guard(Hook.OnDisable);
    }

    internal void RunStart()
    {
        _started = true;
        Guard(Hook.Start);
    }

    internal void RunDestroy()
    {
        RunDisable();
        StopAllCoroutines();
        if (_awoken)
        {
            Guard(Hook.OnDestroy);
        }

        if (_bindings is { } bindings)
        {
            Guard(bindings.UnbindAll, "bindings");
        }

        IsDestroyed = true;
    }

    private enum Hook
    {
        Awake,
        OnEnable,
        Start,
        OnDisable,
        OnDestroy,
    }

    // The hooks are called directly: a delegate made per call allocated on every spawn and despawn.
    private void Guard(Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake:
                    Awake();
                    break;
                case Hook.OnEnable:
                    OnEnable();
                    break;
                case Hook.Start:
                    Start();
                    break;
                case Hook.OnDisable:
                    OnDisable();
                    break;
                default:
                    OnDestroy();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{GetType().Name}.{hook} on '{GameObject?.Name}' failed: {e}");
        }
    }

    internal void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"{GetType().Name}.{what} on '{GameObject?.Name}' failed: {e}");
        }
    }

    internal Component CloneRaw()
    {
        var copy = (Component)MemberwiseClone();
        copy.AssignFreshId();
        copy._awoken = false;
        copy._started = false;
        copy._enabledFired = false;
        copy._inWorld = false;
        copy._startQueued = false;
        copy._updateSlot = -1;
        copy._lateSlot = -1;
        copy._asleep = false;
        copy._routines = null;
        copy._bindings = null;
        copy.IsDestroyed = false;
        return copy;
    }

    public override string ToString() => $"{GetType().Name} on {GameObject?.Name}";
}
