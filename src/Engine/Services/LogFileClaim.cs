using System.Text.RegularExpressions;

namespace Stonewalk.Engine;

/// <summary>
/// A log name held by one running instance: an exclusively opened lock file beside the logs, which
/// the system releases when the process ends, however it ends. A second instance finds the name
/// taken and claims the next (name.2, name.3, ...), so two running games never share a file.
/// </summary>
public sealed class LogFileClaim : IDisposable
{
    public const int MaxInstances = 32;

    private readonly FileStream _lock;

    private LogFileClaim(string folder, string name, FileStream lockFile)
    {
        Folder = folder;
        Name = name;
        _lock = lockFile;
    }

    public string Folder { get; }

    /// <summary>The claimed name: the asked one, or name.N when others hold it.</summary>
    public string Name { get; }

    /// <summary>Serilog's path for daily files: it puts the date before the extension.</summary>
    public string PathPattern => Path.Combine(Folder, Name + "-.log");

    /// <summary>Claims <paramref name="name"/> or the first free name.N in the folder (created if needed).</summary>
    public static LogFileClaim Take(string folder, string name)
    {
        string full = Path.GetFullPath(folder);
        Directory.CreateDirectory(full);
        IOException? last = null;
        for (int n = 1; n <= MaxInstances; n++)
        {
            string candidate = n == 1 ? name : $"{name}.{n}";
            try
            {
                var fs = new FileStream(Path.Combine(full, candidate + ".lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return new LogFileClaim(full, candidate, fs);
            }
            catch (IOException e)
            {
                last = e;
            }
        }

        throw new IOException($"{MaxInstances} instances already log to {full}.", last);
    }

    /// <summary>The newest file written under this name, or null before the first line.</summary>
    public string? CurrentFile()
    {
        var pattern = new Regex("^" + Regex.Escape(Name) + @"-\d{8}(_\d{3,})?\.log$", RegexOptions.CultureInvariant);
        FileInfo? newest = null;
        foreach (FileInfo f in new DirectoryInfo(Folder).EnumerateFiles(Name + "-*.log"))
        {
            if (pattern.IsMatch(f.Name) && (newest is null || f.LastWriteTimeUtc > newest.LastWriteTimeUtc || (f.LastWriteTimeUtc == newest.LastWriteTimeUtc && string.CompareOrdinal(f.Name, newest.Name) > 0)))
            {
                newest = f;
            }
        }

        return newest?.FullName;
    }

    public void Dispose() => _lock.Dispose();
}
