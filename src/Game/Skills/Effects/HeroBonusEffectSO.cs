using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>
/// A passive that keeps a bonus on the hero in step with one of his events: laid when it runs,
/// refreshed on every such event and level-up, taken back whole on removal. What one passive laid
/// is its <see cref="Bound"/> state, which the skill manager holds.
/// </summary>
public abstract class HeroBonusEffectSO : LastingEffectSO
{
    /// <summary>One passive's binding to the hero: the level it lays at, what it laid, its handlers.</summary>
    public sealed class Bound : EffectState
    {
        internal Bound(HeroBonusEffectSO effect, PlayerController hero, int level)
        {
            Effect = effect;
            Hero = hero;
            Level = level;
        }

        public HeroBonusEffectSO Effect { get; }

        public PlayerController Hero { get; }

        public int Level { get; internal set; }

        /// <summary>The bonus laid now, so only a changed one is laid again.</summary>
        public float Bonus { get; internal set; }

        /// <summary>The attribute the bonus lies on now, so it is taken back from there.</summary>
        public AttributeType Boosted { get; internal set; } = AttributeType.AttackDamage;

        public bool Subscribed { get; internal set; }

        internal void OnStatsChanged() => Effect.Refresh(this);

        internal void OnHealthChanged(float currentHP, float maxHP) => Effect.Refresh(this);
    }

    public override EffectState? Lay(GameObject caster, SkillData? skill, int skillLevel, float range)
    {
        if (Hero(caster) is not { } hero)
        {
            return null;
        }

        var bound = new Bound(this, hero, skillLevel) { Skill = skill };
        Subscribe(bound);
        bound.Subscribed = true;
        UpdateBonus(bound);
        return bound;
    }

    /// <summary>Lays the bonus the hero's state and the level ask for now.</summary>
    public abstract void UpdateBonus(Bound bound);

    protected abstract void Subscribe(Bound bound);

    protected abstract void Unsubscribe(Bound bound);

    /// <summary>Takes back everything the binding laid (the hero is gone when his object is).</summary>
    protected virtual void ClearBonus(Bound bound)
    {
        if (EngineObject.Exists(bound.Hero))
        {
            bound.Hero.Modifiers.RemoveAll(bound);
        }

        bound.Bonus = 0;
    }

    /// <summary>The event handlers' common body.</summary>
    private void Refresh(Bound bound)
    {
        if (EngineObject.Exists(bound.Hero))
        {
            UpdateBonus(bound);
        }
    }

    public override void OnSkillLevelUp(EffectState state, GameObject caster, int newLevel, float range)
    {
        if (state is not Bound bound || Hero(caster) is null)
        {
            return;
        }

        bound.Level = newLevel;
        UpdateBonus(bound);
    }

    public override void OnRemove(EffectState state, GameObject caster, int skillLevel)
    {
        if (state is not Bound { Subscribed: true } bound)
        {
            return;
        }

        Unsubscribe(bound);
        bound.Subscribed = false;
        ClearBonus(bound);
    }
}
