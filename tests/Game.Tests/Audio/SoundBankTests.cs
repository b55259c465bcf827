/*
 * Checks the synthesized music and effects as plain sample arrays, and the clips that wrap them.
 * The music tests share one lazy render per theme, which they must not modify, and compare it with
 * a second render where determinism matters. Other tests cover lookup by id and index, playback
 * without building samples, the tuning of the instruments and the WAV writer. `Steps`, `Rms` and
 * `Pitch` at the end turn samples into the figures that the assertions limit.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Xunit.Abstractions;

namespace Stonewalk.Game.Tests.Audio;

public class SoundBankTests
{
    // One render of each theme shared by the tests that only read it.
    private static readonly Dictionary<string, Lazy<float[]>> s_themes = SoundBank.MusicIds.ToDictionary(id => id, id => new Lazy<float[]>(() => SoundBank.SynthesizeMusic(id)!));

    private readonly ITestOutputHelper _out;

    public SoundBankTests(ITestOutputHelper output) => _out = output;

    public static TheoryData<string> MusicIds() => new(SoundBank.MusicIds);

    public static TheoryData<int> EffectIndices() => new(Enumerable.Range(0, Sfx.Count));

    [Theory]
    [MemberData(nameof(MusicIds))]
    public void EachThemeIsADeterministicLoopOfAudibleUnclippedMusic(string id)
    {
        float[] s = s_themes[id].Value;
        AudioClip clip = SoundBank.Music(id)!;

        Assert.Equal(SoundBank.MusicRate, clip.SampleRate);
        Assert.Equal(clip.SampleCount, s.Length);
        Assert.InRange(clip.Length, 30f, 60f);
        // Renders a second time and compares sample by sample, so any unseeded randomness in the
        // synthesis fails here.
        Assert.Equal(s, SoundBank.SynthesizeMusic(id));

        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, 0.3f, 0.9f);

        // Loud enough in every stretch of it: no silent gaps, nothing louder than the rest by far.
        int window = SoundBank.MusicRate * 2;
        // Goes through the theme in two-second windows without overlap; a remainder shorter than a
        // window is not measured.
        for (int start = 0; start + window <= s.Length; start += window)
        {
            Assert.InRange(Rms(s, start, window), 0.03f, 0.25f);
        }
    }

    [Theory]
    [MemberData(nameof(MusicIds))]
    public void EachThemeJoinsEndToStartWithoutAClick(string id)
    {
        float[] s = s_themes[id].Value;

        // The 20 ms either side of the seam, end then start: the seam is the step from w - 1 to w.
        int w = SoundBank.MusicRate / 50;
        // Puts the last w samples before the first w, as a looping player would hear them. Index w
        // - 1 is the final sample of the theme and index w its first.
        float[] around = s[^w..].Concat(s[..w]).ToArray();
        float[] steps = Steps(around);
        // The second difference at each inner sample, large where the slope changes abruptly.
        // Entry i is centred on sample i + 1, so the two bends that touch the seam are entries w -
        // 2 and w - 1.
        float[] bends = Enumerable.Range(1, around.Length - 2).Select(i => MathF.Abs(around[i + 1] - 2 * around[i] + around[i - 1])).ToArray();

        // Stepping over the seam is no bigger a jump, nor a sharper bend, than its neighbours make.
        float seamStep = steps[w - 1];
        float seamBend = MathF.Max(bends[w - 2], bends[w - 1]);
        // Leaves the seam's own step out, otherwise the comparison below would hold for whatever
        // the seam does.
        float nearStep = steps.Where((_, i) => i != w - 1).Max();
        float nearBend = bends.Where((_, i) => i != w - 2 && i != w - 1).Max();
        Assert.True(seamStep <= nearStep, $"seam step {seamStep} > {nearStep} around it");
        Assert.True(seamBend <= nearBend, $"seam bend {seamBend} > {nearBend} around it");

        // The level carries across the seam too: the quarter second either side is alike in loudness.
        int q = SoundBank.MusicRate / 4;
        float before = Rms(s, s.Length - q, q), after = Rms(s, 0, q);
        // Allows a factor of four either way, so a quiet ending may lead into a fuller opening but
        // not into a far louder one.
        Assert.InRange(after / before, 0.25f, 4f);
    }

    [Fact]
    public void ThemesAreFoundByExactIdOnly()
    {
        Assert.Equal(SoundBank.HomeMusic, SoundBank.MusicIds[0]);
        Assert.Equal(SoundBank.MusicIds.Count, SoundBank.MusicIds.Distinct().Count());
        Assert.True(SoundBank.MusicIds.Count >= 5);
        foreach (string id in new[] { SoundBank.GrasslandMusic, SoundBank.VolcanoMusic, SoundBank.NightMusic, SoundBank.ArenaMusic, SoundBank.DesertMusic })
        {
            Assert.Contains(id, SoundBank.MusicIds);
        }

        foreach (string id in SoundBank.MusicIds)
        {
            AudioClip clip = SoundBank.Music(id)!;
            // The same instance comes back on a second call, so clips can be compared by
            // reference, as the audio manager tests do.
            Assert.Same(clip, SoundBank.Music(id));
            Assert.Equal(id, clip.Name);
        }

        // Near misses: wrong case, a trailing space, an id that no theme has and the name of an
        // effect. None may fall back to some theme.
        foreach (string? unknown in new[] { null, "", "bgm_HOME", "bgm_home ", "bgm_sea", "sfx_click" })
        {
            Assert.Null(SoundBank.Music(unknown));
            // The null entry is tried on `Music` only; `SynthesizeMusic` is not called for it.
            Assert.Null(unknown is null ? null : SoundBank.SynthesizeMusic(unknown));
        }
    }

    [Theory]
    [MemberData(nameof(EffectIndices))]
    public void EachEffectIsShortSilentAtBothEndsAndTheSameEveryTime(int index)
    {
        AudioClip clip = SoundBank.Effect(index)!;
        float[] s = SoundBank.SynthesizeEffect(index);

        Assert.Equal(SoundBank.EffectRate, clip.SampleRate);
        Assert.Equal(clip.SampleCount, s.Length);
        Assert.InRange(clip.Length, 0.02f, 3f);
        Assert.Equal(s, SoundBank.SynthesizeEffect(index));
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(s.Max(MathF.Abs), 0.2f, 0.9f);
        // A sound that starts or stops far from zero makes an audible click, so the first and last
        // samples must stay under 0.02.
        Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, $"ends {s[0]} .. {s[^1]}");
    }

    [Fact]
    public void TheEffectListIsInItsDocumentedOrderAndEachCallGivesAFreshArray()
    {
        string[] names =
        {
            "sfx_click", "sfx_hit", "sfx_shot", "sfx_coin", "sfx_levelup", "sfx_purchase", "sfx_refuse",
            "sfx_victory", "sfx_defeat", "sfx_revive", "sfx_cardflip", "sfx_equip", "sfx_gem", "sfx_heal", "sfx_skill",
        };
        AudioClip?[] list = SoundBank.EffectClips();
        Assert.Equal(Sfx.Count, list.Length);
        Assert.Equal(names, list.Select(c => c!.Name));
        // Effects are played by index, so moving an entry would make callers play another sound
        // without any error.
        Assert.Equal((Sfx.Click, Sfx.Hit, Sfx.Shot, Sfx.Coin), (0, 1, 2, 3));
        Assert.Equal(("sfx_victory", "sfx_heal"), (list[Sfx.Victory]!.Name, list[Sfx.Heal]!.Name));

        // Clears a slot in the returned array; the next call must still deliver the click, which
        // shows that callers cannot damage the bank's list.
        list[0] = null;
        Assert.Same(SoundBank.Click, SoundBank.EffectClips()[Sfx.Click]);
        Assert.Same(SoundBank.Effect(Sfx.Hit), SoundBank.Hit);
        Assert.Same(SoundBank.Effect(Sfx.Shot), SoundBank.Projectile);
        Assert.Same(SoundBank.Effect(Sfx.Coin), SoundBank.Coin);
        // The first index below the range and the first above it give null instead of throwing.
        Assert.Null(SoundBank.Effect(-1));
        Assert.Null(SoundBank.Effect(Sfx.Count));
    }

    [Fact]
    public void PlayingMusicOnASilentHostBuildsNothing()
    {
        var world = new World(1);
        try
        {
            AudioClip clip = SoundBank.Music(SoundBank.NightMusic)!;
            AudioSource s = world.CreateObject("music").AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = true;
            s.Play();
            world.Audio.Preload(clip);
            // Ten ticks of 0.1 s move the playback position to 1 s, although the samples are never
            // built: the clip stays unloaded through both `Play` and `Preload`.
            for (int i = 0; i < 10; i++)
            {
                world.Tick(0.1f);
            }

            Assert.True(s.IsPlaying);
            Assert.Equal(1f, s.PlaybackTime, 3);
            Assert.Equal(AudioLoadState.Unloaded, clip.LoadState);
        }
        finally
        {
            // Clears the static only while it still points to this world, so a world made current
            // in the meantime is left alone.
            if (World.Current == world)
            {
                World.Current = null;
            }
        }
    }

    [Theory]
    [InlineData(45)]
    [InlineData(57)]
    [InlineData(69)]
    [InlineData(81)]
    [InlineData(88)]
    public void InstrumentsPlayInTune(int midi)
    {
        const int rate = SoundBank.MusicRate;
        // Vibrato and detuning are set to zero where an instrument has them, because a wavering or
        // doubled pitch would blur the measurement. The pluck appears twice, to cover a brighter
        // setting with another decay.
        var instruments = new Instrument[] { new Pluck(), new Pluck { Brightness = 0.9f, Decay = 1f }, new Lead { Vibrato = 0 }, new Brass { Vibrato = 0 }, new Bass(), new Pad { DetuneCents = 0 } };
        float expected = Env.Midi(midi);
        foreach (Instrument inst in instruments)
        {
            var buf = new float[rate * 2];
            var noise = new Noise(7);
            inst.Render(buf, rate, expected, 1.5f, 0.8f, ref noise);
            // Skips the first 0.1 s, where the onset may disturb the period, and measures over
            // half a second. The window plus the longest lag stays well inside the two-second
            // buffer.
            float found = Pitch(buf, (int)(rate * 0.1f), rate / 2, rate, expected);
            // An octave is 1200 cents and a semitone 100. The limit of 5 cents is about 1.3 Hz at
            // 440 Hz.
            float cents = 1200 * MathF.Log2(found / expected);
            Assert.True(MathF.Abs(cents) < 5, $"{inst.GetType().Name} at {expected:0.0} Hz plays {found:0.0} Hz ({cents:0.0} cents)");
        }
    }

    [Fact]
    public void SoundsWriteAsWavFilesThatReadBack()
    {
        // Set STONEWALK_SOUND_DIR to keep the files (to listen to them) and see their figures.
        string? keep = Environment.GetEnvironmentVariable("STONEWALK_SOUND_DIR");
        // The random name keeps test runs at the same time out of each other's folder.
        string dir = keep ?? Path.Combine(Path.GetTempPath(), "stonewalk-wav-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var sounds = new List<(string Name, int Rate, Func<float[]> Build)> { ("sfx_click", SoundBank.EffectRate, () => SoundBank.SynthesizeEffect(Sfx.Click)) };
            // A normal run writes just the click, to stay quick; with a folder to keep, the list
            // is replaced by all themes and effects.
            if (keep is not null)
            {
                sounds.Clear();
                sounds.AddRange(SoundBank.MusicIds.Select(id => (id, SoundBank.MusicRate, (Func<float[]>)(() => SoundBank.SynthesizeMusic(id)!))));
                sounds.AddRange(Enumerable.Range(0, Sfx.Count).Select(i => (SoundBank.Effect(i)!.Name, SoundBank.EffectRate, (Func<float[]>)(() => SoundBank.SynthesizeEffect(i)))));
            }

            foreach ((string name, int rate, Func<float[]> build) in sounds)
            {
                var sw = System.Diagnostics.Stopwatch.StartNew();
                float[] s = build();
                double ms = sw.Elapsed.TotalMilliseconds;
                string path = Path.Combine(dir, name + ".wav");
                WavFile.Write(path, s, rate);
                _out.WriteLine($"{name}: {s.Length / (float)rate:0.00} s, built in {ms:0.0} ms, peak {s.Max(MathF.Abs):0.000}, rms {Rms(s, 0, s.Length):0.000} -> {path}");

                byte[] wav = File.ReadAllBytes(path);
                Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
                // The RIFF size field does not count the eight bytes of the tag and of the field
                // itself.
                Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
                Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
                // In order: PCM format, one channel, sample rate, bytes per second, bytes per
                // frame and bits per sample. Mono 16-bit sound takes two bytes per frame, hence
                // rate * 2.
                Assert.Equal((1, 1, rate, rate * 2, 2, 16), (BitConverter.ToInt16(wav, 20), BitConverter.ToInt16(wav, 22), BitConverter.ToInt32(wav, 24), BitConverter.ToInt32(wav, 28), BitConverter.ToInt16(wav, 32), BitConverter.ToInt16(wav, 34)));
                Assert.Equal(s.Length * 2, BitConverter.ToInt32(wav, 40));
                // Compares the loudest sample, where a wrong scale or sign shows most. Sample i
                // lies at byte 44 + 2i, after the header; a value of -0.5 would be stored as
                // -16384.
                int loudest = Array.IndexOf(s, s.MaxBy(MathF.Abs));
                Assert.Equal((short)MathF.Round(s[loudest] * 32767f), BitConverter.ToInt16(wav, 44 + loudest * 2));
            }
        }
        finally
        {
            // Deletes only the temporary folder; one named by the variable belongs to the user and
            // keeps its files.
            if (keep is null)
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>
    /// Gives one entry fewer than there are samples: entry i is the size of the jump from sample i
    /// to sample i + 1.
    /// </summary>
    private static float[] Steps(float[] s)
    {
        var d = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++)
        {
            d[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        }

        return d;
    }

    private static float Rms(float[] s, int start, int count)
    {
        // Adds up in double, since a float total would lose small squares over a long theme. The
        // count must be above zero, or the result is NaN.
        double sq = 0;
        for (int i = start; i < start + count; i++)
        {
            sq += s[i] * s[i];
        }

        return (float)Math.Sqrt(sq / count);
    }

    /// <summary>Frequency from the autocorrelation peak near the expected period, refined between samples.</summary>
    private static float Pitch(float[] s, int start, int count, int rate, float expected)
    {
        double period = rate / expected;
        // Searches from 0.8 to 1.25 of the expected period. That is less than an octave either
        // way, so a lag of half or twice the period, which can also correlate strongly, is never
        // considered.
        int lo = (int)(period * 0.8), hi = (int)Math.Ceiling(period * 1.25) + 1;
        // Has room for one lag beyond `hi`, because the refinement reads both neighbours of the
        // best lag. The loop starts at `lo - 1` for the same reason.
        var r = new double[hi + 2];
        for (int lag = lo - 1; lag <= hi + 1; lag++)
        {
            double sum = 0;
            for (int i = start; i < start + count; i++)
            {
                // Reads up to `hi + 1` samples past the window, so the caller must pass a buffer
                // that extends that far.
                sum += s[i] * s[i + lag];
            }

            r[lag] = sum;
        }

        int best = lo;
        for (int lag = lo; lag <= hi; lag++)
        {
            // The strict comparison keeps the shortest lag when two are equal.
            if (r[lag] > r[best])
            {
                best = lag;
            }
        }

        double a = r[best - 1], b = r[best], c = r[best + 1];
        // Takes the top of the parabola through the three points. With a = 8, b = 10 and c = 9 the
        // shift is 0.5 * -1 / -3, about 0.17 of a sample towards c. Whole lags would be too
        // coarse: at a period of 40 samples, one sample is already some 43 cents.
        double shift = 0.5 * (a - c) / (a - 2 * b + c);
        return (float)(rate / (best + shift));
    }
}
