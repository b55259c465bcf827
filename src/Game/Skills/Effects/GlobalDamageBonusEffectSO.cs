/*
 * Keeps a damage bonus on the hero from Lay until OnRemove. Lay registers the bonus under a new
 * Laid object and returns it; OnRemove must be given that same object, as it is the key the bonus
 * is removed by. The skill level does not change the bonus.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>Raises all of the hero's damage by a fraction while laid.</summary>
public sealed class GlobalDamageBonusEffectSO : LastingEffectSO
{
    [ContentRange(-1, 10)]
    public float bonusPercent { get; init; } = 0.2f;

    /// <summary>One passive's bonus, laid on the hero under it.</summary>
    public sealed class Laid : EffectState
    {
        internal Laid(PlayerController hero) => Hero = hero;

        public PlayerController Hero { get; }
    }

    public override EffectState? Lay(GameObject caster, SkillData? skill, int skillLevel, float range)
    {
        if (Hero(caster) is not { } hero)
        {
            return null;
        }

        var laid = new Laid(hero) { Skill = skill };
        hero.AddDamagePercent(laid, bonusPercent);
        return laid;
    }

    public override void OnRemove(EffectState state, GameObject caster, int skillLevel)
    {
        // The hero comes from the state, not from the caster, and is skipped if it no longer
        // exists.
        if (state is Laid laid && EngineObject.Exists(laid.Hero))
        {
            laid.Hero.RemoveDamagePercent(laid);
        }
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts(Pct(bonusPercent));
}
