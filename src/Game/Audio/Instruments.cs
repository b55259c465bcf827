using System.Runtime.CompilerServices;

namespace Stonewalk.Game.Audio;

/// <summary>
/// Renders one note into a scratch buffer and says how many samples it used. Every note starts
/// from silence with a soft rise and ends at silence, so notes can be laid anywhere in a mix.
/// </summary>
internal abstract class Instrument
{
    /// <param name="freq">Pitch in Hz (drums read it as a tuning hint).</param>
    /// <param name="held">Seconds the note is held before its release.</param>
    /// <param name="velocity">0..1 loudness and, for some instruments, brightness.</param>
    public abstract int Render(float[] buf, int rate, float freq, float held, float velocity, ref Noise noise);

    protected static int Count(float[] buf, int rate, float seconds) => Math.Min(buf.Length, Math.Max(1, (int)(seconds * rate)));
}

/// <summary>Slow, detuned chorus of a soft wave: chords under everything.</summary>
internal sealed class Pad : Instrument
{
    public Wavetable Table = Wavetable.Soft;
    public float Attack = 0.8f;
    public float Release = 1.2f;
    public float DetuneCents = 7f;
    public float Cutoff = 1800f;

    /// <summary>Depth (0..1) of a slow swell in loudness; eerie when deep.</summary>
    public float Tremolo;
    public float TremoloRate = 0.35f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int rate, float freq, float held, float velocity, ref Noise noise)
    {
        int n = Count(buf, rate, held + Release);
        float ratio = MathF.Pow(2f, DetuneCents / 1200f);
        uint s0 = Wavetable.Step(freq / ratio, rate), s1 = Wavetable.Step(freq, rate), s2 = Wavetable.Step(freq * ratio, rate);
        uint p0 = (uint)(noise.Next() * int.MaxValue), p1 = (uint)(noise.Next() * int.MaxValue), p2 = (uint)(noise.Next() * int.MaxValue);
        var lp = new OnePole(Cutoff, rate);
        float trem = noise.Next() * MathF.PI;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float v = (Table[p0] + Table[p1] + Table[p2]) * (1f / 3f);
            p0 += s0;
            p1 += s1;
            p2 += s2;
            float env = Env.Rise(t, Attack) * (t <= held ? 1 : Env.Fall(t - held, Release));
            if (Tremolo > 0)
            {
                env *= 1 - Tremolo * (0.5f + 0.5f * MathF.Sin(2 * MathF.PI * TremoloRate * t + trem));
            }

            buf[i] = lp.Low(v) * env * velocity;
        }

        return n;
    }
}

/// <summary>
/// Karplus–Strong plucked string: a burst of soft noise circulating in a tuned, slowly losing delay.
/// Bright and short, it is a guzheng or a lute; dark and long, a harp.
/// </summary>
internal sealed class Pluck : Instrument
{
    /// <summary>Seconds for the string to fall 60 dB while held.</summary>
    public float Decay = 2.5f;

    /// <summary>0..1: how bright the plucking noise is.</summary>
    public float Brightness = 0.55f;

    /// <summary>Seconds over which the string is damped after release.</summary>
    public float Release = 0.3f;

    public float Cutoff = 4000f;
    public float MaxSeconds = 4f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int rate, float freq, float held, float velocity, ref Noise noise)
    {
        freq = Math.Clamp(freq, 20f, rate / 6f);
        int n = Count(buf, rate, MathF.Min(held + Release, MaxSeconds));
        double period = rate / (double)freq;

        // The loop filter mixes two neighbouring taps by s; its loss per pass kills high notes fast,
        // so they get a lighter mix. The filter delays by s, and a first-order all-pass (which loses
        // nothing, unlike interpolating) adds the fraction that tunes the loop to the period.
        float s = Math.Clamp(200f / freq, 0.15f, 0.5f);
        int d = (int)(period - s - 0.1);
        float frac = (float)(period - s - d);
        float c = (1 - frac) / (1 + frac);
        float loss = MathF.Pow(10f, -3f / (Decay * freq));

        int p = Math.Min(n, d + 1);
        float bright = Math.Clamp(Brightness * (0.6f + 0.4f * velocity), 0.05f, 1f);
        float e = 0, mean = 0;
        for (int i = 0; i < p; i++)
        {
            // A windowed burst: the string is set moving smoothly, not with a crack.
            e += bright * (noise.Next() - e);
            buf[i] = e * MathF.Sin(MathF.PI * (i + 0.5f) / p);
            mean += buf[i];
        }

        // No DC in the burst: the loop would hold it as a lasting offset.
        mean /= Math.Max(1, p);
        for (int i = 0; i < p; i++)
        {
            buf[i] -= mean;
        }

        float lpPrev = 0, apPrev = 0;
        for (int i = p; i < n; i++)
        {
            float lp0 = (1 - s) * buf[i - d] + s * buf[i - d - 1];
            float ap = c * lp0 + lpPrev - c * apPrev;
            lpPrev = lp0;
            apPrev = ap;
            buf[i] = loss * ap;
        }

        var lp = new OnePole(Cutoff, rate);
        var dc = new OnePole(25f, rate);
        float end = MathF.Min(held, MaxSeconds - Release);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            buf[i] = lp.Low(dc.High(buf[i])) * Env.Rise(t, 0.005f) * Env.Fall(t - end, Release) * velocity * 1.6f;
        }

        return n;
    }
}

/// <summary>Struck metal or glass: a few partials, each dying at its own rate.</summary>
internal sealed class Bell : Instrument
{
    public static readonly (float Ratio, float Amp, float Decay)[] Celesta = { (1f, 1f, 1f), (2f, 0.3f, 0.6f), (3.01f, 0.12f, 0.4f), (4.2f, 0.06f, 0.25f) };
    public static readonly (float Ratio, float Amp, float Decay)[] Glass = { (1f, 1f, 1f), (2.76f, 0.4f, 0.5f), (5.4f, 0.18f, 0.3f), (8.93f, 0.06f, 0.18f) };
    public static readonly (float Ratio, float Amp, float Decay)[] Temple = { (1f, 1f, 1f), (1.51f, 0.35f, 0.8f), (2.39f, 0.25f, 0.5f), (3.2f, 0.1f, 0.35f) };

    public (float Ratio, float Amp, float Decay)[] Partials = Celesta;

    /// <summary>Seconds for the fundamental to fall to 1/e.</summary>
    public float Decay = 1.2f;

    public float Attack = 0.004f;
    public float MaxSeconds = 3.5f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int rate, float freq, float held, float velocity, ref Noise noise)
    {
        int n = Count(buf, rate, MathF.Min(MaxSeconds, Decay * 6f));
        Array.Clear(buf, 0, n);
        foreach ((float ratio, float amp, float decay) in Partials)
        {
            float pf = freq * ratio;
            if (pf > rate * 0.45f)
            {
                continue;
            }

            uint step = Wavetable.Step(pf, rate), phase = 0;
            float a = amp * velocity;
            float m = MathF.Exp(-1f / (rate * Decay * decay));
            for (int i = 0; i < n; i++)
            {
                buf[i] += Wavetable.Sine[phase] * a;
                phase += step;
                a *= m;
            }
        }

        int fade = Math.Min(n, rate / 10);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float tail = i >= n - fade ? (n - i) / (float)fade : 1f;
            buf[i] *= Env.Rise(t, Attack) * tail * 0.7f;
        }

        return n;
    }
}

/// <summary>A held, breathing tone with delayed vibrato: flute, dizi, ney, or a ghostly voice.</summary>
internal sealed class Lead : Instrument
{
    public Wavetable Table = Wavetable.Flute;
    public float Attack = 0.07f;
    public float Release = 0.2f;
    public float Vibrato = 0.004f;
    public float VibratoRate = 5.2f;
    public float VibratoDelay = 0.25f;
    public float Breath = 0.04f;
    public float Cutoff = 3200f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int rate, float freq, float held, float velocity, ref Noise noise)
    {
        int n = Count(buf, rate, held + Release);
        double step = Wavetable.Step(freq, rate);
        uint phase = 0;
        var lp = new OnePole(Cutoff, rate);
        var air = new BandPass(MathF.Min(freq * 2f, rate / 6f), 1.2f, rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float vib = Vibrato * Env.Rise(t - VibratoDelay, 0.4f) * MathF.Sin(2 * MathF.PI * VibratoRate * t);
            phase += (uint)(step * (1 + vib));
            float env = Env.Note(t, held, Attack, 0.4f, 0.85f, Release);
            float v = Table[phase] + air.Process(noise.Next()) * Breath;
            buf[i] = lp.Low(v) * env * velocity;
        }

        return n;
    }
}

/// <summary>A soft horn: brighter on the attack, mellow once it sustains.</summary>
internal sealed class Brass : Instrument
{
    public float Attack = 0.05f;
    public float Release = 0.15f;
    public float Bright = 0.75f;
    public float Mellow = 0.3f;
    public float Cutoff = 2600f;
    public float Vibrato = 0.003f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int rate, float freq, float held, float velocity, ref Noise noise)
    {
        int n = Count(buf, rate, held + Release);
        double step = Wavetable.Step(freq, rate);
        uint phase = 0;
        var lp = new OnePole(Cutoff * (0.7f + 0.3f * velocity), rate);
        Wavetable dark = Wavetable.BrassDark, bright = Wavetable.BrassBright;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float vib = Vibrato * Env.Rise(t - 0.3f, 0.3f) * MathF.Sin(2 * MathF.PI * 5f * t);
            phase += (uint)(step * (1 + vib));
            float rise = Env.Rise(t, Attack);
            float b = (Mellow + (Bright - Mellow) * MathF.Exp(-t / 0.2f)) * rise;
            float v = dark[phase] + (bright[phase] - dark[phase]) * b;
            float env = rise * (0.8f + 0.2f * MathF.Exp(-t / 0.25f)) * (t <= held ? 1 : Env.Fall(t - held, Release));
            buf[i] = lp.Low(v) * env * velocity;
        }

        return n;
    }
}

/// <summary>Round bass: a quick soft onset that settles.</summary>
internal sealed class Bass : Instrument
{
    public Wavetable Table = Wavetable.Soft;
    public float Attack = 0.01f;
    public float Decay = 0.35f;
    public float Sustain = 0.55f;
    public float Release = 0.08f;
    public float Cutoff = 900f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int rate, float freq, float held, float velocity, ref Noise noise)
    {
        int n = Count(buf, rate, held + Release);
        uint step = Wavetable.Step(freq, rate), phase = 0;
        var lp = new OnePole(Cutoff, rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            buf[i] = lp.Low(Table[phase]) * Env.Note(t, held, Attack, Decay, Sustain, Release) * velocity;
            phase += step;
        }

        return n;
    }
}

internal enum DrumKind
{
    /// <summary>Soft low thump.</summary>
    Kick,

    /// <summary>Big, long, deep drum with a skin slap.</summary>
    Taiko,

    /// <summary>Brushed snare: band of noise over a short tone.</summary>
    Snare,

    /// <summary>Closed hat: a tick of high noise.</summary>
    Hat,

    /// <summary>Shaker: a grain of noise that swells and falls.</summary>
    Shaker,

    /// <summary>Hand drum, open low stroke.</summary>
    Dum,

    /// <summary>Hand drum, rim stroke.</summary>
    Tek,
}

internal sealed class Drum : Instrument
{
    public Drum(DrumKind kind) => Kind = kind;

    public DrumKind Kind { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override int Render(float[] buf, int rate, float freq, float held, float velocity, ref Noise noise)
    {
        switch (Kind)
        {
            case DrumKind.Kick:
                return Thump(buf, rate, 45f, 80f, 26f, 9f, 0.4f, 0f, velocity, ref noise);
            case DrumKind.Taiko:
                return Thump(buf, rate, 58f, 40f, 14f, 4.5f, 0.9f, 0.35f, velocity, ref noise);
            case DrumKind.Dum:
                return Thump(buf, rate, 95f, 35f, 20f, 8f, 0.35f, 0.2f, velocity, ref noise);
            case DrumKind.Snare:
                {
                    int n = Count(buf, rate, 0.25f);
                    var band = new BandPass(2400f, 0.9f, rate);
                    uint step = Wavetable.Step(185f, rate), phase = 0;
                    for (int i = 0; i < n; i++)
                    {
                        float t = i / (float)rate;
                        float hiss = band.Process(noise.Next()) * MathF.Exp(-t * 16f);
                        float body = Wavetable.Sine[phase] * MathF.Exp(-t * 30f) * 0.5f;
                        phase += step;
                        buf[i] = (hiss + body) * Env.Rise(t, 0.0015f) * Env.Fall(t - 0.2f, 0.05f) * velocity;
                    }

                    return n;
                }

            case DrumKind.Hat:
            case DrumKind.Shaker:
                {
                    bool hat = Kind == DrumKind.Hat;
                    int n = Count(buf, rate, hat ? 0.07f : 0.12f);
                    var hp = new OnePole(rate * 0.22f, rate);
                    for (int i = 0; i < n; i++)
                    {
                        float t = i / (float)rate;
                        float env = hat ? Env.Rise(t, 0.001f) * MathF.Exp(-t * 55f) : Env.Rise(t, 0.025f) * MathF.Exp(-MathF.Max(0, t - 0.025f) * 35f);
                        buf[i] = hp.High(noise.Next()) * env * Env.Fall(t - (n / (float)rate - 0.01f), 0.01f) * velocity * 0.6f;
                    }

                    return n;
                }

            case DrumKind.Tek:
                {
                    int n = Count(buf, rate, 0.12f);
                    var band = new BandPass(MathF.Min(3200f, rate / 6.5f), 2.5f, rate);
                    uint step = Wavetable.Step(420f, rate), phase = 0;
                    for (int i = 0; i < n; i++)
                    {
                        float t = i / (float)rate;
                        float v = band.Process(noise.Next()) * MathF.Exp(-t * 45f) + Wavetable.Sine[phase] * MathF.Exp(-t * 40f) * 0.4f;
                        phase += step;
                        buf[i] = v * Env.Rise(t, 0.002f) * Env.Fall(t - 0.1f, 0.02f) * velocity;
                    }

                    return n;
                }

            default:
                return 0;
        }
    }

    /// <summary>A sine whose pitch drops from base + sweep to base, with an optional slap of low noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Thump(float[] buf, int rate, float baseHz, float sweep, float sweepRate, float decay, float seconds, float slap, float velocity, ref Noise noise)
    {
        int n = Count(buf, rate, seconds);
        float phase = 0;
        var lp = new OnePole(700f, rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            phase += 2 * MathF.PI * (baseHz + sweep * MathF.Exp(-t * sweepRate)) / rate;
            float v = MathF.Sin(phase) * MathF.Exp(-t * decay);
            if (slap > 0)
            {
                v += lp.Low(noise.Next()) * slap * MathF.Exp(-t * 35f);
            }

            buf[i] = v * Env.Rise(t, 0.002f) * Env.Fall(t - (seconds - 0.04f), 0.04f) * velocity;
        }

        return n;
    }
}
