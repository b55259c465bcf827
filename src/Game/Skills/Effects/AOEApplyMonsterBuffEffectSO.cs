/*
 * Gives one buff to the monsters around the hero; the cast's target plays no part. Execute works
 * out a single duration for the whole cast, collects the monsters in range, and passes over those
 * without a buff manager. The parameter text uses the same Duration, but before the freeze
 * adjustment.
 */
using System.Text.Json.Serialization;
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Content;
using Stonewalk.Game.Monsters;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>Lays a buff on every monster in range (freezes last the hero's freeze multiplier longer).</summary>
public sealed class AOEApplyMonsterBuffEffectSO : SkillEffectSO
{
    [JsonIgnore]
    public BuffData? buffToApply { get; init; }
    [ContentRange(-1, 600)]
    public float duration { get; init; } = -1f;
    public bool useLevelScaling { get; init; }
    [ContentRange(0, 600)]
    public float durationPerLevel { get; init; }

    /// <summary>
    /// Without useLevelScaling the per-level value has no effect: a duration of 3 stays 3 at any
    /// level.
    /// </summary>
    public float Duration(int level) => useLevelScaling ? Scaled(duration, durationPerLevel, level) : duration;

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        if (Hero(caster) is not { } hero || buffToApply is null)
        {
            return;
        }

        float d = MonsterBuffs.FreezeAdjusted(buffToApply, Duration(skillLevel), hero);
        List<MonsterController> hit = MonstersInRange(hero.Transform.Position, range);
        foreach (MonsterController m in hit)
        {
            m.GetComponent<IMonsterBuffManager>()?.AddBuff(buffToApply, d, 1);
        }

        // The list is handed back only once the loop is done with it, so nothing may read it after
        // this.
        Release(hit);
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => MonsterBuffs.DurationText(Duration(skillLevel));
}
