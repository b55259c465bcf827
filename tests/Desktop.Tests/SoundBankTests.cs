/*
 * Checks the synthesized sounds without playing them, by reading the samples of the clips
 * SoundBank builds. Synthesize gives a clip for an id, while properties such as Click and Music
 * hand out a shared one. The tests cover length, level, silence at the ends of effects and the
 * seam of the music loop; the last one checks the conversion to the bytes of 16-bit PCM.
 */
using Stonewalk.Desktop.Audio;
using Stonewalk.Engine;
using Stonewalk.Game.Audio;

namespace Stonewalk.Desktop.Tests;

public class SoundBankTests
{
    public static TheoryData<SoundId, float, float> Clips => new()
    {
        // id, shortest and longest plausible length in seconds
        { SoundId.Hit, 0.08f, 0.3f },
        { SoundId.Projectile, 0.1f, 0.4f },
        { SoundId.Coin, 0.2f, 0.6f },
        { SoundId.Click, 0.01f, 0.08f },
        { SoundId.Music, 8f, 30f },
        { SoundId.Skill, 0.2f, 0.6f },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void ClipsAreAudibleBoundedAndTheSameEveryTime(SoundId id, float minSeconds, float maxSeconds)
    {
        AudioClip a = SoundBank.Synthesize(id);
        // A second synthesis must give the same samples, so any noise in a clip has to be
        // repeatable.
        AudioClip b = SoundBank.Synthesize(id);

        Assert.InRange(a.Length, minSeconds, maxSeconds);
        Assert.Equal(a.Samples, b.Samples);
        Assert.All(a.Samples, s => Assert.True(float.IsFinite(s) && s >= -1f && s <= 1f, $"sample {s} out of range"));
        float peak = a.Samples.Max(MathF.Abs);
        // The lower bound rejects a silent clip, which the range check above would accept.
        Assert.InRange(peak, 0.2f, 0.95f);
    }

    [Theory]
    [InlineData(SoundId.Hit)]
    [InlineData(SoundId.Projectile)]
    [InlineData(SoundId.Coin)]
    [InlineData(SoundId.Click)]
    [InlineData(SoundId.Skill)]
    public void EffectsStartAndEndSilentSoTheyDoNotClick(SoundId id)
    {
        float[] s = SoundBank.Synthesize(id).Samples;
        Assert.True(MathF.Abs(s[0]) < 0.02f, $"first sample {s[0]}");
        Assert.True(MathF.Abs(s[^1]) < 0.02f, $"last sample {s[^1]}");
    }

    [Fact]
    public void MusicLoopsWithoutASeam()
    {
        float[] s = SoundBank.Music.Samples;
        float largestStep = 0;
        for (int i = 1; i < s.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        }

        // Wrapping from the last sample to the first is no bigger a jump than any step inside the loop.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"seam {MathF.Abs(s[0] - s[^1])} > largest step {largestStep}");
        Assert.Equal(SoundBank.MusicLoopSeconds, s.Length / (float)SoundBank.MusicRate, 3);
    }

    [Fact]
    public void PropertiesBuildOnceAndShareTheClip()
    {
        // Same compares references: reading the property twice must return one object.
        Assert.Same(SoundBank.Click, SoundBank.Click);
        Assert.Equal(SoundBank.Synthesize(SoundId.Click).Samples, SoundBank.Click.Samples);
    }

    [Fact]
    public void FloatSamplesBecomeLittleEndianSixteenBitPcm()
    {
        // 0.5 * 32767 is 16383.5 and becomes 16384, so values are rounded, not cut off; 2 and -3
        // are clamped, and NaN turns into silence.
        byte[] pcm = AudioBackend.ToPcm16(new[] { 0f, 1f, -1f, 0.5f, 2f, -3f, float.NaN });
        short[] values = Enumerable.Range(0, 7).Select(i => BitConverter.ToInt16(pcm, i * 2)).ToArray();
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767, 0 }, values);
    }
}
