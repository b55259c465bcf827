/*
 * Init fills the row from a skill and activates it; SetSelected and SetEquippedFlag then change
 * only the frame and the flag. A button click reaches the owner with this row as its argument.
 * Widget references are optional, and a null one is skipped.
 */
using Stonewalk.Engine;
using Stonewalk.Game.UI;

namespace Stonewalk.Game;

/// <summary>One learned skill in the skill screen's list: icon on its rarity's tile, name, rarity and level, and whether it is equipped.</summary>
public sealed class SkillUISkill : Component
{
    public SkillUI? owner;
    public UIImage? Icon;
    public GameObject? EquipedFlag;
    public UIImage? BG;
    public KitTile? tile;
    public UIText? NameText;
    public UIText? LevelText;

    /// <summary>The row's frame: gold while selected.</summary>
    public UIImage? frame;
    public UIButton? button;

    private bool _wired;

    public SkillData? SkillData { get; private set; }

    public bool IsEquippedShown => EquipedFlag is not null && EquipedFlag.ActiveSelf;

    public void Init(SkillData skill)
    {
        Wire();
        SkillData = skill;
        // Level 1 stands in when there is no player or skill manager to ask.
        int level = PlayerController.Instance?.skillManager?.GetSkillLevel(skill) ?? 1;
        // A tile takes over both rarity and icon, leaving Icon and BG untouched.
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
            // Lerp goes a fifth of the way to white: a half-bright channel rises to 0.6 of full.
            LevelText.Color = Color.Lerp(UiStyle.RarityColor(skill.UIRarity), Color.White, 0.2f);
        }

        GameObject.SetActive(true);
    }

    public void SetEquippedFlag(bool isEquipped) => EquipedFlag?.SetActive(isEquipped);

    public void SetSelected(bool selected)
    {
        if (frame is not null)
        {
            frame.BorderWidth = selected ? 5 : UiStyle.BorderWidth;
            frame.BorderColor = selected ? UiStyle.Accent : UiStyle.Border;
        }
    }

    public void OnClick() => owner?.OnSelectSkill(this);

    protected override void Awake() => Wire();

    private void Wire()
    {
        // Init and Awake both come here in either order; subscribing twice would report each click
        // twice.
        if (_wired)
        {
            return;
        }

        _wired = true;
        // An assigned button wins over one found on this object.
        button ??= GetComponent<UIButton>();
        if (button is not null)
        {
            button.OnClick += OnClick;
        }
    }
}
