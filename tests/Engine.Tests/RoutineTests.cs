/*
 * Checks how coroutines start, wait and end under a clock that the tests move by hand. A test
 * starts a routine on a Host component, advances the world with Tick, then reads the counters and
 * flags its callbacks set, along with the handle's IsDone. A routine takes its first step in the
 * next Tick, not inside StartCoroutine, so the first frame begins a wait and does not count
 * towards it. WaitThen supplies a routine that ends after one wait, CountFrames one that never
 * ends by itself.
 */
using System.Collections;

namespace Stonewalk.Engine.Tests;

public sealed class RoutineTests : EngineTest
{
    private sealed class Host : Component
    {
    }

    private Host NewHost(string name = "host", Transform? parent = null) => Create(name, parent: parent).AddComponent<Host>();

    /// <summary>
    /// The callback runs only once the wait has let the routine go on, so a flag set there proves
    /// it resumed. The iterator ends right after, which makes IsDone true in the same frame.
    /// </summary>
    private static IEnumerator WaitThen(object wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>
    /// Because the loop has no exit, IsDone on such a routine can only mean that the engine ended
    /// it. The callback runs before the yield, so the starting frame is counted too.
    /// </summary>
    private static IEnumerator CountFrames(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Fact]
    public void WaitForSeconds_never_finishes_while_paused_and_resumes_after()
    {
        Host host = NewHost();
        World.Time.TimeScale = 0;
        bool done = false;
        Routine r = host.StartCoroutine(WaitThen(new WaitForSeconds(1f), () => done = true));

        Tick(0.125f, 800); // 100 s of real time at time scale 0
        Assert.False(done);
        Assert.False(r.IsDone);
        Assert.Equal(0f, World.Time.Time);

        World.Time.TimeScale = 1;
        // The wait began at game time 0 during the pause, so seven ticks give 0.875 s and the
        // eighth gives 1 s. A step of 0.125 is exact in binary, so rounding cannot blur that
        // boundary.
        Tick(0.125f, 7);
        Assert.False(done);
        Tick(0.125f);
        Assert.True(done);
        Assert.True(r.IsDone);
    }

    /// <summary>
    /// One game second at scale 2.5 is 1 / 2.5 = 0.4 real seconds. The steps divide 0.4 s into
    /// whole frames (0.1 into 4, 1/60 into 24); a step of 0.03 would end at 0.42 s and miss the
    /// tolerance.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.05f)]
    [InlineData(0.025f)]
    [InlineData(0.02f)]
    [InlineData(0.01f)]
    [InlineData(1 / 60f)]
    [InlineData(1 / 30f)]
    public void WaitForSeconds_at_time_scale_2_5_takes_0_4_real_seconds(float step)
    {
        Host host = NewHost();
        World.Time.TimeScale = 2.5f;
        double realStart = -1, realEnd = -1;
        IEnumerator Body()
        {
            // Read inside the body, so the measurement starts at the clock of the frame in which
            // the wait begins and leaves that first tick out.
            realStart = host.Time.UnscaledTimePrecise;
            yield return new WaitForSeconds(1f);
            realEnd = host.Time.UnscaledTimePrecise;
        }

        host.StartCoroutine(Body());
        int frames = 0;
        // The cap turns a wait that never ends into a failed assertion instead of a hung test run.
        while (realEnd < 0 && frames < 1000)
        {
            Tick(step);
            frames++;
        }

        Assert.True(realEnd >= 0, "the wait never finished");
        Assert.Equal(0.4, realEnd - realStart, 1e-6);
    }

    /// <summary>
    /// The expected count is 1 / (step * timeScale), for example 1 / (0.02 * 2.5) = 20. Steps such
    /// as 0.02 and 1/60 have no exact binary form, so these rows catch a wait that rounding makes a
    /// frame early or late.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 50)]
    [InlineData(0.01f, 1f, 100)]
    [InlineData(1 / 60f, 1f, 60)]
    [InlineData(0.02f, 2.5f, 20)]
    [InlineData(1 / 60f, 2.5f, 24)]
    [InlineData(0.02f, 0.5f, 100)]
    public void WaitForSeconds_of_one_second_takes_the_expected_number_of_fixed_frames(float step, float timeScale, int expectedFrames)
    {
        World.Time.TimeScale = timeScale;
        Assert.Equal(expectedFrames, FramesUntilDone(new WaitForSeconds(1f), step));
    }

    /// <summary>Frames of the given step a one-wait routine needs after the frame in which it starts.</summary>
    private int FramesUntilDone(object wait, float step)
    {
        Host host = NewHost();
        bool done = false;
        host.StartCoroutine(WaitThen(wait, () => done = true));
        Tick(step); // the wait begins in this frame

        int frames = 0;
        while (!done && frames < 1000)
        {
            Tick(step);
            frames++;
        }

        // A wait that never finishes gives 1000 here, which fails the caller's comparison.
        return frames;
    }

    [Fact]
    public void WaitForSeconds_at_time_scale_2_5_finishes_on_the_frame_one_game_second_has_passed()
    {
        Host host = NewHost();
        World.Time.TimeScale = 2.5f;
        bool done = false;
        host.StartCoroutine(WaitThen(new WaitForSeconds(1f), () => done = true));

        Tick(0.05f); // the wait begins in this frame
        Tick(0.05f, 7);
        Assert.False(done); // 0.35 s real = 0.875 game seconds
        Tick(0.05f);
        Assert.True(done); // 0.4 s real = 1 game second
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    public void WaitForSecondsRealtime_ignores_the_time_scale(float timeScale)
    {
        Host host = NewHost();
        World.Time.TimeScale = timeScale;
        bool done = false;
        host.StartCoroutine(WaitThen(new WaitForSecondsRealtime(0.5f), () => done = true));

        Tick(0.125f); // the wait begins in this frame
        // Three ticks make 0.375 s and the next one reaches 0.5 s, in real time, whichever scale
        // the row sets.
        Tick(0.125f, 3);
        Assert.False(done);
        Tick(0.125f);
        Assert.True(done);
    }

    [Theory]
    [InlineData(0.02f, 50)]
    [InlineData(1 / 60f, 60)]
    [InlineData(0.01f, 100)]
    public void WaitForSecondsRealtime_of_one_second_takes_the_expected_number_of_fixed_frames(float step, int expectedFrames)
    {
        // With game time stopped, only real time can end the wait; one that followed game time
        // would run into the frame cap.
        World.Time.TimeScale = 0;
        Assert.Equal(expectedFrames, FramesUntilDone(new WaitForSecondsRealtime(1f), step));
    }

    [Fact]
    public void Routine_ends_when_its_host_is_destroyed()
    {
        Host host = NewHost();
        int steps = 0;
        bool waited = false;
        Routine loop = host.StartCoroutine(CountFrames(() => steps++));
        Routine wait = host.StartCoroutine(WaitThen(new WaitForSeconds(0.5f), () => waited = true));
        // The wait began in the first of these ticks, so 0.25 s of its 0.5 s has passed and it is
        // still pending when the host goes.
        Tick(0.125f, 3);
        Assert.Equal(3, steps);

        GameObject.Destroy(host.GameObject);
        // Ten more ticks are 1.25 s, far beyond the end of the wait, so a surviving routine would
        // show itself.
        Tick(0.125f, 10);

        Assert.Equal(3, steps);
        Assert.False(waited);
        Assert.True(loop.IsDone);
        Assert.True(wait.IsDone);
    }

    [Fact]
    public void Routine_ends_when_its_host_is_destroyed_during_a_frame()
    {
        Host host = NewHost();
        int steps = 0;
        Routine loop = host.StartCoroutine(CountFrames(() => steps++));
        // Another object's update destroys the host in the middle of the third frame. The loop may
        // or may not have taken its step by then, which is why two counts are accepted below.
        Probe killer = Create("killer").AddComponent<Probe>();
        killer.OnUpdate = p =>
        {
            if (p.Updates == 3)
            {
                GameObject.Destroy(host.GameObject);
            }
        };

        Tick(0.125f, 10);

        Assert.True(loop.IsDone);
        Assert.InRange(steps, 2, 3); // at most the frame of the destroy itself
    }

    [Fact]
    public void Routine_ends_when_its_object_is_deactivated_and_does_not_resume()
    {
        GameObject parent = Create("parent");
        // The host is a child, so deactivating the parent checks that inactivity inherited through
        // the hierarchy ends routines as well.
        Host host = NewHost("child", parent.Transform);
        int steps = 0;
        bool waited = false;
        Routine loop = host.StartCoroutine(CountFrames(() => steps++));
        Routine wait = host.StartCoroutine(WaitThen(new WaitForSeconds(0.5f), () => waited = true));
        Tick(0.125f, 2);

        parent.SetActive(false);
        Tick(0.125f, 2);
        parent.SetActive(true);
        // Had either routine only been suspended, these ticks would add steps and finish the wait.
        Tick(0.125f, 10);

        Assert.Equal(2, steps);
        Assert.False(waited);
        Assert.True(loop.IsDone);
        Assert.True(wait.IsDone);
    }

    [Fact]
    public void Routine_ends_when_its_host_component_is_disabled()
    {
        Host host = NewHost();
        int steps = 0;
        Routine loop = host.StartCoroutine(CountFrames(() => steps++));
        Tick(0.125f, 2);

        // Only the component is switched off; its object stays active. Enabling it again must not
        // bring the loop back.
        host.Enabled = false;
        Tick(0.125f, 3);
        host.Enabled = true;
        Tick(0.125f, 3);

        Assert.Equal(2, steps);
        Assert.True(loop.IsDone);
    }

    [Fact]
    public void Routine_on_an_inactive_host_is_not_started()
    {
        Host host = NewHost();
        host.GameObject.SetActive(false);
        int steps = 0;

        // The call still returns a handle, one that is already done, and activating the object
        // later does not start the routine.
        Routine r = host.StartCoroutine(CountFrames(() => steps++));
        host.GameObject.SetActive(true);
        Tick(0.125f, 3);

        Assert.True(r.IsDone);
        Assert.Equal(0, steps);
        Assert.True(Logged.Contains("Routine not started"));
    }

    [Fact]
    public void Nested_routines_and_conditions_run_in_order()
    {
        Host host = NewHost();
        var trace = new List<string>();
        bool gate = false;
        IEnumerator Inner()
        {
            trace.Add("inner start");
            yield return new WaitForSeconds(0.25f);
            trace.Add("inner end");
        }

        IEnumerator Outer()
        {
            trace.Add("outer start");
            yield return Inner();
            trace.Add("after inner");
            yield return new WaitUntil(() => gate);
            trace.Add("after until");
            yield return new WaitWhile(() => gate);
            trace.Add("after while");
        }

        Routine r = host.StartCoroutine(Outer());
        Tick(0.125f);
        // Yielding an IEnumerator runs its first step in the same frame, so both starts appear
        // after one tick.
        Assert.Equal(new[] { "outer start", "inner start" }, trace);
        Tick(0.125f, 2);
        // Two ticks complete the 0.25 s wait, and the outer routine goes on in the frame in which
        // the inner one ends, without losing a frame.
        Assert.Equal(new[] { "outer start", "inner start", "inner end", "after inner" }, trace);
        Tick(0.125f, 5);
        Assert.Equal(4, trace.Count);

        gate = true;
        // Opening the gate ends WaitUntil, and the routine then stops at WaitWhile because the
        // gate is still open. It takes the closed gate below to finish.
        Tick(0.125f);
        Assert.Equal("after until", trace[^1]);
        gate = false;
        Tick(0.125f);
        Assert.Equal("after while", trace[^1]);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ended()
    {
        Host host = NewHost();
        int after = 0;
        IEnumerator Faulty()
        {
            // Yielding once first puts the throw in a later resume, in the second frame, rather
            // than in the first step.
            yield return null;
            throw new InvalidOperationException("boom");
        }

        Routine bad = host.StartCoroutine(Faulty());
        Routine good = host.StartCoroutine(CountFrames(() => after++));
        Tick(0.125f, 4);

        Assert.True(bad.IsDone);
        Assert.False(good.IsDone);
        // Four steps in four ticks: the neighbour lost no frame, not even the one in which the
        // other routine threw.
        Assert.Equal(4, after);
        Assert.Contains(Logged.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom", StringComparison.Ordinal));
    }
}
