using Stonewalk.Engine;

namespace Stonewalk.Game.Content;

/// <summary>
/// The animation graphs of characters. Clips are timing only (the look comes from code motion);
/// their events call the combat methods at the hit frame, the loop end and the death end.
/// </summary>
public static class Animations
{
    public const string IsMoving = "IsMoving";
    public const string AttackSpeedMultiplier = "AttackSpeedMultiplier";

    /// <summary>Hero: the attack clip calls OnAttackHit at its hit frame.</summary>
    public static AnimatorController Hero(AttackClipDefinition attack, float deathTime) => new()
    {
        DefaultState = "Idle",
        AnyState =
        {
            new AnimatorTransition { To = "Die", Trigger = "Die" },
            new AnimatorTransition { To = "Attack", Trigger = "Attack" },
        },
        States =
        {
            Looping("Idle", 1.2f, "Walk", toWalkWhen: true),
            Looping("Walk", 0.5f, "Idle", toWalkWhen: false),
            new AnimatorState
            {
                Name = "Attack",
                Clip = new AnimationClip("Attack", attack.length, false, new AnimationEvent(attack.hitTime, "OnAttackHit")),
                SpeedParameter = AttackSpeedMultiplier,
                Transitions =
                {
                    new AnimatorTransition { To = "Walk", OnClipEnd = true, Bool = IsMoving, BoolValue = true },
                    new AnimatorTransition { To = "Idle", OnClipEnd = true },
                },
            },
            new AnimatorState { Name = "Die", Clip = new AnimationClip("Die", deathTime, false) },
        },
    };

    /// <summary>
    /// Monster: one hit per cycle; the cycle's end starts the next swing (AttackBehavior), the death clip's
    /// end hands the monster back to its pool.
    /// </summary>
    public static AnimatorController Monster(AttackClipDefinition attack, float deathTime) => new()
    {
        DefaultState = "Idle",
        AnyState =
        {
            new AnimatorTransition { To = "Die", Trigger = "Die" },
            new AnimatorTransition { To = "Attack", Trigger = "Attack" },
            new AnimatorTransition { To = "Idle", Trigger = "Idle" },
            new AnimatorTransition { To = "Skill", Trigger = "Skill" },
        },
        States =
        {
            Looping("Idle", 1.2f, "Walk", toWalkWhen: true),
            Looping("Walk", 0.6f, "Idle", toWalkWhen: false),
            new AnimatorState
            {
                Name = "Attack",
                Clip = new AnimationClip("Attack", attack.length, false,
                    new AnimationEvent(attack.hitTime, "OnAttackHit"),
                    new AnimationEvent(attack.length, "AttackBehavior")),
                SpeedParameter = AttackSpeedMultiplier,
                Transitions =
                {
                    // Walking again (knockback, target out of reach) cuts the swing short.
                    new AnimatorTransition { To = "Walk", Bool = IsMoving, BoolValue = true },
                    new AnimatorTransition { To = "Idle", OnClipEnd = true },
                },
            },
            new AnimatorState
            {
                Name = "Skill",
                Clip = new AnimationClip("Skill", 0.8f, false),
                Transitions = { new AnimatorTransition { To = "Walk", OnClipEnd = true, Bool = IsMoving, BoolValue = true }, new AnimatorTransition { To = "Idle", OnClipEnd = true } },
            },
            new AnimatorState { Name = "Die", Clip = new AnimationClip("Die", deathTime, false, new AnimationEvent(deathTime, "OnDeathAnimationEnd")) },
        },
    };

    private static AnimatorState Looping(string name, float length, string other, bool toWalkWhen) => new()
    {
        Name = name,
        Clip = new AnimationClip(name, length, true),
        Transitions = { new AnimatorTransition { To = other, Bool = IsMoving, BoolValue = toWalkWhen } },
    };
}
