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
    public GemType gemType;
    public string displayName = "";
    public string? icon;
}

/// <summary>The value range an affix of the attribute rolls in (both ends included).</summary>
public sealed class AttributeRangeConfig
{
    public AttributeType attributeType;
    public float minValue;
    public float maxValue;
}

/// <summary>The affix pool of a gem type; an attribute listed twice comes twice as often.</summary>
public sealed class GemTypeAllowedAttributes
{
    public GemType gemType;
    public List<AttributeType> allowedAttributes = new();
}

public sealed class RarityAffixCount
{
    public Rarity rarity;
    public int affixCount;
}

public sealed class RarityChance
{
    public Rarity rarity;
    public int chance;
}

public sealed class GemTypeChance
{
    public GemType gemType;
    public int chance;
}

/// <summary>One rough stone kind of the shop: its price and the weights of the gem it rolls.</summary>
public sealed class RoughStoneConfig
{
    public string id = "";
    public RoughStoneType type;
    public string displayName = "";
    public string description = "";
    public string? icon;
    public int price;
    public List<RarityChance> rarityChances = new();
    public List<GemTypeChance> gemTypeChances = new();
}

/// <summary>The gem tables, loaded once at start-up by the key "GemConfig".</summary>
public sealed class GemConfig
{
    public const string AssetKey = "GemConfig";

    public static GemConfig? Instance
    {
        get => World.Current?.Services.Get<GemConfig>();
        set => WorldServices.Set(value);
    }

    public List<GemTypeConfig> typeConfigs = new();
    public List<AttributeRangeConfig> attributeRanges = new();
    public List<GemTypeAllowedAttributes> allowedAttributesPerType = new();
    public List<RarityAffixCount> rarityAffixCounts = new();
    public List<RoughStoneConfig> roughStones = new();

    public static AssetRequest<GemConfig>? LoadAsync(World world, Action<bool> done)
    {
        if (world.Services.Get<GemConfig>() is not null)
        {
            done(true);
            return null;
        }

        AssetRequest<GemConfig> req = world.Assets.LoadAsync<GemConfig>(AssetKey);
        req.OnCompleted(r =>
        {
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

    public string GetDisplayName(GemType type) => typeConfigs.FirstOrDefault(t => t.gemType == type)?.displayName ?? type + "宝石";

    public string? GetIcon(GemType type) => typeConfigs.FirstOrDefault(t => t.gemType == type)?.icon;

    public int GetAffixCount(Rarity rarity) => rarityAffixCounts.FirstOrDefault(r => r.rarity == rarity)?.affixCount ?? 1;

    public (float Min, float Max) GetAttributeRange(AttributeType attributeType) =>
        attributeRanges.FirstOrDefault(r => r.attributeType == attributeType) is { } r ? (r.minValue, r.maxValue) : (0f, 0f);

    public List<AttributeType> GetAllowedAttributes(GemType gemType) =>
        allowedAttributesPerType.FirstOrDefault(a => a.gemType == gemType)?.allowedAttributes ?? new List<AttributeType>();

    public RoughStoneConfig? GetRoughStoneConfig(string roughStoneId) =>
        roughStones?.FirstOrDefault(r => string.Equals(r.id, roughStoneId, StringComparison.Ordinal));
}
