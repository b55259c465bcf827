/*
 * Builds the Library array of the icon catalogue, in which each IconBake pairs an output path
 * under assets/ with a source drawing's id, a role text and render options. Small factories fill
 * in the folder, the Game Icons prefix and the shared white options, and Pets turns one emoji into
 * two entries. Monsters and bosses are written out in full with the Monster and Boss options.
 * Nothing is drawn here: All appends this array to Icons, and Credits walks the result and takes
 * each id apart with Split. The array needs only constants, methods and computed properties, so
 * Icons and Library may be initialised in either order.
 */
namespace AssetBaker;

// The art library for the screens and content still to come: UI, talent, equipment, gem and faction
// icons, pets, and the extra monsters and bosses. Kept apart from the entries in Catalog.cs so work on
// either list merges cleanly. Every role reads "what it shows: what it is for"; assets/CATALOG.md
// lists them by folder.
public static partial class Catalog
{
    /// <summary>
    /// Options for the small picture of a pet, 160 pixels where a monster gets 256 and a boss 384,
    /// so a pet stays the smallest figure in a run. Anchor.Bottom stands the art on the lower edge,
    /// as it does for heroes and enemies, so figures of different heights share one ground line.
    /// Pets passes the same mirror value here and to PetHome; if the two calls differed, a pet
    /// would face one way in the run and the other way on the home screen.
    /// </summary>
    static RenderOptions Pet(bool mirror) => new(160, mirror, Anchor.Bottom, 0.05f);
    /// <summary>
    /// Options for the large picture of the same pet. It is a separate render at 320 pixels, twice
    /// the side of the small one, so the home screen need not enlarge the 160 pixel file and blur
    /// it. For "fox", Pets therefore yields sprites/pets/fox.png with the options above and
    /// sprites/pets/fox_home.png with these, both from the one id "fox". A change of size here
    /// leaves the picture used in a run as it is.
    /// </summary>
    static RenderOptions PetHome(bool mirror) => new(320, mirror, Anchor.Bottom, 0.04f);

    /// <summary>
    /// Builds the entry for one interface icon. The first argument names the file and the second
    /// the drawing, and the two can look misleadingly alike: "sound_on" is cut from "speaker",
    /// while "music_on" is cut from "sound-on". Ui("lock", "padlock", ...) gives the output
    /// icons/ui/lock.png and the id "game-icons:padlock". The with expression copies the White
    /// options and changes only the rotation, so other icons are not affected. That lets one
    /// drawing serve several files: "plain-arrow" at 90 is the left arrow and the back button, and
    /// at -90 the right arrow. Without the argument the drawing keeps its own direction.
    /// </summary>
    static IconBake Ui(string name, string icon, string role, float rotate = 0) =>
        new($"icons/ui/{name}.png", $"{GameIcons}:{icon}", role, White with { Rotate = rotate });

    /// <summary>
    /// Builds the entry for a talent line, so Talent("physical", "crossed-swords", ...) writes
    /// icons/talent/physical.png. The names follow the hero sprites, where hero_physical,
    /// hero_magic, hero_mechanical and hero_summoner stand for the same four lines; keep both sets
    /// in step when a line is added or renamed. A drawing may be shared with another folder:
    /// "wizard-staff" is both the magic line here and an equipment icon, which gives two files but
    /// a single row in the table that Credits.BuildTable makes.
    /// </summary>
    static IconBake Talent(string name, string icon, string role) => new($"icons/talent/{name}.png", $"{GameIcons}:{icon}", role, White);
    /// <summary>
    /// Builds the entry for a piece of equipment under icons/equip/. The folder keeps short names
    /// apart: Equip("sword", "broadsword", ...) writes icons/equip/sword.png, while Icons already
    /// has icons/sword.png from the same drawing. Weapon, armour or accessory, the kind of item and
    /// the talent line it suits appear only as words in the role, which Credits.Build prints as
    /// they stand; IconBake has no field for them. The section headings in the array are likewise
    /// only for the reader, so moving an entry changes its place in the credits and nothing about
    /// the picture.
    /// </summary>
    static IconBake Equip(string name, string icon, string role) => new($"icons/equip/{name}.png", $"{GameIcons}:{icon}", role, White);
    /// <summary>
    /// Builds the entry for a gem under icons/gem/. The finished gems are named after the slot they
    /// serve, so "weapon", "armor" and "other" become icons/gem/weapon.png and so on, and the two
    /// rough stones share the folder. The source names, such as "emerald" and "topaz", say nothing
    /// about the colour of the result, because White paints them all alike. Only the outline tells
    /// one gem from another, so a replacement drawing needs a shape that differs from the rest.
    /// </summary>
    static IconBake Gem(string name, string icon, string role) => new($"icons/gem/{name}.png", $"{GameIcons}:{icon}", role, White);
    /// <summary>
    /// Builds the entry for a faction emblem under icons/faction/. Source names that differ by one
    /// digit are different drawings: frost uses "snowflake-1", while the freeze icon in Icons uses
    /// "snowflake-2", so the credits list both as separate works. Like Talent, Equip and Gem, this
    /// helper leaves Author and Glow null and offers no rotation. A drawing whose name has two
    /// contributors needs its Author set, so such an entry has to be written out as a full IconBake
    /// or given a helper that accepts one.
    /// </summary>
    static IconBake Faction(string name, string icon, string role) => new($"icons/faction/{name}.png", $"{GameIcons}:{icon}", role, White);

    // Pets follow the hero, so like him they face right.
    static IEnumerable<IconBake> Pets(string id, string emoji, string role, bool mirror) =>
    [
        new($"sprites/pets/{id}.png", emoji, $"{role}: pet following the hero in a run", Pet(mirror)),
        new($"sprites/pets/{id}_home.png", emoji, $"{role}: the same pet, large, for the home screen and the pet shop", PetHome(mirror)),
    ];

    /// <summary>
    /// The order here is the order of the rows in CREDITS.md, after those of Icons. Each ".." line
    /// spreads the two entries of Pets, so eight pets give sixteen pictures. Pets and monsters use
    /// mirror in opposite ways: a pet must end up facing right, so the left-facing cat, chick,
    /// dragon and rabbit pass true, whereas a left-facing gorilla already suits an enemy and passes
    /// false. Ids without a prefix are Fluent emoji. Monster numbers continue from monster_08 and
    /// boss numbers from boss_02 in Icons; nothing here checks for a repeated path, so take the
    /// next free number.
    /// </summary>
    public static readonly IconBake[] Library =
    [
        // --- UI icons (white, tinted at run time) ---------------------------------------------
        Ui("talent", "star-formation", "stars: talent (天赋) screen and button"),
        Ui("upgrade", "upgrade", "stacked chevrons: rank up a talent, upgrade"),
        Ui("map", "treasure-map", "treasure map: map (地图) chooser"),
        Ui("random", "rolling-dices", "two dice: random mode (随机)"),
        Ui("settings", "big-gear", "gear: settings"),
        Ui("mall", "shop", "shop front: mall (商城)"),
        Ui("warehouse", "chest", "chest: warehouse (仓库)"),
        Ui("gift", "present", "wrapped present: gift, reward"),
        Ui("back", "plain-arrow", "block arrow pointing left (same drawing as arrow_left): back", rotate: 90),
        Ui("close", "cancel", "cross in a circle: close a panel"),
        Ui("lock", "padlock", "closed padlock: locked map, difficulty or slot"),
        Ui("unlock", "padlock-open", "open padlock: unlocked, newly unlocked"),
        Ui("play", "play-button", "play triangle: start a run"),
        Ui("continue", "boot-prints", "footprints: continue the run in progress"),
        Ui("pause", "pause-button", "two bars: pause"),
        Ui("skip", "next-button", "play-to-end triangle: skip (dialogue, intro)"),
        Ui("speed", "fast-forward-button", "fast forward (same drawing as icons/speed): game speed button"),
        Ui("bag", "knapsack", "knapsack: bag (背包)"),
        Ui("skills", "spell-book", "open spell book: skills (技能)"),
        Ui("factions", "knight-banner", "knight's banner: factions (派系)"),
        Ui("talent_stone", "rune-stone", "rune stone: talent stone (天赋石) currency"),
        Ui("coin", "two-coins", "two coins: game currency (游戏币)"),
        Ui("video", "clapperboard", "clapperboard: watch a rewarded video"),
        Ui("refresh", "cycle", "two circling arrows: refresh, reroll"),
        Ui("check", "check-mark", "tick: confirm, selected, done"),
        Ui("arrow_left", "plain-arrow", "block arrow pointing left: previous page", rotate: 90),
        Ui("arrow_right", "plain-arrow", "block arrow pointing right: next page", rotate: -90),
        Ui("star", "round-star", "star: rating, difficulty cleared, favourite"),
        Ui("sound_on", "speaker", "speaker with waves: sound effects on"),
        Ui("sound_off", "speaker-off", "speaker with a cross: sound effects off"),
        Ui("music_on", "sound-on", "note with waves: music on"),
        Ui("music_off", "sound-off", "note with a cross: music off"),
        Ui("frame_rate", "speedometer", "speedometer: frame rate setting"),
        Ui("cloud_upload", "cloud-upload", "cloud with an up arrow: cloud save, upload"),
        Ui("cloud_download", "cloud-download", "cloud with a down arrow: load the cloud save"),
        Ui("save", "save", "floppy disk: save"),
        Ui("trash", "trash-can", "bin: delete"),
        Ui("user", "person", "person: logged-in user, account"),
        Ui("guest", "hood", "faceless hood: guest, not logged in"),
        Ui("login", "entry-door", "door with an arrow in: log in"),
        Ui("exit", "exit-door", "door with an arrow out: leave the run, log out, quit"),
        Ui("home", "house", "house: back to the home screen"),
        Ui("info", "info", "i in a circle: details, help"),
        Ui("hourglass", "hourglass", "hourglass: waiting, countdown, cooldown"),
        Ui("trophy", "trophy", "cup: victory, records"),
        Ui("pet", "paw-print", "paw print: pets"),
        Ui("revive", "heart-plus", "heart with a plus: revive, heal"),
        Ui("equipment", "battle-gear", "armour and weapons: equipment"),
        Ui("shop_bag", "shopping-bag", "shopping bag: buy in the run's shop"),
        Ui("rank_1", "rank-1", "badge, one chevron: rank badge, low"),
        Ui("rank_2", "rank-2", "badge, two chevrons: rank badge, middle"),
        Ui("rank_3", "rank-3", "badge, chevrons and a star: rank badge, high"),

        // --- talent lines -------------------------------------------------------------------
        Talent("physical", "crossed-swords", "crossed swords: Physical line (sword fighter)"),
        Talent("magic", "wizard-staff", "wizard's staff: Magic line"),
        Talent("mechanical", "gear-hammer", "hammer in a gear: Mechanical line (gears and turrets)"),
        Talent("summoner", "pentacle", "summoning circle: Summoner line"),

        // --- equipment: weapons ---------------------------------------------------------------
        Equip("sword", "broadsword", "broadsword: weapon, sword"),
        Equip("serrated_sword", "croc-sword", "serrated sword: weapon, sword"),
        Equip("relic_blade", "relic-blade", "ornate relic blade: weapon, sword"),
        Equip("battle_axe", "battle-axe", "double-headed battle axe: weapon, axe"),
        Equip("war_axe", "war-axe", "decorated war axe: weapon, axe"),
        Equip("hatchet", "wood-axe", "broad hatchet: weapon, axe"),
        Equip("warhammer", "warhammer", "warhammer: weapon, hammer"),
        Equip("maul", "flat-hammer", "heavy flat maul: weapon, hammer"),
        Equip("spiked_mace", "spiked-mace", "spiked mace: weapon, mace"),
        Equip("flanged_mace", "flanged-mace", "flanged mace: weapon, mace"),
        Equip("spear", "barbed-spear", "barbed spear: weapon, spear"),
        Equip("trident", "trident", "trident: weapon, spear"),
        Equip("halberd", "halberd", "halberd: weapon, polearm"),
        Equip("dagger", "plain-dagger", "dagger: weapon, dagger"),
        Equip("curved_knife", "curvy-knife", "curved knife: weapon, dagger"),
        Equip("broad_dagger", "broad-dagger", "broad-bladed dagger: weapon, dagger"),
        Equip("bow", "pocket-bow", "bow with an arrow: weapon, bow"),
        Equip("crossbow", "crossbow", "crossbow: weapon, bow"),
        Equip("pistol", "pistol-gun", "pistol: weapon, gun (Mechanical)"),
        Equip("musket", "musket", "musket: weapon, gun (Mechanical)"),
        Equip("blunderbuss", "blunderbuss", "blunderbuss: weapon, gun (Mechanical)"),
        Equip("ray_gun", "ray-gun", "ray gun: weapon, gun (Mechanical)"),
        Equip("turret", "laser-turret", "laser turret: weapon, deployable (Mechanical)"),
        Equip("wizard_staff", "wizard-staff", "curled wizard's staff: weapon, staff (Magic)"),
        Equip("crescent_staff", "crescent-staff", "crescent staff: weapon, staff (Magic)"),
        Equip("skull_staff", "skull-staff", "skull staff: weapon, staff (Magic, Summoner)"),
        Equip("crystal_wand", "crystal-wand", "crystal wand: weapon, wand (Magic)"),
        Equip("lunar_wand", "lunar-wand", "horned lunar wand: weapon, wand (Magic)"),
        Equip("star_wand", "fairy-wand", "star wand with sparkles: weapon, wand (Magic, Summoner)"),
        Equip("orb_wand", "orb-wand", "orb on a rod: weapon, wand (Magic)"),
        Equip("orb", "crystal-ball", "crystal orb on a stand: weapon, orb (Magic)"),
        Equip("tome", "secret-book", "locked tome: weapon, tome (Magic)"),
        Equip("dark_tome", "evil-book", "grinning tome: weapon, tome (Summoner)"),
        Equip("totem", "totem-mask", "totem mask: weapon, summoning totem (Summoner)"),
        Equip("snake_totem", "snake-totem", "snake totem: weapon, summoning totem (Summoner)"),

        // --- equipment: armour ----------------------------------------------------------------
        Equip("breastplate", "breastplate", "breastplate with pauldrons: armour, plate"),
        Equip("plate_armor", "chest-armor", "solid chest plate: armour, plate"),
        Equip("lamellar", "lamellar", "lamellar armour: armour, plate"),
        Equip("scale_mail", "scale-mail", "scale mail shirt: armour, mail"),
        Equip("mail_shirt", "mail-shirt", "mail shirt: armour, mail"),
        Equip("leather_armor", "leather-armor", "leather armour: armour, leather"),
        Equip("leather_vest", "leather-vest", "leather vest: armour, leather"),
        Equip("tactical_vest", "kevlar-vest", "padded vest: armour (Mechanical)"),
        Equip("robe", "robe", "hooded robe: armour, cloth (Magic)"),
        Equip("wizard_hat", "pointy-hat", "pointed hat: armour, cloth (Magic)"),
        Equip("hood", "warlock-hood", "warlock's hood: armour, cloth (Summoner)"),
        Equip("cloak", "cloak", "cloak: armour, cloth"),
        Equip("cape", "cape", "flowing cape: armour, cloth"),
        Equip("round_shield", "round-shield", "round shield: armour, shield"),
        Equip("kite_shield", "bordered-shield", "bordered kite shield: armour, shield"),
        Equip("knight_helm", "visored-helm", "visored helm: armour, helmet"),
        Equip("horned_helm", "viking-helmet", "horned helmet: armour, helmet"),

        // --- equipment: accessories -------------------------------------------------------------
        Equip("ring", "ring", "plain band: accessory, ring"),
        Equip("diamond_ring", "diamond-ring", "ring with a diamond: accessory, ring"),
        Equip("signet_ring", "power-ring", "signet ring: accessory, ring"),
        Equip("pendant", "gem-pendant", "gem pendant on a chain: accessory, amulet"),
        Equip("amulet", "tribal-pendant", "winged amulet on a cord: accessory, amulet"),
        Equip("earrings", "drop-earrings", "drop earrings: accessory, jewellery"),
        Equip("tiara", "tiara", "tiara: accessory, jewellery"),
        Equip("belt", "belt", "belt: accessory, belt"),
        Equip("boots", "boots", "pair of boots: accessory, boots"),
        Equip("leather_boot", "leather-boot", "tall leather boot: accessory, boots"),
        Equip("iron_boot", "metal-boot", "armoured boot: accessory, boots"),
        Equip("gauntlet", "gauntlet", "plated gauntlet: accessory, gloves"),
        Equip("gloves", "gloves", "pair of gloves: accessory, gloves"),
        Equip("bracer", "bracer", "bracer: accessory, gloves"),
        Equip("charm", "charm", "two hearts: accessory, charm"),
        Equip("pocket_watch", "pocket-watch", "pocket watch: accessory, trinket"),
        Equip("feather", "feather", "feather: accessory, trinket"),
        Equip("horn", "mighty-horn", "war horn: accessory, trinket"),
        Equip("emblem", "winged-emblem", "winged emblem: accessory, trinket"),

        // --- gems and rough stones ----------------------------------------------------------------
        Gem("weapon", "fire-gem", "octagonal gem with a flame: weapon gem"),
        Gem("armor", "emerald", "faceted octagon: armour gem"),
        Gem("other", "topaz", "drop-cut gem: accessory gem"),
        Gem("rough_small", "ore", "rough stone with glints: small rough stone (rolls a gem)"),
        Gem("rough_large", "stone-pile", "heap of rough stones: large rough stone (rolls a better gem)"),

        // --- faction emblems ------------------------------------------------------------------------
        Faction("fire", "flame", "flame: fire faction"),
        Faction("frost", "snowflake-1", "snowflake: frost faction"),
        Faction("storm", "lightning-helix", "lightning bolts: storm faction"),
        Faction("steel", "anvil-impact", "hammer on an anvil: steel faction"),
        Faction("shadow", "hooded-assassin", "hooded assassin: shadow faction"),
        Faction("nature", "oak-leaf", "oak leaf: nature faction"),
        Faction("arcane", "magic-swirl", "hand in a swirl: arcane faction"),
        Faction("holy", "angel-wings", "figure with wings: holy faction"),
        Faction("poison", "poison-bottle", "poison bottle: poison faction"),
        Faction("beast", "wolf-head", "snarling wolf: beast faction"),

        // --- pets (face right, like the hero) ----------------------------------------------------------
        .. Pets("cat", "cat", "cat (walks left in the emoji: mirrored)", mirror: true),
        .. Pets("fox", "fox", "fox (faces front)", mirror: false),
        .. Pets("owl", "owl", "owl (faces front)", mirror: false),
        .. Pets("penguin", "penguin", "penguin (faces front)", mirror: false),
        .. Pets("chick", "baby-chick", "chick (faces left in the emoji: mirrored)", mirror: true),
        .. Pets("dragon", "dragon-face", "baby dragon's head (faces left in the emoji: mirrored)", mirror: true),
        .. Pets("rabbit", "rabbit", "rabbit (faces left in the emoji: mirrored)", mirror: true),
        .. Pets("panda", "panda", "panda (faces front)", mirror: false),

        // --- more monsters and bosses (face left, like the others) ---------------------------------------
        new("sprites/monster_09.png", "fire", "monster: fire spirit (volcano)", Monster(false)),
        new("sprites/monster_10.png", "scorpion", "monster: scorpion, faces front (volcano)", Monster(false)),
        new("sprites/monster_11.png", "crab", "monster: lava crab, faces front (volcano)", Monster(false)),
        new("sprites/monster_12.png", "angry-face-with-horns", "monster: imp, faces front (volcano, night)", Monster(false)),
        new("sprites/monster_13.png", "spider", "monster: spider, faces front (night forest)", Monster(false)),
        new("sprites/monster_14.png", "jack-o-lantern", "monster: pumpkin lantern, faces front (night forest)", Monster(false)),
        new("sprites/monster_15.png", "skull", "monster: floating skull, faces front (night forest)", Monster(false)),
        new("sprites/monster_16.png", "gorilla", "monster: gorilla, faces left (arena)", Monster(false)),
        new("sprites/monster_17.png", "rhinoceros", "monster: rhinoceros, faces left (arena)", Monster(false)),
        new("sprites/monster_18.png", "bison", "monster: bison, faces left (arena)", Monster(false)),
        new("sprites/boss_03.png", "person-vampire", "boss: vampire lord, faces front (night forest)", Boss(false)),
        new("sprites/boss_04.png", "troll", "boss: troll with a club, faces front (arena, volcano)", Boss(false)),
        new("sprites/boss_05.png", "mammoth", "boss: mammoth, faces left (arena)", Boss(false)),
    ];
}
