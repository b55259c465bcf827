/*
 * Keeps recent frames in a queue, oldest first, with running sums so that averages need no walk
 * over it. Add makes every change: it appends a frame, drops expired ones, then refreshes the
 * maximum and rate. Its times must not run backwards, as expiry checks only the front.
 */
namespace Stonewalk.Desktop.Diagnostics;

/// <summary>Frame timings over a sliding window of wall time (one second by default), for the F3 overlay.</summary>
public sealed class FrameStats
{
    private readonly double _window;
    private readonly Queue<Sample> _samples = new();
    private double _sumFrame, _sumUpdate, _sumDraw;

    public FrameStats(double windowSeconds = 1.0)
    {
        _window = windowSeconds;
    }

    public int Frames => _samples.Count;

    /// <summary>Frames per second over the window.</summary>
    public double Fps { get; private set; }

    public double FrameMsAvg => _samples.Count == 0 ? 0 : _sumFrame / _samples.Count;
    public double FrameMsMax { get; private set; }
    public double UpdateMsAvg => _samples.Count == 0 ? 0 : _sumUpdate / _samples.Count;
    public double DrawMsAvg => _samples.Count == 0 ? 0 : _sumDraw / _samples.Count;

    /// <summary>Adds one finished frame at wall time <paramref name="now"/> (seconds).</summary>
    public void Add(double now, double frameMs, double updateMs, double drawMs)
    {
        _samples.Enqueue(new Sample(now, frameMs, updateMs, drawMs));
        _sumFrame += frameMs;
        _sumUpdate += updateMs;
        _sumDraw += drawMs;
        bool maxLeft = false;
        // The newest frame stays even after a long pause, so Peek below always finds one.
        while (_samples.Count > 1 && now - _samples.Peek().At > _window)
        {
            Sample old = _samples.Dequeue();
            _sumFrame -= old.FrameMs;
            _sumUpdate -= old.UpdateMs;
            _sumDraw -= old.DrawMs;
            maxLeft |= old.FrameMs >= FrameMsMax;
        }

        // Rescans only when a dropped frame had reached the maximum; the new frame is already
        // queued and so counted.
        if (maxLeft)
        {
            FrameMsMax = 0;
            foreach (Sample s in _samples)
            {
                FrameMsMax = Math.Max(FrameMsMax, s.FrameMs);
            }
        }
        else
        {
            FrameMsMax = Math.Max(FrameMsMax, frameMs);
        }

        double span = now - _samples.Peek().At;
        // Samples bound one interval fewer than their count: 61 across 1 s give 60, a lone one 0.
        Fps = span > 0 ? (_samples.Count - 1) / span : 0;
    }

    private readonly record struct Sample(double At, double FrameMs, double UpdateMs, double DrawMs);
}
