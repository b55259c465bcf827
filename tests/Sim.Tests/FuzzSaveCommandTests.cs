using System.Text;
using System.Text.RegularExpressions;
using Stonewalk.Game.Content;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Run;

namespace Stonewalk.Sim.Tests;

/// <summary>`fuzz-save`: hostile saves through the start-up's load; and the hostile files it once found, kept as fixtures.</summary>
public sealed class FuzzSaveCommandTests : SimTest
{
    public FuzzSaveCommandTests()
        : base("stonewalk-fuzz-")
    {
    }

    // Saves are *.dat; the files beside them are named for what they stand for.
    public static TheoryData<string> Hostile() => new(Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Fixtures", "hostile-saves")).Select(Path.GetFileName)!);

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

        FuzzFile file = name.StartsWith("history-", StringComparison.Ordinal) ? FuzzFile.History
            : name.StartsWith("run-stats-", StringComparison.Ordinal) ? FuzzFile.RunStats
            : name.StartsWith("codex-", StringComparison.Ordinal) ? FuzzFile.Codex
            : name.StartsWith("options-", StringComparison.Ordinal) ? FuzzFile.Options : FuzzFile.Save;
        List<string> found = fuzzer.Load(new FuzzCase(0, name, bytes, file), Path.Combine(TempDir, "case"), tally);

        Assert.True(found.Count == 0, string.Join("\n", found));
        Assert.Equal(0, tally.Faults);
    }

    [Fact]
    public void A_seed_gives_the_same_cases_in_every_process()
    {
        // Fixed numbers: a mix that changed from one process to the next (HashCode's) would fail here.
        Assert.Equal(new[] { -1551761096, -44460689, -1538687896 }, new[] { SeedMix.Of(1, 0), SeedMix.Of(1, 1), SeedMix.Of(7, 3) });
    }

    [Fact]
    public void A_huge_history_or_damage_list_is_read_no_further_than_a_run_can_fill_it()
    {
        var entry = new RunHistoryEntry { outcome = RunEndKind.Victory, mapId = 1, difficulty = 1 };
        entry.stats.AddDamage(RunStats.BasicAttack, 5);
        // Past the fiftieth run nothing is read: a broken entry there is never even seen.
        var root = System.Text.Json.Nodes.JsonNode.Parse(RunHistory.Encode(Enumerable.Repeat(entry, 20_000)))!;
        root["runs"]!.AsArray().Insert(100, 7);
        byte[] huge = System.Text.Encoding.UTF8.GetBytes(root.ToJsonString());
        var repairs = new List<string>();

        Assert.Equal(RunHistory.Capacity, RunHistory.Decode(huge, repairs)!.Count);
        Assert.Equal("20001 runs; the oldest past 50 dropped", Assert.Single(repairs));

        var stats = new RunStats();
        for (int i = 0; i < 30_000; i++)
        {
            stats.damage.Add(new DamageShare { source = "s" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), amount = 1 });
        }

        repairs.Clear();
        Assert.True(RunStatsFile.Decode(RunStatsFile.Encode(stats, null), repairs, out RunStats? read, out _));
        Assert.Equal(RunStats.MaxDamageSources, read!.damage.Count);
        Assert.Single(repairs);

        // Text that is not UTF-8 is no history and no counters at all.
        byte[] bad = RunHistory.Encode(new[] { entry });
        bad[Array.IndexOf(bad, (byte)'@')] = 0xC3;
        Assert.Null(RunHistory.Decode(bad, repairs));
        Assert.False(RunStatsFile.Decode(bad, repairs, out _, out _));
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
