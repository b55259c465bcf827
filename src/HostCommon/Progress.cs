using System.Diagnostics;

namespace Stonewalk.Hosting;

/// <summary>
/// Progress of a long unattended run, a line every few seconds of wall time to stderr (stdout
/// carries results). Runs shorter than one interval print nothing.
/// </summary>
internal sealed class Progress
{
    private readonly TextWriter _to;
    private readonly double _interval;
    private readonly Func<double> _now;
    private double _next;

    public Progress(TextWriter to, double intervalSeconds = 2.0, Func<double>? wallSeconds = null)
    {
        _to = to;
        _interval = intervalSeconds;
        if (wallSeconds is null)
        {
            var sw = Stopwatch.StartNew();
            wallSeconds = () => sw.Elapsed.TotalSeconds;
        }

        _now = wallSeconds;
        _next = _now() + _interval;
    }

    public int LinesWritten { get; private set; }

    /// <summary>True when a line is due; cheap enough to ask every frame.</summary>
    public bool Due()
    {
        double now = _now();
        if (now < _next)
        {
            return false;
        }

        _next = now + _interval;
        return true;
    }

    /// <summary>Writes "NN% detail".</summary>
    public void Write(double done, double total, string detail)
    {
        double percent = total > 0 ? Math.Clamp(done / total, 0, 1) * 100 : 0;
        _to.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{percent:0}% {detail}"));
        _to.Flush();
        LinesWritten++;
    }
}
