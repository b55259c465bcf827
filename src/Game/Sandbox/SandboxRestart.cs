using System.Collections;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Sandbox;

/// <summary>
/// The heroes' lives in the sandbox: the first hero at start, the death panel when he falls (and, when
/// asked, a restart two seconds later), and the restart itself: the battle cleared, a fresh hero of the
/// chosen line, and the camera and background placed at him at once.
/// </summary>
public sealed class SandboxRestart : Component
{
    public bool autoRestart;

    /// <summary>Restarts that followed a fall by themselves.</summary>
    public int restarts;

    private SandboxController? _sandbox;
    private bool _restarting;

    public bool IsRestarting => _restarting;

    protected override void Awake() => _sandbox = GetComponent<SandboxController>();

    protected override void Start() => SpawnHero();

    protected override void OnDestroy() => PlayerController.OnPlayerDied -= OnHeroDied;

    private void OnHeroDied()
    {
        _sandbox?.hud?.ShowDeath(true);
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
                if (EngineObject.Exists(m) && m.IsFrozen)
                {
                    m.SetFrozen(false);
                }

                mm.ReturnMonster(m);
            }
        }

        _sandbox?.ForgetFreezes();
        if (EngineObject.Exists(_sandbox?.hero))
        {
            GameObject.Destroy(_sandbox.hero.GameObject);
        }

        if (_sandbox is not null)
        {
            _sandbox.hero = null;
        }

        // A hero being destroyed no longer holds the hero slot, so the new one takes over this frame.
        _restarting = false;
        SpawnHero();
        yield break;
    }

    public void SpawnHero()
    {
        SandboxController? sandbox = _sandbox;
        if (sandbox is null)
        {
            return;
        }

        TalentType talent = sandbox.talent;
        TalentData? data = sandbox.content?.Talents.GetTalentData(talent);
        if (data?.template is null)
        {
            Log.Error($"No hero template for {talent}");
            return;
        }

        TalentManager.Instance?.SetTalentType(talent);
        GameObject go = World.Instantiate(data.template, Vector3.Zero, 0, sandbox.Map);
        PlayerController? hero = go.GetComponent<PlayerController>();
        sandbox.hero = hero;
        if (hero is null)
        {
            return;
        }

        // Listen for each hero's fall; the subscription is ours to keep or drop.
        PlayerController.OnPlayerDied -= OnHeroDied;
        PlayerController.OnPlayerDied += OnHeroDied;
        hero.InitializeForMap(isNewGame: true, isRandom: false);
        hero.SetBattleState(true);
        SandboxSkills.Give(hero, SandboxSkills.Resolve(sandbox.options?.Skills, talent));
        if (sandbox.options?.Skills?.Trim() == SandboxSkills.Gallery && sandbox.content is not null)
        {
            if (sandbox.Spawner is not null)
            {
                sandbox.Spawner.spawning = false;
            }
            SandboxSkills.ShowGallery(hero, sandbox.content.SkillContent.Visuals);
        }

        sandbox.battleTime = 0;
        sandbox.previousKills += sandbox.kills;
        sandbox.kills = 0;
        sandbox.Spawner?.ResetForHero();
        sandbox.hud?.Bind(hero, data, sandbox);
        sandbox.hud?.ShowDeath(false);

        // The camera follows the hero from his first late update; put it on him now, so the
        // background is laid out around him in this very frame and no stale view is drawn.
        if (World.MainCamera is { } cam)
        {
            cam.Transform.Position = go.Transform.Position + hero.cameraOffset;
        }
    }
}
