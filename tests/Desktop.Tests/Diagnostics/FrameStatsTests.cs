/*
 * Drives FrameStats with made-up timestamps in seconds, so the checks on its one-second window
 * need no real clock.
 */
using Stonewalk.Desktop.Diagnostics;

namespace Stonewalk.Desktop.Tests.Diagnostics;

public class FrameStatsTests
{
    [Fact]
    public void AveragesAndMaximumCoverOnlyTheLastSecond()
    {
        var stats = new FrameStats();
        stats.Add(0.0, frameMs: 50, updateMs: 5, drawMs: 40);
        // The stamps run from 0.15 to 1.05, so the first sample is 1.05 s old at the end and the
        // other ten are at most 0.9 s old.
        for (int i = 1; i <= 10; i++)
        {
            stats.Add(0.05 + i * 0.1, frameMs: 10, updateMs: 2, drawMs: 6);
        }

        // The 50 ms frame at t=0 is more than a second older than the last one, so it has left.
        Assert.Equal(10, stats.Frames);
        Assert.Equal(10, stats.FrameMsAvg, 6);
        Assert.Equal(10, stats.FrameMsMax, 6);
        Assert.Equal(2, stats.UpdateMsAvg, 6);
        Assert.Equal(6, stats.DrawMsAvg, 6);
        // Ten frames 0.1 s apart give 10, whereas 1000 / 10 ms would give 100.
        Assert.Equal(10, stats.Fps, 6);
    }

    [Fact]
    public void ASpikeShowsAsTheMaximumWhileItIsInTheWindow()
    {
        var stats = new FrameStats();
        stats.Add(0.0, 16, 1, 1);
        stats.Add(0.1, 80, 1, 1);
        stats.Add(0.2, 16, 1, 1);
        Assert.Equal(80, stats.FrameMsMax, 6);
        Assert.Equal(112 / 3.0, stats.FrameMsAvg, 6);
    }
}
