namespace Stonewalk.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "stonewalk-engine-tests-" + Guid.NewGuid().ToString("N"));
    private readonly bool _toConsole = Log.ToConsole;

    public StorageTests()
    {
        Log.ToConsole = false;
    }

    public void Dispose()
    {
        Log.ToConsole = _toConsole;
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
    public void Replacing_keeps_the_previous_version_as_bak()
    {
        string path = PathOf("save.json");
        AtomicFile.WriteAllText(path, "one");

        AtomicFile.WriteAllText(path, "two");
        Assert.Equal("two", File.ReadAllText(path));
        Assert.Equal("one", File.ReadAllText(path + ".bak"));
        Assert.False(File.Exists(path + ".tmp"));

        AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.Equal("two", File.ReadAllText(path + ".bak"));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void Text_is_written_as_utf8_without_a_byte_order_mark()
    {
        string path = PathOf("name.txt");

        AtomicFile.WriteAllText(path, "灵石远征");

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

    [Theory]
    [InlineData("{not json")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": 5}")]
    public void Corrupt_store_file_is_copied_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_dir);
        string path = PathOf("prefs.json");
        File.WriteAllText(path, content);
        using LogCapture log = Log.Capture();

        var store = new KeyValueStore(path);

        Assert.False(store.HasKey("a"));
        string[] copies = Directory.GetFiles(_dir, "prefs.json.corrupt-*");
        string copy = Assert.Single(copies);
        Assert.Equal(content, File.ReadAllText(copy));
        Assert.Equal(content, File.ReadAllText(path)); // copied, not moved
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(copy, StringComparison.Ordinal));

        store.SetString("a", "fresh");
        store.Save();
        Assert.Equal("fresh", new KeyValueStore(path).GetString("a"));
        Assert.Equal(content, File.ReadAllText(copy));
    }
}
