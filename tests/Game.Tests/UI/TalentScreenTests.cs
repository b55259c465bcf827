/*
 * Drives the talent screen through a booted home screen, and checks what it shows against the
 * talent manager's memory and the save file on disk. A test calls Open, which boots, adjusts the
 * lines and clicks through to the screen; it then taps widgets and reads entries, toasts and the
 * odds table. Memory and file are compared separately because a selection changes only the first,
 * while a rank up or an unlock reaches both. The video tests also step real time by hand, since
 * loading and playing an ad take time and the reward arrives only after the ad is closed.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Screens;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.Tests.UI;

/// <summary>The talent screen: the one button of each entry, selecting, ranking up and the video unlock.</summary>
public sealed class TalentScreenTests : HomeTest
{
    /// <summary>
    /// Read afresh on every use and asserted non-null, so a test may touch it only after Open has
    /// brought the screen up.
    /// </summary>
    private TalentUI Screen => Main.TalentUI!;

    /// <summary>
    /// The stones go into the save before the boot, but setup needs the booted manager, so it runs
    /// after BootHome and before the click: the screen then opens on lines already changed. The 0.3
    /// s of real time outlasts a 0.15 s screen transition, so later taps don't meet a panel still
    /// sliding.
    /// </summary>
    private void Open(int stones = 0, Action<TalentManager>? setup = null)
    {
        BootHome(s => s.talentStones = stones);
        setup?.Invoke(Talents);
        Main.OnTalentClicked();
        RunReal(0.3f);
    }

    private void SetLine(TalentType type, bool develop, bool unlocked, TalentRank rank)
    {
        // The config is replaced, not edited: the one matching entry is rebuilt around a changed
        // copy of its definition and the others are reused, so the definition that was loaded
        // keeps its own isDevelop.
        TalentConfig config = Talents.talentConfig!;
        Talents.talentConfig = new TalentConfig
        {
            allTalents = [.. config.allTalents.Select(t => t.definition.type != type ? t : new TalentData { definition = t.definition with { isDevelop = develop }, template = t.template, homeTemplate = t.homeTemplate })],
        };
        // The player's side of the line is changed in place and in memory only; nothing here
        // writes the save. The type must have a player talent, or the next line throws.
        PlayerTalent line = Talents.GetPlayerTalent(type)!;
        line.isUnlocked = unlocked;
        line.currentRank = rank;
    }

    /// <summary>
    /// Rows run in order of precedence: development first, then locked, then the rank. An unlocked
    /// line at D shows the upgrade at cost 1 and at A at cost 5, while S has nothing further to
    /// buy, so its button is null. The cost column counts only for the upgrade rows and stays empty
    /// elsewhere.
    /// </summary>
    [Theory]
    [InlineData(true, false, TalentRank.D, "DevBtn", "")]
    [InlineData(true, true, TalentRank.B, "DevBtn", "")] // in development wins over everything
    [InlineData(false, false, TalentRank.A, "UnlockBtn", "")]
    [InlineData(false, true, TalentRank.D, "UpgradeBtn", "1")]
    [InlineData(false, true, TalentRank.A, "UpgradeBtn", "5")]
    [InlineData(false, true, TalentRank.S, null, "")] // at S: no button
    public void Each_entry_shows_the_one_button_its_line_calls_for(bool develop, bool unlocked, TalentRank rank, string? button, string cost)
    {
        Open(setup: t => SetLine(TalentType.Mechanical, develop, unlocked, rank));
        TalentUITalent entry = Screen.Entry(TalentType.Mechanical)!;

        Assert.Equal(button, entry.ShownButton?.GameObject.Name);
        Assert.Equal(rank.ToString(), entry.Rank!.Text);
        Assert.Equal(button == "UpgradeBtn", entry.costRow!.ActiveSelf);
        if (button == "UpgradeBtn")
        {
            Assert.Equal(cost, entry.BtnText!.Text);
        }

        // The max tag needs all three conditions. Of the rows above only the last, unlocked at S
        // and out of development, turns it on.
        Assert.Equal(rank == TalentRank.S && !develop && unlocked, entry.maxTag!.ActiveSelf);
    }

    [Fact]
    public void Selecting_a_line_shows_its_hero_at_home_and_is_not_saved_by_itself()
    {
        Open(setup: t => SetLine(TalentType.Summoner, develop: true, unlocked: true, TalentRank.D));
        // Taken after Open, so whatever booting and opening wrote is already part of the baseline
        // and only the taps below could make a difference.
        byte[] saved = File.ReadAllBytes(SavePath);
        Assert.True(Screen.Entry(TalentType.Physical)!.IsSelected);

        Tap(Screen.Entry(TalentType.Magic)!);
        Assert.Equal(TalentType.Magic, Talents.CurTalentType);
        Assert.Equal("Home Magic(Clone)", MapHome.Instance!.ShownModel!.Name);
        Assert.True(Screen.Entry(TalentType.Magic)!.IsSelected);
        Assert.False(Screen.Entry(TalentType.Physical)!.IsSelected);

        // Summoner is unlocked here yet still refused, which shows that development is tested
        // before the lock; Mechanical is simply locked. Neither refusal may move the selection
        // away from Magic.
        Tap(Screen.Entry(TalentType.Summoner)!);
        Assert.Equal(TalentUI.DevelopToast, Toast);
        Tap(Screen.Entry(TalentType.Mechanical)!);
        Assert.Equal(TalentUI.LockedToast, Toast);
        Assert.Equal(TalentType.Magic, Talents.CurTalentType);

        Tap(Screen.closeButton!);
        Assert.Equal(saved, File.ReadAllBytes(SavePath));
        // Memory says Magic while the file still says Physical: closing the screen does not save
        // the choice either.
        Assert.Equal(TalentType.Physical, ReadSaveFile().talentType);
    }

    [Fact]
    public void Ranking_up_spends_the_cost_and_without_enough_stones_says_so_and_changes_nothing()
    {
        // One stone is exactly the price from D to C. The first tap therefore leaves 0 stones
        // against a next price of 2, which sets up the refusal tested by the second tap.
        Open(stones: 1);
        TalentUITalent entry = Screen.Entry(TalentType.Physical)!;

        Assert.Equal(ButtonVisual.Normal, entry.upgradeBtn!.State);
        Tap(entry.upgradeBtn!);
        Assert.Equal(("C", "2", "0"), (entry.Rank!.Text, entry.BtnText!.Text, Screen.StonesText!.Text));
        Assert.Equal(0, ReadSaveFile().talentStones);
        Assert.Equal(ButtonVisual.Disabled, entry.upgradeBtn.State); // too few stones: it looks disabled, and still answers

        // The disabled look must not swallow the tap, or the player would get no reason. The
        // toast, the unchanged rank C and the log line together show that the attempt was made and
        // rejected.
        Tap(entry.upgradeBtn!);
        Assert.Equal("资源不足", Toast);
        Assert.Equal(TalentRank.C, Talents.GetPlayerTalent(TalentType.Physical)!.currentRank);
        Assert.True(Logged.Has(LogLevel.Info, "天赋升级失败，请检查条件"));
    }

    [Fact]
    public void The_card_table_shows_the_weights_per_rank_and_marks_the_chosen_lines_rank_and_the_next()
    {
        Open(stones: 1, setup: t => SetLine(TalentType.Magic, develop: false, unlocked: true, TalentRank.A));
        CardOddsTable odds = Screen.Odds!;
        // Cells are indexed by the rank's number, D being row 0 and S row 4, the same order as
        // rowLabels. The five weights of a row add up to 100%.
        Assert.Equal(new[] { "60%", "30%", "10%", "0%", "0%" }, odds.cells[(int)TalentRank.S].Select(c => c.Text));
        // Marked is nullable, so the expected rank is cast to the same type for the comparison.
        Assert.Equal((TalentRank?)TalentRank.D, odds.Marked);
        Assert.Equal(("D 级 · 当前", "C 级 · 下一级"), (odds.rowLabels[0].Text, odds.rowLabels[1].Text));
        Assert.Equal("Physical " + CardOdds.NextRankLine(CardConfig.Instance, TalentRank.D), odds.nextLine!.Text);

        // A rank up moves the mark; choosing another line marks its rank.
        Tap(Screen.Entry(TalentType.Physical)!.upgradeBtn!);
        Assert.Equal((TalentRank?)TalentRank.C, odds.Marked);
        Tap(Screen.Entry(TalentType.Magic)!);
        Assert.Equal((TalentRank?)TalentRank.A, odds.Marked);
        Assert.Equal(("A 级 · 当前", "S 级 · 下一级"), (odds.rowLabels[3].Text, odds.rowLabels[4].Text));
    }

    [Fact]
    public void The_video_unlocks_the_line_it_was_watched_for_and_a_development_line_keeps_its_button()
    {
        // Summoner is put in development so that the refresh after Mechanical's unlock can be seen
        // to leave another entry's button alone.
        Open(setup: t => SetLine(TalentType.Summoner, develop: true, unlocked: false, TalentRank.D));
        TalentUITalent entry = Screen.Entry(TalentType.Mechanical)!;
        AdLoadCover cover = Ui.AdLoadCover!;

        Tap(entry.unlockBtn!);
        Assert.True(Screen.AdWindow!.IsOpen);
        Tap(Screen.AdWindow.confirmButton!);
        Assert.True(cover.IsShowing);
        // One second covers the load and the rest covers the video. The unlock is checked only
        // after Close and one more frame, because watching to the end and closing the ad are
        // separate steps.
        RunReal(1f + LocalAdService.VideoSeconds);
        Session.LocalAds.Current!.Close();
        Tick();

        Assert.True(Talents.IsTalentUnlocked(TalentType.Mechanical));
        Assert.False(cover.IsShowing);
        Assert.Equal("UpgradeBtn", entry.ShownButton!.GameObject.Name);
        Assert.Equal("DevBtn", Screen.Entry(TalentType.Summoner)!.ShownButton!.GameObject.Name);
        Assert.True(ReadSaveFile().talents.Single(t => t.type == TalentType.Mechanical).isUnlocked);
    }

    [Fact]
    public void A_line_unlocked_while_its_video_plays_is_not_unlocked_again()
    {
        Open();
        Tap(Screen.Entry(TalentType.Summoner)!.unlockBtn!);
        Tap(Screen.AdWindow!.confirmButton!);
        RunReal(1f);
        // Unlocks the line behind the screen's back, halfway through the ad. When the ad closes,
        // its reward must notice this; a second unlock would show up as the warning checked below.
        Talents.UnlockTalent(TalentType.Summoner);
        RunReal(LocalAdService.VideoSeconds);
        Session.LocalAds.Current!.Close();
        Tick();

        Assert.False(Logged.Has(LogLevel.Warning, "天赋已解锁"));
        Assert.True(Talents.IsTalentUnlocked(TalentType.Summoner));
    }

    [Fact]
    public void A_failed_load_shows_its_reason_on_the_cover()
    {
        Open();
        // Set before the tap, since the load starts on confirming. One second later the load has
        // failed and the cover is still up, because an error stays for 2 s; only the prefix is
        // compared, as the reason follows it.
        Session.LocalAds.failLoads = true;
        Tap(Screen.Entry(TalentType.Mechanical)!.unlockBtn!);
        Tap(Screen.AdWindow!.confirmButton!);
        RunReal(1f);

        Assert.StartsWith("加载失败:", Ui.AdLoadCover!.Text!.Text, StringComparison.Ordinal);
        Assert.False(Talents.IsTalentUnlocked(TalentType.Mechanical));
    }
}
