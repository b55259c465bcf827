namespace Stonewalk.Engine;

/// <summary>Which copy a <see cref="DurableFile"/> read came from.</summary>
public enum DurableSource
{
    None,
    Main,
    Backup,
}

/// <summary>
/// One file that must not lose its last good copy (settings, saves). Reads try the file, then its
/// .bak; an unreadable copy is moved aside as name.corrupt-TIMESTAMP and logged. Writes go through
/// <see cref="AtomicFile"/>, and the replaced file becomes the .bak only when it is known to be
/// readable: this object read it successfully or wrote it, and it has not changed since, or it
/// passes the readability check now. So a .bak never holds a broken file.
/// </summary>
public sealed class DurableFile
{
    private readonly Func<byte[], bool> _isReadable;
    private FileStamp? _known;

    /// <param name="path">The main file; the backup is the same path with ".bak" appended.</param>
    /// <param name="isReadable">True when the bytes are a file the owner can use (parse, decode).</param>
    public DurableFile(string path, Func<byte[], bool> isReadable)
    {
        Path = System.IO.Path.GetFullPath(path);
        _isReadable = isReadable;
    }

    public string Path { get; }

    public string BackupPath => Path + ".bak";

    /// <summary>Where the last read moved unreadable copies (empty when it moved none).</summary>
    public IReadOnlyList<string> SetAside => _setAside;

    private readonly List<string> _setAside = new();

    /// <summary>Reads the main file, else the backup; false (and empty data) when neither is readable.</summary>
    public bool TryRead(out byte[] data, out DurableSource source)
    {
        _setAside.Clear();
        if (TryReadCopy(Path, out data))
        {
            _known = FileStamp.Of(Path);
            source = DurableSource.Main;
            return true;
        }

        if (TryReadCopy(BackupPath, out data))
        {
            Log.Warning($"Read {BackupPath} in place of {Path}.");
            source = DurableSource.Backup;
            return true;
        }

        data = Array.Empty<byte>();
        source = DurableSource.None;
        return false;
    }

    public bool TryRead(out byte[] data) => TryRead(out data, out _);

    /// <summary>Writes the file; the previous one becomes the .bak only if it is readable.</summary>
    public void Write(byte[] data)
    {
        string? backup = null;
        if (File.Exists(Path))
        {
            if (_known is { } known && known == FileStamp.Of(Path))
            {
                backup = BackupPath;
            }
            else if (TryReadCopy(Path, out _))
            {
                backup = BackupPath;
            }
        }

        AtomicFile.WriteAllBytes(Path, data, backup);
        _known = FileStamp.Of(Path);
    }

    /// <summary>
    /// Keeps bytes the owner read but could only use in part (a repaired record) beside the file as
    /// name.TAG-TIMESTAMP, unless a copy kept so before holds the same bytes. Returns the copy's path.
    /// </summary>
    public string KeepCopy(byte[] data, string tag)
    {
        string folder = System.IO.Path.GetDirectoryName(Path)!;
        string pattern = System.IO.Path.GetFileName(Path) + "." + tag + "-*";
        if (Directory.Exists(folder))
        {
            foreach (string earlier in Directory.EnumerateFiles(folder, pattern))
            {
                if (new FileInfo(earlier).Length == data.Length && File.ReadAllBytes(earlier).AsSpan().SequenceEqual(data))
                {
                    return earlier;
                }
            }
        }

        return AtomicFile.KeepCopy(Path, data, tag);
    }

    /// <summary>Reads one copy; an unreadable one is moved aside so nothing replaces or trusts it.</summary>
    private bool TryReadCopy(string path, out byte[] data)
    {
        data = Array.Empty<byte>();
        if (!File.Exists(path))
        {
            return false;
        }

        string problem;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            if (_isReadable(bytes))
            {
                data = bytes;
                return true;
            }

            problem = "cannot be read";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unopenable is not proof of damage: leave it where it is.
            Log.Warning($"Cannot open {path}: {e.Message}");
            return false;
        }

        try
        {
            string? aside = AtomicFile.MoveAside(path);
            Log.Warning($"{path} {problem}; kept as {aside}.");
            if (aside is not null)
            {
                _setAside.Add(aside);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} {problem} and could not be moved aside: {e.Message}");
        }

        return false;
    }

    private readonly record struct FileStamp(long Length, DateTime LastWriteUtc)
    {
        public static FileStamp? Of(string path)
        {
            var info = new FileInfo(path);
            return info.Exists ? new FileStamp(info.Length, info.LastWriteTimeUtc) : null;
        }
    }
}
