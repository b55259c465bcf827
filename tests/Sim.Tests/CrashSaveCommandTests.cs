using System.Text.RegularExpressions;
using Stonewalk.Game.Persistence;

namespace Stonewalk.Sim.Tests;

/// <summary>`crash-save`: a saving process killed at random moments never leaves a save that fails to load or goes back.</summary>
public sealed class CrashSaveCommandTests : SimTest
{
    public CrashSaveCommandTests()
        : base("stonewalk-crash-")
    {
    }

    [Fact]
    public void A_process_killed_mid_save_leaves_the_last_record_or_the_one_it_was_writing()
    {
        string dir = Path.Combine(TempDir, "saves");
        var crash = Sim("crash-save", "--kills", "12", "--jobs", "3", "--data-dir", dir, "--seed", "4");

        Assert.True(crash.Code == 0, crash.ToString());
        Assert.Matches(new Regex(@"^kills=12 failed_loads=0 older_than_previous=0 wall_s=\d+\.\d$"), crash.Out);

        // Each lane's save went on from where the last kill left it: many records over twelve lives.
        for (int lane = 0; lane < 3; lane++)
        {
            Assert.True(SaveCodec.TryDecode(File.ReadAllText(Path.Combine(dir, lane.ToString(System.Globalization.CultureInfo.InvariantCulture), SaveFile.SAVE_FILE)), out SaveData? s, out string error), error);
            Assert.True(s!.gameCurrency >= 4, $"lane {lane} reached record {s.gameCurrency}");
        }
    }
}
