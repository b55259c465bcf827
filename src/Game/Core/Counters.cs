using Stonewalk.Game.Persistence;
namespace Stonewalk.Game.Core;

/// <summary>
/// The counters that only grow in play (game currency, talent stones, power stones, kill and cast
/// counts): they stop at a ceiling instead of wrapping past the 32-bit limit, and a saved value is
/// read back within 0..ceiling.
/// </summary>
public static class Counters
{
    /// <summary>More than any play can gather, and far enough from the 32-bit limit that a sum with a price never wraps.</summary>
    public const int Max = 999_999_999;

    /// <summary>The counter after adding <paramref name="amount"/>, kept within 0..<see cref="Max"/>.</summary>
    public static int Add(int value, int amount) => (int)Math.Clamp((long)value + amount, 0, Max);

    /// <summary>
    /// A saved counter within 0..<see cref="Max"/>; a value outside is reported as a repair of the save
    /// (<paramref name="what"/> names it) and read as the nearest end.
    /// </summary>
    public static int Read(int saved, string what)
    {
        int kept = Math.Clamp(saved, 0, Max);
        if (kept != saved)
        {
            SaveManager.ReportRepair(FormattableString.Invariant($"Saved {what} {saved} is out of range; it reads as {kept}."));
        }

        return kept;
    }
}
