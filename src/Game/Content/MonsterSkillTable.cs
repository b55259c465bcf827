using Stonewalk.Game.Core;
namespace Stonewalk.Game.Content;

/// <summary>
/// A monster's skills by rarity, as content writes them: skill ids in priority order for each rarity.
/// Common monsters never cast, so only a boss may list common skills.
/// </summary>
public sealed class MonsterSkillTable
{
    public IReadOnlyList<string>? common { get; init; }
    public IReadOnlyList<string>? silver { get; init; }
    public IReadOnlyList<string>? gold { get; init; }
    public IReadOnlyList<string>? master { get; init; }

    public IReadOnlyList<string>? IdsFor(MonsterRarity rarity) => rarity switch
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
