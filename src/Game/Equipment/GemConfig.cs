/*
 * Holds the tables that describe gems and rough stones: names and icons, affix pools, counts and
 * value ranges, and each stone's price and weights. LoadAsync registers a GemConfig in the world
 * it is given, and Instance reads it back from the current world. The Get methods search a table
 * from its start, take the first matching row and answer with a fallback or null when there is
 * none, so a missing row does not make a lookup throw.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Equipment;

public enum RoughStoneType
{
    Low = 0,
    High = 1,
}

/// <summary>Display name and icon of a gem type.</summary>
public sealed class GemTypeConfig
{
    public GemType gemType { get; init; }
    public string displayName { get; init; } = "";
    public string? icon { get; init; }
}

/// <summary>The value range an affix of the attribute rolls in (both ends included).</summary>
public sealed class AttributeRangeConfig
{
    public AttributeType attributeType { get; init; }
    public float minValue { get; init; }
    public float maxValue { get; init; }
}

/// <summary>The affix pool of a gem type; an attribute listed twice comes twice as often.</summary>
public sealed class GemTypeAllowedAttributes
{
    public GemType gemType { get; init; }
    public IReadOnlyList<AttributeType> allowedAttributes { get; init; } = [];
}

public sealed class RarityAffixCount
{
    public Rarity rarity { get; init; }
    public int affixCount { get; init; }
}

public sealed class RarityChance
{
    public Rarity rarity { get; init; }
    public int chance { get; init; }
}

public sealed class GemTypeChance
{
    public GemType gemType { get; init; }
    public int chance { get; init; }
}

/// <summary>One rough stone kind of the shop: its price and the weights of the gem it rolls.</summary>
public sealed class RoughStoneConfig
{
    public string id { get; init; } = "";
    public RoughStoneType type { get; init; }
    public string displayName { get; init; } = "";
    public string description { get; init; } = "";
    public string? icon { get; init; }
    public int price { get; init; }
    public IReadOnlyList<RarityChance> rarityChances { get; init; } = [];
    public IReadOnlyList<GemTypeChance> gemTypeChances { get; init; } = [];
}

/// <summary>The gem tables, loaded once at start-up by the key "GemConfig".</summary>
public sealed record GemConfig
{
    public const string AssetKey = "GemConfig";

    /// <summary>
    /// Null when there is no current world or no config has been registered in it.
    /// </summary>
    public static GemConfig? Instance
    {
        get => World.Current?.Services.Get<GemConfig>();
        set => WorldServices.Set(value);
    }

    public IReadOnlyList<GemTypeConfig> typeConfigs { get; init; } = [];
    public IReadOnlyList<AttributeRangeConfig> attributeRanges { get; init; } = [];
    public IReadOnlyList<GemTypeAllowedAttributes> allowedAttributesPerType { get; init; } = [];
    public IReadOnlyList<RarityAffixCount> rarityAffixCounts { get; init; } = [];
    public IReadOnlyList<RoughStoneConfig> roughStones { get; init; } = [];

    public static AssetRequest<GemConfig>? LoadAsync(World world, Action<bool> done)
    {
        // With a config already registered, done(true) runs synchronously and there is no request
        // to return, hence the null.
        if (world.Services.Get<GemConfig>() is not null)
        {
            done(true);
            return null;
        }

        AssetRequest<GemConfig> req = world.Assets.LoadAsync<GemConfig>(AssetKey);
        req.OnCompleted(r =>
        {
            // Registration comes before done(true), so the callback can already read the config
            // from this world's services.
            if (r.Result is not null)
            {
                world.Services.Set(r.Result);
                done(true);
            }
            else
            {
                Log.Error(string.Format("Failed to load GemConfig: {0}", r.Error));
                done(false);
            }
        });
        return req;
    }

    /// <summary>
    /// Without a matching row the enum's name is joined to the suffix, so GemType.Weapon becomes
    /// "Weapon宝石".
    /// </summary>
    public string GetDisplayName(GemType type) => typeConfigs.FirstOrDefault(t => t.gemType == type)?.displayName ?? type + "宝石";

    public string? GetIcon(GemType type) => typeConfigs.FirstOrDefault(t => t.gemType == type)?.icon;

    /// <summary>
    /// The fallback of 1 applies only to a rarity with no row; a row holding 0 still gives 0.
    /// </summary>
    public int GetAffixCount(Rarity rarity) => rarityAffixCounts.FirstOrDefault(r => r.rarity == rarity)?.affixCount ?? 1;

    /// <summary>
    /// An attribute without a row gets (0, 0), a range whose only value is zero.
    /// </summary>
    public (float Min, float Max) GetAttributeRange(AttributeType attributeType) =>
        attributeRanges.FirstOrDefault(r => r.attributeType == attributeType) is { } r ? (r.minValue, r.maxValue) : (0f, 0f);

    /// <summary>
    /// An unlisted gem type yields an empty pool, not null, so check the count before picking from
    /// it.
    /// </summary>
    public IReadOnlyList<AttributeType> GetAllowedAttributes(GemType gemType) =>
        allowedAttributesPerType.FirstOrDefault(a => a.gemType == gemType)?.allowedAttributes ?? Array.Empty<AttributeType>();

    /// <summary>
    /// Matches the id exactly, case included; null for an unknown id or a null table.
    /// </summary>
    public RoughStoneConfig? GetRoughStoneConfig(string roughStoneId) =>
        roughStones?.FirstOrDefault(r => string.Equals(r.id, roughStoneId, StringComparison.Ordinal));
}
