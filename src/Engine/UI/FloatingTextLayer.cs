using System.Numerics;

namespace Stonewalk.Engine;

/// <summary>One short-lived text of a <see cref="FloatingTextLayer"/>: a plain value, no scene object.</summary>
public struct FloatingText
{
    public string Text;
    public Color Color;

    /// <summary>World position (the text's centre) when shown.</summary>
    public Vector3 Start;

    /// <summary>World size of the text (width, height) when shown.</summary>
    public Vector2 Size;

    /// <summary>Game time of the showing.</summary>
    public float ShownAt;

    /// <summary>What the text rides on (it moves with it and is hidden while it is), or null.</summary>
    public Transform? Anchor;

    /// <summary>The anchor's world position when shown.</summary>
    public Vector3 AnchorStart;

    /// <summary>The text's size against the layer's (0 reads as 1).</summary>
    public float Scale;

    /// <summary>Drawn without the layer's bold.</summary>
    public bool Light;
}

/// <summary>
/// A world-space layer of texts that rise and fade over a fixed time (floating numbers), kept as
/// values in the order shown: all share one duration, so the oldest end first and the live ones are a
/// ring. Each text rises by <see cref="RiseDistance"/> with an ease-out curve and fades with an
/// ease-in one; nothing is allocated per text, and the renderer draws them all in one pass.
/// </summary>
public sealed class FloatingTextLayer : Component
{
    public float FontSize = 44;
    public bool Bold = true;
    public bool Outline = true;

    /// <summary>World units per canvas unit of <see cref="FontSize"/>.</summary>
    public float WorldScale = 0.01f;

    /// <summary>World units a text rises over its life.</summary>
    public float RiseDistance = 1f;

    /// <summary>Game seconds a text lives.</summary>
    public float Duration = 0.8f;

    /// <summary>Draw order among the world's layers and world-space canvases' texts.</summary>
    public int SortingOrder;

    private FloatingText[] _ring = new FloatingText[16];
    private int _head;
    private int _count;
    private long _headSequence;

    /// <summary>Texts shown and not yet ended.</summary>
    public int Count => _count;

    /// <summary>The slots the ring holds now.</summary>
    public int Capacity => _ring.Length;

    /// <summary>The i-th live text, oldest first.</summary>
    public ref FloatingText this[int i] => ref _ring[(_head + i) & (_ring.Length - 1)];

    /// <summary>The showing number of the oldest live text; every showing has the next number.</summary>
    public long FirstSequence => _headSequence;

    /// <summary>Whether the showing of this number still lives.</summary>
    public bool IsLive(long sequence) => sequence >= _headSequence && sequence < _headSequence + _count;

    /// <summary>A live showing by its number (see <see cref="IsLive"/>).</summary>
    public ref FloatingText BySequence(long sequence) => ref this[(int)(sequence - _headSequence)];

    /// <summary>Shows a text; returns the number of the showing. The ring grows when every slot is live.</summary>
    public long Add(in FloatingText text)
    {
        if (_count == _ring.Length)
        {
            Grow();
        }

        _ring[(_head + _count) & (_ring.Length - 1)] = text;
        _count++;
        return _headSequence + _count - 1;
    }

    /// <summary>Ends the texts whose time is up; returns how many ended.</summary>
    public int Expire(float now)
    {
        int ended = 0;
        while (_count > 0 && now - _ring[_head].ShownAt >= Duration)
        {
            _ring[_head].Text = "";
            _ring[_head].Anchor = null;
            _head = (_head + 1) & (_ring.Length - 1);
            _headSequence++;
            _count--;
            ended++;
        }

        return ended;
    }

    /// <summary>Ends every text.</summary>
    public void Clear()
    {
        while (_count > 0)
        {
            _ring[_head].Text = "";
            _ring[_head].Anchor = null;
            _head = (_head + 1) & (_ring.Length - 1);
            _headSequence++;
            _count--;
        }
    }

    /// <summary>How far a text of this age has risen.</summary>
    public float RiseAt(float age) => RiseDistance * Easing.Evaluate(Ease.OutQuad, Duration > 0 ? age / Duration : 1f);

    /// <summary>The opacity left at this age: the fade starts slowly, so a text stays readable for most of its rise.</summary>
    public float AlphaAt(float age) => 1f - Easing.Evaluate(Ease.InQuad, Duration > 0 ? age / Duration : 1f);

    /// <summary>Where a text is drawn now, or false while its anchor is hidden or gone.</summary>
    public bool TryGetDrawn(in FloatingText t, float now, out Vector3 position, out float alpha)
    {
        float age = now - t.ShownAt;
        position = t.Start + new Vector3(0, RiseAt(age), 0);
        alpha = t.Color.A * AlphaAt(age);
        if (t.Anchor is { } anchor)
        {
            if (anchor.GameObject.IsDestroyed || !anchor.GameObject.ActiveInHierarchy)
            {
                return false;
            }

            position += anchor.Position - t.AnchorStart;
        }

        return true;
    }

    private void Grow()
    {
        var bigger = new FloatingText[_ring.Length * 2];
        for (int i = 0; i < _count; i++)
        {
            bigger[i] = _ring[(_head + i) & (_ring.Length - 1)];
        }

        _ring = bigger;
        _head = 0;
    }
}
