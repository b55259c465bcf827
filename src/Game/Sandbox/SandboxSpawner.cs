using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Sandbox;

/// <summary>
/// Brings the sandbox's monsters: one per interval ahead of a living hero, of mixed kinds, a level that
/// grows with the battle's length, a rolled rarity, and a boss every 25th. Counts the kills. The pace is
/// a map battle's: a hero with no build holds out a few minutes and a built one much longer.
/// </summary>
public sealed class SandboxSpawner : Component
{
    private static readonly string[] s_commonIds = { "1", "2", "3", "4", "5", "6", "7", "8" };
    private static readonly string[] s_bossIds = { "101", "102" };

    public bool spawning = true;
    public float spawnInterval = 2f;
    public int maxAlive = 24;

    /// <summary>Stop after this many spawns of one hero (null: endless).</summary>
    public int? maxSpawns;

    /// <summary>Spawns for the current hero.</summary>
    public int spawned;

    public int failedSpawns;

    private SandboxController? _sandbox;
    private AudioSource? _audio;
    private float _spawnTimer;
    private readonly HashSet<int> _watched = new();

    protected override void Awake()
    {
        _sandbox = GetComponent<SandboxController>();
        _audio = GameObject.AddComponent<AudioSource>();
    }

    /// <summary>A new hero starts a new count.</summary>
    public void ResetForHero()
    {
        spawned = 0;
        _spawnTimer = 0;
    }

    protected override void Update()
    {
        PlayerController? hero = _sandbox?.hero;
        if (!spawning || !EngineObject.Exists(hero) || !hero.IsAlive || _sandbox!.Restarter is { IsRestarting: true })
        {
            return;
        }

        _spawnTimer += Time.DeltaTime;
        while (_spawnTimer >= spawnInterval)
        {
            _spawnTimer -= spawnInterval;
            if ((maxSpawns is null || spawned < maxSpawns) && AliveCount < maxAlive)
            {
                SpawnNext(hero);
            }
        }
    }

    private static int AliveCount => MonsterManager.Instance?.CountAlive() ?? 0;

    private void SpawnNext(PlayerController hero)
    {
        SeededRandom rng = World.Random;
        int n = spawned++;
        bool boss = n > 0 && n % 25 == 24;
        string id = boss ? s_bossIds[(n / 25) % s_bossIds.Length] : s_commonIds[rng.Range(0, s_commonIds.Length)];
        int level = 1 + (int)(_sandbox!.battleTime / 40f) + rng.Range(0, 2);
        MonsterRarity rarity = boss ? MonsterRarity.Common : RollRarity(rng);
        Vector3 pos = new(hero.Transform.Position.X + 7.5f + rng.Range(0f, 1.5f), 0, 0);
        SpawnMonster(id, pos, level, rarity);
    }

    public static MonsterRarity RollRarity(SeededRandom rng)
    {
        int roll = rng.Range(0, 100);
        return roll < 2 ? MonsterRarity.Master : roll < 6 ? MonsterRarity.Gold : roll < 18 ? MonsterRarity.Silver : MonsterRarity.Common;
    }

    public void SpawnMonster(string id, Vector3 pos, int level, MonsterRarity rarity)
    {
        MonsterManager.Instance?.GetMonster(id, pos, 0, _sandbox!.Map, _onSpawned ??= OnSpawned, level, rarity);
    }

    private Action<MonsterController?>? _onSpawned;

    private void OnSpawned(MonsterController? m)
    {
        if (m is null)
        {
            failedSpawns++;
            return;
        }

        // Pooled monsters come back: count each object's deaths through one subscription.
        if (_watched.Add(m.InstanceId))
        {
            m.OnDeath += OnMonsterDied;
        }
    }

    private void OnMonsterDied(CharacterBase _)
    {
        if (_sandbox is not null)
        {
            _sandbox.kills++;
        }

        _audio?.PlayOneShot(Audio.SoundBank.Coin, 0.7f);
    }
}
