using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Monsters;

/// <summary>
/// The small bar above a monster: health fill, a shield strip, level and rarity. It stands on its own body's top,
/// can be lifted into a higher slot and lose its labels when a crowd leaves no room
/// (the window lays the bars out so), and goes with its body: hidden from the moment the monster
/// dies, back when the pooled monster returns.
/// </summary>
public sealed class MonsterUI : Component
{
    /// <summary>World units between the top of the body and the bottom of the bar.</summary>
    public const float Clearance = 0.06f;


    public UIImage? HP;

    /// <summary>The shield as a share of the maximum HP, a strip over the health fill (empty without a shield).</summary>
    public UIImage? Shield;
    public UIText? Level;
    public UIText? Rarity;

    private Canvas? _canvas;
    private CharacterBase? _owner;
    private SpriteRenderer? _body;
    private bool _labelsShown = true;
    private bool _ownerDied;

    /// <summary>Bounds of the bar's images around the canvas origin, world units: (min, max).</summary>
    public (Vector2 Min, Vector2 Max) BarBounds { get; private set; }

    /// <summary>Bounds of the level and rarity texts around the canvas origin, world units.</summary>
    public (Vector2 Min, Vector2 Max) LabelBounds { get; private set; }

    /// <summary>Increases with every appearance: a crowd keeps the low slots for those that came first.</summary>
    public long SpawnOrder { get; private set; }

    /// <summary>False once the monster died, or while a crowd leaves it no slot.</summary>
    public bool IsShown => _canvas is null || _canvas.Enabled;

    public bool LabelsShown => _labelsShown;

    public static string RarityText(MonsterRarity rarity) => rarity switch
    {
        MonsterRarity.Common => "",
        MonsterRarity.Silver => "白银",
        MonsterRarity.Gold => "黄金",
        MonsterRarity.Master => "大师",
        _ => "",
    };

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        _owner = Transform.Parent?.GameObject.GetComponent<CharacterBase>();
        _body = Transform.Parent?.GameObject.GetComponent<SpriteRenderer>();
        if (_owner is not null)
        {
            _owner.OnDeath += OnOwnerDied;
        }

        float scale = _canvas?.WorldScale ?? 0.01f;
        BarBounds = Bounds<UIImage>(scale);
        LabelBounds = Bounds<UIText>(scale);
    }

    protected override void OnEnable()
    {
        // Counted per world: runs side by side number their bars alike.
        SpawnOrder = ++World.Services.GetOrAdd(() => new SpawnCounter()).Count;
        _ownerDied = false;
        Place(0, labels: true);
        SetShown(true);
    }

    protected override void OnDestroy()
    {
        if (_owner is not null)
        {
            _owner.OnDeath -= OnOwnerDied;
        }
    }

    private void OnOwnerDied(CharacterBase _)
    {
        _ownerDied = true;
        SetShown(false);
    }

    /// <summary>Height of the bar's origin above the monster's feet with no lift: just over its own body.</summary>
    public float BaseHeight
    {
        get
        {
            if (_body is null)
            {
                return Transform.LocalPosition.Y;
            }

            float top = _body.Size.Y * (1 - _body.Pivot.Y) * MathF.Abs(_body.Transform.LossyScale.Y);
            return top + Clearance - BarBounds.Min.Y;
        }
    }

    /// <summary>Puts the bar <paramref name="lift"/> world units above its base, with or without its labels.</summary>
    public void Place(float lift, bool labels)
    {
        float y = BaseHeight + lift;
        Vector3 p = Transform.LocalPosition;
        if (p.Y != y || p.X != 0)
        {
            Transform.LocalPosition = new Vector3(0, y, p.Z);
        }

        if (labels != _labelsShown)
        {
            _labelsShown = labels;
            if (Level is not null)
            {
                Level.Enabled = labels;
            }

            if (Rarity is not null)
            {
                Rarity.Enabled = labels;
            }
        }
    }

    /// <summary>Shows or hides the whole bar; a dead monster's bar stays hidden.</summary>
    public void SetShown(bool shown)
    {
        if (_canvas is not null)
        {
            _canvas.Enabled = shown && !_ownerDied;
        }
    }

    // A crowd respawns at the same few levels: their labels are made once. Worlds on other threads
    // may fill a slot twice, with equal texts.
    private static readonly string?[] s_levelTexts = new string?[256];

    private static string LevelText(int level) =>
        level is >= 0 and < 256
            ? s_levelTexts[level] ??= string.Format(System.Globalization.CultureInfo.InvariantCulture, "Lv:{0}", level)
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, "Lv:{0}", level);

    public void SetLevel(int level, MonsterRarity monsterRarity)
    {
        if (Level is not null)
        {
            Level.Text = LevelText(level);
        }

        if (Rarity is not null && Enum.IsDefined(monsterRarity))
        {
            Rarity.Text = RarityText(monsterRarity);
            Rarity.Color = RarityColors.ForMonster(monsterRarity);
        }
    }

    public void UpdateHealthBar(float hpRatio)
    {
        if (HP is not null)
        {
            HP.FillAmount = hpRatio;
        }
    }

    public void UpdateShieldBar(float shieldRatio)
    {
        if (Shield is not null)
        {
            Shield.FillAmount = Math.Clamp(shieldRatio, 0f, 1f);
        }
    }

    // The union of the graphics' rectangles below the canvas, relative to the canvas origin.
    private (Vector2 Min, Vector2 Max) Bounds<T>(float scale)
        where T : Graphic
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (T g in GameObject.GetComponentsInChildren<T>(includeInactive: true))
        {
            RectTransform? rt = g.GetComponent<RectTransform>();
            if (rt is null || ReferenceEquals(g.GameObject, GameObject))
            {
                continue;
            }

            Vector3 local = g.Transform.Position - Transform.Position;
            Vector2 size = rt.SizeDelta * scale;
            Vector2 lo = new Vector2(local.X, local.Y) - size * rt.Pivot;
            min = Vector2.Min(min, lo);
            max = Vector2.Max(max, lo + size);
        }

        return min.X > max.X ? (Vector2.Zero, Vector2.Zero) : (min, max);
    }

    private sealed class SpawnCounter
    {
        public long Count;
    }
}
