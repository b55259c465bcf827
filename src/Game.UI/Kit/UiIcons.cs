namespace Stonewalk.Game.UI.Kit;

/// <summary>
/// The UI's icons by name: "icons/ui/&lt;name&gt;" when that image is baked, otherwise an older icon
/// that says the same, otherwise none (buttons then show their label alone, icon buttons a glyph).
/// Hosts call <see cref="UseAssets"/> with the folder that holds assets/; without it (headless) every
/// name maps to its baked key unchecked.
/// </summary>
public static class UiIcons
{
    public const string Talent = "talent";
    public const string Map = "map";
    public const string Random = "random";
    public const string Settings = "settings";
    public const string Mall = "mall";
    public const string Warehouse = "warehouse";
    public const string Gift = "gift";
    public const string Back = "back";
    public const string Close = "close";
    public const string Lock = "lock";
    public const string Play = "play";
    public const string Continue = "continue";
    public const string Speed = "speed";
    public const string Bag = "bag";
    public const string Skills = "skills";
    public const string Factions = "factions";
    public const string TalentStone = "talent_stone";
    public const string GameCurrency = "game_currency";
    public const string Video = "video";
    public const string Refresh = "refresh";
    public const string Skip = "skip";
    public const string Check = "check";
    public const string ArrowLeft = "arrow_left";
    public const string ArrowRight = "arrow_right";
    public const string Star = "star";

    // Older icons that stand in until the UI set is baked.
    private static readonly Dictionary<string, string> s_standIns = new(StringComparer.Ordinal)
    {
        [Speed] = "icons/speed",
        [GameCurrency] = "icons/stone",
        [TalentStone] = "icons/stone",
        [Skills] = "icons/sword",
        [Factions] = "icons/shield",
        [Warehouse] = "icons/shield",
    };

    // Glyphs of the bundled font for icon buttons whose image is missing.
    private static readonly Dictionary<string, string> s_glyphs = new(StringComparer.Ordinal)
    {
        [Close] = "×",
        [Back] = "←",
        [ArrowLeft] = "←",
        [ArrowRight] = "→",
        [Continue] = "→",
        [Play] = "→",
        [Check] = "√",
        [Star] = "★",
    };

    // For a button with an icon alone: a character that names it.
    private static readonly Dictionary<string, string> s_letters = new(StringComparer.Ordinal)
    {
        [Talent] = "天",
        [Map] = "图",
        [Random] = "随",
        [Settings] = "设",
        [Mall] = "商",
        [Warehouse] = "仓",
        [Gift] = "礼",
        [Lock] = "锁",
        [Speed] = "速",
        [Bag] = "包",
        [Skills] = "技",
        [Factions] = "派",
        [Video] = "视",
        [Refresh] = "刷",
        [Skip] = "跳",
        [TalentStone] = "石",
        [GameCurrency] = "币",
    };

    private static readonly Dictionary<string, string?> s_resolved = new(StringComparer.Ordinal);
    private static string? s_assets;

    /// <summary>Checks names against the baked images under <paramref name="rootDir"/>/assets from now on.</summary>
    public static void UseAssets(string? rootDir)
    {
        lock (s_resolved)
        {
            s_assets = string.IsNullOrEmpty(rootDir) ? null : Path.Combine(rootDir, "assets");
            s_resolved.Clear();
        }
    }

    /// <summary>The sprite key of an icon name, a sprite key as it is, or null when nothing stands in.</summary>
    public static string? Sprite(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        // Keys with a folder are sprite keys already.
        if (name.Contains('/', StringComparison.Ordinal))
        {
            return name;
        }

        lock (s_resolved)
        {
            if (s_resolved.TryGetValue(name, out string? known))
            {
                return known;
            }

            string key = "icons/ui/" + name;
            string? result = key;
            if (s_assets is not null && !File.Exists(Path.Combine(s_assets, "icons", "ui", name + ".png")))
            {
                result = s_standIns.TryGetValue(name, out string? standIn) && File.Exists(Path.Combine(s_assets, standIn + ".png")) ? standIn : null;
            }

            s_resolved[name] = result;
            return result;
        }
    }

    /// <summary>Whether the name's own UI image is there (not a stand-in); unchecked hosts say yes.</summary>
    public static bool IsBaked(string name) => Sprite(name) == "icons/ui/" + name;

    /// <summary>
    /// A glyph that can stand for the icon in text, or null; <paramref name="iconOnly"/> allows a
    /// character that names it, for a button that has no label to say it.
    /// </summary>
    public static string? Glyph(string? name, bool iconOnly = false)
    {
        if (name is null)
        {
            return null;
        }

        if (s_glyphs.TryGetValue(name, out string? g))
        {
            return g;
        }

        return iconOnly && s_letters.TryGetValue(name, out string? letter) ? letter : null;
    }
}
