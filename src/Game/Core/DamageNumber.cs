using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game.Core;

/// <summary>
/// The look of a floating combat number, on the pool's template: its text style, how far it rises,
/// how long it lives and its sideways scatter. The numbers themselves are values of the pool
/// (<see cref="DamageNumberPool"/>), drawn on one layer.
/// </summary>
public sealed class DamageNumber : Component
{
    public UIText? damageText;
    public float moveUpDistance = 1f;
    public float duration = 0.8f;
    public Vector2 horizontalOffsetRange = new(-0.3f, 0.3f);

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
}
