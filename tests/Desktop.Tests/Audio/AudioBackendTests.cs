/*
 * Drives AudioBackend frame by frame without a sound card and checks the voices it opens, fades,
 * pauses and releases. A test starts, changes or stops an AudioSource in the world, then calls
 * Pump, which ticks the world and passes its audio to the backend, so commands reach the fake
 * output during that call. FakeOutput and FakeVoice record what the backend did, and the
 * assertions read them. xUnit builds a new instance for each test, so world, backend and output
 * are not shared, but World.Current is static and has to be cleared in Dispose.
 */
using Stonewalk.Desktop.Audio;
using Stonewalk.Engine;

namespace Stonewalk.Desktop.Tests.Audio;

/// <summary>The backend's handling of the world's audio commands, on a fake device.</summary>
public class AudioBackendTests : IDisposable
{
    private const float Frame = 1 / 60f;

    private readonly FakeOutput _out = new();
    private readonly AudioBackend _backend;
    private readonly World _world = new World(1).MakeCurrent();

    public AudioBackendTests()
    {
        _backend = new AudioBackend(_out);
        _world.Audio.BackendAttached = true;
    }

    public void Dispose()
    {
        _backend.Dispose();
        World.Current = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// At 1000 samples a second, 0.2 s is 200 samples, all silent: the fake output looks only at
    /// their count.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip") => new(name, new float[(int)(seconds * 1000)], 1000);

    private AudioSource Source(AudioClip? clip = null, bool loop = false, float volume = 1f)
    {
        AudioSource s = _world.CreateObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.Volume = volume;
        return s;
    }

    /// <summary>
    /// Runs whole frames until the given time is covered, rounding up. The 1e-4 slack keeps float
    /// error in the summed t from adding a frame: Pump(Frame) stops after one pass, as t is then
    /// 0.01667 and the limit 0.01657.
    /// </summary>
    private void Pump(float seconds)
    {
        for (float t = 0; t < seconds - 1e-4f; t += Frame)
        {
            _world.Tick(Frame);
            _backend.Pump(_world.Audio, Frame);
        }
    }

    [Fact]
    public void MusicFadesInAndAVolumeChangeActsAtOnceWhilePlaying()
    {
        AudioSource music = Source(Clip(30), loop: true, volume: 0.8f);
        music.Play();
        Pump(Frame);
        FakeVoice v = Assert.Single(_out.Live);
        Assert.True(v.Loop);
        Assert.Equal(FakeState.Playing, v.State);
        // One frame into the fade-in the voice is already above zero but still far below the 0.8
        // asked for.
        Assert.InRange(v.Volume, 0.001f, 0.1f);

        Pump(AudioBackend.LoopFadeInSeconds);
        Assert.Equal(0.8f, v.Volume, 3);

        // One frame is enough here, so a change on a playing voice is not faded. Source and master
        // volume multiply: 0.25 * 0.5 = 0.125 below.
        music.Volume = 0.25f;
        Pump(Frame);
        Assert.Equal(0.25f, v.Volume, 3);

        _world.Audio.MasterVolume = 0.5f;
        Pump(Frame);
        Assert.Equal(0.125f, v.Volume, 3);
    }

    [Fact]
    public void PauseHoldsTheVoiceAfterAShortFadeResumeContinuesItAndStopReleasesIt()
    {
        AudioSource music = Source(Clip(30), loop: true, volume: 0.6f);
        music.Play();
        Pump(1);
        FakeVoice v = Assert.Single(_out.Live);

        music.Pause();
        // Two frames beyond the fade give the volume time to reach exactly zero and the voice time
        // to be paused.
        Pump(AudioBackend.PauseFadeSeconds + 2 * Frame);
        Assert.Equal(FakeState.Paused, v.State);
        Assert.Equal(0f, v.Volume);

        music.Resume();
        Pump(Frame);
        Assert.Equal(FakeState.Playing, v.State);
        Pump(AudioBackend.ResumeFadeSeconds);
        Assert.Equal(0.6f, v.Volume, 3);
        Assert.Equal(1, v.Resumes);

        // Paused and resumed inside the fade: it never actually pauses.
        music.Pause();
        Pump(Frame);
        music.Resume();
        // Long enough for the first fade to have run out: a pause left pending would show as
        // Paused, or as a second resume.
        Pump(AudioBackend.PauseFadeSeconds);
        Assert.Equal((FakeState.Playing, 1), (v.State, v.Resumes));

        music.Stop();
        // One frame after Stop the voice is still live, because it fades first; the end of the
        // fade releases it and drops it from the backend's count.
        Pump(Frame);
        Assert.Single(_out.Live);
        Pump(AudioBackend.StopFadeSeconds);
        Assert.Empty(_out.Live);
        Assert.Equal(FakeState.Released, v.State);
        Assert.Equal(0, _backend.VoiceCount);
    }

    [Fact]
    public void PlayingOtherMusicCrossFadesInsteadOfLayering()
    {
        AudioSource music = Source(Clip(30, "home"), loop: true);
        music.Play();
        Pump(1);
        music.Clip = Clip(30, "map");
        music.Play();
        // Halfway through the fade-out both voices are live. The names are sorted, so the order of
        // creation does not matter.
        Pump(AudioBackend.StopFadeSeconds / 2);
        Assert.Equal(new[] { "home", "map" }, _out.Live.Select(v => v.Clip.Name).Order());
        Pump(AudioBackend.StopFadeSeconds);
        Assert.Equal("map", Assert.Single(_out.Live).Clip.Name);
    }

    [Fact]
    public void OneShotsOverlapRingOutAndTheOldestGivesWayWhenVoicesRunOut()
    {
        AudioSource sfx = Source(volume: 0.5f);
        AudioClip hit = Clip(0.2f, "hit");
        sfx.PlayOneShot(hit);
        // The second argument scales the source's volume for this shot alone: 0.5 * 0.5 = 0.25.
        sfx.PlayOneShot(hit, 0.5f);
        Pump(Frame);
        Assert.Equal(new[] { 0.5f, 0.25f }, _out.Live.Select(v => v.Volume));
        Assert.All(_out.Live, v => Assert.Equal((FakeState.Playing, false), (v.State, v.Loop)));

        // A volume change reaches one-shots still ringing, keeping each one's own scale.
        sfx.Volume = 1f;
        Pump(Frame);
        Assert.Equal(new[] { 1f, 0.5f }, _out.Live.Select(v => v.Volume));

        // Plays the part of a clip reaching its end. The fake does not leave Live by itself, so
        // the backend has to notice and release it.
        _out.Live[0].FinishedByItself = true;
        Pump(Frame);
        Assert.Single(_out.Live);

        // With one hit still ringing this asks for MaxVoices + 4 voices, so four have to go,
        // oldest first.
        for (int i = 0; i < AudioBackend.MaxVoices + 3; i++)
        {
            sfx.PlayOneShot(Clip(0.2f, $"shot{i}"));
        }

        Pump(Frame);
        // The hit still ringing and the first three shots made room for the last ones.
        Assert.Equal(Enumerable.Range(3, AudioBackend.MaxVoices).Select(i => $"shot{i}"), _out.Live.Select(v => v.Clip.Name));
    }

    [Fact]
    public void ALongClipIsBuiltOnAWorkerWhileTheGameGoesOn()
    {
        using var gate = new ManualResetEventSlim();
        int built = 0;
        // The builder blocks until the test opens the gate, which keeps the clip loading while the
        // assertions run. Were it called on the test's own thread, Pump would stall here. The
        // ten-second limit keeps a failed test from leaving the worker stuck.
        var theme = new AudioClip("theme", 1000, 30_000, () =>
        {
            gate.Wait(TimeSpan.FromSeconds(10));
            Interlocked.Increment(ref built);
            return new float[30_000];
        });
        AudioSource music = Source(theme, loop: true);
        music.Play();
        Pump(0.2f);
        Assert.Empty(_out.Live);
        Assert.Equal(AudioLoadState.Loading, theme.LoadState);
        // The pending music already counts as a voice in the backend, though the output has none
        // yet.
        Assert.Equal(1, _backend.VoiceCount);

        // Paused while still building: it opens held, and only the resume starts it.
        music.Pause();
        gate.Set();
        // The worker finishes at an unknown moment and the voice opens during a pump, so keep
        // pumping until it appears or ten seconds pass.
        Assert.True(SpinWait.SpinUntil(
            () =>
            {
                Pump(Frame);
                return _out.Live.Count > 0;
            },
            TimeSpan.FromSeconds(10)));
        Assert.Equal(1, built);
        Pump(0.2f);
        FakeVoice v = Assert.Single(_out.Live);
        // Created, not Paused: the held voice got neither Play nor Pause. The resume must
        // therefore reach it as Play, since FakeVoice.Resume accepts only a paused voice.
        Assert.Equal(FakeState.Created, v.State);
        music.Resume();
        Pump(Frame);
        Assert.Equal(FakeState.Playing, v.State);
    }

    [Fact]
    public void MusicStoppedBeforeItsClipIsBuiltNeverSounds()
    {
        var theme = new AudioClip("theme", 1000, 30_000, () => new float[30_000]);
        AudioSource music = Source(theme, loop: true);
        music.Play();
        music.Stop();
        Pump(0.1f);
        // Created keeps released voices too, so empty means that none was ever opened, not just
        // that none is left.
        Assert.Empty(_out.Created);
        Assert.Equal(0, _backend.VoiceCount);
    }

    [Fact]
    public void FloatSamplesBecomeLittleEndianSixteenBitPcm()
    {
        // Full scale is 32767 either way: 2 and -3 are clamped to it, 0.5 gives 16383.5 and rounds
        // to 16384, and NaN becomes silence.
        byte[] pcm = AudioBackend.ToPcm16(new[] { 0f, 1f, -1f, 0.5f, 2f, -3f, float.NaN });
        short[] values = Enumerable.Range(0, 7).Select(i => BitConverter.ToInt16(pcm, i * 2)).ToArray();
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767, 0 }, values);
    }

    private enum FakeState
    {
        Created,
        Playing,
        Paused,
        Released,
    }

    private sealed class FakeVoice : IVoice
    {
        public FakeVoice(AudioClip clip, bool loop)
        {
            Clip = clip;
            Loop = loop;
        }

        public AudioClip Clip { get; }
        public bool Loop { get; }
        public FakeState State { get; set; }
        public int Resumes { get; private set; }
        public bool FinishedByItself { get; set; }

        /// <summary>
        /// Starts outside the valid range, so a voice that was never given a volume fails the
        /// volume checks.
        /// </summary>
        public float Volume { get; set; } = -1;

        public bool Finished => FinishedByItself;

        public void Play() => State = FakeState.Playing;

        public void Pause() => State = FakeState.Paused;

        public void Resume()
        {
            // A backend that resumes a voice still playing, or one never started, fails the test
            // right here.
            Assert.Equal(FakeState.Paused, State);
            State = FakeState.Playing;
            Resumes++;
        }
    }

    private sealed class FakeOutput : IVoiceOutput
    {
        public List<FakeVoice> Created { get; } = new();
        /// <summary>
        /// Voices are added at the end and removal keeps the order, so index 0 is the oldest one
        /// still open.
        /// </summary>
        public List<FakeVoice> Live { get; } = new();

        public IVoice? Create(AudioClip clip, float[] samples, bool loop)
        {
            // The backend must hand over the complete clip, which for a clip with a builder means
            // after the builder has returned.
            Assert.Equal(clip.SampleCount, samples.Length);
            var v = new FakeVoice(clip, loop);
            Created.Add(v);
            Live.Add(v);
            return v;
        }

        public void Release(IVoice voice)
        {
            var v = (FakeVoice)voice;
            // Remove returns false for a voice no longer in the list, which turns a second release
            // into a failure.
            Assert.True(Live.Remove(v), "released twice");
            v.State = FakeState.Released;
        }

        public void Dispose()
        {
        }
    }
}
