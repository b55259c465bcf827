using Stonewalk.Engine;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Audio;

/// <summary>
/// Music and sound effects of the whole game, through two audio sources: the music source plays one
/// looping theme (home or the map's), the effect source plays the effect list by index, overlapping.
/// The volumes live in the current save record and act at once; every character follows the effect
/// volume through <see cref="OnSfxVolumeChange"/>.
/// </summary>
public sealed class AudioManager : Component, ISaveSlice
{
    public static AudioManager? Instance => World.Current?.Services.Get<AudioManager>();

    /// <summary>Raised with the effect volume as it was set (before clamping); characters set their own sources from it.</summary>
    private static readonly WorldEvent<Action<float>> s_onSfxVolumeChange = new();

    public static event Action<float>? OnSfxVolumeChange
    {
        add => s_onSfxVolumeChange.Add(value);
        remove => s_onSfxVolumeChange.Remove(value);
    }

    /// <summary>Listens to the effect volume of the given world (whichever is current).</summary>
    public static void FollowSfxVolume(World world, Action<float> listener) => s_onSfxVolumeChange.AddIn(world, listener);

    public AudioSource? BgmSource;
    public AudioSource? SfxSource;
    public AudioClip? HomeBgm;
    public AudioClip?[] SfxClips = Array.Empty<AudioClip?>();
    private SaveData? _saveData;

    /// <summary>The effect volume characters take when they appear: the record's, or full before a record exists.</summary>
    public float SfxVolume => _saveData?.sfxVolume ?? SfxSource?.Volume ?? 1f;

    public float BgmVolume => _saveData?.bgmVolume ?? BgmSource?.Volume ?? 1f;

    private readonly Bindable<float> _sfxVolume = new(1f);
    private readonly Bindable<float> _bgmVolume = new(1f);

    /// <summary>The effect volume as a value to bind to (what <see cref="SfxVolume"/> reads).</summary>
    public IBindable<float> SfxVolumeBindable => _sfxVolume;

    /// <summary>The music volume as a value to bind to (what <see cref="BgmVolume"/> reads).</summary>
    public IBindable<float> BgmVolumeBindable => _bgmVolume;

    // The values to bind to follow the volumes wherever those are set.
    private void TellVolumes()
    {
        _sfxVolume.Value = SfxVolume;
        _bgmVolume.Value = BgmVolume;
    }

    protected override void Awake()
    {
        World.Services.Set(this);
        SaveSlices.Of(World).Register(this);
        if (BgmSource is null)
        {
            BgmSource = ChildSource("Bgm");
        }

        if (SfxSource is null)
        {
            SfxSource = ChildSource("Sfx");
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.Services.Remove(this);
        }

        SaveSlices.Of(World).Unregister(this);
    }

    // The volumes are written straight into the record this manager keeps, so there is nothing to gather.
    SaveSliceOrder ISaveSlice.Order => SaveSliceOrder.Audio;

    string ISaveSlice.Name => nameof(AudioManager);

    void ISaveSlice.HandOut(SaveData record) => LoadSaveData(record);

    void ISaveSlice.NewGame() => ResetAudio();

    private AudioSource ChildSource(string name)
    {
        GameObject go = World.CreateObject(name, Transform);
        return go.AddComponent<AudioSource>();
    }

    /// <summary>Plays a looping theme on the music source; the theme already playing goes on undisturbed.</summary>
    public void PlayBGM(AudioClip? clip)
    {
        if (BgmSource is null || clip is null)
        {
            return;
        }

        if (ReferenceEquals(BgmSource.PlayingClip, clip))
        {
            BgmSource.Resume();
            return;
        }

        BgmSource.Clip = clip;
        BgmSource.Loop = true;
        World.Audio.Preload(clip);
        BgmSource.Play();
    }

    /// <summary>The home theme.</summary>
    public void PlayBGM() => PlayBGM(HomeBgm);

    public void StopBGM() => BgmSource?.Stop();

    public void PauseBGM() => BgmSource?.Pause();

    public void ResumeBGM() => BgmSource?.Resume();

    public void PlaySFX(int index)
    {
        if (index < 0 || index >= SfxClips.Length)
        {
            Log.Warning("SFX index is out of range.");
            return;
        }

        AudioClip? clip = SfxClips[index];
        if (clip is null)
        {
            Log.Warning("SFX Clip at index " + index + " is not assigned.");
            return;
        }

        SfxSource?.PlayOneShot(clip);
    }

    public void SetSFXVolume(float v)
    {
        float clamped = Clamp(v);
        if (_saveData is not null)
        {
            _saveData.sfxVolume = clamped;
        }

        if (SfxSource is not null)
        {
            SfxSource.Volume = clamped;
        }

        s_onSfxVolumeChange.Of(World)?.Invoke(v);
        if (PlayerController.Instance is { } hero && hero.AudioSource is not null)
        {
            hero.AudioSource.Volume = SfxVolume;
        }

        TellVolumes();
    }

    public void SetBGMVolume(float v)
    {
        float clamped = Clamp(v);
        if (_saveData is not null)
        {
            _saveData.bgmVolume = clamped;
        }

        if (BgmSource is not null)
        {
            BgmSource.Volume = clamped;
        }

        TellVolumes();
    }

    /// <summary>Keeps the record (volumes are read from and written into it) and sets both sources from it.</summary>
    public void LoadSaveData(SaveData? record)
    {
        if (record is null)
        {
            return;
        }

        // A damaged record's volumes are brought into range in the record itself, so the settings show what plays.
        _saveData = record;
        record.bgmVolume = Clamp(record.bgmVolume);
        record.sfxVolume = Clamp(record.sfxVolume);
        if (BgmSource is not null)
        {
            BgmSource.Volume = record.bgmVolume;
        }

        if (SfxSource is not null)
        {
            SfxSource.Volume = record.sfxVolume;
        }

        s_onSfxVolumeChange.Of(World)?.Invoke(SfxVolume);
        TellVolumes();
    }

    /// <summary>
    /// A new game: takes the save manager's current record, so later volume changes reach the file,
    /// and sets both of its volumes (and the sources) to full.
    /// </summary>
    public void ResetAudio()
    {
        _saveData = SaveManager.Instance?.GetCurrentSave() ?? _saveData;
        if (_saveData is not null)
        {
            _saveData.bgmVolume = 1f;
            _saveData.sfxVolume = 1f;
        }

        if (BgmSource is not null)
        {
            BgmSource.Volume = 1f;
        }

        if (SfxSource is not null)
        {
            SfxSource.Volume = 1f;
        }

        s_onSfxVolumeChange.Of(World)?.Invoke(1f);
        TellVolumes();
    }

    // A NaN from a damaged record plays as silence rather than at an undefined level.
    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
