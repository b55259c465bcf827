/*
 * Checks that save slices are called in the order of the SaveSliceOrder values and that a real
 * save calls them around the file write. Probe stands in for a slice: it adds each call to a
 * shared list, and its optional callbacks let a test change the record or look at the file at that
 * moment.
 */
using Stonewalk.Game.Persistence;

namespace Stonewalk.Game.Tests.Persistence;

public sealed class SaveSlicesTests : BootTest
{
    [Fact]
    public void Slices_run_in_their_fixed_order_whatever_order_they_were_registered_in_and_the_latest_of_an_order_stands()
    {
        var calls = new List<string>();
        var slices = new SaveSlices();
        SaveSliceOrder[] orders = Enum.GetValues<SaveSliceOrder>();
        // Takes the Pets place first, so the loop below replaces it. Its name must then appear
        // nowhere in the calls.
        var stale = new Probe(SaveSliceOrder.Pets, "stale pets", calls);
        slices.Register(stale);
        // Registers in reverse, so calls made in registration order would fail the comparison.
        foreach (SaveSliceOrder order in orders.Reverse())
        {
            slices.Register(new Probe(order, order.ToString(), calls));
        }

        // The slice it replaced leaving takes nothing with it.
        slices.Unregister(stale);

        var record = new SaveData();
        slices.Gather(record);
        slices.HandOut(record);
        slices.NewGame();
        slices.Saved(record);

        string[] names = orders.Select(o => o.ToString()).ToArray();
        // Expects each operation to finish for all slices before the next begins: every Gather,
        // then every HandOut, and so on.
        Assert.Equal(new[] { "Gather", "HandOut", "NewGame", "Saved" }.SelectMany(op => names.Select(n => op + " " + n)), calls);

        slices.Unregister(slices[SaveSliceOrder.Pets]!);
        Assert.Null(slices[SaveSliceOrder.Pets]);
    }

    [Fact]
    public void A_save_gathers_every_slice_into_the_record_before_the_file_is_written_and_tells_them_once_it_is()
    {
        Boot();
        var calls = new List<string>();
        var currency = new Probe(SaveSliceOrder.Currency, "currency", calls) { Gathers = r => r.gameCurrency = 77 };
        SaveSlices.Of(World).Register(currency);
        Talents.TalentStones = 5;
        long fileStampAtGather = -1, fileStampAtSaved = -1;
        // Added to the callback that sets 77. Gathering must still see the previous file's older
        // timestamp, while Saved sees the new one.
        currency.Gathers += _ => fileStampAtGather = ReadSaveFile().saveTimestamp;
        currency.WhenSaved = _ => fileStampAtSaved = ReadSaveFile().saveTimestamp;

        Saves.SaveToLocal();

        SaveData written = ReadSaveFile();
        Assert.Equal((77, 5), (written.gameCurrency, written.talentStones));
        Assert.Equal(written.saveTimestamp, fileStampAtSaved);
        Assert.True(fileStampAtGather < written.saveTimestamp);
    }

    private sealed class Probe(SaveSliceOrder order, string name, List<string> calls) : ISaveSlice
    {
        public Action<SaveData>? Gathers { get; set; }

        public Action<SaveData>? WhenSaved { get; set; }

        public SaveSliceOrder Order => order;

        public string? Name => name;

        public void Gather(SaveData record)
        {
            calls.Add("Gather " + name);
            Gathers?.Invoke(record);
        }

        public void HandOut(SaveData record) => calls.Add("HandOut " + name);

        public void NewGame() => calls.Add("NewGame " + name);

        public void Saved(SaveData record)
        {
            calls.Add("Saved " + name);
            WhenSaved?.Invoke(record);
        }
    }
}
