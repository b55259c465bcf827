using Stonewalk.Engine;
using Stonewalk.Game.Content;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>Every kill credited to its skill adds maximum HP (the skill manager counts and lays it).</summary>
public sealed class KillHealEffectSO : SkillEffectSO, IKillEffect
{
    [ContentRange(0, 10_000)]
    public float healthPerKill { get; init; }
    [ContentRange(0, 10_000)]
    public float healthPerLevel { get; init; }

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
    }

    public float GetBonusPerKill(int skillLevel) => Scaled(healthPerKill, healthPerLevel, skillLevel);

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts(Tenths(GetBonusPerKill(skillLevel)));
}
