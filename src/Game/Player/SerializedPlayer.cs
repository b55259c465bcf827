namespace Stonewalk.Game;

/// <summary>The hero's run slice of the save record (the lists of later managers join it).</summary>
public sealed class SerializedPlayer
{
    public float currentHP;
    public float currentMP;
    public int powerStones;
    public int reviveTimes;
    public List<SerializedActiveBuff> activeBuffs = new();
}
