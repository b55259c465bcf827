/*
 * Pins the rules of the talent manager on a freshly booted game: what ranks cost, how lines are
 * unlocked, when a map pays, and what reaches the save file. The tests act through Talents and
 * read the outcome back from it, from the captured log and from the saved record. Saved lines are
 * picked by position, in the order the new-game test fixes: Physical, Magic, Mechanical, Summoner.
 * Log texts are matched as well, so rewording one in the game breaks a test here.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Persistence;

namespace Stonewalk.Game.Tests.Meta;

public sealed class TalentManagerTests : BootTest
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every case boots its own
    /// game and sees no stones or ranks left by another.
    /// </summary>
    public TalentManagerTests() => Boot();

    /// <summary>
    /// The four paid steps add up to 1 + 2 + 3 + 5 = 11 stones. S, and a value such as 9 that names
    /// no rank, cost 0 and lead to S, so a cost of 0 means there is nothing to buy, not a free
    /// upgrade.
    /// </summary>
    [Theory]
    [InlineData(TalentRank.D, 1, TalentRank.C)]
    [InlineData(TalentRank.C, 2, TalentRank.B)]
    [InlineData(TalentRank.B, 3, TalentRank.A)]
    [InlineData(TalentRank.A, 5, TalentRank.S)]
    [InlineData(TalentRank.S, 0, TalentRank.S)]
    [InlineData((TalentRank)9, 0, TalentRank.S)]
    public void Cost_and_next_rank_follow_the_table(TalentRank from, int cost, TalentRank next)
    {
        Assert.Equal(cost, TalentConfig.GetUpgradeCost(from));
        Assert.Equal(next, TalentConfig.GetNextRank(from));
    }

    [Fact]
    public void A_new_game_has_physical_and_magic_open_and_no_stones()
    {
        Assert.Equal(0, Talents.TalentStones);
        Assert.Equal(TalentType.Physical, Talents.CurTalentType);
        Assert.Equal(
            new[] { (TalentType.Physical, true), (TalentType.Magic, true), (TalentType.Mechanical, false), (TalentType.Summoner, false) },
            Talents.PlayerTalentStates.Select(t => (t.type, t.isUnlocked)));
        Assert.All(Talents.PlayerTalentStates, t => Assert.Equal(TalentRank.D, t.currentRank));
    }

    [Fact]
    public void D_to_S_costs_eleven_stones_and_a_fifth_upgrade_is_refused()
    {
        var seen = new List<int>();
        // Listening starts before the stones arrive, so the first entry is the full 11; the
        // upgrades then take 1, 2, 3 and 5, leaving 10, 8, 5 and 0.
        Talents.TalentStonesBindable.Changed += (_, stones) => seen.Add(stones);
        Talents.AddTalentStones(11);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Talents.UpgradeTalent(TalentType.Physical));
        }

        Assert.Equal((TalentRank.S, 0), (Talents.GetCurrentRank(TalentType.Physical), Talents.TalentStones));
        Assert.Equal(new[] { 11, 10, 8, 5, 0 }, seen);
        Assert.True(Logged.Has(LogLevel.Info, "天赋 Physical 升级至 C，消耗 1 天赋石，剩余 10"));
        Assert.True(Talents.IsMaxRank(TalentType.Physical));
        Assert.Equal(0, Talents.GetUpgradeCost(TalentType.Physical));

        Assert.False(Talents.UpgradeTalent(TalentType.Physical));
        Assert.True(Logged.Has(LogLevel.Info, "已达到最高等级"));
        // The count is still five, so the refused upgrade raised no change event.
        Assert.Equal(5, seen.Count);
        Assert.Equal(TalentRank.S, ReadSaveFile().talents[0].currentRank);
    }

    [Fact]
    public void Exactly_the_cost_succeeds_and_one_stone_fewer_tells_the_player_and_changes_nothing()
    {
        Talents.AddTalentStones(1);
        Assert.True(Talents.UpgradeTalent(TalentType.Magic));
        Assert.Equal(0, Talents.TalentStones);

        // Magic now stands at C, where the next step costs 2, so this single stone is one too few.
        Talents.AddTalentStones(1);
        // The stamp is read after the stones are added, so only the refused upgrade lies between
        // the two readings; an equal stamp stands for no new save.
        long stamp = ReadSaveFile().saveTimestamp;
        Assert.False(Talents.UpgradeTalent(TalentType.Magic));

        Assert.Equal((TalentRank.C, 1), (Talents.GetCurrentRank(TalentType.Magic), Talents.TalentStones));
        Assert.True(Logged.Has(LogLevel.Info, "Notice: 资源不足"));
        Assert.True(Logged.Has(LogLevel.Info, "天赋石不足，需要 2，当前拥有 1"));
        Assert.Equal(stamp, ReadSaveFile().saveTimestamp);
    }

    [Fact]
    public void A_locked_line_cannot_be_upgraded_or_ranked_and_reads_as_D()
    {
        Talents.AddTalentStones(5);
        // Five stones would pay even the step from A to S, so only the lock can cause the refusal.
        // The rank is written straight into the state to show that the D and the cost of 0 below
        // also come from the lock, not from the stored rank.
        Talents.GetPlayerTalent(TalentType.Summoner)!.currentRank = TalentRank.A;

        Assert.False(Talents.UpgradeTalent(TalentType.Summoner));
        Assert.True(Logged.Has(LogLevel.Info, "尚未解锁该天赋"));
        Assert.Equal(TalentRank.D, Talents.GetCurrentRank(TalentType.Summoner));
        Assert.Equal(0, Talents.GetUpgradeCost(TalentType.Summoner));
        Assert.Equal(5, Talents.TalentStones);
    }

    [Fact]
    public void Unlocking_opens_a_line_once_and_a_second_unlock_warns_without_saving()
    {
        Assert.True(Talents.UnlockTalent(TalentType.Mechanical));
        Assert.True(Logged.Has(LogLevel.Info, "解锁天赋：Mechanical"));
        Assert.True(ReadSaveFile().talents[2].isUnlocked);
        long stamp = ReadSaveFile().saveTimestamp;

        Assert.False(Talents.UnlockTalent(TalentType.Mechanical));
        Assert.True(Logged.Has(LogLevel.Warning, "天赋已解锁"));
        Assert.Equal(stamp, ReadSaveFile().saveTimestamp);
        Assert.False(Talents.UnlockTalent((TalentType)7));
        Assert.True(Logged.Has(LogLevel.Error, "无效的天赋类型: 7"));
    }

    [Fact]
    public void A_map_pays_each_line_once_and_a_zero_reward_records_nothing()
    {
        // The arguments are the line, the map id and the amount. Payment is remembered per line,
        // so Magic is still paid for map 2 after Physical was: 3 + 0 + 3 = 6.
        Assert.True(Talents.AddTalentStones(TalentType.Physical, 2, 3));
        Assert.False(Talents.AddTalentStones(TalentType.Physical, 2, 3));
        Assert.True(Talents.AddTalentStones(TalentType.Magic, 2, 3));
        Assert.Equal(6, Talents.TalentStones);

        // A reward of zero returns true yet leaves map 5 off the list; otherwise the 4 stones that
        // follow would be refused and the total would stay at 6 instead of 10.
        Assert.True(Talents.AddTalentStones(TalentType.Physical, 5, 0));
        Assert.DoesNotContain(5, Talents.GetPlayerTalent(TalentType.Physical)!.getTalentStonesMapIds);
        Assert.True(Talents.AddTalentStones(TalentType.Physical, 5, 4));
        Assert.Equal(10, Talents.TalentStones);
        Assert.False(Talents.AddTalentStones((TalentType)9, 1, 3));
        Assert.Equal(new[] { 2, 5 }, ReadSaveFile().talents[0].getTalentStonesMapIds);
    }

    [Fact]
    public void Choosing_a_line_is_not_saved_until_the_next_save()
    {
        Talents.SetTalentType(TalentType.Magic);
        Assert.Equal(TalentType.Physical, ReadSaveFile().talentType);

        Saves.SaveToLocal();
        Assert.Equal(TalentType.Magic, ReadSaveFile().talentType);
    }

    [Fact]
    public void Loading_keeps_lines_the_save_does_not_name_and_ignores_unknown_ones()
    {
        // The list names Magic and a type 12 that no line has. Physical must stay open and
        // Summoner locked, as a new game sets them, because loading updates the lines it finds and
        // does not rebuild the set.
        Talents.LoadSaveData(4, TalentType.Magic, new List<SerializedPlayerTalent>
        {
            new() { type = TalentType.Magic, currentRank = TalentRank.B, isUnlocked = true, getTalentStonesMapIds = { 1 } },
            new() { type = (TalentType)12, currentRank = TalentRank.S, isUnlocked = true },
        });

        Assert.Equal((4, TalentType.Magic), (Talents.TalentStones, Talents.CurTalentType));
        Assert.Equal(TalentRank.B, Talents.GetCurrentRank(TalentType.Magic));
        Assert.True(Talents.IsTalentUnlocked(TalentType.Physical));
        Assert.False(Talents.IsTalentUnlocked(TalentType.Summoner));

        // The map-id list is the saved one, so what the line is paid reaches the record.
        List<int> saved = Talents.GetSaveData()[1].getTalentStonesMapIds;
        // Index 1 is Magic. Assert.Same compares references, so a copy with equal ids would fail.
        Assert.Same(saved, Talents.GetPlayerTalent(TalentType.Magic)!.getTalentStonesMapIds);
    }
}
