using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// One equipment slot of the HUD (weapon, armour or accessory): the worn item's icon on its rarity's
/// background, a mask naming the slot while it is empty, and a cooldown cover for the item's active
/// skill. A tap opens the bag.
/// </summary>
public sealed class GameUIEquip : Component
{
    /// <summary>The background of an empty slot.</summary>
    public static readonly Color EmptyColor = new(0.5f, 0.5f, 0.5f, 1);

    public EquipmentSlot slotType;
    public UIImage? iconImage;
    public UIImage? backgroundImage;

    /// <summary>Shown while the slot is empty.</summary>
    public GameObject? emptyMask;
    public UIImage? cooldownCover;
    public UIButton? button;

    public HudEquipmentItem? currentEquipment { get; private set; }

    /// <summary>The worn item's first active skill, whose cooldown the cover shows.</summary>
    public SkillData? activeSkill { get; private set; }

    public event Action<GameUIEquip>? OnClicked;

    /// <summary>The slot background of an item's rarity (white for Common and anything unknown).</summary>
    public static Color RarityBackground(Rarity rarity) => rarity switch
    {
        Rarity.Silver => new Color(0.75f, 0.75f, 0.85f, 1),
        Rarity.Gold => new Color(0.85f, 0.75f, 0.2f, 1),
        Rarity.Master => new Color(0.7f, 0.3f, 0.9f, 1),
        _ => Color.White,
    };

    public bool CooldownShown => cooldownCover is not null && cooldownCover.Enabled;

    public void Show(HudEquipmentItem? item)
    {
        currentEquipment = item;
        activeSkill = item?.ActiveSkill is { skillType: SkillType.Active } s ? s : null;
        if (iconImage is not null)
        {
            iconImage.Sprite = item?.Icon;
            iconImage.Enabled = item is not null;
        }

        emptyMask?.SetActive(item is null);
        if (backgroundImage is not null)
        {
            backgroundImage.Color = item is null ? EmptyColor : RarityBackground(item.Rarity);
        }

        if (cooldownCover is not null)
        {
            cooldownCover.Enabled = activeSkill is not null;
            cooldownCover.FillAmount = 0;
        }
    }

    public void Clear() => Show(null);

    /// <summary>The cover's fill, when the cover is shown.</summary>
    public void SetCooldownFill(float fill)
    {
        if (CooldownShown)
        {
            cooldownCover!.FillAmount = fill;
        }
    }

    protected override void Awake()
    {
        button ??= GetComponent<UIButton>();
        if (button is not null)
        {
            button.OnClick += Click;
        }
    }

    protected override void OnDestroy()
    {
        if (button is not null)
        {
            button.OnClick -= Click;
        }
    }

    private void Click() => OnClicked?.Invoke(this);
}
