using System.Diagnostics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;
using Stonewalk.Game.Sandbox;
using Stonewalk.Game.Startup;

namespace Stonewalk.Sim;

/// <summary>One headless battle: which hero, how many monsters, how long, at which speed and frame step.</summary>
public sealed record BattleSettings
{
    public const float DefaultStep = 1f / 30f;

    public required string Root { get; init; }
    public TalentType Talent { get; init; } = TalentType.Magic;

    /// <summary>Monsters to spawn in all (null: endless).</summary>
    public int? Monsters { get; init; } = 40;

    /// <summary>Game seconds to run (the time scale included).</summary>
    public double Seconds { get; init; } = 120;

    public int Seed { get; init; } = 7;
    public bool AutoRestart { get; init; }

    /// <summary>Game speed, as the window's speed button sets it.</summary>
    public float TimeScale { get; init; } = 1f;

    /// <summary>Real seconds per frame; the time scale multiplies it into game time.</summary>
    public float Step { get; init; } = DefaultStep;
}

public sealed record BattleResult(int Kills, float HeroHp, float HeroMaxHp, int PowerStones, double GameSeconds, double WallSeconds, long Frames)
{
    public double SpeedRatio => WallSeconds > 0 ? GameSeconds / WallSeconds : double.PositiveInfinity;
}

public static class SimBattle
{
    /// <summary>Runs the sandbox battle; <paramref name="progress"/> is told the game seconds done every 64 frames and at the end.</summary>
    public static BattleResult Run(BattleSettings s, Action<double, SandboxController>? progress = null)
    {
        World world = GameIdentity.NewWorld(s.Seed);
        SandboxController sandbox = SandboxBoot.Create(world, new SandboxOptions { RootDir = s.Root, Seed = s.Seed, Talent = s.Talent, MaxSpawns = s.Monsters, AutoRestart = s.AutoRestart });
        world.Time.TimeScale = s.TimeScale;
        var sw = Stopwatch.StartNew();
        long frames = 0;
        while (world.Time.TimePrecise < s.Seconds)
        {
            frames += RunFrames(world, s.Step, s.Seconds, 64);
            progress?.Invoke(world.Time.TimePrecise, sandbox);
        }

        sw.Stop();
        PlayerController? hero = sandbox.hero;
        var result = new BattleResult(sandbox.kills + sandbox.previousKills, hero?.CurrentHP ?? 0, hero?.MaxHP ?? 0, hero?.PowerStones ?? 0, world.Time.TimePrecise, sw.Elapsed.TotalSeconds, frames);
        world.DestroyAll();
        return result;
    }

    // A short method the runtime optimises fully after a few calls, rather than one long loop.
    private static int RunFrames(World world, float step, double until, int most)
    {
        int n = 0;
        while (n < most && world.Time.TimePrecise < until)
        {
            world.Tick(step);
            n++;
        }

        return n;
    }
}
