using System.Runtime.CompilerServices;

namespace Stonewalk.Game.Audio;

/// <summary>xorshift32 white noise in -1..1, the same on every run.</summary>
internal struct Noise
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

/// <summary>
/// One cycle of a fixed harmonic mix, read with a 32-bit phase (2^32 = one cycle). A table lookup is
/// far cheaper than summing sines per sample, and the mixes have few harmonics, so nothing harsh.
/// </summary>
internal sealed class Wavetable
{
    private const int Bits = 11;
    private const int Size = 1 << Bits;
    private const int Shift = 32 - Bits;
    private const uint FracMask = (1u << Shift) - 1;
    private const float FracScale = 1f / (1u << Shift);

    private readonly float[] _t = new float[Size + 1];

    public Wavetable(params float[] harmonics)
    {
        float peak = 0;
        for (int i = 0; i < Size; i++)
        {
            double x = 2 * Math.PI * i / Size;
            double v = 0;
            for (int k = 0; k < harmonics.Length; k++)
            {
                v += harmonics[k] * Math.Sin((k + 1) * x);
            }

            _t[i] = (float)v;
            peak = MathF.Max(peak, MathF.Abs(_t[i]));
        }

        for (int i = 0; i < Size; i++)
        {
            _t[i] /= peak;
        }

        _t[Size] = _t[0];
    }

    public static readonly Wavetable Sine = new(1f);

    /// <summary>Round and warm: pads and bass.</summary>
    public static readonly Wavetable Soft = new(1f, 0.3f, 0.12f, 0.05f);

    /// <summary>Breathy wooden flute.</summary>
    public static readonly Wavetable Flute = new(1f, 0.22f, 0.1f, 0.03f);

    public static readonly Wavetable BrassDark = new(1f, 0.45f, 0.2f, 0.08f, 0.03f);

    public static readonly Wavetable BrassBright = new(1f, 0.62f, 0.42f, 0.28f, 0.17f, 0.1f, 0.05f);

    /// <summary>A reedy, hollow tone (odd harmonics lead), kept soft.</summary>
    public static readonly Wavetable Reed = new(1f, 0.08f, 0.33f, 0.05f, 0.16f, 0.03f, 0.07f);

    public float this[uint phase]
    {
        get
        {
            int i = (int)(phase >> Shift);
            float f = (phase & FracMask) * FracScale;
            float a = _t[i];
            return a + (_t[i + 1] - a) * f;
        }
    }

    public static uint Step(double freq, int rate) => (uint)(Math.Clamp(freq / rate, 0, 0.49) * 4294967296.0);
}

internal static class Env
{
    /// <summary>Raised-cosine rise from 0 to 1 over <paramref name="time"/>: no corner, so no click.</summary>
    public static float Rise(float t, float time) => t >= time ? 1 : t <= 0 ? 0 : 0.5f - 0.5f * MathF.Cos(MathF.PI * t / time);

    /// <summary>Raised-cosine fall from 1 to 0 over <paramref name="time"/>.</summary>
    public static float Fall(float t, float time) => t <= 0 ? 1 : t >= time ? 0 : 0.5f + 0.5f * MathF.Cos(MathF.PI * t / time);

    /// <summary>Rise, decay toward a sustain level, and a fall after the note is released.</summary>
    public static float Note(float t, float held, float attack, float decay, float sustain, float release)
    {
        float v = Rise(t, attack);
        if (decay > 0)
        {
            v *= sustain + (1 - sustain) * MathF.Exp(-MathF.Max(0, t - attack) / decay);
        }

        return t <= held ? v : v * Fall(t - held, release);
    }

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);
}

internal struct OnePole
{
    private readonly float _a;
    private float _y;

    public OnePole(float cutoff, int rate)
    {
        _a = 1f - MathF.Exp(-2f * MathF.PI * Math.Min(cutoff, rate * 0.45f) / rate);
        _y = 0;
    }

    public float Low(float x) => _y += _a * (x - _y);

    public float High(float x) => x - Low(x);
}

/// <summary>Chamberlin state-variable filter; band-pass for noise drums. Keep the cutoff under a sixth of the rate.</summary>
internal struct BandPass
{
    private readonly float _f;
    private readonly float _q;
    private float _low;
    private float _band;

    public BandPass(float cutoff, float q, int rate)
    {
        _f = 2f * MathF.Sin(MathF.PI * Math.Min(cutoff, rate / 6f) / rate);
        _q = 1f / q;
        _low = 0;
        _band = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        _low += _f * _band;
        float high = x - _low - _q * _band;
        _band += _f * high;
        return _band;
    }
}

internal interface IFilter
{
    float Process(float x);
}

/// <summary>Mono Schroeder–Moorer reverb: damped combs into all-passes. Cheap and smooth.</summary>
internal sealed class Reverb : IFilter
{
    private static readonly int[] s_combs = { 1116, 1188, 1277, 1356, 1422, 1491 };
    private static readonly int[] s_passes = { 556, 441 };

    private readonly float[][] _comb;
    private readonly float[] _store;
    private readonly int[] _ci;
    private readonly float[][] _pass;
    private readonly int[] _pi;
    private readonly float _feedback;
    private readonly float _damp;

    /// <param name="room">Comb feedback, about 0.7 (room) to 0.88 (hall).</param>
    /// <param name="damp">How much the tail darkens, 0..1.</param>
    public Reverb(int rate, float room, float damp)
    {
        double k = rate / 44100.0;
        _comb = s_combs.Select(d => new float[Math.Max(1, (int)(d * k))]).ToArray();
        _store = new float[s_combs.Length];
        _ci = new int[s_combs.Length];
        _pass = s_passes.Select(d => new float[Math.Max(1, (int)(d * k))]).ToArray();
        _pi = new int[s_passes.Length];
        _feedback = room;
        _damp = damp;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        float sum = 0;
        for (int c = 0; c < _comb.Length; c++)
        {
            float[] b = _comb[c];
            int i = _ci[c];
            float y = b[i];
            _store[c] = y * (1 - _damp) + _store[c] * _damp;
            b[i] = x + _store[c] * _feedback;
            _ci[c] = i + 1 == b.Length ? 0 : i + 1;
            sum += y;
        }

        float o = sum / _comb.Length;
        for (int p = 0; p < _pass.Length; p++)
        {
            float[] b = _pass[p];
            int i = _pi[p];
            float y = b[i];
            b[i] = o + y * 0.5f;
            _pi[p] = i + 1 == b.Length ? 0 : i + 1;
            o = y - o;
        }

        return o;
    }
}

/// <summary>A feedback delay whose repeats darken, the cheap kind of space.</summary>
internal sealed class Echo : IFilter
{
    private readonly float[] _buf;
    private readonly float _feedback;
    private OnePole _tone;
    private int _i;

    public Echo(int delaySamples, float feedback, float cutoff, int rate)
    {
        _buf = new float[Math.Max(1, delaySamples)];
        _feedback = feedback;
        _tone = new OnePole(cutoff, rate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        float y = _buf[_i];
        _buf[_i] = x + _tone.Low(y) * _feedback;
        _i = _i + 1 == _buf.Length ? 0 : _i + 1;
        return y;
    }
}

/// <summary>The master's last stage: DC removal and a gentle low-pass.</summary>
internal sealed class MasterTone : IFilter
{
    private OnePole _lp1;
    private OnePole _lp2;
    private float _x1;
    private float _y1;

    public MasterTone(float cutoff, int rate)
    {
        _lp1 = new OnePole(cutoff, rate);
        _lp2 = new OnePole(cutoff * 1.6f, rate);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Process(float x)
    {
        float y = x - _x1 + 0.995f * _y1;
        _x1 = x;
        _y1 = y;
        return _lp2.Low(_lp1.Low(y));
    }
}

/// <summary>
/// A mix being built: a dry bus and two send buses (reverb, echo). A looping mix wraps every note that
/// runs past the end round to the start, and runs its filters round the loop (primed with the loop's
/// own tail), so the last sample leads into the first exactly as any two neighbours do. A one-shot
/// mix cuts at its end and fades out.
/// </summary>
internal sealed class Mix
{
    private readonly bool _loop;

    public Mix(int rate, int length, bool loop)
    {
        Rate = rate;
        Length = length;
        _loop = loop;
        Dry = new float[length];
        ReverbSend = new float[length];
        EchoSend = new float[length];
    }

    public int Rate { get; }
    public int Length { get; }
    public float[] Dry { get; }
    public float[] ReverbSend { get; }
    public float[] EchoSend { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(float[] src, int count, int start, float gain, float reverb, float echo)
    {
        if (_loop)
        {
            start %= Length;
            if (start < 0)
            {
                start += Length;
            }
        }

        count = Math.Min(count, Length);
        int skip = start < 0 ? -start : 0;

        // At most two runs: up to the end, then (looping) on from the start.
        int first = Math.Min(count, Length - Math.Max(start, 0));
        AddRun(src, skip, start + skip, first - skip, gain, reverb, echo);
        if (_loop && first < count)
        {
            AddRun(src, first, 0, count - first, gain, reverb, echo);
        }
    }

    private void AddRun(float[] src, int from, int to, int count, float gain, float reverb, float echo)
    {
        if (count <= 0)
        {
            return;
        }

        Accumulate(Dry, src, from, to, count, gain);
        if (reverb != 0)
        {
            Accumulate(ReverbSend, src, from, to, count, gain * reverb);
        }

        if (echo != 0)
        {
            Accumulate(EchoSend, src, from, to, count, gain * echo);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Accumulate(float[] bus, float[] src, int from, int to, int count, float gain)
    {
        Span<float> d = bus.AsSpan(to, count);
        ReadOnlySpan<float> s = src.AsSpan(from, count);
        for (int i = 0; i < d.Length; i++)
        {
            d[i] += s[i] * gain;
        }
    }

    /// <summary>Sums the buses through the effects and scales the result to <paramref name="rms"/>, never past <paramref name="peak"/>.</summary>
    public float[] Finish(IFilter? reverb, float reverbWet, IFilter? echo, float echoWet, IFilter tone, float rms, float peak)
    {
        // Each bus is run through its effect in place; the dry bus becomes the result.
        if (echo is not null)
        {
            Run(echo, EchoSend);
            for (int i = 0; i < Length; i++)
            {
                ReverbSend[i] += EchoSend[i] * 0.5f;
                Dry[i] += EchoSend[i] * echoWet;
            }
        }

        if (reverb is not null)
        {
            Run(reverb, ReverbSend);
            for (int i = 0; i < Length; i++)
            {
                Dry[i] += ReverbSend[i] * reverbWet;
            }
        }

        float[] o = Dry;
        Run(tone, o);
        if (!_loop)
        {
            // Whatever still rings at the cut fades over the last 40 ms.
            int fade = Math.Min(Length, Rate / 25);
            for (int i = 0; i < fade; i++)
            {
                o[Length - 1 - i] *= Env.Rise(i / (float)fade, 1f);
            }
        }

        return Normalise(o, rms, peak);
    }

    /// <summary>Filters a bus in place. Looping, the filter is first primed with the loop's last seconds,
    /// so its state at sample 0 is the one it has after the end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Run(IFilter f, float[] bus)
    {
        if (_loop)
        {
            int prime = Math.Min(Length, Rate * 8);
            for (int i = Length - prime; i < Length; i++)
            {
                f.Process(bus[i]);
            }
        }

        for (int i = 0; i < Length; i++)
        {
            bus[i] = f.Process(bus[i]);
        }
    }

    public static float[] Normalise(float[] s, float rms, float peak)
    {
        double sq = 0;
        float max = 0;
        foreach (float v in s)
        {
            sq += v * v;
            max = MathF.Max(max, MathF.Abs(v));
        }

        float r = (float)Math.Sqrt(sq / Math.Max(1, s.Length));
        if (max <= 0 || r <= 0)
        {
            return s;
        }

        float k = MathF.Min(rms / r, peak / max);
        for (int i = 0; i < s.Length; i++)
        {
            s[i] *= k;
        }

        return s;
    }
}
