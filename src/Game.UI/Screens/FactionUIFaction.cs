using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Core;
using Stonewalk.Game.Factions;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// One faction of the faction screen: its icon, name and theme, the equipped skills counted against
/// the requirement shown, the active bonus (or "未激活"), and every tier with its required count and
/// its buff, the reached one lit.
/// </summary>
public sealed class FactionUIFaction : Component
{
    public UIText? NameText;
    public UIText? Count;
    public UIText? Des;
    public KitTile? tile;
    public UIImage? frame;

    /// <summary>One line per tier, in tier order: its backdrop and its text.</summary>
    public List<(UIImage Back, UIText Text)> tierLines = new();

    public void Init(string name, int current, int required, BuffData? activeBuff)
    {
        if (NameText is not null)
        {
            NameText.Text = name;
        }

        if (Count is not null)
        {
            Count.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, required);
        }

        if (Des is not null)
        {
            Des.Text = FactionRows.Describe(activeBuff);
        }

        GameObject.SetActive(true);
    }

    /// <summary>Lights the tier whose requirement is <paramref name="reached"/> (none when 0) and tints the tile and the frame.</summary>
    public void ShowTiers(FactionData faction, int reached)
    {
        for (int i = 0; i < tierLines.Count && i < faction.tiers.Count; i++)
        {
            FactionTier t = faction.tiers[i];
            bool lit = reached > 0 && t.requiredCount == reached;
            (UIImage back, UIText text) = tierLines[i];
            back.Color = lit ? UiStyle.Accent.WithAlpha(0.16f) : UiStyle.Well;
            back.BorderColor = lit ? UiStyle.Accent : UiStyle.Border;
            text.Text = TierText(t);
            text.Color = lit ? UiStyle.Accent : UiStyle.TextSecondary;
        }

        bool active = reached > 0;
        tile?.SetRarity(active ? Rarity.Gold : Rarity.Common);
        if (frame is not null)
        {
            frame.BorderColor = active ? UiStyle.Accent.WithAlpha(0.7f) : UiStyle.Border;
        }

        if (Count is not null)
        {
            Count.Color = active ? UiStyle.Accent : UiStyle.TextSecondary;
        }
    }

    /// <summary>"2个技能：" and the tier buff's description for one stack.</summary>
    public static string TierText(FactionTier tier) =>
        string.Format(CultureInfo.InvariantCulture, "{0}个技能：", tier.requiredCount) + (tier.buffData is { } b ? FactionRows.Describe(b) : "无效果");
}
