using System.Globalization;
using System.Reflection;

namespace Stonewalk.Engine;

/// <summary>The first line a run writes to its log: which build, which arguments, which seed, where its data lives.</summary>
public static class StartLine
{
    public static string For(Assembly entry, IEnumerable<string> args, int seed, string dataFolder)
    {
        string argv = string.Join(" ", args.Select(Quote));
        return string.Create(CultureInfo.InvariantCulture,
            $"{Version(entry)} started: args=[{argv}] seed={seed} data={dataFolder} pid={Environment.ProcessId} runtime={Environment.Version} os={Environment.OSVersion.VersionString}");
    }

    /// <summary>"Name version", the version with its source revision when the build recorded one.</summary>
    public static string Version(Assembly entry)
    {
        string version = entry.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? entry.GetName().Version?.ToString()
            ?? "unknown";
        return $"{entry.GetName().Name ?? "app"} {version}";
    }

    private static string Quote(string a) =>
        a.Length == 0 || a.Any(c => char.IsWhiteSpace(c) || c is '"' or '\'' or '[' or ']') ? "\"" + a.Replace("\"", "\\\"", StringComparison.Ordinal) + "\"" : a;
}
