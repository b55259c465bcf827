namespace Stonewalk.Game;

/// <summary>
/// Identities that skill effects key their removable state by. Buff instances number from 0 upwards,
/// so effect identities start at 2^30 and per-cast identifiers at 3 × 2^29: the three never meet
/// within a program's life.
/// </summary>
public static class SkillIds
{
    public const int EffectIdentityBase = 1 << 30;
    public const int CastIdBase = (1 << 30) + (1 << 29);

    private static int s_nextEffect = EffectIdentityBase;
    private static int s_nextCast = CastIdBase;

    public static int NextEffectIdentity() => Interlocked.Increment(ref s_nextEffect);

    /// <summary>A fresh identifier for one cast's own entry (a timed modifier, a damage reduction).</summary>
    public static int NextCastId()
    {
        int id = Interlocked.Increment(ref s_nextCast);
        if (id < CastIdBase)
        {
            // Wrapped after 2^29 casts: start the range again rather than walk into negative ids.
            Interlocked.Exchange(ref s_nextCast, CastIdBase);
            id = Interlocked.Increment(ref s_nextCast);
        }

        return id;
    }
}
