/*
 * Plays a run up to a card part and drives the card screen both by taps and by calling its
 * handlers directly, then checks the effect on the hero's skills, equipment and power stones, on
 * the HUD and on game time. Offers live in a list that the card views draw, so a test needing a
 * particular offer writes it into the list and then redraws the view. Databases, configs and the
 * video service are changed before the card screen that should see them opens. Video tests run on
 * real time, because an open card screen holds the game at time scale zero.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Game.Tests.UI;

/// <summary>The card screen of a card part: choosing, rerolls, the video for more, the skip, and that it can always be left.</summary>
public sealed class CardScreenTests : ScreensTest, IDisposable
{
    /// <summary>
    /// Null until a video begins to play. The test keeps the playback so that it can close it by
    /// hand, the step after which the reward is checked.
    /// </summary>
    private LocalVideoPlayback? _playing;

    /// <summary>
    /// The event is static, so this handler would keep the test instance alive and go on receiving
    /// other tests' playbacks if Dispose did not remove it.
    /// </summary>
    public CardScreenTests() => LocalAdService.OnPlaybackStarted += Started;

    private void Started(LocalVideoPlayback p) => _playing = p;

    /// <summary>
    /// Hides the base method instead of overriding it. Naming IDisposable again on the class makes
    /// a call through the interface land here, so the handler is removed before the base cleanup
    /// runs.
    /// </summary>
    public new void Dispose()
    {
        LocalAdService.OnPlaybackStarted -= Started;
        base.Dispose();
    }

    /// <summary>
    /// Reads the reroll button of each card view, in card order. The views share one reroll count,
    /// so their labels are expected to match.
    /// </summary>
    private static string[] Labels() => Cards.Cards.Select(c => c.updateButton!.Text).ToArray();

    /// <summary>
    /// Needs skill offers, since a buff or equipment offer has no skill to read. The query is lazy:
    /// call ToArray before a reroll, or the "before" list would show the cards dealt after it.
    /// </summary>
    private static IEnumerable<string> ShownSkills() => Cards.currentCards.Select(c => c.skill!.skillID);

    [Fact]
    public void A_card_part_opens_three_cards_and_holds_the_game_until_one_is_taken_with_two_taps()
    {
        // Changes the game speed before the run, so the later check for 2.5 shows that closing the
        // screen restores the player's speed and not plain 1.
        Hud.OnTimeScale();
        PlayerController hero = StartCardRun(Battle(("post", 1)));
        Assert.Equal(3, Cards.currentCards.Count);
        Assert.Equal(3, ShownSkills().Distinct().Count());
        Assert.Equal(0f, World.Time.TimeScale);
        Assert.True(Cards.FactionTip!.ActiveSelf);
        Assert.False(Cards.BagTip!.ActiveSelf);
        Assert.False(Cards.emptyText!.GameObject.ActiveSelf);
        Assert.Equal(CardUI.NoSelectionHint, Cards.Des!.Text);
        Assert.All(Cards.Cards, c => Assert.Equal("新技能", c.markText!.Text));

        // Both offers are held before the taps, because the screen is closed by the time their
        // skill levels are compared.
        CardOption a = Cards.currentCards[0], b = Cards.currentCards[1];
        Tap(Cards.Cards[0]);
        Tap(Cards.Cards[1]);
        // Tapping a different card moves the selection. Taking a card needs a second tap on the
        // one already selected, which is why the first card's skill is still at level 0 below.
        Assert.Same(b, Cards.SelectedCard);
        Assert.True(Cards.Cards[1].IsSelected && !Cards.Cards[0].IsSelected);
        Assert.Equal(b.Describe(hero), Cards.Des.Text);
        Assert.Equal(0, HeroSkills.GetSkillLevel(a.skill));
        Tap(Cards.Cards[1]);

        Assert.False(Cards.IsOpen);
        Assert.Equal(1, HeroSkills.GetSkillLevel(b.skill));
        Assert.Equal(0, HeroSkills.GetSkillLevel(a.skill));
        Assert.Equal(2.5f, World.Time.TimeScale);
        TickUntilPart(0, 2, 3);
    }

    [Fact]
    public void Three_rerolls_count_down_then_the_fourth_offers_the_video_and_a_reroll_never_repeats_a_shown_skill()
    {
        StartCardRun();
        // The count belongs to the screen and not to a card: three rerolls in total, shown alike
        // on the three buttons.
        Assert.Equal(new[] { "刷新:3", "刷新:3", "刷新:3" }, Labels());
        var seen = new List<string[]>();
        for (int i = 0; i < 3; i++)
        {
            string[] before = ShownSkills().ToArray();
            Tap(Cards.Cards[0].updateButton!);
            string[] after = ShownSkills().ToArray();
            // The new skill must differ from all three that were showing, including the one it
            // replaces, while the other two cards keep their skills and places.
            Assert.DoesNotContain(after[0], before);
            Assert.Equal(before.Skip(1), after.Skip(1));
            seen.Add(Labels());
        }

        // The labels after each reroll: 3 becomes 2, then 1, and at zero the text turns into the
        // offer to get more instead of "刷新:0".
        Assert.Equal(new[] { "刷新:2", "刷新:1", "获取刷新" }, seen.Select(l => l[0]));
        Assert.All(seen, l => Assert.Single(l.Distinct()));

        string[] shown = ShownSkills().ToArray();
        // With nothing left, a reroll of another card opens the video window. It must neither
        // change the offers nor push the count below zero.
        Cards.RefreshCard(1);
        Assert.True(Cards.IsAdWindowShown);
        Assert.Equal(shown, ShownSkills());
        Assert.Equal(0, Cards.UpdateTimes);

        // The video window closes and the screen stays usable.
        Tap(Cards.adCloseButton!);
        Assert.False(Cards.IsAdWindowShown);
        Assert.True(Cards.IsOpen);
    }

    [Fact]
    public void Rerolling_the_selected_card_clears_the_selection_and_an_out_of_range_reroll_spends_nothing()
    {
        StartCardRun();
        Cards.OnClickCard(Cards.currentCards[2]);
        // Once rerolled, the selected offer is no longer on the screen, so a selection left
        // standing would let the confirm button take a card the player cannot see.
        Cards.RefreshCard(2);
        Assert.Null(Cards.SelectedCard);
        Assert.Equal(CardUI.NoSelectionHint, Cards.Des!.Text);
        Assert.False(Cards.chooseButton!.Interactable);

        // Index 7 is past the three cards. The count stays at 2, which is 3 less the one valid
        // reroll above.
        Cards.RefreshCard(7);
        Assert.Equal(2, Cards.UpdateTimes);
    }

    [Fact]
    public void Skip_pays_forty_power_stones_applies_nothing_and_completes_the_part()
    {
        PlayerController hero = StartCardRun(Battle(("post", 1)));
        int stones = hero.PowerStones;
        // A card is selected first, to show that skipping drops the selection and does not take
        // it.
        Cards.OnClickCard(Cards.currentCards[0]);
        Tap(Cards.skipButton!);

        Assert.Equal(stones + CardUI.SkipReward, hero.PowerStones);
        Assert.Empty(HeroSkills.GetAllLearnedSkills());
        Assert.False(Cards.IsOpen);
        TickUntilPart(0, 2, 3);
        // The literal 40 pins the amount itself, since the check above would still pass if the
        // constant changed. The HUD text is read after the game has ticked on.
        Assert.Equal((stones + 40).ToString(System.Globalization.CultureInfo.InvariantCulture), Hud.PowerStonesText!.Text);
    }

    [Fact]
    public void The_confirm_button_takes_the_selected_card()
    {
        StartCardRun();
        Assert.False(Cards.chooseButton!.Interactable);
        // The offer is fetched before confirming so that its skill can still be checked
        // afterwards. Taking it must both learn the skill and equip it.
        CardOption c = Cards.currentCards[2];
        Cards.OnClickCard(c);
        Tap(Cards.chooseButton);
        Assert.Equal(1, HeroSkills.GetSkillLevel(c.skill));
        Assert.True(HeroSkills.IsSkillEquipped(c.skill));
    }

    [Fact]
    public void A_watched_video_gives_ninety_nine_rerolls_to_every_card()
    {
        StartCardRun();
        // Uses up the three free rerolls, so that the next tap on the button opens the video
        // window instead of changing the card.
        for (int i = 0; i < 3; i++)
        {
            Cards.RefreshCard(0);
        }

        Tap(Cards.Cards[0].updateButton!);
        Assert.True(Cards.IsAdWindowShown);
        Tap(Cards.adWatchButton!);
        // Runs real time for a second longer than the video lasts. The playback is then closed by
        // hand, and one more tick passes before the labels are read.
        RunReal(1f + LocalAdService.VideoSeconds);
        _playing!.Close();
        Tick();

        Assert.Equal(new[] { "刷新:99", "刷新:99", "刷新:99" }, Labels());
        Assert.False(Cards.IsAdWindowShown);
        // Exactly two events are expected, the showing before the reward, and both name this
        // screen as their scene.
        Assert.Equal(new[] { ("VideoShow", "CardUI"), ("VideoReward", "CardUI") }, Events().Select(e => (e.Event, e.Scene)));
    }

    [Fact]
    public void A_missing_or_failing_video_shows_why_and_skip_still_leaves()
    {
        // Set before the run so that the card screen opens with no video object. Asking for the
        // video must then show a message and leave the three rerolls untouched.
        Session.Ads.VideoAdId = "";
        PlayerController hero = StartCardRun(Part(PartType.Card));
        Assert.Null(Cards.Video);
        Cards.OnClickGet();
        Cards.OnClickAd();
        Assert.Equal("加载失败:没有可用的激励视频", UIManager.Instance!.AdLoadCover!.Text!.Text);
        Assert.Equal(3, Cards.UpdateTimes);
        Cards.CloseAdWindow();
        Cards.OnClickSkip();
        Assert.False(Cards.IsOpen);

        // The next card part, with a video service that fails: the error, the rerolls as they were.
        Session.Ads.VideoAdId = "local-rewarded-video";
        Session.LocalAds.failLoads = true;
        TickUntil(() => Cards.IsOpen, 3, what: "the second card part");
        Assert.NotNull(Cards.Video);
        Cards.OnClickAd();
        RunReal(1f);
        Assert.StartsWith("加载失败:", UIManager.Instance.AdLoadCover.Text.Text, StringComparison.Ordinal);
        Assert.Equal(3, Cards.UpdateTimes);
        Assert.True(Cards.skipButton!.Interactable);
        Cards.OnClickSkip();
        // Two skips and nothing else paid, so the total also relies on the hero starting this run
        // with no power stones.
        Assert.Equal(2 * CardUI.SkipReward, hero.PowerStones);
    }

    [Fact]
    public void A_card_for_a_skill_the_hero_has_describes_the_next_level_and_a_full_slot_row_shows_the_bag_tip()
    {
        // A battle comes before the card part, which leaves time to learn skills before the offers
        // are dealt and the tips chosen.
        UseMap(1, Level(Battle(("post", 1)), Part(PartType.Card)));
        PlayerController hero = StartRun();
        SkillData strike = Skill("strike"), wave = Skill("wave");
        HeroSkills.LearnSkill(strike);
        // The second call raises strike to level 2, and wave then fills the row. The bag tip
        // replaces the faction tip when the slots are full.
        HeroSkills.LearnSkill(strike);
        HeroSkills.LearnSkill(wave);
        KillPartMonsters();
        TickUntil(() => Cards.IsOpen, 5);
        Assert.True(Cards.BagTip!.ActiveSelf);
        Assert.False(Cards.FactionTip!.ActiveSelf);

        var offer = new CardOption { type = OptionType.Skill, skill = strike, optionName = strike.skillName, description = strike.description };
        // The offer goes into the list and the view alike, since Show draws a single card. Strike
        // is at level 2, so the mark reads 2→3 and both texts must describe level 3.
        Cards.currentCards[0] = offer;
        Cards.Cards[0].Show(offer);
        Assert.Equal("升级 Lv.2→3", Cards.Cards[0].markText!.Text);
        Assert.Equal(SkillText.Describe(strike, 3), Cards.Cards[0].descriptionText!.Text);
        Assert.Equal(SkillText.Describe(strike, 3), offer.Describe(hero));
    }

    [Fact]
    public void Buff_and_equipment_cards_show_their_kind_mark_and_texts_and_an_item_card_wears_the_item()
    {
        PlayerController hero = StartRun();
        EquipmentData vest = EquipmentDatabase.Instance!.GetEquipmentByID("vest")!;
        EquipmentData ring = EquipmentDatabase.Instance.GetEquipmentByID("ring")!;
        hero.equipmentManager!.ObtainEquipment(ring);
        // Leaves the ring owned but not worn, so its "已拥有" mark below shows that the mark depends
        // on owning the item and not on wearing it.
        hero.equipmentManager.Unequip(ring);
        BuffData swift = BuffDatabase.Instance!.GetBuffByID("swift")!;
        Cards.Show(CardTypeFlags.Buff | CardTypeFlags.Equipment);
        // Two kinds together get the same title as all kinds. A single kind may have its own, as
        // skills do.
        Assert.Equal(CardUI.TitleFor(CardTypeFlags.All), Cards.titleText!.Text);
        Assert.Equal("选择卡牌", CardUI.TitleFor(CardTypeFlags.Equipment));
        Assert.Equal("选择技能", CardUI.TitleFor(CardTypeFlags.Skill));

        CardOption[] offers =
        {
            new() { type = OptionType.Equipment, equipment = vest, optionName = vest.equipmentName, rarity = vest.rarity, icon = vest.icon },
            new() { type = OptionType.Equipment, equipment = ring, optionName = ring.equipmentName, rarity = ring.rarity, icon = ring.icon },
            new() { type = OptionType.Buff, buff = swift, optionName = swift.buffName, icon = swift.icon },
        };
        for (int i = 0; i < offers.Length; i++)
        {
            Cards.currentCards[i] = offers[i];
            Cards.Cards[i].Show(offers[i]);
        }

        CardUICard[] shown = Cards.Cards.ToArray();
        Assert.Equal(new[] { "新装备", "已拥有", "新增益" }, shown.Select(c => c.markText!.Text));
        Assert.Equal(new[] { "装备", "装备", "增益" }, shown.Select(c => c.qualityText!.Text));
        Assert.Equal("防具\n" + vest.Describe(), shown[0].descriptionText!.Text);
        Assert.Equal(UiStyle.RarityColor(Rarity.Gold), shown[1].tile!.BG!.Color);
        Assert.Equal(offers[2].Describe(hero), shown[2].descriptionText!.Text);

        // Selecting and then confirming works on the handmade offer because it was put in the
        // list. The vest must end up worn, not merely owned.
        Cards.OnClickCard(offers[0]);
        Assert.Equal("防具\n" + vest.Describe(), Cards.Des!.Text);
        Cards.ChooseCard();
        Assert.True(hero.equipmentManager.IsEquipped(vest));
    }

    [Fact]
    public void With_no_card_to_offer_the_screen_can_still_be_skipped()
    {
        CardConfig.Instance = new CardConfig();
        SkillDatabase.Instance = new SkillDatabase();
        // Must follow the database swap and precede the run: the card manager deals from a cache,
        // which would still hold the earlier skills.
        CardManager.Instance!.BuildSkillCache();
        StartCardRun();
        Assert.Empty(Cards.currentCards);
        // The views stay in the list with no offer behind them; they are hidden, not removed.
        Assert.All(Cards.Cards, c => Assert.False(c.GameObject.ActiveSelf));

        // No hint about cards or slots over the empty panel: it says there is nothing and how to go on.
        Assert.False(Cards.FactionTip!.ActiveSelf);
        Assert.False(Cards.BagTip!.ActiveSelf);
        Assert.True(Cards.emptyText!.GameObject.ActiveSelf);
        Assert.Equal(CardUI.NoOffersText, Cards.emptyText.Text);
        Assert.Equal(CardUI.NoOffersHint, Cards.Des!.Text);
        Assert.False(Cards.chooseButton!.Interactable);
        Cards.OnClickSkip();
        Assert.False(Cards.IsOpen);
    }

    [Fact]
    public void A_cards_factions_are_named_by_the_faction_content_alone()
    {
        // Only frost is configured here, so it appears under its display name while holy falls
        // back to its raw id, and "、" joins the two. No hero or run is needed.
        FactionConfig.Instance = new FactionConfig { factions = [new FactionData { factionId = "frost", displayName = "霜" }] };
        var card = new CardOption { type = OptionType.Skill, skill = new SkillData { skillID = "s", factionIds = ["frost", "holy"] } };

        Assert.Equal("霜、holy", CardUICard.FactionLine(card, null));
    }
}
