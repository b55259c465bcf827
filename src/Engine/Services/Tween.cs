/*
 * Animates float values over time through getter and setter callbacks. TweenRunner creates tweens
 * and queues them; its Update moves the queue into the running list, advances each entry by scaled
 * or real time, and drops those that have ended. Tween.Advance adds the time and calls the virtual
 * Evaluate, which writes the eased value or, in a Sequence, advances the child tweens. A tween
 * must join its sequence before the next Update, because only the move out of the queue checks
 * InSequence.
 */
namespace Stonewalk.Engine;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    OutCubic,
    OutBack,
}

public static class Easing
{
    /// <summary>
    /// Linear takes the default arm. OutBack runs past 1 before it settles, so a setter can receive
    /// values beyond the end: t = 0.5 gives 1 - 0.338 + 0.425, about 1.088.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return ease switch
        {
            Ease.InQuad => t * t,
            Ease.OutQuad => 1 - (1 - t) * (1 - t),
            Ease.InOutQuad => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2,
            Ease.OutCubic => 1 - MathF.Pow(1 - t, 3),
            Ease.OutBack => 1 + 2.70158f * MathF.Pow(t - 1, 3) + 1.70158f * MathF.Pow(t - 1, 2),
            _ => t,
        };
    }
}

/// <summary>A value animated over time. Tweens bound to a target stop when the target is destroyed.</summary>
public class Tween
{
    private readonly Func<float>? _getter;
    private readonly Action<float>? _setter;
    private readonly float _end;
    private float _start;
    private bool _begun;
    private Action? _onComplete;

    internal Tween(Func<float>? getter, Action<float>? setter, float end, float duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        Duration = Math.Max(0, duration);
    }

    public float Duration { get; protected set; }
    public float Elapsed { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    public bool Unscaled { get; private set; }
    public EngineObject? Target { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    public bool IsActive => !IsComplete && !IsKilled;
    internal bool InSequence { get; set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Runs on real time, unaffected by the game speed or a pause.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        Unscaled = unscaled;
        return this;
    }

    public Tween SetTarget(EngineObject target)
    {
        Target = target;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>
    /// With complete, the value jumps to its end and the completion callbacks run; without it, the
    /// value stays where the last step left it and they do not.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Evaluate(Duration);
            Finish();
        }

        IsKilled = true;
    }

    /// <summary>Advances by dt; returns true when the tween has ended.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive)
        {
            return true;
        }

        // A target whose object is being destroyed ends its tweens at once, without completing them.
        if (Target is not null && Target.IsBeingDestroyed)
        {
            IsKilled = true;
            return true;
        }

        Elapsed += dt;

        // Within float rounding of the end counts as the end: a sequence's timeline can leave an item a hair short.
        bool ended = Elapsed >= Duration - 1e-5f;
        Evaluate(ended ? Duration : Elapsed);
        if (ended)
        {
            Finish();
            return true;
        }

        return false;
    }

    protected virtual void Evaluate(float localTime)
    {
        // The start is read at the first evaluation, not at creation, so a tween appended to a
        // sequence starts from the value the earlier ones left.
        if (!_begun)
        {
            _begun = true;
            _start = _getter?.Invoke() ?? 0;
        }

        // A zero duration counts as finished, which avoids dividing by zero; from p = 1 on, the
        // setter gets _end itself, free of rounding.
        float p = Duration <= 0 ? 1 : localTime / Duration;
        _setter?.Invoke(p >= 1 ? _end : _start + (_end - _start) * Easing.Evaluate(Ease, p));
    }

    private void Finish()
    {
        // Set before the callbacks run, so one that kills this tween returns at once instead of
        // completing it again.
        IsComplete = true;
        try
        {
            _onComplete?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"Tween completion failed: {e}");
        }
    }
}

/// <summary>Tweens played one after another (Append) or together (Join).</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float Start, Tween Tween)> _items = new();
    private float _lastStart;

    internal Sequence()
        : base(null, null, 0, 0)
    {
    }

    /// <summary>
    /// Starts at the current end of the sequence, while Join reuses the last appended start: Append
    /// 2 s, Join 3 s, Append 1 s start at 0, 0 and 3, and Duration becomes 4.
    /// </summary>
    public Sequence Append(Tween t)
    {
        Claim(t);
        _lastStart = Duration;
        _items.Add((_lastStart, t));
        Duration = Math.Max(Duration, _lastStart + t.Duration);
        return this;
    }

    public Sequence Join(Tween t)
    {
        Claim(t);
        _items.Add((_lastStart, t));
        Duration = Math.Max(Duration, _lastStart + t.Duration);
        return this;
    }

    private static void Claim(Tween t) => t.InSequence = true;

    protected override void Evaluate(float localTime)
    {
        foreach ((float start, Tween t) in _items)
        {
            if (localTime >= start && t.IsActive)
            {
                // Turns sequence time into the child's own time, capped at its duration, and
                // passes on only the difference: at 2.5 s, a child starting at 2 with 0.3 elapsed
                // advances by 0.2.
                float target = Math.Min(localTime - start, t.Duration);
                t.Advance(target - t.Elapsed);
            }
        }
    }
}

public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    /// <summary>
    /// Kept apart from _tweens so that a callback can create tweens while Update walks the running
    /// list; they first advance in the next Update.
    /// </summary>
    private readonly List<Tween> _added = new();

    internal TweenRunner(World world)
    {
        _ = world;
    }

    public int ActiveCount => _tweens.Count + _added.Count;

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        var t = new Tween(getter, setter, endValue, duration);
        _added.Add(t);
        return t;
    }

    public Sequence Sequence()
    {
        var s = new Sequence();
        _added.Add(s);
        return s;
    }

    /// <summary>Kills every running tween bound to the target.</summary>
    public void KillTarget(EngineObject target, bool complete = false)
    {
        // Iterates over a copy, because completing a tween runs callbacks that may add new ones to
        // _added.
        foreach (Tween t in _tweens.Concat(_added).ToArray())
        {
            if (ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
            }
        }
    }

    internal void Update(float dt, float unscaledDt)
    {
        if (_added.Count > 0)
        {
            foreach (Tween t in _added)
            {
                if (!t.InSequence)
                {
                    _tweens.Add(t);
                }
            }

            _added.Clear();
        }

        bool anyDone = false;
        int n = _tweens.Count;
        for (int i = 0; i < n; i++)
        {
            Tween t = _tweens[i];
            if (t.Advance(t.Unscaled ? unscaledDt : dt))
            {
                anyDone = true;
            }
        }

        if (anyDone)
        {
            _tweens.RemoveAll(t => !t.IsActive);
        }
    }
}
