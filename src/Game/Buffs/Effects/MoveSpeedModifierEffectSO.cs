using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;

namespace Stonewalk.Game.Buffs.Effects;

/// <summary>
/// A monster walks value × stacks faster while the buff lasts (a slow is negative: −0.4 walks 40 %
/// slower), under the buff instance; the monster is shown tinted while slowed. Nothing on
/// the hero, whose walk is the run's pace.
/// </summary>
public sealed class MoveSpeedModifierEffectSO : EffectSO
{
    [ContentRange(-1, 10)]
    public float value { get; init; } = -0.3f;

    public override void Apply(GameObject target, BuffInstance buff, int stacks) =>
        SlowedOf(target)?.Modifiers.Add(buff, ModifierKind.MoveSpeed, value * stacks);

    public override void Remove(GameObject target, BuffInstance buff, int stacks) =>
        SlowedOf(target)?.Modifiers.Remove(buff, ModifierKind.MoveSpeed);

    private static MonsterController? SlowedOf(GameObject target) =>
        target.GetComponent<MonsterController>() is { } m && target.GetComponent<MonsterBuffManager>() is not null ? m : null;

    public override string[] GetParamDescriptions(int stacks) => new[] { ShownNumber.Percent(value * stacks) };
}
