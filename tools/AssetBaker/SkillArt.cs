/*
 * Holds the fixed table that tells the baker how to draw skill icons and skill shots; nothing here
 * renders or touches the disk. A row joins an output path, a collection icon id, a description,
 * render options and, for shots, a glow colour. BakeIcon in Program.cs handles such rows: it
 * splits the id, fetches the icon, renders it with the row's options and passes the result through
 * Glow.Add only when a glow is set. The table is built once, when the class is initialised, so a
 * malformed colour string surfaces as a TypeInitializationException on first use, not at its row.
 */
using SkiaSharp;

namespace AssetBaker;

/// <summary>
/// Skill icons (Game Icons, tinted by the skill's faction colour) and the skill shots (tinted per
/// element, with a glow). Kept apart from the catalogue's own lists so additions never collide.
/// </summary>
public static class SkillArt
{
    /// <summary>
    /// Collection part of the ids below: interpolation yields ids such as game-icons:fire-wave. The
    /// text has to agree with two places in Program.cs: the key under which LoadSets stores the
    /// collection, and the game-icons: prefix that selects entries for the author check. Changed
    /// here alone, the lookup in BakeIcon would throw KeyNotFoundException, and the author check
    /// would pass over the rows because they no longer match its prefix. The part after the colon
    /// must be an icon or alias of the collection, otherwise IconSet.Get throws when the row is
    /// baked.
    /// </summary>
    const string GameIcons = "game-icons";

    /// <summary>
    /// Shared options for the skill icons: a 128 pixel square, centred, neither mirrored nor
    /// turned. The margin is 0.06 * 128 = 7.68 pixels on each side, which leaves a box of 112.64.
    /// Painted art of 512 by 256 units is scaled by min(112.64 / 512, 112.64 / 256) = 0.22, so it
    /// comes out 112.64 by 56.32 with 35.84 empty pixels above and below. The tint replaces the
    /// colour of painted pixels and keeps their coverage, so multicoloured art would end up as a
    /// flat silhouette. The string must be one that SKColor.Parse accepts.
    /// </summary>
    static RenderOptions Icon(string tint) => new(128, Margin: 0.06f, Tint: SKColor.Parse(tint));

    /// <summary>
    /// Rows under fx/ spell out their options because shots need a wider border: 0.12 * 128 = 15.36
    /// pixels. Glow.Add keeps the bitmap's size and blurs with a sigma of 128 * 0.05 = 6.4, so a
    /// halo that reaches past the edge is cut off; a smaller margin would cut more of it. Rotate
    /// counts clockwise, so -45 turns art that points down and to the right until it points right.
    /// Two rows may share a source icon, as the fireball ones do, but output paths must differ,
    /// since a later save overwrites an earlier one.
    /// </summary>
    public static readonly IconBake[] Icons =
    [
        new("icons/skills/flame_wave.png", $"{GameIcons}:fire-wave", "skill icon: flame_wave (fire orange)", Icon("#FF9A4D")),
        new("icons/skills/frost_nova.png", $"{GameIcons}:snowflake-1", "skill icon: frost_nova (frost blue)", Icon("#8FDCFF")),
        new("icons/skills/thunder_strike.png", $"{GameIcons}:lightning-storm", "skill icon: thunder_strike (storm yellow)", Icon("#FFE066")),
        new("icons/skills/iron_skin.png", $"{GameIcons}:armor-upgrade", "skill icon: iron_skin (steel grey)", Icon("#DDE3EC")),
        new("icons/skills/healing_light.png", $"{GameIcons}:heart-plus", "skill icon: healing_light (nature green)", Icon("#8FE58A")),
        new("icons/skills/guardian_shield.png", $"{GameIcons}:energy-shield", "skill icon: guardian_shield (steel grey)", Icon("#DDE3EC")),
        new("icons/skills/phantom_step.png", $"{GameIcons}:angel-wings", "skill icon: phantom_step (arcane pink)", Icon("#EE9BFF")),
        new("icons/skills/undying_will.png", $"{GameIcons}:ankh", "skill icon: undying_will (nature green)", Icon("#8FE58A")),
        new("icons/skills/battle_fury.png", $"{GameIcons}:enrage", "skill icon: battle_fury (fire orange)", Icon("#FF9A4D")),
        new("icons/skills/blood_pact.png", $"{GameIcons}:dripping-blade", "skill icon: blood_pact (shadow violet)", Icon("#C39BFF")),
        new("icons/skills/killing_intent.png", $"{GameIcons}:skull-bolt", "skill icon: killing_intent (shadow violet)", Icon("#C39BFF")),
        new("icons/skills/quick_mind.png", $"{GameIcons}:hourglass", "skill icon: quick_mind (arcane pink)", Icon("#EE9BFF")),
        new("icons/skills/earthshaker.png", $"{GameIcons}:earth-spit", "skill icon: earthshaker (steel grey)", Icon("#DDE3EC")),
        new("icons/skills/meteor.png", $"{GameIcons}:meteor-impact", "skill icon: meteor (fire orange)", Icon("#FF9A4D")),
        new("icons/skills/last_stand.png", $"{GameIcons}:muscle-up", "skill icon: last_stand (fire orange)", Icon("#FF9A4D")),
        new("icons/skills/calm_ward.png", $"{GameIcons}:magic-shield", "skill icon: calm_ward (nature green)", Icon("#8FE58A")),
        new("icons/skills/cleave.png", $"{GameIcons}:sword-wound", "skill icon: cleave (steel grey)", Icon("#DDE3EC")),
        new("icons/skills/blood_strike.png", $"{GameIcons}:vampire-dracula", "skill icon: blood_strike (shadow violet)", Icon("#C39BFF")),
        new("icons/skills/sword_storm.png", $"{GameIcons}:spinning-sword", "skill icon: sword_storm (steel grey)", Icon("#DDE3EC")),
        new("icons/skills/twin_blades.png", $"{GameIcons}:crossed-swords", "skill icon: twin_blades (steel grey)", Icon("#DDE3EC")),
        new("icons/skills/rending_blows.png", $"{GameIcons}:split-cross", "skill icon: rending_blows (shadow violet)", Icon("#C39BFF")),
        new("icons/skills/warlord.png", $"{GameIcons}:barbute", "skill icon: warlord (steel grey)", Icon("#DDE3EC")),
        new("icons/skills/blade_dash.png", $"{GameIcons}:sword-slice", "skill icon: blade_dash (storm yellow)", Icon("#FFE066")),
        new("icons/skills/titan_grip.png", $"{GameIcons}:strong", "skill icon: titan_grip (steel grey)", Icon("#DDE3EC")),
        new("icons/skills/arcane_missile.png", $"{GameIcons}:crystal-wand", "skill icon: arcane_missile (arcane pink)", Icon("#EE9BFF")),
        new("icons/skills/fireball.png", $"{GameIcons}:fireball", "skill icon: fireball (fire orange)", Icon("#FF9A4D")),
        new("icons/skills/ice_lance.png", $"{GameIcons}:ice-bolt", "skill icon: ice_lance (frost blue)", Icon("#8FDCFF")),
        new("icons/skills/chain_spark.png", $"{GameIcons}:chain-lightning", "skill icon: chain_spark (storm yellow)", Icon("#FFE066")),
        new("icons/skills/mana_font.png", $"{GameIcons}:magic-swirl", "skill icon: mana_font (arcane pink)", Icon("#EE9BFF")),
        new("icons/skills/overcharge.png", $"{GameIcons}:power-lightning", "skill icon: overcharge (storm yellow)", Icon("#FFE066")),
        new("icons/skills/mana_shield.png", $"{GameIcons}:shield-reflect", "skill icon: mana_shield (arcane pink)", Icon("#EE9BFF")),
        new("icons/skills/glacial_spike.png", $"{GameIcons}:ice-spear", "skill icon: glacial_spike (frost blue)", Icon("#8FDCFF")),
        new("icons/skills/gear_throw.png", $"{GameIcons}:gears", "skill icon: gear_throw (steel grey)", Icon("#DDE3EC")),
        new("icons/skills/overclock.png", $"{GameIcons}:processor", "skill icon: overclock (storm yellow)", Icon("#FFE066")),
        new("icons/skills/tesla_coil.png", $"{GameIcons}:lightning-dome", "skill icon: tesla_coil (storm yellow)", Icon("#FFE066")),
        new("icons/skills/reinforced_plating.png", $"{GameIcons}:chest-armor", "skill icon: reinforced_plating (steel grey)", Icon("#DDE3EC")),
        new("icons/skills/battery_core.png", $"{GameIcons}:battery-plus", "skill icon: battery_core (storm yellow)", Icon("#FFE066")),
        new("icons/skills/repair_protocol.png", $"{GameIcons}:auto-repair", "skill icon: repair_protocol (nature green)", Icon("#8FE58A")),
        new("icons/skills/combat_matrix.png", $"{GameIcons}:circuitry", "skill icon: combat_matrix (arcane pink)", Icon("#EE9BFF")),
        new("icons/skills/rocket_barrage.png", $"{GameIcons}:missile-swarm", "skill icon: rocket_barrage (fire orange)", Icon("#FF9A4D")),
        new("icons/skills/spirit_wolf.png", $"{GameIcons}:wolf-head", "skill icon: spirit_wolf (nature green)", Icon("#8FE58A")),
        new("icons/skills/soul_drain.png", $"{GameIcons}:spectre", "skill icon: soul_drain (shadow violet)", Icon("#C39BFF")),
        new("icons/skills/ghost_swarm.png", $"{GameIcons}:ghost", "skill icon: ghost_swarm (shadow violet)", Icon("#C39BFF")),
        new("icons/skills/entangle.png", $"{GameIcons}:vine-whip", "skill icon: entangle (nature green)", Icon("#8FE58A")),
        new("icons/skills/pact_of_souls.png", $"{GameIcons}:dark-squad", "skill icon: pact_of_souls (shadow violet)", Icon("#C39BFF")),
        new("icons/skills/spirit_link.png", $"{GameIcons}:sparkles", "skill icon: spirit_link (arcane pink)", Icon("#EE9BFF")),
        new("icons/skills/void_rift.png", $"{GameIcons}:vortex", "skill icon: void_rift (shadow violet)", Icon("#C39BFF")),
        new("icons/skills/nature_blessing.png", $"{GameIcons}:tree-branch", "skill icon: nature_blessing (nature green)", Icon("#8FE58A")),
        new("fx/bolt_fire.png", $"{GameIcons}:fireball", "fire homing bolt (turned to fly right, orange, glow)", new RenderOptions(128, Margin: 0.12f, Tint: SKColor.Parse("#FFD08A"), Rotate: -45), Glow: SKColor.Parse("#FF6A1C")),
        new("fx/bolt_frost.png", $"{GameIcons}:ice-bolt", "frost homing bolt (turned to fly right, ice blue, glow)", new RenderOptions(128, Margin: 0.12f, Tint: SKColor.Parse("#DDF4FF"), Rotate: -45), Glow: SKColor.Parse("#4CB8FF")),
        new("fx/bolt_spark.png", $"{GameIcons}:power-lightning", "lightning homing bolt (yellow, glow)", new RenderOptions(128, Margin: 0.12f, Tint: SKColor.Parse("#FFF3A0")), Glow: SKColor.Parse("#FFD21F")),
        new("fx/bolt_arcane.png", $"{GameIcons}:comet-spark", "arcane homing bolt (turned to fly right, violet, glow)", new RenderOptions(128, Margin: 0.12f, Tint: SKColor.Parse("#F4D0FF"), Rotate: -45), Glow: SKColor.Parse("#B04DFF")),
        new("fx/rocket.png", $"{GameIcons}:rocket", "mechanical homing rocket (turned to fly right, warm grey, glow)", new RenderOptions(128, Margin: 0.12f, Tint: SKColor.Parse("#F2E6D0"), Rotate: -45), Glow: SKColor.Parse("#FF8A3D")),
        new("fx/wave_fire.png", $"{GameIcons}:fire-wave", "fire straight wave (orange, glow)", new RenderOptions(128, Margin: 0.12f, Tint: SKColor.Parse("#FFC070")), Glow: SKColor.Parse("#FF4A1C")),
        new("fx/wave_blade.png", $"{GameIcons}:sword-spin", "physical straight blade wave (steel white, glow)", new RenderOptions(128, Margin: 0.12f, Tint: SKColor.Parse("#F4F6FA")), Glow: SKColor.Parse("#9AA3B5")),
        new("fx/lance_frost.png", $"{GameIcons}:ice-spear", "frost straight lance (turned to fly right, ice blue, glow)", new RenderOptions(128, Margin: 0.12f, Tint: SKColor.Parse("#E8F8FF"), Rotate: -45), Glow: SKColor.Parse("#5EB8FF")),
        new("fx/gear.png", $"{GameIcons}:circular-sawblade", "mechanical straight gear (brass, glow)", new RenderOptions(128, Margin: 0.12f, Tint: SKColor.Parse("#F0C77A")), Glow: SKColor.Parse("#C08A3A")),
    ];
}
