using System.Numerics;
using System.Text.Json.Serialization;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>
/// Monster-only. A slam on the ground, around the caster or at the target's point (the hero's
/// position when it was cast): a warning ring shows where it will land, and after the delay the hero
/// takes base + multiplier × the caster's attack damage (ability power for magic) if he stands within
/// the radius. A slam still waiting when its monster dies never lands.
/// </summary>
public sealed class GroundSlamEffectSO : MonsterSkillEffectSO
{
    /// <summary>At the target's point (an Area cast) rather than around the caster.</summary>
    public bool atTarget { get; init; }
    [ContentRange(0, 50)]
    public float radius { get; init; } = 2.5f;

    /// <summary>Seconds between the warning and the hit.</summary>
    [ContentRange(0, 30)]
    public float delay { get; init; } = 0.8f;
    public DamageType damageType { get; init; }
    public float baseDamage { get; init; }
    public float multiplier { get; init; } = 1f;

    [JsonIgnore]
    public GameObject? telegraphVfx { get; init; }

    [JsonIgnore]
    public GameObject? impactVfx { get; init; }
    [ContentRange(0, 10)]
    public float impactSeconds { get; init; } = 0.6f;

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        MonsterController? m = LivingMonster(caster);
        if (m is null)
        {
            return;
        }

        Vector3 point;
        if (!atTarget)
        {
            point = m.Transform.Position;
        }
        else if (target.TryGetPoint(out Vector3 at))
        {
            point = at;
        }
        else if (target.Character is { } c && EngineObject.Exists(c))
        {
            point = c.Transform.Position;
        }
        else
        {
            return;
        }

        if (delay <= 0 || m.skillManager is null)
        {
            Land(m, point);
            return;
        }

        ShowVisual(telegraphVfx, m.GameObject, point, delay);
        m.skillManager.ScheduleHit(this, point, delay);
    }

    /// <summary>The hit: the hero within the radius of the point takes the damage.</summary>
    public void Land(MonsterController caster, Vector3 point)
    {
        if (!caster.IsAlive)
        {
            return;
        }

        ShowVisual(impactVfx, caster.GameObject, point, impactSeconds);
        PlayerController? hero = caster.playerController;
        if (!EngineObject.Exists(hero))
        {
            hero = PlayerController.Instance;
        }

        if (Alive(hero) && Vector3.Distance(hero!.Transform.Position, point) <= radius)
        {
            Deal(caster, hero, MonsterDamage(caster, damageType, baseDamage, multiplier), damageType);
        }
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts(Whole(baseDamage), Ratio(multiplier), Tenths(radius), Tenths(delay));
}
