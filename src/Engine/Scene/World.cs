using System.Numerics;

namespace Stonewalk.Engine;

/// <summary>
/// One scene with its clock and services. A host (window, headless runner, test) creates a world,
/// builds the long-lived objects and calls <see cref="Tick"/> once per frame.
/// </summary>
public sealed class World
{
    /// <summary>
    /// One value per thread, so worlds ticking on different threads do not replace each other as
    /// current.
    /// </summary>
    [ThreadStatic]
    private static World? t_current;

    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingAdd = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _starters = new();
    private readonly List<GameObject> _pendingDestroy = new();
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _newRoutines = new();
    private bool _inTick;
    private int _nextObjectId;

    public World(int seed = 0)
    {
        Random = new SeededRandom(seed);
        VisualRandom = new SeededRandom(VisualSeed(seed));
        Physics = new Physics2D();
        Tweens = new TweenRunner(this);
        Assets = new AssetLoader(this);
        Audio = new AudioSystem();
        Ui = new UiSystem(this);
        Templates = new TemplateRegistry();
        t_current ??= this;
    }

    /// <summary>The world that new game objects join; the last one made current on this thread.</summary>
    public static World? Current
    {
        get => t_current;
        set => t_current = value;
    }

    public Clock Time { get; } = new();
    public Dispatcher Dispatcher { get; } = new();
    public SeededRandom Random { get; set; }

    /// <summary>
    /// The stream of visuals only (a floating number's sideways offset): a visual that draws more or
    /// less often never moves the gameplay stream, so a seed's battle stays the same.
    /// </summary>
    public SeededRandom VisualRandom { get; }

    /// <summary>Starts both streams over from a seed, each on its own sequence.</summary>
    public void Reseed(int seed)
    {
        Random.Reseed(seed);
        VisualRandom.Reseed(VisualSeed(seed));
    }

    private static int VisualSeed(int seed) => seed ^ 0x5EED_F00D;
    public Physics2D Physics { get; }
    public TweenRunner Tweens { get; }
    public AssetLoader Assets { get; }
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    public TemplateRegistry Templates { get; }
    public InputState Input { get; } = new();

    private Vector2? _screenSize;

    /// <summary>
    /// The size the game's screen-space layouts are made for, set by the host at composition; canvases
    /// scale from it unless they name their own.
    /// </summary>
    public Vector2 ReferenceResolution { get; set; }

    /// <summary>Screen size in pixels, set by the window host; until then (headless) the reference size.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize ?? ReferenceResolution;
        set => _screenSize = value;
    }

    public List<SpriteRenderer> Renderers { get; } = new();
    public List<Canvas> Canvases { get; } = new();

    /// <summary>The layers of floating texts, drawn over the world-space canvases.</summary>
    public List<FloatingTextLayer> TextLayers { get; } = new();
    public List<Animator> Animators { get; } = new();
    public List<Camera> Cameras { get; } = new();
    internal List<Routine> Routines => _newRoutines;

    public int ComponentCount => _components.Count;

    /// <summary>The camera tagged "MainCamera", else the first camera.</summary>
    public Camera? MainCamera
    {
        // Cameras that are inactive or disabled are passed over, tagged or not. With an active
        // untagged A and a disabled tagged B the result is A; with no active camera it is null.
        get
        {
            Camera? first = null;
            foreach (Camera c in Cameras)
            {
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }

                if (c.Tag == "MainCamera")
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    /// <summary>What the world's services are: its managers, databases and counters, found by type.</summary>
    public ServiceRegistry Services { get; } = new();

    internal Dictionary<object, Delegate> EventHandlers { get; } = new(ReferenceEqualityComparer.Instance);

    internal Dictionary<object, object?> Keyed { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>Ids of this world's objects count from 1 in creation order, whatever other worlds do.</summary>
    internal int NextObjectId() => ++_nextObjectId;

    /// <summary>Makes this the world that new objects join.</summary>
    public World MakeCurrent()
    {
        t_current = this;
        return this;
    }

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(name, this);
        if (parent is not null)
        {
            // False keeps the local values as they are, so the new object sits at its parent's
            // origin instead of being offset to hold a world position.
            go.Transform.SetParent(parent, false);
        }

        return go;
    }

    /// <summary>
    /// Outside a tick the component is in its lists when this returns. A component added during
    /// Update waits for the flush at the end of the tick and gets its first Update in the next
    /// frame.
    /// </summary>
    internal void Register(Component c)
    {
        _pendingAdd.Add(c);
        if (!_inTick)
        {
            FlushAdds();
        }
    }

    internal void ScheduleDestroy(GameObject go)
    {
        // A second request for the same object does nothing, so it is queued once however often it
        // is destroyed in a frame.
        if (go._pendingDestroy)
        {
            return;
        }

        go._pendingDestroy = true;
        _pendingDestroy.Add(go);
        if (!_inTick)
        {
            FlushDestroys();
        }
    }

    /// <summary>
    /// Raised at the very start of every frame, before the clock moves: the boundary between two
    /// frames, where a recorder counts frames and what was held for the boundary is done.
    /// </summary>
    public event Action? FrameStarting;

    /// <summary>True while a frame runs (from the clock's step to the frame's end).</summary>
    public bool IsTicking => _inTick;

    /// <summary>Runs one frame: real seconds elapsed since the last one.</summary>
    public void Tick(float realDelta)
    {
        World? previous = t_current;
        t_current = this;
        try
        {
            FrameStarting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"A frame-start listener failed: {e}");
        }

        _inTick = true;
        try
        {
            Time.Advance(realDelta);
            Dispatcher.Drain();
            Assets.Pump();
            FlushAdds();
            RunStarts();
            long t0 = ProfilePhases ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            Physics.Step();
            Mark(0, ref t0);
            RunList(_updaters, late: false);
            Mark(1, ref t0);
            StepRoutines();
            Mark(2, ref t0);
            float dt = Time.DeltaTime;
            List<Animator> animators = Animators;
            for (int i = 0; i < animators.Count; i++)
            {
                Animator a = animators[i];
                // An object destroyed earlier in the frame plays no more of its clips.
                if (a._enabledFired && !a.IsBeingDestroyed)
                {
                    a.Advance(dt);
                }
            }

            Mark(3, ref t0);
            Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
            Mark(4, ref t0);
            RunList(_lateUpdaters, late: true);
            Mark(5, ref t0);
            Audio.EndFrame(Time.UnscaledDeltaTime);
        }
        finally
        {
            _inTick = false;
            FlushDestroys();
            FlushAdds();
            t_current = previous ?? this;
        }
    }

    /// <summary>
    /// Stores the time since t0 and moves t0 to now, so each phase is measured from the end of the
    /// one before. At a frequency of 10,000,000, a difference of 25,000 ticks gives 2.5 ms.
    /// </summary>
    private void Mark(int phase, ref long t0)
    {
        if (!ProfilePhases)
        {
            return;
        }

        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        PhaseMs[phase] = (now - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        t0 = now;
    }

    private void RunStarts()
    {
        if (_starters.Count == 0)
        {
            return;
        }

        // Start runs once, before the first Update, for components that are active by now.
        for (int i = 0; i < _starters.Count; i++)
        {
            Component c = _starters[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (c.IsActiveAndEnabled && !c._started)
            {
                c.RunStart();
            }
        }

        _starters.RemoveAll(s_startedOrGone);
    }

    // Out of the list once started, destroyed or disabled again; a later enable queues it anew.
    private static readonly Predicate<Component> s_startedOrGone = c =>
    {
        if (c._started || c.IsDestroyed || !c._enabledFired)
        {
            c._startQueued = false;
            return true;
        }

        return false;
    };

    /// <summary>
    /// An enabled component that has not started yet: only these are looked at before each frame, so
    /// a pool's thousands of idle objects cost nothing until they are used.
    /// </summary>
    internal void QueueStart(Component c)
    {
        if (!c._startQueued)
        {
            c._startQueued = true;
            _starters.Add(c);
        }
    }

    // Which entries of the update lists are enabled now, side by side: a pool's thousands of idle
    // objects are skipped without touching each one.
    private bool[] _updateOn = new bool[256];
    private bool[] _lateOn = new bool[256];

    /// <summary>Told when a component of the world is enabled or disabled.</summary>
    internal void NoteEnabled(Component c, bool on)
    {
        bool runs = on && !c._asleep;
        if (c._updateSlot >= 0)
        {
            _updateOn[c._updateSlot] = runs;
        }

        if (c._lateSlot >= 0)
        {
            _lateOn[c._lateSlot] = runs;
        }

        if (c is Collider2D col)
        {
            Physics.NoteEnabled(col, on);
        }
    }

    private static int Slot(List<Component> list, ref bool[] on, Component c)
    {
        int slot = list.Count;
        list.Add(c);
        if (on.Length < list.Count)
        {
            Array.Resize(ref on, Math.Max(list.Count, on.Length * 2));
        }

        on[slot] = c._enabledFired && !c.IsDestroyed && !c._asleep;
        return slot;
    }

    private static void Reslot(List<Component> list, bool[] on, bool late)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (late)
            {
                c._lateSlot = i;
            }
            else
            {
                c._updateSlot = i;
            }

            on[i] = c._enabledFired && !c.IsDestroyed && !c._asleep;
        }

        Array.Clear(on, list.Count, on.Length - list.Count);
    }

    private void RunList(List<Component> list, bool late)
    {
        int n = list.Count;
        bool[] on = late ? _lateOn : _updateOn;
        for (int i = 0; i < n; i++)
        {
            if (!on[i])
            {
                continue;
            }

            Component c = list[i];
            if (!c._enabledFired || c.IsDestroyed)
            {
                continue;
            }

            if (!c._started)
            {
                c.RunStart();
                if (c.IsDestroyed || !c._enabledFired)
                {
                    continue;
                }
            }

            try
            {
                if (late)
                {
                    c.LateUpdate();
                }
                else
                {
                    c.Update();
                }
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name}.{(late ? "LateUpdate" : "Update")} on '{c.GameObject.Name}' failed: {e}");
            }
        }
    }

    private void StepRoutines()
    {
        // Routines started earlier in this frame, for instance in Update, join here and take their
        // first step now.
        if (_newRoutines.Count > 0)
        {
            _routines.AddRange(_newRoutines);
            _newRoutines.Clear();
        }

        int n = _routines.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            if (!_routines[i].Step(Time))
            {
                anyDone = true;
            }
        }

        if (anyDone)
        {
            // Finished routines are removed only after the loop, so the indexes stay valid while
            // stepping. Each is also taken off its host's own list, which may be null.
            _routines.RemoveAll(r =>
            {
                if (!r.IsDone)
                {
                    return false;
                }

                r.Host._routines?.Remove(r);
                return true;
            });
        }
    }

    private void FlushAdds()
    {
        if (_pendingAdd.Count == 0)
        {
            return;
        }

        // Copy: Awake/Start of a new component may add further components.
        Component[] adds = _pendingAdd.ToArray();
        _pendingAdd.Clear();
        foreach (Component c in adds)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            _components.Add(c);
            Type t = c.GetType();
            if (LifecycleInfo.Overrides(t, nameof(Component.Update)))
            {
                c._updateSlot = Slot(_updaters, ref _updateOn, c);
            }

            if (LifecycleInfo.Overrides(t, nameof(Component.LateUpdate)))
            {
                c._lateSlot = Slot(_lateUpdaters, ref _lateOn, c);
            }

            c._inWorld = true;
            if (!c._started && c._enabledFired)
            {
                QueueStart(c);
            }

            switch (c)
            {
                case SpriteRenderer r:
                    Renderers.Add(r);
                    break;
                case Canvas cv:
                    Canvases.Add(cv);
                    break;
                case FloatingTextLayer layer:
                    TextLayers.Add(layer);
                    break;
                case Animator a:
                    Animators.Add(a);
                    break;
                case Camera cam:
                    Cameras.Add(cam);
                    break;
                case Collider2D col:
                    Physics.Add(col);
                    break;
            }
        }
    }

    private void FlushDestroys()
    {
        if (_pendingDestroy.Count == 0)
        {
            return;
        }

        // Copied and cleared first, because a destroy hook may schedule more objects and, outside
        // a tick, re-enter this method.
        var doomed = new List<GameObject>(_pendingDestroy);
        _pendingDestroy.Clear();
        bool any = false;
        foreach (GameObject go in doomed)
        {
            // May already be gone, for example when its parent was earlier in the same batch.
            if (!go.IsDestroyed)
            {
                // Only the root is cut from its living parent; its children stay attached so that
                // DestroyRecursive can reach them.
                go.Transform.DetachForDestroy();
                DestroyRecursive(go);
                any = true;
            }
        }

        if (any)
        {
            Compact();
        }
    }

    /// <summary>
    /// Runs the object's own component hooks first, then its children depth first, and marks the
    /// object destroyed last. The arrays are copies, since hooks may change the lists behind them.
    /// </summary>
    private static void DestroyRecursive(GameObject go)
    {
        foreach (Component c in go._components.ToArray())
        {
            c.RunDestroy();
        }

        foreach (Transform child in go.Transform.Children.ToArray())
        {
            DestroyRecursive(child.GameObject);
        }

        go.IsDestroyed = true;
    }

    private void Compact()
    {
        _components.RemoveAll(c => c.IsDestroyed);
        _updaters.RemoveAll(c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(c => c.IsDestroyed);
        Reslot(_updaters, _updateOn, late: false);
        Reslot(_lateUpdaters, _lateOn, late: true);
        _starters.RemoveAll(s_startedOrGone);
        Renderers.RemoveAll(c => c.IsDestroyed);
        Canvases.RemoveAll(c => c.IsDestroyed);
        TextLayers.RemoveAll(c => c.IsDestroyed);
        Animators.RemoveAll(c => c.IsDestroyed);
        Cameras.RemoveAll(c => c.IsDestroyed);
        Physics.RemoveDestroyed();
    }

    /// <summary>
    /// Destroys every object at once, running their destroy hooks, so the singletons they hold are
    /// released before another world starts (tests, headless runs).
    /// </summary>
    public void DestroyAll()
    {
        World? previous = t_current;
        t_current = this;
        FlushAdds();

        // Scheduled first and destroyed together below: one compaction of the lists, not one per root.
        bool wasInTick = _inTick;
        _inTick = true;
        foreach (Component c in _components.ToArray())
        {
            // The root of every object that carries a component, even a bare parent object.
            Transform root = c.Transform;
            while (root.Parent is not null)
            {
                root = root.Parent;
            }

            if (!root.GameObject.IsDestroyed)
            {
                ScheduleDestroy(root.GameObject);
            }
        }

        _inTick = false;
        FlushDestroys();
        _inTick = wasInTick;
        _routines.Clear();
        _newRoutines.Clear();
        t_current = previous == this ? null : previous;
    }

    /// <summary>Milliseconds spent in each phase of the last frame, when profiling is on.</summary>
    public bool ProfilePhases { get; set; }

    /// <summary>
    /// Indexed like PhaseNames, whose order must match the numbers Tick passes to Mark. The values
    /// stay as they were while profiling is off.
    /// </summary>
    public double[] PhaseMs { get; } = new double[6];

    public static readonly string[] PhaseNames = { "physics", "update", "routines", "animators", "tweens", "late" };

    /// <summary>Every live component of type T in the scene, in creation order.</summary>
    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        // Runs lazily over the live lists, so a caller that creates or destroys objects while
        // iterating should copy the results first; a changed list makes the enumerator throw.
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
            {
                yield return t;
            }
        }

        // Includes components created earlier in this tick that are not filed yet.
        foreach (Component c in _pendingAdd)
        {
            if (c is T t && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
            {
                yield return t;
            }
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    /// <summary>
    /// Copies an object (a template or a scene object) into this world. The copy's root is named after
    /// the original with "(Clone)" appended; references inside the copied hierarchy point at the copies.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        GameObject copy = Cloner.CloneHierarchy(original, this);
        copy.Name = original.Name + "(Clone)";
        if (parent is not null)
        {
            copy.Transform.SetParentSilently(parent);
            if (worldPositionStays)
            {
                // Must follow the parenting, as the setter converts to local space. Under an
                // unrotated, unscaled parent at x = 10, an original at x = 3 gives the copy a
                // local x of -7. Rotation and scale keep their local values.
                copy.Transform.Position = original.Transform.Position;
            }
        }

        // Comes last, so the copy already has its name, parent and place when it is activated.
        Cloner.Activate(copy);
        return copy;
    }

    public GameObject Instantiate(GameObject original, Vector3 position, float rotation, Transform? parent = null)
    {
        GameObject copy = Cloner.CloneHierarchy(original, this);
        copy.Name = original.Name + "(Clone)";
        if (parent is not null)
        {
            copy.Transform.SetParentSilently(parent);
        }

        // Both values are in world space and set after the parent is known: under a parent turned
        // 90 degrees, a rotation of 30 is stored as -60.
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        Cloner.Activate(copy);
        return copy;
    }

    public T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        GameObject go = Instantiate(original.GameObject, parent);
        // Finds the matching component by its index, which relies on the copy holding its
        // components in the same order as the original.
        int index = original.GameObject._components.IndexOf(original);
        return (T)go._components[index];
    }
}
