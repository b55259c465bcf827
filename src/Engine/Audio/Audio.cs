/*
 * Carries sound requests from game objects to the host as a queue of plain records. An AudioSource
 * enqueues play and stop requests tagged with its InstanceId, and AudioSystem holds them until the
 * host calls Drain. EndFrame empties the queue when no backend is attached, so a silent host does
 * not pile up requests.
 */
namespace Stonewalk.Engine;

/// <summary>Mono PCM samples (-1..1). Effects and music are synthesised in code, not read from files.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    /// <summary>
    /// The cast forces float division: 22050 samples at 44100 per second give 0.5 seconds.
    /// </summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Backend data (a sound buffer) cached by the host.</summary>
    public object? BackendHandle { get; set; }
}

public readonly record struct PlayRequest(AudioClip Clip, float Volume, bool Loop, int SourceId, bool Stop);

/// <summary>Collects play requests of all sources; the host's backend drains and plays them.</summary>
public sealed class AudioSystem
{
    private readonly List<PlayRequest> _requests = new();

    /// <summary>True when a host will drain requests; otherwise they are dropped each frame.</summary>
    public bool BackendAttached { get; set; }

    public float MasterVolume { get; set; } = 1f;
    public int PlayedCount { get; private set; }
    public IReadOnlyList<PlayRequest> Pending => _requests;

    internal void Enqueue(PlayRequest r)
    {
        if (!r.Stop)
        {
            PlayedCount++;
        }

        // Bounds the queue at 256 entries between drains; PlayedCount has already risen by then.
        if (_requests.Count < 256)
        {
            _requests.Add(r);
        }
    }

    public List<PlayRequest> Drain()
    {
        // A copy, so the caller can keep reading it while new requests arrive.
        var list = new List<PlayRequest>(_requests);
        _requests.Clear();
        return list;
    }

    internal void EndFrame()
    {
        if (!BackendAttached)
        {
            _requests.Clear();
        }
    }
}

public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public bool Loop;
    public bool PlayOnAwake;

    /// <summary>
    /// Follows Play and Stop only; one-shots leave it unchanged.
    /// </summary>
    public bool IsPlaying { get; private set; }

    protected override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        IsPlaying = true;
        World.Audio.Enqueue(new PlayRequest(Clip, Volume, Loop, InstanceId, false));
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || GameObject.World is null)
        {
            return;
        }

        // The two volumes multiply: 0.5 with a scale of 0.5 is sent as 0.25.
        World.Audio.Enqueue(new PlayRequest(clip, Volume * volumeScale, false, InstanceId, false));
    }

    public void Stop()
    {
        if (Clip is not null && IsPlaying)
        {
            World.Audio.Enqueue(new PlayRequest(Clip, 0, Loop, InstanceId, true));
        }

        IsPlaying = false;
    }
}
