/*
 * Replays scripted flows in the built desktop program under a virtual display and judges each run
 * by what it leaves behind: exit code, screenshots, log lines and stored data. Tests call Replay,
 * which starts the program through DesktopBinary with the test's own data folder, checks that it
 * exited with 0, and returns the screenshot folder and that run's log lines. Since replays within
 * a test share the data folder, a later start finds the save the earlier one wrote, so their order
 * matters. Some tests seed that folder first to begin as a returning player.
 */
using StbImageSharp;
using Stonewalk.Game.Codex;
using Stonewalk.Game.Core;
using Stonewalk.Game.Options;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Startup;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Desktop.Tests;

/// <summary>
/// The home screens' flows under flows/, replayed in the real window as a player's clicks: a new
/// player's first start into a run, the settings, a second start that continues the run and goes home
/// from it, and a locked difficulty in a wide window. Each step waits for what it needs to see.
/// </summary>
public class ScreenFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so tests never share this folder; only the
    /// replays inside one test do.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("stonewalk-flows-").FullName;

    public void Dispose()
    {
        // An IOException during clean-up is swallowed so that a file still in use cannot turn a
        // finished test into a failure. Other exception types still surface.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Only the path is built here. Tests that seed files create the folder first; the others leave
    /// that to the program.
    /// </summary>
    private string DataDir => Path.Combine(_dir, "data");

    /// <summary>
    /// Climbs from the test binaries towards the drive root and returns the first flows/name that
    /// exists, so it works from any build output below the folder holding flows. Running out of
    /// parents throws, which names the missing script instead of starting the program without one.
    /// </summary>
    private static string Flow(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "flows", name);
            if (File.Exists(path))
            {
                return path;
            }
        }

        throw new FileNotFoundException("flows/" + name);
    }

    /// <summary>
    /// Runs one flow to its end and fails the test on a non-zero exit, with the program's output in
    /// the message. Screenshots go to a folder named after the script, so settings.txt writes to
    /// settings and flows in one test do not mix their pictures.
    /// </summary>
    private (DesktopRun Run, string Shots, string Log) Replay(string flow, string? window = null)
    {
        string shots = Path.Combine(_dir, Path.GetFileNameWithoutExtension(flow));
        string logs = Path.Combine(DataDir, "logs");
        string[] before = Directory.Exists(logs) ? Directory.GetFiles(logs, "stonewalk-*.log") : Array.Empty<string>();
        // Counts the lines already logged, so that they can be skipped afterwards. With no log yet
        // the count is 0; with 120 lines from an earlier replay, reading resumes at the 121st.
        // Single throws if there is more than one log file, since one count could not describe
        // several files.
        int known = before.Length == 0 ? 0 : File.ReadAllLines(before.Single()).Length;
        DesktopRun run = DesktopBinary.RunUnderXvfb(env =>
        {
            // Without a requested size the variable is left as inherited, and the program decides
            // its own window size.
            if (window is not null)
            {
                env["STONEWALK_WINDOW"] = window;
            }
        }, "--data-dir", DataDir, "--input-script", Flow(flow), "--shots", shots);
        Assert.True(run.ExitCode == 0, $"{flow}: exit code {run.ExitCode}\n{run.Output}");

        // This run's lines of the day's log.
        string log = string.Join('\n', File.ReadAllLines(Directory.GetFiles(logs, "stonewalk-*.log").Single()).Skip(known));
        return (run, shots, log);
    }

    /// <summary>
    /// Decodes the save as it is on disk now. Call it again after each replay, because a record
    /// read earlier does not follow later writes.
    /// </summary>
    private SaveData Save()
    {
        string stored = File.ReadAllText(Path.Combine(DataDir, SaveFile.SAVE_FILE));
        Assert.True(SaveCodec.TryDecode(stored, out SaveData? record, out string error), error);
        return record!;
    }

    private static void AssertShots(string folder, params string[] names)
    {
        foreach (string name in names)
        {
            Assert.True(File.Exists(Path.Combine(folder, name)), name + " missing in " + folder);
        }
    }

    /// <summary>
    /// The three replays depend on each other: the first creates the save, the second changes its
    /// settings, and the third must find both the run and the settings still there.
    /// </summary>
    [Fact]
    public void A_new_player_goes_through_the_guide_into_a_run_then_settings_and_a_second_start_continue_it()
    {
        (_, string shots, string log) = Replay("first-start.txt");
        AssertShots(shots, "03-guide-talent.png", "04-talent.png", "06-guide-map.png", "07-map.png", "08-run.png");
        Assert.Contains(MainUI.GuideStartedLog, log, StringComparison.Ordinal);
        Assert.Contains(MainUI.GuideFinishedLog, log, StringComparison.Ordinal);
        // IndexOf gives -1 for a missing text, so this also fails when no map start was logged.
        // The guide's end is known to be present from the assertion before it.
        Assert.True(log.IndexOf(MainUI.GuideFinishedLog, StringComparison.Ordinal) < log.IndexOf("开始地图", StringComparison.Ordinal), "the run starts after the guide");
        SaveData first = Save();
        Assert.True(first.finishGuide);
        Assert.Equal((1, 1), (first.mapProgress!.mapId, first.mapProgress.currentDifficulty));

        (_, shots, _) = Replay("settings.txt");
        AssertShots(shots, "02-changed.png", "03-credits.png", "04-credits-scrolled.png");
        SaveData settings = Save();
        Assert.InRange(settings.bgmVolume, 0.2f, 0.3f);
        Assert.InRange(settings.sfxVolume, 0.7f, 0.8f);
        Assert.False(settings.fpsSwitch);

        (_, shots, log) = Replay("second-start.txt");
        AssertShots(shots, "02-map-continue.png", "03-run.png", "04-run-pause.png", "05-home-again.png");
        // This holds only because Replay drops the earlier lines: the first start logged the
        // guide's beginning in the same file.
        Assert.DoesNotContain(MainUI.GuideStartedLog, log, StringComparison.Ordinal);
        Assert.Contains("开始地图: 翠风草原, 难度: 1", log, StringComparison.Ordinal);
        SaveData again = Save();
        Assert.Equal((1, 1), (again.mapProgress!.mapId, again.mapProgress.currentDifficulty));
        // The switch turned off in the settings flow must survive a further start and the save
        // written there.
        Assert.False(again.fpsSwitch);
    }

    [Fact]
    public void A_locked_difficulty_shows_its_toast_and_the_choice_stays_in_a_wide_window()
    {
        // A player who has finished the guide, playing as a guest.
        Directory.CreateDirectory(DataDir);
        // Both files are written before the program starts, so that it opens at home without the
        // first-start panels or the guide.
        File.WriteAllText(Path.Combine(DataDir, StartupKeys.PrefsFileName), """{ "Privacy": "1", "PyxLogin": "1" }""");
        File.WriteAllText(Path.Combine(DataDir, SaveFile.SAVE_FILE), SaveCodec.Encode(new SaveData
        {
            finishGuide = true,
            mapProgress = new SerializedMapProgress { unlockedDifficulties = new List<int> { 1, 1, 1 } },
        }));

        (_, string shots, string log) = Replay("locked-difficulty.txt", window: "1280x720");

        AssertShots(shots, "00-home-wide.png", "01-locked.png", "02-second-map.png", "03-first-map.png");

        // The side bars of the wide window show the home backdrop going on, not a flat fill.
        using (FileStream fs = File.OpenRead(Path.Combine(shots, "00-home-wide.png")))
        {
            ImageResult home = ImageResult.FromStream(fs, ColorComponents.RedGreenBlue);
            // The game column is 9:16 of the height, centred. At 1280x720 it is 720 * 9 / 16 = 405
            // wide, leaving (1280 - 405) / 2 = 437 pixels on each side.
            int bar = (home.Width - home.Height * 9 / 16) / 2;
            var colours = new HashSet<int>();
            for (int y = 0; y < home.Height; y += 3)
            {
                // Samples every third pixel across and down, stopping short of the column's edge
                // so that its pixels add no colours. For a 437 pixel bar that is 145 by 240
                // samples, and a flat fill would give a single colour.
                for (int x = 0; x < bar - 2; x += 3)
                {
                    int i = (y * home.Width + x) * 3;
                    // Packs red, green and blue into one integer, so that the set counts exact
                    // colours.
                    colours.Add((home.Data[i] << 16) | (home.Data[i + 1] << 8) | home.Data[i + 2]);
                }
            }

            Assert.True(colours.Count > 200, $"only {colours.Count} colours on the left bar");
        }
        Assert.DoesNotContain(MainUI.GuideStartedLog, log, StringComparison.Ordinal);
        Assert.DoesNotContain("_curDifficulty : 3", log, StringComparison.Ordinal);
        // Differing bytes show that the picture changed between the two maps; the test does not
        // say what changed.
        Assert.NotEqual(File.ReadAllBytes(Path.Combine(shots, "02-second-map.png")), File.ReadAllBytes(Path.Combine(shots, "03-first-map.png")));
    }

    /// <summary>A guest who has finished the guide, at home; a run may be in progress.</summary>
    private void WriteReturningPlayer()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, StartupKeys.PrefsFileName), """{ "Privacy": "1", "PyxLogin": "1" }""");
        var record = new SaveData
        {
            finishGuide = true,
            bgmVolume = 1,
            sfxVolume = 1,
            fpsSwitch = true,
            mapProgress = new SerializedMapProgress { unlockedDifficulties = new List<int> { 1, 1, 1 } },
        };
        record.talents.Add(new SerializedPlayerTalent { type = TalentType.Physical, isUnlocked = true });
        File.WriteAllText(Path.Combine(DataDir, SaveFile.SAVE_FILE), SaveCodec.Encode(record));
    }

    [Fact]
    public void The_codex_shows_what_was_met_and_a_damaged_codex_is_mended_with_its_original_kept()
    {
        WriteReturningPlayer();
        // The 7 is a number among string ids, which makes this codex damaged while the JSON itself
        // stays readable. The other entries are expected to survive: two skills, two monsters and
        // one boss.
        const string codex = """{ "skills": ["flame_wave", "cleave", 7], "monsters": ["1", "3"], "bosses": ["101"], "pets": [] }""";
        File.WriteAllText(Path.Combine(DataDir, CodexBook.FileName), codex);

        (_, string shots, string log) = Replay("codex.txt");

        AssertShots(shots, "01-skills.png", "02-skill-page.png", "03-locked-page.png", "04-monsters.png", "05-bosses.png");
        Assert.Contains(CodexBook.FileName + " had entries that could not be used", log, StringComparison.Ordinal);
        // Exactly one backup must exist, and its text must equal the damaged input, including the
        // entry that was dropped from the mended book.
        Assert.Equal(codex, File.ReadAllText(Assert.Single(Directory.GetFiles(DataDir, CodexBook.FileName + ".corrupt-*"))));
        // Parsing the rewritten file again must report no mending, which shows that the repair
        // reached the disk and not only memory.
        CodexBook book = CodexBook.Parse(File.ReadAllBytes(Path.Combine(DataDir, CodexBook.FileName)), out bool mended)!;
        Assert.False(mended);
        Assert.Equal((2, 2, 1), (book.Count(CodexKind.Skill), book.Count(CodexKind.Monster), book.Count(CodexKind.Boss)));
    }

    [Fact]
    public void The_pause_menu_opens_the_options_which_are_kept_at_once_and_giving_up_ends_the_run()
    {
        WriteReturningPlayer();

        (_, string shots, string log) = Replay("pause-options.txt");

        AssertShots(shots, "01-pause.png", "02-options.png", "03-fullscreen.png", "04-window.png", "05-give-up.png", "06-gave-up.png", "07-home.png");
        GameOptions options = GameOptions.Parse(File.ReadAllBytes(Path.Combine(DataDir, GameOptions.FileName)), out _)!;
        // Read from the options file after the run. Fullscreen is false here because the flow
        // enters it and returns to the window, as the two log lines below confirm.
        Assert.Equal((false, true, 0.9f, false), (options.damageNumbers, options.reducedFlashing, options.uiScale, options.fullscreen));
        Assert.Contains("Fullscreen at ", log, StringComparison.Ordinal);
        Assert.Contains("Back to the window.", log, StringComparison.Ordinal);
        Assert.Contains(PauseUI.GaveUpLog, log, StringComparison.Ordinal);
        // A run in the first map stores map id 1, so 0 means that no run is left to continue.
        Assert.Equal(0, Save().mapProgress!.mapId);
    }

    [Fact]
    public void A_new_player_reads_the_policy_in_the_game_enters_with_keys_and_skips_the_guide()
    {
        (_, string shots, string log) = Replay("first-start-skip.txt");

        AssertShots(shots, "01-policy.png", "02-policy-scrolled.png", "03-dialogue.png", "04-home.png");
        Assert.Contains(LoadingUI.PolicyShownLog, log, StringComparison.Ordinal);
        Assert.Contains(MainUI.GuideSkippedLog, log, StringComparison.Ordinal);
        // Skipping and finishing log different lines but both set finishGuide, so the save alone
        // could not tell which way the guide ended.
        Assert.DoesNotContain(MainUI.GuideFinishedLog, log, StringComparison.Ordinal);
        Assert.True(Save().finishGuide);
    }
}
