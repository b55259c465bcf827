/*
 * Drives an Animator frame by frame and checks when clip events fire and which state is current. A
 * test describes a controller with states, clips and transitions, passes it to Build, sets
 * parameters or the time scale, then calls Tick and reads the animator and the receiver next to
 * it. The default state is entered on the first Tick, so parameters set after Build still count
 * from the first frame. Steps such as 1/64 and 0.125 are exact in binary, which is why many times
 * are compared without a tolerance.
 */
namespace Stonewalk.Engine.Tests;

public sealed class AnimatorTests : EngineTest
{
    /// <summary>
    /// Clip events reach this component by name: an AnimationEvent made with "Hit" ends up in Hit,
    /// one made with "Footstep" in Footstep. Renaming a method here without the event string breaks
    /// the link with no compile error.
    /// </summary>
    private sealed class HitReceiver : Component
    {
        public List<float> Hits = new();
        public int Footsteps;

        /// <summary>
        /// Stores the game time of the frame that fired the event, not the clip time, so tests can
        /// check the conversion between the two.
        /// </summary>
        public void Hit() => Hits.Add(Time.Time);

        public void Footstep() => Footsteps++;
    }

    /// <summary>
    /// Puts receiver and animator on the same object, which is what lets the clip events find the
    /// receiver. No frame has run when it returns, so the state is not yet entered.
    /// </summary>
    private (Animator Animator, HitReceiver Receiver) Build(AnimatorController controller)
    {
        GameObject go = Create("fighter");
        HitReceiver receiver = go.AddComponent<HitReceiver>();
        Animator animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, receiver);
    }

    /// <summary>
    /// With no speedParameter the clip runs at normal speed: five ticks of 0.125 give a StateTime
    /// of 0.625.
    /// </summary>
    private static AnimatorState State(string name, AnimationClip clip, string? speedParameter = null, params AnimatorTransition[] transitions) =>
        new() { Name = name, Clip = clip, SpeedParameter = speedParameter, Transitions = transitions.ToList() };

    [Fact]
    public void Event_fires_at_clip_time_divided_by_the_speed_parameter()
    {
        var controller = new AnimatorController
        {
            DefaultState = "Attack",
            States = { State("Attack", new AnimationClip("attack", 1f, false, new AnimationEvent(0.5f, "Hit")), "attackSpeed") },
        };
        (Animator animator, HitReceiver receiver) = Build(controller);
        animator.SetFloat("attackSpeed", 2f);
        var raised = new List<string>();
        animator.OnEvent += raised.Add;

        Tick(1 / 64f, 15);
        Assert.Empty(receiver.Hits); // 0.234 s of game time: clip time 0.47
        // The sixteenth frame brings game time to 16/64 = 0.25 s and clip time to 0.25 * 2 = 0.5,
        // exactly the event's time, so an event on the frame's end belongs to that frame.
        Tick(1 / 64f);
        Assert.Equal(new[] { 0.25f }, receiver.Hits);
        Assert.Equal(new[] { "Hit" }, raised);

        // Another second of game time runs the clip far past its end; since it does not loop, the
        // event must not come again.
        Tick(1 / 64f, 64);
        Assert.Single(receiver.Hits);
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(0.02f)]
    [InlineData(0.1f)]
    public void Event_under_speed_multiplier_and_time_scale_lands_on_the_first_frame_past_its_time(float step)
    {
        var controller = new AnimatorController
        {
            DefaultState = "Attack",
            States = { State("Attack", new AnimationClip("attack", 1f, false, new AnimationEvent(0.5f, "Hit")), "attackSpeed") },
        };
        (Animator animator, HitReceiver receiver) = Build(controller);
        animator.SetFloat("attackSpeed", 2f);
        // Two factors of 2 stack here. The time scale makes a frame 2 * step of game time, and the
        // speed parameter doubles that again in clip time. With step 0.1 the frames end at 0.2 and
        // 0.4 s, so the event due at 0.25 lands at 0.4, within the allowed 0.45.
        World.Time.TimeScale = 2f;

        Tick(step, 200);

        float hit = Assert.Single(receiver.Hits);
        Assert.InRange(hit, 0.25f - 1e-4f, 0.25f + 2 * step + 1e-4f); // game time: 0.125 s of real time
    }

    [Fact]
    public void Setting_the_trigger_again_restarts_the_state_and_its_events()
    {
        var idle = new AnimationClip("idle", 1f, true);
        var attack = new AnimationClip("attack", 1f, false, new AnimationEvent(0.5f, "Hit"));
        var controller = new AnimatorController
        {
            DefaultState = "Idle",
            States =
            {
                State("Idle", idle),
                State("Attack", attack, null, new AnimatorTransition { To = "Idle", OnClipEnd = true }),
            },
            AnyState = { new AnimatorTransition { To = "Attack", Trigger = "attack" } },
        };
        (Animator animator, HitReceiver receiver) = Build(controller);
        Tick(0.125f);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("attack");
        // The frame that takes the transition also advances the new state, so StateTime is already
        // 0.125 after it. Three more ticks therefore reach 0.5 and the event.
        Tick(0.125f);
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("attack")); // consumed
        Tick(0.125f, 3);
        Assert.Single(receiver.Hits);
        Tick(0.125f);
        Assert.Equal(0.625f, animator.StateTime);

        // Attack is already current, so this covers an AnyState transition into the state it
        // starts from. It must rewind the clip and arm its event again, not be skipped as a change
        // to the same state.
        animator.SetTrigger("attack");
        Tick(0.125f);
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.Equal(0.125f, animator.StateTime); // restarted from the beginning
        Tick(0.125f, 3);
        Assert.Equal(2, receiver.Hits.Count);

        // Four ticks take the restarted clip from 0.5 to its end at 1.0, where the clip-end
        // transition leads back to Idle without another hit.
        Tick(0.125f, 4);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(2, receiver.Hits.Count);
    }

    [Theory]
    [InlineData(true, "Run")]
    [InlineData(false, "Idle")]
    public void Clip_end_transition_is_chosen_by_the_bool_at_the_end(bool moving, string expected)
    {
        var controller = new AnimatorController
        {
            DefaultState = "Attack",
            States =
            {
                State(
                    "Attack",
                    new AnimationClip("attack", 0.5f, false),
                    null,
                    new AnimatorTransition { To = "Run", OnClipEnd = true, Bool = "moving", BoolValue = true },
                    new AnimatorTransition { To = "Idle", OnClipEnd = true, Bool = "moving", BoolValue = false }),
                State("Run", new AnimationClip("run", 1f, true)),
                State("Idle", new AnimationClip("idle", 1f, true)),
            },
        };
        (Animator animator, _) = Build(controller);
        animator.SetBool("moving", !moving); // the value at the start of the clip must not matter

        Tick(0.125f, 3);
        Assert.Equal("Attack", animator.CurrentStateName); // a clip-end transition waits for the end
        animator.SetBool("moving", moving);
        Tick(0.125f);

        Assert.Equal(expected, animator.CurrentStateName);
    }

    [Fact]
    public void Looping_clip_fires_its_events_every_loop_even_when_a_frame_spans_several_loops()
    {
        var controller = new AnimatorController
        {
            DefaultState = "Walk",
            States = { State("Walk", new AnimationClip("walk", 0.5f, true, new AnimationEvent(0f, "Footstep"), new AnimationEvent(0.25f, "Footstep"))) },
        };
        (_, HitReceiver receiver) = Build(controller);

        Tick(0.125f); // enters: the event at 0 fires
        Assert.Equal(1, receiver.Footsteps);
        Tick(0.125f, 7); // up to 1 s: two loops, four steps in all plus the one at 1.0
        Assert.Equal(5, receiver.Footsteps);
        // The frame covers 1.0 to 2.5 s. The start is excluded because the step at 1.0 has already
        // fired, and the end is included: 1.25, 1.5, 1.75, 2.0, 2.25 and 2.5 make six, and 5 + 6 =
        // 11.
        Tick(1.5f); // one frame over three loops
        Assert.Equal(11, receiver.Footsteps);
    }

    [Fact]
    public void Paused_time_does_not_advance_the_animator()
    {
        var controller = new AnimatorController
        {
            DefaultState = "Attack",
            States = { State("Attack", new AnimationClip("attack", 1f, false, new AnimationEvent(0.5f, "Hit"))) },
        };
        (Animator animator, HitReceiver receiver) = Build(controller);
        // Set before the first Tick, so not even the entering frame may move StateTime off zero.
        World.Time.TimeScale = 0;

        Tick(0.1f, 50);

        Assert.Equal(0f, animator.StateTime);
        Assert.Empty(receiver.Hits);
    }
}
