/*
 * Drives a battle in which one hero faces monsters spawned ahead of him on a timer, and counts his
 * kills. Start calls SpawnHero; Update then reads the keys, advances battleTime and calls
 * SpawnNext, which rolls a monster and passes it to SpawnMonster. Restart runs a coroutine that
 * returns the monsters, destroys the hero, waits a frame and calls SpawnHero again. StressKeeper
 * uses the same SpawnMonster to hold a crowd at a set size, and tops up the projectiles aimed at
 * it.
 */
using System.Collections;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Content;

namespace Stonewalk.Game.Sandbox;

/// <summary>
/// The combat sandbox: the hero walks right while monsters of mixed kinds, levels and rarities spawn
/// one per second ahead of him. Keys: 1–4 hero line, Space game speed, F freeze, K knockback, R restart.
/// </summary>
public sealed class SandboxController : Component
{
    public static readonly float[] Speeds = { 1.5f, 2.5f, 4f };
    private static readonly string[] s_commonIds = { "1", "2", "3", "4", "5", "6", "7", "8" };
    private static readonly string[] s_bossIds = { "101", "102" };

    public GameContent? content;
    public SandboxOptions? options;
    public SandboxHud? hud;
    public TalentType talent = TalentType.Magic;
    public int? maxSpawns;
    public bool spawning = true;
    /// <summary>
    /// Must stay above zero: the loop in Update ends by subtracting it from the timer.
    /// </summary>
    public float spawnInterval = 1f;
    public int maxAlive = 24;
    public bool autoRestart;
    public int restarts;

    /// <summary>Kills of earlier heroes in this sandbox (the count restarts with each hero).</summary>
    public int previousKills;

    public PlayerController? hero;
    public int spawned;
    public int kills;
    public int failedSpawns;
    public float battleTime;

    private int _speedIndex;
    private float _spawnTimer;
    private bool _restarting;
    private GameObject? _map;
    private AudioSource? _audio;
    /// <summary>
    /// InstanceIds that already carry the death handler. A pooled monster can be handed out again,
    /// and a second handler would count its kill twice.
    /// </summary>
    private readonly HashSet<int> _watched = new();
    private readonly Dictionary<int, float> _barBaseY = new();
    private readonly Dictionary<MonsterController, float> _frozenUntil = new();

    public float Speed => Speeds[_speedIndex];

    protected override void Awake()
    {
        Time.timeScale = Speeds[0];
        _map = new GameObject("Map", World);
        _map.AddComponent<MapController>();
        _audio = GameObject.AddComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        PlayerController.OnPlayerDied -= OnHeroDied;
    }

    protected override void Start() => SpawnHero();

    private void OnHeroDied()
    {
        hud?.ShowDeath(true);
        if (autoRestart)
        {
            StartCoroutine(RestartLater(2f));
        }
    }

    private IEnumerator RestartLater(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        restarts++;
        Restart();
    }

    public void SpawnHero()
    {
        TalentData? data = content?.Talents.GetTalentData(talent);
        if (data?.template is null)
        {
            Log.Error($"No hero template for {talent}");
            return;
        }

        TalentManager.Instance?.SetTalentType(talent);
        GameObject go = World.Instantiate(data.template, new Vector3(0, 0, 0), 0, _map!.Transform);
        hero = go.GetComponent<PlayerController>();
        if (hero is null)
        {
            return;
        }

        // The hero's death event is emptied whenever a hero is destroyed, so listen again for each one.
        PlayerController.OnPlayerDied -= OnHeroDied;
        PlayerController.OnPlayerDied += OnHeroDied;
        hero.InitializeForMap(isNewGame: true, isRandom: false);
        hero.SetBattleState(true);
        SandboxSkills.Give(hero, SandboxSkills.Resolve(options?.Skills, talent));
        if (options?.Skills?.Trim() == SandboxSkills.Gallery && content is not null)
        {
            spawning = false;
            SandboxSkills.ShowGallery(hero, content.SkillContent.Visuals);
        }
        battleTime = 0;
        spawned = 0;
        // Has to run before kills is cleared, or the last hero's count is lost.
        previousKills += kills;
        kills = 0;
        _spawnTimer = 0;
        hud?.Bind(hero, data, this);
        hud?.ShowDeath(false);
    }

    protected override void Update()
    {
        HandleKeys();
        if (hero == null || _restarting)
        {
            return;
        }

        if (hero.IsAlive)
        {
            battleTime += Time.deltaTime;
        }

        if (!spawning || !hero.IsAlive)
        {
            return;
        }

        _spawnTimer += Time.deltaTime;
        // The remainder carries over: 0.9 s plus a 0.3 s frame makes 1.2, one turn is used and 0.2
        // stays. Turns that meet maxAlive or maxSpawns are used up too, so no burst builds up
        // behind a full field.
        while (_spawnTimer >= spawnInterval)
        {
            _spawnTimer -= spawnInterval;
            if ((maxSpawns is null || spawned < maxSpawns) && AliveCount < maxAlive)
            {
                SpawnNext();
            }
        }
    }

    private int AliveCount => MonsterManager.Instance?.CountAlive() ?? 0;

    /// <summary>
    /// The rolls share World.Random, so adding, dropping or reordering a draw shifts the later
    /// spawns of a given seed. A boss turn skips the id and rarity draws.
    /// </summary>
    private void SpawnNext()
    {
        SeededRandom rng = World.Random;
        int n = spawned++;
        // n counts from 0, so n = 24 is the first boss turn: 24 / 25 = 0 picks "101", n = 49 gives
        // 1 and "102", and n = 74 gives 2 % 2 = 0 and "101" again.
        bool boss = n > 0 && n % 25 == 24;
        string id = boss ? s_bossIds[(n / 25) % s_bossIds.Length] : s_commonIds[rng.Range(0, s_commonIds.Length)];
        // One level per full 20 s of battle plus a roll of 0 or 1: at 45 s that is 1 + 2 + 0 or 1,
        // so 3 or 4.
        int level = 1 + (int)(battleTime / 20f) + rng.Range(0, 2);
        MonsterRarity rarity = boss ? MonsterRarity.Common : RollRarity(rng);
        Vector3 pos = new(hero!.Transform.Position.X + 7.5f + rng.Range(0f, 1.5f), 0, 0);
        SpawnMonster(id, pos, level, rarity);
    }

    /// <summary>
    /// The thresholds are cumulative over 0 to 99: 0–2 Master (3%), 3–9 Gold (7%), 10–24 Silver
    /// (15%), the rest Common (75%). A roll of 12 fails the first two tests and is Silver.
    /// </summary>
    public static MonsterRarity RollRarity(SeededRandom rng)
    {
        int roll = rng.Range(0, 100);
        return roll < 3 ? MonsterRarity.Master : roll < 10 ? MonsterRarity.Gold : roll < 25 ? MonsterRarity.Silver : MonsterRarity.Common;
    }

    /// <summary>
    /// The monster arrives in the callback; null there raises failedSpawns. spawned is raised in
    /// SpawnNext and not here, so StressKeeper's calls don't count toward maxSpawns.
    /// </summary>
    public void SpawnMonster(string id, Vector3 pos, int level, MonsterRarity rarity)
    {
        MonsterManager.Instance?.GetMonster(id, pos, 0, _map!.Transform, m =>
        {
            if (m is null)
            {
                failedSpawns++;
                return;
            }

            StaggerBar(m);
            if (_watched.Add(m.InstanceId))
            {
                m.OnDeath += _ =>
                {
                    kills++;
                    _audio?.PlayOneShot(Audio.SoundBank.Coin, 0.7f);
                };
            }
        }, level, rarity);
    }

    // Monsters of one reach bunch up at the same spot in front of the hero; lifting every other bar a
    // little keeps their levels and rarities readable.
    private void StaggerBar(MonsterController m)
    {
        Transform? bar = m.monsterUI?.Transform;
        if (bar is null)
        {
            return;
        }

        // The height first seen is stored and the offset is added to it, not to the current
        // height; otherwise a reused monster's bar would climb with its spawns.
        if (!_barBaseY.TryGetValue(m.InstanceId, out float baseY))
        {
            baseY = bar.LocalPosition.Y;
            _barBaseY[m.InstanceId] = baseY;
        }

        // Three heights in turn: spawned = 4 adds 0.24, 5 adds 0.48 and 6 adds 0.
        bar.LocalPosition = bar.LocalPosition with { Y = baseY + (spawned % 3) * 0.24f };
    }

    private void HandleKeys()
    {
        InputState input = World.Input;
        for (int i = 0; i < 4; i++)
        {
            // Relies on D1 to D4 being consecutive. SpawnHero reads talent after the restart's
            // wait, so a press during a running restart still changes the line.
            if (input.WasPressed(Key.D1 + i))
            {
                talent = (TalentType)i;
                Restart();
                return;
            }
        }

        if (input.WasPressed(Key.Space))
        {
            CycleSpeed();
        }

        if (input.WasPressed(Key.F))
        {
            FreezeNearest(2f);
        }

        if (input.WasPressed(Key.K))
        {
            KnockBack();
        }

        if (input.WasPressed(Key.R) && (hero == null || !hero.IsAlive))
        {
            Restart();
        }
    }

    public void CycleSpeed()
    {
        _speedIndex = (_speedIndex + 1) % Speeds.Length;
        Time.timeScale = Speeds[_speedIndex];
    }

    /// <summary>Freezes the monster nearest to the hero; a second freeze extends the first.</summary>
    public MonsterController? FreezeNearest(float seconds)
    {
        if (hero == null)
        {
            return null;
        }

        MonsterController? m = MonsterManager.Instance?.GetNearestMonster(hero.Transform.Position, 999f);
        if (m is null)
        {
            return null;
        }

        // This deadline settles overlapping freezes. Frozen at 10 s and again at 11 s, for 2 s
        // each, the monster has 13 as its deadline: the first Thaw wakes at 12 and leaves it, the
        // second frees it.
        _frozenUntil[m] = Time.time + seconds;
        m.SetFrozen(true);
        StartCoroutine(Thaw(m, seconds));
        return m;
    }

    private IEnumerator Thaw(MonsterController m, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // The tolerance keeps float rounding from leaving the monster frozen when the wait ends a
        // hair early. A restart clears the entries, so an old Thaw finds nothing to release.
        if (m != null && _frozenUntil.TryGetValue(m, out float until) && Time.time >= until - 1e-4f)
        {
            _frozenUntil.Remove(m);
            m.SetFrozen(false);
        }
    }

    /// <summary>Pushes every monster within reach of the hero away from him.</summary>
    public int KnockBack()
    {
        if (hero == null || MonsterManager.Instance is null)
        {
            return 0;
        }

        // Reach is at least 4: a range of 2 becomes max(2, 3) + 1 = 4, a range of 5 becomes 6.
        float reach = Math.Max(hero.GetAttribute(AttributeType.AttackRange), 3f) + 1f;
        int n = 0;
        foreach (MonsterController m in MonsterManager.Instance.ActiveMonsters.ToArray())
        {
            if (m != null && m.IsAlive && Vector3.Distance(m.Transform.Position, hero.Transform.Position) <= reach)
            {
                m.AddExternalVelocity(new Vector2(6f, 0));
                n++;
            }
        }

        return n;
    }

    public void Restart()
    {
        if (!_restarting)
        {
            StartCoroutine(RestartRoutine());
        }
    }

    private IEnumerator RestartRoutine()
    {
        _restarting = true;
        MonsterManager? mm = MonsterManager.Instance;
        if (mm is not null)
        {
            foreach (MonsterController m in mm.ActiveMonsters.ToArray())
            {
                // Thaw before handing back, or the monster could come out of the pool still
                // frozen.
                if (m != null && m.IsFrozen)
                {
                    m.SetFrozen(false);
                }

                mm.ReturnMonster(m);
            }
        }

        _frozenUntil.Clear();
        if (hero != null)
        {
            GameObject.Destroy(hero.GameObject);
        }

        hero = null;

        // The old hero leaves the scene at the end of this frame; the new one may only claim the
        // hero slot after that.
        yield return null;
        // Cleared before SpawnHero, which may return early without a hero; R can then try again.
        _restarting = false;
        SpawnHero();
    }
}

/// <summary>Keeps the stress scene at its size: monsters respawned as they die, projectiles refired as they land.</summary>
public sealed class StressKeeper : Component
{
    private static readonly string[] s_ids = { "1", "2", "3", "4", "5", "6", "7", "8" };

    public int monsters = 500;
    public int projectiles = 200;
    public SandboxController? sandbox;
    private bool _preloaded;

    protected override void Update()
    {
        PlayerController? hero = sandbox?.hero;
        MonsterManager? mm = MonsterManager.Instance;
        if (hero == null || mm is null || sandbox is null)
        {
            return;
        }

        // Checked each frame because a restart brings a new hero without this protection.
        if (!hero.IsInvincible)
        {
            hero.AddInvincible(1e9f);
        }

        // Load every definition once before the crowd arrives, so spawns come straight from the pools.
        if (!_preloaded)
        {
            foreach (string id in s_ids)
            {
                mm.PreloadPool(id, 0);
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

        // At most 100 a frame spreads the load: from an empty field, 500 monsters take at least
        // five frames. i % 4 deals out the rarity values 0 to 3 in turn.
        for (int i = 0; i < monsters - live && i < 100; i++)
        {
            var pos = new Vector3(hero.Transform.Position.X + rng.Range(1.5f, 12f), rng.Range(-0.3f, 0.3f), 0);
            sandbox.SpawnMonster(s_ids[rng.Range(0, s_ids.Length)], pos, 20, (MonsterRarity)(i % 4));
        }

        ProjectilePool? pool = ProjectilePool.Instance;
        if (pool is null || hero.Projectile is null || mm.ActiveMonsters.Count == 0)
        {
            return;
        }

        // Each turn is one try, so a dead target uses up a turn and the loop still ends. With 150
        // of 200 in flight there are 50 tries, and a shortfall is made up in later frames.
        for (int i = pool.ActiveCount; i < projectiles; i++)
        {
            MonsterController target = mm.ActiveMonsters[rng.Range(0, mm.ActiveMonsters.Count)];
            if (target == null || !target.IsAlive)
            {
                continue;
            }

            Projectile? p = pool.Get(hero.Projectile);
            if (p is null)
            {
                break;
            }

            p.Transform.Position = hero.Transform.TransformPoint(hero.ProjectilePos) + new Vector3(0, rng.Range(-0.5f, 3f), 0);
            p.Initialize(hero, target, 4f, 60f, 1, 1f, null);
        }
    }
}
