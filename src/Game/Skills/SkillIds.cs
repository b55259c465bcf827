using Stonewalk.Engine;

namespace Stonewalk.Game.Skills;

/// <summary>
/// Identities that skill effects key their removable state by. Buff instances number from 0 upwards,
/// so effect identities start at 2^30 and per-cast identifiers at 3 × 2^29: the three never meet
/// within a world's life. Each world counts its own, so runs side by side hand out the same ids.
/// </summary>
public static class SkillIds
{
    public const int EffectIdentityBase = 1 << 30;
    public const int CastIdBase = (1 << 30) + (1 << 29);

    // Effects loaded with no world current (content read on a worker) count here.
    private static readonly Counters s_outsideWorlds = new();

    public static int NextEffectIdentity() => Interlocked.Increment(ref Current.NextEffect);

    /// <summary>A fresh identifier for one cast's own entry (a timed modifier, a damage reduction).</summary>
    public static int NextCastId()
    {
        Counters c = Current;
        int id = Interlocked.Increment(ref c.NextCast);
        if (id < CastIdBase)
        {
            // Wrapped after 2^29 casts: start the range again rather than walk into negative ids.
            Interlocked.Exchange(ref c.NextCast, CastIdBase);
            id = Interlocked.Increment(ref c.NextCast);
        }

        return id;
    }

    private static Counters Current => World.Current?.Services.GetOrAdd(() => new Counters()) ?? s_outsideWorlds;

    private sealed class Counters
    {
        public int NextEffect = EffectIdentityBase;
        public int NextCast = CastIdBase;
    }
}
