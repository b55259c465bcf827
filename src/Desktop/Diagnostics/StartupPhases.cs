using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Stonewalk.Desktop.Diagnostics;

/// <summary>Milliseconds each step of the window's start-up took, for the log ("textures 120 ms, font 40 ms, ...").</summary>
internal sealed class StartupPhases
{
    private readonly Stopwatch _clock;
    private readonly StringBuilder _text = new();
    private double _last;

    public StartupPhases(Stopwatch clock)
    {
        _clock = clock;
        _last = clock.Elapsed.TotalMilliseconds;
    }

    public void Mark(string phase)
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        if (_text.Length > 0)
        {
            _text.Append(", ");
        }

        _text.Append(CultureInfo.InvariantCulture, $"{phase} {now - _last:0} ms");
        _last = now;
    }

    public override string ToString() => _text.ToString();
}
