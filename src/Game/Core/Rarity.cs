namespace Stonewalk.Game.Core;

/// <summary>Rarity of equipment, gems and cards.</summary>
public enum Rarity
{
    Common = 0,
    Silver = 1,
    Gold = 2,
    Master = 3,
}
