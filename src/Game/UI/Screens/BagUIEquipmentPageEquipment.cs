/*
 * Shows one equipment item as a row and passes clicks on it to the owning page. Init does all the
 * painting and can be called again to reuse the row for another item, while the button is
 * subscribed just once. A click hands the row itself to owner, and SetSelected then redraws the
 * frame without touching the item's data.
 */
using Stonewalk.Engine;
using Stonewalk.Game.UI;

namespace Stonewalk.Game;

/// <summary>One owned item in the bag's list: icon on its rarity's tile, name, rarity, slot and sockets, and a mark while worn.</summary>
public sealed class BagUIEquipmentPageEquipment : Component
{
    public BagUIEquipmentPage? owner;
    public UIImage? Icon;
    public UIImage? BG;
    public KitTile? tile;

    /// <summary>Shown while the item is worn.</summary>
    public GameObject? EquipedFlag;
    public UIText? NameText;
    public UIText? InfoText;

    /// <summary>The row's frame: gold while selected.</summary>
    public UIImage? frame;
    public UIButton? button;

    private bool _wired;

    public EquipmentData? EquipmentData { get; private set; }

    public bool IsWornShown => EquipedFlag is not null && EquipedFlag.ActiveSelf;

    public void Init(EquipmentData equipment, bool worn, int socketed)
    {
        // Awake calls this too; whichever comes first subscribes the button and the other returns
        // at once.
        Wire();
        EquipmentData = equipment;
        // The tile, when there is one, draws both rarity and icon, so BG and Icon are painted only
        // as its substitute.
        if (tile is not null)
        {
            tile.SetRarity(equipment.rarity);
            tile.SetIcon(equipment.icon);
        }
        else
        {
            if (BG is not null)
            {
                BG.Color = UiStyle.RarityColor(equipment.rarity);
            }

            if (Icon is not null)
            {
                Icon.Sprite = UiIcons.Sprite(equipment.icon);
                // An item without a sprite turns the image off; a reused row turns it on again.
                Icon.Enabled = Icon.Sprite is not null;
            }
        }

        if (NameText is not null)
        {
            NameText.Text = equipment.equipmentName;
        }

        if (InfoText is not null)
        {
            InfoText.Text = InfoLine(equipment, socketed);
            InfoText.Color = Color.Lerp(UiStyle.RarityColor(equipment.rarity), Color.White, 0.2f);
        }

        EquipedFlag?.SetActive(worn);
        // A reused row may still carry the previous item's gold frame.
        SetSelected(false);
        GameObject.SetActive(true);
    }

    /// <summary>"黄金 · 武器 · 宝石 1/2": the rarity by name, the slot, and the sockets when it has any.</summary>
    public static string InfoLine(EquipmentData e, int socketed)
    {
        // A rarity with a cap of 0 gets no socket part at all, rather than "0/0".
        int cap = EquipmentManager.GetMaxGemCount(e.rarity);
        string line = UiStyle.RarityName(e.rarity) + " · " + e.SlotString();
        return cap > 0 ? line + " · 宝石 " + socketed + "/" + cap : line;
    }

    public void SetSelected(bool selected)
    {
        if (frame is not null)
        {
            frame.BorderWidth = selected ? 5 : UiStyle.BorderWidth;
            frame.BorderColor = selected ? UiStyle.Accent : UiStyle.Border;
        }
    }

    public void OnClick() => owner?.OnSelectEquipment(this);

    protected override void Awake() => Wire();

    private void Wire()
    {
        // A second subscription would report each click twice.
        if (_wired)
        {
            return;
        }

        _wired = true;
        button ??= GetComponent<UIButton>();
        if (button is not null)
        {
            button.OnClick += OnClick;
        }
    }
}
