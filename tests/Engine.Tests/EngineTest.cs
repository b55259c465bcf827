using System.Numerics;

namespace Stonewalk.Engine.Tests;

/// <summary>
/// Base of the scene tests: a fresh world made current, the log captured (and kept off the console),
/// and small helpers to build objects and run frames.
/// </summary>
public abstract class EngineTest : IDisposable
{
    private readonly bool _toConsole;

    protected EngineTest()
    {
        _toConsole = Log.ToConsole;
        Log.ToConsole = false;
        Logged = Log.Capture();
        World = new World(seed: 1) { ReferenceResolution = new Vector2(1080, 1920) }.MakeCurrent();
    }

    protected World World { get; }

    protected LogCapture Logged { get; }

    protected void Tick(float realDelta, int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Tick(realDelta);
        }
    }

    protected GameObject Create(string name, float x = 0, float y = 0, Transform? parent = null)
    {
        GameObject go = World.CreateObject(name, parent);
        go.Transform.Position = new Vector3(x, y, 0);
        return go;
    }

    public void Dispose()
    {
        Logged.Dispose();
        Log.ToConsole = _toConsole;
        World.Current = null;
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes its lifecycle calls ("frame name.Hook") to a shared journal and counts updates.</summary>
internal sealed class Probe : Component
{
    public List<string>? Journal;
    public Action<Probe>? OnUpdate;
    public int Starts;
    public int Updates;
    public int LateUpdates;
    public int Destroys;

    protected override void Start()
    {
        Starts++;
        Record("Start");
    }

    protected override void Update()
    {
        Updates++;
        Record("Update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate()
    {
        LateUpdates++;
        Record("LateUpdate");
    }

    protected override void OnEnable() => Record("OnEnable");

    protected override void OnDisable() => Record("OnDisable");

    protected override void OnDestroy()
    {
        Destroys++;
        Record("OnDestroy");
    }

    private void Record(string hook) => Journal?.Add($"{Time.FrameCount} {Name}.{hook}");
}
