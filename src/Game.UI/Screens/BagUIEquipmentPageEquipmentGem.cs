using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>One socket of the selected item: the gem in it on its rarity's colour with a remove mark, or an empty well.</summary>
public sealed class BagUIEquipmentPageEquipmentGem : Component
{
    public BagUIEquipmentPage? owner;
    public UIImage? Icon;
    public UIImage? BG;

    /// <summary>The remove mark, shown while a gem sits here.</summary>
    public GameObject? Remove;
    public UIButton? button;


    public GemData? gem { get; private set; }

    public bool isEmpty => gem is null;

    public void SetGem(GemData? value)
    {
        gem = value;
        if (Icon is not null)
        {
            Icon.Sprite = UiIcons.Sprite(value?.GetIcon());
            Icon.Enabled = value is not null && Icon.Sprite is not null;
        }

        if (BG is not null)
        {
            BG.Color = UiStyle.RarityColor(value?.rarity ?? Rarity.Common);
        }

        Remove?.SetActive(value is not null);
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    public void OnClick() => owner?.OnClickSocket(this);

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
