using Stonewalk.Engine;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Run;

/// <summary>How a run ended, as the result shows it: the kind, and a clear's rewards.</summary>
public readonly record struct RunResult(RunEndKind Kind, int TalentStones = 0, int GameCurrency = 0, bool Unlocked = false);

/// <summary>
/// A death with a revive left: the hero may come back once (a rewarded video, then
/// <see cref="RunActions.Revive"/>), or the run is given up (<see cref="MapManager.GiveUp"/>).
/// </summary>
public sealed class ReviveOffer
{
    public ReviveOffer(PlayerController hero, Action endRun)
    {
        Hero = hero;
        EndRun = endRun;
    }

    public PlayerController Hero { get; }

    /// <summary>Ends the run of the mode the hero was in, as refusing the offer does.</summary>
    public Action EndRun { get; }

    /// <summary>The revive can still be taken: the hero lies dead with his revive left.</summary>
    public bool StillApplies => Hero.CanReviveFromReward;
}

/// <summary>
/// The outcomes of a run the rules raise for whoever answers them: the screens in the window, the
/// auto-player headless. Each world hears only its own.
/// </summary>
public static class RunOutcomes
{
    private static readonly WorldEvent<Action<RunResult>> s_onRunEnded = new();
    private static readonly WorldEvent<Action<ReviveOffer>> s_onReviveOffered = new();

    /// <summary>Raised as a run ends (a clear, a final defeat, a give-up); <see cref="RunRecord.Summary"/> tells its summary then.</summary>
    public static event Action<RunResult>? OnRunEnded
    {
        add => s_onRunEnded.Add(value);
        remove => s_onRunEnded.Remove(value);
    }

    /// <summary>Raised when the hero has fallen with a revive left; the run goes on only if it is taken.</summary>
    public static event Action<ReviveOffer>? OnReviveOffered
    {
        add => s_onReviveOffered.Add(value);
        remove => s_onReviveOffered.Remove(value);
    }

    internal static void Ended(World world, RunResult result) => s_onRunEnded.Of(world)?.Invoke(result);

    internal static void OfferRevive(World world, ReviveOffer offer) => s_onReviveOffered.Of(world)?.Invoke(offer);
}
