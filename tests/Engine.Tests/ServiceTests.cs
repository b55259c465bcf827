/*
 * Checks the world's services, which are the clock, the dispatcher and asset loading, and how Tick
 * drives them. Work handed to the dispatcher or the asset loader waits for a later Tick, so a test
 * queues it, asserts that nothing has happened yet, then ticks and checks the outcome. The last
 * two tests cover a routine waiting on a load and which world is current during a Tick.
 */
using System.Collections;

namespace Stonewalk.Engine.Tests;

public sealed class ServiceTests : EngineTest
{
    private sealed class Host : Component
    {
    }

    private sealed class Sprite
    {
    }

    [Fact]
    public void Clock_scales_game_time_and_ignores_bad_input()
    {
        Clock c = World.Time;
        c.TimeScale = 2.5f;
        Tick(0.1f);
        Assert.Equal(0.25f, c.DeltaTime);
        Assert.Equal(0.1f, c.UnscaledDeltaTime);

        // Negative and NaN scales are both stored as 0, which pauses game time instead of
        // reversing or poisoning it.
        c.TimeScale = -1;
        Assert.Equal(0f, c.TimeScale);
        c.TimeScale = float.NaN;
        Assert.Equal(0f, c.TimeScale);
        c.TimeScale = 1;
        // A negative or NaN step adds no time but still counts as a frame: the times stay at 0.25
        // and 0.1 while FrameCount reaches 3.
        Tick(-5f);
        Tick(float.NaN);

        Assert.Equal(0.25f, c.Time);
        Assert.Equal(0.1f, c.UnscaledTime);
        Assert.Equal(3, c.FrameCount);
    }

    [Fact]
    public void Dispatcher_runs_posts_next_frame_in_order_and_later_posts_a_frame_later()
    {
        var order = new List<string>();
        World.Dispatcher.Post(() => order.Add("a"));
        World.Dispatcher.Post(() =>
        {
            order.Add("b");
            World.Dispatcher.Post(() => order.Add("posted while draining"));
        });
        // Sits between two good posts to show that a throwing one is logged and does not keep "c"
        // from running.
        World.Dispatcher.Post(() => throw new InvalidOperationException("bad post"));
        World.Dispatcher.Post(() => order.Add("c"));
        Assert.Empty(order);

        Tick(0.1f);
        Assert.Equal(new[] { "a", "b", "c" }, order);
        Assert.Contains(Logged.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("bad post", StringComparison.Ordinal));

        Tick(0.1f);
        Assert.Equal("posted while draining", order[^1]);
    }

    [Fact]
    public void Asset_load_completes_in_the_next_frame_not_at_once()
    {
        var sprite = new Sprite();
        World.Assets.Register("icons/sword", _ => sprite);
        int calls = 0;

        AssetRequest<Sprite> req = World.Assets.LoadAsync<Sprite>("icons/sword");
        req.OnCompleted(_ => calls++);
        // The loader could deliver at once, but the request stays open until the next tick, so a
        // caller can attach its callback first.
        Assert.False(req.IsDone);
        Assert.Equal(0, calls);

        Tick(0.1f);
        Assert.True(req.Succeeded);
        Assert.Same(sprite, req.Result);
        Assert.Equal(1, calls);
        Assert.Equal(1, World.Assets.ReferenceCount("icons/sword"));

        req.OnCompleted(_ => calls++); // already done: called at once
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Asset_load_failures_are_reported_on_the_request()
    {
        // One prefix loader causes two failures: null for "icons/none", and an object of the wrong
        // type for other keys.
        World.Assets.RegisterPrefix("icons/", key => key == "icons/none" ? null : "a string, not a sprite");
        World.Assets.RegisterPrefix("icons/broken/", _ => throw new IOException("disk"));

        AssetRequest<Sprite> missing = World.Assets.LoadAsync<Sprite>("icons/none");
        AssetRequest<Sprite> wrongType = World.Assets.LoadAsync<Sprite>("icons/sword");
        // This key matches both prefixes; the IOException below shows that "icons/broken/" was
        // chosen over "icons/".
        AssetRequest<Sprite> broken = World.Assets.LoadAsync<Sprite>("icons/broken/axe");
        AssetRequest<Sprite> unknown = World.Assets.LoadAsync<Sprite>("sounds/hit");
        Tick(0.1f);

        Assert.All(new[] { missing, wrongType, broken, unknown }, r =>
        {
            Assert.True(r.IsDone);
            Assert.False(r.Succeeded);
            Assert.NotNull(r.Error);
        });
        Assert.IsType<InvalidCastException>(wrongType.Error);
        Assert.IsType<IOException>(broken.Error); // longest prefix wins
        Assert.IsType<KeyNotFoundException>(unknown.Error);
    }

    [Fact]
    public void Routine_can_wait_for_an_asset_load()
    {
        World.Assets.Register("music/theme", _ => new Sprite());
        Host host = Create("loader").AddComponent<Host>();
        int loadedOnFrame = -1;
        IEnumerator Load()
        {
            AssetRequest<Sprite> req = host.World.Assets.LoadAsync<Sprite>("music/theme");
            yield return req;
            loadedOnFrame = host.Time.FrameCount;
        }

        host.StartCoroutine(Load());
        Tick(0.1f, 3);

        // The request is made in frame 1 and completes in frame 2, where the routine also resumes.
        // A resume one frame late would give 3.
        Assert.Equal(2, loadedOnFrame);
    }

    [Fact]
    public void Tick_makes_its_world_current_and_restores_the_previous_one()
    {
        var other = new World();
        World.MakeCurrent();
        GameObject? madeDuringTick = null;
        Probe probe = other.CreateObject("probe").AddComponent<Probe>();
        // The constructor takes no world, so the new object belongs to whichever world is current
        // while the update runs. The ??= creates it only once.
        probe.OnUpdate = _ => madeDuringTick ??= new GameObject("spawned");

        other.Tick(0.1f);

        Assert.Same(other, madeDuringTick!.World);
        Assert.Same(World, World.Current);
    }
}
