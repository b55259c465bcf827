/*
 * Checks what a first start stores for a guest and for a logged-in player, using the real program
 * under a virtual display. Both tests run a flow through DesktopBinary, then read the preferences,
 * logs, save and cloud folder below one temporary data folder. The login test goes on to edit the
 * cloud copy and starts the program again on the same data, so its second half depends on the
 * files left by the first.
 */
using System.Text;
using System.Text.Json;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Startup;

namespace Stonewalk.Desktop.Tests;

/// <summary>The start-up flows of flows/ replayed in the real window: a guest's first start, and a login through the stand-in's window.</summary>
public sealed class StartupFlowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("stonewalk-flow-").FullName;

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

    /// <summary>
    /// Finds the repository root by climbing to the folder that holds Stonewalk.slnx, and fails the
    /// test if there is none. The script's own existence is not checked here.
    /// </summary>
    private static string Flow(string name)
    {
        DirectoryInfo? root = new(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Stonewalk.slnx")))
        {
            root = root.Parent;
        }

        Assert.NotNull(root);
        return Path.Combine(root!.FullName, "flows", name);
    }

    private string Data => Path.Combine(_dir, "data");

    private string Shots => Path.Combine(_dir, "shots");

    /// <summary>
    /// Joins the text of all log files, so it covers every start since they were last deleted.
    /// </summary>
    private string Log() => string.Join("\n", Directory.GetFiles(Path.Combine(Data, "logs"), "stonewalk-*.log").Select(File.ReadAllText));

    private Dictionary<string, string> Prefs() =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(Data, StartupKeys.PrefsFileName)))!;

    [Fact]
    public void A_first_start_shows_the_privacy_panel_then_the_login_panel_and_a_guest_reaches_home()
    {
        DesktopRun run = DesktopBinary.RunUnderXvfb("--input-script", Flow("first-start-guest.txt"), "--shots", Shots, "--data-dir", Data);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        foreach (string shot in new[] { "privacy.png", "login.png", "loading.png", "home.png" })
        {
            Assert.True(File.Exists(Path.Combine(Shots, shot)), shot + " missing\n" + run.Output);
        }

        // The stored login value is "1" for a guest; the login test below expects "2" for an
        // account.
        Assert.Equal(("1", "1"), (Prefs()["Privacy"], Prefs()["PyxLogin"]));
        string log = Log();
        Assert.Contains("无存档可用，创建新游戏", log, StringComparison.Ordinal);
        Assert.DoesNotContain("商店SDK初始化", log, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(Data, SaveFile.SAVE_FILE)));
        // A guest's save stays local: not even the cloud folder may appear.
        Assert.False(Directory.Exists(Path.Combine(Data, "cloud")));
    }

    [Fact]
    public void A_login_through_the_stand_ins_window_uploads_and_the_next_start_takes_a_newer_cloud_copy()
    {
        DesktopRun run = DesktopBinary.RunUnderXvfb("--input-script", Flow("login-start.txt"), "--shots", Shots, "--data-dir", Data);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.True(File.Exists(Path.Combine(Shots, "login-window.png")), run.Output);
        string user = LocalAccounts.UserIdFor("小明");
        Assert.Equal("2", Prefs()["PyxLogin"]);
        Assert.Contains("Pyx登录成功，用户ID：" + user, Log(), StringComparison.Ordinal);
        string archive = Assert.Single(Directory.GetFiles(Path.Combine(Data, "cloud", "users", user), "*.dat"));
        // The upload must be byte for byte the local save, which lets the later comparison use raw
        // bytes too.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Data, SaveFile.SAVE_FILE)), File.ReadAllBytes(archive));

        // Another device saved later: the next start in the window skips the panels and takes that copy.
        Assert.True(SaveCodec.TryDecode(File.ReadAllText(archive), out SaveData? record, out _));
        // Moves the copy one hour ahead, in ticks, so that it counts as newer than the local save.
        // The changed talentStones makes its content differ as well.
        record!.saveTimestamp += TimeSpan.TicksPerHour;
        record.talentStones = 42;
        byte[] newer = Encoding.ASCII.GetBytes(SaveCodec.Encode(record));
        File.WriteAllBytes(archive, newer);
        // Log() reads all files, so the first start's lines must go before the second start is
        // judged, above all for the absence check at the end.
        foreach (string f in Directory.GetFiles(Path.Combine(Data, "logs")))
        {
            File.Delete(f);
        }

        // No script this time: the program runs for 150 frames and must take the newer copy
        // without any input.
        DesktopRun again = DesktopBinary.RunUnderXvfb("--frames", "150", "--data-dir", Data);

        Assert.True(again.ExitCode == 0, $"exit code {again.ExitCode}\n{again.Output}");
        string log = Log();
        Assert.Contains("PyxPyx CheckLoginStatus True", log, StringComparison.Ordinal);
        Assert.Equal(newer, File.ReadAllBytes(Path.Combine(Data, SaveFile.SAVE_FILE)));
        Assert.DoesNotContain("云存档更新成功", log, StringComparison.Ordinal);
    }
}
