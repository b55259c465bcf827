/*
 * Draws the rows of the shop's buying page, one class for equipment and one for rough stones. Init
 * takes a row's data, fills the widgets and activates the row; a tapped row passes itself back
 * through owner, so no buying is done here. An equipment row needs Init before SetOwned, because
 * the price comes from the stored data. Widgets are optional, and a missing one is skipped.
 */
using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>One item of the shop's equipment columns: its icon on the rarity's tile, name, main bonus and price, and whether the hero owns it.</summary>
public sealed class ShopUIBuyPageEquipment : SelectableRow
{
    public ShopUIBuyPage? owner;
    public UIImage? Icon;
    public UIImage? BG;
    public KitTile? tile;
    public UIText? NameText;
    public UIText? BonusText;
    public UIText? PriceText;
    public GameObject? priceIcon;

    public EquipmentData? EquipmentData;

    public bool IsOwnedShown { get; private set; }

    /// <summary>
    /// Fills everything but the price, which waits for SetOwned. A KitTile takes both rarity and
    /// icon; the plain Icon is used only without one, while BG is tinted in either case.
    /// </summary>
    public void Init(EquipmentData equipment)
    {
        EquipmentData = equipment;
        if (tile is not null)
        {
            tile.SetRarity(equipment.rarity);
            tile.SetIcon(equipment.icon);
        }
        else if (Icon is not null && equipment.icon is not null)
        {
            Icon.Sprite = UiIcons.Sprite(equipment.icon);
        }

        if (BG is not null)
        {
            BG.Color = UiStyle.RarityColor(equipment.rarity);
        }

        if (NameText is not null)
        {
            HomeWidgets.FitLine(NameText, equipment.equipmentName, 32, 22, NameWidth);
            NameText.Color = Color.Lerp(UiStyle.RarityColor(equipment.rarity), Color.White, 0.45f);
        }

        if (BonusText is not null)
        {
            string details = EquipmentTexts.Details(equipment);
            // The row has space for the first line of the details only: "A\nB" gives "A", and a
            // text without a newline gives cut = -1 and is used whole.
            int cut = details.IndexOf('\n', StringComparison.Ordinal);
            HomeWidgets.FitLine(BonusText, cut < 0 ? details : details[..cut], 26, 20, NameWidth);
        }

        GameObject.SetActive(true);
    }

    /// <summary>Owned items read 已拥有 in place of their price.</summary>
    public void SetOwned(bool owned)
    {
        // Kept even when there is no price text or data, so the flag reports the last call rather
        // than what was drawn.
        IsOwnedShown = owned;
        if (PriceText is not null && EquipmentData is not null)
        {
            PriceText.Text = owned ? "已拥有" : EquipmentData.BuyPrice().ToString(CultureInfo.InvariantCulture);
            PriceText.Color = owned ? UiStyle.TextSecondary : UiStyle.Accent;

            // Without the stone icon the word stands in the middle of the row.
            PriceText.Align = owned ? TextAlign.Center : TextAlign.Left;
            RectTransform rt = PriceText.Rect!;
            // An owned row centres the word (anchor x 0.5, offset 0); otherwise the price starts
            // 50 from the left edge, which leaves room for the icon.
            var at = new System.Numerics.Vector2(owned ? 0.5f : 0, 0.5f);
            rt.Anchor(at, at, new System.Numerics.Vector2(owned ? 0 : 50, 0), rt.SizeDelta);
        }

        priceIcon?.SetActive(!owned);
    }

    public override void OnClick() => owner?.OnSelectEquipment(this);

    /// <summary>
    /// Width for one fitted line, 8 less than the name's box; with no name text it is 200 - 8 =
    /// 192. The bonus line uses it too.
    /// </summary>
    private float NameWidth => (NameText?.Rect?.SizeDelta.X ?? 200) - 8;

}

/// <summary>One rough stone kind of the shop: icon, name, description, the rarities it can give, and price.</summary>
public sealed class ShopUIBuyPageGem : SelectableRow
{
    public ShopUIBuyPage? owner;
    public UIImage? Icon;
    public UIText? NameText;
    public UIText? DesText;
    public UIText? OddsText;
    public UIText? PriceText;

    private RoughStoneConfig? _config;

    public RoughStoneConfig? GetRoughStoneData() => _config;

    public void Init(RoughStoneConfig config)
    {
        _config = config;
        if (Icon is not null)
        {
            Icon.Sprite = UiIcons.Sprite(config.icon);
            Icon.Enabled = Icon.Sprite is not null;
        }

        if (NameText is not null)
        {
            NameText.Text = config.displayName;
        }

        if (DesText is not null)
        {
            HomeWidgets.FitParagraph(DesText, config.description, 30, 22, DesText.Rect!.SizeDelta);
        }

        if (OddsText is not null)
        {
            OddsText.Text = Odds(config);
        }

        if (PriceText is not null)
        {
            PriceText.Text = config.price.ToString(CultureInfo.InvariantCulture);
        }

        GameObject.SetActive(true);
    }

    /// <summary>The rarities a kind gives with their shares of the whole ("普通 70% · 白银 25%"), each in its colour.</summary>
    public static string Odds(RoughStoneConfig config)
    {
        // Chances are weights, not percentages: weights 3 and 1 total 4 and read as 75% and 25%.
        // Entries at or below zero are dropped here and in the list below, and a total of 0
        // returns early, so nothing is divided by zero.
        int total = config.rarityChances.Where(c => c.chance > 0).Sum(c => c.chance);
        if (total <= 0)
        {
            return "";
        }

        IEnumerable<string> parts = config.rarityChances.Where(c => c.chance > 0).Select(c =>
            "<color=" + UiStyle.RarityColor(c.rarity).ToHex() + ">" + UiStyle.RarityName(c.rarity) + " " + ShownNumber.PercentPoints(100f * c.chance / total) + "</color>");
        return string.Join("  ", parts);
    }

    public override void OnClick() => owner?.OnSelectGem(this);
}
