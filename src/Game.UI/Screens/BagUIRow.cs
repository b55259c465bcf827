using Stonewalk.Engine;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>A row of the bag's lists: icon on its rarity's tile, a name, a line of details and a mark.</summary>
public abstract class BagUIRow : SelectableRow
{
    public BagUIEquipmentPage? owner;
    public UIImage? Icon;
    public UIImage? BG;
    public KitTile? tile;

    /// <summary>Shown while the item is worn, or the gem sits in an item.</summary>
    public GameObject? EquipedFlag;
    public UIText? NameText;
    public UIText? InfoText;
}
