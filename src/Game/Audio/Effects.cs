/*
 * Synthesises the game's sound effects as float samples and gives each a fixed index. An index
 * picks a row of one table, which yields the clip's name, its length without rendering, or a fresh
 * render. The short effects compute samples in their own loop and end in Peak; the others lay
 * instrument notes on a Builder, a one-shot mix whose Finish adds the reverb and sets the peak.
 * Nothing is cached between renders, and the noise seeds are constants. The index constants, the
 * table rows and the lengths inside the build methods must be kept in step by hand.
 */
namespace Stonewalk.Game.Audio;

/// <summary>
/// Indices of the sound-effect list (<see cref="SoundBank.EffectClips"/>), the order the audio
/// manager's clip array uses. Append new effects at the end; never renumber.
/// </summary>
public static class Sfx
{
    /// <summary>UI button press (the effect every button plays).</summary>
    public const int Click = 0;

    /// <summary>Melee or projectile impact.</summary>
    public const int Hit = 1;

    /// <summary>A shot or cast leaving.</summary>
    public const int Shot = 2;

    /// <summary>Spirit stones picked up.</summary>
    public const int Coin = 3;

    /// <summary>Level up, rank up, an upgrade.</summary>
    public const int LevelUp = 4;

    /// <summary>Something bought.</summary>
    public const int Purchase = 5;

    /// <summary>Refused: not enough stones, locked, not allowed.</summary>
    public const int Refuse = 6;

    /// <summary>Run won: a short fanfare.</summary>
    public const int Victory = 7;

    /// <summary>Run lost.</summary>
    public const int Defeat = 8;

    /// <summary>Hero brought back.</summary>
    public const int Revive = 9;

    /// <summary>A card turned or chosen.</summary>
    public const int CardFlip = 10;

    /// <summary>Equipment put on.</summary>
    public const int Equip = 11;

    /// <summary>A gem set into equipment.</summary>
    public const int GemSocket = 12;

    /// <summary>Health restored (rest stop, healing).</summary>
    public const int Heal = 13;

    /// <summary>A skill cast: a rising tone with a shimmering fifth (monsters' skill sound).</summary>
    public const int Skill = 14;

    /// <summary>
    /// Equals the number of rows in EffectSynth's table; a new effect needs its constant, its row
    /// and this number raised together.
    /// </summary>
    public const int Count = 15;
}

/// <summary>Builds each effect at 44.1 kHz. Every one starts and ends at silence and peaks well below full scale.</summary>
internal static class EffectSynth
{
    public const int Rate = 44100;

    /// <summary>
    /// A row's position is its Sfx index. Seconds repeats the length written in the build method,
    /// because SampleCount reads it here while the rendered array is sized there: Hit has 0.16 in
    /// both places, and changing only one makes the two lengths disagree.
    /// </summary>
    private static readonly (string Name, float Seconds, Func<float[]> Build)[] s_effects =
    {
        ("sfx_click", 0.04f, Click),
        ("sfx_hit", 0.16f, Hit),
        ("sfx_shot", 0.22f, Shot),
        ("sfx_coin", 0.38f, Coin),
        ("sfx_levelup", 1.0f, LevelUp),
        ("sfx_purchase", 0.7f, Purchase),
        ("sfx_refuse", 0.45f, Refuse),
        ("sfx_victory", 2.4f, Victory),
        ("sfx_defeat", 2.8f, Defeat),
        ("sfx_revive", 1.6f, Revive),
        ("sfx_cardflip", 0.16f, CardFlip),
        ("sfx_equip", 0.4f, Equip),
        ("sfx_gem", 0.7f, GemSocket),
        ("sfx_heal", 1.1f, Heal),
        ("sfx_skill", 0.36f, Skill),
    };

    /// <summary>
    /// Like SampleCount and Render, indexes the table directly, so an index below 0 or past the
    /// last row throws.
    /// </summary>
    public static string Name(int index) => s_effects[index].Name;

    public static int SampleCount(int index) => Samples(s_effects[index].Seconds);

    /// <summary>
    /// Synthesises the effect anew on each call, so a caller that plays it often should keep the
    /// result.
    /// </summary>
    public static float[] Render(int index) => s_effects[index].Build();

    /// <summary>
    /// Drops any fraction of a sample. The table and the buffers both convert through here, so
    /// equal seconds give equal counts; 1 second is 44100.
    /// </summary>
    private static int Samples(float seconds) => (int)(seconds * Rate);

    private static float[] Skill()
    {
        const float length = 0.36f;
        var s = new float[Samples(length)];
        float phase = 0, shimmer = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;

            // 220 Hz rising to about 660 Hz, with a fifth above that wobbles a little.
            float freq = 220f + 440f * (1 - MathF.Exp(-t * 9f));
            // The phase is summed step by step because the pitch moves: sin(2πft) with a changing
            // f would also shift the phase already passed, and the glide would overshoot.
            phase += 2 * MathF.PI * freq / Rate;
            // The factor 1.5 is the fifth, and the 18 Hz sine moves it by up to 1% either way.
            shimmer += 2 * MathF.PI * freq * 1.5f * (1 + 0.01f * MathF.Sin(2 * MathF.PI * 18f * t)) / Rate;
            float v = MathF.Sin(phase) * 0.7f + MathF.Sin(shimmer) * 0.35f;
            // The decay alone would leave about 17% at 0.36 s (e to the -1.8), so Release is what
            // brings the end to silence without a click.
            s[i] = v * MathF.Exp(-t * 5f) * Attack(t, 0.01f) * Release(t, length, 0.05f);
        }

        return Peak(s, 0.6f);
    }

    private static float[] Click()
    {
        const float length = 0.04f;
        var s = new float[Samples(length)];
        var noise = new Noise(0xC11C4u);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Falls to 1/e in about 6 ms, some 13 cycles of the tone; the grit below fades in 2.5
            // ms and only roughens the onset.
            float tick = MathF.Sin(2 * MathF.PI * 2100f * t) * MathF.Exp(-t * 160f);
            float grit = noise.Next() * MathF.Exp(-t * 400f) * 0.3f;
            s[i] = (tick + grit) * Attack(t, 0.0008f) * Release(t, length, 0.01f);
        }

        return Peak(s, 0.5f);
    }

    private static float[] Hit()
    {
        const float length = 0.16f;
        var s = new float[Samples(length)];
        var noise = new Noise(0x1234567u);
        float phase = 0, lowpassed = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;

            // Pitch drops from 150 Hz to 55 Hz: the body of the thump.
            float freq = 55f + 95f * MathF.Exp(-t * 30f);
            phase += 2 * MathF.PI * freq / Rate;
            float body = MathF.Sin(phase) * MathF.Exp(-t * 22f);

            // One-pole low-pass takes the hiss out of the crack.
            lowpassed += 0.35f * (noise.Next() - lowpassed);
            // Dies faster than the body: at 50 ms the crack is down to about 5% and the body to
            // 33%, so the noise marks the impact and the thump carries on.
            float crack = lowpassed * MathF.Exp(-t * 60f);
            s[i] = (body * 0.9f + crack * 0.7f) * Attack(t, 0.002f) * Release(t, length, 0.02f);
        }

        return Peak(s, 0.8f);
    }

    private static float[] Shot()
    {
        const float length = 0.22f;
        var s = new float[Samples(length)];
        var noise = new Noise(0xBEEF01u);
        float phase = 0, band = 0, prev = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            // Falls from 1100 Hz towards 320 Hz, passing about 707 Hz at 50 ms.
            float freq = 320f + 780f * MathF.Exp(-t * 14f);
            phase += 2 * MathF.PI * freq / Rate;
            // The octave reads the same phase doubled, so it stays locked to the glide.
            float tone = MathF.Sin(phase) + 0.25f * MathF.Sin(2 * phase);

            // Difference of a smoothed noise: a breathy band for the whoosh.
            band += 0.2f * (noise.Next() - band);
            float air = band - prev;
            // Stored only after the difference is taken; the other way round, air would be zero
            // throughout.
            prev = band;
            float env = MathF.Exp(-t * 11f);
            // Air is one smoothing step, a fifth of the gap to the new noise value, so it needs a
            // larger factor than the tone.
            s[i] = (tone * 0.55f + air * 2.2f) * env * Attack(t, 0.004f) * Release(t, length, 0.03f);
        }

        return Peak(s, 0.6f);
    }

    private static float[] Coin()
    {
        const float length = 0.38f;
        const float step = 0.075f;
        var s = new float[Samples(length)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;

            // B5 then E6, the second ringing out.
            float v = Chime(t, 987.77f, 40f) * (1 - Math.Clamp((t - step) / 0.004f, 0, 1));
            // The first chime fades out over the 4 ms after step while the second enters, so the
            // change has no jump. Without this test the second would get negative time, where its
            // exponential rises above 1 and it would sound early.
            if (t >= step)
            {
                v += Chime(t - step, 1318.51f, 9f);
            }

            s[i] = v * Attack(t, 0.002f) * Release(t, length, 0.04f);
        }

        return Peak(s, 0.6f);
    }

    private static float[] LevelUp()
    {
        var b = new Builder(1.0f, 0x1E7E1);
        var bell = new Bell { Decay = 0.45f };
        string[] notes = { "C5", "E5", "G5", "C6" };
        for (int i = 0; i < notes.Length; i++)
        {
            // Each bell starts 70 ms after the last and is struck harder, with velocity going from
            // 0.6 to 0.9.
            b.Note(bell, i * 0.07f, 0.3f, notes[i], 0.5f, reverb: 0.4f, velocity: 0.6f + 0.1f * i);
        }

        var pad = new Pad { Attack = 0.06f, Release = 0.4f, Cutoff = 2500f };
        // Ends at 0.75 s (start 0.05, hold 0.3, release 0.4), which leaves the last quarter second
        // to the bells and the reverb.
        b.Chord(pad, 0.05f, 0.3f, "C4 E4 G4", 0.25f, reverb: 0.3f);
        return b.Finish(room: 0.7f, wet: 0.5f, peak: 0.65f);
    }

    private static float[] Purchase()
    {
        var b = new Builder(0.7f, 0xB0B);
        // Drum ignores pitch and hold, taking both from its kind, but the note name must still
        // parse. Bell likewise takes its length from Decay, not from the hold.
        b.Note(new Drum(DrumKind.Tek), 0, 0.1f, "C5", 0.5f, reverb: 0.1f);
        var bell = new Bell { Partials = Bell.Glass, Decay = 0.3f };
        b.Note(bell, 0.04f, 0.3f, "G5", 0.5f, reverb: 0.3f, velocity: 0.8f);
        b.Note(bell, 0.09f, 0.3f, "D6", 0.45f, reverb: 0.3f, velocity: 0.8f);
        return b.Finish(room: 0.6f, wet: 0.35f, peak: 0.6f);
    }

    private static float[] Refuse()
    {
        var b = new Builder(0.45f, 0xE44);
        var bonk = new Bass { Table = Wavetable.Reed, Attack = 0.008f, Decay = 0.08f, Sustain = 0.5f, Release = 0.05f, Cutoff = 1400f };
        b.Note(bonk, 0, 0.09f, "A3", 0.7f);
        // The first note is silent by 0.14 s (hold 0.09, release 0.05), so the two stay separate;
        // this one ends at 0.36 s.
        b.Note(bonk, 0.15f, 0.16f, "F3", 0.7f);
        return b.Finish(room: 0.5f, wet: 0.15f, peak: 0.55f);
    }

    private static float[] Victory()
    {
        var b = new Builder(2.4f, 0x51C7);
        var horn = new Brass { Attack = 0.03f, Release = 0.2f, Bright = 0.85f, Mellow = 0.45f, Cutoff = 4000f };
        b.Note(horn, 0f, 0.11f, "G4", 0.45f, reverb: 0.25f);
        b.Note(horn, 0.14f, 0.11f, "C5", 0.45f, reverb: 0.25f);
        b.Note(horn, 0.28f, 0.11f, "E5", 0.45f, reverb: 0.25f);
        // The long top note, the chord and the drum share the start 0.42; move them together. The
        // horns end at 1.62 s, and the rest of the 2.4 s is for the tail.
        b.Note(horn, 0.42f, 1.0f, "G5", 0.5f, reverb: 0.3f);
        b.Chord(horn, 0.42f, 1.0f, "C4 E4 G4", 0.22f, reverb: 0.3f);
        b.Note(new Drum(DrumKind.Taiko), 0.42f, 0.5f, "C2", 0.5f, reverb: 0.3f);
        var bell = new Bell { Decay = 0.6f };
        b.Note(bell, 0.45f, 0.5f, "C6", 0.18f, reverb: 0.4f);
        b.Note(bell, 0.55f, 0.5f, "E6", 0.16f, reverb: 0.4f);
        b.Note(bell, 0.65f, 0.5f, "G6", 0.14f, reverb: 0.4f);
        return b.Finish(room: 0.8f, wet: 0.6f, peak: 0.7f);
    }

    private static float[] Defeat()
    {
        var b = new Builder(2.8f, 0xDEFE);
        var horn = new Brass { Attack = 0.08f, Release = 0.3f, Bright = 0.45f, Mellow = 0.2f, Cutoff = 1500f };
        b.Note(horn, 0f, 0.32f, "E4", 0.45f, reverb: 0.35f);
        b.Note(horn, 0.4f, 0.32f, "D4", 0.42f, reverb: 0.35f);
        b.Note(horn, 0.8f, 0.32f, "C4", 0.4f, reverb: 0.35f);
        b.Note(horn, 1.2f, 1.0f, "B3", 0.42f, reverb: 0.4f);
        var pad = new Pad { Attack = 0.3f, Release = 0.9f, Cutoff = 1000f };
        // Its release would run to 2.9 s, just past the effect's 2.8 s, so the mix's own end cuts
        // it.
        b.Chord(pad, 1.2f, 0.8f, "E3 G3 B3", 0.3f, reverb: 0.4f);
        b.Note(new Drum(DrumKind.Taiko), 1.2f, 0.5f, "C2", 0.35f, reverb: 0.4f);
        return b.Finish(room: 0.82f, wet: 0.6f, peak: 0.65f);
    }

    private static float[] Revive()
    {
        var b = new Builder(1.6f, 0x4EF1);
        var noise = new Noise(0x4E);
        var sweep = new float[Samples(0.75f)];
        float phase = 0;
        for (int i = 0; i < sweep.Length; i++)
        {
            float t = i / (float)Rate;
            // Two octaves in 0.6 s, from 330 Hz to 1320 Hz, with a 1% wobble. The next line caps
            // it at 1400 Hz, reached near 0.63 s.
            float f = 330f * MathF.Pow(4f, t / 0.6f) * (1 + 0.01f * MathF.Sin(2 * MathF.PI * 7f * t));
            phase += 2 * MathF.PI * MathF.Min(f, 1400f) / Rate;
            // The fall starts at 0.55 s and lasts 0.2 s, ending with the 0.75 s buffer; change
            // these three numbers together.
            sweep[i] = (MathF.Sin(phase) + 0.15f * noise.Next() * 0.2f) * Env.Rise(t, 0.15f) * Env.Fall(t - 0.55f, 0.2f);
        }

        // The sweep is no Instrument, so it skips Note and goes into the mix directly, at sample 0
        // with no echo.
        b.Mix.Add(sweep, sweep.Length, 0, 0.3f, 0.4f, 0);
        var bell = new Bell { Decay = 0.6f };
        string[] notes = { "C5", "G5", "C6", "E6" };
        for (int i = 0; i < notes.Length; i++)
        {
            b.Note(bell, 0.3f + i * 0.09f, 0.4f, notes[i], 0.3f, reverb: 0.45f);
        }

        var pad = new Pad { Attack = 0.25f, Release = 0.6f, Cutoff = 2200f };
        b.Chord(pad, 0.3f, 0.5f, "C4 G4 C5", 0.22f, reverb: 0.4f);
        return b.Finish(room: 0.8f, wet: 0.6f, peak: 0.6f);
    }

    private static float[] CardFlip()
    {
        var s = new float[Samples(0.16f)];
        var noise = new Noise(0xCA4D);
        float low = 0, band = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float fc = 1200f + 3800f * Math.Clamp(t / 0.07f, 0, 1);
            // Coefficient of a two-integrator filter, recomputed per sample as its centre climbs
            // from 1200 to 5000 Hz in 70 ms: about 0.17 at first, 0.70 at the top.
            float f = 2f * MathF.Sin(MathF.PI * fc / Rate);
            // The order matters: low takes the previous sample's band, high takes the new low, and
            // band then takes the new high. The 0.7 is the damping, and a smaller value would ring
            // more.
            low += f * band;
            float high = noise.Next() - low - 0.7f * band;
            band += f * high;
            float fwip = band * Env.Rise(t, 0.01f) * Env.Fall(t - 0.04f, 0.05f);
            // Runs on its own clock from 0.08 s, so its sine starts at zero; the test keeps
            // negative time out of the exponential.
            float tap = t >= 0.08f ? MathF.Sin(2 * MathF.PI * 900f * (t - 0.08f)) * MathF.Exp(-(t - 0.08f) * 90f) * Env.Rise(t - 0.08f, 0.001f) * 0.3f : 0;
            s[i] = (fwip + tap) * Release(t, 0.16f, 0.02f);
        }

        return Peak(s, 0.5f);
    }

    private static float[] Equip()
    {
        var b = new Builder(0.4f, 0xE9);
        // Each triple is frequency ratio, loudness and share of Decay, so the uneven upper
        // partials die first and leave the fundamental.
        var clank = new Bell { Partials = new[] { (1f, 1f, 1f), (2.7f, 0.6f, 0.7f), (5.1f, 0.35f, 0.5f), (8.2f, 0.15f, 0.35f) }, Decay = 0.12f, Attack = 0.001f };
        b.Note(clank, 0, 0.1f, "G#4", 0.5f, reverb: 0.2f);
        b.Note(new Drum(DrumKind.Kick), 0, 0.2f, "C2", 0.4f);
        b.Note(new Drum(DrumKind.Tek), 0.005f, 0.1f, "C5", 0.3f);
        return b.Finish(room: 0.55f, wet: 0.25f, peak: 0.6f);
    }

    private static float[] GemSocket()
    {
        var b = new Builder(0.7f, 0x6E);
        var glass = new Bell { Partials = Bell.Glass, Decay = 0.3f, Attack = 0.001f };
        b.Note(new Drum(DrumKind.Tek), 0, 0.05f, "C5", 0.25f);
        b.Note(glass, 0.005f, 0.2f, "A6", 0.5f, reverb: 0.35f);
        // E7 is about 2637 Hz, so the highest Glass partial (8.93 times) would lie near 23.5 kHz;
        // Bell skips it, being above 0.45 of the rate.
        b.Note(glass, 0.075f, 0.2f, "E7", 0.3f, reverb: 0.35f);
        return b.Finish(room: 0.7f, wet: 0.45f, peak: 0.55f);
    }

    private static float[] Heal()
    {
        var b = new Builder(1.1f, 0x4EA1);
        var bell = new Bell { Decay = 0.5f, Attack = 0.006f };
        string[] notes = { "G5", "A5", "D6", "E6" };
        for (int i = 0; i < notes.Length; i++)
        {
            b.Note(bell, i * 0.08f, 0.3f, notes[i], 0.35f, reverb: 0.45f, velocity: 0.6f);
        }

        var pad = new Pad { Attack = 0.15f, Release = 0.5f, Cutoff = 2400f };
        b.Chord(pad, 0, 0.3f, "G4 B4 D5", 0.22f, reverb: 0.4f);
        return b.Finish(room: 0.75f, wet: 0.55f, peak: 0.55f);
    }

    /// <summary>
    /// A tone with two harmonics, zero at t = 0. The pitch is fixed, so phase comes straight from
    /// t, which must not be negative.
    /// </summary>
    private static float Chime(float t, float freq, float decay)
    {
        float w = 2 * MathF.PI * freq * t;
        return (MathF.Sin(w) + 0.3f * MathF.Sin(2 * w) + 0.12f * MathF.Sin(3 * w)) * MathF.Exp(-t * decay);
    }

    /// <summary>
    /// A linear rise from 0 to 1. The comparison comes first, so a time of 0 gives 1 and no
    /// division.
    /// </summary>
    private static float Attack(float t, float time) => t >= time ? 1 : t / time;

    /// <summary>
    /// Holds 1 until time seconds before length, then falls linearly. Length must match the
    /// buffer's, or the sound stops above silence or goes quiet early.
    /// </summary>
    private static float Release(float t, float length, float time) => t <= length - time ? 1 : MathF.Max(0, (length - t) / time);

    private static float[] Peak(float[] s, float peak) => Mix.Normalise(s, float.MaxValue, peak);

    /// <summary>An effect laid out in seconds on a one-shot mix.</summary>
    private sealed class Builder
    {
        // No note needs to be longer than the effect: the mix cuts and fades at its end anyway.
        private readonly float[] _scratch;
        /// <summary>
        /// One stream feeds all notes in turn, so adding or reordering notes can change the noise
        /// in later ones. It is passed by ref, which rules out readonly.
        /// </summary>
        private Noise _noise;

        public Builder(float seconds, uint seed)
        {
            _scratch = new float[Samples(seconds)];
            Mix = new Mix(Rate, Samples(seconds), loop: false);
            _noise = new Noise(seed);
        }

        public Mix Mix { get; }

        public void Note(Instrument inst, float at, float held, string note, float gain, float reverb = 0.2f, float velocity = 0.8f)
        {
            // The scratch is reused, so the note must be added to the mix before the next Render
            // overwrites it; only its first n samples belong to this note.
            int n = inst.Render(_scratch, Rate, Env.Midi(Composer.ParseNote(note)), held, velocity, ref _noise);
            Mix.Add(_scratch, n, (int)(at * Rate), gain, reverb, 0);
        }

        public void Chord(Instrument inst, float at, float held, string notes, float gain, float reverb = 0.2f)
        {
            // Names must be parted by exactly one space: a double space yields an empty name, on
            // which ParseNote throws.
            foreach (string note in notes.Split(' '))
            {
                Note(inst, at, held, note, gain, reverb, 0.7f);
            }
        }

        /// <summary>
        /// Call it after the last note, since the array returned holds only what was laid before.
        /// </summary>
        public float[] Finish(float room, float wet, float peak) =>
            Mix.Finish(new Reverb(Rate, room, 0.35f), wet, null, 0, new MasterTone(9000f, Rate), float.MaxValue, peak);
    }
}
