/*
 * Heals the hero whenever his skill manager reports a used skill. Lay creates a Listening state
 * and subscribes it, OnSkillLevelUp changes the level it heals at, and OnRemove unsubscribes it.
 * The state keeps the hero and the manager, so removal does not depend on the caster.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>The hero heals a little on every skill he casts.</summary>
public sealed class SkillCastHealEffectSO : LastingEffectSO
{
    public float baseHeal { get; init; }
    public float healPerLevel { get; init; }

    /// <summary>One passive's listening: the hero it heals and the level it heals at.</summary>
    public sealed class Listening : CastListenerState<SkillCastHealEffectSO>
    {
        internal Listening(SkillCastHealEffectSO effect, PlayerController hero, SkillManager skills, int level)
            : base(effect, hero, skills, level)
        {
        }

        internal void OnSkillUsed(SkillData skill)
        {
            // The subscription sits on the skill manager, so the hero object is checked again at
            // each event.
            if (EngineObject.Exists(Hero))
            {
                // Level is read at the time of the cast, so a level-up needs no new subscription.
                Hero.Heal(Scaled(Effect.baseHeal, Effect.healPerLevel, Level), true);
            }
        }
    }

    public override EffectState? Lay(GameObject caster, SkillData? skill, int skillLevel, float range)
    {
        // Returning null means nothing was subscribed and there is no state to remove.
        if (Hero(caster) is not { } hero || hero.skillManager is not { } skills)
        {
            return null;
        }

        var listening = new Listening(this, hero, skills, skillLevel) { Skill = skill };
        skills.OnSkillUsed += listening.OnSkillUsed;
        return listening;
    }

    public override void OnSkillLevelUp(EffectState state, GameObject caster, int newLevel, float range)
    {
        // The level changes only if the caster is still the hero this state was laid on.
        if (state is Listening listening && Hero(caster) is { } hero && ReferenceEquals(hero, listening.Hero))
        {
            listening.Level = newLevel;
        }
    }

    public override void OnRemove(EffectState state, GameObject caster, int skillLevel)
    {
        if (state is Listening listening)
        {
            listening.Skills.OnSkillUsed -= listening.OnSkillUsed;
        }
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts(Whole(Scaled(baseHeal, healPerLevel, skillLevel)));
}
