namespace Stonewalk.Engine;

/// <summary>
/// Where persistent data and the temporary cache live (XDG on Linux). The host names the folder the
/// game's data goes into, or points everything at one directory with <see cref="Override"/>.
/// </summary>
public static class DataPaths
{
    private static string? s_appFolder;
    private static string? s_persistent;
    private static string? s_cache;

    /// <summary>Folder name under the XDG data and cache homes; set by the host at composition.</summary>
    public static string? AppFolder
    {
        get => s_appFolder;
        set
        {
            if (value is not null && (value.Length == 0 || value.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0))
            {
                throw new ArgumentException($"'{value}' is not a folder name.", nameof(value));
            }

            s_appFolder = value;
            s_persistent = null;
            s_cache = null;
        }
    }

    public static string PersistentDataPath
    {
        get
        {
            s_persistent ??= Path.Combine(XdgOr("XDG_DATA_HOME", Path.Combine(Home, ".local", "share")), RequireAppFolder());
            Directory.CreateDirectory(s_persistent);
            return s_persistent;
        }
    }

    public static string TemporaryCachePath
    {
        get
        {
            s_cache ??= Path.Combine(XdgOr("XDG_CACHE_HOME", Path.Combine(Home, ".cache")), RequireAppFolder());
            Directory.CreateDirectory(s_cache);
            return s_cache;
        }
    }

    public static string LogsPath => Path.Combine(PersistentDataPath, "logs");

    /// <summary>Puts all persistent data (and the cache, in a subfolder) under one directory.</summary>
    public static void Override(string dataDir)
    {
        s_persistent = Path.GetFullPath(dataDir);
        s_cache = Path.Combine(s_persistent, "cache");
    }

    private static string RequireAppFolder() =>
        s_appFolder ?? throw new InvalidOperationException("No data folder: the host sets DataPaths.AppFolder (or calls Override) before anything is stored.");

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 0 } h ? h : Path.GetTempPath();

    private static string XdgOr(string variable, string fallback)
    {
        string? v = Environment.GetEnvironmentVariable(variable);
        return !string.IsNullOrWhiteSpace(v) && Path.IsPathRooted(v) ? v : fallback;
    }
}
