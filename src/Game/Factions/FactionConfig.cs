using System.Text.Json.Serialization;
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;

namespace Stonewalk.Game.Factions;

/// <summary>One synergy step of a faction: reached at a number of equipped skills, it lays its buff.</summary>
public sealed class FactionTier
{
    public int requiredCount { get; init; }

    [JsonIgnore]
    public BuffData? buffData { get; init; }
}

/// <summary>A faction that skills count toward (a skill's factionIds), with its tiers in ascending order.</summary>
public sealed record FactionData
{
    public string factionId { get; init; } = "";
    public string displayName { get; init; } = "";
    public string? icon { get; init; }
    public string description { get; init; } = "";
    public IReadOnlyList<FactionTier> tiers { get; init; } = [];

    // A faction is one thing however alike another is.
    public bool Equals(FactionData? other) => ReferenceEquals(this, other);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => factionId;
}

/// <summary>All factions in display order, loaded once at start-up by the key "FactionConfig".</summary>
public sealed record FactionConfig
{
    public const string AssetKey = "FactionConfig";

    public static FactionConfig? Instance
    {
        get => World.Current?.Services.Get<FactionConfig>();
        set => WorldServices.Set(value);
    }

    public IReadOnlyList<FactionData> factions { get; init; } = [];

    public static AssetRequest<FactionConfig>? LoadAsync(World world, Action<bool> done)
    {
        if (world.Services.Get<FactionConfig>() is not null)
        {
            done(true);
            return null;
        }

        AssetRequest<FactionConfig> req = world.Assets.LoadAsync<FactionConfig>(AssetKey);
        req.OnCompleted(r =>
        {
            if (r.Result is not null)
            {
                world.Services.Set(r.Result);
                done(true);
            }
            else
            {
                Log.Error(string.Format("Failed to load FactionConfig: {0}", r.Error));
                done(false);
            }
        });
        return req;
    }

    public FactionData? GetFaction(string id)
    {
        foreach (FactionData f in factions)
        {
            if (string.Equals(f.factionId, id, StringComparison.Ordinal))
            {
                return f;
            }
        }

        return null;
    }
}
