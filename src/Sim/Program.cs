using System.Diagnostics;
using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game;
using Stonewalk.Game.Sandbox;

namespace Stonewalk.Sim;

/// <summary>Headless host: the same game code on a fixed step, no window.</summary>
public static class Program
{
    private const float Step = 1f / 30f;

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Usage();
            return args.Length == 0 ? 2 : 0;
        }

        Dictionary<string, string> opts;
        try
        {
            opts = ParseOptions(args.Skip(1).ToArray());
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Usage();
            return 2;
        }

        Log.ConsoleLevel = opts.ContainsKey("verbose") ? LogLevel.Info : LogLevel.Error;
        string root = opts.GetValueOrDefault("root") ?? FindRoot();
        try
        {
            return args[0] switch
            {
                "battle" => Battle(root, opts),
                "bench" => Bench(root, opts),
                _ => Unknown(args[0]),
            };
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("Bad option value: " + e.Message);
            return 2;
        }
    }

    private static int Unknown(string command)
    {
        Console.Error.WriteLine($"Unknown command '{command}'.");
        Usage();
        return 2;
    }

    private static void Usage() => Console.Error.WriteLine(
        "usage: stonewalk-sim battle [--talent Physical|Magic|Mechanical|Summoner] [--monsters N] [--seconds S] [--seed N]\n" +
        "       stonewalk-sim bench [--frames N] [--minutes M]");

    public static Dictionary<string, string> ParseOptions(string[] args)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal))
            {
                throw new ArgumentException($"Unexpected argument '{args[i]}'.");
            }

            string key = args[i][2..];
            if (key is "verbose" or "phases")
            {
                d[key] = "1";
                continue;
            }

            if (i + 1 >= args.Length)
            {
                throw new ArgumentException($"Option --{key} needs a value.");
            }

            d[key] = args[++i];
        }

        return d;
    }

    private static string FindRoot()
    {
        string? env = Environment.GetEnvironmentVariable("STONEWALK_ROOT");
        if (!string.IsNullOrEmpty(env))
        {
            return env;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content")) && Directory.Exists(Path.Combine(dir.FullName, "assets")))
            {
                return dir.FullName;
            }
        }

        return Directory.GetCurrentDirectory();
    }

    private static int Int(Dictionary<string, string> o, string key, int fallback) =>
        o.TryGetValue(key, out string? v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

    private static float Float(Dictionary<string, string> o, string key, float fallback) =>
        o.TryGetValue(key, out string? v) ? float.Parse(v, CultureInfo.InvariantCulture) : fallback;

    public sealed record BattleResult(int Kills, float HeroHp, float HeroMaxHp, int PowerStones, double GameSeconds, double WallSeconds)
    {
        public double SpeedRatio => WallSeconds > 0 ? GameSeconds / WallSeconds : double.PositiveInfinity;
    }

    /// <summary>Runs the sandbox battle for the given game seconds at normal speed.</summary>
    public static BattleResult RunBattle(string root, TalentType talent, int? monsters, float seconds, int seed, bool autoRestart = false)
    {
        var world = GameIdentity.NewWorld(seed);
        SandboxController sandbox = SandboxBoot.Create(world, new SandboxOptions { RootDir = root, Seed = seed, Talent = talent, MaxSpawns = monsters, WithHud = false, AutoRestart = autoRestart });
        world.Time.timeScale = 1f;
        var sw = Stopwatch.StartNew();
        while (world.Time.TimePrecise < seconds)
        {
            world.Tick(Step);
        }

        sw.Stop();
        PlayerController? hero = sandbox.hero;
        var result = new BattleResult(sandbox.kills + sandbox.previousKills, hero?.CurrentHP ?? 0, hero?.MaxHP ?? 0, hero?.PowerStones ?? 0, world.Time.TimePrecise, sw.Elapsed.TotalSeconds);
        world.DestroyAll();
        return result;
    }

    private static int Battle(string root, Dictionary<string, string> o)
    {
        TalentType talent = Enum.Parse<TalentType>(o.GetValueOrDefault("talent") ?? "Magic", ignoreCase: true);
        int monsters = Int(o, "monsters", 40);
        float seconds = Float(o, "seconds", 120);
        int seed = Int(o, "seed", 7);
        BattleResult r = RunBattle(root, talent, monsters, seconds, seed);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "battle talent={0} monsters={1} kills={2} hero_hp={3:F1}/{4:F0} power_stones={5} game_seconds={6:F1} wall_seconds={7:F3} speed_ratio={8:F0}",
            talent, monsters, r.Kills, r.HeroHp, r.HeroMaxHp, r.PowerStones, r.GameSeconds, r.WallSeconds, r.SpeedRatio));
        return 0;
    }

    private static int Bench(string root, Dictionary<string, string> o)
    {
        int frames = Int(o, "frames", 3000);
        float minutes = Float(o, "minutes", 10);

        var world = GameIdentity.NewWorld(1);
        SandboxBoot.CreateStress(world, new SandboxOptions { RootDir = root, Seed = 1, WithHud = false }, 500, 200);
        world.Time.timeScale = 1f;
        const float frameStep = 1f / 60f;
        // Long enough for the pools to fill and the JIT to settle on its optimised code.
        for (int i = 0; i < 900; i++)
        {
            world.Tick(frameStep);
        }

        int live = MonsterManager.Instance?.CountAlive() ?? 0;
        int flying = ProjectilePool.Instance?.ActiveCount ?? 0;
        var sw = Stopwatch.StartNew();
        world.ProfilePhases = o.ContainsKey("phases");
        double[] phaseTotals = new double[World.PhaseNames.Length];
        for (int i = 0; i < frames; i++)
        {
            world.Tick(frameStep);
            for (int p = 0; p < phaseTotals.Length; p++)
            {
                phaseTotals[p] += world.PhaseMs[p];
            }
        }

        sw.Stop();
        if (world.ProfilePhases)
        {
            Console.WriteLine(string.Join(" ", World.PhaseNames.Select((n, p) => string.Format(CultureInfo.InvariantCulture, "{0}={1:F3}", n, phaseTotals[p] / frames))));
        }

        world.DestroyAll();
        double updateMs = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "update_ms_500x200 {0:F3} (monsters={1} projectiles={2} frames={3})", updateMs, live, flying, frames));

        // Warm the code paths once, then time the long battle.
        RunBattle(root, TalentType.Magic, null, 20, 7, autoRestart: true);
        BattleResult r = RunBattle(root, TalentType.Magic, null, minutes * 60f, 7, autoRestart: true);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "sim_speed_ratio {0:F0} (game_seconds={1:F0} wall_seconds={2:F3} kills={3})", r.SpeedRatio, r.GameSeconds, r.WallSeconds, r.Kills));
        return 0;
    }
}
