/*
 * Builds the widgets of a pet card and of the currency display, and leaves their behaviour to the
 * caller. For a list of pets, a caller asks RowFor for the row of each index and passes that row
 * to Card with the column, index modulo PerRow. Card returns a Parts record, through which the
 * caller later switches the ring and badge, fills the detail line and listens to the button. The
 * class holds no state of its own; the rows made so far live in the list that the caller passes
 * in.
 */
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Pets;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The pet cards of the mall and the warehouse: a raised card with the pet's picture, its name and a
/// second line (the price, or whether it follows the hero), a gold ring while chosen and an "已装备"
/// badge while equipped, three to a row in a scrolling list.
/// </summary>
public static class PetCards
{
    /// <summary>
    /// Must stay at 2 or more, because Card divides the spare width by PerRow - 1 to space the
    /// columns.
    /// </summary>
    public const int PerRow = 3;
    public const float CardWidth = 264;
    public const float CardHeight = 340;
    public const string EquippedLabel = "已装备";

    /// <summary>The widgets of one card, for the entry component that drives it.</summary>
    public sealed record Parts(GameObject Root, UIImage Icon, GameObject SelectFlag, GameObject EquippedFlag, UIText Name, UIText Detail, UIButton Button);

    /// <summary>The row a card at this index goes into (a new row every <see cref="PerRow"/> cards).</summary>
    public static RectTransform RowFor(KitScrollList list, int index, List<RectTransform> rows)
    {
        // Whole-number division: indexes 0 to 2 give row 0, and index 7 gives row 2. The loop adds
        // the rows missing up to that one, so cards may arrive in any order. The rows passed in
        // must all belong to this list; if the list is cleared, they have to be cleared with it,
        // or a card would go into a removed row.
        int r = index / PerRow;
        while (rows.Count <= r)
        {
            rows.Add(list.AddRow("Row" + rows.Count, CardHeight));
        }

        return rows[r];
    }

    public static Parts Card(RectTransform row, float rowWidth, int column, PetData pet, bool showPrice)
    {
        // Spreads the columns so that the last card ends at the row's right edge: a row 904 wide
        // gives (904 - 264) / 2 = 320, so cards start at 0, 320 and 640. Under a width of 816 the
        // step stays at 276, which keeps 12 between cards but lets the third run past the row.
        float step = Math.Max(CardWidth + 12, (rowWidth - CardWidth) / (PerRow - 1));
        UIImage card = UiKit.Card(row.GameObject, "Pet " + pet.petID, new Vector2(CardWidth, CardHeight));
        card.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(column * step, 0), new Vector2(CardWidth, CardHeight));
        UIButton button = card.GameObject.AddComponent<UIButton>();
        card.GameObject.AddComponent<ButtonAudio>();

        // The ring reaches 6 outside the card on each side, so its radius is 6 larger to stay
        // parallel with the card's corners. Its fill is clear, leaving just the border to see.
        UIImage ring = UiKit.Image(card.GameObject, "SelectFlag", Color.Clear, UiStyle.ControlRadius + 6);
        ring.BorderWidth = 6;
        ring.BorderColor = UiStyle.Accent;
        ring.RaycastTarget = false;
        ring.Rect!.Stretch(-6, -6, -6, -6);
        ring.GameObject.SetActive(false);

        UIImage well = UiKit.Image(card.GameObject, "Well", UiStyle.Well, UiStyle.ControlRadius - 4);
        well.RaycastTarget = false;
        well.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(CardWidth - 28, 200));
        UIImage icon = UiKit.Icon(well.GameObject, "Icon", pet.icon, 176);
        // Without a picture the image is switched off, but it still goes into Parts, so Icon is
        // not null for the caller.
        icon.Enabled = pet.icon is not null;

        UIText name = UiKit.Body(card.GameObject, "Name", pet.petName, UiStyle.Text);
        name.Bold = true;
        name.RaycastTarget = false;
        // Measured from the card's bottom, the name takes 62 to 118 and the detail row 14 to 62.
        // The well above ends at 126, so a change to one height has to be carried through the
        // others.
        name.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(CardWidth - 16, 56));

        GameObject detailRow = UiKit.Node(card.GameObject, "DetailRow");
        detailRow.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(CardWidth - 16, 48));
        // Stays empty unless the price is shown; the caller then writes it through Parts.Detail.
        UIText detail = UiKit.Small(detailRow, "Detail", "", showPrice ? UiStyle.Accent : UiStyle.TextSecondary);
        detail.RaycastTarget = false;
        detail.Bold = showPrice;
        if (showPrice)
        {
            UIImage coin = UiKit.Icon(detailRow, "Coin", "coin", 40, UiStyle.Accent);
            // The coin's right edge sits 8 left of the row's centre and the price starts at the
            // centre, so the pair keeps its place whatever the number of digits.
            coin.Rect!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(40, 40));
            detail.Text = pet.price.ToString(CultureInfo.InvariantCulture);
            detail.Align = TextAlign.Left;
            detail.Rect!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(110, 48));
        }
        else
        {
            detail.Rect!.Stretch();
        }

        UIImage badge = UiKit.Image(card.GameObject, "EquippedFlag", UiStyle.Accent, 18);
        badge.RaycastTarget = false;
        badge.Rect!.Anchor(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10), new Vector2(124, 48));
        UIText badgeText = UiKit.Small(badge.GameObject, "Label", EquippedLabel, UiStyle.TextOnAccent);
        badgeText.Bold = true;
        badgeText.FontSize = 28;
        badgeText.Rect!.Stretch();
        badge.GameObject.SetActive(false);

        return new Parts(card.GameObject, icon, ring.GameObject, badge.GameObject, name, detail, button);
    }

    /// <summary>The game currency as the screens show it: a coin and the plain number.</summary>
    public static UIText CurrencyPill(GameObject parent, float y)
    {
        UIImage pill = UiKit.Image(parent, "Currency", UiStyle.Well, 32);
        pill.BorderWidth = UiStyle.BorderWidth;
        pill.BorderColor = UiStyle.Border;
        pill.Rect!.Anchor(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, y), new Vector2(300, 72));
        UIImage coin = UiKit.Icon(pill.GameObject, "Coin", "coin", 48, UiStyle.Accent);
        coin.Rect!.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(48, 48));
        UIText label = UiKit.Small(pill.GameObject, "Label", "游戏币", UiStyle.TextSecondary, TextAlign.Left);
        label.Rect!.Anchor(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(76, 0), new Vector2(110, 48));
        UIText value = UiKit.Body(pill.GameObject, "Value", "0", UiStyle.Accent, TextAlign.Right);
        value.Bold = true;
        value.Rect!.Anchor(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(120, 56));
        // The number alone is returned, starting at "0"; the caller keeps it and writes the
        // balance into it.
        return value;
    }
}
