/*
 * Writes a save file, boots the game on it and checks that the bindable values hold what was
 * saved, then logs each change event as text and compares the whole list. The save has to be on
 * disk before Boot, and the watchers subscribe only after it, so the list holds nothing from the
 * load itself.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;

namespace Stonewalk.Game.Tests.Meta;

/// <summary>The values the home and settings screens bind to: what a save loads into them and each change after.</summary>
public sealed class BoundValuesTests : BootTest
{
    [Fact]
    public void A_loaded_save_is_what_the_values_hold_and_every_change_is_told_with_the_value_before_it()
    {
        var record = new SaveData { bgmVolume = 0.3f, sfxVolume = 0.6f, fpsSwitch = false, gameCurrency = 7, talentStones = 4 };
        record.talents.Add(new SerializedPlayerTalent { type = TalentType.Physical, isUnlocked = true });
        File.WriteAllText(Path.Combine(DataDir, SaveFile.SAVE_FILE), SaveCodec.Encode(record));
        Boot();
        Assert.Equal((7, false, 4, 0.3f, 0.6f), (Session.Game.GameCurrencyBindable.Value, Session.Game.HighFrameRateBindable.Value, Talents.TalentStonesBindable.Value, Session.Audio.BgmVolumeBindable.Value, Session.Audio.SfxVolumeBindable.Value));

        var told = new List<string>();
        void Watch<T>(string name, IBindable<T> value) => value.Changed += (was, now) => told.Add($"{name} {was}->{now}");
        Watch("currency", Session.Game.GameCurrencyBindable);
        Watch("fps", Session.Game.HighFrameRateBindable);
        Watch("stones", Talents.TalentStonesBindable);
        Watch("music", Session.Audio.BgmVolumeBindable);
        Watch("effects", Session.Audio.SfxVolumeBindable);

        // 7 + 5 = 12 covers the cost of 12 exactly; the further cost of 1 is refused at 0 and must
        // raise no event.
        Session.Game.AddGameCurrency(5);
        Assert.True(Session.Game.TryCostGameCurrency(12));
        Assert.False(Session.Game.TryCostGameCurrency(1));
        Session.Game.SetFps(true);
        Talents.AddTalentStones(2);
        Assert.True(Talents.SpendTalentStones(6));
        // A volume of 2 is held to 1, while setting the effects to the 0.6 they already have must
        // tell nobody.
        Session.Audio.SetBGMVolume(2f);
        Session.Audio.SetSFXVolume(0.6f);

        Assert.Equal(new[] { "currency 7->12", "currency 12->0", "fps False->True", "stones 4->6", "stones 6->0", "music 0.3->1" }, told);
    }
}
