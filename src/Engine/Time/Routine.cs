using System.Collections;

namespace Stonewalk.Engine;

/// <summary>A running coroutine. Yield null for the next frame, or one of the wait objects.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;

    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        _stack.Push(body);
    }

    public Component Host { get; }
    public bool IsDone { get; private set; }

    public void Stop() => IsDone = true;

    /// <summary>Advances the routine by one frame; returns false when it has ended.</summary>
    internal bool Step(Clock clock)
    {
        if (IsDone || Host.IsDestroyed || !Host.IsActiveAndEnabled)
        {
            IsDone = true;
            return false;
        }

        if (_wait is not null && !WaitIsOver(_wait, clock))
        {
            return true;
        }

        _wait = null;
        while (_stack.Count > 0)
        {
            IEnumerator top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine on '{Host.Name}' failed: {e}");
                IsDone = true;
                return false;
            }

            if (IsDone)
            {
                return false;
            }

            if (!more)
            {
                _stack.Pop();
                continue;
            }

            object? y = top.Current;
            switch (y)
            {
                case null:
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    w.Begin(clock.TimePrecise);
                    _wait = w;
                    if (WaitIsOver(w, clock))
                    {
                        // A zero wait still yields one frame, as engines do.
                        _wait = null;
                    }

                    return true;
                case WaitForSecondsRealtime wr:
                    wr.Begin(clock.UnscaledTimePrecise);
                    _wait = wr;
                    return true;
                default:
                    _wait = y;
                    if (WaitIsOver(y, clock))
                    {
                        _wait = null;
                        continue;
                    }

                    return true;
            }
        }

        IsDone = true;
        return false;
    }

    // Frame deltas are floats, so a clock that has run exactly the wait can read up to ~1e-7 s per second short.
    private static bool WaitIsOver(object wait, Clock clock) => wait switch
    {
        WaitForSeconds w => clock.TimePrecise >= w.EndTime - 1e-5,
        WaitForSecondsRealtime w => clock.UnscaledTimePrecise >= w.EndTime - 1e-5,
        WaitUntil u => u.Condition(),
        WaitWhile u => !u.Condition(),
        Routine r => r.IsDone,
        IAsyncOperation op => op.IsDone,
        _ => true,
    };
}

/// <summary>Waits for scaled game seconds: longer in real time at low speed, forever at time scale 0.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
    internal double EndTime { get; private set; }

    internal void Begin(double now) => EndTime = now + Seconds;
}

/// <summary>Waits for real seconds, independent of the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
    internal double EndTime { get; private set; }

    internal void Begin(double now) => EndTime = now + Seconds;
}

public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition)
    {
        Condition = condition;
    }

    public Func<bool> Condition { get; }
}

public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition)
    {
        Condition = condition;
    }

    public Func<bool> Condition { get; }
}

/// <summary>Anything a routine can wait on until it reports done (asset loads, cloud calls).</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
