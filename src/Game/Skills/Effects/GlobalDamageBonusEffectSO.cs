using System.Text.Json.Serialization;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>Raises all of the hero's damage by a fraction while laid.</summary>
public sealed class GlobalDamageBonusEffectSO : SkillEffectSO
{
    [ContentRange(-1, 10)]
    public float bonusPercent = 0.2f;
    [JsonIgnore]
    public PlayerController? appliedHero;

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        if (Hero(caster) is not { } hero)
        {
            return;
        }

        appliedHero = hero;
        hero.AddDamagePercent(bonusPercent);
    }

    public override void OnRemove(GameObject caster, int skillLevel)
    {
        if (appliedHero is null)
        {
            return;
        }

        if (appliedHero != null)
        {
            appliedHero.RemoveDamagePercent(bonusPercent);
        }

        appliedHero = null;
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts(Pct(bonusPercent));
}
