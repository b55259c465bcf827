namespace Stonewalk.Game.Platform;

/// <summary>
/// A rewarded video of the local ad service while it plays: a countdown of real seconds. The reward is
/// verified only when the countdown completes; closing early grants nothing. The overlay screen draws
/// itself from this object and calls <see cref="Close"/> from its close button.
/// </summary>
public sealed class LocalVideoPlayback
{
    public LocalVideoPlayback(float duration)
    {
        Duration = duration;
        RemainingRealSeconds = duration;
    }

    /// <summary>Raised once when the countdown completes (the reward is verified then).</summary>
    public event Action? Completed;

    /// <summary>Raised once when the overlay goes away, completed or not.</summary>
    public event Action? Closed;

    public float Duration { get; }

    public float RemainingRealSeconds { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsClosed { get; private set; }

    /// <summary>Advances the countdown by real (unscaled) seconds.</summary>
    public void Tick(float realSeconds)
    {
        if (IsComplete || IsClosed || realSeconds <= 0 || float.IsNaN(realSeconds))
        {
            return;
        }

        RemainingRealSeconds = Math.Max(0, RemainingRealSeconds - realSeconds);
        if (RemainingRealSeconds <= 0)
        {
            IsComplete = true;
            Completed?.Invoke();
        }
    }

    /// <summary>The overlay's close button: ends the video; grants nothing unless it had completed.</summary>
    public void Close()
    {
        if (IsClosed)
        {
            return;
        }

        IsClosed = true;
        Closed?.Invoke();
    }
}
