using System.Text.Json.Serialization;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>
/// Monster-only. The caster and the living monsters within the radius of it (the skill's range when
/// the radius is 0), at most maxTargets of them in the battle's order, each heal a share of their own
/// maximum HP and show the heal visual. The cap keeps a heal in a crowd a heal of a pack.
/// </summary>
public sealed class HealNearbyMonstersEffectSO : MonsterSkillEffectSO
{
    /// <summary>A fraction of each monster's maximum HP.</summary>
    [ContentRange(0, 10)]
    public float percentHeal { get; init; } = 0.15f;
    [ContentRange(0, 50)]
    public float radius { get; init; }
    [ContentRange(0, 1_000)]
    public int maxTargets { get; init; } = 5;

    [JsonIgnore]
    public GameObject? healVfx { get; init; }
    [ContentRange(0, 60)]
    public float healSeconds { get; init; } = 1f;

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        MonsterController? m = LivingMonster(caster);
        if (m is null)
        {
            return;
        }

        HealOne(m, m);

        // The caster may be among the first in range: one more than the others healed covers it.
        List<MonsterController> near = FirstMonstersInRange(m.Transform.Position, radius > 0 ? radius : range, maxTargets);
        try
        {
            int healed = 1;
            for (int i = 0; i < near.Count && healed < maxTargets; i++)
            {
                if (!ReferenceEquals(near[i], m))
                {
                    HealOne(m, near[i]);
                    healed++;
                }
            }
        }
        finally
        {
            Release(near);
        }
    }

    private void HealOne(MonsterController caster, MonsterController ally)
    {
        ally.Heal(percentHeal * ally.MaxHP, true);
        ShowVisual(healVfx, caster.GameObject, ally.Transform.Position, healSeconds);
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts(Pct(percentHeal), Tenths(radius), ShownNumber.Count(maxTargets));
}
