/*
 * Exercises the shared buff database through its static instance and the fixture content. The
 * first load answers its callback on a later tick, while a load with the instance already present
 * answers within the call. The failure case runs in a second world without content, which must be
 * torn down and the fixture world made current again before the test goes on.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Tests.Buffs;

/// <summary>The buff definitions: loaded once by their key, looked up by id and offered by talent line.</summary>
public sealed class BuffDatabaseTests : GameTest
{
    [Fact]
    public void Database_loads_once_by_its_key_from_the_content()
    {
        var results = new List<bool>();
        AssetRequest<BuffDatabase>? request = BuffDatabase.LoadAsync(World, results.Add);
        Assert.NotNull(request);
        Assert.Empty(results);

        Tick();

        Assert.Equal(new[] { true }, results);
        Assert.Same(Content.Buffs, BuffDatabase.Instance);
        int loads = World.Assets.LoadCount;

        // With the instance present there is no request to return: the callback gets its second
        // true at once and the load count stays put.
        Assert.Null(BuffDatabase.LoadAsync(World, results.Add));
        Assert.Equal(new[] { true, true }, results);
        Assert.Equal(loads, World.Assets.LoadCount);

        BuffData forever = BuffDatabase.Instance!.GetBuffByID("forever")!;
        Assert.Equal((BuffDurationType.Permanent, BuffStackRule.Multiple, 3, false), (forever.durationType, forever.stackRule, forever.maxStacks, forever.isUniversal));
        Assert.Equal("迅捷", BuffDatabase.Instance.GetBuffByID("swift")!.buffName);
        // Ids are matched by case, so "Swift" does not find "swift".
        Assert.Null(BuffDatabase.Instance.GetBuffByID("Swift"));
    }

    [Fact]
    public void Failed_load_reports_the_error_and_leaves_the_database_empty()
    {
        var bare = new World(seed: 2);
        var results = new List<bool>();
        try
        {
            BuffDatabase.LoadAsync(bare, results.Add);
            bare.Tick(Step);
        }
        finally
        {
            bare.DestroyAll();
            World.MakeCurrent();
        }

        Assert.Equal(new[] { false }, results);
        Assert.Null(BuffDatabase.Instance);
        Assert.Contains(Logged.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Failed to load BuffDatabase: ", StringComparison.Ordinal) && l.Message.Contains("BuffDatabase", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(TalentType.Magic, true, "swift arcane forever")]
    [InlineData(TalentType.Magic, false, "arcane forever")]
    [InlineData(TalentType.Mechanical, true, "swift steel")]
    [InlineData(TalentType.Physical, false, "steel")]
    [InlineData(TalentType.Summoner, false, "")]
    public void Talent_line_is_offered_its_own_buffs_and_the_universal_ones_in_database_order(TalentType talent, bool includeUniversal, string expected)
    {
        List<BuffData> offered = Content.Buffs.GetBuffsForTalent(talent, includeUniversal);

        // For Magic, dropping the universal buffs removes only swift; steel serves both Mechanical
        // and Physical, and Summoner has none of its own.
        Assert.Equal(expected, string.Join(" ", offered.Select(b => b.buffID)));
        // Each call builds a new list, so a caller that edits one does not change the next answer.
        Assert.NotSame(offered, Content.Buffs.GetBuffsForTalent(talent, includeUniversal));
    }
}
