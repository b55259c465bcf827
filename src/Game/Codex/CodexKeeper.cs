/*
 * Listens to the running game and records which codex entries the player has met. Start subscribes
 * to the map, monster, card and player events, and Bind does the same for the managers of the
 * current hero. The finds they report go through Mark, which sets the dirty flag and raises
 * OnFound only for something new; Flush writes the book while that flag is set. Set dataDirectory
 * and call Load before play: Load replaces the book, and without it finds stay in memory only.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Codex;

/// <summary>
/// Fills the codex as the rules play, in the window and headless alike: skills learned (or carried
/// by an item) and offered on cards, buffs gained, items obtained or offered, gems rolled, factions
/// counted, monsters and bosses that joined a battle. What is new is written to codex.json at the
/// start of each part, when a run ends, and on quitting, so a crash loses at most one part's finds.
/// </summary>
public sealed class CodexKeeper : Component
{
    /// <summary>
    /// Looked up in the current world on each call, so it is null while no world is current.
    /// </summary>
    public static CodexKeeper? Instance => World.Current?.Services.Get<CodexKeeper>();

    /// <summary>
    /// Folder that holds the codex file. It must be set before Load; null means nothing is read or
    /// written.
    /// </summary>
    public string? dataDirectory;

    private CodexBook _book = new();
    private SideFile? _file;
    /// <summary>
    /// True while the book holds finds that have not reached the disk, including after a failed
    /// write.
    /// </summary>
    private bool _dirty;
    /// <summary>
    /// The hero whose managers now carry this keeper's handlers; Unbind needs it to remove them
    /// from the same objects.
    /// </summary>
    private PlayerController? _hero;
    /// <summary>
    /// The three managers are remembered from Start, so OnDestroy unsubscribes from the very
    /// objects it subscribed to, whatever Instance returns by then.
    /// </summary>
    private MapManager? _maps;
    private MonsterManager? _monsters;
    private CardManager? _cards;
    /// <summary>
    /// Set once Start has subscribed, so a keeper destroyed earlier has nothing to undo.
    /// </summary>
    private bool _listening;

    public CodexBook Book => _book;

    /// <summary>Raised when something is met for the first time.</summary>
    public event Action<CodexKind, string>? OnFound;

    protected override void Awake() => World.Services.Set(this);

    /// <summary>Reads codex.json (a mended read keeps the original aside and writes the mended file).</summary>
    public void Load()
    {
        if (dataDirectory is null)
        {
            return;
        }

        // The second argument tells SideFile which bytes are usable: those CodexBook can parse.
        _file = new SideFile(Path.Combine(dataDirectory, CodexBook.FileName), bytes => CodexBook.Parse(bytes, out _) is not null);
        // If nothing usable is read, the empty book from construction stays in place.
        if (_file.Read() is { } bytes && CodexBook.Parse(bytes, out bool mended) is { } book)
        {
            _book = book;
            if (mended)
            {
                // The copy is made before the write below, which replaces the file with the mended
                // text.
                string? aside = _file.KeepAside(bytes);
                Log.Warning($"{CodexBook.FileName} had entries that could not be used; they were left out" + (aside is null ? "." : $" (the original is kept as {Path.GetFileName(aside)})."));
                _file.Write(_book.ToJson());
            }
        }
    }

    protected override void Start()
    {
        _maps = MapManager.Instance;
        _monsters = MonsterManager.Instance;
        _cards = CardManager.Instance;
        PlayerController.OnPlayerCreated += OnPlayerCreated;
        if (_maps is not null)
        {
            _maps.OnMapProgressChanged += OnPartStarted;
            _maps.OnRandomProgressChanged += OnPartStarted;
            _maps.OnGameOver += Flush;
        }

        if (_monsters is not null)
        {
            _monsters.OnMonsterJoined += OnMonsterJoined;
        }

        if (_cards is not null)
        {
            _cards.OnCardsOffered += OnCardsOffered;
        }

        _listening = true;
        // The hero may have been created before this subscription, and that event will not come
        // again, so look for one now.
        OnPlayerCreated();
    }

    protected override void OnDestroy()
    {
        // Another keeper may have taken the service slot since; only its own registration is
        // removed.
        if (ReferenceEquals(World.Services.Get<CodexKeeper>(), this))
        {
            World.Services.Remove(this);
        }

        if (!_listening)
        {
            return;
        }

        _listening = false;
        // The event is static and outlives this world. A handler left on it would keep this keeper
        // in memory and still be called for later heroes.
        PlayerController.OnPlayerCreated -= OnPlayerCreated;
        if (_maps is not null)
        {
            _maps.OnMapProgressChanged -= OnPartStarted;
            _maps.OnRandomProgressChanged -= OnPartStarted;
            _maps.OnGameOver -= Flush;
        }

        if (_monsters is not null)
        {
            _monsters.OnMonsterJoined -= OnMonsterJoined;
        }

        if (_cards is not null)
        {
            _cards.OnCardsOffered -= OnCardsOffered;
        }

        // Unbind comes first so no hero event arrives any more, then the last finds are written.
        Unbind();
        Flush();
    }

    /// <summary>Writes what is new since the last write (nothing when nothing is).</summary>
    public void Flush()
    {
        if (!_dirty || _file is null)
        {
            return;
        }

        // A failed write leaves the flag set, so the next Flush tries again.
        _dirty = !_file.Write(_book.ToJson());
    }

    /// <summary>Records a find; true when it is new.</summary>
    public bool Mark(CodexKind kind, string? id)
    {
        // The book decides what is new. The id! below relies on it returning false for a null id.
        if (!_book.Mark(kind, id))
        {
            return false;
        }

        // Set before the event is raised, so a listener that calls Flush also writes this find.
        _dirty = true;
        OnFound?.Invoke(kind, id!);
        return true;
    }

    private void OnPlayerCreated()
    {
        // The event is the process's: the hero is looked for in this world, not another run's beside it.
        foreach (PlayerController hero in World.FindObjectsOfType<PlayerController>())
        {
            // A hero on its way out can still be found beside its successor, so the first one not
            // being destroyed is taken.
            if (!hero.IsBeingDestroyed)
            {
                Bind(hero);
                return;
            }
        }
    }

    private void Bind(PlayerController hero)
    {
        // Without this check a second call for the same hero would add every handler twice.
        if (ReferenceEquals(_hero, hero))
        {
            return;
        }

        // Takes the handlers off the previous hero, so only one hero reports at a time.
        Unbind();
        _hero = hero;
        if (hero.skillManager is { } skills)
        {
            skills.OnSkillLearned += OnSkillLearned;
        }

        if (hero.buffManager is { } buffs)
        {
            buffs.OnBuffAdded += OnBuffAdded;
        }

        if (hero.equipmentManager is { } equipment)
        {
            equipment.OnEquipmentChanged += OnEquipmentChanged;
        }

        if (hero.gemManager is { } gems)
        {
            gems.OnGemAdded += OnGemAdded;
        }

        if (hero.factionManager is { } factions)
        {
            factions.OnFactionsUpdated += OnFactionsUpdated;
        }

        // What the hero already held raised no event for these new handlers, so it is read
        // directly.
        Scan();
    }

    /// <summary>
    /// Mirrors Bind: each subscription added there needs its removal here.
    /// </summary>
    private void Unbind()
    {
        if (_hero is not { } hero)
        {
            return;
        }

        if (hero.skillManager is { } skills)
        {
            skills.OnSkillLearned -= OnSkillLearned;
        }

        if (hero.buffManager is { } buffs)
        {
            buffs.OnBuffAdded -= OnBuffAdded;
        }

        if (hero.equipmentManager is { } equipment)
        {
            equipment.OnEquipmentChanged -= OnEquipmentChanged;
        }

        if (hero.gemManager is { } gems)
        {
            gems.OnGemAdded -= OnGemAdded;
        }

        if (hero.factionManager is { } factions)
        {
            factions.OnFactionsUpdated -= OnFactionsUpdated;
        }

        _hero = null;
    }

    // What the hero holds now: a continued run's slice, and items bought into the bag unworn.
    private void Scan()
    {
        if (_hero is not { } hero || hero.IsBeingDestroyed)
        {
            return;
        }

        // Learned skills and skills granted by items are kept in separate dictionaries; both count
        // as met.
        if (hero.skillManager is { } skills)
        {
            foreach (SkillData s in skills.allLearnedSkills.Keys)
            {
                Mark(CodexKind.Skill, s.skillID);
            }

            foreach (SkillData s in skills.equipmentSkills.Keys)
            {
                Mark(CodexKind.Skill, s.skillID);
            }
        }

        if (hero.buffManager is { } buffs)
        {
            foreach (BuffInstance b in buffs.activeBuffs)
            {
                Mark(CodexKind.Buff, b.data.buffID);
            }
        }

        if (hero.equipmentManager is { } equipment)
        {
            foreach (EquipmentData e in equipment.ownedEquipments)
            {
                Mark(CodexKind.Equipment, e.equipmentID);
            }
        }

        if (hero.gemManager is { } gems)
        {
            foreach (GemData g in gems.ownedGems)
            {
                Mark(CodexKind.Gem, CodexBook.GemId(g.gemType, g.rarity));
            }
        }

        OnFactionsUpdated();
    }

    /// <summary>
    /// The scan runs first so that what it finds is part of the write that follows.
    /// </summary>
    private void OnPartStarted(int level, int part)
    {
        Scan();
        Flush();
    }

    private void OnSkillLearned(SkillData skill) => Mark(CodexKind.Skill, skill.skillID);

    private void OnBuffAdded(BuffInstance buff) => Mark(CodexKind.Buff, buff.data.buffID);

    /// <summary>
    /// Runs for putting on and taking off alike. The item's skills are picked up by going through
    /// all equipment skills again; those already known change nothing in Mark.
    /// </summary>
    private void OnEquipmentChanged(EquipmentData equipment, bool equipped)
    {
        Mark(CodexKind.Equipment, equipment.equipmentID);
        if (_hero?.skillManager is { } skills)
        {
            foreach (SkillData s in skills.equipmentSkills.Keys)
            {
                Mark(CodexKind.Skill, s.skillID);
            }
        }
    }

    private void OnGemAdded(GemData gem) => Mark(CodexKind.Gem, CodexBook.GemId(gem.gemType, gem.rarity));

    /// <summary>
    /// Called by the event and by Scan. A faction listed with a count of 0 is not marked; from 1 up
    /// it is.
    /// </summary>
    private void OnFactionsUpdated()
    {
        if (_hero?.factionManager is not { } factions)
        {
            return;
        }

        foreach (KeyValuePair<string, int> count in factions.currentCounts)
        {
            if (count.Value > 0)
            {
                Mark(CodexKind.Faction, count.Key);
            }
        }
    }

    private void OnMonsterJoined(MonsterController monster)
    {
        // A monster without a config is recorded as an ordinary one.
        bool boss = monster.config?.definition.isBoss ?? false;
        Mark(boss ? CodexKind.Boss : CodexKind.Monster, monster.MonsterID);
    }

    /// <summary>
    /// Being offered is enough; the card need not be chosen.
    /// </summary>
    private void OnCardsOffered(IReadOnlyList<CardOption> cards)
    {
        foreach (CardOption c in cards)
        {
            // Other card types, and cards whose data is missing, match no case and are passed
            // over.
            switch (c.type)
            {
                case OptionType.Skill when c.skill is not null:
                    Mark(CodexKind.Skill, c.skill.skillID);
                    break;
                case OptionType.Equipment when c.equipment is not null:
                    Mark(CodexKind.Equipment, c.equipment.equipmentID);
                    break;
            }
        }
    }
}
