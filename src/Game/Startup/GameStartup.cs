using System.Collections;
using Stonewalk.Engine;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Content;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Run;

namespace Stonewalk.Game.Startup;

/// <summary>Which record start-up went on with.</summary>
public enum StartupSave
{
    /// <summary>Start-up has not chosen yet.</summary>
    Undecided,
    Local,
    Cloud,
    New,
}

/// <summary>
/// The start-up after consent and login, the same with the loading screen and without: the seven
/// databases loaded together, the card cache, the choice of the save (for a logged-in player the newer
/// of the local file and the cloud copy by <c>saveTimestamp</c>; otherwise the local file, or a new
/// game), then the home scene after at least one second of bar. The game is entered once: a second
/// <see cref="EnterGame"/> (a double tap, a login answer that comes late) starts nothing.
/// </summary>
public sealed class GameStartup : Component
{
    /// <summary>The number of the main scene, as the loading screen asks for it.</summary>
    public const int MainScene = 1;

    public GameContent? content;
    public SaveManager? saves;
    public CloudSaveManager? cloud;
    public AdManager? ads;
    public KeyValueStore? prefs;

    /// <summary>The home scene, kept inactive until it is entered.</summary>
    public MapHome? home;

    /// <summary>The host's screens, built when the home scene is entered.</summary>
    public Action<World, GameContent>? buildUi;

    /// <summary>Target progress of the loading bar, 0..1.</summary>
    public float progress;

    public static GameStartup? Instance => World.Current?.Services.Get<GameStartup>();

    /// <summary>Raised once, when the home scene has been entered.</summary>
    public event Action? OnHomeEntered;

    /// <summary><see cref="EnterGame"/> has run: start-up is under way and cannot be started again.</summary>
    public bool IsEntered { get; private set; }

    public bool IsHomeEntered { get; private set; }

    public StartupSave Applied { get; private set; }

    /// <summary>What the cloud fetch found; null when there was none (a guest).</summary>
    public CloudFetchOutcome? CloudOutcome { get; private set; }

    /// <summary>Start-up handed a record to the cloud (an upload of the local copy or of the new game).</summary>
    public bool UploadStarted { get; private set; }

    public DatabaseLoad? Databases { get; private set; }

    /// <summary>A headless login that did not succeed (the run went on as a guest).</summary>
    public bool LoginFailed { get; private set; }

    protected override void Awake() => World.Services.Set(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.Services.Remove(this);
        }
    }

    /// <summary>Starts the start-up routine; false (and nothing started) when the game was entered already.</summary>
    public bool EnterGame()
    {
        if (IsEntered)
        {
            Log.Info("已经进入游戏，忽略重复的进入请求");
            return false;
        }

        IsEntered = true;
        StartCoroutine(InitializeGame());
        return true;
    }

    /// <summary>
    /// The start-up of a host without screens: the named local account logged in through the store
    /// stand-in (no window), or a guest when none is named (the keys are left as they are).
    /// </summary>
    public void StartHeadless(string? accountName)
    {
        ads?.InitSdk();
        if (string.IsNullOrWhiteSpace(accountName))
        {
            EnterGame();
            return;
        }

        if (ads is null)
        {
            LoginFailed = true;
            EnterGame();
            return;
        }

        ads.InitCoreSdk();
        ads.LoginAs(accountName, (ok, userId) =>
        {
            if (IsEntered)
            {
                return;
            }

            if (!ok || userId is null)
            {
                Log.Error("PyxPyx 登录失败");
                LoginFailed = true;
                EnterGame();
                return;
            }

            prefs?.SetInt(StartupKeys.PyxLogin, StartupKeys.LoggedIn);
            SavePrefs(prefs);
            cloud?.InitForUser(userId);
            EnterGame();
        });
    }

    /// <summary>The start-up routine (runs across frames).</summary>
    public IEnumerator InitializeGame()
    {
        progress = 0;
        DatabaseLoad databases = DatabaseLoad.Start(World);
        Databases = databases;
        while (!databases.IsDone)
        {
            yield return null;
        }

        if (databases.AnyFailed)
        {
            string names = string.Join(", ", databases.Failed);
            Log.Error("有数据库加载失败，请检查资源加载配置: " + names);
            foreach (string name in databases.Failed)
            {
                content?.Problems.Add(name, "(database)", "", "the database failed to load; saves keep what it held as they read it");
            }
        }

        progress = 0.3f;
        Log.Info("加载完成所有数据库");
        CardManager.Instance?.BuildSkillCache();

        if (saves is null)
        {
            Log.Error("没有存档管理器，无法读取存档");
        }
        else if (cloud is { IsLoggedIn: true })
        {
            SaveData? local = saves.LoadLocalDataOnly();
            CloudFetch fetch = cloud.GetLatestCloudSaveAsync();
            while (!fetch.IsDone)
            {
                yield return null;
            }

            Choose(local, fetch);
        }
        else
        {
            if (saves.LoadFromLocal())
            {
                Log.Info("加载存档完成");
                Applied = StartupSave.Local;
            }
            else
            {
                Log.Info("无存档可用，创建新游戏");
                saves.ResetManagersForNewGame();
                saves.SaveToLocal();
                Applied = StartupSave.New;
            }
        }

        progress = 0.5f;
        yield return LoadScene(MainScene, x => progress = 0.5f + 0.5f * x);
    }

    /// <summary>
    /// Loads the main scene with activation held back; the callback hears min(load, seconds since the
    /// start), so the bar takes at least one second, and the scene switches only once it is full.
    /// </summary>
    public IEnumerator LoadScene(int scene, Action<float>? onProgress)
    {
        double start = Time.UnscaledTimePrecise;
        var load = new HomeSceneLoad(scene, EnterHome);
        while (!load.IsDone)
        {
            load.Advance();
            float p = Math.Clamp(load.progress / 0.9f, 0, 1);
            float t = (float)Math.Clamp(Time.UnscaledTimePrecise - start, 0, 1);
            float v = Math.Min(p, t);
            onProgress?.Invoke(v);
            if (v >= 0.99f && load.progress >= 0.9f)
            {
                load.allowSceneActivation = true;
            }

            if (!load.IsDone)
            {
                yield return null;
            }
        }
    }

    // The table of a logged-in start: the newer copy by saveTimestamp wins; a fetch that failed is
    // not "no cloud copy": start-up goes on locally and holds every upload until a later fetch agrees.
    // A hold left by an earlier start is settled here once the fetch answers: a cloud copy newer than
    // the hold's baseline was saved elsewhere meanwhile and wins, whatever stamp the local copy got
    // while it was played on unseen (that copy is kept aside).
    private void Choose(SaveData? local, CloudFetch fetch)
    {
        SaveManager s = saves!;
        CloudSaveManager c = cloud!;
        CloudOutcome = fetch.Outcome;
        SaveData? remote = fetch.Outcome == CloudFetchOutcome.Found ? fetch.Record : null;
        if (fetch.Outcome == CloudFetchOutcome.Failed)
        {
            c.HoldUploads(local?.saveTimestamp ?? 0);
            if (local is not null)
            {
                s.ApplyToManagers(local);
                Applied = StartupSave.Local;
            }
            else
            {
                s.CreateNewGameSave();
                Applied = StartupSave.New;
            }

            return;
        }

        if (c.HeldBaseline is { } baseline)
        {
            c.EndHold();
            if (remote is not null && remote.saveTimestamp > baseline)
            {
                Log.Warning("云端存档比上次保留上传时的存档新，采用云端存档");
                if (local is not null && local.saveTimestamp != remote.saveTimestamp)
                {
                    KeepLocalAside(s);
                }

                s.ApplyToManagers(remote);
                s.Save(remote);
                Applied = StartupSave.Cloud;
                return;
            }
        }

        if (remote is not null && local is not null)
        {
            if (local.saveTimestamp == remote.saveTimestamp)
            {
                s.ApplyToManagers(local);
                Applied = StartupSave.Local;
            }
            else if (local.saveTimestamp < remote.saveTimestamp)
            {
                s.ApplyToManagers(remote);
                s.Save(remote);
                Applied = StartupSave.Cloud;
            }
            else
            {
                s.ApplyToManagers(local);
                c.UploadSaveAsync(local);
                UploadStarted = true;
                Applied = StartupSave.Local;
            }
        }
        else if (remote is not null)
        {
            s.ApplyToManagers(remote);
            s.Save(remote);
            Applied = StartupSave.Cloud;
        }
        else if (local is not null)
        {
            s.ApplyToManagers(local);
            c.UploadSaveAsync(local);
            UploadStarted = true;
            Applied = StartupSave.Local;
        }
        else
        {
            // The new game's first save goes up through the automatic upload.
            s.CreateNewGameSave();
            UploadStarted = c.IsLoggedIn;
            Applied = StartupSave.New;
        }
    }

    // The local copy played while uploads were held gives way to the cloud copy: it is kept beside the save first.
    private static void KeepLocalAside(SaveManager saves)
    {
        string path = saves.File.FilePath;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }

            string aside = path + ".held-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
            AtomicFile.WriteAllBytes(aside, File.ReadAllBytes(path));
            Log.Warning("被云端存档取代的本地存档已另存: " + aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("被云端存档取代的本地存档未能另存: " + e.Message);
        }
    }

    private void EnterHome()
    {
        if (IsHomeEntered)
        {
            return;
        }

        IsHomeEntered = true;
        if (home is not null && !home.IsBeingDestroyed)
        {
            home.GameObject.SetActive(true);
            home.Show();
        }

        if (content is not null)
        {
            buildUi?.Invoke(World, content);
        }

        OnHomeEntered?.Invoke();
    }

    /// <summary>Writes the keys (consent, login choice), logging a file that cannot be written.</summary>
    public static void SavePrefs(KeyValueStore? store)
    {
        try
        {
            store?.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("设置无法写入: " + e.Message);
        }
    }
}

/// <summary>
/// The load of the main scene, as an engine scene load goes: progress up to 0.9 while it prepares,
/// held there until activation is allowed; activating enters the scene and brings it to 1.
/// </summary>
public sealed class HomeSceneLoad : IAsyncOperation
{
    private readonly Action _activate;
    private bool _prepared;

    public HomeSceneLoad(int scene, Action activate)
    {
        Scene = scene;
        _activate = activate;
    }

    public int Scene { get; }

    public float progress { get; private set; }

    public bool allowSceneActivation { get; set; }

    public bool IsDone { get; private set; }

    /// <summary>One frame of the load.</summary>
    public void Advance()
    {
        if (IsDone)
        {
            return;
        }

        if (!_prepared)
        {
            // The home scene's objects exist already (kept inactive); preparing them is one frame.
            _prepared = true;
            progress = 0.9f;
            return;
        }

        if (allowSceneActivation)
        {
            _activate();
            progress = 1;
            IsDone = true;
        }
    }
}
