using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Cards;

/// <summary>
/// The offer of one card part, the rules the card screen shows and the headless players follow:
/// three cards drawn when it opens, up to three rerolls of single cards (a rewarded video raises
/// them to 99), and one way out: a card taken or the 40 power stones of a skip, after which the card
/// part completes. Every reroll, video, take and skip is a recorded choice of the run.
/// </summary>
public sealed class CardOffer
{
    public const int CardCount = 3;
    public const int StartRerolls = 3;
    public const int VideoRerolls = 99;
    public const int SkipReward = 40;

    [ThreadStatic]
    private static CardOffer? t_current;

    private readonly TalentType? _talent;
    private readonly TalentRank _rank;
    private readonly SkillManager? _skills;

    private CardOffer(MapController? part, CardTypeFlags flags, TalentType? talent, TalentRank rank, SkillManager? skills)
    {
        Part = part;
        Flags = flags;
        _talent = talent;
        _rank = rank;
        _skills = skills;
    }

    /// <summary>The offer open on this thread's world, or null.</summary>
    public static CardOffer? Current => t_current is { IsClosed: false } o ? o : null;

    /// <summary>The card part this offer completes; null for an offer outside a run's card part.</summary>
    public MapController? Part { get; }

    public CardTypeFlags Flags { get; }

    public List<CardOption> Cards { get; private set; } = new();

    public int RerollsLeft { get; private set; } = StartRerolls;

    public bool IsClosed { get; private set; }

    /// <summary>Opens the offer of a card part for the run in progress: its line and rank, the hero's skills.</summary>
    public static CardOffer Open(MapController? part, CardTypeFlags flags)
    {
        var offer = new CardOffer(part, flags, null, TalentRank.D, null);
        offer.Cards = CardManager.Instance?.GenerateCards(CardCount, flags, null) ?? new List<CardOption>();
        t_current = offer;
        return offer;
    }

    /// <summary>An offer for a given line, rank and skill manager (the headless card policy outside a run).</summary>
    public static CardOffer Open(CardManager cards, CardTypeFlags flags, TalentType talent, TalentRank rank, SkillManager? skills, MapController? part = null)
    {
        var offer = new CardOffer(part, flags, talent, rank, skills);
        offer.Cards = cards.GenerateCards(CardCount, flags, null, talent, rank, skills);
        t_current = offer;
        return offer;
    }

    /// <summary>
    /// Draws a new card in place of the one at the index, never one shown already. False, with nothing
    /// drawn, when no reroll is left (the screen offers the video then) or the index is not a card.
    /// </summary>
    public bool Reroll(int index)
    {
        if (IsClosed || RerollsLeft <= 0 || index < 0 || index >= Cards.Count)
        {
            return false;
        }

        RunRecord.Instance?.Record(RunChoiceKind.CardReroll, index: index);
        RerollsLeft--;
        var exclude = new HashSet<string>(StringComparer.Ordinal);
        foreach (CardOption shown in Cards)
        {
            if (shown.type == OptionType.Skill && shown.skill is not null)
            {
                exclude.Add(shown.skill.skillID);
            }
        }

        CardManager? manager = CardManager.Instance;
        CardOption? card = _talent is { } talent
            ? manager?.GenerateOneCard(Flags, exclude, talent, _rank, _skills)
            : manager?.GenerateOneCard(Flags, exclude);
        if (card is null)
        {
            return true;
        }

        Cards[index] = card;
        return true;
    }

    /// <summary>The rewarded video's reward: rerolls for the rest of this offer.</summary>
    public void GrantVideoRerolls()
    {
        if (IsClosed)
        {
            return;
        }

        RunRecord.Instance?.Record(RunChoiceKind.CardVideo);
        RerollsLeft = VideoRerolls;
    }

    /// <summary>Takes the card at the index: the hero gets it and the card part completes.</summary>
    public bool Take(int index)
    {
        if (IsClosed || index < 0 || index >= Cards.Count)
        {
            return false;
        }

        IsClosed = true;
        CardOption card = Cards[index];
        RunRecord.Perform(RunChoiceKind.CardTake, () =>
        {
            card.Apply(PlayerController.Instance);
            Complete();
        }, index: index);
        return true;
    }

    /// <summary>Leaves without a card: 40 power stones, and the card part completes.</summary>
    public void Skip()
    {
        if (IsClosed)
        {
            return;
        }

        IsClosed = true;
        RunRecord.Perform(RunChoiceKind.CardSkip, () =>
        {
            PlayerController.Instance?.AddPowerStones(SkipReward);
            Complete();
        });
    }

    private void Complete()
    {
        if (ReferenceEquals(t_current, this))
        {
            t_current = null;
        }

        MapController? run = Part;
        if (!EngineObject.Exists(run))
        {
            return;
        }

        run.CompleteCurrentPartManually();
    }
}
