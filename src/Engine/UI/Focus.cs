using System.Numerics;

namespace Stonewalk.Engine;

/// <summary>
/// Marks a screen for keyboard and gamepad focus: while it is the front screen, focus moves among its
/// own buttons, sliders and switches only. <see cref="DefaultFocus"/> is where focus lands when the
/// screen comes to the front; coming back to it (a dialog over it closed) returns to where it was.
/// </summary>
public sealed class UIFocusScope : Component
{
    /// <summary>The button, slider or switch focused first (null: the first in reading order).</summary>
    public Component? DefaultFocus;

    /// <summary>The screen types text and takes Enter itself (a name field): Enter presses nothing here.</summary>
    public bool TakesTyping;

    internal Component? Remembered;

    internal int WalkOrder;

    /// <summary>Forgets where focus was, so the next time the screen is in front it starts at its default.</summary>
    public void ResetFocus() => Remembered = null;
}

/// <summary>Takes a button, slider or switch out of the focus order (<see cref="Skip"/>), such as one that only repeats another.</summary>
public sealed class UIFocusable : Component
{
    public bool Skip;
}

public enum FocusMove
{
    Up,
    Down,
    Left,
    Right,
}

/// <summary>
/// The focus owner of the screen-space UI: the buttons, sliders and switches of the front screen that a
/// pointer could press now, in reading order. Arrows and the pad move focus by geometry, Tab (Shift+Tab)
/// by order, Enter or A presses the focused widget (flips a switch; a slider moves with left and right).
/// The frame is shown from the first key or pad press and hidden by the pointer. The host calls
/// <see cref="Update"/> once a frame after feeding input, outside the world's tick, as it plays pointer
/// events.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>Seconds a direction is held before it repeats, then seconds between repeats.</summary>
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.11f;

    /// <summary>A slider moves by this share of its range per press.</summary>
    public const float SliderStep = 0.05f;

    private readonly World _world;
    private readonly UiSystem _ui;
    private readonly List<Entry> _all = new();
    private readonly List<bool> _reachable = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Component> _candidates = new();
    private int _scopeCount;
    private UIFocusScope? _front;
    private bool _frontKnown;
    private FocusMove? _heldMove;
    private float _heldFor;
    private float _nextRepeat;

    internal FocusNavigator(World world, UiSystem ui)
    {
        _world = world;
        _ui = ui;
    }

    /// <summary>The focused button, slider or switch, or null.</summary>
    public Component? Current { get; private set; }

    /// <summary>Whether the focus frame is to be drawn: after a key or pad press, until the pointer is used.</summary>
    public bool Visible { get; set; }

    /// <summary>The front screen of the last update (null: widgets outside any screen).</summary>
    public UIFocusScope? FrontScope => _front;

    /// <summary>What focus can reach now, in reading order (as of the last refresh).</summary>
    public IReadOnlyList<Component> Candidates => _candidates;

    /// <summary>Reads this frame's keys and pad buttons and moves or presses; <paramref name="realDelta"/> drives the repeat.</summary>
    public void Update(float realDelta)
    {
        InputState input = _world.Input;
        FocusMove? move = Direction(input, pressed: true);
        FocusMove? held = Direction(input, pressed: false);
        if (move is not null)
        {
            _heldMove = move;
            _heldFor = 0;
            _nextRepeat = RepeatDelay;
        }
        else if (held is not null && held == _heldMove && realDelta > 0 && float.IsFinite(realDelta))
        {
            _heldFor += realDelta;
            if (_heldFor >= _nextRepeat)
            {
                _nextRepeat += RepeatInterval;
                move = held;
            }
        }
        else if (held is null)
        {
            _heldMove = null;
        }

        bool tab = input.WasPressed(Key.Tab);
        bool submit = input.WasPressed(Key.Enter) || input.WasPressed(PadButton.A);
        bool any = move is not null || tab || submit;
        if (!any && !Visible)
        {
            return;
        }

        // Without a press the last layout's rectangles do: the renderer lays out every frame.
        bool landed = Refresh(layout: any);
        if (!any)
        {
            return;
        }

        if (!Visible || landed)
        {
            // The first press shows where focus is, and so does one in the frame a new screen came to
            // the front: the player sees where it landed before anything acts.
            Visible = true;
            return;
        }

        if (submit && !(_front is { TakesTyping: true } && input.WasPressed(Key.Enter)))
        {
            Submit();
        }
        else if (tab)
        {
            Step(input.IsHeld(Key.Shift) ? -1 : 1);
        }
        else if (move is { } m)
        {
            if (Current is UISlider slider && m is FocusMove.Left or FocusMove.Right)
            {
                float step = (slider.MaxValue - slider.MinValue) * SliderStep;
                slider.Value += m == FocusMove.Right ? step : -step;
            }
            else
            {
                Move(m);
            }
        }
    }

    /// <summary>
    /// Finds what focus can reach now and keeps the focus on it; when the front screen changed, or the
    /// focused widget went away, focus lands anew (true): where it was on that screen, or its default.
    /// </summary>
    public bool Refresh(bool layout = true)
    {
        if (layout)
        {
            _ui.Layout();
        }

        Collect();
        if (Current is not null && !_candidates.Contains(Current))
        {
            Current = null;
        }

        if (Current is null || !_frontKnown)
        {
            _frontKnown = true;
            Component? before = Current;
            Current = Pick(_front);
            return !ReferenceEquals(before, Current);
        }

        return false;
    }

    /// <summary>Focuses a widget that focus can reach; false (and nothing changes) otherwise.</summary>
    public bool SetFocus(Component widget)
    {
        Refresh();
        if (!_candidates.Contains(widget))
        {
            return false;
        }

        Current = widget;
        Remember();
        return true;
    }

    /// <summary>Moves focus to the nearest widget in a direction; false when there is none that way.</summary>
    public bool Move(FocusMove direction)
    {
        if (Current?.GetComponent<RectTransform>() is not { } from)
        {
            Current = Pick(_front);
            return Current is not null;
        }

        UiRect a = from.Rect;
        Component? best = null;
        float bestScore = float.MaxValue;
        foreach (Component c in _candidates)
        {
            if (ReferenceEquals(c, Current) || c.GetComponent<RectTransform>() is not { } rt)
            {
                continue;
            }

            float score = Score(a, rt.Rect, direction);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        if (best is null)
        {
            return false;
        }

        Current = best;
        Remember();
        ScrollIntoView(best);
        return true;
    }

    /// <summary>Tab: the next widget in reading order (−1: the previous), wrapping round.</summary>
    public void Step(int by)
    {
        if (_candidates.Count == 0)
        {
            return;
        }

        int i = Current is null ? -1 : _candidates.IndexOf(Current);
        int n = _candidates.Count;
        i = i < 0 ? (by > 0 ? 0 : n - 1) : ((i + by) % n + n) % n;
        Current = _candidates[i];
        Remember();
        ScrollIntoView(Current);
    }

    /// <summary>Presses the focused button or flips the focused switch.</summary>
    public void Submit()
    {
        switch (Current)
        {
            case UIButton b:
                b.Click();
                break;
            case UIToggle t when t.Interactable:
                t.IsOn = !t.IsOn;
                break;
        }
    }

    // Only what lies wholly past the middle of the focused widget counts; nearer along the way is
    // better, and off the line counts double. A widget that overlaps the focused one (a button in a
    // card, or the card around it) is reached sideways only, by its middle: up and down leave the card.
    private static float Score(UiRect from, UiRect to, FocusMove direction)
    {
        Vector2 a = from.Center, b = to.Center;
        bool vertical = direction is FocusMove.Up or FocusMove.Down;
        bool overlap = Gap(from.X, from.Width, to.X, to.Width) == 0 && Gap(from.Y, from.Height, to.Y, to.Height) == 0;
        float gap, across;
        bool beyond;
        switch (direction)
        {
            case FocusMove.Right:
                beyond = overlap ? b.X > a.X + 1 : to.X >= a.X;
                gap = Math.Max(0, to.X - (from.X + from.Width));
                across = Gap(from.Y, from.Height, to.Y, to.Height);
                break;
            case FocusMove.Left:
                beyond = overlap ? b.X < a.X - 1 : to.X + to.Width <= a.X;
                gap = Math.Max(0, from.X - (to.X + to.Width));
                across = Gap(from.Y, from.Height, to.Y, to.Height);
                break;
            case FocusMove.Up:
                beyond = to.Y >= a.Y;
                gap = Math.Max(0, to.Y - (from.Y + from.Height));
                across = Gap(from.X, from.Width, to.X, to.Width);
                break;
            default:
                beyond = to.Y + to.Height <= a.Y;
                gap = Math.Max(0, from.Y - (to.Y + to.Height));
                across = Gap(from.X, from.Width, to.X, to.Width);
                break;
        }

        if (!beyond || (overlap && vertical))
        {
            return float.MaxValue;
        }

        // Ties go to the nearer middle.
        return gap + 2 * across + Vector2.Distance(a, b) * 0.05f;
    }

    // Distance between two spans of one axis; 0 when they overlap.
    private static float Gap(float a0, float aLength, float b0, float bLength) =>
        Math.Max(0, Math.Max(b0 - (a0 + aLength), a0 - (b0 + bLength)));

    private static FocusMove? Direction(InputState input, bool pressed)
    {
        bool Is(Key k, PadButton p) => pressed ? input.WasPressed(k) || input.WasPressed(p) : input.IsHeld(k) || input.IsHeld(p);
        if (Is(Key.Up, PadButton.Up))
        {
            return FocusMove.Up;
        }

        if (Is(Key.Down, PadButton.Down))
        {
            return FocusMove.Down;
        }

        if (Is(Key.Left, PadButton.Left))
        {
            return FocusMove.Left;
        }

        return Is(Key.Right, PadButton.Right) ? FocusMove.Right : null;
    }

    private void Remember()
    {
        if (_front is not null)
        {
            _front.Remembered = Current;
        }
    }

    private Component? Pick(UIFocusScope? scope)
    {
        if (scope?.Remembered is { } r && _candidates.Contains(r))
        {
            return r;
        }

        if (scope?.DefaultFocus is { } d && _candidates.Contains(d))
        {
            return d;
        }

        return _candidates.Count > 0 ? _candidates[0] : null;
    }

    /// <summary>A focused widget inside a scroll view is scrolled fully into its viewport.</summary>
    private void ScrollIntoView(Component c)
    {
        UIScrollView? view = c.GameObject.GetComponentInParent<UIScrollView>();
        if (view?.Content is not { } content || c.GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }

        UiRect port = view.Viewport is { IsDestroyed: false } vp ? vp.Rect : view.GetComponent<RectTransform>()?.Rect ?? default;
        UiRect r = rt.Rect;
        const float margin = 12;
        if (view.Vertical)
        {
            float top = r.Y + r.Height, bottom = r.Y;
            if (top > port.Y + port.Height)
            {
                content.AnchoredPosition -= new Vector2(0, top - (port.Y + port.Height) + margin);
            }
            else if (bottom < port.Y)
            {
                content.AnchoredPosition += new Vector2(0, port.Y - bottom + margin);
            }
        }

        if (view.Horizontal)
        {
            if (r.X < port.X)
            {
                content.AnchoredPosition += new Vector2(port.X - r.X + margin, 0);
            }
            else if (r.X + r.Width > port.X + port.Width)
            {
                content.AnchoredPosition -= new Vector2(r.X + r.Width - (port.X + port.Width) + margin, 0);
            }
        }

        _ui.Layout();
    }

    private readonly record struct Entry(Component Widget, UIFocusScope? Scope);

    private static readonly Comparison<Canvas> s_drawOrder = (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.InstanceId.CompareTo(b.InstanceId);

    // One walk of the screen-space canvases in drawing order: the widgets that take a press, each with
    // the screen it belongs to. The front screen is the last drawn that has a widget the pointer reaches.
    private void Collect()
    {
        _all.Clear();
        _reachable.Clear();
        _canvases.Clear();
        _candidates.Clear();
        _scopeCount = 0;
        foreach (Canvas c in _world.Canvases)
        {
            if (c.Mode == CanvasMode.ScreenSpace && c.IsActiveAndEnabled)
            {
                _canvases.Add(c);
            }
        }

        _canvases.Sort(s_drawOrder);
        foreach (Canvas c in _canvases)
        {
            Walk(c.GameObject, null, interactive: true);
        }

        UIFocusScope? front = null;
        bool found = false;
        foreach (Entry e in _all)
        {
            bool reachable = Reachable(e.Widget);
            _reachable.Add(reachable);
            if (reachable && (!found || (e.Scope is not null && (front is null || e.Scope.WalkOrder > front.WalkOrder))))
            {
                front = e.Scope ?? front;
                found = true;
            }
        }

        if (!ReferenceEquals(front, _front))
        {
            _front = front;
            _frontKnown = false;
        }

        for (int i = 0; i < _all.Count; i++)
        {
            if (_reachable[i] && ReferenceEquals(_all[i].Scope, front))
            {
                _candidates.Add(_all[i].Widget);
            }
        }

        SortReadingOrder(_candidates);
    }

    private void Walk(GameObject go, UIFocusScope? scope, bool interactive)
    {
        if (!go.ActiveSelf)
        {
            return;
        }

        if (go.GetComponent<UICanvasGroup>() is { Enabled: true } g)
        {
            if (!g.BlocksRaycasts)
            {
                return;
            }

            interactive &= g.Interactable;
        }

        if (go.GetComponent<UIFocusScope>() is { Enabled: true } own)
        {
            scope = own;
            own.WalkOrder = ++_scopeCount;
        }

        if (interactive && Selectable(go) is { } widget)
        {
            _all.Add(new Entry(widget, scope));
        }

        IReadOnlyList<Transform> kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            Walk(kids[i].GameObject, scope, interactive);
        }
    }

    private static Component? Selectable(GameObject go)
    {
        if (go.GetComponent<UIFocusable>() is { Enabled: true, Skip: true } || go.GetComponent<RectTransform>() is not { } rt || rt.Rect.Width <= 0 || rt.Rect.Height <= 0)
        {
            return null;
        }

        if (go.GetComponent<UIButton>() is { Enabled: true, Interactable: true } b)
        {
            return b;
        }

        if (go.GetComponent<UISlider>() is { Enabled: true, Interactable: true } s)
        {
            return s;
        }

        return go.GetComponent<UIToggle>() is { Enabled: true, Interactable: true } t ? t : null;
    }

    // A widget the pointer could press now: nothing covers its middle (inside a scroll view scrolled
    // away from it, nothing covers the view).
    private bool Reachable(Component widget)
    {
        RectTransform rt = widget.GetComponent<RectTransform>()!;
        Canvas? canvas = widget.GameObject.GetComponentInParent<Canvas>();
        if (canvas is null)
        {
            return false;
        }

        Vector2 point = rt.Rect.Center;
        GameObject within = widget.GameObject;
        if (widget.GameObject.GetComponentInParent<UIScrollView>() is { IsActiveAndEnabled: true } view)
        {
            UiRect port = view.Viewport is { IsDestroyed: false } vp ? vp.Rect : view.GetComponent<RectTransform>()?.Rect ?? default;
            if (!port.Contains(point))
            {
                point = port.Center;
                within = view.GameObject;
            }
        }

        float k = _ui.ScaleFor(canvas);
        var screen = new Vector2(point.X * k, _world.ScreenSize.Y - point.Y * k);
        for (Transform? t = _ui.HitTestLaidOut(screen)?.Transform; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, within))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Top to bottom in rows (widgets whose middles share a line), left to right in a row.</summary>
    private static void SortReadingOrder(List<Component> list)
    {
        list.Sort((a, b) => Top(b).CompareTo(Top(a)));
        int start = 0;
        while (start < list.Count)
        {
            UiRect first = list[start].GetComponent<RectTransform>()!.Rect;
            int end = start + 1;
            while (end < list.Count)
            {
                UiRect r = list[end].GetComponent<RectTransform>()!.Rect;
                if (r.Center.Y < first.Y || r.Center.Y > first.Y + first.Height)
                {
                    break;
                }

                end++;
            }

            list.Sort(start, end - start, s_leftFirst);
            start = end;
        }
    }

    private static readonly IComparer<Component> s_leftFirst = Comparer<Component>.Create((a, b) => Left(a).CompareTo(Left(b)));

    private static float Top(Component c) => c.GetComponent<RectTransform>()!.Rect is var r ? r.Y + r.Height : 0;

    private static float Left(Component c) => c.GetComponent<RectTransform>()!.Rect.X;
}
