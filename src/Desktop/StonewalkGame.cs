/*
 * Runs the game's window from launch to shutdown. The constructor sets up the graphics settings
 * and input handlers, and LoadContent then takes over the work StartupPreload began on worker
 * threads, builds the world and its scene, and attaches audio. After that, Update turns real time
 * into fixed world ticks and Draw renders the result, with _frameStart, _updateMs, _shots and
 * _quitAfterDraw carrying state between the two. The unattended modes (screenshot, script, bench,
 * start-up measurement) hook into the same two methods and end by calling Exit, with ExitCode
 * recording a failure. A bench adds a second phase in which the world stands still and Draw
 * replays recorded frames for comparison.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Stonewalk.Desktop.Audio;
using Stonewalk.Desktop.Diagnostics;
using Stonewalk.Desktop.Input;
using Stonewalk.Desktop.Rendering;
using Stonewalk.Engine;
using Stonewalk.Game.Codex;
using Stonewalk.Game.Startup;
using Stonewalk.Game.UI.Screens;
using Stonewalk.Hosting;
using XColor = Microsoft.Xna.Framework.Color;

namespace Stonewalk.Desktop;

/// <summary>
/// The window: owns the world, feeds it input and time, drains its audio and draws it. The world is
/// ticked in fixed real steps of 1/60 s (as many as the real time since the last update holds), so a
/// run plays exactly as a headless run on that step; unattended runs (screenshot, bench, fixed frame
/// count) tick exactly one step per frame.
/// </summary>
internal sealed class StonewalkGame : Microsoft.Xna.Framework.Game
{
    public const int BenchMonsters = 500;
    public const int BenchProjectiles = 200;
    /// <summary>
    /// Both the length the clock cuts real time into and the delta handed to each tick; the two
    /// must stay equal, or the world would run faster or slower than real time.
    /// </summary>
    private const float FixedStep = 1f / 60f;
    private const float OverlayEm = 13f;
    /// <summary>
    /// Frames after which a start counts as over even if no home screen came up. Draw uses it to
    /// schedule the clean-up collection, and ReportStartup to give up with exit code 1.
    /// </summary>
    private const int StartupFrameLimit = 600;

    // Frames after the end of the start-up at which its garbage is collected and given back.
    private const int SettledFrame = 30;
    /// <summary>
    /// The value of _framesDrawn at which the start-up garbage is collected; -1 until the start-up
    /// is judged over. It is set once, so the collection runs once.
    /// </summary>
    private int _settleAt = -1;

    private readonly DesktopOptions _options;
    private readonly string _root;
    private readonly GraphicsDeviceManager _graphics;
    private readonly InputBridge _input = new();
    private readonly FixedStepClock _clock = new(FixedStep);
    private readonly FrameStats _stats = new();
    /// <summary>
    /// Starts with the object, before the constructor body. Frame, update and draw times are
    /// differences of this one clock, so they can be compared; the start-up figures count from the
    /// process start instead (see ProcessMs).
    /// </summary>
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly Progress? _progress;
    private int _updates;

    private World _world = null!;
    private SpriteBatch _spriteBatch = null!;
    private Batcher _batcher = null!;
    private TextureCache _textures = null!;
    private UiAtlas _atlas = null!;
    private TextRenderer _text = null!;
    private SceneRenderer _renderer = null!;
    private AudioBackend? _audio;
    private SdlMouseButtons? _mouseButtons;
    private BenchRun? _bench;
    /// <summary>
    /// The thread's allocated-bytes counter as read at the previous bench update; the difference to
    /// the next reading is what one whole frame allocated.
    /// </summary>
    private long _benchAllocMark;

    private bool _overlay;
    private string[] _overlayLines = Array.Empty<string>();
    private float _overlayWidth;
    /// <summary>
    /// Refilled by OverlayPlacement on each overlay draw and kept as a field so that no new list is
    /// made per frame.
    /// </summary>
    private readonly List<RectangleF> _panels = new();
    private double _overlayRefreshAt;
    /// <summary>
    /// NaN until the first Update, which has no earlier frame to measure from.
    /// </summary>
    private double _frameStart = double.NaN;
    private double _lastFrameMs;
    private double _updateMs;
    /// <summary>
    /// Starts at a value no sensible frame rate has, so the first FollowTargetFrameRate call
    /// applies the world's rate instead of taking it as unchanged.
    /// </summary>
    private int _targetRate = int.MinValue;
    /// <summary>
    /// Counts frames of the world only: the bench's bare frames return from Draw before the
    /// increment.
    /// </summary>
    private int _framesDrawn;
    private bool _startupReported;
    /// <summary>
    /// The constructor finds this problem and the key script's, but only LoadContent logs them.
    /// </summary>
    private readonly string? _sizeProblem;
    private readonly KeyScript? _keyScript;
    private readonly string? _keyScriptProblem;
    private int _ticks;
    private readonly InputScript? _script;
    /// <summary>
    /// File names the input script asked for during Update. The Draw that follows saves its frame
    /// under each name and clears the list, so a name is used for one frame.
    /// </summary>
    private readonly List<string> _shots = new();
    /// <summary>
    /// A request to stop that waits for the end of Draw, so that the frame in progress is still
    /// drawn and its queued screenshots are saved before Exit.
    /// </summary>
    private bool _quitAfterDraw;
    private readonly StartupPreload _preload;

    public StonewalkGame(DesktopOptions options, string root, InputScript? script = null, StartupPreload? preload = null)
    {
        _options = options;
        _root = root;
        _script = script;
        _input.ScriptedPointer = script is not null;
        (int width, int height) = WindowSize.Start(Environment.GetEnvironmentVariable(WindowSize.EnvironmentVariable), out _sizeProblem);
        // Vsync is off for unattended runs, so their frames are not held back to the display's
        // rate and bench timings do not measure the wait for it.
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = !options.RunsUnattended,
        };
        IsMouseVisible = true;
        Window.Title = "灵石远征";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        // These events arrive outside the world's ticks, so they only go into the bridge; Poll
        // hands them to the world in the next Update that has a step to run.
        Window.KeyDown += (_, e) => _input.OnKeyDown(e.Key);
        Window.KeyUp += (_, e) => _input.OnKeyUp(e.Key);
        Window.TextInput += (_, e) => _input.OnTextInput(e.Character);
        _keyScript = KeyScript.Parse(Environment.GetEnvironmentVariable(KeyScript.EnvironmentVariable), out _keyScriptProblem);
        // Without a fixed time step the framework calls Update once per Draw. Unattended runs rely
        // on that for their one tick per frame, which makes a frame number mean the same world
        // time on any machine.
        IsFixedTimeStep = !options.RunsUnattended;
        _progress = options.UnattendedFrames is not null ? new Progress(Console.Error) : null;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);

        // A caller may have started the preload before making the window, which gains time;
        // otherwise it starts here.
        _preload = preload ?? StartupPreload.Begin(options, root);
    }

    /// <summary>True once the graphics device exists (the window opened).</summary>
    public bool DeviceReady { get; private set; }

    public bool FirstFrameDrawn => _framesDrawn > 0;

    /// <summary>The bench's start-up figure, measured before this window opened (null when it could not be).</summary>
    public (double First, double Home)? StartupMs { get; init; }

    /// <summary>The large images (own textures) drawn so far by key: the bench's bare process loads them too.</summary>
    public IReadOnlyCollection<string> LargeTextureKeys => _textures?.OwnTextureKeys ?? (IReadOnlyCollection<string>)Array.Empty<string>();

    /// <summary>Set when an unattended run could not do its job.</summary>
    public int ExitCode { get; private set; }

    protected override void LoadContent()
    {
        // Set before anything below can throw, so a failure later in loading is still seen as one
        // that happened with a device present.
        DeviceReady = true;
        if (_sizeProblem is not null)
        {
            Log.Warning(_sizeProblem);
        }

        if (_keyScriptProblem is not null)
        {
            Log.Warning(_keyScriptProblem);
        }

        if (!WindowSize.SetMinimum(Window.Handle))
        {
            Log.Warning("Could not set the window's smallest size.");
        }

        // A script drives the pointer itself; a player's clicks come as the window's button events.
        if (!_input.ScriptedPointer)
        {
            _mouseButtons = SdlMouseButtons.TryAttach(_input.OnMouseButton);
            _input.ButtonEvents = _mouseButtons is not null;
            if (_mouseButtons is null)
            {
                Log.Warning("SDL's event watch is out of reach: the mouse button is read once a frame, so a click shorter than a frame can be missed.");
            }
        }

        string assets = Path.Combine(_root, "assets");
        var phases = new StartupPhases(_wall);
        _spriteBatch = new SpriteBatch(GraphicsDevice);
        _batcher = new Batcher(_spriteBatch);
        _textures = new TextureCache(GraphicsDevice, assets) { Preloader = _preload.Images };
        // Blocks until the worker has packed the atlas pages, then hands them to the texture
        // cache. GetResult rethrows the worker's own exception rather than an AggregateException.
        // The fonts are awaited the same way below, and both must be in place before the
        // SceneRenderer is built.
        _textures.Adopt(_preload.Atlas.GetAwaiter().GetResult());
        phases.Mark("textures");
        _atlas = new UiAtlas(GraphicsDevice);
        _text = _preload.Fonts.GetAwaiter().GetResult();
        _renderer = new SceneRenderer(_batcher, _textures, _atlas, _text);
        phases.Mark("font");

        _world = GameIdentity.NewWorld(_options.Seed);
        // The world is made current, sized and given its text measure before the scene is created
        // further down, so scene code that lays out UI finds all three ready.
        _world.MakeCurrent();
        _world.ScreenSize = BackBufferSize();
        _world.Ui.MeasureText = (text, size, bold) => _text.Measure(text, size, bold);

        _audio = AudioBackend.TryCreate();
        // The game runs on without sound when no backend could be made: _audio stays null, the
        // world is told so through these two flags, and Update skips the pump.
        _world.Audio.BackendAttached = _audio is not null;
        _world.Audio.DeviceMissing = _audio is null;
        phases.Mark("audio");

        if (_options.Bench)
        {
            SceneBoot.CreateStress(_world, _options, _root, BenchMonsters, BenchProjectiles);
            _bench = new BenchRun(_options.BenchFrames);
        }
        else
        {
            // The content task is null for the sandbox and gallery, for which StartupPreload loads
            // none.
            SceneBoot.Create(_world, _options, _root, new DesktopDevice(this, openBrowser: !_options.RunsUnattended), _preload.Content);
        }

        phases.Mark("scene");
        Log.Info("Start-up: " + phases + $", {ProcessMs():0} ms since the process started.");
        Log.Info($"Window {BackBufferSize().X}x{BackBufferSize().Y}, {GraphicsDevice.Adapter.Description}, audio {(_audio is null ? "off" : "on")}, bold face {(_text.HasBoldFace ? "yes" : "faux")}, {_textures.Count} images preloaded on {_textures.AtlasPages} atlas pages.");
    }

    private System.Numerics.Vector2 BackBufferSize()
    {
        PresentationParameters pp = GraphicsDevice.PresentationParameters;
        return new System.Numerics.Vector2(pp.BackBufferWidth, pp.BackBufferHeight);
    }

    /// <summary>
    /// The window's size from before fullscreen, (0, 0) until fullscreen is first entered.
    /// SetFullScreen restores it only when the width is above zero.
    /// </summary>
    private (int Width, int Height) _windowedSize;

    /// <summary>Borderless fullscreen at the display's size, or the window at the size it had.</summary>
    public void SetFullScreen(bool on)
    {
        if (_graphics.IsFullScreen == on)
        {
            return;
        }

        if (on)
        {
            // Must be read before the preferred size is overwritten with the display's, or the way
            // back to the window would lose its size.
            _windowedSize = (_graphics.PreferredBackBufferWidth, _graphics.PreferredBackBufferHeight);
            DisplayMode mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            // Without a hardware mode switch the fullscreen window is borderless and the display
            // keeps its own mode, which is why the back buffer takes the display's current size.
            _graphics.HardwareModeSwitch = false;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
        }
        else if (_windowedSize.Width > 0)
        {
            _graphics.PreferredBackBufferWidth = _windowedSize.Width;
            _graphics.PreferredBackBufferHeight = _windowedSize.Height;
        }

        _graphics.IsFullScreen = on;
        _graphics.ApplyChanges();
        Log.Info(on ? $"Fullscreen at {_graphics.PreferredBackBufferWidth}x{_graphics.PreferredBackBufferHeight}." : "Back to the window.");
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        Rectangle b = Window.ClientBounds;
        // A minimised window can report an empty area; resizing the back buffer to that would be
        // invalid, so the last good size stays.
        if (b.Width <= 0 || b.Height <= 0)
        {
            return;
        }

        (int w, int h) = WindowSize.Clamp(b.Width, b.Height);
        // Applying a size can raise this same event again. The second time the clamped size equals
        // the preferred one, so nothing is applied and the cycle ends.
        if (w != _graphics.PreferredBackBufferWidth || h != _graphics.PreferredBackBufferHeight)
        {
            _graphics.PreferredBackBufferWidth = w;
            _graphics.PreferredBackBufferHeight = h;
            _graphics.ApplyChanges();
        }
    }

    protected override void Update(GameTime gameTime)
    {
        // Frame time runs from the start of one Update to the start of the next, so it includes
        // drawing and presenting: starts at 2.000 s and 2.016 s give 16 ms.
        double now = _wall.Elapsed.TotalSeconds;
        if (!double.IsNaN(_frameStart))
        {
            _lastFrameMs = (now - _frameStart) * 1000;
        }

        _frameStart = now;
        ReportProgress();

        if (_bench is not null)
        {
            if (_bench.GameStartsNext)
            {
                // The peak is reset first, so the reading below is the resident size as the game
                // phase begins and the later peak covers only the game's frames.
                MemoryFigures.ResetPeak();
                _bench.StartRssMb = MemoryFigures.PeakRssMb();
            }
            else if (_bench.GameEndsNext)
            {
                // Between the two timed loops, so the collection weighs on neither.
                _bench.PeakRssMb = MemoryFigures.PeakRssMb();
                // The order matters: the managed heap figure is taken after a full collection, so
                // the peak and committed sizes are read before it can change them.
                _bench.CommittedMb = MemoryFigures.CommittedMb();
                _bench.ManagedHeapMb = MemoryFigures.ManagedHeapMb();
                // Reads the clock again so that the time spent on the memory figures is not
                // charged to the first bare frame.
                now = _wall.Elapsed.TotalSeconds;
                _frameStart = now;
            }

            // The counter only grows, so the difference covers everything this thread did since
            // the last Update, drawing included. With a mark of 1,000,000 and a reading of
            // 1,004,096, 4,096 bytes are added. The phase is checked before FrameStarted hears of
            // the new frame, so the bytes go to the frame that just ended.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            if (_bench.InGamePhase)
            {
                _bench.AllocatedBytes += allocated - _benchAllocMark;
            }

            _benchAllocMark = allocated;
            _bench.FrameStarted(now);
            if (_bench.Done)
            {
                // FinishBench prints the figures and calls Exit; the draw is suppressed because
                // there is no further frame to time.
                FinishBench();
                SuppressDraw();
                return;
            }

            // The world does not tick in the bare phase: Draw only replays recorded commands, so
            // the frame costs no game logic.
            if (_bench.InBarePhase)
            {
                return;
            }
        }

        _world.ScreenSize = BackBufferSize();
        // The clock carries time over between updates. At 120 updates a second about every other
        // one holds no step; at 30 each holds about two. Game speed therefore does not depend on
        // the frame rate.
        int steps = _options.RunsUnattended ? 1 : _clock.Advance(gameTime.ElapsedGameTime.TotalSeconds);
        if (steps == 0)
        {
            // Input waits in the bridge for the frame that takes it.
            _updateMs = (_wall.Elapsed.TotalSeconds - now) * 1000;
            return;
        }

        // _ticks counts updates that run at least one step, starting at 1, not the steps
        // themselves: an update with two steps moves the key script on by one.
        _keyScript?.Feed(++_ticks, _input);
        // The script runs before Poll, so input it puts into the bridge reaches the world in this
        // same update. A failure is printed, sets exit code 1 and ends the run like a normal quit;
        // once quitting, the script is not advanced again.
        if (_script is not null && !_quitAfterDraw)
        {
            string? failure = _script.Advance(_world, _input, _shots, out bool quit);
            if (failure is not null)
            {
                Console.Error.WriteLine($"Stonewalk: {failure}");
                ExitCode = 1;
                quit = true;
            }

            _quitAfterDraw = quit;
        }

        _input.Poll(_world, IsActive);
        if (_input.OverlayTogglePressed)
        {
            _overlay = !_overlay;
        }

        for (int i = 0; i < steps; i++)
        {
            // A press counts once, in the first of the steps that follow it.
            if (i > 0)
            {
                _world.Input.BeginFrame();
            }

            // Keys and the pad move the focus before the tick, as pointer events reach the UI.
            _world.Ui.Focus.Update(FixedStep);
            _world.Tick(FixedStep);
        }

        // Pumped once after all the steps, so sounds from several ticks in one update go out
        // together.
        _audio?.Pump(_world.Audio);
        if (!_options.RunsUnattended)
        {
            FollowTargetFrameRate();
        }

        // Measured from the top of Update, so input, script and audio work count as well as the
        // ticks.
        _updateMs = (_wall.Elapsed.TotalSeconds - now) * 1000;
    }

    private void ReportProgress()
    {
        _updates++;
        if (_progress is not null && _progress.Due() && _options.UnattendedFrames is int total)
        {
            _progress.Write(_updates, total, string.Create(CultureInfo.InvariantCulture, $"frame {_updates}/{total}"));
        }
    }

    /// <summary>
    /// Applies the frame rate the world asks for, which may change at any time. A rate of 60 gives
    /// a fixed 16.7 ms frame with vsync; 0 or -1 gives free-running frames without it. Only how
    /// often frames come changes, since ticks stay at FixedStep. ApplyChanges is called only when
    /// vsync really flips.
    /// </summary>
    private void FollowTargetFrameRate()
    {
        int rate = _world.Time.TargetFrameRate;
        if (rate == _targetRate)
        {
            return;
        }

        _targetRate = rate;
        IsFixedTimeStep = rate > 0;
        if (rate > 0)
        {
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / rate);
        }

        // Zero or below means as fast as possible, which vsync would cap.
        if (_graphics.SynchronizeWithVerticalRetrace != rate > 0)
        {
            _graphics.SynchronizeWithVerticalRetrace = rate > 0;
            _graphics.ApplyChanges();
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        double start = _wall.Elapsed.TotalSeconds;
        // The bare frame clears to the recorded background and replays the recorded draws, which
        // leaves the cost of the same output without the game around it. It skips the statistics,
        // overlay and frame count below.
        if (_bench is not null && _bench.InBarePhase)
        {
            GraphicsDevice.Clear(_bench.Background);
            Batcher.Replay(_spriteBatch, _bench.Replay);
            _bench.BareDrawMsTotal += (_wall.Elapsed.TotalSeconds - start) * 1000;
            base.Draw(gameTime);
            return;
        }

        // _framesDrawn has not yet counted this frame, hence the + 1: with ScreenshotFrames at 60,
        // the shot is taken when 59 frames are done.
        bool finalShot = _options.ScreenshotPath is not null && _framesDrawn + 1 == _options.ScreenshotFrames;
        bool shoot = finalShot || _shots.Count > 0;
        using RenderTarget2D? target = shoot ? ScreenshotTarget() : null;
        if (target is not null)
        {
            GraphicsDevice.SetRenderTarget(target);
        }

        _batcher.ResetCounts();
        // While the bench asks for it, the draws of this frame are stored for the bare phase along
        // with the background they were drawn on. Recording stops right after the renderer, so the
        // overlay never enters the replay.
        if (_bench?.RecordInto is { } record)
        {
            _batcher.Recording = record;
            _bench.Background = SceneRenderer.ToXna(_world.MainCamera?.BackgroundColor ?? Engine.Color.Black);
        }

        _renderer.Draw(_world);
        _batcher.Recording = null;

        // Taken before the overlay, the collection and any screenshot, so none of them weighs on
        // the draw time.
        double drawMs = (_wall.Elapsed.TotalSeconds - start) * 1000;
        if (_bench is not null && _bench.InGamePhase)
        {
            _bench.CountGameFrame(_batcher.Quads, _batcher.Texts, _batcher.TextureSwitches);
            _bench.UpdateMsTotal += _updateMs;
            _bench.DrawMsTotal += drawMs;
        }

        _stats.Add(_wall.Elapsed.TotalSeconds, _lastFrameMs, _updateMs, drawMs);
        if (_overlay)
        {
            DrawOverlay();
        }

        _framesDrawn++;
        // Bench, sandbox and gallery settle from their first frame, as they have no home screen to
        // wait for. Otherwise it takes an interactive home: one reached on frame 90 puts the
        // collection at frame 120.
        if (_settleAt < 0 && (_bench is not null || _options.Sandbox || _options.Gallery || _framesDrawn >= StartupFrameLimit || UIManager.Instance?.MainUI is { IsInteractive: true }))
        {
            // The start-up is over (the home takes presses, or a scene without a home is up): its
            // garbage goes a little later, never inside the start a player waits for.
            _settleAt = _framesDrawn + SettledFrame;
        }

        if (_framesDrawn == _settleAt)
        {
            // The start-up's buffers (files read, pixels decoded and uploaded, content parsed) are
            // garbage by now, and a steady frame makes almost none: one collection gives them back to
            // the system instead of leaving them committed for the whole session.
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            // Aggressive mode is accepted only for the highest generation with blocking and
            // compacting both on. The large object heap setting above lasts for this one
            // collection and then returns to its default.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }

        if (_options.MeasureStartup)
        {
            // Runs before the quit check further down, so a run that has its figure ends in this
            // same Draw.
            ReportStartup();
        }

        if (target is not null)
        {
            // The target is unbound before its pixels are read. The frame went to it and not to
            // the back buffer, so it is then copied over for the window to show it too.
            GraphicsDevice.SetRenderTarget(null);
            if (finalShot)
            {
                SaveScreenshot(target, _options.ScreenshotPath!);
            }

            foreach (string name in _shots)
            {
                SaveScreenshot(target, Path.Combine(_options.ShotsFolder ?? ".", name));
            }

            _shots.Clear();
            _spriteBatch.Begin(SpriteSortMode.Deferred, BlendState.Opaque);
            _spriteBatch.Draw(target, Vector2.Zero, XColor.White);
            _spriteBatch.End();
            if (finalShot)
            {
                Exit();
            }
        }

        if (_quitAfterDraw)
        {
            // The plain frame limit. Screenshot and bench runs are left out because they end by
            // their own rules. A script still running when the limit is reached counts as a
            // failure, not as a finished run.
            Exit();
        }
        else if (_options.ScreenshotPath is null && !_options.Bench && _options.Frames is { } n && _framesDrawn >= n)
        {
            if (_script is not null)
            {
                Console.Error.WriteLine($"Stonewalk: {_script.Source}: the input script had not finished after {n} frames (at its frame {_script.Frame})");
                ExitCode = 1;
            }

            Exit();
        }

        base.Draw(gameTime);
    }

    /// <summary>Milliseconds from the start of this process until now.</summary>
    private static double ProcessMs()
    {
        using var self = Process.GetCurrentProcess();
        // Counts from the operating system's start time of the process, so it includes the
        // runtime's own loading, which _wall misses.
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    // A --measure-startup run prints startup_ms at the first frame that takes a press (the loading
    // screen's consent or login panel for a new player, else the home screen), and home_ms at the
    // first interactive home frame when the way there needs no press (a player who has chosen before:
    // the loading bar runs its second first). A new player's run ends at the first figure.
    private void ReportStartup()
    {
        bool home = UIManager.Instance?.MainUI is { IsInteractive: true };
        bool waiting = !home && _world.FindObjectsOfType<LoadingUI>().Any(l => l.IsPrivacyShown || l.IsLoginShown);
        // A start that reaches the home without a panel writes both figures on the same frame; one
        // that stops at a panel writes only startup_ms.
        if ((home || waiting) && !_startupReported)
        {
            _startupReported = true;
            WriteFigure("startup_ms", ProcessMs(), waiting ? "the loading screen awaits a press" : "the home screen takes presses");
        }

        if (home)
        {
            WriteFigure("home_ms", ProcessMs(), "first interactive home frame");
            _quitAfterDraw = true;
        }
        else if (waiting)
        {
            _quitAfterDraw = true;
        }
        else if (_framesDrawn >= StartupFrameLimit)
        {
            Console.Error.WriteLine($"Stonewalk: nothing took a press after {StartupFrameLimit} frames");
            ExitCode = 1;
            _quitAfterDraw = true;
        }
    }

    private void WriteFigure(string name, double ms, string what)
    {
        // StartupProbe.RunOnce accepts only a line of exactly two words, the figure's name and a
        // number in the invariant culture. The description therefore goes to the log and must not
        // join this line.
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} {ms:0}"));
        Console.Out.Flush();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{name}: {what} (frame {_framesDrawn}) {ms:0} ms after the process started."));
    }

    /// <summary>
    /// As large as the back buffer, so the copy to the window fits one to one. The caller owns it;
    /// Draw disposes it at the end of the frame.
    /// </summary>
    private RenderTarget2D ScreenshotTarget()
    {
        PresentationParameters pp = GraphicsDevice.PresentationParameters;
        return new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color, DepthFormat.None);
    }

    private void SaveScreenshot(RenderTarget2D target, string path)
    {
        try
        {
            var pixels = new XColor[target.Width * target.Height];
            target.GetData(pixels);
            // Blending can leave alpha below 255 in the target, which a PNG would show as
            // see-through patches, so each pixel is made opaque first.
            for (int i = 0; i < pixels.Length; i++)
            {
                pixels[i].A = 255;
            }

            using var opaque = new Texture2D(GraphicsDevice, target.Width, target.Height);
            opaque.SetData(pixels);
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            using (FileStream fs = File.Create(full))
            {
                opaque.SaveAsPng(fs, target.Width, target.Height);
            }

            Log.Info($"Screenshot of frame {_framesDrawn} saved to {full}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Stonewalk: cannot save the screenshot to {path}: {e.Message}");
            ExitCode = 1;
        }
    }

    private void DrawOverlay()
    {
        double now = _wall.Elapsed.TotalSeconds;
        if (now >= _overlayRefreshAt)
        {
            // Four refreshes a second: readable, and no string per frame.
            _overlayRefreshAt = now + 0.25;
            // Built before the overlay's own draws, so the quad, text and switch counts are the
            // game's alone.
            _overlayLines = string.Create(CultureInfo.InvariantCulture, $"帧率 {_stats.Fps:0.0}\n帧时 {_stats.FrameMsAvg:0.00} 毫秒  最大 {_stats.FrameMsMax:0.00}\n更新 {_stats.UpdateMsAvg:0.00} 毫秒  绘制 {_stats.DrawMsAvg:0.00} 毫秒\n精灵 {_renderer.SpritesDrawn}  图元 {_batcher.Quads}  文本 {_batcher.Texts}  切换 {_batcher.TextureSwitches}").Split('\n');
            _overlayWidth = 0;
            foreach (string l in _overlayLines)
            {
                _overlayWidth = MathF.Max(_overlayWidth, _text.Measure(l, OverlayEm, false).X);
            }
        }

        // The box leaves 8 pixels at each side and 6 above and below: text 200 wide gives a box
        // 216 wide. It is placed anew each frame because the UI panels it is laid out against can
        // move.
        float line = OverlayEm * TextRenderer.LineSpacingEm;
        float width = _overlayWidth + 16, height = _overlayLines.Length * line + 12;
        OverlayPlacement.CollectPanels(_world, _panels);
        (float x, float y) = OverlayPlacement.Place(width, height, _world.ScreenSize.X, _world.ScreenSize.Y, _panels);
        _batcher.Begin();
        _batcher.Draw(_atlas.Texture, new RectangleF(x, y, width, height), _atlas.WhiteTexel, new XColor(0, 0, 0) * 0.6f);
        for (int i = 0; i < _overlayLines.Length; i++)
        {
            _text.DrawPlain(_batcher, _overlayLines[i], new Vector2(x + 8, y + 6 + i * line), OverlayEm, new XColor(230, 240, 255));
        }

        _batcher.End();
    }

    private void FinishBench()
    {
        BenchRun b = _bench!;
        // Zero stands for no bare time measured and avoids a division by zero; otherwise 4.2 ms
        // against 3.0 ms gives 1.400.
        double ratio = b.BareMs > 0 ? b.GameMs / b.BareMs : 0;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_ms_game {b.GameMs:0.000}"));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_ms_bare {b.BareMs:0.000}"));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame_ratio_vs_bare {ratio:0.000}"));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"draw_cpu_ratio_vs_bare {b.DrawCpuRatio:0.000}"));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak_rss_mb {b.PeakRssMb:0}"));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"managed_heap_mb {b.ManagedHeapMb:0.0}"));
        if (StartupMs is { } startup)
        {
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup_ms {startup.First:0}"));
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"home_ms {startup.Home:0}"));
        }
        else
        {
            // The other figures have already been printed, so a failed start-up probe costs only
            // its two lines and the exit code.
            Console.Error.WriteLine("Stonewalk: startup_ms could not be measured (see the log)");
            ExitCode = 1;
        }

        Console.Out.Flush();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Bench: {b.Frames} frames each. Game, per frame: {b.GameQuadsPerFrame:0} quads, {b.GameTextsPerFrame:0} texts, {b.GameSwitchesPerFrame:0} texture switches ({_renderer.SpritesDrawn} sprites in the last); update {b.UpdateMsTotal / b.Frames:0.00} ms, draw {b.DrawMsTotal / b.Frames:0.00} ms, the rest present. Bare: {b.RecordedFrames} recorded frames of {b.ReplayCommandsPerFrame:0} draws replayed in turn; draw {b.BareDrawMsTotal / b.Frames:0.00} ms, the rest present. {b.AllocatedBytes / b.Frames:0} bytes allocated a frame on the main thread. Memory: peak {b.PeakRssMb:0} MiB resident over the game's frames ({b.StartRssMb:0} at their start), {b.CommittedMb:0} MiB committed by the collector, {b.ManagedHeapMb:0.0} MiB of managed heap after a full collection; {_textures.AtlasPages} atlas pages, {_textures.Count} images, own textures {string.Join(' ', _textures.OwnTextureKeys)}."));
        Exit();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // However the window closes (its close button, a quit, the end of a script), the codex
        // keeps what this session found.
        if (DeviceReady)
        {
            CodexKeeper.Instance?.Flush();
        }

        base.OnExiting(sender, args);
    }

    protected override void UnloadContent()
    {
        // The event watch goes first, so no mouse event reaches the bridge during teardown. The
        // null checks matter because loading may have stopped partway, with later fields never
        // set.
        _mouseButtons?.Dispose();
        _mouseButtons = null;
        _audio?.Dispose();
        _textures?.Dispose();
        _atlas?.Dispose();
        _spriteBatch?.Dispose();
        base.UnloadContent();
    }

    protected override void Dispose(bool disposing)
    {
        // A window that never fully opened can fail on the way down; that must not hide why it stopped.
        try
        {
            base.Dispose(disposing);
        }
        catch (Exception e)
        {
            Log.Warning($"Shutting the window down failed: {e.Message}");
        }
    }
}
