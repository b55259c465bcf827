using Stonewalk.Engine;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>Marks a passive that brings the hero back once when he would die (the hero runs it).</summary>
public sealed class ReviveEffectSO : SkillEffectSO
{
    public bool healIsPercent { get; init; } = true;
    public float healValue { get; init; } = 0.5f;

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
    }

    public float HealFor(float maxHp) => healIsPercent ? maxHp * healValue : healValue;

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) =>
        Texts(healIsPercent ? Pct(healValue) : Whole(healValue));
}
