using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Content;
using Stonewalk.Game.Options;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Core;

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

    private static readonly WorldEvent<Action<CharacterBase, Hit, float>> s_onDamaged = new();

    /// <summary>
    /// Any character of the world lost health to a hit: the victim, the hit and the health it took
    /// (never more than the victim had). The run's counters listen.
    /// </summary>
    public static event Action<CharacterBase, Hit, float>? OnDamaged
    {
        add => s_onDamaged.Add(value);
        remove => s_onDamaged.Remove(value);
    }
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

    private ModifierStore? _modifiers;

    /// <summary>Every modifier laid on this character, by its source; its attributes pass through it.</summary>
    public ModifierStore Modifiers => _modifiers ??= new ModifierStore(OnModifiersChanged);

    /// <summary>The character's shield, when it can hold one.</summary>
    public Shield? Shield { get; protected set; }

    /// <summary>A modifier of the kind changed on the attribute.</summary>
    protected virtual void OnModifiersChanged(ModifierKind kind, AttributeType attribute)
    {
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);

        // What is laid on a character is its own.
        _modifiers = null;
        Shield = null;
    }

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

    private int _volumeSlot = -1;

    // The characters of a world that follow the effect volume, behind one subscription for them all:
    // each character's own copied the event's whole listener list at every spawn and despawn of a crowd.
    private sealed class VolumeFollowers : List<CharacterBase>
    {
        public void Tell(float volume)
        {
            for (int i = 0; i < Count; i++)
            {
                this[i].OnSfxVolumeChange(volume);
            }
        }
    }

    private VolumeFollowers Followers() => World.Services.GetOrAdd(() =>
    {
        var followers = new VolumeFollowers();
        AudioManager.FollowSfxVolume(World, followers.Tell);
        return followers;
    });

    // Every character sounds at the effect volume of the settings, from the moment it appears.
    protected override void OnEnable()
    {
        List<CharacterBase> followers = Followers();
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
        List<CharacterBase>? followers = World.Services.Get<VolumeFollowers>();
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

    /// <summary>The attribute with every modifier laid on the character; 0 without base attributes.</summary>
    public float GetAttribute(AttributeType type)
    {
        if (baseAttributes is null)
        {
            return 0f;
        }

        float b = baseAttributes.GetValue(type);
        return _modifiers is { HasAttributeModifiers: true } m ? m.Apply(type, b) : b;
    }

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

        return Time.Time >= lastAttackTime + interval;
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
    public float Strike(CharacterBase target, float damage, DamageType type)
    {
        float dealt = target.TakeHit(CreateHit(damage, type));
        OnStruck(target, dealt);
        return dealt;
    }

    /// <summary>After each hit of this character's landed (a basic attack, a shot, a skill), with what the target lost.</summary>
    protected virtual void OnStruck(CharacterBase target, float dealt)
    {
    }

    /// <summary>The steps this character mitigates every hit with, in order.</summary>
    protected virtual IReadOnlyList<Mitigation> Mitigations => s_resistanceOnly;

    private static readonly Mitigation[] s_resistanceOnly = { Mitigation.Resistance };

    /// <summary>
    /// Takes a hit: the character's mitigations in order, then health, number and death. Returns the
    /// damage dealt (what a step that ended the hit left: 0 for one that was ignored or absorbed whole).
    /// </summary>
    public float TakeHit(Hit hit)
    {
        float final = hit.Damage;
        IReadOnlyList<Mitigation> steps = Mitigations;
        for (int i = 0; i < steps.Count; i++)
        {
            if (!steps[i].Mitigate(this, hit, ref final))
            {
                return final;
            }
        }

        ApplyDamage(final, hit);
        return final;
    }

    /// <summary>The shield took <paramref name="absorbed"/> of a hit and left <paramref name="remaining"/> (the owner shows it).</summary>
    protected internal virtual void OnShieldAbsorbed(float absorbed, float remaining)
    {
    }

    /// <summary>Damage that nobody deals (costs, tests): no one is credited with the kill.</summary>
    public float TakeDamage(float damage, DamageType damageType) => TakeHit(new Hit(damage, damageType, null));

    /// <summary>Subtracts damage that has already been mitigated.</summary>
    public void ApplyDamage(float finalDamage, DamageType damageType) => ApplyDamage(finalDamage, new Hit(finalDamage, damageType, null));

    protected void ApplyDamage(float finalDamage, Hit hit)
    {
        float had = currentHP;
        currentHP -= finalDamage;
        if (s_onDamaged.Of(World) is { } damaged && had > 0 && finalDamage > 0)
        {
            damaged(this, hit, MathF.Min(finalDamage, had));
        }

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

    /// <summary>The damage a hit of that amount and type comes to after the steps that only scale it (resistance, reductions).</summary>
    public float CalculateFinalDamage(float rawDamage, DamageType damageType)
    {
        float d = rawDamage;
        var hit = new Hit(rawDamage, damageType, null);
        IReadOnlyList<Mitigation> steps = Mitigations;
        for (int i = 0; i < steps.Count; i++)
        {
            if (steps[i].OnlyScales)
            {
                steps[i].Mitigate(this, hit, ref d);
            }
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
        if (damageCanvas is null || pool is null || !pool.Enabled || OptionsManager.Instance is { DamageNumbers: false })
        {
            return;
        }

        // The hero's own numbers read apart from the monsters': smaller, not bold, and lower on his
        // back side, so what he takes is told from what he deals at a glance.
        bool hero = this is PlayerController;
        pool.Show(amount, color, Transform.Position + (hero ? HeroNumberOffset : NumberOffset), Transform, prefix, hero ? HeroNumberSize / NumberSize : 1f, hero);
    }

    /// <summary>Font sizes of the floating numbers over monsters and over the hero, and where they start.</summary>
    public const float NumberSize = 44;
    public const float HeroNumberSize = 34;

    public static readonly Vector3 NumberOffset = new(0, 2, 0);
    public static readonly Vector3 HeroNumberOffset = new(-0.45f, 1.6f, 0);

    protected void ShowWhiteNumber(float amount, string prefix) => ShowNumber(amount, s_white, prefix);

    protected void PlaySound(int index)
    {
        if (AudioSource is not null && index >= 0 && index < AudioClips.Length)
        {
            AudioSource.PlayOneShot(AudioClips[index]);
        }
    }
}
