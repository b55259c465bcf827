using Stonewalk.Game.Buffs;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;
namespace Stonewalk.Game.Skills.Effects;

/// <summary>The duration rule the two monster-buff effects share.</summary>
internal static class MonsterBuffs
{
    /// <summary>
    /// A freeze lasts the hero's freeze multiplier longer (at least 0.1 s); other buffs, and casts by
    /// anyone but the hero, keep the requested duration.
    /// </summary>
    public static float FreezeAdjusted(BuffData buff, float requested, PlayerController? hero)
    {
        if (hero is null || !Freezes(buff))
        {
            return requested;
        }

        float d = requested > 0 ? requested : buff.duration;
        if (d <= 0)
        {
            return requested;
        }

        return MathF.Max(d * hero.freezeDurationMultiplier, 0.1f);
    }

    private static bool Freezes(BuffData buff)
    {
        for (int i = 0; i < buff.effects.Count; i++)
        {
            if (buff.effects[i] is IFreezeEffect)
            {
                return true;
            }
        }

        return false;
    }

    public static IReadOnlyList<string> DurationText(float d) =>
        new[] { d > 0 ? ShownNumber.Tenths(d) + "秒" : "使用默认时间" };
}
