/*
 * Runs `startup` and `run` in-process on data folders below TempDir, which play the part of
 * separate devices, and on a cloud folder they share. The name=value fields of the printed line
 * tell what was decided, and byte comparisons of save and archive show which copy won. The folders
 * keep their state from one Sim call to the next, so within a test each call builds on the ones
 * before it and their order matters.
 */
using System.Text.RegularExpressions;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Platform;

namespace Stonewalk.Sim.Tests;

/// <summary>`startup` runs the start-up decision headless; `run --login` mirrors a whole run's saves to the cloud folder.</summary>
public sealed class StartupCommandTests : SimTest
{
    public StartupCommandTests()
        : base("stonewalk-startup-")
    {
    }

    private string Dir(string name) => Path.Combine(TempDir, name);

    /// <summary>
    /// The \b stops a name from matching the tail of a longer one: uploads is not found in
    /// cloud_uploads=3, since an underscore counts as a word character. A missing field gives an
    /// empty string, as a failed match has an empty group, so the caller's assert fails with a
    /// readable difference instead of an exception.
    /// </summary>
    private static string Field(string line, string name) => Regex.Match(line, $@"\b{name}=(\S+)").Groups[1].Value;

    /// <summary>
    /// GetFiles throws on a missing folder, and users may not exist while nothing has been
    /// uploaded, so that case is answered with an empty array.
    /// </summary>
    private string[] Archives(string cloud) =>
        Directory.Exists(Path.Combine(cloud, "users")) ? Directory.GetFiles(Path.Combine(cloud, "users"), "*.dat", SearchOption.AllDirectories) : Array.Empty<string>();

    [Fact]
    public void The_decision_of_each_start_is_one_line_a_guest_a_first_login_the_same_again_and_another_device()
    {
        string cloud = Dir("cloud");
        (int code, string guest, _) = Sim("startup", "--data-dir", Dir("a"));
        Assert.Equal(0, code);
        Assert.Matches(@"^startup applied=new uploaded=no cloud=skipped login=guest\b", guest);
        Assert.False(Directory.Exists(Path.Combine(Dir("a"), "cloud")));

        (_, string first, _) = Sim("startup", "--data-dir", Dir("a"), "--login", "alice", "--cloud-dir", cloud);
        // The guest start above left a save in a, so the first login keeps the local copy and,
        // with no archive to be found, uploads it.
        Assert.Equal(("local", "yes", "none"), (Field(first, "applied"), Field(first, "uploaded"), Field(first, "cloud")));
        string archive = Assert.Single(Archives(cloud));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Dir("a"), SaveFile.SAVE_FILE)), File.ReadAllBytes(archive));

        (_, string same, _) = Sim("startup", "--data-dir", Dir("a"), "--login", "alice", "--cloud-dir", cloud);
        // Nothing has changed since that upload, so the archive is found and not sent again.
        Assert.Equal(("local", "no", "found"), (Field(same, "applied"), Field(same, "uploaded"), Field(same, "cloud")));

        (_, string other, _) = Sim("startup", "--data-dir", Dir("b"), "--login", "alice", "--cloud-dir", cloud);
        // Device b begins with no save of its own, so the archive is applied, and its bytes must
        // land in b's save unchanged.
        Assert.Equal(("cloud", "no"), (Field(other, "applied"), Field(other, "uploaded")));
        Assert.Equal(File.ReadAllBytes(archive), File.ReadAllBytes(Path.Combine(Dir("b"), SaveFile.SAVE_FILE)));
        Assert.Equal(Field(first, "user"), Field(other, "user"));
    }

    [Fact]
    public void A_failing_service_is_reported_and_uploads_nothing_and_a_bad_account_name_fails_the_command()
    {
        string cloud = Dir("cloud");
        // This start writes the settings file that the next statement edits.
        Sim("startup", "--data-dir", Dir("a"));
        // Replace leaves the text as it is when the exact spelling, space included, is not there.
        // The service would then answer, and the assert on cloud=failed below would show it.
        File.WriteAllText(Path.Combine(Dir("a"), PlatformSettings.FileName), File.ReadAllText(Path.Combine(Dir("a"), PlatformSettings.FileName)).Replace("\"storeFailCalls\": []", "\"storeFailCalls\": [\"list\"]", StringComparison.Ordinal));

        (int code, string line, _) = Sim("startup", "--data-dir", Dir("a"), "--login", "alice", "--cloud-dir", cloud);
        Assert.Equal(0, code);
        // A failed list is not read as an empty cloud: the start goes on with the local save and
        // exit code 0, but holds its uploads.
        Assert.Equal(("local", "no", "failed", "yes"), (Field(line, "applied"), Field(line, "uploaded"), Field(line, "cloud"), Field(line, "uploads_held")));
        Assert.Empty(Archives(cloud));

        (int bad, string badLine, string err) = Sim("startup", "--data-dir", Dir("c"), "--login", "../x", "--cloud-dir", cloud);
        Assert.Equal(1, bad);
        Assert.Equal("failed", Field(badLine, "login"));
        Assert.Contains("the login as '../x' failed", err, StringComparison.Ordinal);
    }

    // The store stand-in's failing operations of a data folder's settings.
    private static void FailCalls(string dataDir, params string[] operations)
    {
        // The settings file must already exist, so a start has to run on this data folder first.
        string path = Path.Combine(dataDir, PlatformSettings.FileName);
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!;
        // The whole array is replaced, so a call without operations clears the failures and the
        // other settings stay. The cast turns each string into the JsonNode that the array's
        // constructor takes.
        node["storeFailCalls"] = new System.Text.Json.Nodes.JsonArray(operations.Select(o => (System.Text.Json.Nodes.JsonNode?)o).ToArray());
        File.WriteAllText(path, node.ToJsonString());
    }

    [Fact]
    public void A_hold_is_kept_across_starts_until_a_fetch_answers_and_a_cloud_that_lies_about_its_archive_holds_too()
    {
        string cloud = Dir("cloud");
        // Gives a a save and a settings file before any login; FailCalls below needs the latter.
        Sim("startup", "--data-dir", Dir("a"));

        // Another device saves to the cloud; then this one plays a run without reaching it.
        Sim("startup", "--data-dir", Dir("b"), "--login", "alice", "--cloud-dir", cloud);
        // The bytes b uploaded are the reference for the rest of the test: a must not overwrite
        // them while its uploads are held, and must end up with them once the service answers.
        byte[] theirs = File.ReadAllBytes(Assert.Single(Archives(cloud)));
        FailCalls(Dir("a"), "list");
        (int code, string run, string err) = Sim("run", "--data-dir", Dir("a"), "--login", "alice", "--cloud-dir", cloud, "--time-scale", "4", "--step", "1/15");
        Assert.True(code == 0, err);
        Assert.Equal("0", Field(run, "cloud_uploads"));

        (_, string still, _) = Sim("startup", "--data-dir", Dir("a"), "--login", "alice", "--cloud-dir", cloud);
        // The settings still make list fail, so this new start must report the hold again.
        Assert.Equal(("failed", "yes"), (Field(still, "cloud"), Field(still, "uploads_held")));

        // The service answers: the other device's copy is newer than what the held start began from, and wins.
        FailCalls(Dir("a"));
        (_, string settled, _) = Sim("startup", "--data-dir", Dir("a"), "--login", "alice", "--cloud-dir", cloud);
        Assert.Equal(("cloud", "no", "found", "no"), (Field(settled, "applied"), Field(settled, "uploaded"), Field(settled, "cloud"), Field(settled, "uploads_held")));
        Assert.Equal(theirs, File.ReadAllBytes(Assert.Single(Archives(cloud))));
        Assert.Equal(theirs, File.ReadAllBytes(Path.Combine(Dir("a"), SaveFile.SAVE_FILE)));

        // An archive whose metadata does not read is not "no archive": a new device holds its uploads.
        string meta = Assert.Single(Directory.GetFiles(Path.Combine(cloud, "users"), "*.json", SearchOption.AllDirectories));
        // Only the metadata is spoilt and the .dat file stays. If c took this for cloud=none, it
        // would upload its new save over theirs.
        File.WriteAllText(meta, "not json");
        (_, string lied, _) = Sim("startup", "--data-dir", Dir("c"), "--login", "alice", "--cloud-dir", cloud);
        Assert.Equal(("new", "no", "failed", "yes"), (Field(lied, "applied"), Field(lied, "uploaded"), Field(lied, "cloud"), Field(lied, "uploads_held")));
        Assert.Equal(theirs, File.ReadAllBytes(Assert.Single(Archives(cloud))));
    }

    [Fact]
    public void A_logged_in_run_mirrors_its_saves_to_the_cloud_folder()
    {
        string cloud = Dir("cloud");
        (int code, string line, string err) = Sim("run", "--data-dir", Dir("a"), "--time-scale", "4", "--step", "1/15", "--login", "bob", "--cloud-dir", cloud);

        Assert.True(code == 0, err);
        Assert.Matches(@"^run (victory|defeat) .* cloud_uploads=\d+$", line);
        // Two or more uploads rule out a run that mirrors its save just once, at its start or at
        // its end.
        Assert.True(int.Parse(Field(line, "cloud_uploads"), System.Globalization.CultureInfo.InvariantCulture) >= 2);
        // The last upload must have caught up with the last local save.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Dir("a"), SaveFile.SAVE_FILE)), File.ReadAllBytes(Assert.Single(Archives(cloud))));
        // GetFiles throws on a missing folder, so this asks for a cache folder that exists and is
        // empty once the run is over.
        Assert.Empty(Directory.GetFiles(Path.Combine(Dir("a"), "cache")));
    }
}
