using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;

namespace Stonewalk.Game.Buffs.Effects;

/// <summary>
/// A monster walks value × stacks faster while the buff lasts (a slow is negative: −0.4 walks 40 %
/// slower), under the buff instance's identifier; the monster is shown tinted while slowed. Nothing on
/// the hero, whose walk is the run's pace.
/// </summary>
public sealed class MoveSpeedModifierEffectSO : EffectSO
{
    [ContentRange(-1, 10)]
    public float value = -0.3f;

    public override void Apply(GameObject target, int instanceId, int stacks)
    {
        if (target.GetComponent<MonsterController>() is not null)
        {
            target.GetComponent<MonsterBuffManager>()?.AddMoveSpeedModifier(instanceId, value * stacks);
        }
    }

    public override void Remove(GameObject target, int instanceId, int stacks)
    {
        if (target.GetComponent<MonsterController>() is not null)
        {
            target.GetComponent<MonsterBuffManager>()?.RemoveMoveSpeedModifier(instanceId);
        }
    }

    public override string[] GetParamDescriptions(int stacks) => new[] { ShownNumber.Percent(value * stacks) };
}
