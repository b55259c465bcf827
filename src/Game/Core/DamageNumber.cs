using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game;

/// <summary>A floating combat number: rises and fades, then goes back to its pool.</summary>
public sealed class DamageNumber : Component
{
    public UIText? damageText;
    public float moveUpDistance = 1f;
    public float duration = 0.8f;
    public Vector2 horizontalOffsetRange = new(-0.3f, 0.3f);

    private Sequence? _sequence;

    protected override void Awake()
    {
        damageText ??= GetComponent<UIText>();
    }

    /// <summary>Text of a number: the prefix and the amount rounded half to even.</summary>
    public static string Format(float amount, string prefix)
    {
        long rounded = (long)Math.Round((double)amount, MidpointRounding.ToEven);

        // A battle shows the same few amounts over and over: their texts are made once.
        // Worlds on other threads (tests) may share the table: a slot filled twice holds equal texts.
        if (rounded is >= 0 and < CachedAmounts && (s_texts.TryGetValue(prefix, out string?[]? texts) || (s_texts.Count < 16 && (texts = s_texts.GetOrAdd(prefix, static _ => new string?[CachedAmounts])) is not null)))
        {
            return texts[rounded] ??= prefix + rounded.ToString(CultureInfo.InvariantCulture);
        }

        return string.Format(CultureInfo.InvariantCulture, "{0}{1}", prefix, rounded);
    }

    private const int CachedAmounts = 4096;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string?[]> s_texts = new();

    // The rise, fade and return of a showing, made once per number rather than per showing.
    private Func<float>? _getY;
    private Action<float>? _setY;
    private Func<float>? _getAlpha;
    private Action<float>? _setAlpha;
    private Action? _finished;
    private UIText? _fadedText;

    /// <summary>Game time at which the number was last shown.</summary>
    public float ShownAt { get; private set; }

    /// <summary>World size of the number's text as last shown.</summary>
    public Vector2 TextSize { get; private set; }

    internal int liveIndex = -1;

    // Counts the showings, so the pool can tell an old showing of this number from the current one.
    internal int showSerial;

    public void Show(float amount, Color color, Vector3 position, Transform parent, string prefix)
    {
        damageText ??= GetComponent<UIText>();
        string label = Format(amount, prefix);
        if (damageText is not null)
        {
            damageText.Text = label;
            damageText.Color = color;
        }

        _sequence?.Kill();
        Transform.SetParent(parent, worldPositionStays: true);
        float x = World.VisualRandom.Range(horizontalOffsetRange.X, horizontalOffsetRange.Y);
        Vector3 start = position + new Vector3(x, 0.2f, 0);
        float scale = parent.GameObject.GetComponent<Canvas>()?.WorldScale ?? 0.01f;
        float fontSize = damageText?.FontSize ?? 44f;
        TextSize = new Vector2(World.Ui.MeasureText(label, fontSize, damageText?.Bold ?? true).X, fontSize) * scale;
        ShownAt = Time.time;
        showSerial++;
        Transform.Position = DamageNumberPool.Instance?.FreeSpot(this, start) ?? start;

        Transform t = Transform;
        UIText? text = damageText;
        Sequence seq = World.Tweens.Sequence();
        // Canvases are never scaled or rotated, so rising in local y rises the same in world y, without
        // resolving the parent chain every frame.
        _getY ??= () => t.LocalPosition.Y;
        _setY ??= y => t.LocalPosition = t.LocalPosition with { Y = y };
        seq.Append(World.Tweens.To(_getY, _setY, t.LocalPosition.Y + moveUpDistance, duration).SetEase(Ease.OutQuad));
        if (text is not null)
        {
            // The fade starts slowly so the number stays readable for most of its rise.
            if (_getAlpha is null || !ReferenceEquals(_fadedText, text))
            {
                _fadedText = text;
                _getAlpha = () => text.Color.A;
                _setAlpha = a => text.Color = text.Color.WithAlpha(a);
            }

            seq.Join(World.Tweens.To(_getAlpha, _setAlpha!, 0f, duration).SetEase(Ease.InQuad));
        }

        seq.SetTarget(this);
        _finished ??= () =>
        {
            _sequence = null;
            DamageNumberPool.Instance?.Return(this);
        };
        seq.OnComplete(_finished);
        _sequence = seq;
    }
}
