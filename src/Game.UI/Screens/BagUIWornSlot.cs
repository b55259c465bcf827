using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>One worn slot over the bag's list: the worn item on its rarity's tile, or the slot's outline while empty.</summary>
public sealed class BagUIWornSlot : Component
{
    public BagUIEquipmentPage? owner;
    public EquipmentSlot slotType;
    public KitTile? tile;

    /// <summary>The slot's outline icon, shown while nothing is worn there.</summary>
    public GameObject? emptyMark;
    public UIButton? button;


    public EquipmentData? equipment { get; private set; }

    public void Show(EquipmentData? worn)
    {
        equipment = worn;
        if (tile is not null)
        {
            tile.SetRarity(worn?.rarity ?? Rarity.Common);
            tile.SetIcon(worn?.icon);
            if (worn is null && tile.BG is not null)
            {
                tile.BG.Color = UiStyle.Border;
            }
        }

        emptyMark?.SetActive(worn is null);
    }

    public void OnClick() => owner?.OnClickWorn(this);

    protected override void Awake() => Wire();

    private void Wire()
    {
        button ??= GetComponent<UIButton>();
        if (button is not null)
        {
            button.OnClick += OnClick;
        }
    }
}
