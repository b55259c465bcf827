using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Content;

namespace Stonewalk.Game;

/// <summary>
/// The combat component shared by the hero and every monster: mitigated damage, healing, death,
/// attack timing, the frozen look and floating numbers. Every hit in the game ends here.
/// </summary>
public abstract class CharacterBase : Component
{
    /// <summary>Resistance below this counts as this: damage is at most ten-fold, never flipped.</summary>
    public const float MinResistance = -90f;

    /// <summary>How far inside its attack range a walking character stops, so rounding never leaves it a hair outside.</summary>
    public const float ReachMargin = 0.05f;

    private static readonly Color s_physical = new(1, 0, 0, 1);
    private static readonly Color s_white = new(1, 1, 1, 1);
    private static readonly Color s_heal = new(0, 1, 0, 1);

    public event Action<CharacterBase>? OnDeath;
    public event Action<float, float>? OnHealthChanged;

    public AttributeSet? baseAttributes;
    public float moveSpeed = 4f;
    public DamageType damageType;
    protected bool _isHealing;
    public Animator? animator;
    public float lastAttackTime;
    public Canvas? damageCanvas;
    public Material? originalMaterial;
    public SpriteRenderer? spriteRenderer;
    public AudioSource? AudioSource;
    public AudioClip?[] AudioClips = Array.Empty<AudioClip?>();
    public float currentHP;
    public Color blue = new(0.4f, 0.4f, 1f, 1f);

    public bool IsFrozen { get; private set; }

    public abstract float MaxHP { get; }

    public float CurrentHP => currentHP;

    public float CurrentHPRatio => MaxHP > 0 ? currentHP / MaxHP : 0f;

    public bool IsAlive => currentHP > 0;

    public DamageType DamageType => damageType;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        AudioSource = GetComponent<AudioSource>();
        damageCanvas = GameObject.GetComponentInDescendants<Canvas>(includeInactive: true);
        spriteRenderer = GetComponent<SpriteRenderer>() ?? GameObject.GetComponentInDescendants<SpriteRenderer>(includeInactive: true);
        originalMaterial = spriteRenderer?.SharedMaterial;
    }

    // The characters that follow the effect volume, per thread (a world runs on one), behind one
    // subscription for all: each character's own copied the event's whole listener list at every
    // spawn and despawn of a crowd.
    [ThreadStatic]
    private static List<CharacterBase>? t_volumeFollowers;
    private int _volumeSlot = -1;

    static CharacterBase() => AudioManager.OnSfxVolumeChange += TellVolumeFollowers;

    private static void TellVolumeFollowers(float volume)
    {
        List<CharacterBase>? followers = t_volumeFollowers;
        for (int i = 0; followers is not null && i < followers.Count; i++)
        {
            followers[i].OnSfxVolumeChange(volume);
        }
    }

    // Every character sounds at the effect volume of the settings, from the moment it appears.
    protected override void OnEnable()
    {
        List<CharacterBase> followers = t_volumeFollowers ??= new List<CharacterBase>();
        if (!IsVolumeFollower(followers))
        {
            _volumeSlot = followers.Count;
            followers.Add(this);
        }

        if (AudioManager.Instance is { } audio)
        {
            OnSfxVolumeChange(audio.SfxVolume);
        }
    }

    protected override void OnDisable()
    {
        List<CharacterBase>? followers = t_volumeFollowers;
        if (followers is null || !IsVolumeFollower(followers))
        {
            return;
        }

        CharacterBase last = followers[^1];
        followers[_volumeSlot] = last;
        last._volumeSlot = _volumeSlot;
        followers.RemoveAt(followers.Count - 1);
        _volumeSlot = -1;
    }

    // A copy of a character carries the original's slot: only the list itself tells.
    private bool IsVolumeFollower(List<CharacterBase> followers) =>
        _volumeSlot >= 0 && _volumeSlot < followers.Count && ReferenceEquals(followers[_volumeSlot], this);

    public virtual float GetAttribute(AttributeType type) => baseAttributes?.GetValue(type) ?? 0f;

    public float GetAttackInterval()
    {
        float attackSpeed = GetAttribute(AttributeType.AttackSpeed);
        return attackSpeed > 0 ? 1f / attackSpeed : float.MaxValue;
    }

    public bool IsAttackReady()
    {
        float interval = GetAttackInterval();
        if (interval == float.MaxValue)
        {
            return false;
        }

        return Time.time >= lastAttackTime + interval;
    }

    /// <summary>The attack clip's playback speed: the attack speed, or 1 when there is none.</summary>
    protected float AttackAnimationSpeed
    {
        get
        {
            float attackSpeed = GetAttribute(AttributeType.AttackSpeed);
            return attackSpeed > 0 ? attackSpeed : 1f;
        }
    }

    protected void PushAttackAnimationSpeed() => animator?.SetFloat(AnimationNames.AttackSpeedMultiplier, AttackAnimationSpeed);

    /// <summary>A hit of this character's for a raw amount, with its own bonuses applied.</summary>
    public virtual Hit CreateHit(float damage, DamageType type) => new(damage, type, this);

    /// <summary>Hits the target with this character's damage; returns what the target lost to it.</summary>
    public float Strike(CharacterBase target, float damage, DamageType type) => target.TakeHit(CreateHit(damage, type));

    /// <summary>Takes a hit: this character's own mitigation, then health, number and death. Returns the damage dealt.</summary>
    public virtual float TakeHit(Hit hit)
    {
        float final = CalculateFinalDamage(hit.Damage, hit.Type);
        ApplyDamage(final, hit);
        return final;
    }

    /// <summary>Damage that nobody deals (costs, tests): no one is credited with the kill.</summary>
    public float TakeDamage(float damage, DamageType damageType) => TakeHit(new Hit(damage, damageType, null));

    /// <summary>Subtracts damage that has already been mitigated.</summary>
    public void ApplyDamage(float finalDamage, DamageType damageType) => ApplyDamage(finalDamage, new Hit(finalDamage, damageType, null));

    protected void ApplyDamage(float finalDamage, Hit hit)
    {
        currentHP -= finalDamage;
        OnHealthChanged?.Invoke(currentHP, MaxHP);
        ShowNumber(finalDamage, ColorFor(hit.Type), "-");
        if (currentHP <= 0)
        {
            currentHP = 0;
            KillingHit = hit;
            Die();
        }
    }

    /// <summary>The hit that took the last of the health, read by the death handling and OnDeath listeners.</summary>
    public Hit? KillingHit { get; protected set; }

    /// <summary>Called on the source of a killing hit; a summon passes the credit on to its owner.</summary>
    public virtual void CreditKill(CharacterBase victim)
    {
    }

    /// <summary>The damage of this character's basic attack: ability power unless it deals physical damage.</summary>
    public virtual float BasicAttackDamage =>
        damageType != DamageType.Physical ? GetAttribute(AttributeType.AbilityPower) : GetAttribute(AttributeType.AttackDamage);

    /// <summary>The damage of this character's basic projectile against the target, before its bonuses.</summary>
    public virtual float CalculateProjectileDamage(CharacterBase target) => BasicAttackDamage;

    /// <summary>Called after this character's basic projectile hit the target.</summary>
    public virtual void OnProjectileHit(CharacterBase target, float actualDamage)
    {
    }

    /// <summary>The nearest living enemy within range, for shots that lost their target; none by default.</summary>
    public virtual CharacterBase? FindNearestEnemy(Vector3 position, float maxRange) => null;

    /// <summary>Skill health costs: the hero's invincibility, immunity and shield still apply.</summary>
    public void TakeTrueDamage(float damage) => TakeDamage(damage, DamageType.True);

    public virtual void Heal(float amount, bool showText)
    {
        if (_isHealing || amount <= 0 || currentHP <= 0)
        {
            return;
        }

        _isHealing = true;
        try
        {
            currentHP = Math.Min(currentHP + amount, MaxHP);
            OnHealthChanged?.Invoke(currentHP, MaxHP);
            if (showText)
            {
                ShowNumber(amount, s_heal, "+");
            }
        }
        finally
        {
            _isHealing = false;
        }
    }

    public virtual void SetFrozen(bool frozen)
    {
        IsFrozen = frozen;
        MaterialManager? mm = MaterialManager.Instance;
        if (spriteRenderer is not null && mm is not null)
        {
            spriteRenderer.SharedMaterial = frozen ? mm.FrozenMaterial : originalMaterial;
        }
    }

    public virtual float CalculateFinalDamage(float rawDamage, DamageType damageType)
    {
        float d;
        if (damageType is DamageType.Physical or DamageType.Magic)
        {
            float r = GetAttribute(damageType == DamageType.Physical ? AttributeType.Armor : AttributeType.MagicResist);
            r = Math.Max(r, MinResistance);
            d = Math.Max(rawDamage * (1f - r / (r + 100f)), 1f);
        }
        else
        {
            d = rawDamage;
        }

        return d;
    }

    public virtual void Die() => OnDeath?.Invoke(this);

    public void InvokeHealthChanged(float current, float max) => OnHealthChanged?.Invoke(current, max);

    public void OnSfxVolumeChange(float volume)
    {
        if (AudioSource is not null)
        {
            AudioSource.Volume = volume;
        }
    }

    protected Color ColorFor(DamageType type) => type switch
    {
        DamageType.Physical => s_physical,
        DamageType.Magic => blue,
        _ => s_white,
    };

    /// <summary>A floating number above the character, when it has a damage canvas and the pool exists and is enabled.</summary>
    protected void ShowNumber(float amount, Color color, string prefix)
    {
        DamageNumberPool? pool = DamageNumberPool.Instance;
        if (damageCanvas is null || pool is null || !pool.Enabled)
        {
            return;
        }

        pool.Show(amount, color, Transform.Position + new Vector3(0, 2, 0), Transform, prefix);
    }

    protected void ShowWhiteNumber(float amount, string prefix) => ShowNumber(amount, s_white, prefix);

    protected void PlaySound(int index)
    {
        if (AudioSource is not null && index >= 0 && index < AudioClips.Length)
        {
            AudioSource.PlayOneShot(AudioClips[index]);
        }
    }
}
