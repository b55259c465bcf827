namespace Stonewalk.Engine;

/// <summary>The one clock of a world: scaled game time, unscaled real time, frame delta.</summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <summary>Scaled game seconds since the world started.</summary>
    public float Time { get; private set; }

    /// <summary>Real seconds since the world started, unaffected by the time scale.</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>Scaled seconds of the current frame (0 while paused).</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The game speed the current frame was stepped with (a change takes effect next frame).</summary>
    public float FrameTimeScale { get; private set; } = 1f;
    public int FrameCount { get; private set; }

    /// <summary>Frames per second the host aims at; 0 or below means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Game speed: 0 pauses, 1 is normal, 2.5 runs two and a half times as fast.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    // Game time accumulates in double so long sessions keep sub-millisecond precision.
    private double _time;
    private double _unscaled;

    internal void Advance(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta))
        {
            realDelta = 0;
        }

        UnscaledDeltaTime = realDelta;
        FrameTimeScale = _timeScale;
        DeltaTime = realDelta * _timeScale;
        _time += DeltaTime;
        _unscaled += realDelta;
        Time = (float)_time;
        UnscaledTime = (float)_unscaled;
        FrameCount++;
    }

    /// <summary>
    /// Puts the clock at a recorded moment (game time, real time and frame count), so a replay runs
    /// on the very numbers the recorded run saw.
    /// </summary>
    public void Restore(double gameTime, double realTime, int frames)
    {
        _time = gameTime;
        _unscaled = realTime;
        Time = (float)_time;
        UnscaledTime = (float)_unscaled;
        FrameCount = frames;
    }

    public double TimePrecise => _time;
    public double UnscaledTimePrecise => _unscaled;
}
