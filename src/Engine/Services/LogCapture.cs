namespace Stonewalk.Engine;

/// <summary>Every line logged (all levels) in the flow that made it, from its creation until disposed.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private bool _ended;

    internal LogCapture()
    {
    }

    /// <summary>A snapshot of the lines so far.</summary>
    public List<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines)
            {
                return new List<(LogLevel Level, string Message)>(_lines);
            }
        }
    }

    public bool Has(LogLevel level, string message) => Lines.Any(x => x.Level == level && x.Message == message);

    public bool Contains(string fragment) => Lines.Any(x => x.Message.Contains(fragment, StringComparison.Ordinal));

    internal void Add(LogLevel level, string message)
    {
        lock (_lines)
        {
            if (!_ended)
            {
                _lines.Add((level, message));
            }
        }
    }

    public void Dispose()
    {
        lock (_lines)
        {
            _ended = true;
        }

        Log.EndCapture(this);
    }
}
