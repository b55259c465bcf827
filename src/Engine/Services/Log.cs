namespace Stonewalk.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// Development log: info, warning and error lines to the console and a log file. Never shown to the
/// player. Tests attach a capture to read what was logged.
/// </summary>
public static class Log
{
    private static readonly List<Action<LogLevel, string>> s_sinks = new();
    private static StreamWriter? s_file;

    /// <summary>Console output; hosts switch it off when stdout is reserved (benchmark lines).</summary>
    public static bool ToConsole { get; set; } = true;

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (ToConsole && level >= ConsoleLevel)
        {
            TextWriter w = level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine($"[{Tag(level)}] {message}");
        }

        s_file?.WriteLine($"{DateTime.Now:HH:mm:ss.fff} [{Tag(level)}] {message}");
        foreach (Action<LogLevel, string> sink in s_sinks.ToArray())
        {
            sink(level, message);
        }
    }

    /// <summary>Appends every line to a file (the logs folder of the data directory).</summary>
    public static void OpenFile(string path)
    {
        CloseFile();
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        s_file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        FilePath = path;
    }

    public static void CloseFile()
    {
        s_file?.Dispose();
        s_file = null;
        FilePath = null;
    }

    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        s_sinks.Add(sink);
        return new Unsubscribe(() => s_sinks.Remove(sink));
    }

    /// <summary>Collects lines until disposed.</summary>
    public static LogCapture Capture() => new();

    private static string Tag(LogLevel l) => l switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };

    private sealed class Unsubscribe : IDisposable
    {
        private Action? _a;

        public Unsubscribe(Action a) => _a = a;

        public void Dispose()
        {
            _a?.Invoke();
            _a = null;
        }
    }
}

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
