namespace Stonewalk.Engine;

/// <summary>A value that can be watched but not set from here: what a screen binds to.</summary>
public interface IBindable<T>
{
    T Value { get; }

    /// <summary>Raised with the old and the new value after every change (never for a value set again unchanged).</summary>
    event Action<T, T>? Changed;
}

/// <summary>
/// A value that tells its watchers when it changes, with the old and the new value. The rules keep one
/// for each value a screen shows and hand out the read-only <see cref="IBindable{T}"/>; a screen binds
/// through a <see cref="BindingSet"/>, which lets go of everything it bound when it ends. A component
/// copied from a template gets a value of its own with no watchers.
/// </summary>
public sealed class Bindable<T> : IBindable<T>, ICopiedFresh
{
    private T _value;

    public Bindable(T value = default!)
    {
        _value = value;
    }

    public T Value
    {
        get => _value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(_value, value))
            {
                return;
            }

            T old = _value;
            _value = value;
            Changed?.Invoke(old, value);
        }
    }

    public event Action<T, T>? Changed;

    /// <summary>Watchers now listening (for tests of leaks).</summary>
    public int WatcherCount => Changed?.GetInvocationList().Length ?? 0;

    object? ICopiedFresh.CopyFresh() => new Bindable<T>(_value);

    public override string ToString() => _value?.ToString() ?? "";
}

/// <summary>Runtime state a template copy must not share with its original: the copy gets a fresh one, or none (null).</summary>
internal interface ICopiedFresh
{
    object? CopyFresh();
}
