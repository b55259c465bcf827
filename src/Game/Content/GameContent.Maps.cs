/*
 * Loads the map catalogue and the dialogues, and registers them and the scene objects under their
 * asset keys. LoadMaps passes each map through CheckMap, which hands the parts to CheckPart; both
 * write to the shared Problems list, and CheckMap accepts a map when that list has not grown.
 * Monster references are checked against Monsters, so LoadMonsters must run first. RegisterMaps
 * belongs after loading, because it walks the maps and dialogues that were accepted.
 */
using System.Text.Json;
using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Core;
using Stonewalk.Game.Run;

namespace Stonewalk.Game.Content;

// The map catalogue and the dialogues: read entry by entry like the rest, then every reference
// checked (monsters, music, sprites) and the shape the run relies on (difficulties 1..3, levels).
public sealed partial class GameContent
{
    public const string MapsFile = "maps.json";
    public const string DialoguesFile = "dialogues.json";

    /// <summary>The monster ids the random mode draws from.</summary>
    public static readonly IReadOnlyList<string> RandomMonsterIds = new[] { "1", "2", "3", "4", "5", "6", "7", "8" };

    /// <summary>
    /// The list can have gaps where a map was left out, so a map's place in it need not match its
    /// id: with map 2 rejected, maps[1] holds mapID 3.
    /// </summary>
    public MapDatabase Maps { get; private set; } = new();

    public Dictionary<string, DialogueSO> Dialogues { get; } = new(StringComparer.Ordinal);

    /// <summary>The asset key of a map's scene object.</summary>
    public static string MapKey(int mapId) => $"Map/Map {mapId}.prefab";

    public const string ShopKey = "Map/Shop.prefab";
    public const string RestStopKey = "Map/Home.prefab";

    private void LoadMaps()
    {
        string path = Path.Combine(ContentDir, MapsFile);
        using JsonDocument? doc = JsonContent.ReadDocument(path, MapsFile, Problems);
        if (doc is null)
        {
            return;
        }

        var maps = new List<MapConfig>();
        MapConfig? randomMap = null;
        foreach ((MapConfig map, string entry, int index) in JsonContent.ReadEntries<MapConfig>(doc.RootElement, "maps", "mapName", MapsFile, Problems))
        {
            // The unlock list and the chooser address a map by its position, so the ids are the positions.
            if (map.mapID != index + 1)
            {
                // index is the position in the file, so an id out of order costs just its own
                // entry: ids 1, 3, 3 drop the second map and keep the third.
                Problems.Add(MapsFile, entry, "mapID", $"mapID must be {index + 1} (maps are numbered 1, 2, 3 ... in list order), not {map.mapID}");
                continue;
            }

            if (CheckMap(map, entry, random: false) is { } checkedMap)
            {
                maps.Add(checkedMap);
            }
        }

        JsonElement root = doc.RootElement;
        // The random map is optional: absent or null is no problem and leaves randomMap null, as
        // does one that fails its checks.
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("randomMap", out JsonElement rm) && rm.ValueKind != JsonValueKind.Null)
        {
            if (JsonContent.Read(rm, "randomMap", MapsFile, Problems, out MapConfig? random))
            {
                randomMap = CheckMap(random, "randomMap", random: true);
            }
        }

        Maps = new MapDatabase { maps = maps, randomMap = randomMap };
    }

    /// <summary>The map with its music and tint resolved, or null when it has problems.</summary>
    private MapConfig? CheckMap(MapConfig map, string entry, bool random)
    {
        // The baseline for the verdict at the end: anything added to Problems from here on, by
        // CheckSprite and CheckPart too, rejects this map.
        int before = Problems.All.Count;
        if (string.IsNullOrWhiteSpace(map.mapName))
        {
            Problems.Add(MapsFile, entry, "mapName", "mapName is missing");
        }

        if (map.talentStones < 0)
        {
            Problems.Add(MapsFile, entry, "talentStones", $"talentStones must not be negative, not {map.talentStones}");
        }

        AudioClip? clip = SoundBank.Music(map.bgm);
        Color? tint = null;
        if (clip is null)
        {
            Problems.Add(MapsFile, entry, "bgm", $"no music theme '{map.bgm}' (themes: {string.Join(", ", SoundBank.MusicIds)})");
        }

        if (string.IsNullOrWhiteSpace(map.mapThumbnail))
        {
            Problems.Add(MapsFile, entry, "mapThumbnail", "mapThumbnail is missing");
        }
        else
        {
            // A missing image rejects the map, because the problem CheckSprite adds raises the
            // count; for pets, monsters and talents the same call merely reports.
            CheckSprite(MapsFile, entry, "mapThumbnail", map.mapThumbnail);
        }

        // An empty theme means none is set; a known one needs the image of each layer.
        if (map.theme.Length > 0)
        {
            if (!BackgroundThemes.IsKnown(map.theme))
            {
                Problems.Add(MapsFile, entry, "theme", $"no background theme '{map.theme}' (themes: {string.Join(", ", BackgroundThemes.Names)})");
            }
            else
            {
                foreach (string layer in BackgroundThemes.Layers)
                {
                    CheckSprite(MapsFile, entry, "theme", BackgroundThemes.LayerKey(map.theme, layer));
                }
            }
        }

        // Optional too: when empty, Tint stays null.
        if (map.backgroundTint.Length > 0)
        {
            if (Color.TryParse(map.backgroundTint, out Color parsed))
            {
                tint = parsed;
            }
            else
            {
                Problems.Add(MapsFile, entry, "backgroundTint", $"backgroundTint must be a colour such as \"#A0C8FF\", not '{map.backgroundTint}'");
            }
        }

        if (map.difficulties.Count == 0)
        {
            Problems.Add(MapsFile, entry, "difficulties", "the map has no difficulties");
        }

        // Maps each difficulty number to the index that first gave it, for the duplicate message;
        // numbers out of range are reported and not recorded.
        var seen = new Dictionary<int, int>();
        for (int d = 0; d < map.difficulties.Count; d++)
        {
            DifficultyConfig diff = map.difficulties[d];
            string at = $"difficulties[{d}]";
            if (random && d > 0)
            {
                // The random mode runs the first difficulty only.
                Problems.Add(MapsFile, entry, at, "the random map runs its first difficulty only; give it one");
            }

            // The random map skips both the range and the duplicate check, so its difficulty
            // number may be anything.
            if (!random && (diff.difficulty < 1 || diff.difficulty > 3))
            {
                Problems.Add(MapsFile, entry, at + ".difficulty", $"difficulty must be 1, 2 or 3, not {diff.difficulty}");
            }
            else if (!random && seen.TryGetValue(diff.difficulty, out int first))
            {
                Problems.Add(MapsFile, entry, at + ".difficulty", $"difficulty {diff.difficulty} is given by difficulties[{first}] and {at}");
            }
            else
            {
                seen[diff.difficulty] = d;
            }

            if (diff.levels.Count == 0)
            {
                Problems.Add(MapsFile, entry, at + ".levels", "the difficulty has no levels");
            }

            for (int l = 0; l < diff.levels.Count; l++)
            {
                LevelConfig level = diff.levels[l];
                if (level.parts.Count == 0)
                {
                    Problems.Add(MapsFile, entry, $"{at}.levels[{l}].parts", "the level has no parts");
                }

                for (int p = 0; p < level.parts.Count; p++)
                {
                    CheckPart(level.parts[p], entry, $"{at}.levels[{l}].parts[{p}]", random);
                }
            }
        }

        // A monsters file that could not be read at all is one problem, not one per reference to it.
        if (random && _monstersRead)
        {
            // Each id the random mode can draw must have loaded; one broken monster among them is
            // enough to lose the random map.
            foreach (string id in RandomMonsterIds)
            {
                if (!Monsters.ContainsKey(id))
                {
                    Problems.Add(MapsFile, entry, "difficulties", $"the random mode draws monster '{id}', and {MissingMonster(id)}");
                }
            }
        }

        // An unchanged count means no check failed, so clip is non-null here; the with expression
        // makes a copy that carries the resolved music and tint, and the map as read stays
        // untouched.
        return Problems.All.Count == before ? map with { BgmClip = clip, Tint = tint } : null;
    }

    private void CheckPart(PartConfig part, string entry, string at, bool random)
    {
        // Only these two kinds must have something to fight; other parts may leave their monsters
        // empty.
        bool battle = part.partType is PartType.Battle or PartType.Boss;
        // The random map's parts give a count and level on the part itself, so listed monsters are
        // not looked at and the method returns early.
        if (random)
        {
            if (battle && part.count < 1)
            {
                Problems.Add(MapsFile, entry, at + ".count", $"a random battle part needs a count of at least 1, not {part.count}");
            }

            if (battle && part.level < 1)
            {
                Problems.Add(MapsFile, entry, at + ".level", $"level must be at least 1, not {part.level}");
            }

            return;
        }

        if (battle && part.monsters.Count == 0)
        {
            Problems.Add(MapsFile, entry, at + ".monsters", $"a {part.partType} part needs monsters");
        }

        // Runs for other part types as well, so a monster listed in a non-battle part must still
        // be valid.
        for (int i = 0; i < part.monsters.Count; i++)
        {
            MonsterSpawnInfo s = part.monsters[i];
            string m = $"{at}.monsters[{i}]";
            if (_monstersRead && !Monsters.ContainsKey(s.monsterID))
            {
                Problems.Add(MapsFile, entry, m + ".monsterID", MissingMonster(s.monsterID));
            }

            if (s.count < 1)
            {
                Problems.Add(MapsFile, entry, m + ".count", $"count must be at least 1, not {s.count}");
            }

            if (s.level < 1)
            {
                Problems.Add(MapsFile, entry, m + ".level", $"level must be at least 1, not {s.level}");
            }
        }
    }

    private void LoadDialogues()
    {
        string path = Path.Combine(ContentDir, DialoguesFile);
        using JsonDocument? doc = JsonContent.ReadDocument(path, DialoguesFile, Problems);
        if (doc is null)
        {
            return;
        }

        // Each entry stops at its first problem, so a dialogue with several blank sentences
        // reports the first one.
        foreach ((DialogueSO d, string entry, int index) in JsonContent.ReadEntries<DialogueSO>(doc.RootElement, "dialogues", "id", DialoguesFile, Problems))
        {
            if (string.IsNullOrWhiteSpace(d.id))
            {
                Problems.Add(DialoguesFile, entry, "id", "id is missing");
                continue;
            }

            // Only accepted dialogues are in the dictionary, so an id whose first entry was
            // rejected is still free for a later one.
            if (Dialogues.ContainsKey(d.id))
            {
                Problems.Add(DialoguesFile, entry, "id", $"id '{d.id}' is used twice; dialogues[{index}] is left out");
                continue;
            }

            if (d.sentences.Length == 0)
            {
                Problems.Add(DialoguesFile, entry, "sentences", "the dialogue has no sentences");
                continue;
            }

            int blank = Array.FindIndex(d.sentences, s => string.IsNullOrWhiteSpace(s));
            if (blank >= 0)
            {
                Problems.Add(DialoguesFile, entry, $"sentences[{blank}]", "the sentence is empty");
                continue;
            }

            Dialogues[d.id] = d;
        }
    }

    /// <summary>The map scene objects, the shop and the rest stop, the catalogue and the dialogues by their keys.</summary>
    private void RegisterMaps(World world)
    {
        // The lambda reads Maps when the key is requested, not now.
        world.Assets.Register(MapDatabase.AssetKey, _ => Maps);
        foreach (MapConfig map in Maps.maps)
        {
            // Built on first request and then shared: later requests for the key get the same
            // template object. map is a fresh variable in each loop pass, so each lambda keeps its
            // own map.
            var template = new Lazy<GameObject>(() => MapTemplates.Map(map.mapID));
            world.Assets.Register(MapKey(map.mapID), _ => template.Value);
        }

        var shop = new Lazy<GameObject>(MapTemplates.Shop);
        var restStop = new Lazy<GameObject>(MapTemplates.RestStop);
        world.Assets.Register(ShopKey, _ => shop.Value);
        world.Assets.Register(RestStopKey, _ => restStop.Value);
        foreach ((string id, DialogueSO d) in Dialogues)
        {
            // An id such as intro becomes the key Dialogue/intro.asset.
            world.Assets.Register("Dialogue/" + id + ".asset", _ => d);
        }
    }
}
