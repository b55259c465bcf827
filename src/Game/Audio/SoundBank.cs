using Stonewalk.Engine;

namespace Stonewalk.Game.Audio;

/// <summary>
/// The game's sounds, synthesised from math (no audio files): short effects at 44.1 kHz and a soft
/// pad that loops without a seam. Each clip is built on first use; the same input gives the same
/// samples on every machine.
/// </summary>
public static class SoundBank
{
    public const int EffectRate = 44100;

    // The pad has nothing above a few kHz, so half the rate keeps it small.
    public const int MusicRate = 22050;

    /// <summary>Length of the music loop: every partial completes whole cycles in it.</summary>
    public const float MusicLoopSeconds = 16f;

    private static readonly Lazy<AudioClip> s_hit = new(() => Synthesize(SoundId.Hit));
    private static readonly Lazy<AudioClip> s_projectile = new(() => Synthesize(SoundId.Projectile));
    private static readonly Lazy<AudioClip> s_coin = new(() => Synthesize(SoundId.Coin));
    private static readonly Lazy<AudioClip> s_click = new(() => Synthesize(SoundId.Click));
    private static readonly Lazy<AudioClip> s_music = new(() => Synthesize(SoundId.Music));
    private static readonly Lazy<AudioClip> s_skill = new(() => Synthesize(SoundId.Skill));

    /// <summary>A melee or projectile impact: a falling thump under a burst of noise.</summary>
    public static AudioClip Hit => s_hit.Value;

    /// <summary>A cast or shot leaving: a short falling zap.</summary>
    public static AudioClip Projectile => s_projectile.Value;

    /// <summary>Spirit stones picked up: two bright rising notes.</summary>
    public static AudioClip Coin => s_coin.Value;

    /// <summary>A UI button press.</summary>
    public static AudioClip Click => s_click.Value;

    /// <summary>Background pad, to be played looping.</summary>
    public static AudioClip Music => s_music.Value;

    /// <summary>A skill going off: a rising sweep with a shimmer on top.</summary>
    public static AudioClip Skill => s_skill.Value;

    /// <summary>Builds a fresh copy of a clip (the properties cache one each).</summary>
    public static AudioClip Synthesize(SoundId id) => id switch
    {
        SoundId.Hit => new AudioClip("sfx_hit", Normalise(HitSamples(), 0.8f), EffectRate),
        SoundId.Projectile => new AudioClip("sfx_projectile", Normalise(ProjectileSamples(), 0.6f), EffectRate),
        SoundId.Coin => new AudioClip("sfx_coin", Normalise(CoinSamples(), 0.6f), EffectRate),
        SoundId.Click => new AudioClip("sfx_click", Normalise(ClickSamples(), 0.5f), EffectRate),
        SoundId.Music => new AudioClip("music_pad", Normalise(MusicSamples(), 0.35f), MusicRate),
        SoundId.Skill => new AudioClip("sfx_skill", Normalise(SkillSamples(), 0.6f), EffectRate),
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, null),
    };

    private static float[] HitSamples()
    {
        const float length = 0.16f;
        int n = (int)(length * EffectRate);
        var s = new float[n];
        var noise = new Noise(0x1234567u);
        float phase = 0, lowpassed = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)EffectRate;

            // Pitch drops from 150 Hz to 55 Hz: the body of the thump.
            float freq = 55f + 95f * MathF.Exp(-t * 30f);
            phase += 2 * MathF.PI * freq / EffectRate;
            float body = MathF.Sin(phase) * MathF.Exp(-t * 22f);

            // One-pole low-pass takes the hiss out of the crack.
            lowpassed += 0.35f * (noise.Next() - lowpassed);
            float crack = lowpassed * MathF.Exp(-t * 60f);
            s[i] = (body * 0.9f + crack * 0.7f) * Attack(t, 0.002f) * Release(t, length, 0.02f);
        }

        return s;
    }

    private static float[] ProjectileSamples()
    {
        const float length = 0.22f;
        int n = (int)(length * EffectRate);
        var s = new float[n];
        var noise = new Noise(0xBEEF01u);
        float phase = 0, band = 0, prev = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)EffectRate;
            float freq = 320f + 780f * MathF.Exp(-t * 14f);
            phase += 2 * MathF.PI * freq / EffectRate;
            float tone = MathF.Sin(phase) + 0.25f * MathF.Sin(2 * phase);

            // Difference of a smoothed noise: a breathy band for the whoosh.
            band += 0.2f * (noise.Next() - band);
            float air = band - prev;
            prev = band;
            float env = MathF.Exp(-t * 11f);
            s[i] = (tone * 0.55f + air * 2.2f) * env * Attack(t, 0.004f) * Release(t, length, 0.03f);
        }

        return s;
    }

    private static float[] CoinSamples()
    {
        const float length = 0.38f;
        const float step = 0.075f;
        int n = (int)(length * EffectRate);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)EffectRate;

            // B5 then E6, the second ringing out.
            float v = Bell(t, 987.77f, 40f) * (1 - Smooth(t, step, 0.004f));
            if (t >= step)
            {
                v += Bell(t - step, 1318.51f, 9f);
            }

            s[i] = v * Attack(t, 0.002f) * Release(t, length, 0.04f);
        }

        return s;
    }

    private static float[] ClickSamples()
    {
        const float length = 0.04f;
        int n = (int)(length * EffectRate);
        var s = new float[n];
        var noise = new Noise(0xC11C4u);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)EffectRate;
            float tick = MathF.Sin(2 * MathF.PI * 2100f * t) * MathF.Exp(-t * 160f);
            float grit = noise.Next() * MathF.Exp(-t * 400f) * 0.3f;
            s[i] = (tick + grit) * Attack(t, 0.0008f) * Release(t, length, 0.01f);
        }

        return s;
    }

    private static float[] SkillSamples()
    {
        const float length = 0.36f;
        int n = (int)(length * EffectRate);
        var s = new float[n];
        float phase = 0, shimmer = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)EffectRate;

            // 220 Hz rising to about 660 Hz, with a fifth above that wobbles a little.
            float freq = 220f + 440f * (1 - MathF.Exp(-t * 9f));
            phase += 2 * MathF.PI * freq / EffectRate;
            shimmer += 2 * MathF.PI * freq * 1.5f * (1 + 0.01f * MathF.Sin(2 * MathF.PI * 18f * t)) / EffectRate;
            float v = MathF.Sin(phase) * 0.7f + MathF.Sin(shimmer) * 0.35f;
            s[i] = v * MathF.Exp(-t * 5f) * Attack(t, 0.01f) * Release(t, length, 0.05f);
        }

        return s;
    }

    private static float[] MusicSamples()
    {
        int n = (int)(MusicLoopSeconds * MusicRate);
        var s = new float[n];

        // Am, F, C, G: four bars of four seconds, low and open voicings.
        float[][] chords =
        {
            new[] { 110.00f, 164.81f, 220.00f, 261.63f, 329.63f },
            new[] { 87.31f, 130.81f, 174.61f, 220.00f, 261.63f },
            new[] { 130.81f, 196.00f, 261.63f, 329.63f, 392.00f },
            new[] { 98.00f, 146.83f, 196.00f, 246.94f, 293.66f },
        };
        float slot = MusicLoopSeconds / chords.Length;
        for (int c = 0; c < chords.Length; c++)
        {
            float centre = slot * (c + 0.5f);
            foreach (float f0 in chords[c])
            {
                // Whole cycles per loop for every partial, so the last sample meets the first.
                float f = LoopFrequency(f0);
                float beat = LoopFrequency(f0 * 1.003f);
                for (int i = 0; i < n; i++)
                {
                    double t = i / (double)MusicRate;
                    float env = ChordEnvelope((float)t, centre, slot);
                    if (env <= 0)
                    {
                        continue;
                    }

                    double w = 2 * Math.PI * t;
                    float v = (float)(Math.Sin(w * f) + 0.6 * Math.Sin(w * beat) + 0.12 * Math.Sin(w * f * 2));
                    s[i] += v * env * (f0 < 120 ? 0.9f : 0.5f);
                }
            }
        }

        return s;
    }

    private static float LoopFrequency(float f) => MathF.Round(f * MusicLoopSeconds) / MusicLoopSeconds;

    /// <summary>Raised-cosine swell around a chord's slot, measured around the loop so bar four fades into bar one.</summary>
    private static float ChordEnvelope(float t, float centre, float slot)
    {
        float d = MathF.Abs(t - centre);
        d = MathF.Min(d, MusicLoopSeconds - d);
        float reach = slot * 0.85f;
        return d >= reach ? 0 : 0.5f * (1 + MathF.Cos(MathF.PI * d / reach));
    }

    private static float Bell(float t, float freq, float decay)
    {
        float w = 2 * MathF.PI * freq * t;
        return (MathF.Sin(w) + 0.3f * MathF.Sin(2 * w) + 0.12f * MathF.Sin(3 * w)) * MathF.Exp(-t * decay);
    }

    private static float Attack(float t, float time) => t >= time ? 1 : t / time;

    private static float Release(float t, float length, float time) => t <= length - time ? 1 : MathF.Max(0, (length - t) / time);

    private static float Smooth(float t, float at, float width) => Math.Clamp((t - at) / width, 0, 1);

    private static float[] Normalise(float[] s, float peak)
    {
        float max = 0;
        foreach (float v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        if (max > 0)
        {
            float k = peak / max;
            for (int i = 0; i < s.Length; i++)
            {
                s[i] *= k;
            }
        }

        return s;
    }

    /// <summary>xorshift32 white noise in -1..1, the same on every run.</summary>
    private struct Noise
    {
        private uint _state;

        public Noise(uint seed) => _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
