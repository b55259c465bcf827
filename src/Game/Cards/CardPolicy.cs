using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;
using Stonewalk.Game.Skills;
namespace Stonewalk.Game.Cards;

/// <summary>
/// How the headless auto-player takes a card part. It looks at the three offers and prefers, in this
/// order: the rarer card; then a card that goes straight into use (a new skill while a slot is free,
/// or an upgrade of an equipped skill); then an upgrade of a learned skill; then any new skill. When
/// no offer goes straight into use it rerolls its weakest card (at most the screen's three rerolls,
/// never a skill already shown) and looks again. With no offer at all it skips for the 40 power stones.
/// When the slots are full and none holds an active skill cast on sight (not one waiting for low
/// health) while such a skill is learned, the rarest of them takes the last passive's slot: a hero
/// with nothing to cast wastes his mana.
/// </summary>
public static class CardPolicy
{
    public const int Rerolls = 3;
    public const int SkipStones = 40;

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

    /// <summary>The index of the card the policy takes: rarest first, then fit, then the earlier offer.</summary>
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

    private static bool Better(CardOption a, CardOption b, SkillManager? skills) =>
        a.rarity != b.rarity ? a.rarity > b.rarity : Fit(a, skills) > Fit(b, skills);

    /// <summary>
    /// Plays one card part for the hero: three offers of the given kinds for his line and rank, the
    /// rerolls the policy wants, then the chosen card applied (or the skip paid). The run waits for
    /// nothing; call it where the card screen would open, then complete the part.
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
        while (rerolls < Rerolls && offers.Count > 0 && !offers.Exists(c => Fit(c, skills) >= 3))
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
        offer.Take(pick);
        if (skills is not null)
        {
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
