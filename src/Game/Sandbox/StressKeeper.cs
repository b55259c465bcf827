using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Sandbox;

/// <summary>Keeps the stress scene at its size: monsters respawned as they die, projectiles refired as they land.</summary>
public sealed class StressKeeper : Component
{
    private static readonly string[] s_ids = { "1", "2", "3", "4", "5", "6", "7", "8" };

    // The crowd stands on ground in proportion to its size: a band of this width per 500 monsters,
    // starting this far ahead of the hero.
    private const float Band = 10.5f;
    private const float Near = 1.5f;
    private const int CrowdPerBand = 500;

    public int monsters = 500;
    public int projectiles = 200;
    public SandboxController? sandbox;
    private bool _preloaded;

    protected override void Update()
    {
        PlayerController? hero = sandbox?.hero;
        MonsterManager? mm = MonsterManager.Instance;
        if (!EngineObject.Exists(hero) || mm is null || sandbox is null)
        {
            return;
        }

        if (!hero.IsInvincible)
        {
            hero.AddInvincible(1e9f);
        }

        // Load every definition once before the crowd arrives, with monsters enough for the crowd and
        // those still dying, so spawns come straight from the pools and the battle makes none later.
        if (!_preloaded)
        {
            foreach (string id in s_ids)
            {
                mm.PreloadPool(id, 2 * monsters / s_ids.Length);
            }

            _preloaded = true;
            return;
        }

        if (mm.Pools.Count < s_ids.Length)
        {
            return;
        }

        SeededRandom rng = World.Random;
        int live = mm.CountAlive();

        for (int i = 0; i < monsters - live && i < 100; i++)
        {
            var pos = new Vector3(hero.Transform.Position.X + rng.Range(Near, Near + Band * monsters / CrowdPerBand), rng.Range(-0.3f, 0.3f), 0);
            sandbox.Spawner?.SpawnMonster(s_ids[rng.Range(0, s_ids.Length)], pos, 20, (MonsterRarity)(i % 4));
        }

        ProjectilePool? pool = ProjectilePool.Instance;
        if (pool is null || hero.Projectile is null || mm.ActiveMonsters.Count == 0)
        {
            return;
        }

        for (int i = pool.ActiveCount; i < projectiles; i++)
        {
            MonsterController target = mm.ActiveMonsters[rng.Range(0, mm.ActiveMonsters.Count)];
            if (!EngineObject.Exists(target) || !target.IsAlive)
            {
                continue;
            }

            Projectile? p = pool.Get(hero.Projectile);
            if (p is null)
            {
                break;
            }

            // A shot flies as far as in the smallest scene: from the hero's spot shifted by whole
            // bands towards its target, so a larger crowd takes as many hits per monster.
            float shift = MathF.Floor(MathF.Max(target.Transform.Position.X - hero.Transform.Position.X - Near, 0) / Band) * Band;
            p.Transform.Position = hero.Transform.TransformPoint(hero.ProjectilePos) + new Vector3(shift, rng.Range(-0.5f, 3f), 0);
            p.Initialize(hero, target, 4f, 60f, 1, 1f, null);
        }
    }
}
