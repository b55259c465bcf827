/*
 * Runs destruction from within engine callbacks, where the engine is still working through
 * objects, events or tweens. Two small components carry actions supplied by the tests and count or
 * record their calls, so a hook that runs twice or an event that arrives late shows up. The tests
 * tick past the critical moment or tear down the world, then compare those records and finish with
 * NoErrors.
 */
namespace Stonewalk.Engine.Tests;

/// <summary>Objects destroyed from inside another object's destroy hook, a clip event and a tween's completion.</summary>
public sealed class DestroyInCallbackTests : EngineTest
{
    private sealed class OnDestroyAction : Component
    {
        public Action? Then;
        public int Destroys;

        /// <summary>
        /// Counts before running the action, so a nested second call would be counted too.
        /// </summary>
        protected override void OnDestroy()
        {
            Destroys++;
            Then?.Invoke();
        }
    }

    private sealed class EventReceiver : Component
    {
        public List<string> Calls = new();
        public Action<EventReceiver>? OnFirst;

        /// <summary>
        /// Records the call before the action, which may destroy this very object; the list can
        /// still be read afterwards.
        /// </summary>
        public void First()
        {
            Calls.Add("First");
            OnFirst?.Invoke(this);
        }

        public void Second() => Calls.Add("Second");
    }

    private void NoErrors() => Assert.DoesNotContain(Logged.Lines, l => l.Level == LogLevel.Error);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroy_hook_that_destroys_another_object_and_makes_a_new_one(bool duringTick)
    {
        OnDestroyAction first = Create("first").AddComponent<OnDestroyAction>();
        OnDestroyAction second = Create("second").AddComponent<OnDestroyAction>();
        GameObject? made = null;
        // The two hooks form a circle: first destroys second and itself again, and second destroys
        // first. Each hook must still run only once, and the object made midway must survive.
        first.Then = () =>
        {
            GameObject.Destroy(second.GameObject);
            GameObject.Destroy(first.GameObject);
            made = World.CreateObject("made in OnDestroy");
        };
        second.Then = () => GameObject.Destroy(first.GameObject);

        if (duringTick)
        {
            // Destroys first from inside an update, so the same circle is also met while a frame
            // is running.
            Probe killer = Create("killer").AddComponent<Probe>();
            killer.OnUpdate = p =>
            {
                if (p.Updates == 1)
                {
                    GameObject.Destroy(first.GameObject);
                }
            };
            Tick(0.1f);
        }
        else
        {
            GameObject.Destroy(first.GameObject);
        }

        Tick(0.1f);

        Assert.True(first.IsDestroyed && second.IsDestroyed);
        Assert.Equal((1, 1), (first.Destroys, second.Destroys));
        Assert.True(EngineObject.Exists(made), "the object made in a destroy hook was lost");
        NoErrors();
    }

    [Fact]
    public void Object_torn_down_whole_while_its_hooks_destroy_each_other()
    {
        GameObject parent = Create("parent");
        OnDestroyAction child = Create("child", parent: parent.Transform).AddComponent<OnDestroyAction>();
        OnDestroyAction other = Create("other").AddComponent<OnDestroyAction>();
        // The chain leads back up: the child's hook destroys other, whose hook destroys the
        // child's parent, all while DestroyAll is running. No Tick follows, so the teardown must
        // be complete when DestroyAll returns.
        child.Then = () => GameObject.Destroy(other.GameObject);
        other.Then = () => GameObject.Destroy(parent);

        World.DestroyAll();

        Assert.Equal((1, 1), (child.Destroys, other.Destroys));
        Assert.True(parent.IsDestroyed);
        NoErrors();
    }

    [Fact]
    public void Clip_event_that_destroys_its_own_object_fires_nothing_more()
    {
        GameObject go = Create("fighter");
        EventReceiver receiver = go.AddComponent<EventReceiver>();
        receiver.OnFirst = r => GameObject.Destroy(r.GameObject);
        go.AddComponent<Animator>().Controller = new AnimatorController
        {
            DefaultState = "Swing",
            States = { new AnimatorState { Name = "Swing", Clip = new AnimationClip("Swing", 1f, true, new AnimationEvent(0.2f, "First"), new AnimationEvent(0.3f, "Second")) } },
        };

        // One long frame spans both events.
        Tick(0.5f);
        Tick(0.5f);

        Assert.Equal(new[] { "First" }, receiver.Calls);
        Assert.True(go.IsDestroyed);
        NoErrors();
    }

    [Fact]
    public void Clip_event_that_destroys_another_animated_object_stops_its_events_that_frame()
    {
        static AnimatorController Clip() => new()
        {
            DefaultState = "Swing",
            States = { new AnimatorState { Name = "Swing", Clip = new AnimationClip("Swing", 1f, true, new AnimationEvent(0.2f, "First")) } },
        };

        GameObject a = Create("a");
        GameObject b = Create("b");
        EventReceiver ra = a.AddComponent<EventReceiver>();
        EventReceiver rb = b.AddComponent<EventReceiver>();
        a.AddComponent<Animator>().Controller = Clip();
        b.AddComponent<Animator>().Controller = Clip();
        // Both animators reach their event at 0.2 in the same frame. The expected result rests on
        // a's animator running before b's; in the other order b would record its event before
        // being destroyed.
        ra.OnFirst = _ => GameObject.Destroy(b);

        Tick(0.5f);

        Assert.Equal(new[] { "First" }, ra.Calls);
        Assert.Empty(rb.Calls);
        Assert.True(b.IsDestroyed);
        NoErrors();
    }

    [Fact]
    public void Tween_completion_that_destroys_objects_ends_their_tweens_without_completing_them()
    {
        GameObject first = Create("first");
        GameObject second = Create("second");
        float a = 0, b = 0;
        int secondCompletes = 0;
        // Both tweens last 0.2 s and would finish in the first tick of 0.25 s. The first one
        // completes and destroys the second's target, so the second must end where it stands: b
        // stays 0, not even moved in that frame, and its completion is not called. This relies on
        // tweens being run in the order they were made.
        World.Tweens.To(() => a, v => a = v, 1f, 0.2f).SetTarget(first).OnComplete(() =>
        {
            GameObject.Destroy(first);
            GameObject.Destroy(second);
        });
        World.Tweens.To(() => b, v => b = v, 1f, 0.2f).SetTarget(second).OnComplete(() => secondCompletes++);

        Tick(0.25f);
        Tick(0.25f);

        Assert.Equal(1f, a);
        Assert.True(first.IsDestroyed && second.IsDestroyed);
        Assert.Equal((0f, 0), (b, secondCompletes));
        NoErrors();
    }
}
