using Stonewalk.Engine;

namespace Stonewalk.Game.Run;

/// <summary>
/// The painted background sets a map can run in: each has the same four layers as the default set
/// (sky, mountains, hills, ground) under <c>bg/&lt;theme&gt;/</c>, and the colour of the deep earth that
/// fills the screen under its ground strip. The earth colours are the art catalogue's.
/// </summary>
public static class BackgroundThemes
{
    public const string Grassland = "grassland";
    public const string Volcano = "volcano";
    public const string Night = "night";
    public const string Arena = "arena";

    /// <summary>The layer names, the last part of every background sprite key.</summary>
    public static readonly IReadOnlyList<string> Layers = new[] { "sky", "mountains", "hills", "ground" };

    /// <summary>The earth under the default (dusk) set.</summary>
    public static readonly Color DefaultEarth = Color.Hex("#3F2B1F");

    private static readonly Dictionary<string, Color> s_earth = new(StringComparer.Ordinal)
    {
        [Grassland] = Color.Hex("#3F2B1F"),
        [Volcano] = Color.Hex("#22110F"),
        [Night] = Color.Hex("#111722"),
        [Arena] = Color.Hex("#5A4330"),
    };

    public static IEnumerable<string> Names => s_earth.Keys;

    public static bool IsKnown(string? theme) => theme is not null && s_earth.ContainsKey(theme);

    /// <summary>The theme's earth colour; the default set's for an empty or unknown theme.</summary>
    public static Color Earth(string? theme) => theme is not null && s_earth.TryGetValue(theme, out Color c) ? c : DefaultEarth;

    /// <summary>The sprite key of a layer in a theme ("bg/volcano/hills"); the default set's for an empty theme.</summary>
    public static string LayerKey(string? theme, string layer) => string.IsNullOrEmpty(theme) ? "bg/" + layer : "bg/" + theme + "/" + layer;

    /// <summary>The layer a background sprite key draws ("bg/night/sky" → "sky"), or null for any other key.</summary>
    public static string? LayerOf(string? spriteKey)
    {
        if (spriteKey is null || !spriteKey.StartsWith("bg/", StringComparison.Ordinal))
        {
            return null;
        }

        string last = spriteKey[(spriteKey.LastIndexOf('/') + 1)..];
        foreach (string layer in Layers)
        {
            if (layer == last)
            {
                return layer;
            }
        }

        return null;
    }
}

/// <summary>
/// Puts a map's background set in place of the default layers while its run lasts (the copies the
/// parallax makes of its tiles too) and colours the deep earth to match; home brings the default back.
/// </summary>
public sealed class BackgroundTheme : Component
{
    public const string EarthName = "Earth";

    public static BackgroundTheme? Instance => World.Current?.Services.Get<BackgroundTheme>();

    /// <summary>The background's objects (the camera and the parallax layers).</summary>
    public List<GameObject> roots = new();

    /// <summary>The theme shown now; empty for the default set.</summary>
    public string Current { get; private set; } = "";

    protected override void Awake() => World.Services.Set(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.Services.Remove(this);
        }
    }

    /// <summary>Shows a theme; an empty or unknown one shows the default set.</summary>
    public void Apply(string? theme)
    {
        string shown = BackgroundThemes.IsKnown(theme) ? theme! : "";
        Current = shown;
        foreach (GameObject root in roots)
        {
            if (!EngineObject.Exists(root))
            {
                continue;
            }

            foreach (SpriteRenderer r in root.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            {
                if (r.GameObject.Name == EarthName)
                {
                    r.Color = BackgroundThemes.Earth(shown);
                }
                else if (BackgroundThemes.LayerOf(r.Sprite) is { } layer)
                {
                    r.Sprite = BackgroundThemes.LayerKey(shown, layer);
                }
            }
        }
    }

    /// <summary>The default set again.</summary>
    public void Clear() => Apply(null);
}
