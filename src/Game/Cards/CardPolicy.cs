using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;
namespace Stonewalk.Game.Cards;

/// <summary>
/// How the headless auto-player takes a card part, as a player of the genre would. It weighs what each
/// offer makes of the skills he has equipped (<see cref="SetWorth"/>): a skill counts by its quality and
/// level, and every faction tier the equipped skills reach counts as much as a good skill, so a faction's
/// next tier is a goal. A new skill goes into a free slot or, with the slots full, in place of the
/// equipped skill whose going costs least when that makes more of the set (what the skill screen's swap
/// does); an upgrade raises a learned skill's level. It takes the offer that adds most (the rarer on a
/// tie, then the earlier). A skill that doubles the active skills' mana cost for a bonus grown from the
/// maximum mana counts for nothing until that bonus reaches double. When no offer adds more than a
/// skill kept for later it rerolls its weakest
/// card (at most the screen's three rerolls, never a skill already shown) and looks again. With no offer
/// at all it skips for the 40 power stones. When the slots are full and none holds an active skill cast
/// on sight (not one waiting for low health) while such a skill is learned, the rarest of them takes the
/// last passive's slot: a hero with nothing to cast wastes his mana.
/// </summary>
public static class CardPolicy
{
    public const int Rerolls = 3;
    public const int SkipStones = 40;

    /// <summary>What a faction tier reached is worth, in the units of <see cref="SkillWorth"/>.</summary>
    public const float TierWorth = 3f;

    /// <summary>What a skill learned for later (no slot for it, no swap worth making) is worth.</summary>
    private const float KeptForLater = 0.25f;

    /// <summary>One equipped skill: 1 for a D skill up to 5 for an S, and a half for each level above the first.</summary>
    public static float SkillWorth(SkillData s, int level) => 1 + (int)s.quality + 0.5f * (Math.Max(1, level) - 1);

    /// <summary>As <see cref="SkillWorth(SkillData, int)"/>, but nothing for a double-cost passive the hero's mana cannot pay for yet.</summary>
    public static float SkillWorth(SkillData s, int level, PlayerController? hero) =>
        hero is not null && s.effects.Any(e => e is DoubleCostDoubleEffectSO) && hero.GetMPBasedBonus() < 2 ? 0 : SkillWorth(s, level);

    /// <summary>The worth of a set of equipped skills at the given levels: their own worth and the faction tiers they reach.</summary>
    public static float SetWorth(IEnumerable<(SkillData Skill, int Level)> equipped, PlayerController? hero = null)
    {
        float worth = 0;
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach ((SkillData skill, int level) in equipped)
        {
            worth += SkillWorth(skill, level, hero);
            foreach (string id in skill.factionIds)
            {
                if (!string.IsNullOrEmpty(id))
                {
                    counts[id] = counts.GetValueOrDefault(id) + 1;
                }
            }
        }

        if (FactionConfig.Instance is { } factions)
        {
            foreach ((string id, int count) in counts)
            {
                if (factions.GetFaction(id) is { } f)
                {
                    worth += TierWorth * f.tiers.Count(t => t.requiredCount > 0 && t.requiredCount <= count);
                }
            }
        }

        return worth;
    }

    /// <summary>What taking a card does to the equipped skills: the worth it adds, and the equipped skill it should take the place of (null: none).</summary>
    public readonly record struct CardPlan(float Gain, SkillData? SwapOut);

    /// <summary>The plan for one offer: the best of learning it into a free slot, swapping it in, or keeping it for later.</summary>
    public static CardPlan Plan(CardOption card, SkillManager? skills)
    {
        if (card.type == OptionType.Equipment && card.equipment is { } e)
        {
            return new CardPlan(EquipmentFit(e, skills?.GetComponent<EquipmentManager>()) >= 3 ? 2 : 0, null);
        }

        if (card.type != OptionType.Skill || card.skill is not { } s)
        {
            return new CardPlan(card.type == OptionType.Buff ? 1 : 0, null);
        }

        if (skills is null)
        {
            return new CardPlan(SkillWorth(s, 1), null);
        }

        PlayerController? hero = skills.GetComponent<PlayerController>();
        int level = skills.GetSkillLevel(s) + 1;
        List<(SkillData, int)> now = skills.equippedSkills.Select(x => (x, skills.GetSkillLevel(x))).ToList();
        float before = SetWorth(now, hero);
        if (skills.IsSkillEquipped(s))
        {
            return new CardPlan(SetWorth(now.Select(x => x.Item1 == s ? (x.Item1, level) : x), hero) - before, null);
        }

        if (skills.CanEquipSkill())
        {
            return new CardPlan(SetWorth(now.Append((s, level)), hero) - before, null);
        }

        var best = new CardPlan(KeptForLater, null);
        foreach (SkillData out_ in skills.equippedSkills)
        {
            float gain = SetWorth(now.Where(x => x.Item1 != out_).Append((s, level)), hero) - before;
            if (gain > best.Gain)
            {
                best = new CardPlan(gain, out_);
            }
        }

        return best;
    }

    /// <summary>How well a card fits the hero now: 3 straight into use, 2 an upgrade of a learned skill, 1 a new skill for later (or a buff), 0 nothing.</summary>
    public static int Fit(CardOption card, SkillManager? skills)
    {
        if (card.type == OptionType.Equipment && card.equipment is { } e)
        {
            return EquipmentFit(e, skills?.GetComponent<EquipmentManager>());
        }

        if (card.type != OptionType.Skill || card.skill is not { } s)
        {
            return card.type == OptionType.Buff ? 1 : 0;
        }

        if (skills is null)
        {
            return 1;
        }

        if (skills.IsLearnedSkill(s))
        {
            return skills.IsSkillEquipped(s) ? 3 : 2;
        }

        return skills.CanEquipSkill() ? 3 : 1;
    }

    /// <summary>An item goes straight into use (3) in an empty slot or over a worn item of lower rarity; otherwise it is worth nothing (0).</summary>
    private static int EquipmentFit(EquipmentData e, EquipmentManager? worn)
    {
        if (worn is null)
        {
            return 1;
        }

        List<EquipmentData> inSlot = worn.GetEquipmentBySlot(e.slot);
        int capacity = e.slot == EquipmentSlot.Other ? 2 : 1;
        return inSlot.Count < capacity || inSlot.Exists(x => x.rarity < e.rarity) ? 3 : 0;
    }

    /// <summary>The index of the card the policy takes: the most worth added, then the rarer, then the earlier offer.</summary>
    public static int Choose(IReadOnlyList<CardOption> cards, SkillManager? skills)
    {
        int best = -1;
        for (int i = 0; i < cards.Count; i++)
        {
            if (best < 0 || Better(cards[i], cards[best], skills))
            {
                best = i;
            }
        }

        return best;
    }

    private static bool Better(CardOption a, CardOption b, SkillManager? skills)
    {
        float ga = Plan(a, skills).Gain, gb = Plan(b, skills).Gain;
        return Math.Abs(ga - gb) > 1e-4f ? ga > gb : a.rarity > b.rarity;
    }

    /// <summary>
    /// Plays one card part for the hero: three offers of the given kinds for his line and rank, the
    /// rerolls the policy wants, then the chosen card applied (or the skip paid), and the swap its plan
    /// asks for. The run waits for nothing; call it where the card screen would open, then complete the part.
    /// </summary>
    public static CardPartOutcome PlayCardPart(CardManager cards, PlayerController hero, TalentType talent, TalentRank rank, CardTypeFlags flags = CardTypeFlags.Skill) =>
        Play(CardOffer.Open(cards, flags, talent, rank, hero.skillManager), hero);

    /// <summary>
    /// Plays an open offer as the policy does: the rerolls it wants, then the card it takes (or the
    /// skip). Taking or skipping completes the offer's card part, when it has one.
    /// </summary>
    public static CardPartOutcome Play(CardOffer offer, PlayerController hero)
    {
        SkillManager? skills = hero.skillManager;
        List<CardOption> offers = offer.Cards;
        int rerolls = 0;
        while (rerolls < Rerolls && offers.Count > 0 && !offers.Exists(c => Plan(c, skills).Gain > KeptForLater + 1e-4f))
        {
            int worst = 0;
            for (int i = 1; i < offers.Count; i++)
            {
                if (Better(offers[worst], offers[i], skills))
                {
                    worst = i;
                }
            }

            rerolls++;
            offer.Reroll(worst);
        }

        int pick = Choose(offers, skills);
        if (pick < 0)
        {
            offer.Skip();
            return new CardPartOutcome(null, rerolls, Skipped: true);
        }

        CardOption chosen = offers[pick];
        CardPlan plan = Plan(chosen, skills);
        offer.Take(pick);
        if (skills is not null)
        {
            if (chosen.skill is { } learned && skills.IsLearnedSkill(learned) && !skills.IsSkillEquipped(learned))
            {
                // An upgrade of a skill kept for later goes into a free slot, or takes the planned one's place.
                if (skills.CanEquipSkill())
                {
                    RunActions.EquipSkill(skills, learned);
                }
                else if (plan.SwapOut is { } out_)
                {
                    RunActions.ReplaceSkill(skills, out_, learned);
                }
            }

            KeepAnActiveEquipped(skills);
        }

        return new CardPartOutcome(chosen, rerolls, Skipped: false);
    }

    private static bool CastOnSight(SkillData s) => s.skillType == SkillType.Active && s.autoCastCondition != AutoCastCondition.LowHealth;

    private static void KeepAnActiveEquipped(SkillManager skills)
    {
        List<SkillData> equipped = skills.equippedSkills;
        int passive = equipped.FindLastIndex(s => s.skillType == SkillType.Passive);
        if (skills.CanEquipSkill() || passive < 0 || equipped.Exists(CastOnSight))
        {
            return;
        }

        SkillData? active = null;
        foreach (SkillData s in skills.allLearnedSkills.Keys)
        {
            if (CastOnSight(s) && !skills.IsSkillEquipped(s) && (active is null || s.quality > active.quality))
            {
                active = s;
            }
        }

        if (active is not null)
        {
            RunActions.ReplaceSkill(skills, equipped[passive], active);
        }
    }

    /// <summary>The outcome-line fragment: "skills=id:level,..." in learning order, "*" after equipped ones; "skills=none" without any.</summary>
    public static string SkillsFragment(SkillManager? skills) => new RunBuild { skills = RunBuild.SkillsOf(skills) }.SkillsFragment;
}
