/*
 * Puts one buff on the monster that was targeted, for a time that Duration picks and
 * FreezeAdjusted may change. A dead or missing target, or no buff set, ends the cast silently,
 * while a living monster without a buff manager is logged as a warning.
 */
using System.Text.Json.Serialization;
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Content;
using Stonewalk.Game.Monsters;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>Lays a buff on the target monster; any caster may use it.</summary>
public sealed class ApplyMonsterBuffEffectSO : SkillEffectSO
{
    [JsonIgnore]
    public BuffData? buffToApply { get; init; }
    [ContentRange(-1, 600)]
    public float duration { get; init; } = -1f;
    public bool useLevelScaling { get; init; }
    [ContentRange(0, 600)]
    public float durationPerLevel { get; init; }

    public float Duration(int level) => useLevelScaling ? Scaled(duration, durationPerLevel, level) : duration;

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        MonsterController? monster = target.Monster;
        if (!Alive(monster) || buffToApply is null)
        {
            return;
        }

        if (monster!.GetComponent<IMonsterBuffManager>() is not { } buffs)
        {
            Log.Warning(monster.Name + " 没有 MonsterBuffManager 组件");
            return;
        }

        // Hero(caster) may be null here, since a caster that is not a hero still lays the buff;
        // only the duration adjustment takes the hero into account.
        buffs.AddBuff(buffToApply, MonsterBuffs.FreezeAdjusted(buffToApply, Duration(skillLevel), Hero(caster)), 1);
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => MonsterBuffs.DurationText(Duration(skillLevel));
}
