/*
 * Draws one row of the skill screen and passes its taps to the owning SkillUI. Init fills it from
 * a SkillData and activates it, and SetEquippedFlag shows or hides the mark. A row does not follow
 * later changes by itself: SkillUI builds new rows instead.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>One learned skill in the skill screen's list: icon on its rarity's tile, name, rarity and level, and whether it is equipped.</summary>
public sealed class SkillUISkill : SelectableRow
{
    public SkillUI? owner;
    public UIImage? Icon;
    public GameObject? EquipedFlag;
    public UIImage? BG;
    public KitTile? tile;
    public UIText? NameText;
    public UIText? LevelText;

    public SkillData? SkillData { get; private set; }

    /// <summary>
    /// Read from the widget itself, so it is false when there is no flag.
    /// </summary>
    public bool IsEquippedShown => EquipedFlag is not null && EquipedFlag.ActiveSelf;

    public void Init(SkillData skill)
    {
        SkillData = skill;
        // The level comes from the player's manager, not the skill data; without one the row reads
        // as level 1.
        int level = PlayerController.Instance?.skillManager?.GetSkillLevel(skill) ?? 1;
        // A tile takes rarity and icon together; the loose Icon and BG are used only without it.
        if (tile is not null)
        {
            tile.SetRarity(skill.UIRarity);
            tile.SetIcon(skill.icon);
        }
        else
        {
            if (Icon is not null)
            {
                Icon.Sprite = skill.icon;
                Icon.Enabled = skill.icon is not null;
            }

            if (BG is not null)
            {
                BG.Color = UiStyle.RarityColor(skill.UIRarity);
            }
        }

        if (NameText is not null)
        {
            NameText.Text = skill.skillName;
        }

        if (LevelText is not null)
        {
            LevelText.Text = UiStyle.RarityName(skill.UIRarity) + " · 品质 " + skill.quality + " · " + GameUISkill.LevelText(level);
            LevelText.Color = Color.Lerp(UiStyle.RarityColor(skill.UIRarity), Color.White, 0.2f);
        }

        GameObject.SetActive(true);
    }

    public void SetEquippedFlag(bool isEquipped) => EquipedFlag?.SetActive(isEquipped);

    public override void OnClick() => owner?.OnSelectSkill(this);
}
