namespace Stonewalk.Desktop;

/// <summary>
/// The window's frame clock: real time accumulates and the world is ticked in whole fixed steps of
/// it, so a run advances exactly as a headless run on the same step does (and can be replayed). A
/// stall does not spiral: past <see cref="MaxSteps"/> steps in one go the rest of the time is let go.
/// </summary>
public sealed class FixedStepClock
{
    public const int MaxSteps = 8;

    private double _owed;

    public FixedStepClock(double step)
    {
        if (!(step > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(step), "a step is longer than zero");
        }

        Step = step;
    }

    public double Step { get; }

    /// <summary>Real time let go after stalls, in seconds.</summary>
    public double Dropped { get; private set; }

    /// <summary>Takes the real seconds since the last call; returns how many steps to tick now.</summary>
    public int Advance(double seconds)
    {
        if (double.IsFinite(seconds) && seconds > 0)
        {
            _owed += seconds;
        }

        // Frame times come in whole ticks of the system clock (1/60 s is 16.6666 ms there): a frame a
        // hair short of a step is that step, not a missed one.
        int steps = (int)Math.Floor(_owed / Step + 0.01);
        if (steps > MaxSteps)
        {
            Dropped += (steps - MaxSteps) * Step;
            steps = MaxSteps;
            _owed = 0;
            return steps;
        }

        _owed = Math.Max(0, _owed - steps * Step);
        return steps;
    }
}
