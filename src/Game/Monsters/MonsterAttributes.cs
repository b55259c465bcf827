using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Monsters;

/// <summary>
/// The attribute sets a world's monsters spawn with, made once for each definition, level and
/// rarity: a set is immutable, so every monster of a kind shares one and a pooled crowd respawns
/// without making any.
/// </summary>
internal sealed class MonsterAttributes
{
    private readonly Dictionary<(MonsterDefinition, int, MonsterRarity), AttributeSet> _sets = new();

    public static AttributeSet Of(World world, MonsterDefinition def, int level, MonsterRarity rarity)
    {
        MonsterAttributes cache = world.Services.GetOrAdd(() => new MonsterAttributes());
        if (!cache._sets.TryGetValue((def, level, rarity), out AttributeSet? set))
        {
            set = def.AttributesAt(level, rarity);
            cache._sets[(def, level, rarity)] = set;
        }

        return set;
    }
}
