/*
 * Checks file storage on a real disk: atomic writes, durable files with a backup, the key-value
 * store built on JSON, and the data folders. The tests write through one object, sometimes damage
 * the file directly, then read it back with File or a fresh object, so that results come from disk
 * and not from memory. A rule that runs through them is that an unreadable file is moved to a
 * ".corrupt-" copy and never replaces a good ".bak".
 */
namespace Stonewalk.Engine.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. This class needs that
/// because it changes process-wide state: console logging, environment variables and
/// DataPaths.AppFolder.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own folder name. The folder
    /// itself is not created here; tests that write with File directly must create it first.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "stonewalk-engine-tests-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting as it was
    /// before the constructor turns it off.
    /// </summary>
    private readonly bool _toConsole = Log.ToConsole;

    public StorageTests()
    {
        Log.ToConsole = false;
    }

    public void Dispose()
    {
        Log.ToConsole = _toConsole;
        // A test that only reads, such as the one for a missing store file, leaves no folder, and
        // deleting a missing folder would throw.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private string PathOf(string name) => Path.Combine(_dir, name);

    [Fact]
    public void First_write_creates_the_folder_and_the_file_without_leftovers()
    {
        string path = PathOf("sub/save.json");

        AtomicFile.WriteAllText(path, "{\"gold\":1}");

        Assert.Equal("{\"gold\":1}", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".bak"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Replacing_keeps_the_previous_version_only_where_asked()
    {
        string path = PathOf("save.json");
        AtomicFile.WriteAllText(path, "one");

        AtomicFile.WriteAllText(path, "two", path + ".bak");
        Assert.Equal("two", File.ReadAllText(path));
        Assert.Equal("one", File.ReadAllText(path + ".bak"));
        Assert.False(File.Exists(path + ".tmp"));

        // No backup path is given this time, so the ".bak" from the previous write must stay as it
        // was.
        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.Equal("one", File.ReadAllText(path + ".bak"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// The validity test handed to DurableFile. The length is checked first, so a one-byte file is
    /// rejected instead of being indexed out of range.
    /// </summary>
    private static bool StartsWithOk(byte[] b) => b.Length >= 2 && b[0] == 'o' && b[1] == 'k';

    private static byte[] Bytes(string s) => System.Text.Encoding.UTF8.GetBytes(s);

    private static string Text(byte[] b) => System.Text.Encoding.UTF8.GetString(b);

    [Fact]
    public void Durable_file_makes_its_backup_only_from_a_file_it_read_or_wrote()
    {
        string path = PathOf("player_save.dat");
        var file = new DurableFile(path, StartsWithOk);
        file.Write(Bytes("ok 1"));
        file.Write(Bytes("ok 2"));
        Assert.Equal("ok 1", File.ReadAllText(path + ".bak"));

        // Damaged behind the writer's back (a crash, another program): the next write must not
        // back it up over the good copy.
        File.WriteAllText(path, "garbage");
        // The file on disk now fails the validity test, so it is moved to a ".corrupt-" copy and
        // the backup stays at "ok 1", not "ok 2", which the damage destroyed.
        file.Write(Bytes("ok 3"));

        Assert.Equal("ok 3", File.ReadAllText(path));
        Assert.Equal("ok 1", File.ReadAllText(path + ".bak"));
        Assert.Equal("garbage", File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "player_save.dat.corrupt-*"))));

        // Changed behind its back but readable: a good copy, so it becomes the backup.
        File.WriteAllText(path, "ok elsewhere");
        file.Write(Bytes("ok 4"));
        Assert.Equal("ok elsewhere", File.ReadAllText(path + ".bak"));
    }

    [Fact]
    public void Durable_file_reads_the_backup_when_the_main_file_is_damaged()
    {
        string path = PathOf("player_save.dat");
        var writer = new DurableFile(path, StartsWithOk);
        writer.Write(Bytes("ok old"));
        writer.Write(Bytes("ok new"));
        // A cut-off file: one byte is too short for StartsWithOk.
        File.WriteAllText(path, "o");

        // A second object knows nothing of what the writer wrote, so it has to judge the files by
        // their content.
        var reader = new DurableFile(path, StartsWithOk);
        Assert.True(reader.TryRead(out byte[] data, out DurableSource source));

        Assert.Equal(("ok old", DurableSource.Backup), (Text(data), source));
        // Reading moved the damaged file away, so the next write finds no main file to back up.
        // The backup therefore stays "ok old" until "ok last" replaces "ok next".
        Assert.False(File.Exists(path));
        reader.Write(Bytes("ok next"));
        Assert.Equal("ok old", File.ReadAllText(path + ".bak"));
        reader.Write(Bytes("ok last"));
        Assert.Equal("ok next", File.ReadAllText(path + ".bak"));
    }

    [Fact]
    public void Durable_file_with_both_copies_damaged_reads_nothing_and_keeps_both()
    {
        Directory.CreateDirectory(_dir);
        string path = PathOf("player_save.dat");
        File.WriteAllText(path, "bad main");
        File.WriteAllText(path + ".bak", "bad backup");
        var file = new DurableFile(path, StartsWithOk);

        Assert.False(file.TryRead(out byte[] data, out DurableSource source));

        // A failed read gives an empty array rather than null.
        Assert.Equal((0, DurableSource.None), (data.Length, source));
        Assert.Equal("bad main", File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "player_save.dat.corrupt-*"))));
        Assert.Equal("bad backup", File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "player_save.dat.bak.corrupt-*"))));
        // The first read moved both files aside, so this one finds neither and must fail quietly.
        Assert.False(file.TryRead(out _));
    }

    [Fact]
    public void Moving_aside_twice_in_one_instant_keeps_both_files()
    {
        Directory.CreateDirectory(_dir);
        string path = PathOf("a.json");
        File.WriteAllText(path, "1");
        string? first = AtomicFile.MoveAside(path);
        File.WriteAllText(path, "2");
        // Two calls this close together can fall on the same clock reading, yet the second name
        // must differ or the first copy would be lost.
        string? second = AtomicFile.MoveAside(path);

        Assert.NotEqual(first, second);
        Assert.Equal("1", File.ReadAllText(first!));
        Assert.Equal("2", File.ReadAllText(second!));
        // With no file left at the path, the result is null rather than an exception.
        Assert.Null(AtomicFile.MoveAside(path));
    }

    [Fact]
    public void Text_is_written_as_utf8_without_a_byte_order_mark()
    {
        string path = PathOf("name.txt");

        AtomicFile.WriteAllText(path, "灵石远征");

        // Compares raw bytes because File.ReadAllText would strip a byte order mark and hide it.
        byte[] bytes = File.ReadAllBytes(path);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes("灵石远征"), bytes);
    }

    [Fact]
    public void Key_value_store_round_trips()
    {
        string path = PathOf("prefs.json");
        var store = new KeyValueStore(path);
        Assert.False(store.HasKey("consent"));
        store.SetString("consent", "yes");
        // Quotes, a line break and non-ASCII text would break the JSON or come back changed if
        // escaping were wrong.
        store.SetString("name", "灵石 \"quoted\" \n line");
        store.SetInt("logins", -3);
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        store.Save();

        var again = new KeyValueStore(path);

        Assert.True(again.HasKey("consent"));
        Assert.Equal("yes", again.GetString("consent"));
        Assert.Equal("灵石 \"quoted\" \n line", again.GetString("name"));
        Assert.Equal(-3, again.GetInt("logins"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal("fallback", again.GetString("missing", "fallback"));
        Assert.Equal(9, again.GetInt("consent", 9)); // not a number
    }

    [Fact]
    public void Missing_store_file_is_an_empty_store()
    {
        var store = new KeyValueStore(PathOf("none.json"));

        Assert.False(store.HasKey("anything"));
        Assert.False(File.Exists(PathOf("none.json")));
    }

    /// <summary>
    /// The rows cover broken JSON, an empty file, an array where an object is needed, and an object
    /// whose value is a number. Content that parses but has the wrong shape counts as corrupt too.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 5}")]
    public void Corrupt_store_file_is_moved_aside_and_the_backup_keeps_its_values(string content)
    {
        string path = PathOf("prefs.json");
        var store = new KeyValueStore(path);
        store.SetString("a", "first");
        store.Save();
        // The second save pushes "first" into the backup. Overwriting the main file then loses
        // "second", so "first" is the best value left to recover.
        store.SetString("a", "second");
        store.Save();
        File.WriteAllText(path, content);
        using LogCapture log = Log.Capture();

        var reopened = new KeyValueStore(path);

        Assert.Equal("first", reopened.GetString("a"));
        string copy = Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(copy));
        Assert.False(File.Exists(path), "the unreadable file stays in place");
        // The warning must give the full path of the copy, so that whoever reads the log can find
        // the file.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(copy, StringComparison.Ordinal));

        // Saving must not turn the unreadable file into the backup.
        reopened.SetString("b", "new");
        reopened.Save();
        Assert.Equal("new", new KeyValueStore(path).GetString("b"));
        // The main file was gone when the store saved, so nothing replaced the backup.
        Assert.Equal("first", new KeyValueStore(path + ".bak").GetString("a"));
        Assert.Equal(content, File.ReadAllText(copy));
    }

    [Fact]
    public void Corrupt_store_file_without_a_backup_starts_empty_and_is_kept()
    {
        Directory.CreateDirectory(_dir);
        string path = PathOf("prefs.json");
        File.WriteAllText(path, "{broken");

        var store = new KeyValueStore(path);

        Assert.False(store.HasKey("a"));
        store.SetString("a", "fresh");
        store.Save();
        Assert.Equal("fresh", new KeyValueStore(path).GetString("a"));
        // The broken file had been moved away before the save, so there was no earlier version to
        // back up.
        Assert.False(File.Exists(path + ".bak"));
        Assert.Equal("{broken", File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "prefs.json.corrupt-*"))));
    }

    [Fact]
    public void Data_folder_is_named_by_the_host_under_the_xdg_homes()
    {
        // Kept for the finally block, as these variables belong to the whole process. A null means
        // the variable was unset, and setting null removes it again.
        string? data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string? cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", PathOf("data"));
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", PathOf("cache"));
            DataPaths.AppFolder = null;
            // Without an app folder the path cannot be built, and reading it throws. A name
            // containing a separator is refused earlier, when it is assigned.
            Assert.Throws<InvalidOperationException>(() => DataPaths.PersistentDataPath);
            Assert.Throws<ArgumentException>(() => DataPaths.AppFolder = "a/b");

            DataPaths.AppFolder = "somegame";

            Assert.Equal(PathOf("data/somegame"), DataPaths.PersistentDataPath);
            Assert.Equal(PathOf("cache/somegame"), DataPaths.TemporaryCachePath);
            Assert.Equal(PathOf("data/somegame/logs"), DataPaths.LogsPath);
            Assert.True(Directory.Exists(PathOf("data/somegame")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", cache);
            DataPaths.AppFolder = null;
        }
    }
}
