using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;

namespace Stonewalk.Game.Skills;

/// <summary>What a resolved skill target is.</summary>
public enum SkillTargetKind
{
    /// <summary>Nothing to act on: an effect that needs a target does nothing.</summary>
    Nothing = 0,

    /// <summary>The caster itself (its object, and its character when it has one).</summary>
    Self = 1,

    /// <summary>One character.</summary>
    Character = 2,

    /// <summary>A snapshot of characters, taken when the target was resolved.</summary>
    Characters = 3,

    /// <summary>A point in the world.</summary>
    Point = 4,

    /// <summary>A direction.</summary>
    Direction = 5,
}

/// <summary>
/// What a skill's effects act on, as the caster's skill manager resolved it from the skill's target
/// type. A value: resolving and passing it allocates nothing beyond a snapshot of characters.
/// </summary>
public readonly struct SkillTarget
{
    private readonly IReadOnlyList<CharacterBase>? _characters;
    private readonly Vector3 _vector;

    private SkillTarget(SkillTargetKind kind, GameObject? obj, CharacterBase? character, IReadOnlyList<CharacterBase>? characters, Vector3 vector)
    {
        Kind = kind;
        GameObject = obj;
        Character = character;
        _characters = characters;
        _vector = vector;
    }

    public static SkillTarget Nothing => default;

    public SkillTargetKind Kind { get; }

    public bool IsNothing => Kind == SkillTargetKind.Nothing;

    /// <summary>The caster's object for <see cref="SkillTargetKind.Self"/>, the character's for <see cref="SkillTargetKind.Character"/>, else none.</summary>
    public GameObject? GameObject { get; }

    /// <summary>The one character: the target character, or the caster's own for <see cref="SkillTargetKind.Self"/>; none for every other kind.</summary>
    public CharacterBase? Character { get; }

    /// <summary>The one character when it is a monster.</summary>
    public MonsterController? Monster => Character as MonsterController;

    /// <summary>The snapshot of a <see cref="SkillTargetKind.Characters"/> target; empty for every other kind.</summary>
    public IReadOnlyList<CharacterBase> Characters => _characters ?? Array.Empty<CharacterBase>();

    /// <summary>The point of a <see cref="SkillTargetKind.Point"/> target.</summary>
    public bool TryGetPoint(out Vector3 point)
    {
        point = _vector;
        return Kind == SkillTargetKind.Point;
    }

    /// <summary>The direction of a <see cref="SkillTargetKind.Direction"/> target.</summary>
    public bool TryGetDirection(out Vector3 direction)
    {
        direction = _vector;
        return Kind == SkillTargetKind.Direction;
    }

    /// <summary>The caster's own object, with its character when it has one.</summary>
    public static SkillTarget Self(GameObject caster, CharacterBase? character) =>
        new(SkillTargetKind.Self, caster, character, null, default);

    /// <summary>The caster's own object; its character is looked up.</summary>
    public static SkillTarget Self(GameObject caster) => Self(caster, caster.GetComponent<CharacterBase>());

    /// <summary>One character; nothing when there is none.</summary>
    public static SkillTarget Of(CharacterBase? character) =>
        character is null ? Nothing : new(SkillTargetKind.Character, character.GameObject, character, null, default);

    /// <summary>A snapshot of characters (the caller's list, which it must not change while the effects run).</summary>
    public static SkillTarget All(IReadOnlyList<CharacterBase> characters) =>
        new(SkillTargetKind.Characters, null, null, characters, default);

    public static SkillTarget At(Vector3 point) => new(SkillTargetKind.Point, null, null, null, point);

    public static SkillTarget Toward(Vector3 direction) => new(SkillTargetKind.Direction, null, null, null, direction);

    public override string ToString() => Kind switch
    {
        SkillTargetKind.Self or SkillTargetKind.Character => Kind + " " + GameObject?.Name,
        SkillTargetKind.Characters => Kind + " ×" + Characters.Count,
        SkillTargetKind.Point or SkillTargetKind.Direction => Kind + " " + _vector,
        _ => Kind.ToString(),
    };
}
