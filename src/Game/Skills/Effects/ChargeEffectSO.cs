using System.Text.Json.Serialization;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>
/// Monster-only. The caster dashes at the target (the hero) and hits it on arrival: base + multiplier
/// × its attack damage (ability power for magic), then recoils off it. The dash arrives whenever a step reaches what is
/// left of the way, so it lands at any game speed and frame step; a frozen or dying monster, or a
/// target gone, ends it without a hit.
/// </summary>
public sealed class ChargeEffectSO : MonsterSkillEffectSO
{
    public DamageType damageType { get; init; }
    public float baseDamage { get; init; }
    public float multiplier { get; init; } = 1f;

    /// <summary>World units per second.</summary>
    [ContentRange(0, 100)]
    public float speed { get; init; } = 14f;

    /// <summary>How far from the target's position the dash stops and hits.</summary>
    [ContentRange(0, 20)]
    public float reach { get; init; } = 1f;

    /// <summary>Longest the dash may run before it gives up (a target that outruns it).</summary>
    [ContentRange(0, 30)]
    public float maxDuration { get; init; } = 2f;

    /// <summary>Knockback speed the caster bounces back with after the hit (0: it stays at the target).</summary>
    [ContentRange(0, 100)]
    public float recoil { get; init; }

    [JsonIgnore]
    public GameObject? impactVfx { get; init; }
    [ContentRange(0, 10)]
    public float impactSeconds { get; init; } = 0.5f;

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        MonsterController? m = LivingMonster(caster);
        CharacterBase? victim = target.Character;
        if (m is null || !Alive(victim) || ReferenceEquals(victim, m))
        {
            return;
        }

        m.skillManager?.StartDash(this, victim!);
    }

    /// <summary>The hit at the end of the dash.</summary>
    public void Land(MonsterController caster, CharacterBase target)
    {
        if (!Alive(target))
        {
            return;
        }

        Deal(caster, target, MonsterDamage(caster, damageType, baseDamage, multiplier), damageType);
        if (recoil > 0 && caster.IsAlive)
        {
            // Away from the target, whichever side the dash came from.
            float away = caster.Transform.Position.X >= target.Transform.Position.X ? 1f : -1f;
            caster.AddExternalVelocity(new System.Numerics.Vector2(away * recoil, 0));
        }

        ShowVisual(impactVfx, caster.GameObject, target.Transform.Position + new System.Numerics.Vector3(0, 0.6f, 0), impactSeconds);
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts(Whole(baseDamage), Ratio(multiplier), Tenths(speed));
}
