namespace Stonewalk.Engine;

public enum AudioCommandKind
{
    /// <summary>Start <see cref="AudioCommand.Clip"/> from its beginning as the source's own sound, replacing what it played.</summary>
    Play,

    /// <summary>Fire-and-forget: the clip once, over whatever the source already plays.</summary>
    OneShot,

    /// <summary>End the source's own sound (its one-shots ring out).</summary>
    Stop,

    Pause,
    Resume,

    /// <summary>The source's volume changed; applies at once to everything it is playing.</summary>
    Volume,
}

/// <summary>
/// One change a host backend applies. Every command carries the source's current volume, so the
/// backend never needs to ask for it; <see cref="Scale"/> is the one-shot's own factor.
/// </summary>
public readonly record struct AudioCommand(AudioCommandKind Kind, int SourceId, AudioClip? Clip, float Volume, bool Loop, float Scale = 1f);

/// <summary>
/// The world's sound state. Sources post commands here and the model keeps what is playing, so a
/// headless host or a test can see every source's clip, volume, position and paused state. A host
/// with a sound device sets <see cref="BackendAttached"/> and drains the commands after each tick;
/// without one they are dropped at the end of the frame and nothing is ever synthesised.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>One-shots beyond this in one frame are dropped: a crowd of hits is no louder for it.</summary>
    public const int MaxOneShotsPerFrame = 48;

    private readonly List<AudioCommand> _commands = new();
    private readonly List<AudioSource> _active = new();
    private float _masterVolume = 1f;
    private int _oneShotsThisFrame;

    /// <summary>True when a host will drain commands; otherwise they are dropped each frame.</summary>
    public bool BackendAttached { get; set; }

    /// <summary>The host looked for a sound device and found none (a headless host never looks).</summary>
    public bool DeviceMissing { get; set; }

    /// <summary>Scales everything; a backend applies a change at once, also to sounds already playing.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = AudioSource.ClampVolume(value);
    }

    /// <summary>Commands posted since the last drain (or, without a backend, since the frame began).</summary>
    public IReadOnlyList<AudioCommand> Pending => _commands;

    /// <summary>Sources whose own sound is playing or paused, in the order they started.</summary>
    public IReadOnlyList<AudioSource> ActiveSources => _active;

    /// <summary>One-shots accepted since the world began.</summary>
    public int OneShotsPlayed { get; private set; }

    /// <summary>
    /// Says a clip will be played soon: a host with sound starts building it on a worker thread now,
    /// so the first play is not late. Silent hosts ignore it and never build anything.
    /// </summary>
    public void Preload(AudioClip? clip)
    {
        if (BackendAttached)
        {
            clip?.LoadAudioData();
        }
    }

    /// <summary>Moves the pending commands to the end of <paramref name="into"/>, in order.</summary>
    public void Drain(List<AudioCommand> into)
    {
        into.AddRange(_commands);
        _commands.Clear();
    }

    internal void Post(in AudioCommand c)
    {
        if (c.Kind == AudioCommandKind.OneShot)
        {
            if (_oneShotsThisFrame >= MaxOneShotsPerFrame)
            {
                return;
            }

            _oneShotsThisFrame++;
            OneShotsPlayed++;
        }

        _commands.Add(c);
    }

    internal void Activate(AudioSource s)
    {
        if (!_active.Contains(s))
        {
            _active.Add(s);
        }
    }

    internal void Deactivate(AudioSource s) => _active.Remove(s);

    /// <summary>Advances every playing source by real time (music does not slow with the game) and drops unheard commands.</summary>
    internal void EndFrame(float realDelta)
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            _active[i].Advance(realDelta);
        }

        _oneShotsThisFrame = 0;
        if (!BackendAttached)
        {
            _commands.Clear();
        }
    }
}
