using SkiaSharp;

namespace AssetBaker;

/// <summary>One PNG cut from an icon collection.</summary>
/// <param name="Output">Path under assets/.</param>
/// <param name="Id">"set:name"; a bare name means Fluent Emoji Flat.</param>
/// <param name="Role">What the game uses it for, for CREDITS.md.</param>
/// <param name="Glow">Soft halo of this colour behind the art (projectiles).</param>
/// <param name="Author">For a Game Icons name drawn by two contributors: the folder of the one whose
/// drawing the package holds (see <see cref="GameIconAuthors"/>).</param>
public sealed record IconBake(string Output, string Id, string Role, RenderOptions Options, SKColor? Glow = null, string? Author = null);

public static partial class Catalog
{
    const string Fluent = "fluent-emoji-flat";
    const string GameIcons = "game-icons";

    // Heroes walk right and enemies walk left. Emoji that face (or reach, or lunge)
    // the other way are mirrored; front-facing ones are left alone.
    static RenderOptions Hero(bool mirror) => new(256, mirror, Anchor.Bottom, 0.04f);
    static RenderOptions Monster(bool mirror) => new(256, mirror, Anchor.Bottom, 0.05f);
    static RenderOptions Boss(bool mirror) => new(384, mirror, Anchor.Bottom, 0.04f);
    static RenderOptions White => new(128, Margin: 0.03f, Tint: SKColors.White);

    public static readonly IconBake[] Icons =
    [
        new("sprites/hero_physical.png", "person-fencing", "hero, physical line (lunges left in the emoji: mirrored)", Hero(true)),
        new("sprites/hero_magic.png", "person-mage", "hero, magic line (faces front)", Hero(false)),
        new("sprites/hero_mechanical.png", "robot", "hero, mechanical line (faces front)", Hero(false)),
        new("sprites/hero_summoner.png", "person-fairy", "hero, summoner line (reaches left in the emoji: mirrored)", Hero(true)),

        new("sprites/monster_01.png", "microbe", "monster: slime", Monster(false)),
        new("sprites/monster_02.png", "bat", "monster: bat (faces left)", Monster(false)),
        new("sprites/monster_03.png", "wolf", "monster: wolf (faces front)", Monster(false)),
        new("sprites/monster_04.png", "ghost", "monster: ghost", Monster(false)),
        new("sprites/monster_05.png", "goblin", "monster: goblin (nose points right in the emoji: mirrored)", Monster(true)),
        new("sprites/monster_06.png", "person-zombie", "monster: zombie", Monster(false)),
        new("sprites/monster_07.png", "boar", "monster: boar (faces left)", Monster(false)),
        new("sprites/monster_08.png", "ogre", "monster: ogre", Monster(false)),

        new("sprites/boss_01.png", "t-rex", "boss: tyrannosaur (faces left)", Boss(false)),
        new("sprites/boss_02.png", "dragon", "boss: dragon (faces left)", Boss(false)),

        // Travels towards +x, so the game can rotate it by its velocity angle.
        new("sprites/proj_magic.png", $"{GameIcons}:comet-spark", "magic hero's homing bolt (turned to fly right, tinted light blue, with a glow)",
            new RenderOptions(128, Margin: 0.14f, Tint: SKColor.Parse("#bfeaff"), Rotate: -45), Glow: SKColor.Parse("#4cc3ff")),

        new("icons/heart.png", $"{GameIcons}:hearts", "HP", White),
        new("icons/mana.png", $"{GameIcons}:drop", "mana", White),
        new("icons/shield.png", $"{GameIcons}:checked-shield", "shield", White),
        new("icons/stone.png", $"{GameIcons}:cut-diamond", "power-stone currency", White),
        new("icons/sword.png", $"{GameIcons}:broadsword", "sword / attack", White),
        new("icons/speed.png", $"{GameIcons}:fast-forward-button", "speed", White),
        new("icons/snowflake.png", $"{GameIcons}:snowflake-2", "freeze", White),
        new("icons/skull.png", $"{GameIcons}:death-skull", "skull", White),

        .. SkillArt.Icons,
    ];

    /// <summary>Every icon the baker cuts: the entries above, then the art library's (Catalog.Library.cs).</summary>
    public static IEnumerable<IconBake> All => Icons.Concat(Library);

    public static (string Prefix, string Name) Split(string id)
    {
        var i = id.IndexOf(':');
        return i < 0 ? (Fluent, id) : (id[..i], id[(i + 1)..]);
    }
}
