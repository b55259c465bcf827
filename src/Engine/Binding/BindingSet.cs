namespace Stonewalk.Engine;

/// <summary>
/// Bindings that end together. Every binding keeps its own way out, so ending the set lets go of all
/// it hooked and nothing is left listening: a component's <see cref="Component.Bindings"/> end when it is
/// destroyed, and a set it makes for something that comes and goes (the hero of a run) with
/// <see cref="Nested"/> ends when told, or with the component at the latest (keep such a set in a field
/// made on first use, <c>_hero ??= Bindings.Nested()</c>: a template's copy starts without one).
/// </summary>
public sealed class BindingSet : ICopiedFresh
{
    private readonly List<Action> _unbind = new();
    private List<BindingSet>? _nested;

    /// <summary>Bindings held now, nested sets included.</summary>
    public int Count
    {
        get
        {
            int n = _unbind.Count;
            if (_nested is not null)
            {
                foreach (BindingSet s in _nested)
                {
                    n += s.Count;
                }
            }

            return n;
        }
    }

    /// <summary>Applies the value now and every new value after it, until the set ends.</summary>
    public void Bind<T>(IBindable<T> source, Action<T> apply)
    {
        void OnChanged(T old, T value) => apply(value);
        source.Changed += OnChanged;
        _unbind.Add(() => source.Changed -= OnChanged);
        apply(source.Value);
    }

    /// <summary>Hears every change with the old and the new value (not the value now), until the set ends.</summary>
    public void OnChange<T>(IBindable<T> source, Action<T, T> changed)
    {
        source.Changed += changed;
        _unbind.Add(() => source.Changed -= changed);
    }

    /// <summary>
    /// Hooks a handler into an event through the event's own add and remove, and unhooks it when the
    /// set ends: <c>set.Listen&lt;Action&gt;(h =&gt; x.OnDone += h, h =&gt; x.OnDone -= h, OnDone)</c>.
    /// </summary>
    public void Listen<THandler>(Action<THandler> add, Action<THandler> remove, THandler handler)
        where THandler : Delegate
    {
        add(handler);
        _unbind.Add(() => remove(handler));
    }

    /// <summary>Runs the action when the set ends (a binding made by other means).</summary>
    public void OnEnd(Action action) => _unbind.Add(action);

    /// <summary>A set of its own that ends when told and, at the latest, with this one.</summary>
    public BindingSet Nested()
    {
        var set = new BindingSet();
        (_nested ??= new List<BindingSet>()).Add(set);
        return set;
    }

    /// <summary>Lets go of everything bound, the latest first; the set can be bound again after.</summary>
    public void UnbindAll()
    {
        if (_nested is not null)
        {
            foreach (BindingSet s in _nested)
            {
                s.UnbindAll();
            }
        }

        // A binding may end another's source: the list is taken before it runs.
        while (_unbind.Count > 0)
        {
            Action last = _unbind[^1];
            _unbind.RemoveAt(_unbind.Count - 1);
            last();
        }
    }

    // A copy of a component binds for itself: a set held in a field is made again (lazily, nested in
    // the copy's own bindings) rather than shared.
    object? ICopiedFresh.CopyFresh() => null;
}
