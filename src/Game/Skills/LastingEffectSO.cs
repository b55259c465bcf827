using Stonewalk.Engine;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills;

/// <summary>
/// What one holder laid of a lasting effect (a bonus, a subscription, a flag), and the source of the
/// modifiers it laid: the hero's skill manager keeps one for each passive that lays the effect.
/// </summary>
public abstract class EffectState
{
    /// <summary>The skill whose passive laid it; none when a cast laid it for good.</summary>
    public SkillData? Skill { get; init; }
}

/// <summary>The state of a passive that listens to its hero's casts: the effect, the hero and his skills, the level it acts at.</summary>
public abstract class CastListenerState<TEffect> : EffectState
    where TEffect : SkillEffectSO
{
    protected CastListenerState(TEffect effect, PlayerController hero, SkillManager skills, int level)
    {
        Effect = effect;
        Hero = hero;
        Skills = skills;
        Level = level;
    }

    public TEffect Effect { get; }

    public PlayerController Hero { get; }

    public SkillManager Skills { get; }

    public int Level { get; internal set; }
}

/// <summary>
/// A passive's effect that keeps something laid on the hero while its skill is laid and takes it
/// back on removal. It keeps no state itself: <see cref="Lay"/> returns what it laid, which the
/// skill manager holds and hands back at level-ups and removal, so an effect that two skills list is
/// laid and taken back for each on its own, and one content object serves every world.
/// </summary>
public abstract class LastingEffectSO : SkillEffectSO
{
    /// <summary>Lays the effect for a passive of <paramref name="skill"/>; what it laid, or none when it laid nothing.</summary>
    public abstract EffectState? Lay(GameObject caster, SkillData? skill, int skillLevel, float range);

    /// <summary>The passive that laid <paramref name="state"/> has a new effective level.</summary>
    public virtual void OnSkillLevelUp(EffectState state, GameObject caster, int newLevel, float range)
    {
    }

    /// <summary>Takes back what <paramref name="state"/> laid.</summary>
    public abstract void OnRemove(EffectState state, GameObject caster, int skillLevel);

    /// <summary>A cast lays it for good: nobody holds it to take it back.</summary>
    public sealed override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range) => Lay(caster, null, skillLevel, range);
}
