using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game.UI.Kit;

/// <summary>
/// Pages side by side that the player drags through one at a time: a release more than
/// <see cref="dragThreshold"/> pixels right of the press goes back a page, left goes on a page (never
/// past the ends); the content then glides to the page over <see cref="scrollSeconds"/> and ends
/// exactly on it. Dots under the pages show where the view is; the arrow buttons page too.
/// </summary>
public sealed class KitPager : Component
{
    public UIScrollView? scroll;
    public RectTransform? viewport;
    public RectTransform? content;
    public RectTransform? dotsRow;
    public List<RectTransform> pages = new();

    /// <summary>Screen pixels a drag must exceed to change the page.</summary>
    public float dragThreshold = 5;

    public float scrollSeconds = 0.3f;

    /// <summary>Glide on game time (stops while the game is paused) instead of real time.</summary>
    public bool useGameTime;

    private readonly List<UIImage> _dots = new();
    private int _current;
    private float _from, _to, _elapsed = -1;

    public event Action<int>? OnPageChanged;

    public int Current => _current;

    public int PageCount => pages.Count;

    public bool IsGliding => _elapsed >= 0;

    public RectTransform Rect => GetComponent<RectTransform>()!;

    private float PageWidth => viewport is null ? 0 : viewport.SizeDelta.X;

    /// <summary>A new page at the end; put widgets into it.</summary>
    public RectTransform AddPage(string name)
    {
        GameObject go = UiKit.Node(content!.GameObject, name);
        RectTransform rt = go.GetComponent<RectTransform>()!;
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 0.5f);
        rt.SizeDelta = new Vector2(PageWidth, 0);
        rt.AnchoredPosition = new Vector2(pages.Count * PageWidth, 0);
        pages.Add(rt);
        content.SizeDelta = new Vector2(pages.Count * PageWidth, content.SizeDelta.Y);
        RebuildDots();
        return rt;
    }

    public void Next() => GoTo(_current + 1);

    public void Previous() => GoTo(_current - 1);

    /// <summary>Turns to a page (clamped) and glides there; raises <see cref="OnPageChanged"/> when it changed.</summary>
    public void GoTo(int page, bool instant = false)
    {
        if (pages.Count == 0)
        {
            return;
        }

        int target = Math.Clamp(page, 0, pages.Count - 1);
        bool changed = target != _current;
        _current = target;
        GlideTo(target, instant);
        UpdateDots();
        if (changed)
        {
            OnPageChanged?.Invoke(target);
        }
    }

    /// <summary>The content position that shows page <paramref name="page"/>.</summary>
    public float PagePosition(int page) => -Math.Clamp(page, 0, Math.Max(0, pages.Count - 1)) * PageWidth;

    protected override void Awake()
    {
        if (scroll is not null)
        {
            scroll.Inertia = false;
            scroll.DragThreshold = dragThreshold;
            scroll.OnBeginDrag += OnBeginDrag;
            scroll.OnEndDrag += OnEndDrag;
        }
    }

    protected override void OnDestroy()
    {
        if (scroll is not null)
        {
            scroll.OnBeginDrag -= OnBeginDrag;
            scroll.OnEndDrag -= OnEndDrag;
        }
    }

    protected override void LateUpdate()
    {
        if (scroll is not null)
        {
            scroll.DragThreshold = dragThreshold;
        }

        if (_elapsed < 0 || content is null)
        {
            return;
        }

        _elapsed += useGameTime ? Time.DeltaTime : Time.UnscaledDeltaTime;
        float t = scrollSeconds <= 0 ? 1 : Math.Min(1, _elapsed / scrollSeconds);
        float x = t >= 1 ? _to : _from + (_to - _from) * t;
        content.AnchoredPosition = new Vector2(x, content.AnchoredPosition.Y);
        if (t >= 1)
        {
            _elapsed = -1;
        }
    }

    private void OnBeginDrag(PointerEventData e) => _elapsed = -1;

    private void OnEndDrag(PointerEventData e)
    {
        if (pages.Count == 0)
        {
            return;
        }

        float dx = e.Position.X - e.PressPosition.X;
        int target = _current;
        if (Math.Abs(dx) > dragThreshold)
        {
            target = Math.Clamp(dx > 0 ? _current - 1 : _current + 1, 0, pages.Count - 1);
        }

        // Back onto a page either way: a short or refused drag settles where it was.
        GoTo(target);
    }

    private void GlideTo(int page, bool instant)
    {
        if (content is null)
        {
            return;
        }

        _from = content.AnchoredPosition.X;
        _to = PagePosition(page);
        if (instant || _from == _to)
        {
            content.AnchoredPosition = new Vector2(_to, content.AnchoredPosition.Y);
            _elapsed = -1;
            return;
        }

        _elapsed = 0;
    }

    private void RebuildDots()
    {
        if (dotsRow is null)
        {
            return;
        }

        foreach (Transform child in dotsRow.Transform.Children.ToArray())
        {
            GameObject.Destroy(child.GameObject);
        }

        _dots.Clear();
        const float size = 18, gap = 18;
        float width = pages.Count * size + (pages.Count - 1) * gap;
        for (int i = 0; i < pages.Count; i++)
        {
            UIImage dot = UiKit.Image(dotsRow.GameObject, "Dot" + i, UiStyle.Border, size / 2);
            dot.RaycastTarget = false;
            dot.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(-width / 2 + size / 2 + i * (size + gap), 0), new Vector2(size, size));
            _dots.Add(dot);
        }

        UpdateDots();
    }

    private void UpdateDots()
    {
        for (int i = 0; i < _dots.Count; i++)
        {
            bool on = i == _current;
            _dots[i].Color = on ? UiStyle.Accent : UiStyle.Border;
            RectTransform rt = _dots[i].Rect!;
            rt.SizeDelta = on ? new Vector2(40, 18) : new Vector2(18, 18);
        }
    }
}
