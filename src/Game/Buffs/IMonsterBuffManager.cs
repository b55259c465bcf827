namespace Stonewalk.Game.Buffs;

/// <summary>
/// What a monster's buff manager offers the hero's skills: timed buffs laid with a duration of their
/// own (0 or less: the buff's own duration). Skills find it on the monster's object.
/// </summary>
public interface IMonsterBuffManager
{
    void AddBuff(BuffData buffData, float duration, int stacks);
}
