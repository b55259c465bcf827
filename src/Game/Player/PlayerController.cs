using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Run;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Player;

/// <summary>
/// The hero: walks right, stops at the nearest monster in range and attacks on the attack-speed
/// cadence (a homing projectile for the magic line), regenerates once a second, carries power stones,
/// a shield, invincibility and immunity, one revive and the run-wide modifiers.
/// </summary>
public sealed partial class PlayerController : CharacterBase
{
    public const float AUTO_CAST_INTERVAL = 0.3f;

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
    public float regenTimer;
    public PlayerState currentState = PlayerState.Moving;
    public float lastMaxHP;
    public float lastMaxMP;
    public bool isRandom;
    public TalentType talentType;

    /// <summary>The revives a run grants (the result screen's video); nothing grants more.</summary>
    public const int RevivesPerRun = 1;

    public int reviveTimes = RevivesPerRun;
    public SimplePool? simplePool;
    public bool isInBattle;
    public float autoCastTimer;
    private bool _isUpdatingStats;

    private bool _isInstance;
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
    public bool IsRandom => isRandom;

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
        Shield = GetComponent<Shield>() ?? GameObject.AddComponent<Shield>();
        Shield.OnChanged += OnOwnShieldChanged;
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

    private void OnOwnShieldChanged(float amount) => OnShieldChanged?.Invoke(amount);

    // Every change of an attribute reaches the hero's stats: health and mana stay within their maxima.
    protected override void OnModifiersChanged(ModifierKind kind, AttributeType attribute)
    {
        if (kind <= ModifierKind.TemporaryPercent)
        {
            TriggerStatsChanged();
        }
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
        Shield?.Reset();
        reviveTimes = RevivesPerRun;
        currentTarget = null;
        lastAttackTime = 0;
        Modifiers.RemoveKind(ModifierKind.DamageBonus);
        attackCount = 1;
        attackCountOwner = null;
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

}


/// <summary>An open compound change of the hero's stats; disposing it ends it.</summary>
public readonly struct StatsBatch : IDisposable
{
    private readonly PlayerController? _hero;

    internal StatsBatch(PlayerController hero) => _hero = hero;

    public void Dispose() => _hero?.EndStatsBatch();
}
