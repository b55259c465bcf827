using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Monsters;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>
/// Monster-only. The caster gains a shield of baseShield + percentOfMaxHP × its maximum HP, which
/// absorbs damage before its health; a new shield tops up the old one rather than stacking.
/// </summary>
public sealed class MonsterShieldEffectSO : MonsterSkillEffectSO
{
    public float baseShield { get; init; }

    /// <summary>A fraction of the caster's maximum HP (0.3 = 30 %).</summary>
    [ContentRange(0, 10)]
    public float percentOfMaxHP { get; init; } = 0.2f;

    public float Amount(MonsterController m) => baseShield + percentOfMaxHP * m.MaxHP;

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        if (LivingMonster(caster) is { } m)
        {
            m.AddShield(Amount(m));
        }
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts(Pct(percentOfMaxHP), Whole(baseShield));
}
