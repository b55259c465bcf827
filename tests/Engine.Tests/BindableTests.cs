/*
 * Checks that a Bindable reports changes to its watchers and that a BindingSet removes the hooks
 * it made. The first two tests use the types alone; the others use Counter as the source and
 * Watcher as a component that can switch from one source to another. WatcherCount on the value and
 * Count on the set show from both ends whether a hook is left behind.
 */
namespace Stonewalk.Engine.Tests;

/// <summary>Values that tell their changes, and bindings that cannot outlive what holds them.</summary>
public sealed class BindableTests : EngineTest
{
    private sealed class Counter : Component
    {
        public readonly Bindable<int> Stones = new(3);
        public event Action? Rang;

        public void Ring() => Rang?.Invoke();
    }

    private sealed class Watcher : Component
    {
        public readonly List<int> Seen = new();
        public int Rings;
        private BindingSet? _target;

        public int Held => Bindings.Count;

        /// <summary>
        /// Moves the watcher to another counter. The nested set is made once and emptied before it
        /// is filled again, so the old counter loses its hooks. Bind hands over the current value
        /// at once, while Rang has none to give. Listen takes a pair of add and remove functions
        /// because a C# event cannot be passed as a value.
        /// </summary>
        public void Watch(Counter c)
        {
            _target ??= Bindings.Nested();
            _target.UnbindAll();
            _target.Bind(c.Stones, Seen.Add);
            _target.Listen<Action>(h => c.Rang += h, h => c.Rang -= h, () => Rings++);
        }

        public void Forget() => _target?.UnbindAll();

        public bool HasTargetSet => _target is not null;
    }

    [Fact]
    public void A_change_is_told_once_with_the_old_and_new_value_and_setting_the_same_value_tells_nobody()
    {
        var v = new Bindable<string>("a");
        var changes = new List<(string, string)>();
        v.Changed += (o, n) => changes.Add((o, n));

        v.Value = "b";
        v.Value = "b";
        v.Value = "c";

        Assert.Equal(new[] { ("a", "b"), ("b", "c") }, changes);
        Assert.Equal("c", ((IBindable<string>)v).Value);
    }

    [Fact]
    public void A_binding_applies_the_value_now_and_each_change_and_ending_the_set_unhooks_everything()
    {
        var stones = new Bindable<int>(5);
        var seen = new List<int>();
        var changes = new List<(int, int)>();
        var set = new BindingSet();
        set.Bind(stones, seen.Add);
        // Unlike Bind, OnChange does not report the value present when it is hooked, so changes
        // holds only (5, 7) while seen starts with 5.
        set.OnChange(stones, (o, n) => changes.Add((o, n)));
        stones.Value = 7;
        Assert.Equal((2, 2), (stones.WatcherCount, set.Count));

        set.UnbindAll();
        stones.Value = 9;

        Assert.Equal(new[] { 5, 7 }, seen);
        Assert.Equal(new[] { (5, 7) }, changes);
        Assert.Equal((0, 0), (stones.WatcherCount, set.Count));
    }

    [Fact]
    public void A_components_bindings_end_with_it_and_a_nested_set_ends_when_told_or_with_its_component()
    {
        Counter first = Create("first").AddComponent<Counter>();
        Counter second = Create("second").AddComponent<Counter>();
        Watcher w = Create("watcher").AddComponent<Watcher>();

        w.Watch(first);
        first.Stones.Value = 4;
        first.Ring();
        w.Watch(second);
        // The watcher has moved on, so neither this value nor the ring after it may arrive: Seen
        // stays 3, 4, 3 and Rings stays 1.
        first.Stones.Value = 10;
        first.Ring();
        Assert.Equal((0, 1), (first.Stones.WatcherCount, w.Rings));
        second.Ring();
        Assert.Equal(new[] { 3, 4, 3 }, w.Seen);
        Assert.Equal(2, w.Rings);

        w.Forget();
        Assert.Equal((0, 0), (second.Stones.WatcherCount, w.Held));

        // Watching works again after Forget, because the emptied nested set can be reused.
        w.Watch(second);
        Assert.Equal(1, second.Stones.WatcherCount);
        GameObject.Destroy(w.GameObject);
        Tick(0.1f);
        second.Ring();
        Assert.Equal((0, 2), (second.Stones.WatcherCount, w.Rings));
    }

    [Fact]
    public void A_template_copy_has_a_value_of_its_own_without_watchers_and_no_bindings_of_the_original()
    {
        GameObject template = GameObject.CreateTemplate("Hero");
        Counter original = template.AddComponent<Counter>();
        original.Stones.Value = 8;
        int told = 0;
        original.Stones.Changed += (_, _) => told++;
        Watcher watcher = template.AddComponent<Watcher>();
        watcher.Watch(original);

        GameObject copy = World.Instantiate(template);
        Counter counter = copy.GetComponent<Counter>()!;
        Watcher copied = copy.GetComponent<Watcher>()!;
        counter.Stones.Value = 1;

        Assert.NotSame(original.Stones, counter.Stones);
        Assert.Equal((8, 1, 0), (original.Stones.Value, counter.Stones.Value, told));
        // If the copy had taken over _target, its first Watch would empty and refill the
        // original's set.
        Assert.Equal((0, false), (counter.Stones.WatcherCount, copied.HasTargetSet));
        copied.Watch(counter);
        counter.Stones.Value = 2;
        // Compares only the last two entries, which leaves open whether the copy's list starts
        // with values seen by the original. The next line shows that the two lists are not shared.
        Assert.Equal(new[] { 1, 2 }, copied.Seen.Skip(copied.Seen.Count - 2));
        Assert.Equal(new[] { 8 }, watcher.Seen);
    }
}
