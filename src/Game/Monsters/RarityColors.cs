/*
 * Gives both rarity enums one set of four colours: ForMonster converts by number, then For picks.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Monsters;

/// <summary>The shared rarity palette (Common, Silver, Gold, Master).</summary>
public static class RarityColors
{
    public static readonly Color Common = Color.Hex("#C8CCD4");
    public static readonly Color Silver = Color.Hex("#8FB4E6");
    public static readonly Color Gold = Color.Hex("#F0C24B");
    public static readonly Color Master = Color.Hex("#E2574C");

    public static Color For(Rarity r) => r switch
    {
        Core.Rarity.Silver => Silver,
        Core.Rarity.Gold => Gold,
        Core.Rarity.Master => Master,
        _ => Common,
    };

    /// <summary>
    /// The cast goes by number, so members of both enums must keep matching values; an unmatched
    /// number gets Common.
    /// </summary>
    public static Color ForMonster(MonsterRarity r) => For((Rarity)(int)r);
}
