/*
 * Runs the built program as a separate process and checks its screenshots, log, console output and
 * exit codes. Tests that need a window go through DesktopBinary.RunUnderXvfb, while those
 * expecting an early refusal use Run; both end in Start, which returns a DesktopRun with the exit
 * code and both output streams. Screenshots are decoded to three bytes per pixel and judged by
 * colour counts, brightness and edges, not against stored pictures. DesktopBinary and DesktopRun
 * also serve the flow tests in this namespace.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using StbImageSharp;

namespace Stonewalk.Desktop.Tests;

/// <summary>Runs the real desktop binary: a window on a virtual screen, a screenshot, the exit codes.</summary>
public class WindowSmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("stonewalk-smoke-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void ScreenshotOnAVirtualScreenShowsTheSceneAndHudText()
    {
        string shot = Path.Combine(_dir, "shot.png");
        DesktopRun run = DesktopBinary.RunUnderXvfb("--sandbox", "--screenshot", shot, "--frames", "120", "--data-dir", _dir);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.True(File.Exists(shot), "no screenshot written\n" + run.Output);
        string log = Assert.Single(Directory.GetFiles(Path.Combine(_dir, "logs"), "stonewalk-*.log"));
        string[] logLines = File.ReadAllLines(log);
        // The first log line must repeat the arguments in order, with seed 0 and the data folder.
        // The folder is escaped because a path may hold characters that mean something in a
        // regular expression.
        Assert.Matches(new Regex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} [+-]\d{2}:\d{2} \[info\] Stonewalk \S+ started: args=\[--sandbox --screenshot \S+ --frames 120 --data-dir \S+\] seed=0 data=" + Regex.Escape(_dir)), logLines[0]);
        Assert.DoesNotContain(logLines, l => l.Contains("UpdateAttackAnimationSpeed", StringComparison.Ordinal));

        ImageResult image;
        using (FileStream fs = File.OpenRead(shot))
        {
            image = ImageResult.FromStream(fs, ColorComponents.RedGreenBlue);
        }

        Assert.Equal((540, 960), (image.Width, image.Height));
        int colours = DistinctColours(image);
        Assert.True(colours > 1000, $"only {colours} distinct colours: the frame looks blank");

        // The HUD sits in the top quarter: glyph strokes are light pixels right beside dark ones.
        int glyphEdges = LightOnDarkEdges(image, 0, image.Height / 4);
        Assert.True(glyphEdges >= 300, $"only {glyphEdges} light-on-dark edge pixels in the HUD area: no readable text drawn");
    }

    /// <summary>
    /// The first case is wide and has side bars. The second asks for less than the minimum and must
    /// come out as 360x640, which is exactly 9:16 and so has none.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("200x300", 360, 640)] // below the smallest window
    public void AWindowOfAnyShapeShowsTheSceneInItsColumnAndItsBackdropVeiledAcrossTheSideBars(string requested, int width, int height)
    {
        string shot = Path.Combine(_dir, "shot.png");
        DesktopRun run = DesktopBinary.RunUnderXvfb(env => env["STONEWALK_WINDOW"] = requested, "--sandbox", "--screenshot", shot, "--frames", "60", "--data-dir", _dir);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        ImageResult image;
        using (FileStream fs = File.OpenRead(shot))
        {
            image = ImageResult.FromStream(fs, ColorComponents.RedGreenBlue);
        }

        Assert.Equal((width, height), (image.Width, image.Height));
        // Min covers windows narrower than 9:16, where the column takes the full width. For
        // 1280x720 the column is 405 and each bar 437; for 360x640 the column is 360 and the bar
        // 0.
        int column = Math.Min(width, height * 9 / 16);
        int bar = (width - column) / 2;
        int colours = DistinctColours(image);
        Assert.True(colours > 1000, $"only {colours} distinct colours: the scene is missing");
        // With bars this thin there is nothing to sample, and the division by bar below would fail
        // at 0.
        if (bar < 8)
        {
            return;
        }

        // The side bars show the backdrop going on (many colours, no flat fill), darker than the
        // column beside them, the same on both sides.
        var left = new HashSet<int>();
        double leftLight = 0, columnLight = 0, rightLight = 0;
        int n = 0;
        for (int y = 0; y < height; y += 4)
        {
            for (int x = 0; x < bar - 1; x += 3)
            {
                left.Add(Pixel(image, x, y));
                leftLight += Light(image, x, y);
                // Mirrors x, so that each left sample is compared with the pixel at the same
                // distance from the right edge.
                rightLight += Light(image, width - 1 - x, y);
                // Stretches the bar's x range over the column, so that both are sampled equally
                // often. With bar 437 and column 405, x = 0 reads pixel 437 and x = 435 reads 437
                // + 403 = 840, still inside the column, which ends at 841.
                columnLight += Light(image, bar + x * column / bar, y);
                n++;
            }
        }

        Assert.True(left.Count > 200, $"only {left.Count} colours on the left bar: no backdrop there");
        // The sums have the same number of samples, so they compare like averages; n is needed
        // only for the message. The bars must be at least a fifth darker than the column.
        Assert.True(leftLight < 0.8 * columnLight, $"the bars ({leftLight / n:0.0}) are not veiled against the column ({columnLight / n:0.0})");
        Assert.InRange(rightLight / leftLight, 0.8, 1.25);
    }

    /// <summary>
    /// Packs a pixel into one integer as red, green, blue from the top byte down. It relies on the
    /// image being loaded with three components, hence the factor 3.
    /// </summary>
    private static int Pixel(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 3;
        return (image.Data[i] << 16) | (image.Data[i + 1] << 8) | image.Data[i + 2];
    }

    /// <summary>
    /// Weighted brightness from 0 to 255, with green counting most, as the eye sees it.
    /// </summary>
    private static double Light(ImageResult image, int x, int y)
    {
        int i = (y * image.Width + x) * 3;
        return 0.3 * image.Data[i] + 0.59 * image.Data[i + 1] + 0.11 * image.Data[i + 2];
    }

    [Fact]
    public void AnInputScriptClicksAGalleryButtonThroughTheWindowAndSavesItsShots()
    {
        // The gallery's counter button: its centre in the 1080×1920 layout.
        string script = Path.Combine(_dir, "flow.txt");
        // The raw string drops the indentation of its closing quotes, so the script's lines start
        // at the first column. Waiting for the counter's text before the second shot ties that
        // picture to the click having taken effect.
        File.WriteAllText(script, """
            # the counter button of the gallery, then the second page
            10 shot before.png
            20 click 910 1100
            22 wait-until-text 点击次数 1
            23 shot after.png
            30 drag 800 276 300 276 6
            40 key Tab
            50 shot second.png
            """);
        string shots = Path.Combine(_dir, "shots");

        DesktopRun run = DesktopBinary.RunUnderXvfb("--gallery", "--input-script", script, "--shots", shots, "--data-dir", _dir);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        foreach (string name in new[] { "before.png", "after.png", "second.png" })
        {
            Assert.True(File.Exists(Path.Combine(shots, name)), name + " missing\n" + run.Output);
        }

        string log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(_dir, "logs"), "stonewalk-*.log")));
        Assert.Contains("Gallery: 点击次数 1", log, StringComparison.Ordinal);
        // One scripted click must count once, so a second count in the log means that the click
        // was delivered twice.
        Assert.DoesNotContain("点击次数 2", log, StringComparison.Ordinal);
        // The shots before and after the drag and the Tab key must differ, which shows that this
        // input reached the window.
        Assert.NotEqual(File.ReadAllBytes(Path.Combine(shots, "after.png")), File.ReadAllBytes(Path.Combine(shots, "second.png")));
    }

    [Fact]
    public void ABrokenInputScriptIsOneLineWithItsLineNumberAndExitCodeTwo()
    {
        string script = Path.Combine(_dir, "broken.txt");
        File.WriteAllText(script, "10 click 540 1700\n20 press 1 2\n");

        DesktopRun run = DesktopBinary.Run(_ => { }, "--input-script", script, "--data-dir", _dir);

        Assert.Equal(2, run.ExitCode);
        // Comparing the whole of stderr also rules out a stack trace or any further line.
        Assert.Equal("Stonewalk: broken.txt:2: unknown action 'press' (click, tap, down, move, up, drag, key, pad, type, shot, wait-until-text, quit)", run.StdErr.Trim());
    }

    [Fact]
    public void WithoutADisplayItSaysSoAndExitsWithThree()
    {
        DesktopRun run = DesktopBinary.Run(env =>
        {
            // Removes the variables that could lead the program to a display, in the child's
            // environment only.
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
            env.Remove("SDL_VIDEODRIVER");
        }, "--frames", "5", "--data-dir", _dir);

        Assert.True(run.ExitCode == 3, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains("Stonewalk: cannot open a window (no display?):", run.StdErr, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin with this text, so the failure must be reported
        // without one.
        Assert.DoesNotContain("   at ", run.StdErr, StringComparison.Ordinal);
    }

    [Fact]
    public void BenchPrintsExactlyItsFigures()
    {
        DesktopRun run = DesktopBinary.RunUnderXvfb("--bench", "--frames", "10", "--data-dir", _dir);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        string[] lines = run.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string[] expected =
        {
            @"^frame_ms_game \d+\.\d+$",
            @"^frame_ms_bare \d+\.\d+$",
            @"^frame_ratio_vs_bare \d+\.\d{3}$",
            @"^draw_cpu_ratio_vs_bare \d+\.\d{3}$",
            @"^peak_rss_mb \d+$",
            @"^managed_heap_mb \d+\.\d$",
            @"^startup_ms \d+$",
            @"^home_ms \d+$",
            @"^bare_rss_mb \d+$",
        };
        // Checked before the loop so that a missing or extra line fails clearly. The patterns are
        // matched by position, which makes the order of the figures part of the contract.
        Assert.Equal(expected.Length, lines.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Matches(new Regex(expected[i]), lines[i]);
        }

        // The bare process draws the same textures with nothing of the game: it holds less.
        Assert.True(Figure(lines[8]) < Figure(lines[4]), $"bare {lines[8]} against the game's {lines[4]}");
    }

    /// <summary>
    /// Takes the second word of a line, so "peak_rss_mb 180" gives 180. The invariant culture keeps
    /// the decimal point readable on machines set to a decimal comma.
    /// </summary>
    private static double Figure(string line) => double.Parse(line.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void AnUnknownFlagPrintsUsageAndExitsWithTwo()
    {
        DesktopRun run = DesktopBinary.Run(_ => { }, "--no-such-flag");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--no-such-flag", run.StdErr, StringComparison.Ordinal);
        Assert.Contains("Usage:", run.StdErr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Counts exact colours over all pixels. A blank frame gives 1, which is why callers ask for
    /// more than 1000.
    /// </summary>
    private static int DistinctColours(ImageResult image)
    {
        var seen = new HashSet<int>();
        byte[] d = image.Data;
        for (int i = 0; i + 2 < d.Length; i += 3)
        {
            seen.Add(d[i] << 16 | d[i + 1] << 8 | d[i + 2]);
        }

        return seen.Count;
    }

    /// <summary>
    /// Counts bright pixels that have a dark one two steps to the left or right, in rows y0 up to
    /// but not including y1. A pixel of brightness 255 with 0 on both sides counts once. The loop
    /// leaves out two columns at each edge so that the neighbours stay inside the row.
    /// </summary>
    private static int LightOnDarkEdges(ImageResult image, int y0, int y1)
    {
        int w = image.Width;
        byte[] d = image.Data;
        float Lum(int x, int y)
        {
            int i = (y * w + x) * 3;
            return 0.299f * d[i] + 0.587f * d[i + 1] + 0.114f * d[i + 2];
        }

        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = 2; x < w - 2; x++)
            {
                if (Lum(x, y) > 190 && (Lum(x - 2, y) < 90 || Lum(x + 2, y) < 90))
                {
                    n++;
                }
            }
        }

        return n;
    }
}

/// <summary>
/// The result of one finished process; Output joins both streams for use in failure messages.
/// </summary>
internal sealed record DesktopRun(int ExitCode, string StdOut, string StdErr)
{
    public string Output => $"--- stdout\n{StdOut}\n--- stderr\n{StdErr}";
}

/// <summary>Finds the Stonewalk binary built for this test run and starts it.</summary>
internal static class DesktopBinary
{
    /// <summary>
    /// An upper limit for the whole process, so that a hung window fails its test instead of
    /// blocking the test run.
    /// </summary>
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(4);
    /// <summary>
    /// Located on first use and then reused. A failed search is kept too and thrown again for later
    /// callers.
    /// </summary>
    private static readonly Lazy<string> s_dll = new(Locate);

    public static DesktopRun RunUnderXvfb(params string[] args) => RunUnderXvfb(_ => { }, args);

    public static DesktopRun RunUnderXvfb(Action<IDictionary<string, string?>> environment, params string[] args)
    {
        string? xvfbRun = FindOnPath("xvfb-run");
        Assert.True(xvfbRun is not null, "xvfb-run is not installed: the window tests need it (apt-get install xvfb xauth libgl1-mesa-dri libgl1 libglx-mesa0)");
        // The -a option lets xvfb-run pick a free display number, so that runs side by side do not
        // collide. The screen is 1280x1024 at 24 bits, large enough for the 1280x720 windows used
        // in the tests.
        var all = new List<string> { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", s_dll.Value };
        all.AddRange(args);
        return Start(xvfbRun!, all, env =>
        {
            // Dropped so that an inherited driver choice cannot steer the window away from the
            // virtual screen. The caller's changes come afterwards and may still set it.
            env.Remove("SDL_VIDEODRIVER");
            environment(env);
        });
    }

    /// <summary>
    /// Starts the program directly, without a virtual screen, for cases that end before a window is
    /// open.
    /// </summary>
    public static DesktopRun Run(Action<IDictionary<string, string?>> environment, params string[] args)
    {
        var all = new List<string> { s_dll.Value };
        all.AddRange(args);
        return Start("dotnet", all, environment);
    }

    private static DesktopRun Start(string file, List<string> args, Action<IDictionary<string, string?>> environment)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // ArgumentList quotes each argument itself, so paths and the screen option with spaces
        // arrive whole.
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        // The dictionary starts as a copy of this process's environment, so callers may add or
        // remove entries without touching other tests.
        environment(psi.Environment);
        using var p = Process.Start(psi)!;
        // A child that reads its input meets the end at once instead of waiting for it.
        p.StandardInput.Close();
        // Both streams are read while the process runs. Reading only after the exit could hang,
        // because a child blocks once a pipe's buffer is full.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(s_timeout))
        {
            // The whole tree is killed because under xvfb-run the program is a child; ending only
            // the wrapper could leave it and the display server running.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"Stonewalk did not finish within {s_timeout.TotalMinutes} minutes: {string.Join(' ', args)}");
        }

        p.WaitForExit();
        return new DesktopRun(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>src/Desktop/bin/&lt;configuration of this test build&gt;/net10.0/Stonewalk.dll, built through the project reference.</summary>
    private static string Locate()
    {
        var testBin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The test's own output path supplies both names: from bin/Debug/net10.0 it takes net10.0
        // and Debug, so a Debug test run starts the Debug program.
        string framework = testBin.Name;
        string configuration = testBin.Parent!.Name;
        DirectoryInfo? root = testBin;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Stonewalk.slnx")))
        {
            root = root.Parent;
        }

        Assert.True(root is not null, "cannot find the repository root (Stonewalk.slnx) above " + AppContext.BaseDirectory);
        string dll = Path.Combine(root!.FullName, "src", "Desktop", "bin", configuration, framework, "Stonewalk.dll");
        Assert.True(File.Exists(dll), $"the desktop binary is missing: {dll} (build src/Desktop in {configuration})");
        return dll;
    }

    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            // An empty PATH entry is skipped, since combining it would give a bare name looked up
            // in the current folder. The first match wins, as in a shell, and null means not
            // found.
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
