using System.Collections;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>A temporary modifier laid for one cast under its own identifier and taken back after its time.</summary>
internal static class TimedModifiers
{
    public static void Lay(PlayerController hero, AttributeType type, bool isPercent, float value, float seconds)
    {
        if (hero.buffManager is not { } buffs)
        {
            return;
        }

        int id = SkillIds.NextCastId();
        if (isPercent)
        {
            buffs.AddTempPercentModifier(type, id, value);
        }
        else
        {
            buffs.AddTempFlatModifier(type, id, value);
        }

        hero.StartCoroutine(TakeBack(hero, type, isPercent, id, seconds));
    }

    private static IEnumerator TakeBack(PlayerController hero, AttributeType type, bool isPercent, int id, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (hero == null || hero.buffManager is not { } buffs || buffs == null)
        {
            yield break;
        }

        if (isPercent)
        {
            buffs.RemoveTempPercentModifier(type, id);
        }
        else
        {
            buffs.RemoveTempFlatModifier(type, id);
        }
    }
}
