using System.Diagnostics;
using Stonewalk.Engine;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Sandbox;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Startup;

namespace Stonewalk.Sim;

/// <summary>
/// The stress battle with the whole skill system in play: four equipped actives casting (a homing
/// spell, a piercing wave, an area burst with a debuff, a channelled meteor) and granted passives
/// listening to stats, kills, casts and hits, worn equipment with buffs, a socketed gem, a faction
/// tier, and monster debuffs (chill, weakened, hexed). Also times one card draw with the full content.
/// </summary>
public static class SkillBench
{
    public static readonly string[] Equipped = { "flame_wave", "frost_nova", "fireball", "meteor" };
    public static readonly string[] Granted = { "mana_font", "killing_intent", "rending_blows", "last_stand", "repair_protocol", "battery_core" };

    /// <summary>A Master staff with a buff and a granted passive, armour with a buff, and an amulet whose skill weakens and hexes monsters.</summary>
    public static readonly string[] WornEquipment = { "w_orb", "a_cape", "o_amulet", "o_tiara" };

    public sealed record StressResult(double UpdateMs, int Monsters, int Projectiles, int Straight, double AllocBytesPerFrame, double[] PhaseMs)
    {
        /// <summary>The most monsters seen carrying a debuff at once.</summary>
        public int Debuffed { get; init; }

        /// <summary>Worn items, socketed gems and active faction tiers of the hero.</summary>
        public string Build { get; init; } = "";
    }

    public static StressResult Stress(string root, int monsters, int projectiles, int frames, bool phases, Action<int>? progress = null)
    {
        World world = GameIdentity.NewWorld(1);
        SandboxController sandbox = SandboxBoot.CreateStress(world, new SandboxOptions { RootDir = root, Seed = 1 }, monsters, projectiles);
        world.Time.TimeScale = 1f;
        const float frameStep = 1f / 60f;
        world.Tick(frameStep);
        if (sandbox.hero is { } hero)
        {
            SandboxSkills.Give(hero, Equipped.Concat(Granted).ToList(), grantExtraPassives: true);

            // Worn equipment with buffs, a granted skill that debuffs monsters, and a socketed gem;
            // the equipped skills reach the fire faction's first tier.
            if (hero.equipmentManager is { } em && EquipmentDatabase.Instance is { } db)
            {
                foreach (string id in WornEquipment)
                {
                    em.ObtainEquipment(db.GetEquipmentByID(id));
                }
            }

            if (hero.gemManager is { } gems && hero.equipmentManager is { } worn)
            {
                GemData? gem = gems.GenerateRandomGem(GemType.Weapon, Rarity.Gold);
                gems.AddGem(gem);
                ShopPolicy.SocketFreeGems(hero, worn);
            }

            // Casting never waits for mana here: the bench measures the casts, not the budget.
            hero.Modifiers.Add(hero, ModifierKind.Flat, AttributeType.MPRegen, 1000);
        }

        WarmUp(world, frameStep);

        int live = MonsterManager.Instance?.CountAlive() ?? 0;
        int flying = ProjectilePool.Instance?.ActiveCount ?? 0;
        world.ProfilePhases = phases;
        double[] phaseTotals = new double[World.PhaseNames.Length];
        double measured = 0;
        long allocated = 0;
        int straight = 0, debuffed = 0;
        for (int i = 0; i < frames; i++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Tick(frameStep);
            measured += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            for (int p = 0; p < phaseTotals.Length; p++)
            {
                phaseTotals[p] += world.PhaseMs[p];
            }

            if ((i & 63) == 0)
            {
                straight = Math.Max(straight, world.FindObjectsOfType<StraightProjectile>().Count(s => s.isActive));
                debuffed = Math.Max(debuffed, MonsterManager.Instance?.ActiveMonsters.Count(m => m.buffManager is { activeBuffs.Count: > 0 }) ?? 0);
                progress?.Invoke(i + 1);
            }
        }

        string build = ShopPolicy.BuildFragment(sandbox.hero);
        world.DestroyAll();
        SkillDatabase.Instance = null;
        CardConfig.Instance = null;
        return new StressResult(measured / frames, live, flying, straight, (double)allocated / frames, phaseTotals.Select(t => t / frames).ToArray())
        {
            Debuffed = debuffed,
            Build = build,
        };
    }

    /// <summary>Frames of warm-up at the least: the pools fill and every skill has cast.</summary>
    public const int MinWarmupFrames = 1200;

    /// <summary>Frames of warm-up at the most, settled or not.</summary>
    public const int MaxWarmupFrames = 12000;

    private const int WarmupChunk = 300;

    /// <summary>
    /// Runs the battle until its frame time settles: the pools full, every skill cast, and the runtime
    /// done compiling (its later tiers and profile-guided rewrites land seconds in, so a fixed count
    /// measured the first size slower than the next). Settled: the last three chunks within 3 % of
    /// each other.
    /// </summary>
    private static void WarmUp(World world, float frameStep)
    {
        var recent = new Queue<double>();
        for (int frames = 0; frames < MaxWarmupFrames; frames += WarmupChunk)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < WarmupChunk; i++)
            {
                world.Tick(frameStep);
            }

            recent.Enqueue(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (recent.Count > 3)
            {
                recent.Dequeue();
            }

            if (frames + WarmupChunk >= MinWarmupFrames && recent.Count == 3 && recent.Max() <= recent.Min() * 1.03)
            {
                return;
            }
        }
    }

    /// <summary>Milliseconds of one GenerateCards(3, All) for a hero holding a few skills, averaged.</summary>
    public static double CardsMs(string root, int draws)
    {
        World world = GameIdentity.NewWorld(2);
        SandboxController sandbox = SandboxBoot.Create(world, new SandboxOptions { RootDir = root, Seed = 2, Talent = TalentType.Magic });
        world.Tick(1f / 60f);
        CardManager cards = CardManager.Instance!;
        SkillManager? sm = sandbox.hero?.skillManager;
        SandboxSkills.Give(sandbox.hero!, Equipped);
        int sink = 0;
        for (int i = 0; i < 2000; i++)
        {
            sink += cards.GenerateCards(3, CardTypeFlags.All, null, TalentType.Magic, TalentRank.B, sm).Count;
        }

        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < draws; i++)
        {
            sink += cards.GenerateCards(3, CardTypeFlags.All, null, TalentType.Magic, TalentRank.B, sm).Count;
        }

        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / draws;
        world.DestroyAll();
        SkillDatabase.Instance = null;
        CardConfig.Instance = null;
        return sink > 0 ? ms : double.NaN;
    }
}
