/*
 * Raises the hero's maximum MP by an increment times the number of active skills he has cast. Lay
 * loads the stored count, subscribes and lays the bonus for it; each active cast then raises the
 * count, stores it and lays the new total. Level-ups recompute the whole total, and removal takes
 * the modifier back without touching the stored count.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>Maximum MP grows with every active cast; the count is kept by the skill manager and saved.</summary>
public sealed class SkillCastIncreaseMaxMPEffectSO : LastingEffectSO
{
    [ContentRange(0, 10_000)]
    public float baseIncrement { get; init; } = 5f;
    [ContentRange(0, 10_000)]
    public float incrementPerLevel { get; init; } = 5f;

    public float Increment(int level) => Scaled(baseIncrement, incrementPerLevel, level);

    /// <summary>One passive's count of the hero's active casts and the maximum MP it laid for them.</summary>
    public sealed class Counting : CastListenerState<SkillCastIncreaseMaxMPEffectSO>
    {
        internal Counting(SkillCastIncreaseMaxMPEffectSO effect, PlayerController hero, SkillManager skills, int level)
            : base(effect, hero, skills, level)
        {
        }

        /// <summary>A working copy of the count the skill manager keeps (and saves).</summary>
        public int CastCount { get; internal set; }

        /// <summary>The maximum MP laid now.</summary>
        public float Bonus { get; internal set; }

        internal void OnSkillUsed(SkillData skill)
        {
            // Casts of other skill types neither count nor refresh the bonus.
            if (skill.skillType != SkillType.Active)
            {
                return;
            }

            CastCount = Counters.Add(CastCount, 1);
            // Stored at every counted cast under the skill and this effect, the same pair Lay
            // reads it back with.
            Skills.SetSkillCastCount(Skill, Effect, CastCount);
            Effect.UpdateBonus(this);
        }
    }

    public override EffectState? Lay(GameObject caster, SkillData? skill, int skillLevel, float range)
    {
        if (Hero(caster) is not { } hero || hero.skillManager is not { } skills)
        {
            return null;
        }

        var counting = new Counting(this, hero, skills, skillLevel) { Skill = skill };
        // Must come before UpdateBonus: a stored count of 4 at an increment of 5 lays 20 maximum
        // MP at once.
        counting.CastCount = skills.GetSkillCastCount(skill, this);
        skills.OnSkillUsed += counting.OnSkillUsed;
        UpdateBonus(counting);
        return counting;
    }

    public void UpdateBonus(Counting counting)
    {
        PlayerController hero = counting.Hero;
        if (!EngineObject.Exists(hero))
        {
            return;
        }

        // The whole total, not a step, so a level-up also revalues earlier casts: 10 casts going
        // from an increment of 5 to 10 move the bonus from 50 to 100.
        float target = Increment(counting.Level) * counting.CastCount;
        // An unchanged total, such as a count of 0 on first laying, ends here without a modifier
        // or a stats event.
        if (SkillManager.Approximately(target, counting.Bonus))
        {
            return;
        }

        bool changed = target != counting.Bonus;
        counting.Bonus = target;
        if (changed)
        {
            // The state object is the modifier's source key, which lets OnRemove take back exactly
            // what this passive laid.
            hero.Modifiers.Set(counting, ModifierKind.Flat, AttributeType.MaxMP, target);
        }

        hero.TriggerStatsChanged();
    }

    public override void OnSkillLevelUp(EffectState state, GameObject caster, int newLevel, float range)
    {
        if (state is Counting counting && Hero(caster) is not null)
        {
            counting.Level = newLevel;
            UpdateBonus(counting);
        }
    }

    public override void OnRemove(EffectState state, GameObject caster, int skillLevel)
    {
        if (state is not Counting counting)
        {
            return;
        }

        // Unsubscribing happens even when the hero object is gone; only the modifier removal needs
        // him.
        counting.Skills.OnSkillUsed -= counting.OnSkillUsed;
        if (EngineObject.Exists(counting.Hero))
        {
            counting.Hero.Modifiers.RemoveAll(counting);
        }

        counting.Bonus = 0;
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts(Whole(Increment(skillLevel)));
}
