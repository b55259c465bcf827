namespace Stonewalk.Sim;

/// <summary>
/// One seed from a run's seed and an index, the same in every process (HashCode is randomised per
/// process, so it cannot make a run repeatable).
/// </summary>
internal static class SeedMix
{
    public static int Of(int seed, int index)
    {
        // SplitMix64's finaliser over the pair.
        ulong z = unchecked(((ulong)(uint)seed << 32) | (uint)index) + 0x9E3779B97F4A7C15UL;
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return unchecked((int)(z ^ (z >> 31)));
    }
}
