using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;

namespace Stonewalk.Game.Monsters;

/// <summary>
/// A monster's own skills: ticks their cooldowns, starts the first ready skill in range with the cast
/// clip, and runs the skill's effects (level 1, the skill's range) when the clip reaches its effect
/// frame. Common monsters never cast; a boss casts at any rarity. Also runs the timed parts of the
/// monster skill effects, a charge's dash and a slam's delayed hit, so they end with the monster.
/// </summary>
public sealed class MonsterSkillManager : Component
{
    /// <summary>Seconds from the start of a cast to its effect frame for a skill without a cast time.</summary>
    public const float DefaultCastTime = 0.6f;

    private const int MaxPendingHits = 4;

    /// <summary>The monster's skills in priority order; a monster whose content names skills gets its rarity's on reset.</summary>
    public List<SkillData> skills = new();
    public string skillTriggerName = AnimationNames.SkillTrigger;
    public Animator? animator;
    public MonsterController? monster;
    public SkillData? currentCastingSkill;
    public bool isCasting;

    // Remaining cooldowns, one per entry of skills (a skill listed twice shares its cooldown).
    private float[] _cooldowns = new float[4];
    private int _cooldownCount;

    // Reused for an all-enemies target, so a cast allocates nothing. Effects read it at once.
    private readonly CharacterBase[] _heroArray = new CharacterBase[1];
    private readonly CharacterBase[] _noHero = Array.Empty<CharacterBase>();

    // The charge under way.
    private ChargeEffectSO? _dash;
    private CharacterBase? _dashTarget;
    private float _dashTime;

    // The cast clip ended while the charge still flew: the monster fights on once it lands.
    private bool _stopWhenDashEnds;

    // Slams waiting for their hit, oldest first.
    private readonly PendingHit[] _hits = new PendingHit[MaxPendingHits];
    private int _hitCount;

    private readonly record struct PendingHit(GroundSlamEffectSO Effect, Vector3 Point, float At);

    public bool IsCasting => isCasting;

    /// <summary>A charge is carrying the monster towards its target.</summary>
    public bool IsDashing => _dash is not null;

    /// <summary>Slams telegraphed and still to land.</summary>
    public int PendingHitCount => _hitCount;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        monster = GetComponent<MonsterController>();
        animator?.SetFloat(AnimationNames.SkillSpeedMultiplier, CastSpeed(null));
    }

    protected override void Start()
    {
        if (monster is null)
        {
            Log.Error("MonsterSkillManager 需要 MonsterController 组件");
        }

        SyncCooldowns();
    }

    /// <summary>Whether the monster may cast at all: never a common monster, unless it is a boss.</summary>
    public bool CanCast => monster is not null && (monster.CurrentRarity != MonsterRarity.Common || IsBoss);

    private bool IsBoss => monster?.config?.definition.isBoss == true;

    /// <summary>
    /// A pooled monster's new life: its rarity's skills (when its content names skills), every cooldown
    /// ready, no cast, no charge, no slam waiting.
    /// </summary>
    public void ResetSkills()
    {
        SleepUpdates(false);
        monster ??= GetComponent<MonsterController>();
        animator ??= GetComponent<Animator>();
        if (monster?.config?.definition is { skillsByRarity: not null } def)
        {
            IReadOnlyList<SkillData> list = def.SkillsFor(monster.CurrentRarity);
            skills.Clear();
            for (int i = 0; i < list.Count; i++)
            {
                skills.Add(list[i]);
            }
        }

        _cooldownCount = 0;
        SyncCooldowns();
        currentCastingSkill = null;
        isCasting = false;
        animator?.ResetTrigger(skillTriggerName);
        StopActions();
    }

    /// <summary>
    /// Drops the cast in progress (a freeze, a death), or the hold of a charge still flying after its
    /// clip: no effects run, the cooldown already started stays.
    /// </summary>
    public void ForceInterrupt()
    {
        if (!isCasting && !_stopWhenDashEnds)
        {
            return;
        }

        currentCastingSkill = null;
        isCasting = false;
        _stopWhenDashEnds = false;
        monster?.StopCasting();
        animator?.ResetTrigger(skillTriggerName);
    }

    /// <summary>Remaining seconds of the skill's cooldown; 0 for a skill the monster does not have.</summary>
    public float GetCooldown(SkillData skill)
    {
        SyncCooldowns();
        for (int i = 0; i < _cooldownCount; i++)
        {
            if (ReferenceEquals(skills[i], skill))
            {
                return Math.Max(0f, _cooldowns[i]);
            }
        }

        return 0f;
    }

    protected override void Update()
    {
        MonsterController? m = monster;
        if (m is null || !m.IsInitialized)
        {
            return;
        }

        if (!m.IsAlive || m.currentState == AIState.Dead)
        {
            // A dying monster's charge stops and its slams never land.
            StopActions();
            return;
        }

        if (!CanCast)
        {
            // Never casts in this life: left out of the frame until the monster is reused.
            SleepUpdates(true);
            return;
        }

        float dt = Time.DeltaTime;
        TickActions(m, dt);
        if (isCasting && animator is not null && !animator.IsTriggerSet(skillTriggerName) && animator.CurrentStateName != AnimationNames.SkillState)
        {
            // Something took the animator out of the cast clip before its end: the cast is over, or it never would be.
            currentCastingSkill = null;
            OnSkillAnimationEnd();
        }

        // A cooldown that runs out in this frame keeps, as a negative value, how far past its end
        // the frame reached: a cast it lets start now counts its next cooldown from that end, so
        // long frames do not stretch every cycle to whole frames. One that ran out in an earlier
        // frame (nothing was in range) carries nothing.
        SyncCooldowns();
        for (int i = 0; i < _cooldownCount; i++)
        {
            float left = _cooldowns[i];
            _cooldowns[i] = left > 0 ? left - dt : 0f;
        }

        if (currentCastingSkill is not null || skills.Count == 0 || m.IsFrozen)
        {
            return;
        }

        for (int i = 0; i < skills.Count; i++)
        {
            SkillData? s = skills[i];
            if (s is not null && _cooldowns[i] <= 0 && IsUsable(m, s))
            {
                StartCast(s);
                return;
            }
        }
    }

    private static bool IsUsable(MonsterController m, SkillData skill)
    {
        if (skill.range <= 0)
        {
            return true;
        }

        PlayerController? hero = HeroOf(m);
        return hero is not null && hero.IsAlive && Vector3.Distance(m.Transform.Position, hero.Transform.Position) <= skill.range;
    }

    private static PlayerController? HeroOf(MonsterController m)
    {
        PlayerController? hero = m.playerController;
        if (EngineObject.Exists(hero))
        {
            return hero;
        }

        hero = PlayerController.Instance;
        return EngineObject.Exists(hero) ? hero : null;
    }

    private void StartCast(SkillData skill)
    {
        currentCastingSkill = skill;
        isCasting = true;

        // This cast holds the monster now; a charge of the last one that lands must not end it.
        _stopWhenDashEnds = false;
        float cooldown = Math.Max(0f, skill.cooldown);
        for (int i = 0; i < _cooldownCount; i++)
        {
            if (ReferenceEquals(skills[i], skill))
            {
                _cooldowns[i] = cooldown + Math.Clamp(_cooldowns[i], -Time.DeltaTime, 0f);
            }
        }

        monster!.StartCasting();
        if (animator is not null && !string.IsNullOrEmpty(skillTriggerName))
        {
            animator.SetFloat(AnimationNames.SkillSpeedMultiplier, CastSpeed(skill));
            animator.SetTrigger(skillTriggerName);
        }
    }

    /// <summary>The cast clip's speed that puts its effect frame at the skill's cast time (or the default).</summary>
    public static float CastSpeed(SkillData? skill)
    {
        float castTime = skill is not null && skill.castTime > 0 ? skill.castTime : DefaultCastTime;
        return Animations.SkillEffectTime / castTime;
    }

    /// <summary>The cast clip's effect frame: the pending skill's effects run now, unless the monster died.</summary>
    public void OnSkillAnimationEvent()
    {
        SkillData? skill = currentCastingSkill;
        if (skill is null)
        {
            return;
        }

        // Forgotten first: the next cast may start from the next frame, even while the clip still plays.
        currentCastingSkill = null;
        MonsterController? m = monster;
        if (m is null || !m.IsAlive || m.currentState == AIState.Dead)
        {
            return;
        }

        SkillTarget target = ResolveTarget(m, skill.targetType);
        IReadOnlyList<SkillEffectSO> effects = skill.effects;
        for (int i = 0; i < effects.Count; i++)
        {
            SkillEffectSO? e = effects[i];
            if (e is null)
            {
                continue;
            }

            try
            {
                e.Execute(GameObject, target, 1, skill.range);
            }
            catch (Exception ex)
            {
                Log.Error($"Monster skill {skill.skillID} effect {e} failed: {ex}");
            }
        }

        m.PlaySkillAudio();
    }

    /// <summary>The cast clip's last frame: the monster goes back to fighting (after its charge, when one still flies).</summary>
    public void OnSkillAnimationEnd()
    {
        isCasting = false;
        if (_dash is not null)
        {
            _stopWhenDashEnds = true;
            return;
        }

        monster?.StopCasting();
    }

    private SkillTarget ResolveTarget(MonsterController m, SkillTargetType type)
    {
        PlayerController? hero = HeroOf(m);
        switch (type)
        {
            case SkillTargetType.None:
            case SkillTargetType.Self:
                return SkillTarget.Self(GameObject, m);
            case SkillTargetType.SingleEnemy:
                return SkillTarget.Of(hero);
            case SkillTargetType.AllEnemies:
                if (hero is null)
                {
                    return SkillTarget.All(_noHero);
                }

                _heroArray[0] = hero;
                return SkillTarget.All(_heroArray);
            case SkillTargetType.Area:
                return hero is null ? SkillTarget.Nothing : SkillTarget.At(hero.Transform.Position);
            case SkillTargetType.Direction:
                return SkillTarget.Toward(-m.Transform.Right);
            default:
                return SkillTarget.Nothing;
        }
    }

    private void SyncCooldowns()
    {
        int n = skills.Count;
        if (_cooldowns.Length < n)
        {
            Array.Resize(ref _cooldowns, Math.Max(n, _cooldowns.Length * 2));
        }

        // A skill added since is ready at once.
        for (int i = _cooldownCount; i < n; i++)
        {
            _cooldowns[i] = 0f;
        }

        _cooldownCount = n;
    }

    // ---- the timed parts of monster skill effects ----

    /// <summary>Carries the monster at the target until the charge lands; a new charge replaces one under way.</summary>
    public void StartDash(ChargeEffectSO effect, CharacterBase target)
    {
        _dash = effect;
        _dashTarget = target;
        _dashTime = 0;
    }

    /// <summary>A slam that lands at the point after the delay, unless the monster dies first.</summary>
    public void ScheduleHit(GroundSlamEffectSO effect, Vector3 point, float delay)
    {
        if (_hitCount == MaxPendingHits)
        {
            // Full: the oldest lands now rather than never.
            PendingHit oldest = _hits[0];
            RemoveHitAt(0);
            oldest.Effect.Land(monster!, oldest.Point);
        }

        _hits[_hitCount++] = new PendingHit(effect, point, Time.Time + delay);
    }

    private void StopActions()
    {
        EndDash();
        Array.Clear(_hits, 0, _hitCount);
        _hitCount = 0;
    }

    private void TickActions(MonsterController m, float dt)
    {
        if (_dash is { } dash)
        {
            CharacterBase? target = _dashTarget;
            _dashTime += dt;
            if (m.IsFrozen || !EngineObject.Exists(target) || !target.IsAlive || _dashTime > dash.maxDuration)
            {
                // Frozen, the target gone, or too long under way: the charge ends without a hit.
                EndDash();
            }
            else
            {
                Vector3 p = m.Transform.Position;
                bool arrived = Flight.Approach(ref p, target.Transform.Position, dash.speed * dt, dash.reach);
                m.Transform.Position = p;
                if (arrived)
                {
                    EndDash();
                    dash.Land(m, target);
                }
            }
        }

        if (_hitCount == 0)
        {
            return;
        }

        float now = Time.Time;
        for (int i = 0; i < _hitCount;)
        {
            PendingHit hit = _hits[i];
            if (now + 1e-5f >= hit.At)
            {
                RemoveHitAt(i);
                hit.Effect.Land(m, hit.Point);
                if (!m.IsAlive)
                {
                    StopActions();
                    return;
                }
            }
            else
            {
                i++;
            }
        }
    }

    private void EndDash()
    {
        _dash = null;
        _dashTarget = null;
        if (_stopWhenDashEnds)
        {
            _stopWhenDashEnds = false;
            monster?.StopCasting();
        }
    }

    private void RemoveHitAt(int index)
    {
        for (int i = index; i < _hitCount - 1; i++)
        {
            _hits[i] = _hits[i + 1];
        }

        _hits[--_hitCount] = default;
    }
}
