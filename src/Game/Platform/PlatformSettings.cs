using System.Text.Json;
using Stonewalk.Engine;

namespace Stonewalk.Game.Platform;

/// <summary>
/// The build's platform settings, from <c>settings.json</c> in the data directory: the placement ids,
/// the ad and store credentials, the privacy URL and the local ad service's switches. On the first run
/// the shipped defaults (<c>content/settings.defaults.json</c>) are written there. A file that is
/// missing, malformed or holds a wrong value gives one warning that names what is wrong (never a
/// value), and the defaults stand in.
/// </summary>
public sealed class PlatformSettings
{
    public const string FileName = "settings.json";
    public const string DefaultsFileName = "settings.defaults.json";

    public string videoAdId = "";
    public string pyxVideoAdId = "";
    public string adMediaId = "";
    public string adMediaKey = "";
    public string appName = "";
    public string storeClientId = "";
    public string storeClientToken = "";
    public string privacyPolicyUrl = "";

    /// <summary>Every local rewarded video fails to load.</summary>
    public bool localAdFailLoad;

    /// <summary>Real seconds a local video takes to load.</summary>
    public float localAdLoadDelay = 0.8f;

    /// <summary>The store stand-in's cloud folder; empty = "cloud" in the data folder.</summary>
    public string storeCloudDir = "";

    /// <summary>Real seconds each store call takes to answer.</summary>
    public float storeCallDelay = 0.4f;

    /// <summary>Store operations that fail ("init", "status", "login", "list", "fetch", "create", "update", "delete", or "all").</summary>
    public List<string> storeFailCalls = new();

    /// <summary>Store operations that never answer (their callers time out).</summary>
    public List<string> storeHangCalls = new();

    /// <summary>Reads the settings of the data directory, writing the defaults there when there is no file yet.</summary>
    public static PlatformSettings Load(string dataDirectory, string? defaultsPath)
    {
        string path = Path.Combine(dataDirectory, FileName);
        var defaults = new PlatformSettings();
        var issues = new List<string>();
        string? defaultsText = null;
        if (defaultsPath is not null && File.Exists(defaultsPath))
        {
            defaultsText = File.ReadAllText(defaultsPath);
            if (!defaults.Overlay(defaultsText, issues))
            {
                Log.Warning($"The shipped settings {defaultsPath} are unusable ({string.Join(", ", issues)}); rewarded videos are off.");
                defaults = new PlatformSettings();
                defaultsText = null;
            }

            issues.Clear();
        }

        if (!File.Exists(path))
        {
            if (defaultsText is null)
            {
                Log.Warning($"{path} is missing and there are no shipped settings; rewarded videos are off.");
                return defaults;
            }

            try
            {
                AtomicFile.WriteAllText(path, defaultsText);
                Log.Warning($"{path} was missing; the default settings were written there.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"{path} is missing and the defaults could not be written: {e.Message}");
            }

            return defaults;
        }

        PlatformSettings settings = defaults.Copy();
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} cannot be read ({e.Message}); the defaults are used.");
            return defaults;
        }

        if (!settings.Overlay(text, issues))
        {
            Log.Warning($"{path} {string.Join(", ", issues)}; the defaults are used.");
            return defaults;
        }

        if (issues.Count > 0)
        {
            Log.Warning($"{path}: {string.Join(", ", issues)}; the defaults stand in for those.");
        }

        return settings;
    }

    private PlatformSettings Copy()
    {
        var copy = (PlatformSettings)MemberwiseClone();
        copy.storeFailCalls = new List<string>(storeFailCalls);
        copy.storeHangCalls = new List<string>(storeHangCalls);
        return copy;
    }

    /// <summary>Takes every well-formed member of the JSON text; false when the text is not a JSON object.</summary>
    private bool Overlay(string text, List<string> issues)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            issues.Add($"is not valid JSON (line {(e.LineNumber ?? 0) + 1})");
            return false;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                issues.Add("is not a JSON object");
                return false;
            }

            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (!Take(p))
                {
                    issues.Add($"'{p.Name}' is unknown or of the wrong kind");
                }
            }
        }

        return true;
    }

    private bool Take(JsonProperty p)
    {
        JsonElement v = p.Value;
        switch (p.Name)
        {
            case nameof(videoAdId): return Text(v, ref videoAdId);
            case nameof(pyxVideoAdId): return Text(v, ref pyxVideoAdId);
            case nameof(adMediaId): return Text(v, ref adMediaId);
            case nameof(adMediaKey): return Text(v, ref adMediaKey);
            case nameof(appName): return Text(v, ref appName);
            case nameof(storeClientId): return Text(v, ref storeClientId);
            case nameof(storeClientToken): return Text(v, ref storeClientToken);
            case nameof(privacyPolicyUrl): return Text(v, ref privacyPolicyUrl);
            case nameof(localAdFailLoad):
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    localAdFailLoad = v.GetBoolean();
                    return true;
                }

                return false;
            case nameof(localAdLoadDelay):
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f) && f >= 0)
                {
                    localAdLoadDelay = f;
                    return true;
                }

                return false;
            case nameof(storeCloudDir): return Text(v, ref storeCloudDir);
            case nameof(storeCallDelay):
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float d) && float.IsFinite(d) && d >= 0 && d <= 60)
                {
                    storeCallDelay = d;
                    return true;
                }

                return false;
            case nameof(storeFailCalls): return Operations(v, storeFailCalls);
            case nameof(storeHangCalls): return Operations(v, storeHangCalls);
            default:
                return false;
        }
    }

    private static bool Operations(JsonElement v, List<string> into)
    {
        if (v.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        var names = new List<string>();
        foreach (JsonElement e in v.EnumerateArray())
        {
            string? name = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            if (name is null || (name != "all" && !LocalStoreSdk.Operations.Contains(name)))
            {
                return false;
            }

            names.Add(name);
        }

        into.Clear();
        into.AddRange(names);
        return true;
    }

    private static bool Text(JsonElement v, ref string field)
    {
        if (v.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        field = v.GetString() ?? "";
        return true;
    }
}
