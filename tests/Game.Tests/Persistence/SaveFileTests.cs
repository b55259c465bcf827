/*
 * Checks how SaveFile reads, writes, backs up and deletes the player save, using real files in a
 * temporary directory. xUnit builds a new instance per test, so the constructor and Dispose
 * bracket each test with its own directory and log capture. Tests plant text directly in the main
 * file or its backup, call SaveFile, then compare file contents, returned status and captured log.
 * Several of them read through a second SaveFile on the same directory, so the result has to come
 * from disk and not from what the first instance remembers.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Persistence;

namespace Stonewalk.Game.Tests.Persistence;

public sealed class SaveFileTests : IDisposable
{
    private const string Garbage = "this is not a save ~~";

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the setting from before
    /// the test switched it off, ready for Dispose to restore.
    /// </summary>
    private readonly bool _toConsole = Log.ToConsole;
    private readonly LogCapture _log;
    private readonly string _dir;
    private readonly SaveFile _file;

    public SaveFileTests()
    {
        Log.ToConsole = false;
        _log = Log.Capture();
        // The GUID keeps tests and parallel runs out of one another's directories.
        _dir = Path.Combine(Path.GetTempPath(), "stonewalk-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _file = new SaveFile(_dir);
    }

    public void Dispose()
    {
        _log.Dispose();
        Log.ToConsole = _toConsole;
        Directory.Delete(_dir, recursive: true);
    }

    private string Main => Path.Combine(_dir, "player_save.dat");

    private string Backup => Main + ".bak";

    /// <summary>
    /// Bare names of the files set aside, from the main file and the backup alike, sorted ordinally
    /// because GetFiles promises no order.
    /// </summary>
    private string[] Corrupt => Directory.GetFiles(_dir, "*.corrupt-*").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>
    /// The timestamp is derived from the currency instead of the clock, so encoding Record(n) again
    /// later gives the text to expect on disk. Record(5), for instance, is stamped
    /// 638000000000000005.
    /// </summary>
    private static SaveData Record(int currency) => new() { gameCurrency = currency, saveTimestamp = 638000000000000000 + currency };

    [Fact]
    public void The_first_write_creates_the_file_alone_and_reads_back()
    {
        Assert.Equal(SaveReadStatus.NoFile, _file.Read().Status);

        Assert.True(_file.Write(Record(5)));

        // The full listing shows that a first write leaves neither a backup nor a temporary file
        // behind.
        Assert.Equal(new[] { "player_save.dat" }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Equal(SaveCodec.Encode(Record(5)), File.ReadAllText(Main));
        Assert.True(_log.Has(LogLevel.Info, "本地存档成功: " + Main));
        SaveReadResult read = new SaveFile(_dir).Read();
        Assert.Equal((SaveReadStatus.Loaded, 5), (read.Status, read.Record!.gameCurrency));
    }

    /// <summary>
    /// Three writes are needed to see the backup move on: after the third the main file holds 3,
    /// the backup holds 2, and 1 is gone.
    /// </summary>
    [Fact]
    public void Each_write_keeps_the_previous_file_as_the_backup()
    {
        _file.Write(Record(1));
        _file.Write(Record(2));
        _file.Write(Record(3));

        Assert.Equal(SaveCodec.Encode(Record(3)), File.ReadAllText(Main));
        Assert.Equal(SaveCodec.Encode(Record(2)), File.ReadAllText(Backup));
        Assert.Empty(Corrupt);
    }

    [Fact]
    public void An_unreadable_file_is_moved_aside_and_the_backup_read_and_put_back()
    {
        _file.Write(Record(1));
        _file.Write(Record(2));
        // At this point the backup holds record 1, so the garbage replaces record 2 and the read
        // has to fall back to 1.
        File.WriteAllText(Main, Garbage);

        SaveReadResult read = new SaveFile(_dir).Read();

        Assert.Equal((SaveReadStatus.FromBackup, 1), (read.Status, read.Record!.gameCurrency));
        string aside = Assert.Single(Corrupt);
        Assert.StartsWith("player_save.dat.corrupt-", aside, StringComparison.Ordinal);
        Assert.Equal(Garbage, File.ReadAllText(Path.Combine(_dir, aside)));
        Assert.Equal(SaveCodec.Encode(Record(1)), File.ReadAllText(Main));
        // Restoring copies the backup instead of moving it, so both places hold record 1
        // afterwards.
        Assert.Equal(SaveCodec.Encode(Record(1)), File.ReadAllText(Backup));
        Assert.True(_log.Contains("Save copy is unreadable: the text is not Base64"));
        Assert.True(_log.Contains(Main + " cannot be read; kept as "));
    }

    [Fact]
    public void A_missing_file_with_a_backup_reads_the_backup()
    {
        _file.Write(Record(1));
        _file.Write(Record(2));
        // A missing main file counts as NoFile only when there is no backup either; here record 1
        // comes back and is written to the main path again.
        File.Delete(Main);

        SaveReadResult read = new SaveFile(_dir).Read();

        Assert.Equal((SaveReadStatus.FromBackup, 1), (read.Status, read.Record!.gameCurrency));
        Assert.Equal(SaveCodec.Encode(Record(1)), File.ReadAllText(Main));
    }

    [Fact]
    public void An_unreadable_file_never_becomes_the_backup_even_when_written_over_unread()
    {
        _file.Write(Record(1));
        _file.Write(Record(2));
        // This text decrypts to valid JSON, but an array is no record, so the check before a
        // backup is made must go as far as parsing the record.
        File.WriteAllText(Main, SaveCodec.SimpleEncrypt("[\"not a record\"]"));

        // A new instance that has never read must still inspect the main file before replacing it.
        // Otherwise the broken text would push out record 1, the last good copy.
        Assert.True(new SaveFile(_dir).Write(Record(3)));

        Assert.Equal(SaveCodec.Encode(Record(3)), File.ReadAllText(Main));
        Assert.Equal(SaveCodec.Encode(Record(1)), File.ReadAllText(Backup));
        Assert.Equal(SaveCodec.SimpleEncrypt("[\"not a record\"]"), File.ReadAllText(Path.Combine(_dir, Assert.Single(Corrupt))));
    }

    [Fact]
    public void A_file_changed_by_someone_else_that_still_reads_becomes_the_backup()
    {
        _file.Write(Record(1));
        // The instance last wrote record 1, so finding 7 in the backup shows that it keeps what is
        // on disk, not what it remembers writing.
        File.WriteAllText(Main, SaveCodec.Encode(Record(7)));

        _file.Write(Record(2));

        Assert.Equal(SaveCodec.Encode(Record(7)), File.ReadAllText(Backup));
        Assert.Empty(Corrupt);
    }

    [Fact]
    public void With_every_copy_unreadable_both_are_kept_aside_and_the_next_write_makes_no_backup()
    {
        File.WriteAllText(Main, Garbage);
        // An empty backup counts as unreadable, not as absent, which is why two files end up set
        // aside.
        File.WriteAllText(Backup, "");

        SaveReadResult read = _file.Read();

        Assert.Equal((SaveReadStatus.Unreadable, null), (read.Status, read.Record));
        Assert.Equal(2, Corrupt.Length);
        Assert.Contains(Corrupt, n => n.StartsWith("player_save.dat.corrupt-", StringComparison.Ordinal));
        Assert.Contains(Corrupt, n => n.StartsWith("player_save.dat.bak.corrupt-", StringComparison.Ordinal));
        Assert.False(File.Exists(Main));

        Assert.True(_file.Write(Record(4)));
        // The failed read moved the main file away, so this write had nothing to keep as a backup.
        Assert.False(File.Exists(Backup));
        Assert.Equal(4, _file.Read().Record!.gameCurrency);
    }

    [Fact]
    public void An_unreadable_backup_is_ignored_while_the_file_reads_and_is_replaced_by_a_good_one()
    {
        _file.Write(Record(1));
        // One write makes no backup, so this plants a broken one. It does not disturb reading, and
        // the next write replaces it with record 1.
        File.WriteAllText(Backup, Garbage);

        Assert.Equal(SaveReadStatus.Loaded, _file.Read().Status);
        _file.Write(Record(2));

        Assert.Equal(SaveCodec.Encode(Record(1)), File.ReadAllText(Backup));
    }

    [Fact]
    public void Files_moved_aside_at_once_never_overwrite_each_other()
    {
        for (int i = 0; i < 3; i++)
        {
            // Different text per round lets the final comparison prove that all three survived.
            // The rounds follow one another so quickly that names built from a coarse time alone
            // could collide.
            File.WriteAllText(Main, Garbage + i);
            Assert.Equal(SaveReadStatus.Unreadable, _file.Read().Status);
        }

        Assert.Equal(new[] { Garbage + 0, Garbage + 1, Garbage + 2 }, Corrupt.Select(n => File.ReadAllText(Path.Combine(_dir, n))).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_write_that_cannot_happen_is_logged_and_reported_not_thrown()
    {
        // A plain file stands where the directory should be, so nothing can be created beneath it
        // and the write has to fail.
        string notADirectory = Path.Combine(_dir, "occupied");
        File.WriteAllText(notADirectory, "a file where the data directory should be");

        Assert.False(new SaveFile(notADirectory).Write(Record(1)));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("本地存档失败: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Delete_removes_the_file_and_its_backup()
    {
        // With nothing to delete the result is false plus an information line, not an exception.
        Assert.False(_file.Delete());
        Assert.True(_log.Has(LogLevel.Info, "存档文件不存在，无需删除"));

        _file.Write(Record(1));
        _file.Write(Record(2));
        Assert.True(_file.Delete());

        Assert.True(_log.Has(LogLevel.Info, "存档文件删除成功: " + Main));
        Assert.Empty(Directory.GetFiles(_dir));
        // Had the backup survived, this read would bring back record 1 as FromBackup, and a
        // deleted game would return.
        Assert.Equal(SaveReadStatus.NoFile, _file.Read().Status);
    }
}
