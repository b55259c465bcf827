/*
 * Checks that tweens and sequences follow their eases, end exactly on their targets and raise
 * completion once, whatever the frame length. A tween is built from a getter, a setter, a target
 * and a duration; World.Tick then advances it and the tests read the variable or component it
 * writes. End values are compared without a tolerance on purpose, while values on the way allow
 * for rounding. The remaining tests cover pausing, destroyed targets and Kill.
 */
using System.Numerics;

namespace Stonewalk.Engine.Tests;

public sealed class TweenTests : EngineTest
{
    /// <summary>
    /// Places a card at its starting position and alpha, then builds a sequence of a 0.5 s move
    /// with a 0.3 s fade beside it. The tweens are given no start value, only getters, so the card
    /// must be set up first.
    /// </summary>
    private (SpriteRenderer Sprite, Sequence Sequence) MoveAndFade(float fromX, float toX, float fromAlpha, float toAlpha)
    {
        GameObject go = Create("card", fromX, 0);
        SpriteRenderer sprite = go.AddComponent<SpriteRenderer>();
        sprite.Color = Color.White.WithAlpha(fromAlpha);
        Transform t = go.Transform;
        Sequence s = World.Tweens.Sequence();
        s.Append(World.Tweens.To(() => t.Position.X, x => t.Position = new Vector3(x, t.Position.Y, 0), toX, 0.5f).SetEase(Ease.OutQuad));
        // Reads the current colour on each write so that only the alpha changes.
        s.Join(World.Tweens.To(() => sprite.Color.A, a => sprite.Color = sprite.Color.WithAlpha(a), toAlpha, 0.3f).SetEase(Ease.Linear));
        return (sprite, s);
    }

    [Fact]
    public void Sequence_of_move_joined_with_fade_follows_its_eases()
    {
        (SpriteRenderer sprite, Sequence s) = MoveAndFade(0, 8, 1, 0);
        // Joined tweens share a start, so the length is the longer of 0.5 and 0.3, not their sum.
        Assert.Equal(0.5f, s.Duration);

        Tick(0.125f); // 0.125 s: move at OutQuad(0.25) = 0.4375, fade at 0.125 / 0.3
        Assert.Equal(8 * 0.4375f, sprite.Transform.Position.X, 1e-4f);
        Assert.Equal(1 - 0.125f / 0.3f, sprite.Color.A, 1e-4f);

        // OutQuad(0.5) = 0.75, and 0.75 * 8 = 6.
        Tick(0.125f); // 0.25 s: half way in time, three quarters of the way by OutQuad
        Assert.Equal(6f, sprite.Transform.Position.X, 1e-4f);

        Tick(0.125f); // 0.375 s: the fade is over, the move goes on
        Assert.Equal(0f, sprite.Color.A);
        Assert.False(s.IsComplete);
    }

    /// <summary>
    /// The steps run from many small frames to 0.7 s, which passes the end of the whole sequence in
    /// the first frame.
    /// </summary>
    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(1 / 30f)]
    [InlineData(0.02f)]
    [InlineData(0.1f)]
    [InlineData(0.35f)]
    [InlineData(0.7f)]
    public void Sequence_ends_exactly_on_its_targets_and_completes_once(float step)
    {
        (SpriteRenderer sprite, Sequence s) = MoveAndFade(1.3f, 7.1f, 0.9f, 0.15f);
        int completes = 0;
        s.OnComplete(() => completes++);

        // Ticks 30 frames beyond the end (2 + 30 for a step of 0.35), so a second completion or a
        // late change of value would show.
        Tick(step, (int)MathF.Ceiling(0.5f / step) + 30);

        // Exact equality: interpolating up to the end can miss the target by a rounding error, so
        // the last write has to be the target itself.
        Assert.Equal(7.1f, sprite.Transform.Position.X);
        Assert.Equal(0.15f, sprite.Color.A);
        Assert.Equal(1, completes);
        Assert.True(s.IsComplete);
        Assert.Equal(0, World.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(0.3f, -2.7f, 1 / 60f)]
    [InlineData(-4.1f, 0.2f, 0.05f)]
    [InlineData(100.7f, 3.3f, 0.07f)]
    public void Single_tween_ends_exactly_on_its_target(float from, float to, float step)
    {
        float value = from;
        int completes = 0;
        Tween t = World.Tweens.To(() => value, v => value = v, to, 0.4f).SetEase(Ease.InOutQuad).OnComplete(() => completes++);

        // The longest run to the end is 24 frames, at 1/60 s. With 0.07 the sixth frame lands on
        // 0.42 s and overshoots.
        Tick(step, 60);

        Assert.Equal(to, value);
        Assert.Equal(1, completes);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Inner_tweens_of_a_sequence_raise_their_own_completion_when_a_big_frame_ends_the_sequence()
    {
        // Found by the randomised test below: 0.43706 - 0.26295 rounds just under 0.17412.
        float a = 0, b = 0;
        int innerCompletes = 0;
        Sequence s = World.Tweens.Sequence();
        s.Append(World.Tweens.To(() => a, v => a = v, 1, 0.2629452f).SetEase(Ease.OutQuad));
        s.Append(World.Tweens.To(() => b, v => b = v, 3.7104402f, 0.17412494f).SetEase(Ease.Linear).OnComplete(() => innerCompletes++));

        // The first frame is longer than both tweens together (0.43707 s), so they start and end
        // within it. Rounding can leave the second a hair short of its duration, yet its
        // completion must still be raised when the sequence ends.
        Tick(0.45891383f, 3);

        Assert.True(s.IsComplete);
        Assert.Equal(1, innerCompletes);
        Assert.Equal(3.7104402f, b);
    }

    [Fact]
    public void Sequences_over_random_timelines_end_on_their_targets_with_every_completion_raised_once()
    {
        // A fixed seed repeats the same timelines in each run. Adding or reordering the Range
        // calls changes the trials that follow.
        var rnd = new SeededRandom(7);
        // Failures are collected with their inputs, so that one run lists them all and a trial can
        // be rebuilt as a test of its own.
        var failures = new List<string>();
        for (int trial = 0; trial < 500; trial++)
        {
            // Steps may be longer than a tween or far shorter, so some tweens live within one
            // frame and others span many.
            float d1 = rnd.Range(0.05f, 1f), d2 = rnd.Range(0.05f, 1f), step = rnd.Range(0.005f, 0.6f);
            float a = rnd.Range(-10f, 10f), b = rnd.Range(-10f, 10f), ta = rnd.Range(-10f, 10f), tb = rnd.Range(-10f, 10f);
            bool join = trial % 2 == 0;
            int c1 = 0, c2 = 0, cs = 0;
            Sequence s = World.Tweens.Sequence();
            s.Append(World.Tweens.To(() => a, v => a = v, ta, d1).SetEase(Ease.OutQuad).OnComplete(() => c1++));
            Tween second = World.Tweens.To(() => b, v => b = v, tb, d2).SetEase(Ease.Linear).OnComplete(() => c2++);
            // The discard is needed because C# does not allow a conditional expression as a
            // statement.
            _ = join ? s.Join(second) : s.Append(second);
            s.OnComplete(() => cs++);

            // Enough frames to finish plus two spare, in which a repeated completion would push a
            // counter above 1.
            Tick(step, (int)MathF.Ceiling(s.Duration / step) + 2);

            if (a != ta || b != tb || c1 != 1 || c2 != 1 || cs != 1)
            {
                failures.Add($"d1={d1} d2={d2} step={step} join={join}: a={a}/{ta} b={b}/{tb} completions={c1},{c2},{cs}");
            }
        }

        Assert.Empty(failures);
    }

    [Fact]
    public void Appended_tweens_run_one_after_another()
    {
        float a = 0, b = 0;
        Sequence s = World.Tweens.Sequence();
        s.Append(World.Tweens.To(() => a, v => a = v, 1, 0.25f).SetEase(Ease.Linear));
        s.Append(World.Tweens.To(() => b, v => b = v, 1, 0.25f).SetEase(Ease.Linear));
        Assert.Equal(0.5f, s.Duration);

        Tick(0.125f);
        Assert.Equal(0.5f, a, 1e-5f);
        Assert.Equal(0f, b);
        // This frame crosses the boundary at 0.25 s. The first tween ends, and the remaining 0.125
        // s carries into the second, which reaches half of its 0.25 s.
        Tick(0.25f);
        Assert.Equal(1f, a);
        Assert.Equal(0.5f, b, 1e-5f);
        Tick(0.125f);
        Assert.Equal(1f, b);
        Assert.True(s.IsComplete);
    }

    [Fact]
    public void Unscaled_tweens_run_while_paused_and_scaled_ones_wait()
    {
        World.Time.TimeScale = 0;
        float unscaled = 0, scaled = 0, inSequence = 0;
        Tween u = World.Tweens.To(() => unscaled, v => unscaled = v, 10, 1f).SetEase(Ease.Linear).SetUpdate(true);
        Tween sc = World.Tweens.To(() => scaled, v => scaled = v, 10, 1f).SetEase(Ease.Linear);
        Sequence seq = World.Tweens.Sequence();
        seq.Append(World.Tweens.To(() => inSequence, v => inSequence = v, 10, 1f).SetEase(Ease.Linear));
        // Set on the sequence only. The inner tween never asks for unscaled time, so its progress
        // shows that the sequence's setting governs it.
        seq.SetUpdate(true);

        Tick(0.25f, 2);
        Assert.Equal(5f, unscaled, 1e-4f);
        Assert.Equal(5f, inSequence, 1e-4f);
        Tick(0.25f, 2);

        Assert.Equal(10f, unscaled);
        Assert.Equal(10f, inSequence);
        Assert.True(u.IsComplete);
        Assert.True(seq.IsComplete);
        // The scaled tween gained nothing from the paused second, and needs a full second of its
        // own once time runs again.
        Assert.Equal(0f, scaled);
        Assert.False(sc.IsComplete);

        World.Time.TimeScale = 1;
        Tick(0.25f, 4);
        Assert.Equal(10f, scaled);
        Assert.True(sc.IsComplete);
    }

    [Fact]
    public void Tween_bound_to_a_destroyed_target_stops_without_completing()
    {
        GameObject go = Create("target");
        float value = 0;
        int completes = 0;
        Tween t = World.Tweens.To(() => value, v => value = v, 1, 1f).SetTarget(go).OnComplete(() => completes++);
        Tick(0.25f);
        float at = value;

        GameObject.Destroy(go);
        // Eight ticks are 2 s, well beyond the 1 s duration, so a tween that was still running
        // would move the value and complete.
        Tick(0.25f, 8);

        // Killed is a different end from completed: the value stays where the destroy found it and
        // the callback is not called.
        Assert.True(t.IsKilled);
        Assert.Equal(at, value);
        Assert.Equal(0, completes);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_completes_once()
    {
        float value = 0;
        int completes = 0;
        Tween t = World.Tweens.To(() => value, v => value = v, 3.7f, 1f).OnComplete(() => completes++);
        Tick(0.25f);

        t.Kill(complete: true);
        // Kill has already written the exact target and raised completion. These 2 s would raise
        // it again if the tween were still active.
        Tick(0.25f, 8);

        Assert.Equal(3.7f, value);
        Assert.Equal(1, completes);
    }
}
