/*
 * Checks audio sources without a sound device: a source keeps its own playback state and clock,
 * and posts commands to World.Audio for a backend to carry out. Tests set BackendAttached to act
 * as that backend and read the queue through Drain; with it unset, queued commands are discarded
 * at the end of a frame. Playback time follows the ticks either way, so IsPlaying and PlaybackTime
 * can be checked with no backend. The last tests cover clips whose samples are built on demand,
 * possibly on another thread.
 */
namespace Stonewalk.Engine.Tests;

public class AudioTests : EngineTest
{
    /// <summary>
    /// Silent samples at 100 per second, so the array length sets the duration: Tone(1) holds 100
    /// samples and lasts one second.
    /// </summary>
    private static AudioClip Tone(float seconds, string name = "tone") => new(name, new float[(int)(seconds * 100)], 100);

    private AudioSource Source(AudioClip? clip = null, bool loop = false)
    {
        AudioSource s = Create("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    /// <summary>
    /// Takes the queued commands out, so a second call returns only what was posted since. Tests
    /// use a bare Drain() to discard the setup commands before the part they check.
    /// </summary>
    private List<AudioCommand> Drain()
    {
        var list = new List<AudioCommand>();
        World.Audio.Drain(list);
        return list;
    }

    [Fact]
    public void MusicPlaysPausesResumesAndStopsOnRealTime()
    {
        // Needed before the ticks below: without a backend they would drop the commands that the
        // last assertion counts.
        World.Audio.BackendAttached = true;
        AudioSource music = Source(Tone(10), loop: true);
        music.Volume = 0.5f;
        music.Play();
        Assert.True(music.IsPlaying);
        Assert.Same(music.Clip, music.PlayingClip);
        Assert.Contains(music, World.Audio.ActiveSources);

        // A paused game (time scale 0) does not hold the music.
        World.Time.TimeScale = 0;
        Tick(0.5f, 2);
        Assert.Equal(1f, music.PlaybackTime, 3);

        music.Pause();
        Assert.False(music.IsPlaying);
        Assert.True(music.IsPaused);
        Tick(0.5f, 2);
        Assert.Equal(1f, music.PlaybackTime, 3);

        // The source is already paused, so this call must change nothing; the second Resume below
        // is ignored in the same way.
        music.Pause();
        music.Resume();
        Assert.True(music.IsPlaying);
        music.Resume();
        Tick(0.25f);
        Assert.Equal(1.25f, music.PlaybackTime, 3);

        music.Stop();
        Assert.False(music.IsPlaying || music.IsPaused);
        Assert.Null(music.PlayingClip);
        Assert.Empty(World.Audio.ActiveSources);
        // After Stop there is nothing to resume or pause, and neither call may bring the source
        // back or post a command.
        music.Resume();
        music.Pause();
        Assert.False(music.IsPlaying || music.IsPaused);

        // Repeated pause and resume post one command each; the ignored ones post nothing.
        Assert.Equal(
            new[] { AudioCommandKind.Volume, AudioCommandKind.Play, AudioCommandKind.Pause, AudioCommandKind.Resume, AudioCommandKind.Stop },
            Drain().Select(c => c.Kind));
    }

    [Fact]
    public void VolumeChangesReachAPlayingSourceAtOnceAndAreClamped()
    {
        World.Audio.BackendAttached = true;
        AudioSource music = Source(Tone(10), loop: true);
        music.Play();
        Drain();

        // Four assignments give three commands: 0.3 is sent, its repeat is not, 7 is clamped to 1,
        // and NaN becomes 0.
        music.Volume = 0.3f;
        music.Volume = 0.3f;
        music.Volume = 7f;
        music.Volume = float.NaN;
        List<AudioCommand> sent = Drain();
        Assert.All(sent, c => Assert.Equal(AudioCommandKind.Volume, c.Kind));
        Assert.All(sent, c => Assert.Equal(music.InstanceId, c.SourceId));
        Assert.Equal(new[] { 0.3f, 1f, 0f }, sent.Select(c => c.Volume));
        Assert.Equal(0f, music.Volume);

        // Every later command carries the volume too, so a backend never has to ask.
        music.Volume = 0.6f;
        // The source's volume and the shot's own scale travel as separate fields, 0.6 and 0.5, and
        // are not multiplied beforehand. The volume change posted a command of its own, hence the
        // look at the last one only.
        music.PlayOneShot(Tone(0.1f), 0.5f);
        AudioCommand shot = Drain()[^1];
        Assert.Equal((AudioCommandKind.OneShot, 0.6f, 0.5f), (shot.Kind, shot.Volume, shot.Scale));
    }

    [Fact]
    public void AClipRunsOutUnlessItLoops()
    {
        AudioSource once = Source(Tone(1));
        AudioSource loop = Source(Tone(1), loop: true);
        once.Play();
        loop.Play();
        // Runs 1.2 s against clips of 1 s: the plain one ends and its time returns to 0, while the
        // looping one wraps to 0.2.
        Tick(0.4f, 3);
        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.PlaybackTime);
        Assert.True(loop.IsPlaying);
        Assert.Equal(0.2f, loop.PlaybackTime, 3);
        Assert.Equal(new[] { loop }, World.Audio.ActiveSources);

        // Play again restarts from the beginning; the Loop flag is read at the start.
        loop.Loop = false;
        loop.Play();
        Tick(0.6f, 2);
        Assert.False(loop.IsPlaying);
    }

    [Fact]
    public void DisablingOrDestroyingStopsTheOwnSoundAndAnInactiveSourceStaysSilent()
    {
        World.Audio.BackendAttached = true;
        AudioSource a = Source(Tone(5), loop: true);
        AudioSource b = Source(Tone(5), loop: true);
        a.Play();
        b.Play();
        Drain();

        // One source is disabled and the other has its object destroyed; both must post a Stop, or
        // a backend would go on looping a sound whose source is gone.
        a.Enabled = false;
        GameObject.Destroy(b.GameObject);
        Tick(0.1f);
        Assert.False(a.IsPlaying);
        Assert.Empty(World.Audio.ActiveSources);
        Assert.Equal(new[] { a.InstanceId, b.InstanceId }, Drain().Where(c => c.Kind == AudioCommandKind.Stop).Select(c => c.SourceId));

        // The source is still disabled, so both ways of starting a sound must be ignored and leave
        // the queue empty.
        a.Play();
        a.PlayOneShot(Tone(0.1f));
        Assert.False(a.IsPlaying);
        Assert.Empty(Drain());
    }

    [Fact]
    public void OneShotsOverlapUpToAFrameCapAndSilentHostsDropCommandsEachFrame()
    {
        AudioSource sfx = Source();
        AudioClip hit = Tone(0.2f);
        for (int i = 0; i < AudioSystem.MaxOneShotsPerFrame + 5; i++)
        {
            sfx.PlayOneShot(hit);
        }

        // The five requests above the cap are dropped, not kept for the next frame, and do not
        // count in OneShotsPlayed. A one-shot also leaves IsPlaying false, since that tells only
        // of the source's own clip.
        Assert.Equal(AudioSystem.MaxOneShotsPerFrame, World.Audio.Pending.Count);
        Assert.Equal(AudioSystem.MaxOneShotsPerFrame, World.Audio.OneShotsPlayed);
        Assert.False(sfx.IsPlaying);

        // No backend: the frame's commands are gone after the tick, and the cap opens again.
        Tick(0.016f);
        Assert.Empty(World.Audio.Pending);
        sfx.PlayOneShot(hit);
        // A null clip is ignored, so only the shot before it is pending.
        sfx.PlayOneShot(null);
        Assert.Single(World.Audio.Pending);
    }

    [Fact]
    public void ACopyOfAPlayingSourceStartsSilent()
    {
        AudioSource s = Source(Tone(5), loop: true);
        s.Volume = 0.4f;
        s.Play();
        // Settings such as volume and clip go over to the copy, but the playing state does not, so
        // the copy is not among the active sources.
        GameObject copy = World.Instantiate(s.GameObject);
        AudioSource c = copy.GetComponent<AudioSource>()!;
        Assert.False(c.IsPlaying);
        Assert.Equal(0.4f, c.Volume);
        Assert.Same(s.Clip, c.Clip);
        Assert.DoesNotContain(c, World.Audio.ActiveSources);
    }

    [Fact]
    public void ADeferredClipIsBuiltOnlyWhenAskedAndOnAWorker()
    {
        int built = 0;
        // The length is known before any sample exists: 50 samples at 100 per second make 0.5 s.
        // The counter is raised with Interlocked because the builder may run on a worker thread.
        var clip = new AudioClip("later", 100, 50, () =>
        {
            Interlocked.Increment(ref built);
            return new float[50];
        });
        Assert.Equal(0.5f, clip.Length);

        // Playing it without a backend costs nothing.
        AudioSource s = Source(clip, loop: true);
        s.Play();
        World.Audio.Preload(clip);
        Tick(0.1f, 3);
        Assert.Equal(AudioLoadState.Unloaded, clip.LoadState);
        Assert.False(clip.TryGetSamples(out _));

        World.Audio.BackendAttached = true;
        World.Audio.Preload(clip);
        // A second request while the first may still be running must not build the clip twice; the
        // final count of 1 checks this.
        clip.LoadAudioData();
        Assert.NotEqual(AudioLoadState.Unloaded, clip.LoadState);
        // The timeout only keeps a failed load from hanging the run; the assertion after it
        // decides the result.
        SpinWait.SpinUntil(() => clip.TryGetSamples(out _), TimeSpan.FromSeconds(10));
        Assert.True(clip.IsLoaded);
        Assert.Equal(50, clip.Samples.Length);
        Assert.Equal(1, built);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClipThatCannotBeBuiltFailsQuietlyAsSilence(bool onWorker)
    {
        // Delivers 10 samples where 50 were declared, which counts as a failure just as a thrown
        // exception does.
        var wrongLength = new AudioClip("short", 100, 50, () => new float[10]);
        var throws = new AudioClip("broken", 100, 50, () => throw new InvalidOperationException("no"));
        foreach (AudioClip c in new[] { wrongLength, throws })
        {
            if (onWorker)
            {
                c.LoadAudioData();
                SpinWait.SpinUntil(() => c.TryGetSamples(out _) || c.LoadState == AudioLoadState.Failed, TimeSpan.FromSeconds(10));
            }

            // When onWorker is false, nothing has asked for a load yet, so reading Samples must
            // itself try the build and give an empty array instead of throwing.
            Assert.Empty(c.Samples);
            Assert.Equal(AudioLoadState.Failed, c.LoadState);
        }

        // One warning for each of the two clips: reading Samples after a failed load on a worker
        // must not warn again.
        Assert.Equal(2, Logged.Lines.Count(l => l.Level == LogLevel.Warning));
    }
}
