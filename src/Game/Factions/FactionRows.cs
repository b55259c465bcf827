using System.Globalization;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Factions;

/// <summary>One row of the faction screen: the faction, its count, the requirement shown and the active buff's text.</summary>
public sealed record FactionRow(FactionData Faction, int Count, int Required, BuffData? ActiveBuff, string Description)
{
    /// <summary>"{count}/{required}".</summary>
    public string CountText => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Count, Required);
}

/// <summary>What the faction screen and the HUD's faction lines show, worked out from the configuration and the counts.</summary>
public static class FactionRows
{
    public const string InactiveText = "未激活";

    /// <summary>
    /// The faction screen: every configured faction with a count, in configuration order. The tiers are
    /// walked in list order while the count reaches them; the last reached gives the requirement and
    /// the buff, otherwise the first tier's requirement is shown with "未激活".
    /// </summary>
    public static List<FactionRow> Screen(FactionConfig? config, FactionManager? manager)
    {
        var rows = new List<FactionRow>();
        if (config is null || manager is null)
        {
            return rows;
        }

        foreach (FactionData f in config.factions)
        {
            int count = manager.GetFactionCount(f.factionId);
            if (count == 0)
            {
                continue;
            }

            BuffData? buff = null;
            int required = 0;
            foreach (FactionTier t in f.tiers)
            {
                if (count < t.requiredCount)
                {
                    break;
                }

                buff = t.buffData;
                required = t.requiredCount;
            }

            if (required <= 0)
            {
                required = f.tiers.Count > 0 ? f.tiers[0].requiredCount : 0;
                buff = null;
            }

            rows.Add(new FactionRow(f, count, required, buff, Describe(buff)));
        }

        return rows;
    }

    /// <summary>The active buff's description filled for one stack, or "未激活".</summary>
    public static string Describe(BuffData? buff)
    {
        if (buff is null || string.IsNullOrEmpty(buff.description))
        {
            return InactiveText;
        }

        EffectSO? first = buff.effects.Count > 0 ? buff.effects[0] : null;
        string[] values = first?.GetParamDescriptions(1) ?? Array.Empty<string>();
        return SkillText.Fill(buff.description, values.Length is >= 1 and <= 4 ? values : Array.Empty<string>());
    }

    /// <summary>
    /// The HUD's lines, "{name}: {count}/{target}", for factions with a count, in configuration order:
    /// the target is the highest requirement reached, or the first tier's when none is.
    /// </summary>
    public static List<string> HudLines(FactionConfig? config, FactionManager? manager, int maxLines)
    {
        var lines = new List<string>();
        if (config is null || manager is null)
        {
            return lines;
        }

        foreach (FactionData f in config.factions)
        {
            if (lines.Count >= maxLines)
            {
                break;
            }

            int count = manager.GetFactionCount(f.factionId);
            if (count < 1)
            {
                continue;
            }

            int target = f.tiers.Count > 0 ? f.tiers[0].requiredCount : 0;
            foreach (FactionTier t in f.tiers)
            {
                if (t.requiredCount > target && count >= t.requiredCount)
                {
                    target = t.requiredCount;
                }
            }

            lines.Add(string.Format(CultureInfo.InvariantCulture, "{0}: {1}/{2}", f.displayName, count, target));
        }

        return lines;
    }
}
