using System.Text;
using System.Text.RegularExpressions;
using Stonewalk.Game;
using Stonewalk.Game.Content;

namespace Stonewalk.Sim.Tests;

/// <summary>`fuzz-save`: hostile saves through the start-up's load; and the hostile files it once found, kept as fixtures.</summary>
public sealed class FuzzSaveCommandTests : SimTest
{
    public FuzzSaveCommandTests()
        : base("stonewalk-fuzz-")
    {
    }

    public static TheoryData<string> Hostile() => new(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Fixtures", "hostile-saves"), "*.dat").Select(Path.GetFileName)!);

    [Fact]
    public void Mutated_saves_load_without_a_fault()
    {
        // A machine busy with the other tests is slow, not hung: only a load that never ends counts here.
        var fuzz = Sim("fuzz-save", "--cases", "150", "--seed", "3", "--hang-seconds", "60");

        Assert.True(fuzz.Code == 0, fuzz.ToString());
        Assert.Matches(new Regex(@"^cases=150 exceptions=0 hangs=0 originals_lost=0 out_of_range=0 wall_s=\d+\.\d$"), fuzz.Out);
    }

    // Each file once lost its original or put a value past the content's limits into play.
    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_file_found_once_loads_within_the_limits_and_its_bytes_are_kept(string name)
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "hostile-saves", name));
        var fuzzer = new SaveFuzzer(RepoRoot, GameContent.Load(RepoRoot));
        var tally = new FuzzTally();

        List<string> found = fuzzer.Load(new FuzzCase(0, name, bytes), Path.Combine(TempDir, "case"), tally);

        Assert.True(found.Count == 0, string.Join("\n", found));
        Assert.Equal(0, tally.Faults);
    }

    [Fact]
    public void A_file_reads_back_as_stored_only_when_every_member_it_holds_comes_back()
    {
        var record = new SaveData { gameCurrency = 12, mapProgress = new SerializedMapProgress { unlockedDifficulties = { 2, 1, 1 } } };
        string json = SaveCodec.ToJson(record);
        byte[] Stored(string j) => Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(j)));

        Assert.True(SaveFuzzer.ReadsBackAsStored(Stored(json)));
        Assert.True(SaveFuzzer.ReadsBackAsStored(Stored(json.Replace("\"gameCurrency\":12,", "", StringComparison.Ordinal))));
        Assert.False(SaveFuzzer.ReadsBackAsStored(Stored(json.Replace("\"gameCurrency\":12", "\"gameCurrency\":12,\"gameCurrency\":40", StringComparison.Ordinal))));
        Assert.False(SaveFuzzer.ReadsBackAsStored(Stored(json.Replace("\"gameCurrency\":12", "\"gameCurrencx\":12", StringComparison.Ordinal))));
        Assert.False(SaveFuzzer.ReadsBackAsStored(Stored(json)[..^3]));
    }
}
