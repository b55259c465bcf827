using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// One card of the card screen: the offer's icon on its rarity's tile (with the rarity's name), its
/// name, whether it is new or an upgrade, its quality, its factions, its description for the level it
/// would give, and its own reroll button. A tap forwards to the screen, which selects or takes it.
/// </summary>
public sealed class CardUICard : Component
{
    public static readonly Color NewColor = Color.Hex("#7BD88F");

    public CardUI? owner;
    public int Index;
    public UIText? NameText;
    public UIImage? SkillBG;
    public UIImage? Icon;
    public KitTile? tile;
    public UIText? UpdateBtn;
    public KitButton? updateButton;
    public UIText? Faction;
    public UIText? markText;
    public UIImage? markBackground;
    public UIText? qualityText;
    public UIText? descriptionText;

    /// <summary>The card's frame: gold while selected.</summary>
    public UIImage? frame;
    public UIButton? button;

    private CardOption? _card;

    public CardOption? Card => _card;

    public bool IsSelected { get; private set; }

    /// <summary>"新技能" for a skill the hero does not have, "升级 Lv.2→3" for one he has; the same for buffs (叠加) and items (已拥有).</summary>
    public static string Mark(CardOption card, PlayerController? hero)
    {
        switch (card.type)
        {
            case OptionType.Skill when card.skill is not null:
                int level = hero?.skillManager?.GetSkillLevel(card.skill) ?? 0;
                return level <= 0 ? "新技能" : string.Format(CultureInfo.InvariantCulture, "升级 Lv.{0}→{1}", level, level + 1);
            case OptionType.Buff when card.buff is not null:
                return (hero?.buffManager?.GetBuffStacks(card.buff) ?? 0) <= 0 ? "新增益" : "叠加";
            case OptionType.Equipment when card.equipment is not null:
                return hero?.equipmentManager?.IsOwned(card.equipment) == true ? "已拥有" : "新装备";
            default:
                return "";
        }
    }

    /// <summary>The quality and kind line: "品质 B · 主动技能".</summary>
    public static string QualityLine(CardOption card) => card.type switch
    {
        OptionType.Skill when card.skill is not null => "品质 " + card.skill.quality + " · " + KindName(card.skill.skillType),
        OptionType.Buff => "增益",
        OptionType.Equipment => "装备",
        _ => "",
    };

    public static string KindName(SkillType type) => type switch
    {
        SkillType.Passive => "被动技能",
        SkillType.Triggered => "触发技能",
        _ => "主动技能",
    };

    /// <summary>The skill's factions by name, joined with "、"; empty when it has none.</summary>
    public static string FactionLine(CardOption card, IHudFactions? factions)
    {
        if (card.type != OptionType.Skill || card.skill is not { factionIds.Count: > 0 } skill)
        {
            return "";
        }

        return string.Join("、", skill.factionIds.Select(id => HudSources.FactionName(id, factions)));
    }

    public void Show(CardOption card)
    {
        _card = card;
        PlayerController? hero = PlayerController.Instance;
        SetText(NameText, card.optionName);
        if (tile is not null)
        {
            tile.SetRarity(card.rarity);
            tile.SetIcon(card.icon);
        }
        else
        {
            if (Icon is not null)
            {
                Icon.Sprite = card.icon;
                Icon.Enabled = card.icon is not null;
            }

            if (SkillBG is not null)
            {
                SkillBG.Color = UiStyle.RarityColor(card.rarity);
            }
        }

        string mark = Mark(card, hero);
        SetText(markText, mark);
        if (markBackground is not null)
        {
            markBackground.Enabled = mark.Length > 0;
            bool isNew = mark.StartsWith('新');
            markBackground.Color = (isNew ? NewColor : UiStyle.Accent).WithAlpha(0.2f);
            markBackground.BorderColor = isNew ? NewColor : UiStyle.Accent;
            if (markText is not null)
            {
                markText.Color = isNew ? NewColor : UiStyle.Accent;
            }
        }

        SetText(qualityText, QualityLine(card));
        SetText(descriptionText, card.Describe(hero));
        string factions = FactionLine(card, UIManager.Instance?.GameUI?.FactionSource);
        if (Faction is not null)
        {
            Faction.Text = factions;
            Faction.Enabled = factions.Length > 0;
        }

        SetSelected(false);
    }

    /// <summary>"刷新:{0}" with the screen's rerolls left, or "获取刷新" when none are left.</summary>
    public void UpdateUpdateBtn()
    {
        int left = owner?.UpdateTimes ?? 0;
        string label = RerollLabel(left);
        if (updateButton is not null)
        {
            updateButton.Text = label;
        }
        else
        {
            SetText(UpdateBtn, label);
        }
    }

    public static string RerollLabel(int left) => left <= 0 ? "获取刷新" : "刷新:" + left.ToString(CultureInfo.InvariantCulture);

    public void SetSelected(bool selected)
    {
        IsSelected = selected;
        if (frame is not null)
        {
            frame.BorderWidth = selected ? 6 : UiStyle.BorderWidth;
            frame.BorderColor = selected ? UiStyle.Accent : UiStyle.Border;
            frame.Color = selected ? Color.Hex("#2E3654") : UiStyle.PanelRaised;
        }

        if (tile is not null)
        {
            tile.Selected = selected;
        }
    }

    public void OnClick()
    {
        if (_card is not null)
        {
            owner?.OnClickCard(_card);
        }
    }

    public void OnUpdate() => owner?.RefreshCard(Index);

    protected override void Awake() => Wire();

    private void Wire()
    {
        button ??= GetComponent<UIButton>();
        if (button is not null)
        {
            button.OnClick += OnClick;
        }

        if (updateButton is not null)
        {
            updateButton.OnClick += OnUpdate;
        }
    }

    private static void SetText(UIText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }
}
