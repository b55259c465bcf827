using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Skills;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// One skill slot of the HUD: the skill's icon on a tile of its rarity, its level ("Lv.2") and a dark
/// cover over the part of the cooldown that remains, with the seconds left on it. Missing widgets are
/// skipped.
/// </summary>
public sealed class GameUISkill : Component
{
    /// <summary>Remaining-cooldown fraction (0 = ready), filled from the bottom.</summary>
    public UIImage? Cover;
    public UIImage? iconImage;
    public UIText? Level;

    /// <summary>The tile behind the icon: the skill's rarity colour, grey when empty.</summary>
    public UIImage? background;

    /// <summary>Seconds of cooldown left, over the cover; empty when ready.</summary>
    public UIText? cooldownText;

    /// <summary>Shown while the slot is empty.</summary>
    public GameObject? emptyMark;

    public UIButton? button;

    /// <summary>The tile of an empty slot: the panels' border colour, so a skill's rarity stands out.</summary>
    public static Color EmptyColor => UiStyle.Border;

    public SkillData? SkillData { get; private set; }

    public event Action<GameUISkill>? OnClicked;

    public static string LevelText(int level) => level == 0 ? "" : "Lv." + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows a skill at a level, or an empty slot (skill null); the cover starts at 0.</summary>
    public void Show(SkillData? skill, int level)
    {
        SkillData = skill;
        if (iconImage is not null)
        {
            iconImage.Sprite = skill?.icon;
            iconImage.Enabled = skill is not null;
        }

        if (Cover is not null)
        {
            Cover.Enabled = skill is not null;
        }

        if (background is not null)
        {
            background.Color = skill is null ? EmptyColor : UiStyle.RarityColor(skill.UIRarity);
        }

        emptyMark?.SetActive(skill is null);
        SetLevel(skill is null ? 0 : level);
        SetCooldown(0, 0);
    }

    public void SetLevel(int level)
    {
        if (Level is not null)
        {
            Level.Text = LevelText(level);
        }
    }

    /// <summary>The cover at remaining ÷ cooldown (0 when nothing remains or there is no cooldown).</summary>
    public void SetCooldown(float remaining, float cooldown)
    {
        float fill = remaining > 0 && cooldown > 0 ? Math.Clamp(remaining / cooldown, 0, 1) : 0;
        if (Cover is not null)
        {
            Cover.FillAmount = fill;
        }

        if (cooldownText is not null)
        {
            // The text changes a few times a second while the cover moves every frame: build it only then.
            int shown = fill <= 0 ? 0 : CooldownTenths(remaining);
            if (shown != _shownTenths)
            {
                _shownTenths = shown;
                cooldownText.Text = shown <= 0 ? "" : CooldownSeconds(remaining);
            }
        }
    }

    private int _shownTenths;

    public float CoverFill => Cover?.FillAmount ?? 0;

    /// <summary>Whole seconds left, rounded up; tenths (rounded up) under a second.</summary>
    public static string CooldownSeconds(float remaining)
    {
        int tenths = CooldownTenths(remaining);
        return tenths >= 10 ? (tenths / 10).ToString(CultureInfo.InvariantCulture) : "0." + tenths.ToString(CultureInfo.InvariantCulture);
    }

    // What the text shows, in tenths of a second: whole seconds from one second up.
    private static int CooldownTenths(float remaining)
    {
        int tenths = (int)Math.Ceiling(remaining * 10 - 1e-3);
        return tenths >= 10 ? 10 * (int)Math.Ceiling(remaining - 1e-4) : Math.Max(tenths, 0);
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
