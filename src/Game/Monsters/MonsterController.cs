using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Monsters;

/// <summary>
/// One monster: configured from its definition, scaled by level and rarity, walks at the hero, attacks
/// in range, can be knocked back and frozen, casts its skills (<see cref="MonsterSkillManager"/>), can
/// hold a shield, pays power stones on death and returns to its pool when its death animation ends.
/// </summary>
public sealed class MonsterController : CharacterBase, ITransformListener
{
    // Kept by the battle's MonsterIndex while the monster is in the battle list.
    internal MonsterIndex? index;
    internal MonsterIndex.Cell? indexCell;
    internal int indexSlot;
    internal long indexOrder;

    // Where the monster stands in its pool's list of monsters handed out (-1: in none).
    internal int poolSlot = -1;

    // Where the monster waits to hear the hero fall and rise (see MonsterManager.ListenToHero).
    internal LinkedListNode<MonsterController>? heroListenerNode;
    private bool _hearsHeroDirectly;

    private CircleCollider2D? _hitCollider;
    private bool _hitColliderLooked;

    /// <summary>The body shots hit; a monster keeps its collider for life, so it is looked up once.</summary>
    public CircleCollider2D? HitCollider
    {
        get
        {
            if (!_hitColliderLooked)
            {
                _hitCollider = GetComponent<CircleCollider2D>();
                _hitColliderLooked = true;
            }

            return _hitCollider;
        }
    }

    void ITransformListener.PositionChanged(Transform transform) => index?.Moved(this);

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);

        // A copy is in no battle list, and finds its own collider.
        index = null;
        indexCell = null;
        poolSlot = -1;
        heroListenerNode = null;
        _hearsHeroDirectly = false;
        _hitCollider = null;
        _hitColliderLooked = false;
    }

    public string monsterID = "";
    public int currentLevel = 1;
    public MonsterConfig? config;
    public bool isInitialized;
    public MonsterRarity currentRarity = MonsterRarity.Common;
    public AIState currentState = AIState.Idle;
    public MonsterUI? monsterUI;
    public Transform? playerTransform;
    public PlayerController? playerController;
    public MonsterSkillManager? skillManager;
    public Vector2 externalVelocity;
    public float externalDecayRate = 5f;
    public MonsterBuffManager? buffManager;

    /// <summary>Damage the monster's shield still absorbs (its skills grant it; gone with the next life).</summary>
    public float shield => Shield?.Amount ?? 0f;

    public event Action<MonsterController>? OnSpawned;
    public event Action<MonsterController>? OnDespawned;

    public string MonsterID => monsterID;
    public int CurrentLevel => currentLevel;
    public bool IsInitialized => isInitialized;
    public MonsterRarity CurrentRarity => currentRarity;

    /// <summary>The monster's own maximum; buffs do not change it.</summary>
    public override float MaxHP => baseAttributes?.maxHP ?? 0f;

    protected override void Awake()
    {
        base.Awake();
        monsterUI = GameObject.GetComponentInDescendants<MonsterUI>(includeInactive: true);
        skillManager = GetComponent<MonsterSkillManager>();
        buffManager = GetComponent<MonsterBuffManager>() ?? GameObject.AddComponent<MonsterBuffManager>();
        buffManager.monster = this;
        Shield = GetComponent<Shield>() ?? GameObject.AddComponent<Shield>();
        Shield.grant = ShieldGrant.TopsUp;
        Shield.OnChanged += OnOwnShieldChanged;
        OnHealthChanged += OnOwnHealthChanged;
    }

    protected override void OnDestroy()
    {
        OnDespawn();
        OnHealthChanged -= OnOwnHealthChanged;
    }

    private void OnOwnHealthChanged(float current, float max) => UpdateHealthBar();

    /// <summary>A debuff changed an attribute or the walking speed: a changed attack speed reaches the attack clip at once.</summary>
    protected override void OnModifiersChanged(ModifierKind kind, AttributeType attribute)
    {
        if (kind == ModifierKind.MoveSpeed)
        {
            buffManager?.OnMoveSpeedChanged();
        }
        else if (kind <= ModifierKind.TemporaryPercent && attribute == AttributeType.AttackSpeed)
        {
            PushAttackAnimationSpeed();
        }
    }

    private static readonly Mitigation[] s_mitigations = { Mitigation.Resistance, Mitigation.ShieldStep };

    // Resistance, then the shield.
    protected override IReadOnlyList<Mitigation> Mitigations => s_mitigations;

    public void Initialize(MonsterConfig monsterConfig)
    {
        MonsterDefinition def = monsterConfig.definition;
        monsterID = def.monsterID;
        config = monsterConfig;
        damageType = def.damageType;
        moveSpeed = def.moveSpeed;
        isInitialized = true;
    }

    public void SetLevel(int level)
    {
        if (!isInitialized)
        {
            return;
        }

        currentLevel = Math.Max(level, 1);
        CalculateAttributes();
    }

    public void CalculateAttributes()
    {
        if (config is null)
        {
            Log.Error("怪物配置为空: " + monsterID);
            return;
        }

        baseAttributes = MonsterAttributes.Of(World, config.definition, currentLevel, currentRarity);
        PushAttackAnimationSpeed();
        if (currentHP > MaxHP)
        {
            currentHP = MaxHP;
        }

        UpdateHealthBar();
    }

    public void ResetMonster(int level, MonsterRarity rarity)
    {
        currentLevel = Math.Max(level, 1);
        currentRarity = rarity;
        CalculateAttributes();
        currentHP = MaxHP;
        KillingHit = null;
        InvokeHealthChanged(currentHP, MaxHP);
        UpdateHealthBar();
        monsterUI?.SetLevel(level, rarity);
        skillManager?.ResetSkills();
        Shield?.Clear();
        buffManager?.ResetForReuse();
        if (IsFrozen)
        {
            base.SetFrozen(false);
        }

        externalVelocity = Vector2.Zero;
    }

    public void OnSpawn()
    {
        if (!isInitialized)
        {
            Log.Error("怪物未初始化: " + monsterID);
            return;
        }

        PlayerController? hero = PlayerController.Instance;
        if (hero is not null)
        {
            playerController = hero;
            playerTransform = hero.Transform;
            if (MonsterManager.Instance is { } manager)
            {
                manager.ListenToHero(this);
            }
            else
            {
                StopHearingHeroDirectly();
                PlayerController.OnPlayerDied += HandlePlayerDied;
                PlayerController.OnPlayerRevive += HandlePlayerRevive;
                _hearsHeroDirectly = true;
            }
        }
        else
        {
            playerController = World.FindObjectOfType<PlayerController>();
            playerTransform = playerController?.Transform;
        }

        MonsterManager.Instance?.AddActive(this);
        GameObject.SetActive(true);
        ChangeState(AIState.Moving);
        UpdateHealthBar();
        OnSpawned?.Invoke(this);
    }

    public void OnDespawn()
    {
        MonsterManager.StopListeningToHero(this);
        StopHearingHeroDirectly();
        OnDespawned?.Invoke(this);
    }

    private void StopHearingHeroDirectly()
    {
        if (_hearsHeroDirectly)
        {
            PlayerController.OnPlayerDied -= HandlePlayerDied;
            PlayerController.OnPlayerRevive -= HandlePlayerRevive;
            _hearsHeroDirectly = false;
        }
    }

    public override CharacterBase? FindNearestEnemy(Vector3 position, float maxRange) =>
        HeroAlive && Vector3.Distance(position, playerTransform!.Position) <= maxRange ? playerController : null;

    protected override void Update()
    {
        if (!isInitialized || currentState == AIState.Dead)
        {
            return;
        }

        if (IsFrozen)
        {
            animator?.SetBool(AnimationNames.IsMoving, false);
            return;
        }

        float dt = Time.DeltaTime;
        if (externalVelocity != Vector2.Zero)
        {
            Transform.TranslateLocalAxes(new Vector3(externalVelocity * dt, 0));
            externalVelocity *= MathF.Exp(-externalDecayRate * dt);
            if (externalVelocity.Length() < 0.01f)
            {
                externalVelocity = Vector2.Zero;
            }
        }

        if (HeroAlive)
        {
            float d = Vector3.Distance(Transform.Position, playerTransform!.Position);
            float range = GetAttribute(AttributeType.AttackRange);
            if (currentState == AIState.Attack)
            {
                if (d > range)
                {
                    ChangeState(AIState.Moving);
                }
            }
            else if (currentState == AIState.Moving)
            {
                // Towards the hero and no further than just inside its reach: a long frame never carries a
                // monster past him, where it would walk away for good and its part would never end. The
                // margin keeps rounding from leaving it a hair outside its reach, walking for ever.
                float step = Math.Min(CurrentMoveSpeed * dt, Math.Max(0f, d - (range - ReachMargin)));
                float dx = playerTransform.Position.X - Transform.Position.X;
                if (step > 0 && dx != 0)
                {
                    Transform.Translate(new Vector3(MathF.Sign(dx) * step, 0, 0));
                }

                if (d <= range)
                {
                    ChangeState(AIState.Attack);
                }
            }
        }
        else if (currentState is not (AIState.Idle or AIState.Casting))
        {
            // A cast plays out (its end finds the hero gone): cut short, the skill manager would wait for it forever.
            ChangeState(AIState.Idle);
        }
    }

    /// <summary>The walking speed now: its own, times what its slows leave of it.</summary>
    public float CurrentMoveSpeed => buffManager is { } b ? moveSpeed * b.MoveSpeedMultiplier : moveSpeed;

    private bool HeroAlive => EngineObject.Exists(playerController) && playerTransform is not null && playerController.IsAlive;

    public void AddExternalVelocity(Vector2 velocity)
    {
        externalVelocity += velocity;
        if (currentState == AIState.Attack)
        {
            ChangeState(AIState.Moving);
            animator?.ResetTrigger(AnimationNames.AttackTrigger);
            lastAttackTime = Time.Time;
        }
    }

    public override void SetFrozen(bool frozen)
    {
        if (currentState == AIState.Dead || IsFrozen == frozen)
        {
            return;
        }

        base.SetFrozen(frozen);
        if (frozen)
        {
            // The cast is dropped first, so the frozen monster rests idle rather than mid-swing.
            if (currentState == AIState.Casting)
            {
                skillManager?.ForceInterrupt();
            }

            if (currentState == AIState.Attack)
            {
                ChangeState(AIState.Idle);
            }

            animator?.SetBool(AnimationNames.IsMoving, false);
            animator?.ResetTrigger(AnimationNames.AttackTrigger);
        }
        else
        {
            animator?.SetBool(AnimationNames.IsMoving, true);
            animator?.ResetTrigger(AnimationNames.AttackTrigger);
            currentState = AIState.Moving;
            if (!HeroAlive)
            {
                ChangeState(AIState.Idle);
            }
            else if (Vector3.Distance(Transform.Position, playerTransform!.Position) <= GetAttribute(AttributeType.AttackRange))
            {
                ChangeState(AIState.Attack);
            }
        }
    }

    public void ChangeState(AIState newState)
    {
        if (currentState == newState)
        {
            return;
        }

        currentState = newState;
        if (animator is null)
        {
            return;
        }

        switch (newState)
        {
            case AIState.Idle:
                animator.SetBool(AnimationNames.IsMoving, false);
                animator.SetTrigger(AnimationNames.IdleTrigger);
                break;
            case AIState.Moving:
                animator.SetBool(AnimationNames.IsMoving, true);
                break;
            case AIState.Attack:
                animator.SetBool(AnimationNames.IsMoving, false);
                animator.SetTrigger(AnimationNames.AttackTrigger);
                break;
            case AIState.Casting:
                animator.SetBool(AnimationNames.IsMoving, false);
                animator.ResetTrigger(AnimationNames.AttackTrigger);
                break;
            case AIState.Dead:
                animator.SetTrigger(AnimationNames.DieTrigger);
                break;
        }
    }

    public void StartCasting()
    {
        if (currentState != AIState.Dead)
        {
            ChangeState(AIState.Casting);
        }
    }

    public void StopCasting()
    {
        if (currentState != AIState.Casting)
        {
            return;
        }

        if (!HeroAlive)
        {
            ChangeState(AIState.Idle);
        }
        else
        {
            float d = Vector3.Distance(Transform.Position, playerTransform!.Position);
            ChangeState(d <= GetAttribute(AttributeType.AttackRange) ? AIState.Attack : AIState.Moving);
        }
    }

    public void HandlePlayerDied()
    {
        if (currentState != AIState.Casting)
        {
            ChangeState(AIState.Idle);
        }
    }

    public void HandlePlayerRevive() => ChangeState(AIState.Moving);

    public override void Die()
    {
        if (currentState == AIState.Dead)
        {
            return;
        }

        currentState = AIState.Dead;

        // A dying monster drops its pending cast: its effect frame must not come.
        skillManager?.ForceInterrupt();
        base.Die();

        // Death is final: a swing or state change asked for in the same frame (a monster killed as it
        // reaches the hero, common on long frames) would otherwise fire after the death transition and
        // leave it swinging for ever instead of playing its death clip back to the pool.
        if (animator is not null)
        {
            animator.ResetTrigger(AnimationNames.AttackTrigger);
            animator.ResetTrigger(AnimationNames.IdleTrigger);
            animator.ResetTrigger(AnimationNames.SkillTrigger);
            animator.SetTrigger(AnimationNames.DieTrigger);
        }
        if (KillingHit?.Source is { } killer && EngineObject.Exists(killer))
        {
            killer.CreditKill(this);
        }

        OnDespawn();
    }

    // Called by the attack clip at its end: the next swing of the loop.
    public void AttackBehavior()
    {
        if (EngineObject.Exists(playerController) && IsAlive)
        {
            animator?.SetTrigger(AnimationNames.AttackTrigger);
        }
    }

    // Called by the attack clip at its hit frame.
    public void OnAttackHit()
    {
        if (!HeroAlive || !IsAlive)
        {
            return;
        }

        float dealt = Strike(playerController!, BasicAttackDamage, damageType);
        float lifeSteal = GetAttribute(AttributeType.LifeSteal);
        if (lifeSteal > 0)
        {
            Heal(dealt * lifeSteal, true);
        }
    }

    // Called by the death clip at its end.
    public void OnDeathAnimationEnd()
    {
        if (MonsterManager.Instance is { } manager)
        {
            manager.ReturnMonster(this);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }

    public void PlaySkillAudio() => PlaySound(0);

    /// <summary>A shield of the amount: tops up the one the monster holds, never stacks past the amount.</summary>
    public void AddShield(float amount)
    {
        if (IsAlive)
        {
            Shield?.Grant(amount);
        }
    }

    // What the shield took shows in its colour.
    protected internal override void OnShieldAbsorbed(float absorbed, float remaining) => ShowNumber(absorbed, TemplateFactory.ShieldColor, "-");

    private void OnOwnShieldChanged(float amount) => monsterUI?.UpdateShieldBar(MaxHP > 0 ? amount / MaxHP : 0f);

    public void UpdateHealthBar() => monsterUI?.UpdateHealthBar(CurrentHPRatio);
}
