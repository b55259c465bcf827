using Stonewalk.Game.Core;
namespace Stonewalk.Game.Content;

/// <summary>
/// A monster's skills by rarity, as content writes them: skill ids in priority order for each rarity.
/// Common monsters never cast, so only a boss may list common skills.
/// </summary>
public sealed class MonsterSkillTable
{
    public List<string>? common;
    public List<string>? silver;
    public List<string>? gold;
    public List<string>? master;

    public List<string>? IdsFor(MonsterRarity rarity) => rarity switch
    {
        MonsterRarity.Common => common,
        MonsterRarity.Silver => silver,
        MonsterRarity.Gold => gold,
        MonsterRarity.Master => master,
        _ => null,
    };

    /// <summary>The content field of a rarity ("silver").</summary>
    public static string FieldOf(MonsterRarity rarity) => rarity.ToString().ToLowerInvariant();
}
