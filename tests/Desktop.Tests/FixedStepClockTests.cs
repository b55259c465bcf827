/*
 * Feeds real-time durations to a FixedStepClock of 1/60 s and checks the steps returned by each
 * Advance and the time counted in Dropped.
 */
namespace Stonewalk.Desktop.Tests;

/// <summary>The window's fixed steps: whole steps of the real time that passed, and no spiral after a stall.</summary>
public sealed class FixedStepClockTests
{
    [Theory]
    [InlineData(new[] { 1 / 60.0 }, new[] { 1 })]
    [InlineData(new[] { 1 / 30.0, 1 / 30.0 }, new[] { 2, 2 })]
    [InlineData(new[] { 0.01, 0.01, 0.01 }, new[] { 0, 1, 0 })]
    [InlineData(new[] { 1 / 144.0, 1 / 144.0, 1 / 144.0 }, new[] { 0, 0, 1 })]
    [InlineData(new[] { 2.0, 1 / 60.0 }, new[] { 8, 1 })]
    [InlineData(new[] { double.NaN, -1, 1 / 60.0 }, new[] { 0, 0, 1 })]
    public void Real_time_turns_into_whole_steps(double[] frames, int[] steps)
    {
        // At 0.01 s a frame the sums are 0.01, 0.02 and, after one step is taken off, 0.0133,
        // hence 0, 1, 0. The 2 s stall gives 8 steps and leaves no backlog for the next frame.
        var clock = new FixedStepClock(1 / 60.0);
        Assert.Equal(steps, frames.Select(clock.Advance).ToArray());
    }

    [Fact]
    public void A_second_of_frames_of_the_target_length_is_sixty_steps_even_in_whole_system_ticks()
    {
        var clock = new FixedStepClock(1 / 60.0);
        // TimeSpan counts whole 100 ns ticks, so this frame is not exactly 1/60 s; the clock must
        // still not slip a step.
        double frame = TimeSpan.FromSeconds(1.0 / 60).TotalSeconds;
        Assert.Equal(600, Enumerable.Range(0, 600).Sum(_ => clock.Advance(frame)));
        Assert.Equal(0, clock.Dropped);

        clock.Advance(1);
        Assert.Equal(1 - FixedStepClock.MaxSteps / 60.0, clock.Dropped, 6);
    }
}
