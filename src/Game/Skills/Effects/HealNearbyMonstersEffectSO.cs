using System.Text.Json.Serialization;
using Stonewalk.Engine;

namespace Stonewalk.Game;

/// <summary>
/// Monster-only. Every living monster within the radius of the caster (the skill's range when the
/// radius is 0), the caster among them, heals a share of its own maximum HP and shows the heal visual.
/// </summary>
public sealed class HealNearbyMonstersEffectSO : MonsterSkillEffectSO
{
    /// <summary>A fraction of each monster's maximum HP.</summary>
    public float percentHeal = 0.15f;
    public float radius;

    [JsonIgnore]
    public GameObject? healVfx;
    public float healSeconds = 1f;

    public override void Execute(GameObject caster, object? target, int skillLevel, float range)
    {
        MonsterController? m = LivingMonster(caster);
        if (m is null)
        {
            return;
        }

        List<MonsterController> near = MonstersInRange(m.Transform.Position, radius > 0 ? radius : range);
        try
        {
            for (int i = 0; i < near.Count; i++)
            {
                MonsterController ally = near[i];
                ally.Heal(percentHeal * ally.MaxHP, true);
                ShowVisual(healVfx, m.GameObject, ally.Transform.Position, healSeconds);
            }
        }
        finally
        {
            Release(near);
        }
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts(F0(percentHeal * 100) + "%", N(radius));
}
