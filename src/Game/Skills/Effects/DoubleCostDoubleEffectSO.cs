using Stonewalk.Engine;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>Active skills cost double mana, and damage and shields grow with the hero's maximum mana.</summary>
public sealed class DoubleCostDoubleEffectSO : SkillEffectSO
{
    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range) => Hero(caster)?.SetDoubleCostPassive(true);

    public override void OnRemove(GameObject caster, int skillLevel) => Hero(caster)?.SetDoubleCostPassive(false);
}
