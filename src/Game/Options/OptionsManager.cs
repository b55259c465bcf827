using Stonewalk.Engine;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Platform;

namespace Stonewalk.Game.Options;

/// <summary>
/// Holds the player's options (<see cref="GameOptions"/>), reads them from options.json beside the
/// save at start-up and writes them the moment one changes. It applies what the host does: the
/// interface size to the UI, fullscreen through the device (F11 switches it too), reduced flashing to
/// the camera's effects. Damage numbers and the speed are read where they are used.
/// </summary>
public sealed class OptionsManager : Component
{
    public static OptionsManager? Instance => World.Current?.Services.Get<OptionsManager>();

    public string? dataDirectory;
    public IDevice? device;

    private GameOptions _options = new();
    private SideFile? _file;

    public GameOptions Current => _options;

    // The options as values to bind to, kept as the options are.
    private readonly Bindable<bool> _damageNumbers = new(true);
    private readonly Bindable<bool> _reducedFlashing = new();
    private readonly Bindable<float> _uiScale = new(1f);
    private readonly Bindable<bool> _fullscreen = new();
    private readonly Bindable<float> _speed = new();

    public IBindable<bool> DamageNumbersBindable => _damageNumbers;

    public IBindable<bool> ReducedFlashingBindable => _reducedFlashing;

    public IBindable<float> UiScaleBindable => _uiScale;

    /// <summary>Fullscreen as a value to bind to: F11 changes it too.</summary>
    public IBindable<bool> FullscreenBindable => _fullscreen;

    public IBindable<float> SpeedBindable => _speed;

    public bool DamageNumbers
    {
        get => _options.damageNumbers;
        set => Change(o => o.damageNumbers = value);
    }

    public bool ReducedFlashing
    {
        get => _options.reducedFlashing;
        set => Change(o => o.reducedFlashing = value);
    }

    public float UiScale
    {
        get => _options.uiScale;
        set => Change(o => o.uiScale = GameOptions.Nearest(value, GameOptions.UiScales));
    }

    public bool Fullscreen
    {
        get => _options.fullscreen;
        set => Change(o => o.fullscreen = value);
    }

    /// <summary>The game speed last chosen in a run; a continued or new run starts at it.</summary>
    public float Speed
    {
        get => _options.speed;
        set => Change(o => o.speed = GameOptions.Nearest(value, GameOptions.Speeds));
    }

    /// <summary>Where the options are kept (null before <see cref="Load"/>).</summary>
    public string? FilePath => _file?.Path;

    protected override void Awake()
    {
        World.Services.Set(this);
        Tell();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(World.Services.Get<OptionsManager>(), this))
        {
            World.Services.Remove(this);
        }
    }

    /// <summary>Reads options.json (a mended read keeps the original aside and writes the mended file), then applies them.</summary>
    public void Load()
    {
        if (dataDirectory is null)
        {
            Apply();
            Tell();
            return;
        }

        _file = new SideFile(Path.Combine(dataDirectory, GameOptions.FileName), bytes => GameOptions.Parse(bytes, out _) is not null);
        if (_file.Read() is { } bytes && GameOptions.Parse(bytes, out bool mended) is { } options)
        {
            _options = options;
            if (mended)
            {
                string? aside = _file.KeepAside(bytes);
                Log.Warning($"{GameOptions.FileName} had values that could not be used; the defaults stand in for them" + (aside is null ? "." : $" (the original is kept as {Path.GetFileName(aside)})."));
                _file.Write(_options.ToJson());
            }
        }

        Apply();
        Tell();
    }

    protected override void Update()
    {
        if (World.Input.WasPressed(Key.F11))
        {
            Fullscreen = !Fullscreen;
        }
    }

    private void Change(Action<GameOptions> change)
    {
        GameOptions before = _options.Clone();
        change(_options);
        if (before.damageNumbers == _options.damageNumbers && before.reducedFlashing == _options.reducedFlashing && before.uiScale == _options.uiScale
            && before.fullscreen == _options.fullscreen && before.speed == _options.speed)
        {
            return;
        }

        _file?.Write(_options.ToJson());
        if (before.fullscreen != _options.fullscreen || before.uiScale != _options.uiScale || before.reducedFlashing != _options.reducedFlashing)
        {
            Apply();
        }

        Tell();
    }

    private void Tell()
    {
        _damageNumbers.Value = _options.damageNumbers;
        _reducedFlashing.Value = _options.reducedFlashing;
        _uiScale.Value = _options.uiScale;
        _fullscreen.Value = _options.fullscreen;
        _speed.Value = _options.speed;
    }

    private void Apply()
    {
        World.Ui.UiScale = _options.uiScale;
        if (World.MainCamera is { } cam)
        {
            cam.ReducedFlashing = _options.reducedFlashing;
        }

        device?.SetFullScreen(_options.fullscreen);
    }
}
