/*
 * Pins down when component hooks run across frames: updates, sleep, destruction, spawning during a
 * tick, failing updates and activation. Tests put small components on objects, advance the world
 * with Tick, then compare counters or the shared journal, whose entries start with the frame
 * number. Between ticks that number stays at the last frame, so hooks run by SetActive are filed
 * under the frame just finished. Destroy depends on the moment: inside a tick it takes effect at
 * frame end, between ticks at once.
 */
namespace Stonewalk.Engine.Tests;

public sealed class LifecycleTests : EngineTest
{
    private readonly List<string> _journal = new();

    /// <summary>
    /// The journal is attached only once AddComponent has returned, so a hook that runs inside that
    /// call leaves no entry.
    /// </summary>
    private Probe NewProbe(string name)
    {
        Probe p = Create(name).AddComponent<Probe>();
        p.Journal = _journal;
        return p;
    }

    /// <summary>
    /// The space after the number belongs to the prefix, so frame 1 does not pick up the entries of
    /// frame 10.
    /// </summary>
    private List<string> FrameEntries(int frame) => _journal.Where(e => e.StartsWith($"{frame} ", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Counts the attempt before throwing, so Attempts shows how often Update was called, while
    /// LateUpdates shows whether the same component still gets its other hook after the failure.
    /// </summary>
    private sealed class Thrower : Component
    {
        public int Attempts;
        public int LateUpdates;

        protected override void Update()
        {
            Attempts++;
            throw new InvalidOperationException("update failed on purpose");
        }

        protected override void LateUpdate() => LateUpdates++;
    }

    private sealed class Sleeper : Component
    {
        public int Updates;
        public int LateUpdates;

        public void Sleep(bool asleep) => SleepUpdates(asleep);

        protected override void Update() => Updates++;

        protected override void LateUpdate() => LateUpdates++;
    }

    [Fact]
    public void A_sleeping_component_misses_its_updates_until_it_wakes_and_stays_asleep_across_a_disable()
    {
        GameObject go = Create("sleeper");
        Sleeper s = go.AddComponent<Sleeper>();
        // Neither sleeps nor goes inactive, so it counts the ticks: 1 + 3 + 1 + 2 = 7, against 1 +
        // 0 + 0 + 2 = 3 for the sleeper.
        Sleeper awake = Create("awake").AddComponent<Sleeper>();
        Tick(0.1f);
        s.Sleep(true);
        Tick(0.1f, 3);
        Assert.Equal((1, 1), (s.Updates, s.LateUpdates));
        // Sleeping is separate from being enabled: the component still reports itself active.
        Assert.True(s.IsActiveAndEnabled);

        // Off and on again: still asleep, because it said so.
        go.SetActive(false);
        go.SetActive(true);
        Tick(0.1f);
        Assert.Equal(1, s.Updates);

        s.Sleep(false);
        Tick(0.1f, 2);
        Assert.Equal((3, 3), (s.Updates, s.LateUpdates));
        Assert.Equal(7, awake.Updates);
    }

    [Fact]
    public void Object_destroyed_in_Update_stays_usable_for_the_frame_and_is_destroyed_at_frame_end()
    {
        Probe killer = NewProbe("killer");
        Probe victim = NewProbe("victim");
        GameObject victimObject = victim.GameObject;
        bool seenAliveAfterDestroy = false;
        // The probe raises Updates before it calls this, so 2 means the second frame is under way.
        // The victim is examined inside the callback because the end of that frame, which comes
        // before Tick returns, destroys it.
        killer.OnUpdate = p =>
        {
            if (p.Updates != 2)
            {
                return;
            }

            GameObject.Destroy(victimObject);

            // Still a live object for the rest of this frame.
            seenAliveAfterDestroy = EngineObject.Exists(victimObject)
                && !victimObject.IsDestroyed
                && ReferenceEquals(victimObject.GetComponent<Probe>(), victim)
                && victim.Transform.Position == victimObject.Transform.Position
                && victim.IsActiveAndEnabled;
        };

        // Four ticks leave two whole frames after the destruction, in which a late victim entry
        // would show up.
        Tick(0.1f, 4);

        Assert.True(seenAliveAfterDestroy);
        List<string> frame2 = FrameEntries(2);
        Assert.Equal("2 victim.OnDestroy", frame2[^1]); // after every Update and LateUpdate of the frame
        Assert.Contains("2 killer.LateUpdate", frame2);
        Assert.True(frame2.IndexOf("2 killer.LateUpdate") < frame2.IndexOf("2 victim.OnDestroy"));
        Assert.Equal(1, victim.Destroys);
        Assert.DoesNotContain(_journal, e => e.StartsWith("3 victim", StringComparison.Ordinal) || e.StartsWith("4 victim", StringComparison.Ordinal));
        Assert.Equal(4, killer.Updates);
        Assert.True(victimObject.IsDestroyed);
        Assert.True(victim.IsDestroyed);
    }

    [Fact]
    public void Object_created_during_a_tick_starts_updating_next_frame()
    {
        Probe spawner = NewProbe("spawner");
        Probe? spawned = null;
        spawner.OnUpdate = p =>
        {
            if (p.Updates == 1)
            {
                spawned = NewProbe("spawned");
            }
        };
        // Taken before the tick, so the difference is what the spawner added: one probe, already
        // in the lists when Tick returns although neither its Start nor its Update has run.
        int componentsBefore = World.ComponentCount;

        Tick(0.1f);
        Assert.NotNull(spawned);
        Assert.Equal(0, spawned.Starts);
        Assert.Equal(0, spawned.Updates);
        Assert.Equal(0, spawned.LateUpdates);
        Assert.Equal(componentsBefore + 1, World.ComponentCount); // joined the lists at frame end

        Tick(0.1f);
        Assert.Equal(1, spawned.Starts);
        Assert.Equal(1, spawned.Updates);
        Assert.Equal(new[] { "2 spawned.Start", "2 spawned.Update", "2 spawned.LateUpdate" }, FrameEntries(2).Where(e => e.Contains("spawned", StringComparison.Ordinal)));
    }

    [Fact]
    public void Object_created_and_destroyed_in_the_same_tick_never_updates()
    {
        Probe spawner = NewProbe("spawner");
        Probe? spawned = null;
        spawner.OnUpdate = p =>
        {
            if (p.Updates == 1)
            {
                spawned = NewProbe("spawned");
                // Destroyed in the frame that created it, before it joined the lists, so no frame
                // is left in which it could update. The search at the end checks that it did not
                // enter them afterwards.
                GameObject.Destroy(spawned.GameObject);
            }
        };

        Tick(0.1f, 3);

        Assert.NotNull(spawned);
        Assert.True(spawned.IsDestroyed);
        Assert.Equal(0, spawned.Updates);
        Assert.DoesNotContain(World.FindObjectsOfType<Probe>(), p => p.Name == "spawned");
    }

    [Fact]
    public void A_destroyed_object_stays_itself_and_only_Exists_says_it_is_gone()
    {
        Probe probe = NewProbe("doomed");
        GameObject go = probe.GameObject;
        GameObject other = Create("other");
        Assert.True(EngineObject.Exists(go));

        GameObject.Destroy(go);
        GameObject.Destroy(other);
        // Read before any Tick: outside a tick, OnDestroy has already run when Destroy returns.
        int destroys = probe.Destroys;

        Assert.False(EngineObject.Exists(go));
        Assert.False(EngineObject.Exists(probe));
        Assert.False(EngineObject.Exists(null));

        // Equality is identity: two destroyed objects are not one another, nor null, so a set or list
        // of them keeps each and finds only the one asked for.
        Assert.False(go.Equals(null));
        Assert.False(go.Equals(other));
        Assert.True(go.Equals(go));
        var set = new HashSet<GameObject> { go, other };
        Assert.Equal(2, set.Count);
        var list = new List<GameObject> { other, go };
        // The other object sits first and is destroyed too; if destroyed objects compared equal,
        // the search would stop at 0 instead of 1.
        Assert.Equal(1, list.IndexOf(go));
        Assert.Equal(1, destroys);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children()
    {
        GameObject parent = Create("parent");
        Probe child = NewProbe("child");
        // Parenting is the only link between the two objects, so it alone must carry the
        // destruction over. That happens before the first Tick, hence no updates at all.
        child.Transform.SetParent(parent.Transform);

        GameObject.Destroy(parent);
        Tick(0.1f);

        Assert.Equal(1, child.Destroys);
        Assert.Equal(0, child.Updates);
        Assert.False(EngineObject.Exists(child));
    }

    [Fact]
    public void Component_whose_Update_throws_is_logged_and_skipped_while_others_update()
    {
        // One probe is created on each side of the thrower, so a loop that stopped at the
        // exception would cost one of them its updates, whether it ran forwards or backwards.
        Probe before = NewProbe("before");
        Thrower thrower = Create("thrower").AddComponent<Thrower>();
        Probe after = NewProbe("after");

        Tick(0.1f, 3);

        Assert.Equal(3, before.Updates);
        Assert.Equal(3, after.Updates);
        Assert.Equal(3, after.LateUpdates);
        Assert.Equal(3, thrower.Attempts); // tried again every frame
        Assert.Equal(3, thrower.LateUpdates);
        // Three ticks must give three errors, so repeats are not merged. Each one has to carry the
        // hook, the object's name and the exception's text.
        List<(LogLevel Level, string Message)> errors = Logged.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e =>
        {
            Assert.Contains("Thrower.Update", e.Message, StringComparison.Ordinal);
            Assert.Contains("'thrower'", e.Message, StringComparison.Ordinal);
            Assert.Contains("update failed on purpose", e.Message, StringComparison.Ordinal);
        });
    }

    [Fact]
    public void Awake_and_OnEnable_run_on_activation_Start_before_the_first_Update()
    {
        GameObject go = Create("late");
        go.SetActive(false);
        // Added while the object is inactive, so OnEnable waits and the journal is in place before
        // it runs.
        Probe p = go.AddComponent<Probe>();
        p.Journal = _journal;
        Tick(0.1f, 2);
        Assert.Equal(0, p.Starts);
        Assert.Equal(0, p.Updates);

        go.SetActive(true);
        Tick(0.1f);

        // OnEnable carries 2 because SetActive runs it at once, after two idle frames and before
        // the third. Start waits for the next tick and comes just ahead of the first Update.
        Assert.Equal(new[] { "2 late.OnEnable", "3 late.Start", "3 late.Update", "3 late.LateUpdate" }, _journal);
    }

    [Fact]
    public void Deactivating_an_object_disables_it_and_its_children_and_reactivating_enables_them_again()
    {
        Probe parent = NewProbe("pooled");
        Probe child = Create("bar", parent: parent.Transform).AddComponent<Probe>();
        child.Journal = _journal;
        Tick(0.1f);
        _journal.Clear();

        parent.GameObject.SetActive(false);
        Assert.Equal(new[] { "1 pooled.OnDisable", "1 bar.OnDisable" }, _journal);
        Assert.False(parent.IsActiveAndEnabled);
        Assert.False(child.IsActiveAndEnabled);

        _journal.Clear();
        parent.GameObject.SetActive(true);
        Assert.Equal(new[] { "1 pooled.OnEnable", "1 bar.OnEnable" }, _journal);

        // A child switched off on its own stays off while its parent comes and goes.
        child.GameObject.SetActive(false);
        // Drops the child's own OnDisable, so that what follows shows only the parent's round
        // trip.
        _journal.Clear();
        parent.GameObject.SetActive(false);
        parent.GameObject.SetActive(true);
        Assert.Equal(new[] { "1 pooled.OnDisable", "1 pooled.OnEnable" }, _journal);
    }

    [Fact]
    public void Deactivating_an_object_disables_it_and_its_active_children_and_reactivating_enables_them_again()
    {
        GameObject root = Create("root");
        GameObject child = Create("child");
        GameObject off = Create("off");
        child.Transform.SetParent(root.Transform, false);
        off.Transform.SetParent(root.Transform, false);
        off.SetActive(false);
        // Probes are added once the tree and the inactive state are set, so the one on the
        // switched-off object is not enabled at any point here and must stay silent.
        foreach (GameObject go in new[] { root, child, off })
        {
            go.AddComponent<Probe>().Journal = _journal;
        }

        Tick(0.1f);
        _journal.Clear();

        root.SetActive(false);
        // Cuts the frame number and its space, so "1 root.OnDisable" becomes "root.OnDisable".
        Assert.Equal(new[] { "root.OnDisable", "child.OnDisable" }, _journal.Select(e => e[(e.IndexOf(' ') + 1)..]));
        Tick(0.1f);
        Assert.Equal(2, _journal.Count);

        root.SetActive(true);
        Tick(0.1f);
        Assert.Contains(_journal, e => e.EndsWith(" root.Update", StringComparison.Ordinal));
        Assert.Contains(_journal, e => e.EndsWith(" child.Update", StringComparison.Ordinal));
        Assert.DoesNotContain(_journal, e => e.Contains(" off.", StringComparison.Ordinal));
    }
}
