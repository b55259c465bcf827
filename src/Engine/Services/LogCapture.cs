/*
 * Subscribes a sink to Log that appends each message to a list, which the two queries search by
 * exact match or ordinal substring; disposing ends the subscription but leaves the list readable.
 */
namespace Stonewalk.Engine;

/// <summary>Every line logged (all levels) from its creation until disposed.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable _sub;

    internal LogCapture()
    {
        _sub = Log.AddSink((l, m) => Lines.Add((l, m)));
    }

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public bool Has(LogLevel level, string message) => Lines.Any(x => x.Level == level && x.Message == message);

    public bool Contains(string fragment) => Lines.Any(x => x.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => _sub.Dispose();
}
