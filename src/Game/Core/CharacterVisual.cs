using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Options;

namespace Stonewalk.Game.Core;

/// <summary>
/// Motion written in code on top of the sprite: a walk bob, an attack lunge, a cast's wind-up glow, a
/// hit flash and a death fade. It only touches the renderer's offsets and colour, never the object's position.
/// </summary>
public sealed class CharacterVisual : Component
{
    /// <summary>+1 when the character faces right (the hero), −1 when it faces left (monsters).</summary>
    public float facing = 1f;

    /// <summary>The colour a casting character glows towards while it winds up.</summary>
    public static readonly Color CastTint = new(1f, 0.62f, 0.38f, 1f);

    /// <summary>The cold blue a slowed monster is drawn in while its slow lasts.</summary>
    public static readonly Color SlowTint = new(0.6f, 0.78f, 1f, 1f);

    private SpriteRenderer? _sprite;
    private Animator? _animator;
    private CharacterBase? _character;
    private Color _baseColor = Color.White;
    private Material? _baseMaterial;
    private float _lastHp;
    private float _flash;
    private float _phase;

    protected override void Awake()
    {
        _sprite = GetComponent<SpriteRenderer>();
        _animator = GetComponent<Animator>();
        _character = GetComponent<CharacterBase>();
        if (_sprite is not null)
        {
            _baseColor = _sprite.Color;
            _baseMaterial = _sprite.SharedMaterial;
        }

        if (_character is not null)
        {
            _character.OnHealthChanged += OnHealth;
        }
    }

    protected override void OnDestroy()
    {
        if (_character is not null)
        {
            _character.OnHealthChanged -= OnHealth;
        }
    }

    // A pooled character comes back as it was built: the last life's fade, squash, lunge, flash or
    // frozen look must not carry over.
    protected override void OnEnable()
    {
        _flash = 0;
        _phase = 0;
        _lastHp = _character?.CurrentHP ?? 0;
        if (_sprite is null)
        {
            return;
        }

        _sprite.Color = _baseColor;
        _sprite.Offset = Vector2.Zero;
        _sprite.ScaleMultiplier = Vector2.One;
        _sprite.Flash = 0;
        if (_character is null || !_character.IsFrozen)
        {
            _sprite.SharedMaterial = _baseMaterial;
        }
    }

    private void OnHealth(float current, float max)
    {
        if (current < _lastHp - 1e-3f)
        {
            _flash = 1f;
        }

        _lastHp = current;
    }

    protected override void LateUpdate()
    {
        if (_sprite is null || _animator is null)
        {
            return;
        }

        float dt = Time.DeltaTime;

        // The player may ask for less flashing and shaking: a faint hit flash, a steady cast glow and
        // gentler lunges.
        bool calm = OptionsManager.Instance is { ReducedFlashing: true };
        float motion = calm ? 0.5f : 1f;
        _flash = Math.Max(0, _flash - dt * 6f);
        _sprite.Flash = _flash * (calm ? 0.2f : 0.8f);
        string? state = _animator.CurrentStateName;
        float t = _animator.NormalizedTime;
        Vector2 offset = Vector2.Zero;
        Vector2 squash = Vector2.One;
        float alpha = 1f;
        Color color = _baseColor;
        float glow = 0f;
        switch (state)
        {
            case AnimationNames.WalkState:
                _phase += dt * MathF.Tau * 2.2f;
                float bob = MathF.Abs(MathF.Sin(_phase));
                offset.Y = bob * 0.08f * _sprite.Size.Y;
                squash = new Vector2(1 + (1 - bob) * 0.04f, 1 - (1 - bob) * 0.04f);
                break;
            case AnimationNames.IdleState:
                _phase += dt * MathF.Tau * 0.8f;
                squash = new Vector2(1, 1 + MathF.Sin(_phase) * 0.02f);
                break;
            case AnimationNames.AttackState:
                // Quick wind-up back, then a lunge forward that peaks at the hit.
                float lunge = t < 0.3f ? -t / 0.3f * 0.3f : MathF.Sin(Math.Clamp((t - 0.3f) / 0.5f, 0, 1) * MathF.PI);
                offset.X = facing * lunge * 0.22f * motion * _sprite.Size.X;
                break;
            case AnimationNames.SkillState:
                {
                    // Rears up and glows while winding up to the effect frame, then lunges as it lands.
                    float effect = Animations.SkillEffectTime / Animations.SkillClipLength;
                    float wind = Math.Clamp(t / effect, 0, 1);
                    float release = Math.Clamp((t - effect) / (1 - effect), 0, 1);
                    float rear = t < effect ? wind : 1 - release;
                    squash = new Vector2(1 - rear * 0.05f * motion, 1 + rear * 0.08f * motion);
                    offset.X = facing * (t < effect ? -wind * 0.12f : MathF.Sin(release * MathF.PI) * 0.25f) * motion * _sprite.Size.X;
                    float pulse = calm ? 0.5f : 0.5f + 0.5f * MathF.Sin(t * MathF.Tau * 3f);
                    float k = rear * (0.65f + 0.35f * pulse);
                    color = Color.Lerp(_baseColor, CastTint * _baseColor, k);
                    glow = k * 0.3f;
                    break;
                }

            case AnimationNames.DieState:
                alpha = 1 - t;
                squash = new Vector2(1 + t * 0.2f, 1 - t * 0.5f);
                break;
        }

        if (_character is MonsterController { buffManager.IsSlowed: true })
        {
            color *= SlowTint;
        }

        _sprite.Offset = offset;
        _sprite.ScaleMultiplier = squash;
        _sprite.Color = color.WithAlpha(color.A * alpha);
        _sprite.Flash = Math.Max(_sprite.Flash, glow);
    }
}
