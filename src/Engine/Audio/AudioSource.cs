namespace Stonewalk.Engine;

/// <summary>
/// Plays sound for its object. It has one sound of its own (<see cref="Play"/>: music, a loop), which
/// can be paused, resumed and stopped, and any number of overlapping one-shots
/// (<see cref="PlayOneShot"/>: hits, clicks). <see cref="Volume"/> acts at once on both.
/// Disabling or destroying the source stops its own sound; one-shots already started ring out.
/// A source that is inactive or disabled refuses to start anything.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>The clip <see cref="Play"/> starts. Changing it does not touch a sound already playing.</summary>
    public AudioClip? Clip;

    /// <summary>Whether <see cref="Play"/> loops; read when it starts.</summary>
    public bool Loop;

    public bool PlayOnAwake;

    private float _volume = 1f;
    private AudioClip? _playing;
    private bool _paused;
    private float _position;

    /// <summary>0..1. Setting it while the source sounds changes the sound at once.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            float v = ClampVolume(value);
            if (v == _volume)
            {
                return;
            }

            _volume = v;
            if (GameObject?.World is { } world && (_playing is not null || world.Audio.BackendAttached))
            {
                // One-shots may still ring while nothing of the source's own plays, so tell the host anyway.
                world.Audio.Post(new AudioCommand(AudioCommandKind.Volume, InstanceId, null, _volume, false));
            }
        }
    }

    /// <summary>The source's own sound is audible now: started, not paused, not stopped, not run out.</summary>
    public bool IsPlaying => _playing is not null && !_paused;

    /// <summary>The own sound is paused and <see cref="Resume"/> continues it.</summary>
    public bool IsPaused => _playing is not null && _paused;

    /// <summary>The clip of the own sound while playing or paused, else null.</summary>
    public AudioClip? PlayingClip => _playing;

    /// <summary>Seconds into the own sound (real time; a loop wraps). 0 when stopped.</summary>
    public float PlaybackTime => _position;

    /// <summary>Whether the own sound loops (as <see cref="Loop"/> was when it started).</summary>
    public bool PlayingLooped { get; private set; }

    protected override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    protected internal override void OnCloned(Component original)
    {
        _playing = null;
        _paused = false;
        _position = 0;
        PlayingLooped = false;
    }

    /// <summary>Starts <see cref="Clip"/> from its beginning, replacing (not layering) the own sound.</summary>
    public void Play()
    {
        if (Clip is null || !CanSound())
        {
            return;
        }

        _playing = Clip;
        _paused = false;
        _position = 0;
        PlayingLooped = Loop;
        World.Audio.Activate(this);
        World.Audio.Post(new AudioCommand(AudioCommandKind.Play, InstanceId, Clip, _volume, Loop));
    }

    /// <summary>Plays <paramref name="clip"/> once at Volume × <paramref name="volumeScale"/>, overlapping other sounds.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanSound())
        {
            return;
        }

        World.Audio.Post(new AudioCommand(AudioCommandKind.OneShot, InstanceId, clip, _volume, false, ClampVolume(volumeScale)));
    }

    /// <summary>Ends the own sound; a later <see cref="Resume"/> does nothing.</summary>
    public void Stop()
    {
        if (_playing is null)
        {
            return;
        }

        _playing = null;
        _paused = false;
        _position = 0;
        World.Audio.Deactivate(this);
        World.Audio.Post(new AudioCommand(AudioCommandKind.Stop, InstanceId, null, _volume, false));
    }

    /// <summary>Holds the own sound where it is; nothing when it is not playing.</summary>
    public void Pause()
    {
        if (!IsPlaying)
        {
            return;
        }

        _paused = true;
        World.Audio.Post(new AudioCommand(AudioCommandKind.Pause, InstanceId, null, _volume, false));
    }

    /// <summary>Continues a paused own sound from where it was held; nothing otherwise.</summary>
    public void Resume()
    {
        if (!IsPaused)
        {
            return;
        }

        _paused = false;
        World.Audio.Post(new AudioCommand(AudioCommandKind.Resume, InstanceId, null, _volume, false));
    }

    internal void Advance(float realDelta)
    {
        if (_playing is null || _paused || realDelta <= 0)
        {
            return;
        }

        _position += realDelta;
        float length = _playing.Length;
        if (_position < length)
        {
            return;
        }

        if (PlayingLooped && length > 0)
        {
            _position %= length;
        }
        else
        {
            // Ran out: the backend's voice ends by itself, so no command.
            _playing = null;
            _position = 0;
            World.Audio.Deactivate(this);
        }
    }

    private bool CanSound() => GameObject?.World is not null && !IsDestroyed && IsActiveAndEnabled;

    internal static float ClampVolume(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
