using Stonewalk.Engine;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>One owned item in the bag's list: icon on its rarity's tile, name, rarity, slot and sockets, and a mark while worn.</summary>
public sealed class BagUIEquipmentPageEquipment : BagUIRow
{
    public EquipmentData? EquipmentData { get; private set; }

    public bool IsWornShown => EquipedFlag is not null && EquipedFlag.ActiveSelf;

    public void Init(EquipmentData equipment, bool worn, int socketed)
    {
        EquipmentData = equipment;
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
        SetSelected(false);
        GameObject.SetActive(true);
    }

    /// <summary>"黄金 · 武器 · 宝石 1/2": the rarity by name, the slot, and the sockets when it has any.</summary>
    public static string InfoLine(EquipmentData e, int socketed)
    {
        int cap = EquipmentManager.GetMaxGemCount(e.rarity);
        string line = UiStyle.RarityName(e.rarity) + " · " + e.SlotString();
        return cap > 0 ? line + " · 宝石 " + socketed + "/" + cap : line;
    }

    public override void OnClick() => owner?.OnSelectEquipment(this);
}
