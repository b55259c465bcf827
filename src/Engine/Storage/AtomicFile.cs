using System.Globalization;
using System.Text;

namespace Stonewalk.Engine;

/// <summary>
/// Crash-safe file writes: write a temporary file beside the target, flush it to disk, then swap it in.
/// Whether the previous version is worth keeping is the caller's call (see <see cref="DurableFile"/>,
/// which only keeps a backup it knows to be readable).
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="data"/> to <paramref name="path"/>; the previous file becomes
    /// <paramref name="backupPath"/> when one is given, else it is replaced.</summary>
    public static void WriteAllBytes(string path, byte[] data, string? backupPath = null)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string tmp = full + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(data, 0, data.Length);
            fs.Flush(true);
        }

        if (backupPath is not null && File.Exists(full))
        {
            File.Replace(tmp, full, Path.GetFullPath(backupPath), ignoreMetadataErrors: true);
        }
        else
        {
            File.Move(tmp, full, overwrite: true);
        }
    }

    public static void WriteAllText(string path, string text, string? backupPath = null) =>
        WriteAllBytes(path, Encoding.UTF8.GetBytes(text), backupPath);

    /// <summary>
    /// Moves an unreadable file out of the way (name.corrupt-TIMESTAMP, never over an earlier one) so
    /// nothing later replaces it or mistakes it for good data. Returns the new path, or null when
    /// there was no file.
    /// </summary>
    public static string? MoveAside(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        string target = AsidePath(path, "corrupt");
        File.Move(path, target);
        return target;
    }

    /// <summary>
    /// Keeps a copy of bytes beside a file (name.TAG-TIMESTAMP, never over an earlier one), written as
    /// safely as the file itself. Returns the copy's path.
    /// </summary>
    public static string KeepCopy(string path, byte[] data, string tag)
    {
        string target = AsidePath(Path.GetFullPath(path), tag);
        WriteAllBytes(target, data);
        return target;
    }

    private static string AsidePath(string path, string tag)
    {
        string stem = $"{path}.{tag}-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}";
        string target = stem;
        for (int n = 2; File.Exists(target); n++)
        {
            target = $"{stem}-{n}";
        }

        return target;
    }
}
