/*
 * Describes heroes, homes, projectiles and monsters as plain data that content is read into and
 * templates are built from. A talent nests its hero and home templates, and a monster nests its
 * character template; hero and monster templates each carry an attack clip and a collider. The
 * field initialisers are the values an object keeps when its content leaves the field out.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace Stonewalk.Game.Content;

/// <summary>Timing of an attack clip: its length (one swing at attack speed 1) and the hit moment.</summary>
public sealed class AttackClipDefinition
{
    public float length = 1f;
    public float hitTime = 0.5f;
}

public sealed class ColliderDefinition
{
    public float radius = 0.5f;
    public float[] offset = new float[] { 0, 0.5f };
}

/// <summary>How a character looks and moves in the scene: the data its template is built from.</summary>
public sealed class CharacterTemplateDefinition
{
    public string sprite = "";
    public float[] size = new float[] { 1, 1 };
    public AttackClipDefinition attackClip = new();
    public float deathTime = 0.6f;
    public ColliderDefinition collider = new();

    /// <summary>Height of the health bar above the feet, in world units.</summary>
    public float barHeight = 1.6f;

    /// <summary>
    /// Derived from size, so it stays out of the JSON. Fewer than two numbers give 1 by 1, and
    /// numbers after the second are ignored.
    /// </summary>
    [JsonIgnore]
    public Vector2 Size => size.Length >= 2 ? new Vector2(size[0], size[1]) : Vector2.One;
}

public sealed class ProjectileDefinition
{
    public string sprite = "";
    public float[] size = new float[] { 0.5f, 0.5f };
    public float hitDistance = 0.2f;
}

public sealed class HeroTemplateDefinition
{
    public string sprite = "";
    public float[] size = new float[] { 1.4f, 1.4f };
    public float moveSpeed = 4f;
    /// <summary>
    /// By default the hit falls 0.35 s into a 0.8 s swing at attack speed 1; Animations.Hero places
    /// OnAttackHit at hitTime.
    /// </summary>
    public AttackClipDefinition attackClip = new() { length = 0.8f, hitTime = 0.35f };
    public float deathTime = 0.8f;
    public ColliderDefinition collider = new();
    public ProjectileDefinition? projectile;
    public float projectileSpeed = 10f;
    public float[] projectilePos = new float[] { 0.5f, 0.8f, 0 };
    public float[] cameraOffset = new float[] { 1.7f, 2.7f, -10 };

    /// <summary>
    /// A size list that is too short falls back to 1 by 1, not to the 1.4 default above.
    /// </summary>
    [JsonIgnore]
    public Vector2 Size => size.Length >= 2 ? new Vector2(size[0], size[1]) : Vector2.One;
}

public sealed class HomeTemplateDefinition
{
    public string sprite = "";
    public float[] size = new float[] { 2, 2 };
}

public sealed class MonsterDefinition
{
    public string monsterID = "";
    public string monsterName = "";
    public DamageType damageType;
    public float moveSpeed = 3f;
    public AttributeSet baseAttribute = new();
    public AttributeSet growthPerRank = new();

    /// <summary>Inline rarity factors; or name a shared table with <see cref="rarityTable"/>.</summary>
    public List<RarityMultiplier>? rarityMultipliers;

    /// <summary>
    /// A key into MonsterFile.rarityTables.
    /// </summary>
    public string? rarityTable;
    public bool isBoss;
    public CharacterTemplateDefinition? template;
}

public sealed class MonsterFile
{
    public Dictionary<string, List<RarityMultiplier>> rarityTables = new();
}

public sealed class TalentDefinition
{
    public bool isDevelop;
    public TalentType type;
    public TalentRank defaultRank;
    public DamageType damageType;
    public string talentName = "";
    public string? icon;
    public string description = "";
    public AttributeSet baseAttribute = new();
    public HeroTemplateDefinition? template;
    public HomeTemplateDefinition? homeTemplate;
}
