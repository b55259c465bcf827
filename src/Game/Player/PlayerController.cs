using System.Collections;
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Run;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;

namespace Stonewalk.Game.Player;

/// <summary>
/// The hero: walks right, stops at the nearest monster in range and attacks on the attack-speed
/// cadence (a homing projectile for the magic line), regenerates once a second, carries power stones,
/// a shield, invincibility and immunity, one revive and the run-wide modifiers.
/// </summary>
public sealed class PlayerController : CharacterBase
{
    public const float AUTO_CAST_INTERVAL = 0.3f;

    /// <summary>The floor of the mana-cost and freeze-duration multipliers.</summary>
    public const float MinMultiplier = 0.1f;

    private static readonly SingletonSlot<PlayerController> s_instance = new();

    /// <summary>The live hero: the first one wins, and a hero being destroyed counts as gone.</summary>
    public static PlayerController? Instance => s_instance.Current;

    private static readonly WorldEvent<Action> s_onPlayerCreated = new();


    public static event Action? OnPlayerCreated

    {

        add => s_onPlayerCreated.Add(value);

        remove => s_onPlayerCreated.Remove(value);

    }
    private static readonly WorldEvent<Action> s_onPlayerDied = new();

    public static event Action? OnPlayerDied
    {
        add => s_onPlayerDied.Add(value);
        remove => s_onPlayerDied.Remove(value);
    }
    private static readonly WorldEvent<Action> s_onPlayerRevive = new();

    public static event Action? OnPlayerRevive
    {
        add => s_onPlayerRevive.Add(value);
        remove => s_onPlayerRevive.Remove(value);
    }

    public event Action<float, float>? OnManaChanged;
    public event Action? OnStatsChanged;
    public event Action? OnSkillsLoaded;
    public event Action<float>? OnShieldChanged;
    public event Action<int>? OnPowerStonesChanged;

    public Vector3 ProjectilePos;
    public GameObject? Projectile;
    public float ProjectileSpeed = 10f;
    public float currentMP;
    public BuffManager? buffManager;
    public SkillManager? skillManager;
    public EquipmentManager? equipmentManager;
    public GemManager? gemManager;
    public FactionManager? factionManager;
    public bool isDead;
    public MonsterController? currentTarget;
    public Camera? mainCamera;
    public Vector3 cameraOffset = new(5, 7, -10);
    public float regenTimer;
    public PlayerState currentState = PlayerState.Moving;
    public float currentShield;
    public float lastMaxHP;
    public float lastMaxMP;
    public int attackCount = 1;
    public int attackCountInstanceId = -1;

    // The run's power stones: the screens bind to them (a copy of the template counts its own).
    private readonly Bindable<int> _powerStones = new();

    public int powerStones
    {
        get => _powerStones.Value;
        set => _powerStones.Value = value;
    }

    public bool isRandom;
    public TalentType talentType;
    public float additionalDamagePercent;

    // Floored multipliers keep their raw sum and clamp only when read, so adding and removing undo exactly.
    private float _manaCostSum = 1f;
    private float _freezeDurationSum = 1f;

    /// <summary>The mana-cost multiplier, never below <see cref="MinMultiplier"/>; setting it sets the raw sum.</summary>
    public float manaCostMultiplier
    {
        get => MathF.Max(_manaCostSum, MinMultiplier);
        set => _manaCostSum = value;
    }

    /// <summary>The revives a run grants (the result screen's video); nothing grants more.</summary>
    public const int RevivesPerRun = 1;

    public int reviveTimes = RevivesPerRun;
    public SimplePool? simplePool;
    public bool isInBattle;
    public float autoCastTimer;
    private bool _isUpdatingStats;
    public int invincibleCount;
    public bool hasNextDamageImmunity;
    public bool hasDoubleCostPassive;

    /// <summary>The freeze-duration multiplier, never below <see cref="MinMultiplier"/>; setting it sets the raw sum.</summary>
    public float freezeDurationMultiplier
    {
        get => MathF.Max(_freezeDurationSum, MinMultiplier);
        set => _freezeDurationSum = value;
    }

    public int extraSkillEffectLevel;

    private bool _isInstance;
    private bool _swingBeforeHit;
    private int _statsBatchDepth;
    private bool _statsChangedInBatch;

    public bool CanMove { get; set; } = true;

    public override float MaxHP => GetAttribute(AttributeType.MaxHP);
    public float MaxMP => GetAttribute(AttributeType.MaxMP);
    public float AttackDamage => GetAttribute(AttributeType.AttackDamage);
    public float AbilityPower => GetAttribute(AttributeType.AbilityPower);
    public float Armor => GetAttribute(AttributeType.Armor);
    public float MagicResist => GetAttribute(AttributeType.MagicResist);
    public float AttackSpeed => GetAttribute(AttributeType.AttackSpeed);
    public float CooldownReduction => GetAttribute(AttributeType.CooldownReduction);
    public float CurrentMP => currentMP;
    public float CurrentMPRatio => MaxMP > 0 ? currentMP / MaxMP : 0f;
    public MonsterController? CurrentTarget => currentTarget;
    public float CurrentShield => currentShield;
    public int PowerStones => powerStones;

    /// <summary>The power stones as a value to bind to.</summary>
    public IBindable<int> PowerStonesBindable => _powerStones;
    public bool IsRandom => isRandom;
    public float TotalDamageMultiplier => 1f + additionalDamagePercent;
    public float ManaCostMultiplier => manaCostMultiplier;
    public bool IsInvincible => invincibleCount > 0;
    public bool HasDoubleCostPassive => hasDoubleCostPassive;
    public float FreezeDurationMultiplier => freezeDurationMultiplier;
    public int ExtraSkillEffectLevel => extraSkillEffectLevel;

    protected override void Awake()
    {
        base.Awake();
        if (!s_instance.TryClaim(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }

        _isInstance = true;
        baseAttributes = new AttributeSet();
        currentState = PlayerState.Moving;
        mainCamera = World.MainCamera;
        buffManager = GetComponent<BuffManager>() ?? GameObject.AddComponent<BuffManager>();
        buffManager.player = this;
        buffManager.OnBuffAdded += OnBuffChanged;
        buffManager.OnBuffRemoved += OnBuffChanged;
        buffManager.OnBuffStackChanged += OnBuffChanged;
        skillManager = GetComponent<SkillManager>() ?? GameObject.AddComponent<SkillManager>();
        skillManager.player = this;

        // Equipment, gems and factions belong to this hero's run: they come and go with him.
        gemManager = GetComponent<GemManager>() ?? GameObject.AddComponent<GemManager>();
        equipmentManager = GetComponent<EquipmentManager>() ?? GameObject.AddComponent<EquipmentManager>();
        factionManager = GetComponent<FactionManager>() ?? GameObject.AddComponent<FactionManager>();
        simplePool = GetComponent<SimplePool>() ?? GameObject.AddComponent<SimplePool>();
        MapController.OnPartCompleted += OnPartCompleted;
        OnStatsChanged += RefreshStats;
        OnStatsChanged += KeepAttackAnimationInStep;
    }

    protected override void OnDestroy()
    {
        // Only the subscriptions this hero made are removed; listeners of the static events remove themselves.
        if (!_isInstance)
        {
            return;
        }

        s_instance.Release(this);
        MapController.OnPartCompleted -= OnPartCompleted;
        OnStatsChanged -= RefreshStats;
        OnStatsChanged -= KeepAttackAnimationInStep;
        if (buffManager is not null)
        {
            buffManager.OnBuffAdded -= OnBuffChanged;
            buffManager.OnBuffRemoved -= OnBuffChanged;
            buffManager.OnBuffStackChanged -= OnBuffChanged;
        }
    }

    private void OnBuffChanged(BuffInstance _) => TriggerStatsChanged();

    private void OnPartCompleted() => ResetShield();

    public override float GetAttribute(AttributeType type)
    {
        if (baseAttributes is null)
        {
            return 0f;
        }

        float b = baseAttributes.GetValue(type);
        return buffManager is not null ? buffManager.GetModifiedAttribute(type, b) : b;
    }

    /// <summary>Takes the run's talent: damage type and base attributes.</summary>
    public void RecalculateFromTalent(TalentType talent)
    {
        talentType = talent;
        TalentData? data = TalentManager.Instance?.GetTalentData(talent);
        if (data is null)
        {
            return;
        }

        damageType = data.definition.damageType;
        baseAttributes = data.definition.baseAttribute;
        UpdateAttackAnimationSpeed();
        OnStatsChanged?.Invoke();
    }

    /// <summary>
    /// Sets the hero up for a run: the run's talent (from the map catalogue; the talent manager's
    /// choice where there is no catalogue, as in the sandbox), a fresh start, and for a continued run
    /// the saved slice of the current save record (the normal or the random one).
    /// </summary>
    public void InitializeForMap(bool isNewGame, bool isRandom)
    {
        this.isRandom = isRandom;
        MapManager? maps = MapManager.Instance;
        TalentType talent = maps is null
            ? TalentManager.Instance?.CurTalentType ?? talentType
            : isRandom ? maps.randomTalent : maps.mapTalent;
        RecalculateFromTalent(talent);
        powerStones = 0;
        isDead = false;
        currentState = PlayerState.Moving;
        currentShield = 0;
        reviveTimes = RevivesPerRun;
        currentTarget = null;
        lastAttackTime = 0;
        additionalDamagePercent = 0;
        attackCount = 1;
        attackCountInstanceId = -1;
        buffManager?.RemoveAllBuffs();
        animator?.SetBool(AnimationNames.IsMoving, true);

        InvokeHealthChanged(currentHP, MaxHP);
        OnManaChanged?.Invoke(currentMP, MaxMP);
        OnShieldChanged?.Invoke(currentShield);
        OnPowerStonesChanged?.Invoke(powerStones);
        lastMaxHP = MaxHP;
        lastMaxMP = MaxMP;

        SaveData? save = SaveManager.Instance?.GetCurrentSave();
        SerializedPlayer? saved = save is null ? null : isRandom ? save.randomPlayer : save.mapPlayer;
        ResumedFrom = saved is not null && !isNewGame ? saved : null;
        if (saved is not null && !isNewGame)
        {
            LoadFromSaveData(saved);
        }
        else
        {
            currentHP = MaxHP;
            currentMP = MaxMP;
        }

        s_onPlayerCreated.Of(World)?.Invoke();
    }

    protected override void Update()
    {
        if (currentState == PlayerState.Dead)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (isInBattle && !isDead)
        {
            regenTimer += dt;
            while (regenTimer >= 1f)
            {
                regenTimer -= 1f;
                Regenerate();
            }

            // Each attempt is judged at the time it fell due (what is left of the timer after it is
            // that long ago), so a skill's cooldown meets the same attempts on long frames as on short.
            autoCastTimer += dt;
            while (autoCastTimer >= AUTO_CAST_INTERVAL)
            {
                autoCastTimer -= AUTO_CAST_INTERVAL;
                TryAutoCast(autoCastTimer);
            }
        }

        if (!CanMove)
        {
            animator?.SetBool(AnimationNames.IsMoving, false);
            return;
        }

        // A frame that ends one state goes on in the next, so a long frame loses neither a swing nor a step.
        if (currentState != PlayerState.Attacking || !UpdateAttacking())
        {
            UpdateMoving(dt);
        }
    }

    /// <summary>Auto-cast attempts made (every 0.3 s of battle).</summary>
    public int AutoCastAttempts { get; private set; }

    /// <summary>Casts the first usable active skill, in the skill manager's order, whose condition holds and whose target resolves.</summary>
    private void TryAutoCast(float late)
    {
        AutoCastAttempts++;
        SkillManager? sm = skillManager;
        if (sm is null)
        {
            return;
        }

        List<SkillData> equipped = sm.equippedSkills;
        for (int i = 0; i < equipped.Count; i++)
        {
            if (TryAutoCastSkill(sm, equipped[i], late))
            {
                return;
            }
        }

        if (sm.equipmentSkills.Count == 0)
        {
            return;
        }

        foreach (SkillData s in sm.equipmentSkills.Keys)
        {
            if (TryAutoCastSkill(sm, s, late))
            {
                return;
            }
        }
    }

    private bool TryAutoCastSkill(SkillManager sm, SkillData skill, float late)
    {
        if (skill.skillType != SkillType.Active || !skill.autoCast || !sm.CanUseSkill(skill, late) || !AutoCastConditionHolds(skill))
        {
            return false;
        }

        object? target = AutoCastTarget(skill);
        if (target is null || !sm.UseSkill(skill, target, late))
        {
            return false;
        }

        PlaySound(1);
        return true;
    }

    private bool AutoCastConditionHolds(SkillData skill) => skill.autoCastCondition switch
    {
        AutoCastCondition.None => true,
        AutoCastCondition.EnemyInRange => MonsterManager.Instance?.GetNearestMonster(Transform.Position, skill.range) is not null,
        AutoCastCondition.LowHealth => CurrentHPRatio < skill.healthThreshold,
        _ => false,
    };

    private object? AutoCastTarget(SkillData skill) => skill.targetType switch
    {
        SkillTargetType.None or SkillTargetType.Self => GameObject,
        SkillTargetType.SingleEnemy => MonsterManager.Instance?.GetNearestMonster(Transform.Position, skill.range),
        SkillTargetType.AllEnemies => MonsterManager.Instance is { } mm ? mm.ActiveMonsters.ToArray() : null,
        _ => null,
    };

    private void Regenerate()
    {
        if (isDead)
        {
            return;
        }

        float r = GetAttribute(AttributeType.HPRegen);
        float m = GetAttribute(AttributeType.MPRegen);
        if (r > 0)
        {
            Heal(r, false);
        }

        if (m > 0)
        {
            currentMP = Math.Min(currentMP + m, MaxMP);
            OnManaChanged?.Invoke(currentMP, MaxMP);
        }
    }

    private void UpdateMoving(float dt)
    {
        // The step ends where the first monster ahead comes within reach: a long frame never carries
        // the hero past the edge of his range into the pack, and he swings at once, as on short frames.
        Vector3 dir = Transform.Right;
        float step = moveSpeed * dt;
        if (MonsterManager.Instance is { } monsters)
        {
            step = monsters.WalkUntilInRange(Transform.Position, dir, GetAttribute(AttributeType.AttackRange) - ReachMargin, step);
        }

        Transform.Translate(dir * step);
        MonsterController? found = FindTarget();
        if (found is not null)
        {
            currentTarget = found;
            currentState = PlayerState.Attacking;
            animator?.SetBool(AnimationNames.IsMoving, false);
            UpdateAttacking();
        }
        else
        {
            animator?.SetBool(AnimationNames.IsMoving, true);
        }
    }

    /// <summary>Attacks the target, or the nearest monster in range; false when none is left and he walks on.</summary>
    private bool UpdateAttacking()
    {
        float range = GetAttribute(AttributeType.AttackRange);
        if (currentTarget == null || !currentTarget.IsAlive || Vector3.Distance(Transform.Position, currentTarget.Transform.Position) > range)
        {
            MonsterController? found = FindTarget();
            if (found is null)
            {
                currentTarget = null;
                currentState = PlayerState.Moving;
                animator?.SetBool(AnimationNames.IsMoving, true);
                return false;
            }

            currentTarget = found;
        }

        // A swing still short of its hit frame is not restarted: the next attack waits for the hit.
        if (IsAttackReady() && !SwingBeforeHitFrame)
        {
            animator?.SetTrigger(AnimationNames.AttackTrigger);
            _swingBeforeHit = animator is not null;

            // On coarse frames (4x speed, slow machines) an attack starts up to a frame after it was
            // due; counting the next one from when this one was due keeps the cadence, where counting
            // from the frame would round every interval up to whole frames.
            float interval = GetAttackInterval();
            float due = lastAttackTime + interval;
            lastAttackTime = Time.Time - due < interval ? due : Time.Time;
        }

        return true;
    }

    /// <summary>A swing was started and its hit frame has not come yet (false once the swing was cut off).</summary>
    private bool SwingBeforeHitFrame =>
        _swingBeforeHit && animator is not null
        && (animator.IsTriggerSet(AnimationNames.AttackTrigger) || animator.CurrentStateName == AnimationNames.AttackState);

    /// <summary>The nearest living monster within attack range; ties go to the earlier in the list.</summary>
    private MonsterController? FindTarget() =>
        MonsterManager.Instance?.GetNearestMonster(Transform.Position, GetAttribute(AttributeType.AttackRange));

    // Called by the attack clip at its hit frame.
    public void OnAttackHit()
    {
        _swingBeforeHit = false;
        MonsterController? target = currentTarget;
        if (isDead || target == null || !target.IsAlive)
        {
            return;
        }

        if (talentType == TalentType.Magic)
        {
            Projectile? p = ProjectilePool.Instance?.Get(Projectile);
            if (p is null)
            {
                return;
            }

            // The muzzle point is relative to the hero, so shots leave his hand wherever he stands.
            p.Transform.Position = Transform.TransformPoint(ProjectilePos);
            p.Initialize(this, target, ProjectileSpeed, 20f, 1, 1f, null);
            PlaySound(0);
            return;
        }

        for (int i = 0; i < attackCount; i++)
        {
            Strike(target, BasicAttackDamage, damageType);
            skillManager?.OnPlayerAttackHit(target);
        }

        PlaySound(0);
    }

    /// <summary>Ability power for the magic damage type, attack damage otherwise.</summary>
    public override float BasicAttackDamage => damageType == DamageType.Magic ? AbilityPower : AttackDamage;

    /// <summary>The attribute the line's own hits grow with: ability power for a magic line, attack damage otherwise.</summary>
    public AttributeType DamageAttribute => damageType == DamageType.Magic ? AttributeType.AbilityPower : AttributeType.AttackDamage;

    // Life steal heals from every hit he deals, melee, shot or skill alike: a line that never swings a
    // blade still gets what its life-steal bonuses promise.
    protected override void OnStruck(CharacterBase target, float dealt)
    {
        float lifeSteal = GetAttribute(AttributeType.LifeSteal);
        if (lifeSteal > 0 && dealt > 0)
        {
            Heal(dealt * lifeSteal, true);
        }
    }

    public override void OnProjectileHit(CharacterBase target, float actualDamage) =>
        skillManager?.OnPlayerAttackHit(target as MonsterController);

    /// <summary>The hero's own bonus: the global damage bonus raises his hits and never lowers them.</summary>
    public override Hit CreateHit(float damage, DamageType type)
    {
        float multiplier = TotalDamageMultiplier;
        return new Hit(multiplier > 1f ? damage * multiplier : damage, type, this);
    }

    public override CharacterBase? FindNearestEnemy(Vector3 position, float maxRange) =>
        MonsterManager.Instance?.GetNearestMonster(position, maxRange);

    public override void CreditKill(CharacterBase victim)
    {
        if (victim is MonsterController monster)
        {
            OnMonsterKilled(monster.CurrentLevel, monster.CurrentRarity);
            skillManager?.OnMonsterKilled();
        }
    }

    /// <summary>The hero's own mitigation: his buff manager's flat and percent reductions after resistance.</summary>
    public override float CalculateFinalDamage(float rawDamage, DamageType damageType)
    {
        float d = base.CalculateFinalDamage(rawDamage, damageType);
        if (buffManager is { } bm)
        {
            d = Math.Max((d - bm.TotalFlatDamageReduction) * (1f - bm.TotalPercentDamageReduction), 1f);
        }

        return d;
    }

    public override float TakeHit(Hit hit)
    {
        if (!IsAlive)
        {
            return 0f;
        }

        if (invincibleCount > 0)
        {
            ShowWhiteNumber(0, "无敌");
            return 0f;
        }

        if (hasNextDamageImmunity)
        {
            hasNextDamageImmunity = false;
            ShowWhiteNumber(0, "免疫");
            return 0f;
        }

        float final = CalculateFinalDamage(hit.Damage, hit.Type);
        if (currentShield > 0)
        {
            float absorbed = Math.Min(currentShield, final);
            currentShield -= absorbed;
            OnShieldChanged?.Invoke(currentShield);
            final -= absorbed;
            ShowWhiteNumber(final, "-");
        }

        if (final > 0)
        {
            ApplyDamage(final, hit);
        }

        return final;
    }

    public void AddShield(float amount)
    {
        if (isDead)
        {
            return;
        }

        currentShield += amount;
        OnShieldChanged?.Invoke(currentShield);
    }

    public void ResetShield()
    {
        currentShield = 0;
        OnShieldChanged?.Invoke(0);
    }

    public void AddInvincible(float duration)
    {
        invincibleCount++;
        StartCoroutine(EndInvincible(duration));
    }

    private IEnumerator EndInvincible(float duration)
    {
        yield return new WaitForSeconds(duration);
        invincibleCount--;
    }

    public void SetNextDamageImmunity(bool active) => hasNextDamageImmunity = active;

    public void SpendMana(float amount)
    {
        if (isDead)
        {
            return;
        }

        float mp = currentMP - amount;
        currentMP = mp <= 0 ? 0 : mp;
        OnManaChanged?.Invoke(currentMP, MaxMP);
    }

    public void AddMana(float amount)
    {
        if (amount <= 0 || !IsAlive)
        {
            return;
        }

        currentMP = Math.Min(currentMP + amount, MaxMP);
        OnManaChanged?.Invoke(currentMP, MaxMP);
    }

    public void UpdateHPMP(float hp, float mp)
    {
        currentMP = Math.Min(mp, MaxMP);
        OnManaChanged?.Invoke(currentMP, MaxMP);
        currentHP = Math.Min(hp, MaxHP);
        InvokeHealthChanged(currentHP, MaxHP);
    }

    public void FullRestore()
    {
        float missing = MaxHP - currentHP;
        if (missing > 0)
        {
            Heal(missing, true);
        }

        currentMP = MaxMP;
        OnManaChanged?.Invoke(currentMP, MaxMP);
    }

    public bool IsPowerStonesEnough(int amount) => powerStones >= amount;

    public bool SpendPowerStones(int amount)
    {
        if (powerStones < amount)
        {
            return false;
        }

        powerStones -= amount;
        OnPowerStonesChanged?.Invoke(powerStones);
        return true;
    }

    public void AddPowerStones(int amount)
    {
        powerStones = Counters.Add(powerStones, amount);
        OnPowerStonesChanged?.Invoke(powerStones);
    }

    /// <summary>Kill reward: level + 3 for a common monster, eight times that for any other rarity.</summary>
    public static int KillReward(int level, MonsterRarity rarity) => rarity == MonsterRarity.Common ? level + 3 : 8 * (level + 3);

    public void OnMonsterKilled(int level, MonsterRarity rarity)
    {
        powerStones = Counters.Add(powerStones, KillReward(level, rarity));
        OnPowerStonesChanged?.Invoke(powerStones);
    }

    public void SetAttackCount(int count, int instanceId)
    {
        attackCount = count;
        attackCountInstanceId = instanceId;
    }

    public void ResetAttackCountIfMatch(int instanceId)
    {
        if (instanceId == attackCountInstanceId)
        {
            attackCount = 1;
            attackCountInstanceId = -1;
        }
    }

    public void AddDamagePercent(float percent)
    {
        additionalDamagePercent += percent;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "全局伤害加成增加 {0}%，当前总加成 {1}%", percent * 100, additionalDamagePercent * 100));
    }

    public void RemoveDamagePercent(float percent)
    {
        additionalDamagePercent -= percent;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "全局伤害加成减少 {0}%，当前总加成 {1}%", percent * 100, additionalDamagePercent * 100));
    }

    public void AddManaCostMultiplier(float delta) => SetManaCostSum(_manaCostSum + delta);

    public void RemoveManaCostMultiplier(float delta) => SetManaCostSum(_manaCostSum - delta);

    private void SetManaCostSum(float value)
    {
        _manaCostSum = value;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "耗蓝乘数变为 {0:F2}x", manaCostMultiplier));
    }

    public void AddFreezeDurationMultiplier(float delta) => SetFreezeDurationSum(_freezeDurationSum + delta);

    public void RemoveFreezeDurationMultiplier(float delta) => SetFreezeDurationSum(_freezeDurationSum - delta);

    private void SetFreezeDurationSum(float value)
    {
        _freezeDurationSum = value;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "冻结时间乘数变为 {0:F2}x", freezeDurationMultiplier));
    }

    public void AddExtraSkillEffectLevel(int delta) => ChangeExtraSkillEffectLevel(delta);

    public void RemoveExtraSkillEffectLevel(int delta) => ChangeExtraSkillEffectLevel(-delta);

    private void ChangeExtraSkillEffectLevel(int delta)
    {
        if (delta == 0)
        {
            return;
        }

        extraSkillEffectLevel += delta;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "额外技能效果等级变为 {0}", extraSkillEffectLevel));
        skillManager?.RefreshAllPassiveSkills();
    }

    public void SetDoubleCostPassive(bool active) => hasDoubleCostPassive = active;

    public float GetMPBasedBonus() => MaxMP / 1600f + 1f;

    /// <summary>Raises the stats-changed notification, or, inside a batch, once at the batch's end.</summary>
    public void TriggerStatsChanged()
    {
        if (_statsBatchDepth > 0)
        {
            _statsChangedInBatch = true;
            return;
        }

        OnStatsChanged?.Invoke();
    }

    /// <summary>
    /// Starts a compound change (a stack change, a swap of equipment, a tier upgrade): the stats are
    /// refreshed once when the last open batch ends, so a loss that a gain follows at once never cuts
    /// the hero's health or mana. Use it with <c>using</c>.
    /// </summary>
    public StatsBatch BatchStatsChanges()
    {
        _statsBatchDepth++;
        return new StatsBatch(this);
    }

    /// <summary>Whether a compound change is open.</summary>
    public bool InStatsBatch => _statsBatchDepth > 0;

    internal void EndStatsBatch()
    {
        if (_statsBatchDepth == 0)
        {
            return;
        }

        _statsBatchDepth--;
        if (_statsBatchDepth == 0 && _statsChangedInBatch)
        {
            _statsChangedInBatch = false;
            OnStatsChanged?.Invoke();
        }
    }

    public void SetBattleState(bool inBattle) => isInBattle = inBattle;

    public void UpdateAttackAnimationSpeed()
    {
        PushAttackAnimationSpeed();
        Log.Debug(string.Format(CultureInfo.InvariantCulture, "UpdateAttackAnimationSpeed {0}", AttackAnimationSpeed));
    }

    // Every change of the attack speed, from any source, reaches the clip speed: the swing's hit frame
    // then always comes before the next attack is due.
    private void KeepAttackAnimationInStep()
    {
        if (animator is not null && animator.GetFloat(AnimationNames.AttackSpeedMultiplier) != AttackAnimationSpeed)
        {
            UpdateAttackAnimationSpeed();
        }
    }

    public override void Die()
    {
        if (isDead)
        {
            return;
        }

        if (TryPassiveRevive())
        {
            return;
        }

        isDead = true;
        currentState = PlayerState.Dead;

        // Death is final for what he had under way: no channel, timed cast or follow-up of his lands after it.
        skillManager?.CancelPendingCasts();
        base.Die();
        s_onPlayerDied.Of(World)?.Invoke();

        // A swing asked for in this frame must not follow the death.
        animator?.ResetTrigger(AnimationNames.AttackTrigger);
        animator?.SetTrigger(AnimationNames.DieTrigger);

        // With no revive left the run ends now, once: whoever shows the result has nothing left to end.
        // Otherwise the revive is offered, and refusing it ends the run of the mode this hero was in.
        bool random = isRandom;
        void EndRun()
        {
            if (random)
            {
                MapManager.Instance?.RandomOver();
            }
            else
            {
                MapManager.Instance?.GameOver();
            }
        }

        if (reviveTimes <= 0)
        {
            EndRun();
            RunOutcomes.Ended(World, new RunResult(RunEndKind.Defeat));
            return;
        }

        RunOutcomes.OfferRevive(World, new ReviveOffer(this, EndRun));
    }

    /// <summary>Whether the result screen's revive still applies: the hero is dead and has a revive left.</summary>
    public bool CanReviveFromReward => isDead && reviveTimes > 0 && !IsBeingDestroyed;

    /// <summary>
    /// The rewarded video's revive: uses the revive and brings the hero back at full health. False,
    /// with nothing changed, when it no longer applies (he is alive again, gone, or has none left).
    /// </summary>
    public bool TryReviveFromReward()
    {
        if (!CanReviveFromReward)
        {
            Log.Warning("复活奖励已不适用");
            return false;
        }

        reviveTimes--;
        Revive(0);
        return true;
    }

    /// <summary>The first usable passive with a revive effect brings the hero back and is used up.</summary>
    private bool TryPassiveRevive()
    {
        if (skillManager is not { } sm)
        {
            return false;
        }

        foreach (SkillData skill in sm.GetAllUsableSkills())
        {
            if (skill.skillType != SkillType.Passive)
            {
                continue;
            }

            foreach (SkillEffectSO e in skill.effects)
            {
                if (e is not ReviveEffectSO revive)
                {
                    continue;
                }

                Revive(revive.HealFor(MaxHP));
                if (sm.IsLearnedSkill(skill))
                {
                    sm.RemoveLearnedSkill(skill);
                }
                else if (sm.HasEquipmentSkill(skill))
                {
                    // Used for the run: wearing the item again, or a continue, grants it no more.
                    sm.UseUpEquipmentSkill(skill);
                }

                return true;
            }
        }

        return false;
    }

    public void Revive(float healAmount)
    {
        float heal = healAmount == 0 ? MaxHP : healAmount;
        isDead = false;
        KillingHit = null;
        currentHP = Math.Min(heal, MaxHP);
        InvokeHealthChanged(currentHP, MaxHP);
        currentState = PlayerState.Moving;
        animator?.Play(AnimationNames.WalkState);
        s_onPlayerRevive.Of(World)?.Invoke();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "复活，恢复 {0} 生命", currentHP));
    }

    private void RefreshStats()
    {
        if (_isUpdatingStats)
        {
            return;
        }

        _isUpdatingStats = true;
        try
        {
            float m = MaxHP;
            if (m != lastMaxHP)
            {
                if (m > lastMaxHP)
                {
                    InvokeHealthChanged(currentHP, m);
                }
                else if (m < currentHP)
                {
                    currentHP = m;
                    InvokeHealthChanged(m, m);
                }

                lastMaxHP = m;
            }

            float mm = MaxMP;
            if (mm != lastMaxMP)
            {
                if (mm > lastMaxMP)
                {
                    OnManaChanged?.Invoke(currentMP, mm);
                }
                else if (mm < currentMP)
                {
                    currentMP = mm;
                    OnManaChanged?.Invoke(mm, mm);
                }

                lastMaxMP = mm;
            }
        }
        finally
        {
            _isUpdatingStats = false;
        }
    }

    /// <summary>The saved record this hero resumed from; null for a run started anew.</summary>
    public SerializedPlayer? ResumedFrom { get; private set; }

    public SerializedPlayer GetSaveData() => new()
    {
        currentHP = currentHP,
        currentMP = currentMP,
        powerStones = powerStones,
        reviveTimes = reviveTimes,
        learnedSkills = skillManager?.GetLearnedSkillsSaveData() ?? new List<SerializedLearnedSkill>(),
        equippedSkillIDs = skillManager?.GetEquippedSkillsSaveData() ?? new List<string>(),
        skillCooldowns = skillManager?.GetCooldownsSaveData() ?? new List<SerializedSkillCooldown>(),
        skillKillCounts = skillManager?.GetKillCountsSaveData() ?? new List<SerializedKillCount>(),
        skillCastCounts = skillManager?.GetSkillCastCountsSaveData() ?? new List<SerializedSkillCastCount>(),
        activeBuffs = buffManager?.GetActiveBuffsSaveData() ?? new List<SerializedActiveBuff>(),
        equippedEquipmentIDs = equipmentManager?.GetSaveDataEquipped() ?? new List<string>(),
        ownedEquipmentIDs = equipmentManager?.GetSaveDataOwned() ?? new List<string>(),
        gems = gemManager?.GetSaveData() ?? new List<SerializedGem>(),
        usedEquipmentSkillIDs = skillManager?.GetUsedUpGrantsSaveData() ?? new List<string>(),
        buffShares = buffManager?.GetBuffSharesSaveData() ?? new List<SerializedBuffShare>(),
    };

    public void LoadFromSaveData(SerializedPlayer? saveData)
    {
        if (saveData is null)
        {
            return;
        }

        powerStones = Counters.Read(saveData.powerStones, "power stones");
        reviveTimes = Math.Clamp(saveData.reviveTimes, 0, RevivesPerRun);
        if (reviveTimes != saveData.reviveTimes)
        {
            SaveManager.ReportRepair(string.Format(CultureInfo.InvariantCulture, "Saved revives {0} are more than a run grants; they read as {1}.", saveData.reviveTimes, reviveTimes));
        }

        // Skills, gems, buffs, equipment, then the factions. While the hero loads, equipment and
        // faction tiers adopt the buff instances restored from the save instead of laying new ones.
        using (BatchStatsChanges())
        {
            skillManager?.LoadSaveData(saveData.learnedSkills, saveData.equippedSkillIDs, saveData.skillCooldowns, saveData.skillKillCounts, saveData.skillCastCounts);
            skillManager?.LoadUsedUpGrants(saveData.usedEquipmentSkillIDs);
            gemManager?.LoadSaveData(saveData.gems);
            buffManager?.LoadSaveData(saveData.activeBuffs);
            buffManager?.LoadBuffShares(saveData.buffShares);
            equipmentManager?.LoadSaveData(saveData.equippedEquipmentIDs, saveData.ownedEquipmentIDs);
            skillManager?.ReapplyPassiveSkills();
            factionManager?.RefreshAllFactions();
            buffManager?.EndRestore();
        }

        float maxHp = MaxHP, maxMp = MaxMP;
        lastMaxHP = maxHp;
        lastMaxMP = maxMp;
        currentHP = Math.Clamp(saveData.currentHP, 0, maxHp);
        currentMP = Math.Clamp(saveData.currentMP, 0, maxMp);
        InvokeHealthChanged(currentHP, maxHp);
        OnManaChanged?.Invoke(currentMP, maxMp);
        OnPowerStonesChanged?.Invoke(powerStones);
        OnSkillsLoaded?.Invoke();

        // A run saved at the moment of death resumes into that death: the revive offer or the run's end
        // follows, instead of a hero who walks on with no health and can never be hit.
        if (currentHP <= 0)
        {
            Die();
        }
    }

    protected override void LateUpdate()
    {
        if (isDead)
        {
            return;
        }

        if (mainCamera == null)
        {
            mainCamera = World.MainCamera;
            if (mainCamera is null)
            {
                return;
            }
        }

        mainCamera.Transform.Position = Transform.Position + cameraOffset;
    }
}

/// <summary>An open compound change of the hero's stats; disposing it ends it.</summary>
public readonly struct StatsBatch : IDisposable
{
    private readonly PlayerController? _hero;

    internal StatsBatch(PlayerController hero) => _hero = hero;

    public void Dispose() => _hero?.EndStatsBatch();
}
