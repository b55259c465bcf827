using Stonewalk.Game.Core;
namespace Stonewalk.Game.Meta;

/// <summary>The player's state of one talent line: its rank, whether it is unlocked, and the maps it was paid for.</summary>
public sealed class PlayerTalent
{
    public PlayerTalent(TalentType type)
    {
        this.type = type;
    }

    public TalentType type;
    public TalentRank currentRank = TalentRank.D;
    public bool isUnlocked;

    /// <summary>Map ids whose talent-stone reward this line has received; shared with the save record.</summary>
    public List<int> getTalentStonesMapIds = new();
}
