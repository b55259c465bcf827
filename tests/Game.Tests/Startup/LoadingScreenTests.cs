/*
 * Drives the loading screen through its button methods and checks what each choice leaves in the
 * preferences, the log, the save file and the cloud folder. A typical test composes the session,
 * ticks until the screen is up, confirms the consent, then starts as a guest or logs in through
 * the login window, whose answer arrives some ticks later. Files that stand for an earlier start,
 * such as settings, preferences or a save, must be written before the session is composed. The
 * last tests start headless, as failed databases and unreadable settings need no screen.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Pets;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Startup;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Game.Tests.Startup;

/// <summary>The loading screen: consent, the login choice, the bar, and each answer counted once.</summary>
public sealed class LoadingScreenTests : StartupTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the opened pages and the quit
    /// request recorded here belong to one test, even when that test builds two worlds.
    /// </summary>
    private readonly HeadlessDevice _device = new();

    private LoadingUI? _loading;

    // Found once shown: the screen goes when home is entered.
    private LoadingUI Loading => _loading ??= LoadingUI.Of(World)!;

    /// <summary>
    /// Searched again on each use, inactive objects included, because the window can be closed when
    /// a test asks for it. Single also fails the test if a second window was made.
    /// </summary>
    private LocalLoginWindow Window => World.FindObjectsOfType<LocalLoginWindow>(includeInactive: true).Single();

    [Fact]
    public void A_first_start_asks_for_consent_only_refusing_quits_accepting_asks_once_and_the_next_start_skips_it()
    {
        StartWithScreens(_device);
        Tick(frames: 2);
        Assert.True(Loading.IsPrivacyShown);
        Assert.False(Loading.IsLoginShown || Loading.IsLoadingShown);

        Loading.OnPrivacy();
        Uri page = Assert.Single(_device.Opened);
        Assert.True(page.IsFile && page.AbsolutePath.EndsWith("privacy.html", StringComparison.Ordinal));

        // The headless device only records the request to quit, so the same screen can go on and
        // accept below. The key must stay absent, not zero, after a refusal.
        Loading.OnRefusePrivacy();
        Assert.True(_device.QuitRequested);
        Assert.False(Session.Prefs.HasKey(StartupKeys.Privacy));

        // Confirmed twice with no tick between. The single log line about the advertising SDK's
        // initialisation further down shows that the second call did nothing.
        Loading.OnConfirmPrivacy();
        Loading.OnConfirmPrivacy();
        Tick();
        Assert.Equal(1, Session.Prefs.GetInt(StartupKeys.Privacy));
        Assert.True(Loading.IsLoginShown);
        Assert.False(Loading.IsPrivacyShown);
        Assert.Single(Logged.Lines, l => l.Message.StartsWith("广告SDK初始化", StringComparison.Ordinal));

        World.DestroyAll();
        // The second world gets the same data folder, so it can skip the consent because the first
        // one stored the answer in the preferences there.
        World second = GameIdentity.NewWorld(2).MakeCurrent();
        try
        {
            UiBoot.Compose(second, new GameBootOptions { RootDir = FixturesDir, DataDir = DataDir, Startup = StartupMode.Screens, Device = _device });
            LoadingUI again = LoadingUI.Of(second)!;
            second.Tick(Step);
            second.Tick(Step);
            Assert.False(again.IsPrivacyShown);
            Assert.True(again.IsLoginShown);
        }
        finally
        {
            second.DestroyAll();
            World.MakeCurrent();
        }
    }

    [Fact]
    public void A_guest_start_without_a_save_makes_a_new_game_once_and_never_calls_the_store()
    {
        var entered = new List<string>();
        StartWithScreens(_device, (w, c) => entered.Add("home screens"));
        Tick();
        Loading.OnConfirmPrivacy();
        // Three answers arrive before the next tick and the first one decides. The later login
        // must leave no trace: the store stays uninitialised, no cloud folder appears and no user
        // id is set.
        Loading.OnEnterGame();
        Loading.OnEnterGame();
        Loading.OnPyxPyxLogin();
        TickUntilSettled();
        Tick(frames: 10);

        Assert.Equal(StartupSave.New, Startup.Applied);
        Assert.Equal(new[] { "home screens" }, entered);
        Assert.Equal(StartupKeys.Guest, Session.Prefs.GetInt(StartupKeys.PyxLogin));
        Assert.True(File.Exists(SavePath));
        Assert.Single(Logged.Lines, l => l.Message == "无存档可用，创建新游戏");
        Assert.False(Session.Store.IsInitialised);
        Assert.False(Directory.Exists(CloudDir));
        Assert.Null(Cloud.currentUserId);
        Assert.True(Session.Home.GameObject.ActiveSelf);
        // Destruction may be pending or already done by now, and either state passes. The cached
        // reference makes the question possible, since a new search could find nothing.
        Assert.True(Loading.IsBeingDestroyed || !EngineObject.Exists(Loading));
    }

    [Fact]
    public void The_bar_eases_through_three_tenths_and_a_half_and_takes_at_least_a_second_from_half_to_full()
    {
        StartWithScreens(_device);
        Tick();
        Loading.OnConfirmPrivacy();
        Loading.OnEnterGame();
        var shown = new List<(double T, float Target, float Shown)>();
        // Takes one sample per frame of 1/60 s until home is entered. The limit of 600 samples is
        // ten seconds, after which the test fails instead of looping on.
        while (!Startup.IsHomeEntered)
        {
            Tick(1f / 60);
            shown.Add((World.Time.UnscaledTimePrecise, Loading.progress, Loading.displayedProgress));
            Assert.True(shown.Count < 600, "the home scene never came");
        }

        for (int i = 1; i < shown.Count; i++)
        {
            float step = shown[i].Shown - shown[i - 1].Shown;
            // The shown value may not go back and may rise by at most 5/60, about 0.083, in a
            // frame, plus a small float tolerance. From 0.30 the next sample can be at most about
            // 0.383, so a jump straight to the target fails.
            Assert.InRange(step, 0, 5f / 60 + 1e-4f);
        }

        for (int i = 1; i < shown.Count; i++)
        {
            // The target may stand still between two samples but may not fall.
            Assert.True(shown[i].Target >= shown[i - 1].Target);
        }

        Assert.Contains(shown, s => s.Target == 0.5f);
        double half = shown.First(s => s.Target >= 0.5f).T;
        double full = shown.First(s => s.Target >= 0.995f).T;
        // The limit is 0.98 s and not a full second because the times are sampled: noticing a
        // threshold one frame late costs about 0.017 s, which fits in the 0.02 s allowed.
        Assert.True(full - half >= 0.98, $"from 0.5 to full in {full - half:F3} s");
        Assert.True(shown[^1].T - half >= 0.98);
    }

    [Fact]
    public void A_store_login_through_the_window_logs_in_and_a_cancel_leaves_the_login_panel()
    {
        StartWithScreens(_device);
        Tick();
        Loading.OnConfirmPrivacy();

        Loading.OnPyxPyxLogin();
        // The second press comes while the first login is still open. Window insists on a single
        // instance, so a second window would fail the next check.
        Loading.OnPyxPyxLogin();
        Tick();
        Assert.True(Window.IsOpen);
        Window.CancelLogin();
        // The cancel is not answered at once, so the test waits up to five seconds for the failure
        // line. Afterwards the panel is still there for another try, which the next part of the
        // test makes.
        TickUntil(() => Logged.Has(LogLevel.Error, "PyxPyx 登录失败"), 5);
        Assert.True(Logged.Has(LogLevel.Info, "用户取消登录"));
        Assert.True(Loading.IsLoginShown);
        Assert.False(Startup.IsEntered);

        Loading.OnPyxPyxLogin();
        Tick();
        // The last character is a backspace: the window receives 小明x, drops the x and keeps 小明.
        Window.TypeText("小明x\b");
        Assert.Equal("小明", Window.TypedName);
        Window.CreateAccount();
        TickUntilSettled();

        Assert.Equal(StartupKeys.LoggedIn, Session.Prefs.GetInt(StartupKeys.PyxLogin));
        Assert.Equal(UserId("小明"), Cloud.currentUserId);
        Assert.True(Logged.Has(LogLevel.Info, "Pyx登录成功，用户ID：" + UserId("小明")));
        // The new account starts with no archive, so the one found here was made during this
        // start-up.
        Assert.Single(CloudContents("小明"));
        Assert.DoesNotContain(Logged.Lines, l => l.Message.Contains(Session.Settings.storeClientToken, StringComparison.Ordinal) || l.Message.Contains(Session.Settings.storeClientId, StringComparison.Ordinal));
    }

    [Fact]
    public void A_login_answer_that_arrives_after_a_guest_start_starts_nothing()
    {
        // The store now takes three seconds to answer. That leaves room for the guest start
        // between the chosen account and its answer, and the settings have to be on disk before
        // the session reads them.
        WriteSettings(new { storeCallDelay = 3f });
        StartWithScreens(_device);
        Tick();
        Loading.OnConfirmPrivacy();
        Loading.OnPyxPyxLogin();
        Tick();
        Window.ChooseAccount("late");
        Assert.False(Window.IsOpen);
        Loading.OnEnterGame();
        // Five seconds outlast the delay of three, so the late answer really arrives and is turned
        // down. The log line checked below tells this apart from an answer that never came.
        RunFor(5);
        TickUntilSettled();

        Assert.True(Logged.Has(LogLevel.Info, "登录结果在进入游戏之后才到达，已忽略"));
        Assert.Equal(StartupKeys.Guest, Session.Prefs.GetInt(StartupKeys.PyxLogin));
        Assert.Null(Cloud.currentUserId);
        Assert.Single(Logged.Lines, l => l.Message == "无存档可用，创建新游戏");
        Assert.Empty(CloudContents("late"));
    }

    [Fact]
    public void A_remembered_login_is_checked_and_a_failed_check_sends_the_player_back_to_the_login_panel()
    {
        // Writes the preferences as an earlier start would have left them: consent given and a
        // login remembered. No account was made in the store, so the check answers False.
        var prefs = new KeyValueStore(Path.Combine(DataDir, StartupKeys.PrefsFileName));
        prefs.SetInt(StartupKeys.Privacy, 1);
        prefs.SetInt(StartupKeys.PyxLogin, StartupKeys.LoggedIn);
        prefs.Save();

        StartWithScreens(_device);
        TickUntil(() => Logged.Has(LogLevel.Info, "PyxPyx CheckLoginStatus False"), 5);
        Tick();

        Assert.True(Loading.IsLoginShown);
        // The remembered login is taken back to undecided, so the player has to choose again and
        // the game is not entered.
        Assert.Equal(StartupKeys.Undecided, Session.Prefs.GetInt(StartupKeys.PyxLogin));
        Assert.False(Startup.IsEntered);
    }

    [Fact]
    public void A_malformed_key_value_store_reads_as_defaults_and_is_kept_aside()
    {
        string path = Path.Combine(DataDir, StartupKeys.PrefsFileName);
        // The text breaks off after a valid Privacy entry. The screen must still ask for consent,
        // which shows that nothing is taken from a file that does not parse as a whole.
        File.WriteAllText(path, "{ \"Privacy\": 1, oops");

        StartWithScreens(_device);
        Tick();

        Assert.True(Loading.IsPrivacyShown);
        Assert.Single(Directory.GetFiles(DataDir, StartupKeys.PrefsFileName + ".corrupt-*"));
        Assert.Single(Logged.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(StartupKeys.PrefsFileName, StringComparison.Ordinal));
        Loading.OnConfirmPrivacy();
        // The broken file was moved aside, so the confirmed consent goes into a new one that holds
        // this key alone, with the number stored as a string.
        Assert.Equal("{\"Privacy\":\"1\"}", File.ReadAllText(path));
    }

    [Fact]
    public void A_database_that_fails_to_load_is_shown_as_a_content_problem_and_saves_keep_what_it_held()
    {
        // The save names pets, a skill and equipment whose databases are made to fail below. The
        // ids then have no definition to point to during the run.
        WriteSave(new SaveData
        {
            ownedPetIDs = { "owl", "cat" },
            currentPetID = "owl",
            mapProgress = new SerializedMapProgress { unlockedDifficulties = { 1, 1 }, mapId = 1, currentDifficulty = 1, currentLevelIndex = 0, currentPartIndex = 0 },
            mapPlayer = new SerializedPlayer
            {
                currentHP = 100,
                learnedSkills = { new SerializedLearnedSkill { skillID = "bolt", level = 2 } },
                equippedSkillIDs = { "bolt" },
                activeBuffs = { new SerializedActiveBuff { buffID = "swift", stacks = 1, remainingTime = 5 } },
                ownedEquipmentIDs = { "sword" },
            },
        });
        StartHeadless(null);
        // The providers are replaced after the session is created but before the first tick that
        // loads the databases. One throws and two return null, and both ways must count as a
        // failed load.
        World.Assets.Register(PetDatabase.AssetKey, _ => throw new IOException("pets.json is on a bad disk"));
        World.Assets.Register(SkillDatabase.AssetKey, _ => null);
        World.Assets.Register(EquipmentDatabase.AssetKey, _ => null);
        TickUntilSettled();

        Assert.True(Logged.Has(LogLevel.Error, "有数据库加载失败，请检查资源加载配置: SkillDatabase, EquipmentDatabase, PetDatabase"));
        Assert.Contains(Session.Content.Problems.All, p => p.File == PetDatabase.AssetKey);
        Assert.Equal(DatabaseState.Failed, Startup.Databases!.States[EquipmentDatabase.AssetKey]);

        Maps.ContinueGame();
        TickUntil(() => Hero is not null && Run is { CurrentPart: not null });
        // Sends the record through a whole round: loaded, run, saved again. Ids that found no
        // definition must come back unchanged, or one bad load would wipe the player's pets,
        // skills and equipment from the save.
        Saves.SaveToLocal();
        SaveData s = ReadSaveFile();
        Assert.Equal(new[] { "owl", "cat" }, s.ownedPetIDs);
        Assert.Equal("owl", s.currentPetID);
        Assert.Equal(("bolt", 2), (s.mapPlayer!.learnedSkills.Single().skillID, s.mapPlayer.learnedSkills.Single().level));
        Assert.Equal(new[] { "bolt" }, s.mapPlayer.equippedSkillIDs);
        Assert.Equal(new[] { "sword" }, s.mapPlayer.ownedEquipmentIDs);
        Assert.Equal("swift", s.mapPlayer.activeBuffs.Single().buffID);
    }

    [Fact]
    public void The_store_settings_that_do_not_read_give_one_warning_and_the_defaults()
    {
        // Both values are unusable, an unknown operation name and a negative delay. One warning
        // names the two together, and the session falls back to no failing calls and a delay of
        // 0.1.
        WriteSettings(new { storeFailCalls = new[] { "explode" }, storeCallDelay = -1 });

        StartHeadless(null);

        Assert.Empty(Session.Store.failOperations);
        Assert.Equal(0.1f, Session.Store.callDelay);
        Assert.Single(Logged.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'storeFailCalls'", StringComparison.Ordinal) && l.Message.Contains("'storeCallDelay'", StringComparison.Ordinal));
    }
}
