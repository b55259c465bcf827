using System.Text.Json;
using Stonewalk.Engine;

namespace Stonewalk.Game.Content;

/// <summary>
/// All shipped content, loaded from content/*.json: monster definitions with their templates, the
/// talent definitions, the buff database. Every problem found is collected in <see cref="Problems"/>;
/// a broken entry is left out while the others load.
/// </summary>
public sealed class GameContent
{
    public const string MonstersFile = "monsters.json";
    public const string TalentsFile = "talents.json";
    public const string BuffsFile = "buffs.json";

    public Dictionary<string, MonsterConfig> Monsters { get; } = new(StringComparer.Ordinal);
    public TalentConfig Talents { get; } = new();
    public BuffDatabase Buffs { get; } = new();
    public GameObject DamageNumberTemplate { get; } = TemplateFactory.DamageNumber();
    public ContentProblems Problems { get; } = new();
    public string ContentDir { get; }
    public string? AssetsDir { get; }

    private GameContent(string contentDir, string? assetsDir)
    {
        ContentDir = contentDir;
        AssetsDir = assetsDir;
    }

    /// <summary>Loads every content file under root/content; sprite keys are checked against root/assets.</summary>
    public static GameContent Load(string rootDir)
    {
        string assets = Path.Combine(rootDir, "assets");
        return LoadFrom(Path.Combine(rootDir, "content"), Directory.Exists(assets) ? assets : null);
    }

    public static GameContent LoadFrom(string contentDir, string? assetsDir)
    {
        var c = new GameContent(contentDir, assetsDir);
        c.LoadMonsters();
        c.LoadTalents();
        c.LoadBuffs();
        return c;
    }

    /// <summary>Makes the content reachable by its asset keys in this world.</summary>
    public void Register(World world)
    {
        const string prefix = "Monster/Monster ";
        world.Assets.RegisterPrefix(prefix, key =>
        {
            if (!key.EndsWith(".asset", StringComparison.Ordinal))
            {
                return null;
            }

            string id = key[prefix.Length..^".asset".Length];
            return Monsters.GetValueOrDefault(id);
        });
        world.Assets.Register(BuffDatabase.AssetKey, _ => Buffs);
        world.Assets.Register(TalentConfig.AssetKey, _ => Talents);
        world.Assets.RegisterResource(MaterialManager.FrozenMaterialPath, new Material("FrozenMaterial", MaterialKind.Frozen, Color.Hex("#8FD8FF")));
    }

    private void LoadMonsters()
    {
        string path = Path.Combine(ContentDir, MonstersFile);
        using JsonDocument? doc = JsonContent.ReadDocument(path, MonstersFile, Problems);
        if (doc is null)
        {
            return;
        }

        var tables = new Dictionary<string, List<RarityMultiplier>>(StringComparer.Ordinal);
        if (doc.RootElement.TryGetProperty("rarityTables", out JsonElement tablesEl))
        {
            try
            {
                tables = tablesEl.Deserialize<Dictionary<string, List<RarityMultiplier>>>(JsonContent.Options) ?? tables;
            }
            catch (JsonException e)
            {
                Problems.Add(MonstersFile, "rarityTables", e.Path?.TrimStart('$', '.') ?? "", e.Message);
            }
        }

        foreach ((MonsterDefinition def, string entry) in JsonContent.ReadEntries<MonsterDefinition>(doc.RootElement, "monsters", "monsterID", MonstersFile, Problems))
        {
            if (string.IsNullOrWhiteSpace(def.monsterID))
            {
                Problems.Add(MonstersFile, entry, "monsterID", "missing id");
                continue;
            }

            if (Monsters.ContainsKey(def.monsterID))
            {
                Problems.Add(MonstersFile, entry, "monsterID", "duplicate id");
                continue;
            }

            List<RarityMultiplier> rarity = def.rarityMultipliers ?? new List<RarityMultiplier>();
            if (def.rarityTable is not null)
            {
                if (tables.TryGetValue(def.rarityTable, out List<RarityMultiplier>? shared))
                {
                    rarity = shared;
                }
                else
                {
                    Problems.Add(MonstersFile, entry, "rarityTable", $"no rarity table named '{def.rarityTable}'");
                }
            }

            def.rarityMultipliers = rarity;
            var config = new MonsterConfig { definition = def };
            if (def.template is null || string.IsNullOrWhiteSpace(def.template.sprite))
            {
                // The definition still loads; spawning it reports the missing template.
                Problems.Add(MonstersFile, entry, "template.sprite", "missing sprite");
            }
            else
            {
                CheckSprite(MonstersFile, entry, "template.sprite", def.template.sprite);
                config.template = TemplateFactory.Monster(def, def.template);
            }

            Monsters[def.monsterID] = config;
        }
    }

    private void LoadTalents()
    {
        string path = Path.Combine(ContentDir, TalentsFile);
        using JsonDocument? doc = JsonContent.ReadDocument(path, TalentsFile, Problems);
        if (doc is null)
        {
            return;
        }

        foreach ((TalentDefinition def, string entry) in JsonContent.ReadEntries<TalentDefinition>(doc.RootElement, "talents", "talentName", TalentsFile, Problems))
        {
            if (Talents.allTalents.Any(t => t.definition.type == def.type))
            {
                Problems.Add(TalentsFile, entry, "type", $"second definition of {def.type}");
                continue;
            }

            GameObject? projectile = null;
            if (def.template?.projectile is { } p)
            {
                CheckSprite(TalentsFile, entry, "template.projectile.sprite", p.sprite);
                projectile = TemplateFactory.Projectile("Projectile " + def.type, p);
            }
            else if (def.type == TalentType.Magic)
            {
                Problems.Add(TalentsFile, entry, "template.projectile", "the magic line needs a projectile");
            }

            GameObject? hero = null;
            if (def.template is null || string.IsNullOrWhiteSpace(def.template.sprite))
            {
                Problems.Add(TalentsFile, entry, "template.sprite", "missing sprite");
            }
            else
            {
                CheckSprite(TalentsFile, entry, "template.sprite", def.template.sprite);
                hero = TemplateFactory.Hero(def, def.template, projectile);
            }

            GameObject? home = null;
            if (def.homeTemplate is { } h)
            {
                CheckSprite(TalentsFile, entry, "homeTemplate.sprite", h.sprite);
                home = GameObject.CreateTemplate("Home " + def.type);
                SpriteRenderer sr = home.AddComponent<SpriteRenderer>();
                sr.Sprite = h.sprite;
                sr.Size = new System.Numerics.Vector2(h.size[0], h.size.Length > 1 ? h.size[1] : h.size[0]);
                sr.Pivot = new System.Numerics.Vector2(0.5f, 0);
            }

            Talents.allTalents.Add(new TalentData { definition = def, template = hero, homeTemplate = home });
        }

        foreach (TalentType t in Enum.GetValues<TalentType>())
        {
            if (Talents.GetTalentData(t) is null)
            {
                Problems.Add(TalentsFile, t.ToString(), "type", "talent line has no definition");
            }
        }
    }

    private void LoadBuffs()
    {
        string path = Path.Combine(ContentDir, BuffsFile);
        using JsonDocument? doc = JsonContent.ReadDocument(path, BuffsFile, Problems);
        if (doc is null)
        {
            return;
        }

        // Buff effects arrive with their own family; until then definitions carry none.
        foreach ((BuffData def, string entry) in JsonContent.ReadEntries<BuffData>(doc.RootElement, "allBuffs", "buffID", BuffsFile, Problems))
        {
            if (Buffs.GetBuffByID(def.buffID) is not null)
            {
                Problems.Add(BuffsFile, entry, "buffID", "duplicate id");
                continue;
            }

            Buffs.allBuffs.Add(def);
        }
    }

    private void CheckSprite(string file, string entry, string field, string key)
    {
        if (AssetsDir is not null && !File.Exists(Path.Combine(AssetsDir, key + ".png")))
        {
            Problems.Add(file, entry, field, $"no image assets/{key}.png");
        }
    }
}
