/*
 * Holds the weights that decide how likely each skill quality is at a talent rank. LoadAsync puts
 * the loaded config into the world's services, where Instance finds it; until then Instance is
 * null.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Cards;

/// <summary>Card draw weights per talent rank (content), loaded once by the key "CardConfig".</summary>
public sealed class CardConfig
{
    public const string AssetKey = "CardConfig";

    public static CardConfig? Instance
    {
        get => World.Current?.Services.Get<CardConfig>();
        set => WorldServices.Set(value);
    }

    public List<TalentLevelSkillProbabilities> skillProbabilitiesByTalentRank = new();

    public static AssetRequest<CardConfig>? LoadAsync(World world, Action<bool> done)
    {
        // When the config is already there, done runs before this method returns, and the null
        // result means there is no request to wait for.
        if (world.Services.Get<CardConfig>() is not null)
        {
            done(true);
            return null;
        }

        AssetRequest<CardConfig> req = world.Assets.LoadAsync<CardConfig>(AssetKey);
        req.OnCompleted(r =>
        {
            if (r.Result is not null)
            {
                // Stored before done is called, so the callback can already read the config
                // through the services.
                world.Services.Set(r.Result);
                done(true);
            }
            else
            {
                Log.Error(string.Format("Failed to load CardConfig: {0}", r.Error));
                done(false);
            }
        });
        return req;
    }

    /// <summary>The weights of the first entry for the rank; a new empty list when there is none.</summary>
    public List<SkillQualityChance> GetSkillProbabilities(TalentRank talentRank)
    {
        foreach (TalentLevelSkillProbabilities? entry in skillProbabilitiesByTalentRank)
        {
            if (entry is not null && entry.talentRank == talentRank)
            {
                // An entry without a list counts as empty, so callers need no null check.
                return entry.probabilities ?? new List<SkillQualityChance>();
            }
        }

        return new List<SkillQualityChance>();
    }
}
