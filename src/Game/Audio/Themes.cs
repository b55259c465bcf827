/*
 * Holds the looping music themes and renders one to samples on demand. A theme keeps only tempo,
 * length, seed, finishing values and a score delegate, so building the table synthesises nothing.
 * SoundBank takes ids and clip lengths from the table; Render later gives the score a new
 * Composer, the score adds notes at positions counted in beats from the loop's start, and
 * Mix.Finish applies echo, reverb, tone and level. A score must fill the bars its table entry
 * states, because the loop length comes from the entry and not from the notes.
 */
using System.Runtime.CompilerServices;

namespace Stonewalk.Game.Audio;

/// <summary>How a theme's mix is finished: its room, its echo and its tone.</summary>
internal readonly record struct Space(float Room, float Damp, float ReverbWet, float EchoBeats, float EchoFeedback, float EchoWet, float Cutoff, float Rms);

/// <summary>One looping piece of music: its tempo and length, and the score that writes it.</summary>
internal sealed class Theme
{
    /// <summary>
    /// A ceiling, not a target. Mix.Normalise uses the smaller of Rms / measured rms and Peak /
    /// measured maximum: with Rms 0.11, a mix at rms 0.2 and maximum 2 is scaled by min(0.55,
    /// 0.425), ending at peak 0.85 and rms 0.085.
    /// </summary>
    public const float Peak = 0.85f;

    private readonly Action<Composer> _compose;

    public Theme(string id, float bpm, int bars, int beatsPerBar, uint seed, Space space, Action<Composer> compose)
    {
        Id = id;
        Bpm = bpm;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
        Seed = seed;
        Space = space;
        _compose = compose;
    }

    public string Id { get; }
    public float Bpm { get; }
    public int Bars { get; }
    public int BeatsPerBar { get; }
    public uint Seed { get; }
    public Space Space { get; }

    /// <summary>
    /// Must count beats as Render does, because SoundBank sets the clip's length from here before
    /// any samples exist. The home theme has 12 * 4 = 48 beats, or 40 seconds at 72 bpm.
    /// </summary>
    public int SampleCount(int rate) => Composer.LoopSamples(rate, Bpm, Bars * BeatsPerBar);

    /// <summary>
    /// Does the whole synthesis again on each call, on the calling thread. The score has to fill
    /// the mix before Finish, which filters the buses in place and returns the dry one as the
    /// result.
    /// </summary>
    public float[] Render(int rate)
    {
        var c = new Composer(rate, Bpm, Bars * BeatsPerBar, Seed);
        _compose(c);
        Space s = Space;
        // Counting the delay in beats keeps the repeats in time: 0.75 beat at 72 bpm is 0.625 s,
        // or 13781 samples at 22050 Hz. With EchoBeats at 0, Finish skips the echo bus, so a
        // score's echo sends would go unheard.
        var echo = s.EchoBeats > 0 ? new Echo((int)Math.Round(s.EchoBeats * c.SecondsPerBeat * rate), s.EchoFeedback, 2400f, rate) : null;
        // The filters are new for each render because they keep history; a reused one would start
        // with the previous render's tail in it.
        return c.Mix.Finish(new Reverb(rate, s.Room, s.Damp), s.ReverbWet, echo, s.EchoWet, new MasterTone(s.Cutoff, rate), s.Rms, Peak);
    }
}

/// <summary>
/// The game's music, all written here as scores. Each loop is a whole number of bars, and a phrase
/// at its end leads back into its start.
/// </summary>
internal static class Themes
{
    /// <summary>
    /// SoundBank lists themes in this order and matches ids exactly, so home stays first and each
    /// id must equal its SoundBank constant. After the id come bpm, bars, beats per bar and seed:
    /// night's 16 bars of 3 make 48 beats, where grassland's 16 bars of 4 make 64.
    /// </summary>
    public static readonly Theme[] All =
    {
        new("bgm_home", 72, 12, 4, 0x401E, new Space(0.84f, 0.3f, 1.1f, 0.75f, 0.32f, 0.45f, 4200f, 0.11f), Home),
        new("bgm_grassland", 112, 16, 4, 0x64A55, new Space(0.74f, 0.35f, 0.7f, 0f, 0f, 0f, 6500f, 0.13f), Grassland),
        new("bgm_volcano", 84, 16, 4, 0x7017, new Space(0.86f, 0.5f, 1.0f, 1.5f, 0.3f, 0.3f, 3000f, 0.12f), Volcano),
        new("bgm_night", 66, 16, 3, 0x9167, new Space(0.87f, 0.25f, 1.3f, 1f, 0.45f, 0.6f, 3800f, 0.09f), Night),
        new("bgm_arena", 132, 20, 4, 0xA4E7A, new Space(0.72f, 0.4f, 0.6f, 0.75f, 0.28f, 0.3f, 5200f, 0.13f), Arena),
        new("bgm_desert", 96, 16, 4, 0xDE5E7, new Space(0.8f, 0.4f, 0.9f, 0.75f, 0.35f, 0.4f, 4200f, 0.12f), Desert),
    };

    public static Theme? Find(string id)
    {
        foreach (Theme t in All)
        {
            if (t.Id == id)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Calm D major pentatonic: a guzheng-like melody over harp arpeggios and a warm pad.</summary>
    private static void Home(Composer c)
    {
        var zheng = new Pluck { Decay = 2.4f, Brightness = 0.6f, Release = 0.4f, Cutoff = 4200f };
        var harp = new Pluck { Decay = 3f, Brightness = 0.35f, Release = 0.5f, Cutoff = 2600f };
        var pad = new Pad { Attack = 1.2f, Release = 1.6f, Cutoff = 1500f };
        var bass = new Bass { Attack = 0.04f, Decay = 1.2f, Sustain = 0.45f, Release = 0.4f, Cutoff = 600f };
        var bell = new Bell { Decay = 1.1f };
        var dizi = new Lead { Attack = 0.18f, Release = 0.5f, Breath = 0.06f, Vibrato = 0.005f, Cutoff = 2800f };

        // One chord per bar, for the theme's 12 bars. Each needs four notes, because the arpeggio
        // pattern's digits run from 0 to 3.
        string[] chords =
        {
            "D3 A3 E4 F#4", "B2 F#3 A3 D4", "G2 D3 B3 F#4", "A2 E3 A3 D4",
            "D3 A3 D4 F#4", "F#3 A3 C#4 E4", "G2 D3 G3 B3", "A2 E3 A3 C#4",
            "B2 F#3 B3 D4", "G2 D3 B3 E4", "E3 B3 D4 G4", "A2 E3 A3 D4",
        };
        // Runs parallel to chords, whose length drives the loop, so a shorter list here would
        // throw.
        string[] roots = { "D2", "B1", "G2", "A1", "D2", "F#2", "G2", "A1", "B1", "G2", "E2", "A1" };
        for (int bar = 0; bar < chords.Length; bar++)
        {
            double b = bar * 4;
            c.Chord(pad, b, 4, chords[bar], 0.09f, reverb: 0.4f);
            c.Arpeggio(harp, b, 8, 0.5, chords[bar], "01232312", 0.32f, reverb: 0.35f, velocity: 0.5f);
            c.Note(bass, b, 3.5, Composer.ParseNote(roots[bar]), 0.15f, reverb: 0.1f);
        }

        // Lengths are in beats, with double spaces between bars. This phrase adds up to 15 beats
        // and leaves room for the glissando at 15.25; the next fills 16 to 32, and the third stops
        // at 47, before the run at 47.25.
        c.Line(zheng, 0, "F#5:1.5 E5:0.5 D5:1 A4:1  B4:1.5 D5:0.5 E5:2  D5:1 B4:0.5 A4:0.5 B4:1 D5:1  E5:3", 0.9f, reverb: 0.35f, echo: 0.3f, legato: 1.4f);
        c.Line(zheng, 16, "A5:1.5 F#5:0.5 E5:1 D5:1  E5:1 F#5:0.5 E5:0.5 A4:2  B4:1 D5:0.5 B4:0.5 A4:2  B4:0.5 D5:0.5 E5:3", 0.9f, reverb: 0.35f, echo: 0.3f, legato: 1.4f);
        c.Line(zheng, 32, "F#5:1.5 E5:0.5 D5:1 B4:1  D5:1.5 E5:0.5 B4:2  B4:1 D5:0.5 E5:0.5 B4:1 A4:1  A4:3", 0.9f, reverb: 0.35f, echo: 0.3f, legato: 1.4f);

        // Glissandi up the scale, into bar five and back into the top of the loop.
        c.Line(zheng, 15.25, "A4:0.125 B4:0.125 D5:0.125 E5:0.125 F#5:0.25", 0.55f, reverb: 0.4f, echo: 0.2f, legato: 2f, velocity: 0.5f);
        // Six notes of 0.125 take 0.75 beat, so the run ends at beat 48, where the loop returns to
        // the melody's first F#5.
        c.Line(zheng, 47.25, "D4:0.125 E4:0.125 F#4:0.125 A4:0.125 B4:0.125 D5:0.125", 0.55f, reverb: 0.4f, echo: 0.2f, legato: 2f, velocity: 0.5f);

        c.Note(bell, 6.5, 1, Composer.ParseNote("D6"), 0.14f, reverb: 0.5f, echo: 0.6f, velocity: 0.5f);
        c.Note(bell, 22.5, 1, Composer.ParseNote("A5"), 0.14f, reverb: 0.5f, echo: 0.6f, velocity: 0.5f);
        c.Note(bell, 38.5, 1, Composer.ParseNote("F#6"), 0.12f, reverb: 0.5f, echo: 0.6f, velocity: 0.5f);

        // A dizi holds long notes under the last third.
        c.Line(dizi, 32, "D5:4 B4:2 D5:2 E5:4 A4:4", 0.12f, reverb: 0.5f, echo: 0.2f, legato: 0.98f, velocity: 0.6f);
    }

    /// <summary>Bright G major march: horn tune, oom-pah bass and chords, brushed snare.</summary>
    private static void Grassland(Composer c)
    {
        var horn = new Brass { Attack = 0.04f, Release = 0.12f, Bright = 0.9f, Mellow = 0.55f, Cutoff = 4500f };
        var flute = new Lead { Attack = 0.05f, Release = 0.15f, Vibrato = 0.004f, Cutoff = 4000f };
        var chordPluck = new Pluck { Decay = 0.8f, Brightness = 0.5f, Release = 0.12f, Cutoff = 3000f };
        var bass = new Bass { Attack = 0.008f, Decay = 0.25f, Sustain = 0.5f, Release = 0.08f, Cutoff = 800f };
        var pad = new Pad { Table = Wavetable.Reed, Attack = 0.5f, Release = 0.8f, Cutoff = 1400f };
        var glock = new Bell { Decay = 0.7f, Partials = Bell.Celesta };
        var kick = new Drum(DrumKind.Kick);
        var snare = new Drum(DrumKind.Snare);
        var shaker = new Drum(DrumKind.Shaker);

        string[] chords =
        {
            "G3 B3 D4", "G3 C4 E4", "F#3 A3 D4", "G3 B3 D4", "G3 B3 D4", "G3 B3 E4", "G3 C#4 E4", "F#3 A3 D4",
            "G3 C4 E4", "G3 B3 D4", "A3 C4 E4", "F#3 A3 D4", "G3 B3 D4", "G3 C4 E4", "F#3 A3 D4", "G3 B3 D4",
        };
        // Two notes per bar, split at the space: they sound on beats 0 and 2, and the chord plucks
        // answer on 1 and 3. An entry with a single note would throw at bn[1].
        string[] bassLine = { "G2 D2", "C3 G2", "D2 A2", "G2 D2", "G2 D2", "E2 B2", "A2 E2", "D2 A2", "C3 G2", "G2 D2", "A2 E2", "D2 A2", "G2 D2", "C3 G2", "D2 A2", "G2 D2" };
        for (int bar = 0; bar < chords.Length; bar++)
        {
            double b = bar * 4;
            string[] bn = bassLine[bar].Split(' ');
            c.Note(bass, b, 0.9, Composer.ParseNote(bn[0]), 0.2f, reverb: 0.08f);
            c.Note(bass, b + 2, 0.9, Composer.ParseNote(bn[1]), 0.18f, reverb: 0.08f);
            c.Chord(chordPluck, b + 1, 0.4, chords[bar], 0.36f, reverb: 0.2f);
            c.Chord(chordPluck, b + 3, 0.4, chords[bar], 0.33f, reverb: 0.2f);
            c.Chord(pad, b, 4, chords[bar], 0.06f, reverb: 0.3f);
            bool roll = bar % 4 == 3;
            c.Rhythm(kick, b, 1, 4, "X...x...", 0.25f, reverb: 0.05f);
            // The pattern's length sets its step: 8 characters over 4 beats step by half a beat,
            // 16 by a quarter. The first X falls on beat 1 either way (2 * 0.5 or 4 * 0.25), and
            // the longer form fits four strokes into the last beat of bars 3, 7, 11 and 15.
            c.Rhythm(snare, b, 1, 4, roll ? "....X.......XoxX" : "..X...Xo", 0.3f, reverb: 0.15f);
            c.Rhythm(shaker, b, 1, 4, "xoxoxoxo", 0.4f, reverb: 0.1f);
        }

        // Each half of the tune is 32 beats, so the second starts at 32. The space ending the
        // first piece of the string matters: without it, D5:2 and G5:0.75 would join into one
        // token.
        string first =
            "G4:0.75 A4:0.25 B4:1 D5:1 B4:1  C5:0.75 B4:0.25 A4:1 E5:2  D5:0.75 C5:0.25 B4:1 A4:1 F#4:1  G4:1 B4:1 D5:2 " +
            "G5:0.75 F#5:0.25 E5:1 D5:1 B4:1  E5:0.75 D5:0.25 B4:1 G4:2  A4:0.75 B4:0.25 C#5:1 E5:1 G5:1  F#5:2 D5:1 r:1";
        string second =
            "E5:1 E5:0.5 F#5:0.5 G5:1 E5:1  D5:1 B4:0.5 C5:0.5 D5:2  C5:1 A4:0.5 B4:0.5 C5:1 E5:1  D5:1 F#5:1 A5:2 " +
            "B5:0.75 A5:0.25 G5:1 D5:1 B4:1  C5:1 E5:1 G5:1 E5:1  D5:0.75 E5:0.25 F#5:1 A5:1 F#5:1  G5:2 r:1 D4:0.5 F#4:0.5";
        c.Line(horn, 0, first, 0.34f, reverb: 0.22f, legato: 0.85f);
        c.Line(horn, 32, second, 0.34f, reverb: 0.22f, legato: 0.85f);

        // The second half brightens: a flute doubles the horn, and a glockenspiel the last phrase.
        c.Line(flute, 32, second, 0.13f, reverb: 0.3f, legato: 0.85f);
        // Both glockenspiel phrases copy the horn's notes an octave up: beat 16 is halfway through
        // the first string, and 48 is 16 beats into the second. A change to the horn there must be
        // made here too.
        c.Line(glock, 16, "G5:0.75 F#5:0.25 E5:1 D5:1 B4:1", 0.08f, reverb: 0.3f, transpose: 12);
        c.Line(glock, 48, "B5:0.75 A5:0.25 G5:1 D5:1 B4:1  C5:1 E5:1 G5:1 E5:1", 0.08f, reverb: 0.3f, transpose: 12);
    }

    /// <summary>Dark D minor for caves and fire: a low horn over taiko and a pulsing bass, a gong now and then.</summary>
    private static void Volcano(Composer c)
    {
        var horn = new Brass { Attack = 0.09f, Release = 0.25f, Bright = 0.55f, Mellow = 0.22f, Cutoff = 1900f, Vibrato = 0.004f };
        var drone = new Pad { Table = Wavetable.Reed, Attack = 2f, Release = 2.5f, DetuneCents = 9f, Cutoff = 700f };
        var pad = new Pad { Attack = 1f, Release = 1.5f, Cutoff = 1100f, Tremolo = 0.2f, TremoloRate = 0.7f };
        var bass = new Bass { Attack = 0.006f, Decay = 0.18f, Sustain = 0.4f, Release = 0.06f, Cutoff = 700f };
        var taiko = new Drum(DrumKind.Taiko);
        var gong = new Bell { Partials = Bell.Temple, Decay = 1.6f, Attack = 0.01f };

        string[] chords = { "D3 F3 A3", "D3 F3 Bb3", "D3 G3 Bb3", "C#3 E3 A3", "D3 F3 A3", "D3 F3 Bb3", "Eb3 G3 Bb3", "C#3 E3 A3", "D3 G3 Bb3", "D3 F3 A3", "D3 F3 Bb3", "C#3 E3 A3", "D3 F3 A3", "D3 G3 Bb3", "Eb3 G3 Bb3", "C#3 E3 A3" };
        string[] roots = { "D2", "Bb1", "G1", "A1", "D2", "Bb1", "Eb2", "A1", "G1", "D2", "Bb1", "A1", "D2", "G1", "Eb2", "A1" };
        // Semitones above r for the bar's eight half-beat bass notes. The 12 folds back to 0 where
        // it is played, so a D2 root, raised to D3, gives D D D D D C D A, with the C and A above
        // that D.
        int[] ostinato = { 0, 0, 12, 0, 0, 10, 0, 7 };
        for (int bar = 0; bar < chords.Length; bar++)
        {
            double b = bar * 4;
            if (bar % 2 == 0)
            {
                c.Chord(drone, b, 8, "D2 A2", 0.12f, reverb: 0.3f);
            }

            c.Chord(pad, b, 4, chords[bar], 0.1f, reverb: 0.45f);
            int r = Composer.ParseNote(roots[bar]) + 12;
            for (int i = 0; i < ostinato.Length; i++)
            {
                c.Note(bass, b + i * 0.5, 0.4, r + ostinato[i] - (ostinato[i] >= 12 ? 12 : 0), 0.17f, reverb: 0.1f, velocity: i % 4 == 0 ? 0.9f : 0.6f);
            }

            // Bar 15 is the last of 16, so the denser fill leads back to the top. The number is
            // written out and must move if the bar count changes.
            c.Rhythm(taiko, b, 1, 4, bar == 15 ? "X.o.X.o.XoXoXxXX" : "X..oX.oo", 0.3f, reverb: 0.35f);
        }

        // The two pieces are 32 beats each and fill all 64; the closing A4, C#5 and E5 lead back
        // to the opening D4.
        string tune =
            "D4:2 F4:1 E4:1  D4:1.5 C#4:0.5 D4:2  G4:2 Bb4:1 A4:1  A4:3 r:1  D5:2 C5:1 A4:1  Bb4:1.5 A4:0.5 G4:1 F4:1  G4:1 Bb4:1 Eb5:2  C#5:2 E5:1 A4:1 " +
            "D5:1.5 Bb4:0.5 G4:2  F4:1.5 E4:0.5 D4:2  F4:1 G4:1 A4:1 Bb4:1  C#5:2 A4:2  D5:3 E5:1  F5:1.5 E5:0.5 D5:2  Eb5:1.5 D5:0.5 Bb4:2  A4:2 C#5:1 E5:1";
        c.Line(horn, 0, tune, 0.36f, reverb: 0.35f, echo: 0.2f, legato: 0.92f);

        c.Note(gong, 0, 4, Composer.ParseNote("D3"), 0.2f, reverb: 0.6f, echo: 0.3f, velocity: 0.7f);
        c.Note(gong, 32, 4, Composer.ParseNote("A2"), 0.2f, reverb: 0.6f, echo: 0.3f, velocity: 0.7f);
    }

    /// <summary>Eerie E minor waltz for the night: a music box over a wavering pad, wind, and a far drum.</summary>
    private static void Night(Composer c)
    {
        var box = new Bell { Partials = Bell.Celesta, Decay = 0.9f, Attack = 0.003f };
        var pad = new Pad { Attack = 1.4f, Release = 2f, DetuneCents = 14f, Cutoff = 1100f, Tremolo = 0.45f, TremoloRate = 0.23f };
        var ghost = new Lead { Table = Wavetable.Sine, Attack = 0.8f, Release = 1.2f, Vibrato = 0.012f, VibratoRate = 3.7f, VibratoDelay = 0.4f, Breath = 0.02f, Cutoff = 2000f };
        var low = new Pluck { Decay = 4f, Brightness = 0.3f, Release = 0.8f, Cutoff = 1200f };
        var drum = new Drum(DrumKind.Taiko);

        string[] chords =
        {
            "E3 G3 B3", "D#3 G3 B3", "D3 G3 B3", "C#3 G3 B3", "C3 E3 G3 B3", "C3 E3 A3", "C3 E3 F#3 A3", "B2 D#3 F#3 A3",
            "E3 G3 B3", "D3 G3 B3", "C3 E3 G3 B3", "C3 E3 F#3 G3", "A2 C3 E3", "F3 A3 C4", "B2 D#3 A3", "B2 D#3 F#3 A3",
        };
        string[] roots = { "E2", "D#2", "D2", "C#2", "C2", "A1", "F#2", "B1", "E2", "G2", "C2", "C2", "A1", "F2", "B1", "B1" };
        for (int bar = 0; bar < chords.Length; bar++)
        {
            // Three beats to the bar, matching BeatsPerBar in the table; the pad's length of 3
            // depends on it too.
            double b = bar * 3;
            c.Chord(pad, b, 3, chords[bar], 0.12f, reverb: 0.5f);
            c.Note(low, b, 2.5, Composer.ParseNote(roots[bar]), 0.4f, reverb: 0.3f, velocity: 0.6f);
            if (bar % 4 == 0)
            {
                c.Note(drum, b, 1, 40, 0.25f, reverb: 0.6f, velocity: 0.5f);
            }
        }

        // A note without a length counts as one beat, so B5 G5 E5 fills a bar. These eight bars
        // make 24 beats, where the second line starts, and that one ends on the loop's 48.
        c.Line(box, 0, "B5 G5 E5  D#5:2 E5  F#5 G5 A5  G5:2 r  E5 B4 G5  C6 B5 A5  F#5 A5 C6  B5:2 D#5", 0.3f, reverb: 0.4f, echo: 0.55f, velocity: 0.6f);
        c.Line(box, 24, "E5 G5 B5  D6:2 B5  C6 B5 G5  F#5:2 E5  A5 C6 E6  F5:2 A5  D#5 F#5 A5  A5 F#5 D#5", 0.3f, reverb: 0.4f, echo: 0.55f, velocity: 0.6f);
        c.Line(ghost, 24, "B4:6 C5:3 B4:3 A4:6 D#4:6", 0.09f, reverb: 0.7f, echo: 0.3f, legato: 0.97f, velocity: 0.6f);
        Wind(c, 0.05f, 350f, 1100f, 3);
    }

    /// <summary>Driving A minor for the random arena: eighth-note bass, four-on-the-floor, a bright horn.</summary>
    private static void Arena(Composer c)
    {
        var horn = new Brass { Attack = 0.03f, Release = 0.1f, Bright = 0.9f, Mellow = 0.55f, Cutoff = 4200f };
        var arp = new Pluck { Decay = 0.9f, Brightness = 0.65f, Release = 0.1f, Cutoff = 3800f };
        var bass = new Bass { Attack = 0.005f, Decay = 0.15f, Sustain = 0.5f, Release = 0.05f, Cutoff = 1100f };
        var pad = new Pad { Attack = 0.6f, Release = 0.8f, Cutoff = 1500f };
        var kick = new Drum(DrumKind.Kick);
        var snare = new Drum(DrumKind.Snare);
        var hat = new Drum(DrumKind.Hat);
        var shaker = new Drum(DrumKind.Shaker);

        // The horn sections follow this plan: four bars without it, Am F C G twice from beat 16,
        // then Dm Am F E twice from beat 48. A name with no entry in voicing throws when its bar
        // is reached.
        string[] names = { "Am", "F", "C", "G", "Am", "F", "C", "G", "Am", "F", "C", "G", "Dm", "Am", "F", "E", "Dm", "Am", "F", "E" };
        // Each name gives four notes for the arpeggio, whose pattern digits run to 3, then three
        // for the pad and one bass root.
        var voicing = new Dictionary<string, (string Arp, string Pad, string Root)>
        {
            ["Am"] = ("A3 C4 E4 A4", "A3 C4 E4", "A1"),
            ["F"] = ("F3 A3 C4 F4", "F3 A3 C4", "F1"),
            ["C"] = ("G3 C4 E4 G4", "G3 C4 E4", "C2"),
            ["G"] = ("G3 B3 D4 G4", "G3 B3 D4", "G1"),
            ["Dm"] = ("A3 D4 F4 A4", "A3 D4 F4", "D2"),
            ["E"] = ("G#3 B3 E4 G#4", "G#3 B3 E4", "E2"),
        };
        // Semitones above the raised root, added as they stand: an A1 root becomes A2, the 12
        // jumps to A3 and the 7 gives E3.
        int[] pulse = { 0, 0, 12, 0, 0, 12, 0, 7 };
        for (int bar = 0; bar < names.Length; bar++)
        {
            double b = bar * 4;
            (string a, string p, string root) = voicing[names[bar]];
            c.Arpeggio(arp, b, 8, 0.5, a, "01232123", 0.4f, reverb: 0.2f, echo: 0.15f, velocity: 0.55f);
            c.Chord(pad, b, 4, p, 0.07f, reverb: 0.3f);
            int r = Composer.ParseNote(root) + 12;
            for (int i = 0; i < pulse.Length; i++)
            {
                c.Note(bass, b + i * 0.5, 0.38, r + pulse[i], 0.16f, reverb: 0.05f, velocity: i % 2 == 0 ? 0.9f : 0.65f);
            }

            c.Rhythm(kick, b, 1, 4, "X...x...X...x...", 0.25f, reverb: 0.04f);
            c.Rhythm(snare, b, 1, 4, bar == names.Length - 1 ? "....X...XoXoXXXX" : "....X.......X..o", 0.34f, reverb: 0.12f);
            c.Rhythm(hat, b, 1, 4, "..x...x...x...x.", 0.9f, reverb: 0.05f);
            c.Rhythm(shaker, b, 1, 4, "oxoxoxoxoxoxoxox", 0.2f, reverb: 0.05f);
        }

        string a8 =
            "A4:1.5 C5:0.5 E5:1 D5:0.5 C5:0.5  C5:1.5 A4:0.5 F4:1 A4:1  G4:1.5 C5:0.5 E5:1 G5:1  F5:1 E5:0.5 D5:0.5 B4:2 " +
            "A4:1.5 C5:0.5 E5:1 A5:1  G5:1 F5:0.5 E5:0.5 C5:2  E5:1 G5:1 C6:1 B5:0.5 A5:0.5  G5:2 D5:1 B4:1";
        string b8 =
            "D5:1 F5:1 A5:1.5 G5:0.5  E5:1 C5:1 A4:2  F5:1 E5:0.5 D5:0.5 C5:1 A4:1  B4:1 G#4:1 E4:2 " +
            "D5:1 E5:0.5 F5:0.5 A5:1 D6:1  C6:1.5 B5:0.5 A5:2  A5:1 G5:0.5 F5:0.5 E5:1 D5:1  E5:1 G#5:1 B5:1 r:1";
        // After 16 beats of intro, each string lasts 32: 16 + 32 = 48, and 48 + 32 = 80, the end
        // of the 20 bars.
        c.Line(horn, 16, a8, 0.3f, reverb: 0.18f, echo: 0.2f, legato: 0.88f);
        c.Line(horn, 48, b8, 0.3f, reverb: 0.18f, echo: 0.2f, legato: 0.88f);
    }

    /// <summary>D Phrygian dominant for sand and ruins: a lute, then a ney, over hand drums and a drone.</summary>
    private static void Desert(Composer c)
    {
        var oud = new Pluck { Decay = 1.4f, Brightness = 0.75f, Release = 0.2f, Cutoff = 3400f };
        var ney = new Lead { Attack = 0.12f, Release = 0.3f, Breath = 0.1f, Vibrato = 0.007f, VibratoRate = 5.6f, VibratoDelay = 0.2f, Cutoff = 3000f };
        var drone = new Pad { Table = Wavetable.Reed, Attack = 1.8f, Release = 2.2f, DetuneCents = 6f, Cutoff = 900f };
        var pad = new Pad { Attack = 0.9f, Release = 1.2f, Cutoff = 1300f };
        var dum = new Drum(DrumKind.Dum);
        var tek = new Drum(DrumKind.Tek);
        var shaker = new Drum(DrumKind.Shaker);

        // Eight chords serve 16 bars: bar % 8 runs through them once under the lute's tune and
        // once under the ney's.
        string[] chords = { "D3 F#3 A3", "D3 F#3 A3", "C3 Eb3 G3", "D3 F#3 A3", "D3 G3 Bb3", "Eb3 G3 Bb3", "D3 F#3 A3", "D3 F#3 A3" };
        for (int bar = 0; bar < 16; bar++)
        {
            double b = bar * 4;
            if (bar % 2 == 0)
            {
                c.Chord(drone, b, 8, "D2 A2", 0.1f, reverb: 0.3f);
            }

            c.Chord(pad, b, 4, chords[bar % 8], 0.08f, reverb: 0.4f);
            c.Rhythm(dum, b, 1, 4, "X...X...", 0.3f, reverb: 0.15f);
            c.Rhythm(tek, b, 1, 4, bar % 4 == 3 ? ".x.xoxxx" : ".x.x..x.", 0.28f, reverb: 0.15f);
            c.Rhythm(shaker, b, 1, 4, "o.o.o.o.o.o.o.x.", 0.4f, reverb: 0.1f);
            // Bar 8 is beat 32, where the oud's tune has ended and the ney's begins, so the oud
            // turns to strumming on beats 0 and 2.
            if (bar >= 8)
            {
                c.Chord(oud, b, 0.8, "D3 A3", 0.3f, reverb: 0.25f);
                c.Chord(oud, b + 2, 0.8, "D3 A3", 0.24f, reverb: 0.25f);
            }
        }

        c.Line(oud, 0,
            "D4:0.5 Eb4:0.5 F#4:1 G4:0.5 F#4:0.5 Eb4:1  D4:1 A4:1 G4:0.5 F#4:0.5 G4:1  G4:0.5 A4:0.5 Bb4:1 A4:0.5 G4:0.5 F#4:0.5 G4:0.5  F#4:1 Eb4:1 D4:2 " +
            "Bb4:0.5 A4:0.5 G4:1 D5:1 C5:0.5 Bb4:0.5  Bb4:1 G4:0.5 Bb4:0.5 Eb5:2  D5:0.5 C5:0.5 Bb4:0.5 A4:0.5 G4:0.5 F#4:0.5 Eb4:1  D4:3 r:1",
            1f, reverb: 0.3f, echo: 0.25f, legato: 1.1f);
        // Written an octave above what sounds: transposing by -12 turns the opening A5 into A4.
        // The closing rest leaves a gap before the oud returns at beat 0.
        c.Line(ney, 32,
            "A5:2 Bb5:1 A5:1  G5:1 F#5:1 Eb5:1 F#5:1  G5:2 Eb5:1 C5:1  D5:2 F#5:1 A5:1  Bb5:1.5 A5:0.5 G5:1 D5:1  Eb5:1 G5:1 Bb5:2  A5:1 G5:0.5 F#5:0.5 Eb5:1 F#5:1  D5:3 r:1",
            0.2f, reverb: 0.4f, echo: 0.3f, legato: 0.95f, transpose: -12);
    }

    /// <summary>Wind: noise through a band-pass that sweeps a whole number of times per loop, so it joins too.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Wind(Composer c, float gain, float lowHz, float highHz, int sweeps)
    {
        // Wind is a continuous layer, so it adds straight to the buses instead of going through
        // the composer's notes. It still has to run inside the score, before Finish filters those
        // buses.
        Mix m = c.Mix;
        int n = m.Length, rate = m.Rate;
        var noise = new Noise(0x5EED);
        // Stored so that both passes filter the same samples. With fresh noise in the second pass,
        // the state carried over from the first would belong to another signal and the loop would
        // not join.
        var white = new float[n];
        for (int i = 0; i < n; i++)
        {
            white[i] = noise.Next();
        }

        // Run twice round the loop and keep the second pass: the filter enters sample 0 as it leaves the end.
        float low = 0, band = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                // Reaches sweeps whole turns at the loop's end. With 3 sweeps between 350 and 1100
                // Hz, the cutoff first peaks at i = n / 12 and first bottoms at i = n / 4.
                float phase = 2 * MathF.PI * sweeps * i / n;
                float fc = lowHz + (highHz - lowHz) * (0.5f + 0.5f * MathF.Sin(phase));
                // The same filter step as BandPass, written out because that type fixes its cutoff
                // when built and this one moves with each sample; the 0.25 below equals a q of 4.
                // Nothing clamps the cutoff here, so keep highHz under a sixth of the rate, 3675
                // Hz at 22050.
                float f = 2f * MathF.Sin(MathF.PI * fc / rate);
                low += f * band;
                float high = white[i] - low - 0.25f * band;
                band += f * high;
                if (pass == 1)
                {
                    // Ranges from 0.55 to 1. Over 3 sweeps the halved phase advances by 3π, which
                    // flips the sine's sign, but squaring removes the sign, so the swell meets
                    // itself at the loop point for odd sweep counts too.
                    float swell = 0.55f + 0.45f * MathF.Sin(phase * 0.5f + 1f) * MathF.Sin(phase * 0.5f + 1f);
                    float v = band * gain * swell;
                    m.Dry[i] += v;
                    m.ReverbSend[i] += v * 0.5f;
                }
            }
        }
    }
}
