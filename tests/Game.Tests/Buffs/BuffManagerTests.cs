/*
 * Drives the buff manager of a spawned hero and checks what it calls, in which order, and what it
 * leaves behind. Test buffs carry a recording effect that writes to the same journal as the
 * manager's events, so one list shows how effect calls and notifications interleave. Per-frame
 * updates are only counted and summed, which keeps them out of that list. Tests that load a save
 * first put their definitions into the static buff database, because saved entries name a buff by
 * id only.
 */
using System.Text.Json;
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Tests.Buffs;

/// <summary>Stack rules, timers, the modifier store and saving of the hero's buff manager.</summary>
public sealed class BuffManagerTests : GameTest
{
    private readonly PlayerController _hero;
    private readonly BuffManager _buffs;
    private readonly Journal _journal = new();

    /// <summary>
    /// The handlers are attached before any buff is laid, so the journal holds the whole history of
    /// a test. Entries use the instance id, which tells copies of one buff apart.
    /// </summary>
    public BuffManagerTests()
    {
        _hero = SpawnHero();
        _buffs = _hero.buffManager!;
        _buffs.OnBuffAdded += b => _journal.Add($"added {b.instanceId}");
        _buffs.OnBuffRemoved += b => _journal.Add($"removed {b.instanceId}");
        _buffs.OnBuffStackChanged += b => _journal.Add($"stacks {b.instanceId} {b.stacks}");
    }

    /// <summary>
    /// Builds a new definition on each call, with its own effect but the shared journal. Two calls
    /// with the same id therefore give two distinct definitions, so a test that wants stacking must
    /// keep one and pass it again.
    /// </summary>
    private BuffData Buff(string id, BuffStackRule rule, int maxStacks = 1, BuffDurationType duration = BuffDurationType.Timed, float seconds = 5f) => new()
    {
        buffID = id,
        buffName = id,
        stackRule = rule,
        maxStacks = maxStacks,
        durationType = duration,
        duration = seconds,
        effects = [new RecordingEffect(_journal)],
    };

    /// <summary>
    /// Finds the instance by reference to its definition, not by id, and fails unless there is
    /// exactly one.
    /// </summary>
    private BuffInstance Only(BuffData data) => Assert.Single(_buffs.activeBuffs, b => b.data == data);

    [Fact]
    public void None_rule_lays_nothing()
    {
        _buffs.AddBuff(Buff("calm", BuffStackRule.None), 1, null);

        Assert.Empty(_buffs.activeBuffs);
        Assert.Empty(_journal.Calls);
    }

    [Fact]
    public void MaxOne_lays_a_single_stack_and_later_calls_only_refresh()
    {
        BuffData data = Buff("ward", BuffStackRule.MaxOne);

        _buffs.AddBuff(data, 3, null);
        Tick(1f);
        _buffs.AddBuff(data, 3, null);

        BuffInstance b = Only(data);
        Assert.Equal(1, b.stacks);
        Assert.Equal(5f, b.remainingTime);
        // Asking for 3 stacks gives 1, and the second add restores the full 5 seconds without
        // another apply or event.
        Assert.Equal(new[] { "apply 0 1", "added 0" }, _journal.Calls);
    }

    [Fact]
    public void Multiple_grows_to_its_cap_then_only_refreshes()
    {
        BuffData data = Buff("rage", BuffStackRule.Multiple, maxStacks: 3);
        var stacks = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            _buffs.AddBuff(data, 1, null);
            stacks.Add(Only(data).stacks);
        }

        Tick(1f);
        // Cleared so that the journal shows the fourth add alone: at the cap it touches neither
        // the effect nor the stack event, only the timer.
        _journal.Calls.Clear();
        _buffs.AddBuff(data, 1, null);
        stacks.Add(Only(data).stacks);

        Assert.Equal(new[] { 1, 2, 3, 3 }, stacks);
        Assert.Empty(_journal.Calls);
        Assert.Equal(5f, Only(data).remainingTime);
    }

    [Fact]
    public void Multiple_caps_an_oversized_first_stack_on_the_next_add()
    {
        BuffData data = Buff("rage", BuffStackRule.Multiple, maxStacks: 3);

        // The first add is not held to the cap, so 5 stacks are applied. The next add brings them
        // to 3 by removing the effect at 5 and applying it again at 3, so an effect is taken back
        // with the same stack count it was given.
        _buffs.AddBuff(data, 5, null);
        _buffs.AddBuff(data, 1, null);

        Assert.Equal(3, Only(data).stacks);
        Assert.Equal(new[] { "apply 0 5", "added 0", "remove 0 5", "apply 0 3", "stacks 0 3" }, _journal.Calls);
    }

    [Fact]
    public void Independent_copies_get_their_own_ids_and_go_together_by_buff_id()
    {
        BuffData data = Buff("spark", BuffStackRule.Independent);

        _buffs.AddBuff(data, 2, null);
        _buffs.AddBuff(data, 4, null);

        Assert.Equal(new[] { 0, 1 }, _buffs.activeBuffs.Select(b => b.instanceId));
        // For independent buffs the count is the number of copies, 2 here, not the sum of their
        // stacks, which would be 6.
        Assert.Equal(2, _buffs.GetBuffStacks(data));

        _buffs.RemoveBuff("spark");

        Assert.Empty(_buffs.activeBuffs);
        Assert.Equal(0, _buffs.GetBuffStacks(data));
        // Each copy is removed with its own stacks. The order between the two is left open.
        Assert.Contains("remove 0 2", _journal.Calls);
        Assert.Contains("remove 1 4", _journal.Calls);
    }

    [Theory]
    [InlineData(0.24f, true)]
    [InlineData(0.25f, false)]
    public void Timed_buff_ends_in_the_tick_that_runs_it_out_without_a_last_update(float lastStep, bool survives)
    {
        BuffData data = Buff("haste", BuffStackRule.RefreshDuration, seconds: 5f);
        _buffs.AddBuff(data, 1, null);

        // Nineteen ticks of 0.25 use up 4.75 of the 5 seconds. A last step of 0.24 leaves 0.01, so
        // the buff gets its twentieth update; 0.25 leaves nothing, and the buff is removed with
        // the count still at 19.
        Tick(0.25f, frames: 19);
        Tick(lastStep);

        Assert.Equal(survives, _buffs.activeBuffs.Count == 1);
        Assert.Equal(survives ? 20 : 19, _journal.Updates);
        Assert.Equal(survives ? 0 : 1, _journal.Calls.Count(c => c == "remove 0 1"));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(0f)]
    public void Buff_timers_count_game_time_remaining_down_and_effect_time_up(float timeScale)
    {
        BuffData timed = Buff("haste", BuffStackRule.RefreshDuration, seconds: 5f);
        BuffData lasting = Buff("aura", BuffStackRule.RefreshDuration, duration: BuffDurationType.Permanent);
        _buffs.AddBuff(timed, 1, null);
        _buffs.AddBuff(lasting, 1, null);
        World.Time.TimeScale = timeScale;

        // Ten frames of 0.1 make one unscaled second, so at a scale of 2.5 the timed buff has 2.5
        // seconds left and both effect timers stand at 2.5.
        Tick(0.1f, frames: 10);

        Assert.Equal(5f - timeScale, Only(timed).remainingTime, 4);
        Assert.Equal(timeScale, Only(timed).effectTimer, 4);
        Assert.Equal(float.MaxValue, Only(lasting).remainingTime);
        Assert.Equal(timeScale, Only(lasting).effectTimer, 4);
        // Two buffs over ten frames give 20 updates even at scale 0, where each update carries a
        // delta of zero.
        Assert.Equal(20, _journal.Updates);
        Assert.Equal(2 * timeScale, _journal.UpdatedSeconds, 4);

        // A save keeps both timers where they were.
        (float, float) before = (Only(timed).remainingTime, Only(timed).effectTimer);
        List<SerializedActiveBuff> saved = _buffs.GetActiveBuffsSaveData();
        // Loading looks definitions up by id, so both must be in the database first. It hands back
        // these same objects, which lets Only find the loaded instances.
        BuffDatabase.Instance = new BuffDatabase { allBuffs = [timed, lasting] };
        _buffs.LoadSaveData(saved);
        Assert.Equal(before, (Only(timed).remainingTime, Only(timed).effectTimer));
    }

    [Fact]
    public void Attribute_is_base_plus_flats_times_one_plus_percents()
    {
        ModifierStore m = _hero.Modifiers;
        m.Add("sword", ModifierKind.Flat, AttributeType.AttackDamage, 20);
        m.Add("cast", ModifierKind.TemporaryFlat, AttributeType.AttackDamage, 10);
        m.Add("rage", ModifierKind.Percent, AttributeType.AttackDamage, 0.5f);
        m.Add("curse", ModifierKind.TemporaryPercent, AttributeType.AttackDamage, -0.25f);

        // Flats and percents are each summed before they meet: (100 + 20 + 10) * (1 + 0.5 - 0.25)
        // = 130 * 1.25 = 162.5. The temporary kinds count just like the lasting ones.
        Assert.Equal(162.5f, _hero.AttackDamage, 3);
        Assert.Equal(162.5f, _buffs.GetModifiedAttribute(AttributeType.AttackDamage, 100), 3);
    }

    [Fact]
    public void Each_source_takes_back_exactly_its_own_and_a_second_removal_changes_nothing()
    {
        int changes = 0;
        _hero.OnStatsChanged += () => changes++;
        // Both sources add the same 5 to the same attribute, so only the identity of the object
        // can tell them apart on removal.
        object helm = new(), boots = new();

        _hero.Modifiers.Add(helm, ModifierKind.Flat, AttributeType.Armor, 5);
        _hero.Modifiers.Add(boots, ModifierKind.Flat, AttributeType.Armor, 5);
        Assert.True(_hero.Modifiers.RemoveAll(helm));
        Assert.Equal(5f, _hero.Armor);
        // Two adds and one removal each raise the event once. The last removal below finds
        // nothing, returns false and raises none, so the count ends at 4.
        Assert.Equal(3, changes);

        Assert.True(_hero.Modifiers.RemoveAll(boots));
        // Once its last source is gone the modifier counts as absent, not as present with a total
        // of 0.
        Assert.False(_hero.Modifiers.Has(ModifierKind.Flat, AttributeType.Armor));
        Assert.Equal(4, changes);

        Assert.False(_hero.Modifiers.RemoveAll(boots));
        Assert.Equal(0f, _hero.Armor);
        Assert.Equal(4, changes);
    }

    [Fact]
    public void A_source_adds_up_under_itself_and_leaves_whole()
    {
        object cast = new();
        _hero.Modifiers.Add(cast, ModifierKind.TemporaryFlat, AttributeType.Armor, 3);
        _hero.Modifiers.Add(cast, ModifierKind.TemporaryFlat, AttributeType.Armor, 4);
        Assert.Equal(7f, _hero.Armor);

        // One call takes back both amounts, since 3 and 4 were kept under the same source, kind
        // and attribute.
        _hero.Modifiers.Remove(cast, ModifierKind.TemporaryFlat, AttributeType.Armor);
        Assert.Equal(0f, _hero.Armor);
    }

    [Fact]
    public void Sums_are_summed_again_from_what_remains_so_no_residue_outlives_its_sources()
    {
        // A running sum that adds and subtracts these keeps a residue; what remains sums to its own.
        float[] values = { 0.1f, 0.7f, 0.2f, 0.3f, 1e-3f };
        var sources = values.Select(_ => new object()).ToArray();
        for (int i = 0; i < values.Length; i++)
        {
            _hero.Modifiers.Add(sources[i], ModifierKind.Percent, AttributeType.AttackDamage, values[i]);
        }

        for (int i = 0; i < values.Length - 1; i++)
        {
            _hero.Modifiers.RemoveAll(sources[i]);
        }

        // Compared without a tolerance on purpose: the total has to equal the one remaining value
        // exactly.
        Assert.Equal(1e-3f, _hero.Modifiers.Total(ModifierKind.Percent, AttributeType.AttackDamage));
        _hero.Modifiers.RemoveAll(sources[^1]);
        Assert.Equal(0f, _hero.Modifiers.Total(ModifierKind.Percent, AttributeType.AttackDamage));
        Assert.Equal(100f, _hero.AttackDamage);
    }

    [Fact]
    public void Loading_skips_unknown_ids_and_numbers_from_zero_in_save_order()
    {
        BuffData a = Buff("a", BuffStackRule.RefreshDuration);
        BuffData b = Buff("b", BuffStackRule.Multiple, maxStacks: 5);
        BuffDatabase.Instance = new BuffDatabase { allBuffs = [a, b] };
        // These two get ids 0 and 1. They show that loading clears what was active and starts
        // numbering afresh.
        _buffs.AddBuff(Buff("old", BuffStackRule.Independent), 1, null);
        _buffs.AddBuff(Buff("old", BuffStackRule.Independent), 1, null);
        _journal.Calls.Clear();

        _buffs.LoadSaveData(new List<SerializedActiveBuff>
        {
            new() { buffID = "b", stacks = 4, remainingTime = 2f },
            new() { buffID = "ghost", stacks = 1, remainingTime = 1f },
            new() { buffID = "a", stacks = 1, remainingTime = 3f },
        });

        Assert.True(Logged.Has(LogLevel.Warning, "BuffID ghost 未找到，跳过加载"));
        Assert.Equal(new[] { ("b", 0, 4, 2f), ("a", 1, 1, 3f) }, _buffs.activeBuffs.Select(x => (x.data.buffID, x.instanceId, x.stacks, x.remainingTime)));
        // Old instances leave from the last to the first, then the saved ones are laid in order.
        // The unknown id uses up no number, so "a" gets 1 although it was third in the save.
        Assert.Equal(new[] { "remove 1 1", "removed 1", "remove 0 1", "removed 0", "apply 0 4", "added 0", "apply 1 1", "added 1" }, _journal.Calls);
    }

    [Fact]
    public void Loading_lays_no_more_instances_of_a_buff_than_its_stack_rule_holds()
    {
        // A damaged save repeating one entry thousands of times once stalled the load; play never holds that many.
        BuffData single = Buff("single", BuffStackRule.Multiple, maxStacks: 5);
        BuffData side = Buff("side", BuffStackRule.Independent);
        BuffDatabase.Instance = new BuffDatabase { allBuffs = [single, side] };
        var saved = new List<SerializedActiveBuff>();
        // Even entries are "single" and odd ones "side", 1500 of each. One "single" is kept and
        // 1499 are reported, while "side" stops at the manager's own limit for independent copies.
        for (int i = 0; i < 3000; i++)
        {
            saved.Add(new() { buffID = i % 2 == 0 ? "single" : "side", stacks = 2, remainingTime = 1f });
        }

        _buffs.LoadSaveData(saved);

        // The repeated entries do not add up: the surviving instance keeps the 2 stacks of a
        // single entry, though its cap is 5.
        Assert.Equal(2, Only(single).stacks);
        Assert.Equal(BuffManager.MaxIndependentInstances, _buffs.activeBuffs.Count(b => b.data == side));
        Assert.True(Logged.Has(LogLevel.Warning, "1499 saved instances of buff single beyond the 1 its stack rule holds are left out."));
    }

    [Fact]
    public void Permanent_buff_survives_a_save_round_trip_and_never_runs_out()
    {
        BuffData data = Buff("oath", BuffStackRule.MaxOne, duration: BuffDurationType.Permanent);
        BuffDatabase.Instance = new BuffDatabase { allBuffs = [data] };
        _buffs.AddBuff(data, 1, null);
        // The serializer skips public fields unless told otherwise.
        var json = new JsonSerializerOptions { IncludeFields = true };

        string text = JsonSerializer.Serialize(_hero.GetSaveData(), json);
        _hero.LoadFromSaveData(JsonSerializer.Deserialize<SerializedPlayer>(text, json));

        // A permanent buff stores float.MaxValue as its remaining time. The text must carry enough
        // digits to read back as that same value.
        Assert.Contains("3.4028235E+38", text, StringComparison.Ordinal);
        Assert.Equal(3.4028235e38f, Only(data).remainingTime);
        // Three million seconds must not lower the value, which is what keeps the buff from
        // expiring.
        Tick(1e6f, frames: 3);
        Assert.Equal(3.4028235e38f, Only(data).remainingTime);
        Assert.False(Only(data).IsExpired);
    }

    private sealed class Journal
    {
        public List<string> Calls { get; } = new();

        public int Updates { get; set; }

        public float UpdatedSeconds { get; set; }

        public void Add(string call) => Calls.Add(call);
    }

    /// <summary>An effect that writes what the manager asks of it.</summary>
    private sealed class RecordingEffect : EffectSO
    {
        private readonly Journal _journal;

        public RecordingEffect(Journal journal) => _journal = journal;

        public override void Apply(GameObject target, BuffInstance buff, int stacks) => _journal.Add($"apply {buff.instanceId} {stacks}");

        public override void Remove(GameObject target, BuffInstance buff, int stacks) => _journal.Add($"remove {buff.instanceId} {stacks}");

        public override void UpdateEffect(GameObject target, BuffInstance buff, float deltaTime)
        {
            _journal.Updates++;
            _journal.UpdatedSeconds += deltaTime;
        }
    }
}
