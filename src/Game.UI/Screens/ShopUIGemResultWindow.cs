/*
 * Builds and fills the result window shown after a rough stone gives a gem. Build creates the
 * widgets and leaves the window hidden; ShowResult then writes a gem into them and calls Show. The
 * first showing runs Awake, which wires the confirm button to Hide, and hiding clears Shown. The
 * window only displays the gem: nothing here adds it to the bag.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>The window over the shop that shows the gem a rough stone just gave: its tile, name, slot and affixes.</summary>
public sealed class ShopUIGemResultWindow : UIScreen
{
    public UIImage? Icon;
    public UIImage? BG;
    public KitTile? tile;
    public UIText? NameText;
    public UIText? RarityText;
    public UIText? SlotText;
    public UIText? AffixesText;
    public KitButton? okButton;


    /// <summary>
    /// The gem on display: set by ShowResult before the window appears, back to null once it hides.
    /// </summary>
    public GemData? Shown { get; private set; }

    /// <summary>Fills the window with the gem and shows it; nothing for no gem.</summary>
    public void ShowResult(GemData? gem)
    {
        if (gem is null)
        {
            return;
        }

        Shown = gem;
        if (tile is not null)
        {
            tile.SetRarity(gem.rarity);
        }

        if (BG is not null)
        {
            BG.Color = UiStyle.RarityColor(gem.rarity);
        }

        if (Icon is not null)
        {
            Icon.Sprite = UiIcons.Sprite(gem.GetIcon());
            // A gem without an icon disables the image, so no empty sprite is drawn over the tile.
            Icon.Enabled = Icon.Sprite is not null;
        }

        if (NameText is not null)
        {
            NameText.Text = gem.GetDisplayName();
            NameText.Color = Color.Lerp(UiStyle.RarityColor(gem.rarity), Color.White, 0.35f);
        }

        if (RarityText is not null)
        {
            RarityText.Text = UiStyle.RarityName(gem.rarity) + "品质";
        }

        if (SlotText is not null)
        {
            SlotText.Text = EquipmentTexts.ResultSlot(gem);
        }

        if (AffixesText is not null)
        {
            AffixesText.Text = EquipmentTexts.ResultAffixes(gem);
        }

        // Comes last, so the window appears with its texts already filled for this gem.
        Show();
    }

    protected override void OnHide() => Shown = null;

    // Built hidden, the screen wakes at its first showing, its widgets all in place.
    protected override void Awake() => Wire();

    /// <summary>
    /// Runs from Awake; a second run would subscribe Hide twice.
    /// </summary>
    private void Wire()
    {
        if (okButton is not null)
        {
            okButton.OnClick += Hide;
        }
    }

    private static readonly Vector2 PanelSize = new(800, 1120);

    /// <summary>The window over the shop, hidden.</summary>
    public static ShopUIGemResultWindow Build(GameObject parent)
    {
        ShopUIGemResultWindow w = UiKit.Screen<ShopUIGemResultWindow>(parent, "GemResult", new ScreenOptions { Title = "获得宝石", PanelSize = PanelSize });
        GameObject body = w.body!.GameObject;
        // Usable width: the panel less a margin on each side.
        float width = PanelSize.X - 2 * UiStyle.Margin;

        KitTile tile = UiKit.Tile(body, "Tile", null, Rarity.Common, 240).At(0.5f, 1, 0, 0);
        w.tile = tile;
        // BG and Icon are the tile's own images, so ShowResult sets the rarity through the tile
        // and then colours the same background directly.
        w.BG = tile.BG;
        w.Icon = tile.Icon;

        UIText name = UiKit.Text(body, "Name", "", TextStyle.Title, UiStyle.Text).At(0.5f, 1, 0, -262);
        name.FontSize = 52;
        name.Rect!.SizeDelta = new Vector2(width, 76);
        w.NameText = name;

        UIText rarity = UiKit.Small(body, "Rarity", "", UiStyle.TextSecondary).At(0.5f, 1, 0, -338);
        rarity.Rect!.SizeDelta = new Vector2(width, 48);
        w.RarityText = rarity;

        UIImage well = UiKit.Image(body, "AffixWell", UiStyle.Well, UiStyle.ControlRadius);
        well.BorderWidth = UiStyle.BorderWidth;
        well.BorderColor = UiStyle.Border;
        well.RaycastTarget = false;
        // Offsets run down from the top of the body: the rarity line ends at 338 + 48 = 386, and
        // the well starts at 404 and ends at 704.
        well.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -404), new Vector2(width, 300));
        UIText slot = UiKit.Body(well.GameObject, "Slot", "", UiStyle.Accent, TextAlign.Left);
        slot.Bold = true;
        slot.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(32, -20), new Vector2(width - 64, 60));
        w.SlotText = slot;
        UIText affixes = UiKit.Text(well.GameObject, "Affixes", "", TextStyle.Body, UiStyle.TextSecondary, TextAlign.Left);
        affixes.FontSize = 36;
        affixes.VAlign = TextVAlign.Top;
        // The 92 at the top clears the slot line, which ends at 20 + 60 = 80; the 20 is the bottom
        // inset.
        affixes.Rect!.Stretch(32, 20, 32, 92);
        w.AffixesText = affixes;

        // Sits 20 above the confirm button, which fills the bottom ButtonHeight of the body.
        UIText hint = UiKit.Small(body, "Hint", "宝石已放入背包，可在背包中镶嵌到装备上", UiStyle.TextSecondary).At(0.5f, 0, 0, UiStyle.ButtonHeight + 20);
        hint.FontSize = 28;
        hint.Rect!.SizeDelta = new Vector2(width, 44);

        w.okButton = UiKit.PrimaryButton(body, "Ok", "确定", UiIcons.Check, new Vector2(width, UiStyle.ButtonHeight)).At(0.5f, 0, 0, 0);
        w.defaultFocus = w.okButton;
        return w;
    }
}
