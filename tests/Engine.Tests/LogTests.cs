/*
 * Checks the process-wide Log: dated files, a separate name for each running instance, pruning of
 * old files and console routing by level; the start line is checked on its own. File tests write
 * into a temporary folder, read FilePath while the log is open, close it, then examine the result.
 * Because Log and Console settings outlive a test, Dispose or a finally block puts back what was
 * changed.
 */
using System.Text.RegularExpressions;

namespace Stonewalk.Engine.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// Log has a single open file and one group of settings.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class LogTests : IDisposable
{
    private static readonly Regex s_dated = new(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} [+-]\d{2}:\d{2} \[(debug|info|warn|error)\] ");

    private readonly string _dir = Directory.CreateTempSubdirectory("stonewalk-log-tests-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the earlier setting; read
    /// after the constructor, it would be false.
    /// </summary>
    private readonly bool _toConsole = Log.ToConsole;
    private readonly LogLevel _fileLevel = Log.FileLevel;

    public LogTests()
    {
        Log.ToConsole = false;
    }

    public void Dispose()
    {
        // Closed before the folder is deleted, since Windows can refuse to delete a file that is
        // still open.
        Log.CloseFile();
        Log.ToConsole = _toConsole;
        Log.FileLevel = _fileLevel;
        Directory.Delete(_dir, recursive: true);
    }

    private static string[] Lines(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(fs);
        // Only '\n' splits, so a '\r' would stay on its line and fail the EndsWith checks: the log
        // must use bare line feeds. The empty piece after the last break is dropped.
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Each_start_appends_to_the_days_file_with_a_date_on_every_line()
    {
        Log.OpenFile(_dir, "game");
        Log.Info("first run");
        Log.CloseFile();
        Log.OpenFile(_dir, "game");
        Log.Warning("second run");
        // One entry but two lines in the file: the text is written as it stands, braces included,
        // and only its first line gets the date and level. Hence four lines from three entries,
        // three of them dated.
        Log.Error("with {braces} and a\nsecond line");
        string file = Log.FilePath!;
        Log.CloseFile();

        Assert.Matches(new Regex(@"[/\\]game-\d{8}\.log$"), file);
        string[] lines = Lines(file);
        Assert.Equal(4, lines.Length);
        Assert.EndsWith("[info] first run", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("[warn] second run", lines[1], StringComparison.Ordinal);
        Assert.EndsWith("[error] with {braces} and a", lines[2], StringComparison.Ordinal);
        Assert.Equal("second line", lines[3]);
        Assert.All(lines[..3], l => Assert.Matches(s_dated, l));
        Assert.Null(Log.FilePath);
    }

    [Fact]
    public void Debug_lines_reach_captures_but_the_file_only_when_asked()
    {
        using LogCapture capture = Log.Capture();
        Log.OpenFile(_dir, "game");
        Log.Debug("chatter one");
        Log.Info("news");
        // Changed while the file is open, and effective from the next entry.
        Log.FileLevel = LogLevel.Debug;
        Log.Debug("chatter two");
        string file = Log.FilePath!;
        Log.CloseFile();

        string[] lines = Lines(file);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("[info] news", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("[debug] chatter two", lines[1], StringComparison.Ordinal);
        Assert.True(capture.Has(LogLevel.Debug, "chatter one"));
        Assert.True(capture.Has(LogLevel.Debug, "chatter two"));
    }

    [Fact]
    public void A_second_running_instance_gets_a_log_of_its_own()
    {
        // The first instance holds "game"; this process is the second one.
        using (LogFileClaim first = LogFileClaim.Take(_dir, "game"))
        {
            Assert.Equal("game", first.Name);
            // With "game" claimed, opening takes the suffix .2 and the next claim gets .3. Closing
            // the file and leaving the block give the names back.
            Log.OpenFile(_dir, "game");
            Log.Info("second instance");
            Assert.Matches(new Regex(@"[/\\]game\.2-\d{8}\.log$"), Log.FilePath!);
            using LogFileClaim third = LogFileClaim.Take(_dir, "game");
            Assert.Equal("game.3", third.Name);
            Log.CloseFile();
        }

        // Once the first has stopped its name is free again.
        Log.OpenFile(_dir, "game");
        Log.Info("alone again");
        Assert.Matches(new Regex(@"[/\\]game-\d{8}\.log$"), Log.FilePath!);
        Log.CloseFile();
        // The pattern needs a dash right after "game", so game.2 files do not match, and Single
        // insists on exactly one file.
        Assert.DoesNotContain(Lines(Directory.GetFiles(_dir, "game-*.log").Single()), l => l.Contains("second instance", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_the_last_few_logs_are_kept()
    {
        for (int day = 1; day <= 12; day++)
        {
            File.WriteAllText(Path.Combine(_dir, $"game-202001{day:00}.log"), "old\n");
        }

        File.WriteAllText(Path.Combine(_dir, "game.2-20200101.log"), "another instance's\n");

        Log.OpenFile(_dir, "game");
        Log.Info("today");
        string today = Path.GetFileName(Log.FilePath!);
        Log.CloseFile();

        // Twelve old files and today's make thirteen. Names sort by date, and days 07 to 12 plus
        // today's are the seven that stay; the game.2 file is not part of this count.
        string[] kept = Directory.GetFiles(_dir, "game-*.log").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
        Assert.Equal(Log.RetainedFiles, kept.Length);
        Assert.Contains(today, kept);
        Assert.Equal("game-20200107.log", kept[0]);
        Assert.True(File.Exists(Path.Combine(_dir, "game.2-20200101.log")));
    }

    [Fact]
    public void Console_lines_keep_their_level_tag_and_warnings_go_to_stderr()
    {
        TextWriter outBefore = Console.Out, errBefore = Console.Error;
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        LogLevel level = Log.ConsoleLevel;
        try
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
            // Turned on only once both streams are redirected, and off again before they are put
            // back, so these lines do not reach the real console. Dispose does not restore
            // ConsoleLevel, so the finally block does.
            Log.ToConsole = true;
            Log.ConsoleLevel = LogLevel.Info;
            Log.Debug("hidden");
            Log.Info("shown");
            Log.Warning("careful");
            Log.Error("broken");
        }
        finally
        {
            Log.ToConsole = false;
            Log.ConsoleLevel = level;
            Console.SetOut(outBefore);
            Console.SetError(errBefore);
        }

        Assert.Equal("[info] shown\n", stdout.ToString().ReplaceLineEndings("\n"));
        Assert.Equal("[warn] careful\n[error] broken\n", stderr.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_host_can_keep_stdout_for_its_results()
    {
        TextWriter outBefore = Console.Out, errBefore = Console.Error;
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        LogLevel level = Log.ConsoleLevel;
        try
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
            Log.ToConsole = true;
            Log.ConsoleLevel = LogLevel.Debug;
            // Moves the stderr threshold down to Debug, which leaves stdout empty. The finally
            // block must return it to Warning, because Dispose does not and the split checked in
            // the previous test relies on it.
            Log.StdErrFrom = LogLevel.Debug;
            Log.Debug("chatter");
            Log.Info("news");
        }
        finally
        {
            Log.StdErrFrom = LogLevel.Warning;
            Log.ToConsole = false;
            Log.ConsoleLevel = level;
            Console.SetOut(outBefore);
            Console.SetError(errBefore);
        }

        Assert.Equal("", stdout.ToString());
        Assert.Equal("[debug] chatter\n[info] news\n", stderr.ToString().ReplaceLineEndings("\n"));
    }

    [Fact]
    public void The_start_line_names_build_arguments_seed_and_data_folder()
    {
        // The argument with a space is quoted inside args, while data= shows the same path bare.
        string line = StartLine.For(typeof(LogTests).Assembly, new[] { "--data-dir", "/tmp/a b", "--seed", "-3" }, -3, "/tmp/a b");

        Assert.Matches(new Regex(@"^Stonewalk\.Engine\.Tests \S+ started: args=\[--data-dir ""/tmp/a b"" --seed -3\] seed=-3 data=/tmp/a b pid=\d+ "), line);
    }
}
