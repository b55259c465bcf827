using Stonewalk.Engine;

namespace Stonewalk.Game.Audio;

/// <summary>
/// The game's sounds, synthesised from math (no audio files): effects at 44.1 kHz addressed by
/// index (<see cref="Sfx"/>), and looping music themes at 22.05 kHz addressed by id. Clips are
/// handed out at once but deferred: nothing is synthesised until a host with a sound device plays
/// a clip (effects then build in well under a millisecond on the spot, music on a worker thread),
/// so start-up and silent hosts pay nothing. The same id gives the same samples on every machine.
/// </summary>
/// <example>
/// An audio manager with a music source and an effect source:
/// <code>
/// bgm.Clip = SoundBank.Music(SoundBank.HomeMusic); bgm.Loop = true; bgm.Play();   // Pause(), Resume(), Stop()
/// bgm.Volume = 0.4f;                                    // acts at once on the playing theme
/// AudioClip?[] sfx = SoundBank.EffectClips();           // index with the Sfx constants
/// sfxSource.PlayOneShot(sfx[Sfx.Click]);                // one-shots overlap
/// World.Audio.Preload(bgm.Clip);                        // optional: build early on a worker, only when sound is on
/// </code>
/// </example>
public static class SoundBank
{
    public const int EffectRate = EffectSynth.Rate;

    // The themes are low-passed well under 5 kHz, so half the effect rate keeps them small.
    public const int MusicRate = 22050;

    /// <summary>The home screen's theme: calm, pentatonic.</summary>
    public const string HomeMusic = "bgm_home";

    /// <summary>A bright march for grass and fields.</summary>
    public const string GrasslandMusic = "bgm_grassland";

    /// <summary>Dark minor, taiko and low horn: caves, fire, volcanoes.</summary>
    public const string VolcanoMusic = "bgm_volcano";

    /// <summary>An eerie music-box waltz for night maps.</summary>
    public const string NightMusic = "bgm_night";

    /// <summary>A driving theme for the random-mode arena.</summary>
    public const string ArenaMusic = "bgm_arena";

    /// <summary>Phrygian lute and ney over hand drums: sand and ruins.</summary>
    public const string DesertMusic = "bgm_desert";

    // Plain loops, not LINQ: this runs at start-up, where every generic instantiation costs JIT time.
    private static readonly AudioClip[] s_effects = MakeEffects();
    private static readonly AudioClip[] s_music = MakeMusic(out s_musicIds);
    private static readonly string[] s_musicIds;

    /// <summary>Every music id, home first.</summary>
    public static IReadOnlyList<string> MusicIds => s_musicIds;

    /// <summary>
    /// The shared looping clip of a theme (play it with Loop set), or null for an id no theme has;
    /// the content loader reports that. Ids are exact and case-sensitive.
    /// </summary>
    public static AudioClip? Music(string? id)
    {
        for (int i = 0; i < s_musicIds.Length; i++)
        {
            if (s_musicIds[i] == id)
            {
                return s_music[i];
            }
        }

        return null;
    }

    /// <summary>The shared clip of effect <paramref name="index"/> (an <see cref="Sfx"/> constant), or null outside the list.</summary>
    public static AudioClip? Effect(int index) => index >= 0 && index < s_effects.Length ? s_effects[index] : null;

    /// <summary>
    /// The effect list in <see cref="Sfx"/> order: a new array each call (of the shared clips), so the
    /// audio manager can own it as its clip array.
    /// </summary>
    public static AudioClip?[] EffectClips()
    {
        var list = new AudioClip?[s_effects.Length];
        Array.Copy(s_effects, list, list.Length);
        return list;
    }

    /// <summary>A melee or projectile impact.</summary>
    public static AudioClip Hit => s_effects[Sfx.Hit];

    /// <summary>A cast or shot leaving.</summary>
    public static AudioClip Projectile => s_effects[Sfx.Shot];

    /// <summary>Spirit stones picked up.</summary>
    public static AudioClip Coin => s_effects[Sfx.Coin];

    /// <summary>A UI button press.</summary>
    public static AudioClip Click => s_effects[Sfx.Click];

    /// <summary>A skill being cast.</summary>
    public static AudioClip Skill => s_effects[Sfx.Skill];

    private static AudioClip[] MakeEffects()
    {
        var clips = new AudioClip[Sfx.Count];
        for (int i = 0; i < clips.Length; i++)
        {
            int index = i;
            clips[i] = new AudioClip(EffectSynth.Name(i), EffectRate, EffectSynth.SampleCount(i), () => EffectSynth.Render(index));
        }

        return clips;
    }

    private static AudioClip[] MakeMusic(out string[] ids)
    {
        Theme[] themes = Themes.All;
        var clips = new AudioClip[themes.Length];
        ids = new string[themes.Length];
        for (int i = 0; i < themes.Length; i++)
        {
            Theme t = themes[i];
            ids[i] = t.Id;
            clips[i] = new AudioClip(t.Id, MusicRate, t.SampleCount(MusicRate), () => t.Render(MusicRate));
        }

        return clips;
    }

    /// <summary>Fresh samples of a theme, built on the calling thread (tools and tests); null for an unknown id.</summary>
    public static float[]? SynthesizeMusic(string id) => Themes.Find(id)?.Render(MusicRate);

    /// <summary>Fresh samples of an effect, built on the calling thread (tools and tests).</summary>
    public static float[] SynthesizeEffect(int index) => EffectSynth.Render(index);
}
