/*
 * Checks music, effect playback, volumes, the frame-rate setting and the game currency against a
 * fully composed game. The constructor boots the session, so a test begins with the home theme
 * playing and a current save record. Tests call the session's managers directly; those that need a
 * hero or monsters create a game and tick until they exist. Persisted values are compared in the
 * live record, and for frame rate and currency also in the file read back from disk.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Monsters;

namespace Stonewalk.Game.Tests.Audio;

public sealed class AudioManagerTests : BootTest
{
    public AudioManagerTests() => Boot();

    private AudioManager Audio => Session.Audio;

    [Fact]
    public void Home_plays_the_home_theme_and_a_run_plays_its_maps_theme()
    {
        Assert.Same(SoundBank.Music(SoundBank.HomeMusic), Audio.BgmSource!.PlayingClip);
        Assert.True(Audio.BgmSource.PlayingLooped);
        Assert.Equal(Sfx.Count, Audio.SfxClips.Length);

        Maps.CreateGame(2, 1);
        TickUntil(() => Hero is not null);
        Assert.Same(SoundBank.Music(SoundBank.VolcanoMusic), Audio.BgmSource.PlayingClip);

        Assert.False(Session.Home.GameObject.ActiveSelf, "home still shown");
        Maps.ReturnHome();
        Assert.True(Session.Home.GameObject.ActiveSelf, "home not shown");
        Assert.Same(SoundBank.Music(SoundBank.HomeMusic), Audio.BgmSource.PlayingClip);
        // One more tick shows that nothing left over from the run puts the map's theme back.
        Tick();
        Assert.Same(SoundBank.Music(SoundBank.HomeMusic), Audio.BgmSource.PlayingClip);
    }

    [Fact]
    public void Every_character_follows_the_effect_volume_from_the_moment_it_appears()
    {
        Audio.SetSFXVolume(0.4f);
        Maps.CreateGame(1, 1);
        TickUntil(() => Hero is not null && MonsterManager.Instance!.ActiveMonsters.Count > 0);
        MonsterController monster = MonsterManager.Instance!.ActiveMonsters[0];
        Assert.Equal((0.4f, 0.4f), (Hero!.AudioSource!.Volume, monster.AudioSource!.Volume));

        var heard = new List<float>();
        // The event belongs to the type, not to one manager, so the handler comes off in the
        // finally block even if the call throws.
        AudioManager.OnSfxVolumeChange += heard.Add;
        try
        {
            Audio.SetSFXVolume(1.7f);
        }
        finally
        {
            AudioManager.OnSfxVolumeChange -= heard.Add;
        }

        // Listeners receive the requested 1.7 unchanged, while both sources and the save record
        // end at 1.
        Assert.Equal(new[] { 1.7f }, heard);
        Assert.Equal((1f, 1f, 1f), (Hero.AudioSource.Volume, monster.AudioSource.Volume, Saves.currentSave!.sfxVolume));
    }

    [Fact]
    public void Effects_play_by_index_and_a_bad_index_only_warns()
    {
        int before = World.Audio.OneShotsPlayed;
        Audio.PlaySFX(Sfx.Click);
        Audio.PlaySFX(99);
        Audio.SfxClips[3] = null;
        Audio.PlaySFX(3);

        // Only the click adds to the count: 99 lies past the clips and slot 3 was emptied above.
        Assert.Equal(before + 1, World.Audio.OneShotsPlayed);
        Assert.True(Logged.Has(LogLevel.Warning, "SFX index is out of range."));
        Assert.True(Logged.Has(LogLevel.Warning, "SFX Clip at index 3 is not assigned."));
    }

    [Fact]
    public void Music_stops_pauses_resumes_and_follows_its_volume()
    {
        Audio.SetBGMVolume(0.2f);
        Audio.PauseBGM();
        Assert.True(Audio.BgmSource!.IsPaused);
        Audio.ResumeBGM();
        Assert.True(Audio.BgmSource.IsPlaying);
        Assert.Equal((0.2f, 0.2f), (Audio.BgmSource.Volume, Saves.currentSave!.bgmVolume));
        Audio.StopBGM();
        Assert.False(Audio.BgmSource.IsPlaying);
    }

    [Fact]
    public void The_frame_rate_setting_is_written_into_the_record_and_applied()
    {
        Session.Game.SetFps(false);
        Assert.Equal((30, false), (World.Time.TargetFrameRate, Saves.currentSave!.fpsSwitch));
        Assert.True(ReadSaveFile().fpsSwitch);

        // Loading applies 60 frames but leaves the record at false from the call before; ResetFps
        // is what turns it back to true.
        Session.Game.LoadFps(true);
        Assert.Equal((60, false), (World.Time.TargetFrameRate, Saves.currentSave.fpsSwitch));
        Session.Game.ResetFps();
        Assert.True(Saves.currentSave.fpsSwitch);
    }

    [Fact]
    public void Game_currency_is_added_and_saved_and_spent_without_saving()
    {
        Session.Game.AddGameCurrency(0);
        Session.Game.AddGameCurrency(5);
        Assert.Equal(5, ReadSaveFile().gameCurrency);
        Assert.True(Logged.Has(LogLevel.Info, "获得 5 游戏币，当前拥有 5"));

        Assert.False(Session.Game.TryCostGameCurrency(6));
        Assert.True(Session.Game.TryCostGameCurrency(5));
        // Spending empties the live balance, yet the file still holds the 5 written by the last
        // add.
        Assert.Equal((0, 5), (Session.Game.GameCurrency, ReadSaveFile().gameCurrency));
        Assert.True(Logged.Has(LogLevel.Info, "花费 5 游戏币，当前拥有 0"));
    }
}
