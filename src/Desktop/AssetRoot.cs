namespace Stonewalk.Desktop;

/// <summary>Finds the folder that holds assets/ (and content/): STONEWALK_ROOT, else up from the binary, else up from the working directory.</summary>
public static class AssetRoot
{
    public const string EnvironmentVariable = "STONEWALK_ROOT";

    public static string? Find() => Find(Environment.GetEnvironmentVariable(EnvironmentVariable), AppContext.BaseDirectory, Environment.CurrentDirectory);

    public static string? Find(string? fromEnvironment, params string[] startDirs)
    {
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            string full = Path.GetFullPath(fromEnvironment);
            return Directory.Exists(Path.Combine(full, "assets")) ? full : null;
        }

        foreach (string start in startDirs)
        {
            for (DirectoryInfo? d = new(Path.GetFullPath(start)); d is not null; d = d.Parent)
            {
                if (Directory.Exists(Path.Combine(d.FullName, "assets")))
                {
                    return d.FullName;
                }
            }
        }

        return null;
    }
}
