namespace Stonewalk.Engine;

public enum AudioLoadState
{
    /// <summary>Samples not built yet (a deferred clip nobody has asked to play).</summary>
    Unloaded,

    /// <summary>Samples being built on a worker thread.</summary>
    Loading,

    Loaded,

    /// <summary>Building threw or gave the wrong length; the clip plays as silence.</summary>
    Failed,
}

/// <summary>
/// Mono PCM samples (-1..1). Effects and music are synthesised in code, not read from files.
/// A clip is either built from ready samples or deferred: it knows its rate and length at once and
/// builds its samples only when a host that really plays sound asks for them, so silent hosts never
/// pay for synthesis. Load state changes only on the thread that calls into the clip (the main
/// thread in the game); the worker only computes the array.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? _build;
    private float[]? _samples;
    private Task<float[]>? _loading;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        SampleCount = samples.Length;
        LoadState = AudioLoadState.Loaded;
    }

    /// <summary>A clip whose samples <paramref name="build"/> makes on demand; it must return exactly
    /// <paramref name="sampleCount"/> samples and touch no shared mutable state (it may run on a worker).</summary>
    public AudioClip(string name, int sampleRate, int sampleCount, Func<float[]> build)
    {
        Name = name;
        SampleRate = sampleRate;
        SampleCount = sampleCount;
        _build = build;
        LoadState = AudioLoadState.Unloaded;
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>Number of samples, known before they are built.</summary>
    public int SampleCount { get; }

    public float Length => SampleCount / (float)SampleRate;

    public AudioLoadState LoadState { get; private set; }

    public bool IsLoaded => LoadState == AudioLoadState.Loaded;

    /// <summary>
    /// The samples, built on the calling thread first when they are not there yet (waiting for a
    /// worker already building them). Empty when building failed. Meant for short clips, tools and
    /// tests; the playing host uses <see cref="LoadAudioData"/> and <see cref="TryGetSamples"/>.
    /// </summary>
    public float[] Samples
    {
        get
        {
            if (LoadState == AudioLoadState.Unloaded)
            {
                Finish(() => _build!());
            }
            else if (LoadState == AudioLoadState.Loading)
            {
                Task<float[]> t = _loading!;
                Finish(() => t.GetAwaiter().GetResult());
            }

            return _samples ?? Array.Empty<float>();
        }
    }

    /// <summary>Starts building the samples on a worker thread; does nothing once started or done.</summary>
    public void LoadAudioData()
    {
        if (LoadState == AudioLoadState.Unloaded)
        {
            _loading = Task.Run(_build!);
            LoadState = AudioLoadState.Loading;
        }
    }

    /// <summary>
    /// Non-blocking: true with the samples when they are ready, collecting a finished worker result.
    /// False while unloaded, loading or failed.
    /// </summary>
    public bool TryGetSamples(out float[] samples)
    {
        if (LoadState == AudioLoadState.Loading && _loading!.IsCompleted)
        {
            Task<float[]> t = _loading;
            Finish(() => t.GetAwaiter().GetResult());
        }

        samples = _samples ?? Array.Empty<float>();
        return LoadState == AudioLoadState.Loaded;
    }

    private void Finish(Func<float[]> get)
    {
        _loading = null;
        try
        {
            float[] s = get();
            if (s.Length != SampleCount)
            {
                throw new InvalidOperationException($"built {s.Length} samples, expected {SampleCount}");
            }

            _samples = s;
            LoadState = AudioLoadState.Loaded;
        }
        catch (Exception e)
        {
            LoadState = AudioLoadState.Failed;
            Log.Warning($"Sound '{Name}' could not be built ({e.GetType().Name}: {e.Message}); it stays silent.");
        }
    }

    /// <summary>Backend data (a sound buffer) cached by the host.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
