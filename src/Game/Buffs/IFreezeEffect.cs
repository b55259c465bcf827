namespace Stonewalk.Game.Buffs;

/// <summary>Marks the buff effect that freezes a monster: skills lengthen such buffs by the hero's freeze multiplier.</summary>
public interface IFreezeEffect
{
}
