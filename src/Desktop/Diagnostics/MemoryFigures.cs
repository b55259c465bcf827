using System.Globalization;
using System.Runtime;

namespace Stonewalk.Desktop.Diagnostics;

/// <summary>
/// The bench's memory figures: the process's peak resident memory over a stretch of frames (Linux
/// lets the peak be started over), and the managed heap once a full collection has run.
/// </summary>
internal static class MemoryFigures
{
    private const string Status = "/proc/self/status";

    /// <summary>Starts the peak over from what is resident now; false where the system cannot.</summary>
    public static bool ResetPeak()
    {
        try
        {
            // 5: the peak resident set is reset to the current one.
            File.WriteAllText("/proc/self/clear_refs", "5");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            return false;
        }
    }

    /// <summary>Peak resident memory in MiB since the last reset (or the start), or NaN when unknown.</summary>
    public static double PeakRssMb()
    {
        try
        {
            foreach (string line in File.ReadLines(Status))
            {
                // "VmHWM:    123456 kB"
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)
                    && long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                {
                    return kb / 1024.0;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.PeakWorkingSet64 > 0 ? self.PeakWorkingSet64 / (1024.0 * 1024.0) : double.NaN;
    }

    /// <summary>The managed heap in MiB after a full, compacting collection (the large-object heap included).</summary>
    public static double ManagedHeapMb()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetGCMemoryInfo(GCKind.FullBlocking).HeapSizeBytes / (1024.0 * 1024.0);
    }

    /// <summary>Bytes the collector holds from the system now, in MiB.</summary>
    public static double CommittedMb() => GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0);
}
