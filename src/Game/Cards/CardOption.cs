using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;
namespace Stonewalk.Game.Cards;

/// <summary>One card on offer: a skill, a buff or (with the equipment database) a piece of equipment.</summary>
public sealed class CardOption
{
    public string optionName = "";
    public string description = "";
    public string? icon;
    public Rarity rarity;
    public int price;
    public OptionType type;
    public SkillData? skill;
    public BuffData? buff;
    public EquipmentData? equipment;

    /// <summary>
    /// Gives the card to the hero: a skill is learned (or upgraded) and, with a slot free, equipped; a
    /// buff is laid with one stack; an item joins the bag and goes on, taking off what is in its way.
    /// A missing hero, definition or manager does nothing.
    /// </summary>
    public void Apply(PlayerController? player)
    {
        if (!EngineObject.Exists(player))
        {
            return;
        }

        switch (type)
        {
            case OptionType.Skill when skill is not null:
                player.skillManager?.LearnSkill(skill);
                break;
            case OptionType.Buff when buff is not null:
                player.buffManager?.AddBuff(buff, 1, null);
                break;
            case OptionType.Equipment when equipment is not null:
                player.equipmentManager?.EquipFromCard(equipment);
                break;
        }
    }

    /// <summary>
    /// The card's text for the level it would give (a skill the hero has at level 2 is described at 3),
    /// for the next stack of a buff, or an item's slot word over its description.
    /// </summary>
    public string Describe(PlayerController? player)
    {
        switch (type)
        {
            case OptionType.Skill when skill is not null:
                int level = player?.skillManager?.GetSkillLevel(skill) ?? 0;
                return SkillText.Describe(skill, level + 1);
            case OptionType.Buff when buff is not null:
                int stacks = player?.buffManager?.GetBuffStacks(buff) ?? 0;
                EffectSO? first = buff.effects.Count > 0 ? buff.effects[0] : null;
                return SkillText.Fill(buff.description, first?.GetParamDescriptions(stacks + 1));
            case OptionType.Equipment when equipment is not null:
                return equipment.SlotString() + "\n" + equipment.Describe();
            default:
                return description;
        }
    }

    public override string ToString() => $"{type} {optionName} ({rarity})";
}
