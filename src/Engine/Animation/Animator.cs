using System.Collections.Concurrent;
using System.Reflection;

namespace Stonewalk.Engine;

/// <summary>A named moment of a clip at which the animator calls a method of the object's components.</summary>
public sealed record AnimationEvent(float Time, string FunctionName);

/// <summary>A clip is only timing here: a length, looping, and its events. The look comes from code.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, params AnimationEvent[] events)
    {
        Name = name;
        Length = Math.Max(length, 1e-4f);
        Loop = loop;
        EventArray = events.OrderBy(e => e.Time).ToArray();
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationEvent> Events => EventArray;

    internal AnimationEvent[] EventArray { get; }
}

/// <summary>
/// A transition: taken when its trigger is set (and consumed), when its bool parameter has the given value,
/// or when the state's clip has played to its end (optionally also requiring the bool).
/// </summary>
public sealed class AnimatorTransition
{
    public required string To { get; init; }
    public string? Trigger { get; init; }
    public string? Bool { get; init; }
    public bool BoolValue { get; init; } = true;
    public bool OnClipEnd { get; init; }
}

public sealed class AnimatorState
{
    public required string Name { get; init; }
    public required AnimationClip Clip { get; init; }

    /// <summary>Float parameter that multiplies this state's playback speed.</summary>
    public string? SpeedParameter { get; init; }

    public List<AnimatorTransition> Transitions { get; init; } = new();
}

/// <summary>A state graph shared by every animator that uses it (content, read-only).</summary>
public sealed class AnimatorController
{
    public required string DefaultState { get; init; }
    public List<AnimatorState> States { get; init; } = new();

    /// <summary>Transitions from any state; trigger-driven ones may re-enter the current state.</summary>
    public List<AnimatorTransition> AnyState { get; init; } = new();

    /// <summary>The first state of the name, or null. A plain walk: state changes are frequent and graphs small.</summary>
    public AnimatorState? Find(string name)
    {
        List<AnimatorState> states = States;
        for (int i = 0; i < states.Count; i++)
        {
            if (string.Equals(states[i].Name, name, StringComparison.Ordinal))
            {
                return states[i];
            }
        }

        return null;
    }
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on scaled game time. Parameters are bools, floats and
/// triggers. Clip events call the named parameterless method on every component of the object.
/// The same schedule runs in the window and headless, so hits land at the same game time.
/// </summary>
public sealed class Animator : Component
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    private Dictionary<string, (int Count, Action[] Calls)>? _handlers;
    private ParamTable<bool> _bools = new();
    private ParamTable<float> _floats = new();
    private ParamTable<bool> _triggers = new();
    private AnimatorState? _state;
    private float _stateTime;
    private bool _justEntered;

    public AnimatorController? Controller;

    /// <summary>Overall playback speed.</summary>
    public float Speed = 1f;

    /// <summary>Raised for every clip event, before the methods are called.</summary>
    public event Action<string>? OnEvent;

    public string? CurrentStateName => _state?.Name;
    public float StateTime => _stateTime;

    public float NormalizedTime => _state is null ? 0 : _stateTime / _state.Clip.Length;

    public void SetBool(string name, bool value) => _bools.Set(name, value);

    public bool GetBool(string name) => _bools.Get(name);

    public void SetFloat(string name, float value) => _floats.Set(name, value);

    public float GetFloat(string name) => _floats.Get(name);

    public void SetTrigger(string name) => _triggers.Set(name, true);

    public void ResetTrigger(string name) => _triggers.Set(name, false);

    public bool IsTriggerSet(string name) => _triggers.Get(name);

    /// <summary>Jumps straight into a state, restarting its clip.</summary>
    public void Play(string stateName)
    {
        AnimatorState? s = Controller?.Find(stateName);
        if (s is not null)
        {
            Enter(s);
        }
    }

    protected internal override void OnCloned(Component original)
    {
        _state = null;
        _stateTime = 0;
        _handlers = null;
        _triggers = new ParamTable<bool>();
        _bools = _bools.Copy();
        _floats = _floats.Copy();
    }

    protected override void OnEnable()
    {
        // Re-activation (a pooled monster) starts from the default state, as engines do.
        _triggers.Clear();
        _state = null;
    }

    internal void Advance(float dt)
    {
        if (Controller is null)
        {
            return;
        }

        if (_state is null)
        {
            AnimatorState? def = Controller.Find(Controller.DefaultState);
            if (def is null)
            {
                return;
            }

            Enter(def);
        }

        TryTransitions(clipEnded: false);
        AnimatorState state = _state!;
        float speed = Speed * (state.SpeedParameter is null ? 1f : GetFloat(state.SpeedParameter));
        float prev = _justEntered ? -1f : _stateTime;
        _justEntered = false;
        float next = _stateTime + dt * Math.Max(speed, 0);
        AnimationClip clip = state.Clip;
        bool ended = false;
        if (clip.Loop)
        {
            while (next >= clip.Length && _state == state)
            {
                FireEvents(state, prev, clip.Length);
                next -= clip.Length;
                prev = -1f;
                if (_state != state)
                {
                    return;
                }
            }

            if (_state == state)
            {
                FireEvents(state, prev, next);
                _stateTime = next;
            }
        }
        else
        {
            if (next >= clip.Length)
            {
                next = clip.Length;
                ended = true;
            }

            _stateTime = next;
            FireEvents(state, prev, next);
        }

        if (ended && _state == state)
        {
            TryTransitions(clipEnded: true);
        }
    }

    private void FireEvents(AnimatorState state, float prev, float now)
    {
        AnimationEvent[] events = state.Clip.EventArray;
        for (int i = 0; i < events.Length; i++)
        {
            AnimationEvent e = events[i];
            if (e.Time > prev && e.Time <= now)
            {
                Fire(e.FunctionName);
                if (_state != state || IsBeingDestroyed || !IsActiveAndEnabled)
                {
                    return;
                }
            }
        }
    }

    private void Fire(string function)
    {
        OnEvent?.Invoke(function);
        _handlers ??= new Dictionary<string, (int Count, Action[] Calls)>(StringComparer.Ordinal);
        List<Component> comps = GameObject._components;
        if (!_handlers.TryGetValue(function, out (int Count, Action[] Calls) cached) || cached.Count != comps.Count)
        {
            cached = (comps.Count, Resolve(function, comps));
            _handlers[function] = cached;
        }

        foreach (Action call in cached.Calls)
        {
            if (IsBeingDestroyed || !IsActiveAndEnabled)
            {
                return;
            }

            try
            {
                call();
            }
            catch (Exception e)
            {
                Log.Error($"Animation event {function} on '{Name}' failed: {e}");
            }
        }
    }

    // Bound once per event name and component set, so a hit frame costs a delegate call, not reflection.
    private Action[] Resolve(string function, List<Component> comps)
    {
        var calls = new List<Action>();
        foreach (Component c in comps)
        {
            if (c.IsDestroyed || ReferenceEquals(c, this))
            {
                continue;
            }

            if (EventMethod(c.GetType(), function) is { } m)
            {
                calls.Add(m.CreateDelegate<Action>(c));
            }
        }

        if (calls.Count == 0)
        {
            Log.Warning($"Animation event {function} on '{Name}' reaches no method of its components.");
        }

        return calls.ToArray();
    }

    /// <summary>The parameterless void method a clip event of that name calls on a component of the type.</summary>
    private static MethodInfo? EventMethod(Type type, string function)
    {
        MethodInfo? m = s_methods.GetOrAdd((type, function), key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        return m is not null && m.ReturnType == typeof(void) ? m : null;
    }

    /// <summary>
    /// The clip events of the controller that no other component of this object answers, by state
    /// (works on templates too), so content that names a missing method is caught when it loads.
    /// </summary>
    public List<(AnimatorState State, AnimationEvent Event)> UnresolvedEvents()
    {
        var missing = new List<(AnimatorState, AnimationEvent)>();
        if (Controller is null)
        {
            return missing;
        }

        foreach (AnimatorState state in Controller.States)
        {
            foreach (AnimationEvent e in state.Clip.Events)
            {
                bool answered = GameObject._components.Any(c => !ReferenceEquals(c, this) && !c.IsDestroyed && EventMethod(c.GetType(), e.FunctionName) is not null);
                if (!answered)
                {
                    missing.Add((state, e));
                }
            }
        }

        return missing;
    }

    private void TryTransitions(bool clipEnded)
    {
        if (_triggers.AnyTrue)
        {
            foreach (AnimatorTransition t in Controller!.AnyState)
            {
                if (t.Trigger is not null && _triggers.Get(t.Trigger) && BoolOk(t))
                {
                    _triggers.Set(t.Trigger, false);
                    Go(t.To);
                    return;
                }
            }
        }

        foreach (AnimatorTransition t in _state!.Transitions)
        {
            bool ok;
            if (t.Trigger is not null)
            {
                ok = _triggers.Get(t.Trigger) && BoolOk(t) && (!t.OnClipEnd || clipEnded);
            }
            else if (t.OnClipEnd)
            {
                ok = clipEnded && BoolOk(t);
            }
            else
            {
                ok = t.Bool is not null && BoolOk(t);
            }

            if (ok)
            {
                if (t.Trigger is not null)
                {
                    _triggers.Set(t.Trigger, false);
                }

                if (t.To == _state.Name && t.Trigger is null)
                {
                    continue;
                }

                Go(t.To);
                return;
            }
        }
    }

    private bool BoolOk(AnimatorTransition t) => t.Bool is null || GetBool(t.Bool) == t.BoolValue;

    private void Go(string to)
    {
        AnimatorState? s = Controller!.Find(to);
        if (s is null)
        {
            Log.Warning($"Animator on '{Name}': no state '{to}'.");
            return;
        }

        Enter(s);
    }

    private void Enter(AnimatorState s)
    {
        _state = s;
        _stateTime = 0;
        _justEntered = true;
    }
}

/// <summary>
/// A handful of named parameters. Names are almost always the same string literals, so a reference
/// comparison usually finds them before any character is compared; no hashing per lookup.
/// </summary>
internal sealed class ParamTable<T>
    where T : struct
{
    private string[] _names = new string[4];
    private T[] _values = new T[4];
    private int _count;

    /// <summary>Whether any parameter holds a non-default value (a trigger is set).</summary>
    public bool AnyTrue
    {
        get
        {
            for (int i = 0; i < _count; i++)
            {
                if (!EqualityComparer<T>.Default.Equals(_values[i], default))
                {
                    return true;
                }
            }

            return false;
        }
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_names[i], name))
            {
                return i;
            }
        }

        for (int i = 0; i < _count; i++)
        {
            if (string.Equals(_names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public T Get(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? _values[i] : default;
    }

    public void Set(string name, T value)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            if (_count == _names.Length)
            {
                Array.Resize(ref _names, _count * 2);
                Array.Resize(ref _values, _count * 2);
            }

            i = _count++;
            _names[i] = name;
        }

        _values[i] = value;
    }

    public void Clear() => Array.Clear(_values, 0, _count);

    public ParamTable<T> Copy() => new() { _names = (string[])_names.Clone(), _values = (T[])_values.Clone(), _count = _count };
}
