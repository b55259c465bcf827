using System.Globalization;

namespace Stonewalk.Game.Audio;

/// <summary>
/// Writes notes into a looping mix by beat. Lines are written as note names with lengths in beats,
/// "A4:1.5 C5:0.5 r:1 E5" (length 1 when left out; "r" is a rest). A little deterministic looseness
/// in timing and loudness keeps the lines from sounding like a machine.
/// </summary>
internal sealed class Composer
{
    private readonly float[] _scratch;
    private Noise _noise;

    private const int ScratchSeconds = 12;

    // Every instrument's release fits in what is left of the scratch after the longest hold.
    private const float LongestHold = ScratchSeconds - 3;

    public Composer(int rate, float bpm, int beats, uint seed)
    {
        Bpm = bpm;
        Beats = beats;
        SecondsPerBeat = 60f / bpm;
        Mix = new Mix(rate, LoopSamples(rate, bpm, beats), loop: true);
        _scratch = new float[rate * ScratchSeconds];
        _noise = new Noise(seed);
    }

    public Mix Mix { get; }
    public float Bpm { get; }
    public int Beats { get; }
    public float SecondsPerBeat { get; }

    /// <summary>Seconds of looseness added to each note's start (at most).</summary>
    public float Looseness { get; set; } = 0.006f;

    public static int LoopSamples(int rate, float bpm, int beats) => (int)Math.Round(beats * 60.0 / bpm * rate);

    /// <summary>One note at a beat; <paramref name="beats"/> is how long it is held.</summary>
    public void Note(Instrument inst, double beat, double beats, float midi, float gain, float reverb = 0.25f, float echo = 0f, float velocity = 0.8f)
    {
        float v = Math.Clamp(velocity * (1 + 0.07f * _noise.Next()), 0.05f, 1f);
        float jitter = Looseness * _noise.Next();
        float held = MathF.Min((float)(beats * SecondsPerBeat), LongestHold);
        int n = inst.Render(_scratch, Mix.Rate, Env.Midi(midi), held, v, ref _noise);
        int start = (int)Math.Round((beat * SecondsPerBeat + jitter) * Mix.Rate);
        Mix.Add(_scratch, n, start, gain, reverb, echo);
    }

    /// <summary>A line of notes from <paramref name="beat"/> on; returns the beat after its end.</summary>
    public double Line(Instrument inst, double beat, string line, float gain, float reverb = 0.25f, float echo = 0f, float legato = 0.95f, float velocity = 0.8f, int transpose = 0)
    {
        foreach (string token in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            string name = colon < 0 ? token : token[..colon];
            double len = colon < 0 ? 1 : double.Parse(token[(colon + 1)..], CultureInfo.InvariantCulture);
            if (name != "r")
            {
                Note(inst, beat, len * legato, ParseNote(name) + transpose, gain, reverb, echo, velocity);
            }

            beat += len;
        }

        // A line that ran past the end would wrap onto the start of the loop: a slip in the score.
        if (beat > Beats + 1e-6)
        {
            throw new InvalidOperationException($"line ends at beat {beat}, after the loop's {Beats}");
        }

        return beat;
    }

    /// <summary>Every note of a chord ("D3 A3 F#4") at once.</summary>
    public void Chord(Instrument inst, double beat, double beats, string notes, float gain, float reverb = 0.35f, float echo = 0f, float velocity = 0.7f)
    {
        foreach (string name in notes.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Note(inst, beat, beats, ParseNote(name), gain, reverb, echo, velocity);
        }
    }

    /// <summary>
    /// A rhythm repeated from <paramref name="beat"/> for <paramref name="bars"/> bars: one character per
    /// step ('X' accent, 'x' normal, 'o' ghost, anything else a rest); the pattern is one bar long.
    /// </summary>
    public void Rhythm(Instrument inst, double beat, int bars, int beatsPerBar, string pattern, float gain, float reverb = 0.15f, float midi = 60)
    {
        double step = beatsPerBar / (double)pattern.Length;
        for (int b = 0; b < bars; b++)
        {
            for (int i = 0; i < pattern.Length; i++)
            {
                float vel = pattern[i] switch { 'X' => 1f, 'x' => 0.72f, 'o' => 0.42f, _ => 0f };
                if (vel > 0)
                {
                    Note(inst, beat + b * beatsPerBar + i * step, step, midi, gain, reverb, 0, vel);
                }
            }
        }
    }

    /// <summary>Broken chord: the chord's notes in the given order, one per step, held for a step each.</summary>
    public void Arpeggio(Instrument inst, double beat, int steps, double stepBeats, string notes, string order, float gain, float reverb = 0.3f, float echo = 0f, float velocity = 0.6f)
    {
        string[] names = notes.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < steps; i++)
        {
            int k = order[i % order.Length] - '0';
            if (k >= 0 && k < names.Length)
            {
                Note(inst, beat + i * stepBeats, stepBeats, ParseNote(names[k]), gain, reverb, echo, velocity);
            }
        }
    }

    /// <summary>MIDI number of a name such as "C4", "F#3", "Bb5" (C4 = 60).</summary>
    public static int ParseNote(string name)
    {
        int semis = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"bad note '{name}'"),
        };
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semis += name[i] == '#' ? 1 : -1;
            i++;
        }

        int octave = int.Parse(name[i..], CultureInfo.InvariantCulture);
        return (octave + 1) * 12 + semis;
    }
}
