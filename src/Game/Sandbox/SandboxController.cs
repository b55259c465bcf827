using System.Collections;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;

namespace Stonewalk.Game.Sandbox;

/// <summary>
/// The combat sandbox: the hero walks right while monsters of mixed kinds, levels and rarities spawn
/// one per second ahead of him. This part holds the scene's state and the player's actions (game
/// speed, freeze, knockback); <see cref="SandboxInput"/> maps keys to them, <see cref="SandboxSpawner"/>
/// brings the monsters and <see cref="SandboxRestart"/> the heroes.
/// </summary>
public sealed class SandboxController : Component
{
    public static readonly float[] Speeds = { 1.5f, 2.5f, 4f };

    public GameContent? content;
    public SandboxOptions? options;
    public ISandboxHud? hud;
    public TalentType talent = TalentType.Magic;

    public PlayerController? hero;

    /// <summary>Kills of the current hero.</summary>
    public int kills;

    /// <summary>Kills of earlier heroes in this sandbox (the count restarts with each hero).</summary>
    public int previousKills;

    /// <summary>Game seconds the current hero has been alive.</summary>
    public float battleTime;

    private int _speedIndex;
    private GameObject? _map;
    private readonly Dictionary<MonsterController, float> _frozenUntil = new();

    public float Speed => Speeds[_speedIndex];

    /// <summary>The object the hero and the monsters are placed under.</summary>
    public Transform Map => _map!.Transform;

    public SandboxSpawner? Spawner { get; private set; }
    public SandboxRestart? Restarter { get; private set; }

    protected override void Awake()
    {
        Time.TimeScale = Speeds[0];
        _map = new GameObject("Map", World);
        _map.AddComponent<MapController>();
        Spawner = GetComponent<SandboxSpawner>();
        Restarter = GetComponent<SandboxRestart>();
    }

    protected override void Update()
    {
        if (EngineObject.Exists(hero) && hero.IsAlive)
        {
            battleTime += Time.DeltaTime;
        }
    }

    /// <summary>Restarts with the current hero line (or <paramref name="line"/> when given).</summary>
    public void Restart(TalentType? line = null)
    {
        if (line is { } t)
        {
            talent = t;
        }

        Restarter?.Restart();
    }

    public void CycleSpeed()
    {
        _speedIndex = (_speedIndex + 1) % Speeds.Length;
        Time.TimeScale = Speeds[_speedIndex];
    }

    /// <summary>Freezes the monster nearest to the hero; a second freeze extends the first.</summary>
    public MonsterController? FreezeNearest(float seconds)
    {
        if (!EngineObject.Exists(hero))
        {
            return null;
        }

        MonsterController? m = MonsterManager.Instance?.GetNearestMonster(hero.Transform.Position, 999f);
        if (m is null)
        {
            return null;
        }

        _frozenUntil[m] = Time.Time + seconds;
        m.SetFrozen(true);
        StartCoroutine(Thaw(m, seconds));
        return m;
    }

    private IEnumerator Thaw(MonsterController m, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (EngineObject.Exists(m) && _frozenUntil.TryGetValue(m, out float until) && Time.Time >= until - 1e-4f)
        {
            _frozenUntil.Remove(m);
            m.SetFrozen(false);
        }
    }

    /// <summary>Drops the pending thaws (a restart returns every monster to its pool).</summary>
    public void ForgetFreezes() => _frozenUntil.Clear();

    /// <summary>Pushes every monster within reach of the hero away from him.</summary>
    public int KnockBack()
    {
        if (!EngineObject.Exists(hero) || MonsterManager.Instance is null)
        {
            return 0;
        }

        float reach = Math.Max(hero.GetAttribute(AttributeType.AttackRange), 3f) + 1f;
        int n = 0;
        foreach (MonsterController m in MonsterManager.Instance.ActiveMonsters.ToArray())
        {
            if (EngineObject.Exists(m) && m.IsAlive && Vector3.Distance(m.Transform.Position, hero.Transform.Position) <= reach)
            {
                m.AddExternalVelocity(new Vector2(6f, 0));
                n++;
            }
        }

        return n;
    }
}
