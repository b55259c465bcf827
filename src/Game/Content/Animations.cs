using Stonewalk.Engine;
using N = Stonewalk.Game.Content.AnimationNames;

namespace Stonewalk.Game.Content;

/// <summary>
/// The animation graphs of characters. Clips are timing only (the look comes from code motion);
/// their events call the combat methods at the hit frame, the loop end and the death end.
/// </summary>
public static class Animations
{
    /// <summary>
    /// The monster cast clip at speed 1: the effect frame at 0.6 s, the end at 1 s. The skill manager sets
    /// the clip's speed from the skill's cast time, so the effect lands that long after the cast starts
    /// and the recovery lasts two thirds of it, in the window and headless alike.
    /// </summary>
    public const float SkillEffectTime = 0.6f;

    public const float SkillClipLength = 1f;

    /// <summary>Hero: the attack clip calls OnAttackHit at its hit frame.</summary>
    public static AnimatorController Hero(AttackClipDefinition attack, float deathTime) => new()
    {
        DefaultState = N.IdleState,
        AnyState =
        {
            new AnimatorTransition { To = N.DieState, Trigger = N.DieTrigger },
            new AnimatorTransition { To = N.AttackState, Trigger = N.AttackTrigger },
        },
        States =
        {
            Looping(N.IdleState, 1.2f, N.WalkState, toWalkWhen: true),
            Looping(N.WalkState, 0.5f, N.IdleState, toWalkWhen: false),
            new AnimatorState
            {
                Name = N.AttackState,
                Clip = new AnimationClip(N.AttackState, attack.length, false, new AnimationEvent(attack.hitTime, N.OnAttackHit)),
                SpeedParameter = N.AttackSpeedMultiplier,
                Transitions =
                {
                    new AnimatorTransition { To = N.WalkState, OnClipEnd = true, Bool = N.IsMoving, BoolValue = true },
                    new AnimatorTransition { To = N.IdleState, OnClipEnd = true },
                },
            },
            new AnimatorState { Name = N.DieState, Clip = new AnimationClip(N.DieState, deathTime, false) },
        },
    };

    /// <summary>
    /// Monster: one hit per cycle; the cycle's end starts the next swing (AttackBehavior), the cast clip
    /// runs a skill's effects at its effect frame and ends the cast at its last, the death clip's end
    /// hands the monster back to its pool.
    /// </summary>
    public static AnimatorController Monster(AttackClipDefinition attack, float deathTime) => new()
    {
        DefaultState = N.IdleState,
        AnyState =
        {
            new AnimatorTransition { To = N.DieState, Trigger = N.DieTrigger },
            new AnimatorTransition { To = N.AttackState, Trigger = N.AttackTrigger },
            new AnimatorTransition { To = N.IdleState, Trigger = N.IdleTrigger },
            new AnimatorTransition { To = N.SkillState, Trigger = N.SkillTrigger },
        },
        States =
        {
            Looping(N.IdleState, 1.2f, N.WalkState, toWalkWhen: true),
            Looping(N.WalkState, 0.6f, N.IdleState, toWalkWhen: false),
            new AnimatorState
            {
                Name = N.AttackState,
                Clip = new AnimationClip(N.AttackState, attack.length, false,
                    new AnimationEvent(attack.hitTime, N.OnAttackHit),
                    new AnimationEvent(attack.length, N.AttackBehavior)),
                SpeedParameter = N.AttackSpeedMultiplier,
                Transitions =
                {
                    // Walking again (knockback, target out of reach) cuts the swing short.
                    new AnimatorTransition { To = N.WalkState, Bool = N.IsMoving, BoolValue = true },
                    new AnimatorTransition { To = N.IdleState, OnClipEnd = true },
                },
            },
            new AnimatorState
            {
                Name = N.SkillState,
                Clip = new AnimationClip(N.SkillState, SkillClipLength, false,
                    new AnimationEvent(SkillEffectTime, N.OnSkillAnimationEvent),
                    new AnimationEvent(SkillClipLength, N.OnSkillAnimationEnd)),
                SpeedParameter = N.SkillSpeedMultiplier,
                Transitions = { new AnimatorTransition { To = N.WalkState, OnClipEnd = true, Bool = N.IsMoving, BoolValue = true }, new AnimatorTransition { To = N.IdleState, OnClipEnd = true } },
            },
            new AnimatorState { Name = N.DieState, Clip = new AnimationClip(N.DieState, deathTime, false, new AnimationEvent(deathTime, N.OnDeathAnimationEnd)) },
        },
    };

    private static AnimatorState Looping(string name, float length, string other, bool toWalkWhen) => new()
    {
        Name = name,
        Clip = new AnimationClip(name, length, true),
        Transitions = { new AnimatorTransition { To = other, Bool = N.IsMoving, BoolValue = toWalkWhen } },
    };
}
