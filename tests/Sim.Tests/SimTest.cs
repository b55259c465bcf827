using Stonewalk.Engine;

namespace Stonewalk.Sim.Tests;

/// <summary>
/// A Sim command test: the console log kept quiet and put back afterwards, a temporary folder of its
/// own, the checkout's root, and the command line run in-process with its output captured.
/// </summary>
public abstract class SimTest : IDisposable
{
    private readonly bool _toConsole = Log.ToConsole;
    private readonly LogLevel _consoleLevel = Log.ConsoleLevel;

    protected SimTest(string prefix)
    {
        Log.ToConsole = false;
        TempDir = Directory.CreateTempSubdirectory(prefix).FullName;
    }

    protected string TempDir { get; }

    public void Dispose()
    {
        Log.ToConsole = _toConsole;
        Log.ConsoleLevel = _consoleLevel;
        Log.StdErrFrom = LogLevel.Warning;
        Directory.Delete(TempDir, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>The checkout: the first folder up from the test binaries that holds content/ and assets/.</summary>
    protected static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (Directory.Exists(Path.Combine(dir.FullName, "content")) && Directory.Exists(Path.Combine(dir.FullName, "assets")))
                {
                    return dir.FullName;
                }
            }

            throw new DirectoryNotFoundException("no folder with content/ and assets/ above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Runs the command line on the checkout's content; stdout trimmed.</summary>
    protected static (int Code, string Out, string Err) Sim(params string[] args)
    {
        using var o = new StringWriter();
        using var e = new StringWriter();
        int code = new SimCommandLine(o, e).Run(args.Append("--root").Append(RepoRoot).ToArray());
        return (code, o.ToString().Trim(), e.ToString());
    }
}
