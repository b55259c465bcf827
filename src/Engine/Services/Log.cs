using System.Globalization;
using Serilog;
using Serilog.Core;
using Serilog.Events;
using Serilog.Parsing;
using Serilog.Sinks.SystemConsole.Themes;

namespace Stonewalk.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>
/// Development log: debug, info, warning and error lines to the console and a log file (Serilog
/// underneath). Never shown to the player. Tests attach a capture to read what was logged.
/// </summary>
public static class Log
{
    /// <summary>Log files kept per instance name; older ones are deleted as new ones start.</summary>
    public const int RetainedFiles = 7;

    /// <summary>A file that grows past this starts a new one the same day.</summary>
    public const long FileSizeLimit = 16L * 1024 * 1024;

    private const string FileTemplate = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff zzz} [{Tag:l}] {Message:l}{NewLine}";
    private const string ConsoleTemplate = "[{Tag:l}] {Message:l}{NewLine}";

    private static readonly MessageTemplate s_template = new MessageTemplateParser().Parse("{Message:l}");
    private static readonly LogEventProperty[] s_tags =
    {
        new("Tag", new ScalarValue("debug")),
        new("Tag", new ScalarValue("info")),
        new("Tag", new ScalarValue("warn")),
        new("Tag", new ScalarValue("error")),
    };

    // Copied on change, so a write never walks a list that another thread is changing.
    private static Action<LogLevel, string>[] s_sinks = Array.Empty<Action<LogLevel, string>>();

    // A capture hears its own flow only (the test that made it and the tasks it starts), so tests
    // running side by side read their own lines.
    private static readonly AsyncLocal<CaptureLink?> s_captures = new();
    private static Logger s_console = ConsoleLogger(LogLevel.Warning);
    private static LogLevel s_stderrFrom = LogLevel.Warning;
    private static Logger? s_file;
    private static LogFileClaim? s_claim;

    /// <summary>Console output; hosts switch it off when stdout is reserved (benchmark lines).</summary>
    public static bool ToConsole { get; set; } = true;

    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Console lines of this level and above go to stderr, the rest to stdout.</summary>
    public static LogLevel StdErrFrom
    {
        get => s_stderrFrom;
        set
        {
            if (value != s_stderrFrom)
            {
                s_stderrFrom = value;
                Logger old = s_console;
                s_console = ConsoleLogger(value);
                old.Dispose();
            }
        }
    }

    /// <summary>Lowest level written to the log file (debug chatter stays out unless asked for).</summary>
    public static LogLevel FileLevel { get; set; } = LogLevel.Info;

    /// <summary>The file being written, or null when no log file is open.</summary>
    public static string? FilePath => s_claim?.CurrentFile();

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        bool console = ToConsole && level >= ConsoleLevel;
        Logger? file = level >= FileLevel ? s_file : null;
        if (console || file is not null)
        {
            var e = new LogEvent(DateTimeOffset.Now, ToSerilog(level), null, s_template, new[] { new LogEventProperty("Message", new ScalarValue(message)), s_tags[(int)level] });
            if (console)
            {
                s_console.Write(e);
            }

            file?.Write(e);
        }

        foreach (Action<LogLevel, string> sink in Volatile.Read(ref s_sinks))
        {
            sink(level, message);
        }

        for (CaptureLink? c = s_captures.Value; c is not null; c = c.Next)
        {
            c.Capture.Add(level, message);
        }
    }

    /// <summary>
    /// Appends to this instance's log in <paramref name="folder"/>: one file a day
    /// (name-yyyyMMdd.log), the last <see cref="RetainedFiles"/> kept. An instance that finds the
    /// name taken by another running one writes under name.2, name.3, ... instead.
    /// </summary>
    public static void OpenFile(string folder, string name)
    {
        CloseFile();
        LogFileClaim claim = LogFileClaim.Take(folder, name);
        s_claim = claim;
        s_file = new LoggerConfiguration()
            .MinimumLevel.Verbose()
            .WriteTo.File(
                claim.PathPattern,
                outputTemplate: FileTemplate,
                formatProvider: CultureInfo.InvariantCulture,
                fileSizeLimitBytes: FileSizeLimit,
                rollingInterval: RollingInterval.Day,
                rollOnFileSizeLimit: true,
                retainedFileCountLimit: RetainedFiles)
            .CreateLogger();
    }

    public static void CloseFile()
    {
        s_file?.Dispose();
        s_file = null;
        s_claim?.Dispose();
        s_claim = null;
    }

    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        ChangeSinks(sinks => [.. sinks, sink]);
        return new Unsubscribe(() => ChangeSinks(sinks => sinks.Where(s => s != sink).ToArray()));
    }

    /// <summary>Collects the lines written in the calling flow (and the tasks it starts) until disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        s_captures.Value = new CaptureLink(capture, s_captures.Value);
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        CaptureLink? keep = null;
        for (CaptureLink? c = s_captures.Value; c is not null; c = c.Next)
        {
            if (!ReferenceEquals(c.Capture, capture))
            {
                keep = new CaptureLink(c.Capture, keep);
            }
        }

        CaptureLink? ordered = null;
        for (CaptureLink? c = keep; c is not null; c = c.Next)
        {
            ordered = new CaptureLink(c.Capture, ordered);
        }

        s_captures.Value = ordered;
    }

    private static void ChangeSinks(Func<Action<LogLevel, string>[], Action<LogLevel, string>[]> change)
    {
        while (true)
        {
            Action<LogLevel, string>[] old = Volatile.Read(ref s_sinks);
            if (Interlocked.CompareExchange(ref s_sinks, change(old), old) == old)
            {
                return;
            }
        }
    }

    private static Logger ConsoleLogger(LogLevel stderrFrom) => new LoggerConfiguration()
        .MinimumLevel.Verbose()
        .WriteTo.Console(outputTemplate: ConsoleTemplate, formatProvider: CultureInfo.InvariantCulture, standardErrorFromLevel: ToSerilog(stderrFrom), theme: ConsoleTheme.None)
        .CreateLogger();

    private static LogEventLevel ToSerilog(LogLevel l) => l switch
    {
        LogLevel.Debug => LogEventLevel.Debug,
        LogLevel.Info => LogEventLevel.Information,
        LogLevel.Warning => LogEventLevel.Warning,
        _ => LogEventLevel.Error,
    };

    private sealed record CaptureLink(LogCapture Capture, CaptureLink? Next);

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
