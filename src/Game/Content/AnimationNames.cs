namespace Stonewalk.Game.Content;

/// <summary>
/// The names the characters' code and their animation graphs share: parameters, states and the clip
/// events that call component methods. Loading content checks that every clip event resolves.
/// </summary>
public static class AnimationNames
{
    // Parameters.
    public const string IsMoving = "IsMoving";
    public const string AttackSpeedMultiplier = "AttackSpeedMultiplier";
    public const string AttackTrigger = "Attack";
    public const string DieTrigger = "Die";
    public const string IdleTrigger = "Idle";
    public const string SkillTrigger = "Skill";
    public const string SkillSpeedMultiplier = "SkillSpeedMultiplier";

    // States.
    public const string IdleState = "Idle";
    public const string WalkState = "Walk";
    public const string AttackState = "Attack";
    public const string SkillState = "Skill";
    public const string DieState = "Die";

    // Clip events: the methods they call.
    public const string OnAttackHit = "OnAttackHit";
    public const string AttackBehavior = "AttackBehavior";
    public const string OnDeathAnimationEnd = "OnDeathAnimationEnd";
    public const string OnSkillAnimationEvent = "OnSkillAnimationEvent";
    public const string OnSkillAnimationEnd = "OnSkillAnimationEnd";
}
