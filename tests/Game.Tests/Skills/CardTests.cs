/*
 * Checks the way of a skill card from weighted draw to learned skill, together with the policy
 * that picks cards without a player and the odds shown as text. The draw tests go through one
 * CardManager, set up in the constructor, against the test content and the hero's skill manager
 * from the base class. The policy tests build their offers by hand, so that worth, rarity and free
 * slots are known, and then read the index or plan it returns. The odds tests need neither: they
 * fill a CardConfig of their own and compare the results.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Core;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;
using Stonewalk.Game.Startup;

namespace Stonewalk.Game.Tests.Skills;

/// <summary>Card weights, draws without repeats, the fallback, the shuffle, applying and the headless policy.</summary>
public sealed class CardTests : SkillTest
{
    private readonly CardManager _cards;

    /// <summary>
    /// xUnit makes a new instance for every test case, so no drawn or cached state passes between
    /// tests. The base constructor has already run, which is why World can be used here.
    /// </summary>
    public CardTests()
    {
        GameObject go = World.CreateObject("Cards");
        _cards = go.AddComponent<CardManager>();
        _cards.BuildSkillCache();
    }

    private static List<SkillQualityChance> Weights(params (TalentRank Q, int Chance)[] w) =>
        w.Select(x => new SkillQualityChance { quality = x.Q, chance = x.Chance }).ToList();

    [Theory]
    [InlineData(0, TalentRank.C)]
    [InlineData(59, TalentRank.C)]
    [InlineData(60, TalentRank.B)]
    [InlineData(89, TalentRank.B)]
    [InlineData(90, TalentRank.A)]
    [InlineData(99, TalentRank.A)]
    public void A_roll_picks_the_first_quality_whose_running_sum_exceeds_it(int roll, TalentRank expected)
    {
        // The running sums are 60, 60, 90 and 100. Roll 60 does not fall below the first two, so
        // it lands on B; D, with weight 0, adds no range of its own and can't be picked.
        List<SkillQualityChance> w = Weights((TalentRank.C, 60), (TalentRank.D, 0), (TalentRank.B, 30), (TalentRank.A, 10));
        Assert.Equal(expected, CardManager.QualityForRoll(w, roll));
    }

    [Fact]
    public void Cards_never_repeat_a_skill_nor_offer_an_excluded_or_maxed_one()
    {
        SkillData strike = Content.Skills.GetSkillByID("strike")!;
        SkillData wave = Content.Skills.GetSkillByID("wave")!;
        // Brings strike to its highest level, which must take it out of the draw; might is learned
        // just once below and has not been maxed this way.
        for (int i = 0; i < strike.maxLevel; i++)
        {
            Skills.LearnSkill(strike);
        }

        Skills.LearnSkill(Content.Skills.GetSkillByID("might")!);
        var exclude = new HashSet<string> { "fury" };
        // Draws are random, so one good hand proves little; fifty give a repeat or a forbidden
        // card many chances to show up.
        for (int n = 0; n < 50; n++)
        {
            List<CardOption> cards = _cards.GenerateCards(3, CardTypeFlags.Skill, exclude, TalentType.Physical, TalentRank.D, Skills);
            Assert.Equal(3, cards.Count);
            Assert.Equal(3, cards.Select(c => c.skill!.skillID).Distinct().Count());
            Assert.DoesNotContain(cards, c => c.skill == strike || c.skill!.skillID is "fury" or "hidden" or "rare");
        }

        // The caller's set must come back unchanged: the draw has to remember the skills it has
        // dealt without adding them to this set.
        Assert.Equal(new[] { "fury" }, exclude);
        Assert.Contains(_cards.GenerateCards(3, CardTypeFlags.Skill, new HashSet<string> { "might", "fury" }, TalentType.Physical, TalentRank.D, Skills), c => c.skill == wave);
    }

    [Fact]
    public void When_every_weighted_skill_is_taken_the_draw_gives_up_after_a_hundred_failures()
    {
        // With every id excluded no draw can succeed, so the loop has to end by itself, with an
        // error in the log and an empty list instead of a hang.
        var all = Content.Skills.allSkills.Select(s => s!.skillID).ToHashSet();
        List<CardOption> cards = _cards.GenerateCards(3, CardTypeFlags.Skill, all, TalentType.Physical, TalentRank.D, Skills);
        Assert.Empty(cards);
        Assert.True(Logged.Has(LogLevel.Error, "生成技能卡牌陷入死循环"));
    }

    [Fact]
    public void Without_weights_for_the_rank_every_skill_is_equally_likely_and_shown_as_common()
    {
        // An empty config has no entry for rank S, which forces the equal-chance fallback.
        CardConfig.Instance = new CardConfig();
        List<CardOption> cards = _cards.GenerateCards(10, CardTypeFlags.Skill, null, TalentType.Magic, TalentRank.S, Skills);
        // Ten cards are asked for but seven come back: a pool that runs out shortens the hand
        // rather than repeating a skill.
        Assert.Equal(7, cards.Count);
        Assert.All(cards, c => Assert.Equal(Rarity.Common, c.rarity));
        Assert.Contains(cards, c => c.skill!.skillID == "rare");
        Assert.True(Logged.Has(LogLevel.Warning, "未找到天赋等级 S 的技能概率配置，使用默认等概率"));
        Assert.Null(_cards.GenerateOneCard(CardTypeFlags.None, null));
    }

    [Fact]
    public void The_shuffle_gives_every_order_alike()
    {
        var rng = new SeededRandom(3);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 6000; i++)
        {
            // A fresh ordered list each round keeps one shuffle from hiding the bias of the one
            // before.
            var list = new List<int> { 1, 2, 3 };
            CardManager.Shuffle(list, rng);
            string key = string.Concat(list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        Assert.Equal(6, counts.Count);
        // 6000 shuffles over 6 orders make 1000 expected for each. The spread is about 29, so the
        // band of 150 either way is wide for a fair shuffle, and the fixed seed makes the counts
        // repeatable.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    [Fact]
    public void A_chosen_card_learns_then_upgrades_and_describes_the_level_it_would_give()
    {
        var dmg = new SimpleDamageEffectSO { baseDamage = 10, baseDamagePerLevel = 5 };
        SkillData s = Skill("s", SkillType.Active, dmg) with { description = "造成{2}点伤害" };
        var card = new CardOption { type = OptionType.Skill, skill = s };
        // The skill is not learned yet, so the text is for level 1: 10 damage. After two
        // applications it is for level 3: 10 + 2 * 5 = 20.
        Assert.Equal("造成10点伤害", card.Describe(Hero));
        card.Apply(Hero);
        card.Apply(Hero);
        Assert.Equal((2, true), (Skills.GetSkillLevel(s), Skills.IsSkillEquipped(s)));
        Assert.Equal("造成20点伤害", card.Describe(Hero));
        // Passes when nothing is thrown: applying a card without a hero has to be harmless.
        card.Apply(null);
    }

    [Fact]
    public void The_headless_policy_takes_what_adds_most_the_rarer_on_a_tie_and_rerolls_when_nothing_adds()
    {
        var offers = new List<CardOption>
        {
            new() { type = OptionType.Skill, skill = Skill("x"), rarity = Rarity.Common },
            new() { type = OptionType.Skill, skill = Skill("y"), rarity = Rarity.Gold },
            new() { type = OptionType.Skill, skill = Skill("z"), rarity = Rarity.Gold },
        };
        // Choose returns an index into the offers. The three skills are alike, so rarity breaks
        // the tie between them and the first of the two Gold cards wins.
        Assert.Equal(1, CardPolicy.Choose(offers, Skills));

        // With the slots full, an upgrade of a learned skill swapped in beats a new one of the same rarity.
        SkillData p1 = Skill("p1"), p2 = Skill("p2");
        Equip(p1, p2);
        // Learned but not equipped, since p1 and p2 hold both slots; its card would now give level
        // 2, which lifts it above the equally rare y.
        Skills.LearnSkill(offers[2].skill);
        Assert.Equal(2, CardPolicy.Choose(offers, Skills));

        // Nothing on offer adds to two S skills: the policy rerolls, then takes what it can for later.
        foreach (SkillData p in new[] { p1, p2 })
        {
            // The plain versions leave the slots and the learned list before their S copies, which
            // carry the same ids, are equipped.
            Skills.UnequipSkill(p);
            Skills.RemoveLearnedSkill(p);
        }

        Equip(p1 with { quality = TalentRank.S }, p2 with { quality = TalentRank.S });
        CardPartOutcome outcome = CardPolicy.PlayCardPart(_cards, Hero, TalentType.Physical, TalentRank.D);
        // All permitted rerolls are spent before the policy settles for a card that adds nothing
        // now.
        Assert.Equal(CardPolicy.Rerolls, outcome.Rerolls);
        Assert.NotNull(outcome.Chosen);
        Assert.True(Skills.IsLearnedSkill(outcome.Chosen!.skill));
        string kept = CardPolicy.SkillsFragment(Skills);
        Assert.Contains("p1:1*", kept);
        Assert.Contains("p2:1*", kept);
    }

    [Fact]
    public void The_policy_goes_for_a_faction_tier_over_a_rarer_skill_and_swaps_a_skill_out_for_one()
    {
        SkillData Fire(string id, TalentRank quality) => Skill(id) with { factionIds = ["fire"], quality = quality };

        // The plans below depend on faction tiers, so the test content is published to the shared
        // databases before the first plan.
        StartupDatabases.SetFrom(Content);
        var fire = new CardOption { type = OptionType.Skill, skill = Fire("f2", TalentRank.D), rarity = Rarity.Common };
        var rare = new CardOption { type = OptionType.Skill, skill = Skill("rare") with { quality = TalentRank.B }, rarity = Rarity.Silver };
        Equip(Fire("f1", TalentRank.D));

        // A D skill that reaches the fire tier adds more than a B skill alone.
        Assert.Equal(CardPolicy.SkillWorth(fire.skill!, 1) + CardPolicy.TierWorth, CardPolicy.Plan(fire, Skills).Gain, 3);
        // One slot is still free, so neither card needs a swap; fire wins by the tier's worth
        // although it is the less rare card.
        Assert.Equal(0, CardPolicy.Choose(new[] { fire, rare }, Skills));

        // The slots full with the fire skill and a plain one: the second fire skill takes the plain one's place.
        SkillData plain = Skill("plain");
        Equip(plain);
        Assert.False(Skills.CanEquipSkill());
        CardPolicy.CardPlan plan = CardPolicy.Plan(fire, Skills);
        Assert.Same(plain, plan.SwapOut);
        // With no free slot, applying the card learns the skill without equipping it, so the
        // planned swap must follow as a second step. The final order shows that f2 takes the slot
        // plain had.
        fire.Apply(Hero);
        Skills.ReplaceSkill(plan.SwapOut, fire.skill);
        Assert.Equal(new[] { "f1", "f2" }, Skills.equippedSkills.Select(s => s.skillID));
    }

    [Fact]
    public void A_double_cost_passive_is_worth_nothing_until_the_heros_mana_pays_for_it()
    {
        SkillData overcharge = Skill("overcharge", SkillType.Passive, new DoubleCostDoubleEffectSO()) with { quality = TalentRank.S };
        var card = new CardOption { type = OptionType.Skill, skill = overcharge, rarity = Rarity.Master };
        Assert.True(Hero.GetMPBasedBonus() < 2);
        Assert.Equal(0, CardPolicy.Plan(card, Skills).Gain, 3);

        Hero.baseAttributes = Hero.baseAttributes! with { maxMP = 1600 };
        // The attributes were replaced as a whole, so the change is announced before the plan is
        // made again; the passive then counts at its full worth.
        Hero.TriggerStatsChanged();
        Assert.Equal(CardPolicy.SkillWorth(overcharge, 1), CardPolicy.Plan(card, Skills).Gain, 3);
    }

    [Theory]
    [InlineData(new[] { 60, 30, 9, 1, 0 }, new[] { 60, 30, 9, 1, 0 })]
    [InlineData(new[] { 1, 1, 1, 0, 0 }, new[] { 33, 33, 34, 0, 0 })] // the spare point to the largest remainder, the rarer on a tie
    [InlineData(new[] { 2, 0, 1, 0, 0 }, new[] { 67, 0, 33, 0, 0 })]
    [InlineData(new[] { 0, 0, 0, 0, 0 }, new[] { 0, 0, 0, 0, 0 })]
    public void The_talent_screens_chances_are_the_weights_over_their_total_in_whole_percents(int[] weights, int[] percents)
    {
        // Weights 1, 1, 1 are 33.33 percent each; rounding down gives 99, and the spare point
        // makes the third 34. For 2, 0, 1 the remainders are .67 and .33, so the first becomes 67.
        // A total of zero must give zeros rather than divide. The list is stored in reverse to
        // show that results are ordered by quality, not by position.
        var config = new CardConfig();
        config.skillProbabilitiesByTalentRank.Add(new TalentLevelSkillProbabilities
        {
            talentRank = TalentRank.C,
            probabilities = weights.Select((w, q) => new SkillQualityChance { quality = (TalentRank)q, chance = w }).Reverse().ToList(),
        });

        Assert.Equal(percents, CardOdds.Percents(config, TalentRank.C));
        Assert.Equal(new int[5], CardOdds.Percents(config, TalentRank.A));
    }

    [Fact]
    public void The_next_rank_line_says_what_the_rank_up_changes_and_the_top_rank_what_it_gives()
    {
        var config = new CardConfig();
        foreach ((TalentRank rank, int[] w) in new[] { (TalentRank.A, new[] { 20, 28, 28, 17, 7 }), (TalentRank.S, new[] { 10, 22, 30, 26, 12 }) })
        {
            config.skillProbabilitiesByTalentRank.Add(new TalentLevelSkillProbabilities
            {
                talentRank = rank,
                probabilities = w.Select((c, q) => new SkillQualityChance { quality = (TalentRank)q, chance = c }).ToList(),
            });
        }

        // For rank A, B and above is 28 + 17 + 7 = 52; for rank S it is 30 + 26 + 12 = 68. The
        // last weight alone is the S share.
        Assert.Equal("升到 S 级：品质 B 及以上的技能卡 52% → 68%，品质 S 7% → 12%", CardOdds.NextRankLine(config, TalentRank.A));
        Assert.Equal("已满级：品质 B 及以上的技能卡 68%，品质 S 12%", CardOdds.NextRankLine(config, TalentRank.S));
    }
}
