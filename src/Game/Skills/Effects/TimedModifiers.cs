using System.Collections;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>A temporary modifier laid for one cast, the cast its own source, and taken back after its time.</summary>
internal static class TimedModifiers
{
    public static void Lay(PlayerController hero, AttributeType type, bool isPercent, float value, float seconds)
    {
        var cast = new object();
        hero.Modifiers.Add(cast, isPercent ? ModifierKind.TemporaryPercent : ModifierKind.TemporaryFlat, type, value);
        hero.StartCoroutine(TakeBack(hero, cast, seconds));
    }

    private static IEnumerator TakeBack(PlayerController hero, object cast, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (EngineObject.Exists(hero))
        {
            hero.Modifiers.RemoveAll(cast);
        }
    }
}
