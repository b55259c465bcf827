/*
 * Turns the JSON files of a content folder into the typed objects the game runs on and makes them
 * available to a World by asset key. Load picks the folders; LoadFrom creates the instance and
 * runs the loaders in an order where each finds what it refers to already loaded. The loaders
 * share the Problems list, where they write their findings and carry on. Two outcomes recur: a
 * failed ValueCheck drops the entry, while a problem added directly, such as a missing sprite,
 * often leaves it loaded. Register comes afterwards, on the finished instance.
 */
using System.Text.Json;
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Pets;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Content;

/// <summary>
/// All shipped content, loaded from content/*.json: monster definitions with their templates, the
/// talent definitions, the buffs with their effects, the factions, skills and cards, equipment, the
/// gem tables, the map catalogue and the dialogues. Every problem found is
/// collected in <see cref="Problems"/>; a broken entry is left out while the others load.
/// </summary>
public sealed partial class GameContent
{
    public const string MonstersFile = "monsters.json";
    public const string TalentsFile = "talents.json";
    public const string BuffsFile = "buffs.json";

    /// <summary>
    /// Ids are compared case-sensitively. Holds the monsters that passed their checks; a config in
    /// it may still have a null template.
    /// </summary>
    public Dictionary<string, MonsterConfig> Monsters { get; } = new(StringComparer.Ordinal);
    public TalentConfig Talents { get; private set; } = new();
    public BuffDatabase Buffs { get; private set; } = new();

    /// <summary>Skills, their shared effects and visual templates, and the card weights.</summary>
    public SkillContent.Result SkillContent { get; private set; } = new();
    public SkillDatabase Skills => SkillContent.Skills;
    public CardConfig Cards => SkillContent.Cards;
    public GameObject DamageNumberTemplate { get; } = TemplateFactory.DamageNumber();
    public ContentProblems Problems { get; } = new();
    public string ContentDir { get; }
    /// <summary>
    /// When null, CheckImage and CheckSprite look for no files and report nothing, so content can
    /// load without an assets folder.
    /// </summary>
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

    /// <summary>
    /// The order carries the dependencies: factions look up buffs, the skill loader takes buffs and
    /// faction ids, monsters look up skills, and maps look up monsters. Moving a loader ahead of
    /// what it needs makes valid references look unknown, since a property holds its default until
    /// its loader has run. CheckWhole runs when the loaders are done.
    /// </summary>
    public static GameContent LoadFrom(string contentDir, string? assetsDir)
    {
        var c = new GameContent(contentDir, assetsDir);

        // Skills before monsters: a monster's skill table names skills.
        c.LoadBuffs();
        c.LoadFactions();
        // Content.SkillContent names the loader class; the bare name would mean this class's
        // property. The ids passed are those of accepted factions, so a rejected faction is not
        // among them.
        c.SkillContent = Content.SkillContent.Load(contentDir, assetsDir, c.Buffs, c.Problems, c.Factions.factions.Select(f => f.factionId).ToList());
        c.LoadMonsters();
        c.LoadTalents();
        c.LoadEquipment();
        c.LoadGems();
        c.LoadMaps();
        c.LoadDialogues();
        c.LoadPets();
        c.CheckWhole();
        return c;
    }

    /// <summary>Makes the content reachable by its asset keys in this world.</summary>
    public void Register(World world)
    {
        const string prefix = "Monster/Monster ";
        // The resolver covers keys with this prefix. For Monster/Monster 3.asset the slice drops
        // the 16 leading and 6 trailing characters and leaves 3.
        world.Assets.RegisterPrefix(prefix, key =>
        {
            if (!key.EndsWith(".asset", StringComparison.Ordinal))
            {
                return null;
            }

            string id = key[prefix.Length..^".asset".Length];
            // An unknown id throws with the reason from MissingMonster, so a request for a
            // left-out monster names its cause.
            return Monsters.TryGetValue(id, out MonsterConfig? config) ? config : throw new KeyNotFoundException(MissingMonster(id));
        });
        world.Assets.Register(BuffDatabase.AssetKey, _ => Buffs);
        world.Assets.Register(TalentConfig.AssetKey, _ => Talents);
        world.Assets.Register(SkillDatabase.AssetKey, _ => Skills);
        world.Assets.Register(CardConfig.AssetKey, _ => Cards);
        world.Assets.Register(PetDatabase.AssetKey, _ => Pets);
        RegisterEquipment(world);
        RegisterMaps(world);
        world.Assets.RegisterResource(MaterialManager.FrozenMaterialPath, new Material("FrozenMaterial", MaterialKind.Frozen, Color.Hex("#8FD8FF")));
    }

    /// <summary>Why a monster id has no definition, naming the file that was searched.</summary>
    public string MissingMonster(string id)
    {
        string path = Path.Combine(ContentDir, MonstersFile);
        // Checked first, because a left-out monster does stand in the file and the messages below
        // would mislead. The set is filled after _monstersRead is set, so the three cases do not
        // overlap.
        if (_leftOutMonsters.Contains(id))
        {
            return $"monster '{id}' in {path} has content problems and was left out";
        }

        return _monstersRead
            ? $"no monster with monsterID '{id}' in {path}"
            : $"no monster '{id}': {path} could not be read";
    }

    /// <summary>
    /// Reports every clip event of the template's animators that calls a method none of the object's
    /// components has. The attack clip is the attack clip's field, the death clip the death time's.
    /// </summary>
    public static void CheckClipEvents(GameObject template, string file, string entry, ContentProblems problems)
    {
        foreach (Animator animator in template.GetComponentsInChildren<Animator>(includeInactive: true))
        {
            foreach ((AnimatorState state, AnimationEvent e) in animator.UnresolvedEvents())
            {
                // Picks the JSON field a content writer would look at for this state; other states
                // point at the template as a whole. This is only a report: the callers keep the
                // template and its entry.
                string field = state.Name switch
                {
                    AnimationNames.AttackState => "template.attackClip",
                    AnimationNames.DieState => "template.deathTime",
                    AnimationNames.SkillState => "skills",
                    _ => "template",
                };
                problems.Add(file, entry, field, $"the {state.Name} clip calls {e.FunctionName}, which no component of the template has");
            }
        }
    }

    /// <summary>
    /// Starts with the non-blank string ids found in the file; LoadMonsters removes an id when its
    /// entry loads, so what remains after loading is what was rejected. MissingMonster relies on
    /// that.
    /// </summary>
    private readonly HashSet<string> _leftOutMonsters = new(StringComparer.Ordinal);
    /// <summary>
    /// True once the file parsed, even if no monster in it loaded. The map checks consult it before
    /// they report a reference as unknown.
    /// </summary>
    private bool _monstersRead;

    private void LoadMonsters()
    {
        string path = Path.Combine(ContentDir, MonstersFile);
        using JsonDocument? doc = JsonContent.ReadDocument(path, MonstersFile, Problems);
        if (doc is null)
        {
            return;
        }

        _monstersRead = true;
        Dictionary<string, List<RarityMultiplier>> tables = ReadRarityTables(doc.RootElement);
        (Dictionary<string, List<SkillData>[]> skillTables, HashSet<string> brokenSkillTables) = ReadSkillTables(doc.RootElement);
        var firstIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        // A first pass over the raw JSON claims each id for the first entry that has it, before
        // the entries are converted. An entry with, say, a wrongly typed moveSpeed then still owns
        // its id, and references to it are told it was left out.
        if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("monsters", out JsonElement all) && all.ValueKind == JsonValueKind.Array)
        {
            // Ids of entries that do not read still count as taken, so their problems are all that is said.
            int i = 0;
            foreach (JsonElement el in all.EnumerateArray())
            {
                if (el.ValueKind == JsonValueKind.Object && el.TryGetProperty("monsterID", out JsonElement idEl) && idEl.ValueKind == JsonValueKind.String && !firstIndex.ContainsKey(idEl.GetString()!))
                {
                    firstIndex[idEl.GetString()!] = i;
                    if (!string.IsNullOrWhiteSpace(idEl.GetString()))
                    {
                        _leftOutMonsters.Add(idEl.GetString()!);
                    }
                }

                // Counts elements of any kind, so i matches the index that ReadEntries gives and
                // the comparison below works.
                i++;
            }
        }

        foreach ((MonsterDefinition read, string entry, int index) in JsonContent.ReadEntries<MonsterDefinition>(doc.RootElement, "monsters", "monsterID", MonstersFile, Problems))
        {
            // What the entry names (a shared table) is resolved into a copy; the copy is the definition.
            MonsterDefinition def = read;
            if (string.IsNullOrWhiteSpace(def.monsterID))
            {
                Problems.Add(MonstersFile, entry, "monsterID", "monsterID is missing");
                continue;
            }

            // Equal indexes mean this entry is the owner. If monsters[0] and monsters[4] share an
            // id, the second is dropped, even when the first turns out broken.
            if (firstIndex.TryGetValue(def.monsterID, out int first) && first != index)
            {
                Problems.Add(MonstersFile, entry, "monsterID", $"monsterID '{def.monsterID}' is used by monsters[{first}] and monsters[{index}]; monsters[{index}] is left out");
                continue;
            }

            var v = new ValueCheck(Problems, MonstersFile, entry);
            v.Above("baseAttribute.maxHP", def.baseAttribute.maxHP, 0);
            v.Above("moveSpeed", def.moveSpeed, 0);
            CheckAttributes(v, "baseAttribute", def.baseAttribute);
            // A named table takes precedence: an inline rarityMultipliers list is then replaced
            // and not checked. Monsters naming the same table share one list object, so it must
            // not be changed for a single monster.
            if (def.rarityTable is not null)
            {
                if (tables.TryGetValue(def.rarityTable, out List<RarityMultiplier>? shared))
                {
                    def = def with { rarityMultipliers = shared };
                }
                else
                {
                    v.Fail("rarityTable", $"no rarity table named '{def.rarityTable}' in rarityTables");
                }
            }
            else
            {
                // Null becomes an empty list, so a loaded definition has a non-null
                // rarityMultipliers.
                def = def.rarityMultipliers is null ? def with { rarityMultipliers = Array.Empty<RarityMultiplier>() } : def;
                CheckRarities(v, "rarityMultipliers", def.rarityMultipliers!);
            }

            if (def.template is not null)
            {
                CheckLook(v, def.template.Size, def.template.attackClip, def.template.deathTime);
            }

            if (def.skillTable is not null && def.skills is not null)
            {
                v.Fail("skillTable", "name a skillTable or list skills, not both");
            }
            else if (def.skillTable is not null)
            {
                if (skillTables.TryGetValue(def.skillTable, out List<SkillData>[]? shared))
                {
                    def = def with { skillsByRarity = shared };
                    // The resolved table is indexed by the rarity's enum value. A shared table
                    // that lists common skills therefore suits bosses alone.
                    if (!def.isBoss && shared[(int)MonsterRarity.Common].Count > 0)
                    {
                        v.Fail("skillTable", $"skill table '{def.skillTable}' lists common skills, but a common monster never casts (only a boss may)");
                    }
                }
                else
                {
                    // Separates a table that exists but was dropped from a name that is nowhere in
                    // the file, so the writer knows whether to mend the table or the reference.
                    v.Fail("skillTable", brokenSkillTables.Contains(def.skillTable)
                        ? $"skill table '{def.skillTable}' has content problems and was left out"
                        : $"no skill table named '{def.skillTable}' in skillTables");
                }
            }
            else if (def.skills is not null)
            {
                // The callback puts "skills." before the field, so an unknown second silver skill
                // is reported at skills.silver[1], and it marks v as failed.
                def = def with { skillsByRarity = ResolveSkillTable(def.skills, (field, message) => v.Fail("skills." + field, message)) };
                if (!def.isBoss && def.skills.common is { Count: > 0 })
                {
                    v.Fail("skills.common", "a common monster never casts: only a boss may list common skills");
                }
            }

            // Rejects after the value checks have all run, so one load lists the entry's problems
            // together. The id stays in _leftOutMonsters.
            if (!v.Ok)
            {
                continue;
            }

            GameObject? template = null;
            if (def.template is null || string.IsNullOrWhiteSpace(def.template.sprite))
            {
                // The definition still loads; spawning it reports the missing template.
                Problems.Add(MonstersFile, entry, "template.sprite", "the monster has no sprite");
            }
            else
            {
                // A missing image file is reported, but the template is still built and the
                // monster loads.
                CheckSprite(MonstersFile, entry, "template.sprite", def.template.sprite);
                template = TemplateFactory.Monster(def, def.template);
                CheckClipEvents(template, MonstersFile, entry, Problems);
            }

            Monsters[def.monsterID] = new MonsterConfig { definition = def, template = template };
            _leftOutMonsters.Remove(def.monsterID);
        }
    }

    private Dictionary<string, List<RarityMultiplier>> ReadRarityTables(JsonElement root)
    {
        var tables = new Dictionary<string, List<RarityMultiplier>>(StringComparer.Ordinal);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("rarityTables", out JsonElement el))
        {
            return tables;
        }

        // The object is converted in one go, so a table of the wrong shape can cost them all,
        // while a bad value found by CheckRarities drops just its own table.
        if (JsonContent.Read(el, "rarityTables", MonstersFile, Problems, out Dictionary<string, List<RarityMultiplier>>? read))
        {
            foreach ((string name, List<RarityMultiplier> table) in read)
            {
                var v = new ValueCheck(Problems, MonstersFile, "rarityTables");
                CheckRarities(v, name, table);
                if (v.Ok)
                {
                    tables[name] = table;
                }
            }
        }

        return tables;
    }

    /// <summary>The shared skill tables by name, resolved; the names of those left out for a problem.</summary>
    private (Dictionary<string, List<SkillData>[]> Tables, HashSet<string> Broken) ReadSkillTables(JsonElement root)
    {
        var tables = new Dictionary<string, List<SkillData>[]>(StringComparer.Ordinal);
        var broken = new HashSet<string>(StringComparer.Ordinal);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("skillTables", out JsonElement el))
        {
            return (tables, broken);
        }

        if (el.ValueKind != JsonValueKind.Object)
        {
            Problems.Add(MonstersFile, "skillTables", "", "skillTables must be an object of named tables");
            return (tables, broken);
        }

        // Table by table, so one broken table leaves the others loaded.
        foreach (JsonProperty p in el.EnumerateObject())
        {
            string name = p.Name;
            var found = new List<(string Field, string Message)>();
            // The shape is checked before Deserialize runs, so mismatches become entries in found
            // rather than exceptions.
            JsonContent.CheckShape(p.Value, typeof(MonsterSkillTable), name, nullable: false, found);
            MonsterSkillTable? table = found.Count == 0 ? p.Value.Deserialize<MonsterSkillTable>(JsonContent.Options) : null;
            bool ok = table is not null;
            if (table is not null)
            {
                // The callback clears ok while the table is being resolved, so ok must be read
                // afterwards. A table with one unknown skill is dropped whole, not stored with a
                // gap.
                List<SkillData>[] resolved = ResolveSkillTable(table, (field, message) =>
                {
                    Problems.Add(MonstersFile, "skillTables", name + "." + field, message);
                    ok = false;
                });
                if (ok)
                {
                    tables[name] = resolved;
                }
            }

            foreach ((string field, string message) in found)
            {
                Problems.Add(MonstersFile, "skillTables", field, message);
            }

            if (!ok)
            {
                broken.Add(name);
            }
        }

        return (tables, broken);
    }

    /// <summary>Each rarity's skill ids turned into skills; every id that names none is reported by its field ("silver[0]").</summary>
    private List<SkillData>[] ResolveSkillTable(MonsterSkillTable table, Action<string, string> fail)
    {
        // One slot per rarity, indexed by its enum value, so the values of MonsterRarity must lie
        // in 0 to 3. A fifth rarity needs a larger array, or the write below throws.
        var byRarity = new List<SkillData>[4];
        foreach (MonsterRarity rarity in Enum.GetValues<MonsterRarity>())
        {
            var list = new List<SkillData>();
            IReadOnlyList<string>? ids = table.IdsFor(rarity);
            // A rarity without an id list gets an empty list, so callers can read Count without a
            // null check.
            for (int i = 0; ids is not null && i < ids.Count; i++)
            {
                string id = ids[i];
                if (Skills.GetSkillByID(id) is { } skill)
                {
                    list.Add(skill);
                }
                else
                {
                    // i is the position among the listed ids, even after earlier ones failed.
                    // DeclaredSkills tells a skill that was dropped for its own problems from an
                    // id that was never there.
                    fail($"{MonsterSkillTable.FieldOf(rarity)}[{i}]", SkillContent.DeclaredSkills.Contains(id)
                        ? $"skill '{id}' in {Content.SkillContent.SkillsFile} has content problems and was left out"
                        : $"no skill with skillID '{id}' in {Content.SkillContent.SkillsFile}");
                }
            }

            byRarity[(int)rarity] = list;
        }

        return byRarity;
    }

    private void LoadTalents()
    {
        string path = Path.Combine(ContentDir, TalentsFile);
        using JsonDocument? doc = JsonContent.ReadDocument(path, TalentsFile, Problems);
        if (doc is null)
        {
            return;
        }

        var firstOfType = new Dictionary<TalentType, (int Index, string Entry)>();
        var talents = new List<TalentData>();
        foreach ((TalentDefinition def, string entry, int index) in JsonContent.ReadEntries<TalentDefinition>(doc.RootElement, "talents", "talentName", TalentsFile, Problems))
        {
            if (firstOfType.TryGetValue(def.type, out (int Index, string Entry) first))
            {
                Problems.Add(TalentsFile, entry, "type", $"type {def.type} is used by talents[{first.Index}] ('{first.Entry}') and talents[{index}] ('{entry}'); talents[{index}] is left out");
                continue;
            }

            // Claimed before the value checks, so a rejected first entry still blocks a second one
            // of its type; the closing loop also uses this to see which types the file mentioned.
            firstOfType[def.type] = (index, entry);
            var v = new ValueCheck(Problems, TalentsFile, entry);
            v.Above("baseAttribute.maxHP", def.baseAttribute.maxHP, 0);

            // A hero who never swings, or whose reach is nothing, never finishes a battle.
            v.Above("baseAttribute.attackSpeed", def.baseAttribute.attackSpeed, 0);
            v.Above("baseAttribute.attackRange", def.baseAttribute.attackRange, 0);
            // CheckAttributes accepts 0, which a monster may have; the two checks above are what
            // make a hero's speed and range strictly positive.
            CheckAttributes(v, "baseAttribute", def.baseAttribute);
            if (def.template is { } look)
            {
                v.Above("template.moveSpeed", look.moveSpeed, 0);
                v.Above("template.projectileSpeed", look.projectileSpeed, 0);
                CheckLook(v, look.Size, look.attackClip, look.deathTime);
                if (look.projectile is { } shot)
                {
                    v.NotNegative("template.projectile.hitDistance", shot.hitDistance);
                }
            }

            // The last point that drops a talent. A missing sprite or projectile below is
            // reported, and the talent is kept with a null template where one could not be built.
            if (!v.Ok)
            {
                continue;
            }

            if (!string.IsNullOrWhiteSpace(def.icon))
            {
                CheckSprite(TalentsFile, entry, "icon", def.icon);
            }

            GameObject? projectile = null;
            // Built before the hero, because TemplateFactory.Hero takes the projectile template;
            // null is passed for a line without one.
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
                Problems.Add(TalentsFile, entry, "template.sprite", "the hero has no sprite");
            }
            else
            {
                CheckSprite(TalentsFile, entry, "template.sprite", def.template.sprite);
                hero = TemplateFactory.Hero(def, def.template, projectile);
                CheckClipEvents(hero, TalentsFile, entry, Problems);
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

            talents.Add(new TalentData { definition = def, template = hero, homeTemplate = home });
        }

        Talents = new TalentConfig { allTalents = talents };

        foreach (TalentType t in Enum.GetValues<TalentType>())
        {
            // GetTalentData searches the config assigned just above. A type whose entry was
            // dropped is in firstOfType and has its own problems already, so this reports types
            // for which no readable entry was found.
            if (Talents.GetTalentData(t) is null && !firstOfType.ContainsKey(t))
            {
                Problems.Add(TalentsFile, t.ToString(), "type", $"the {t} line has no entry in talents");
            }
        }
    }

    private static void CheckAttributes(ValueCheck v, string path, AttributeSet a)
    {
        v.NotNegative(path + ".attackSpeed", a.attackSpeed);
        v.NotNegative(path + ".attackRange", a.attackRange);
    }

    private static void CheckRarities(ValueCheck v, string path, IReadOnlyList<RarityMultiplier> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            RarityMultiplier m = list[i];
            string at = $"{path}[{i}].";
            // Health must stay above 0, or a multiplied monster would have none; the other factors
            // may be 0.
            v.Above(at + "hpMultiplier", m.hpMultiplier, 0);
            v.NotNegative(at + "attackMultiplier", m.attackMultiplier);
            v.NotNegative(at + "apMultiplier", m.apMultiplier);
            v.NotNegative(at + "arMultiplier", m.arMultiplier);
            v.NotNegative(at + "mrMultiplier", m.mrMultiplier);
        }
    }

    private static void CheckLook(ValueCheck v, System.Numerics.Vector2 size, AttackClipDefinition attack, float deathTime)
    {
        // Testing the smaller side covers both: a size of 2 by 0 fails with the value 0.
        v.Above("template.size", MathF.Min(size.X, size.Y), 0);
        v.Above("template.attackClip.length", attack.length, 0);
        // Both ends are allowed, so a hit at time 0 or at the very end passes; length 0.5 with
        // hitTime 0.6 fails.
        if (attack.hitTime < 0 || attack.hitTime > attack.length)
        {
            v.Fail("template.attackClip.hitTime", $"hitTime must lie within the clip (0 to its length {Number(attack.length)}), not {Number(attack.hitTime)}");
        }

        v.Above("template.deathTime", deathTime, 0);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same as in JSON on any system: 0.5 prints
    /// as 0.5, 0.12345 as 0.123 and 2 as 2.
    /// </summary>
    private static string Number(float value) => value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Range checks of one entry, each failure a problem naming the field.</summary>
    private sealed class ValueCheck(ContentProblems problems, string file, string entry)
    {
        /// <summary>
        /// Starts true and is cleared for good by the first failure, so use a new ValueCheck for
        /// each unit that is accepted or rejected as a whole.
        /// </summary>
        public bool Ok { get; private set; } = true;

        public void Fail(string field, string message)
        {
            problems.Add(file, entry, field, message);
            Ok = false;
        }

        public void Above(string field, float value, float min)
        {
            // Written as a negation so that NaN, for which the comparison is false, fails too; min
            // itself also fails.
            if (!(value > min))
            {
                Fail(field, $"{Name(field)} must be above {Number(min)}, not {Number(value)}");
            }
        }

        public void NotNegative(string field, float value)
        {
            if (!(value >= 0))
            {
                Fail(field, $"{Name(field)} must not be negative, not {Number(value)}");
            }
        }

        public void AtLeast(string field, int value, int min)
        {
            if (value < min)
            {
                Fail(field, $"{Name(field)} must be at least {min}, not {value}");
            }
        }

        private static string Name(string field)
        {
            // Keeps the part after the last dot for the message: template.attackClip.length gives
            // length, and price stays price.
            int dot = field.LastIndexOf('.');
            return dot >= 0 ? field[(dot + 1)..] : field;
        }
    }

    private static string? IdOf(JsonElement el, string field) =>
        el.ValueKind == JsonValueKind.Object && el.TryGetProperty(field, out JsonElement id) && id.ValueKind == JsonValueKind.String ? id.GetString() : null;

    /// <summary>
    /// Reports through v, so a missing image drops whatever v stands for: one faction, or the whole
    /// gems file.
    /// </summary>
    private void CheckImage(string file, string entry, string field, string key, ValueCheck v)
    {
        if (AssetsDir is not null && !File.Exists(Path.Combine(AssetsDir, key + ".png")))
        {
            v.Fail(field, $"no image assets/{key}.png");
        }
    }

    private void CheckSprite(string file, string entry, string field, string key)
    {
        // Writes to Problems without touching a ValueCheck: pets, monsters and talents still load,
        // while CheckMap notices the grown count and drops the map.
        if (AssetsDir is not null && !File.Exists(Path.Combine(AssetsDir, key + ".png")))
        {
            Problems.Add(file, entry, field, $"no image assets/{key}.png");
        }
    }
}
