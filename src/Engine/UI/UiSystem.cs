using System.Numerics;

namespace Stonewalk.Engine;

/// <summary>
/// Lays out screen-space canvases and turns pointer input into widget events (click, slider drag,
/// toggle, scroll drag). The host feeds pointer events in screen pixels (y down).
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    /// <summary>
    /// The button, slider or toggle that took the press; null once a scroll drag takes over, which
    /// is what stops the release from clicking.
    /// </summary>
    private Component? _pressed;
    /// <summary>
    /// Set on press, before it is known whether the pointer will drag; _dragStarted tells whether
    /// it really scrolls.
    /// </summary>
    private UIScrollView? _dragging;
    private Vector2 _pressPos;
    private Vector2 _lastPos;
    private bool _dragStarted;

    internal UiSystem(World world)
    {
        _world = world;
        Focus = new FocusNavigator(world, this);
    }

    /// <summary>Keyboard and gamepad focus over the front screen's widgets.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>
    /// The player's size of the interface: 1 fits the reference layout to the screen, less draws it
    /// smaller (edge-anchored widgets stay at the edges). Kept between 0.5 and 1.
    /// </summary>
    public float UiScale
    {
        get => _uiScale;
        set => _uiScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 1f) : 1f;
    }

    private float _uiScale = 1f;

    /// <summary>Pixels a press must travel before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 12f;

    /// <summary>Measures a line of text in canvas units; the host replaces it with real font metrics.</summary>
    public Func<string, float, bool, Vector2> MeasureText { get; set; } = ApproximateMeasure;

    /// <summary>
    /// Counts 0.55 of the font size for an ASCII character and the full size for others, so "Hi" at
    /// size 40 measures 44 by 50.
    /// </summary>
    public static Vector2 ApproximateMeasure(string text, float size, bool bold)
    {
        float w = 0;
        foreach (RichText.Run run in RichText.Parse(text))
        {
            foreach (char ch in run.Text)
            {
                w += ch < 128 ? size * 0.55f : size;
            }
        }

        return new Vector2(w, size * 1.25f);
    }

    /// <summary>Scale from reference units to pixels: the reference layout fits the screen (1 without a reference).</summary>
    public float ScaleFor(Canvas canvas)
    {
        Vector2 r = canvas.ReferenceResolution.X > 0 && canvas.ReferenceResolution.Y > 0 ? canvas.ReferenceResolution : _world.ReferenceResolution;
        Vector2 s = _world.ScreenSize;
        if (r.X <= 0 || r.Y <= 0 || s.X <= 0 || s.Y <= 0)
        {
            return 1f;
        }

        return Math.Min(s.X / r.X, s.Y / r.Y) * _uiScale;
    }

    public Vector2 CanvasSize(Canvas canvas)
    {
        float k = ScaleFor(canvas);
        return _world.ScreenSize / k;
    }

    public void Layout()
    {
        foreach (Canvas c in _world.Canvases)
        {
            if (c.Mode != CanvasMode.ScreenSpace || !c.IsActiveAndEnabled)
            {
                continue;
            }

            Vector2 size = CanvasSize(c);
            var root = new UiRect(0, 0, size.X, size.Y);
            RectTransform? rt = c.GetComponent<RectTransform>();
            if (rt is not null)
            {
                // The canvas's own rectangle is the whole screen, whatever its anchors say.
                rt.Rect = root;
            }

            LayoutChildren(c.GameObject, root);
        }
    }

    private void LayoutChildren(GameObject parent, UiRect parentRect)
    {
        UILayoutGroup? group = parent.GetComponent<UILayoutGroup>();
        if (group is not null && group.IsActiveAndEnabled)
        {
            ArrangeGroup(parent, group);
        }

        // Index loops: the tree is laid out every frame, and an interface's enumerator is an object.
        IReadOnlyList<Transform> children = parent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject go = children[i].GameObject;
            if (!go.ActiveSelf)
            {
                continue;
            }

            RectTransform? rt = go.GetComponent<RectTransform>();
            UiRect r = rt is null ? parentRect : rt.Follow is { IsDestroyed: false } f ? Grow(f.Rect, rt.FollowInset) : Compute(rt, parentRect);
            if (rt is not null)
            {
                rt.Rect = r;
            }

            LayoutChildren(go, r);
        }
    }

    private static UiRect Grow(UiRect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>
    /// Size is the span between the anchors plus SizeDelta, and the pivot is placed at the same
    /// fraction of that span plus AnchoredPosition. Stretched over a parent 1000 wide with insets
    /// 10 and 20, SizeDelta.X is -30 and the position -5: width 970, pivot at 495, left edge 495 -
    /// 485 = 10.
    /// </summary>
    public static UiRect Compute(RectTransform rt, UiRect parent)
    {
        float ax0 = parent.X + parent.Width * rt.AnchorMin.X, ax1 = parent.X + parent.Width * rt.AnchorMax.X;
        float ay0 = parent.Y + parent.Height * rt.AnchorMin.Y, ay1 = parent.Y + parent.Height * rt.AnchorMax.Y;
        float w = ax1 - ax0 + rt.SizeDelta.X, h = ay1 - ay0 + rt.SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * rt.Pivot.X + rt.AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * rt.Pivot.Y + rt.AnchoredPosition.Y;
        return new UiRect(px - w * rt.Pivot.X, py - h * rt.Pivot.Y, w, h);
    }

    private static void ArrangeGroup(GameObject parent, UILayoutGroup g)
    {
        float cursor = g.PaddingStart;
        IReadOnlyList<Transform> children = parent.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            if (!child.GameObject.ActiveSelf)
            {
                continue;
            }

            RectTransform? rt = child.GameObject.GetComponent<RectTransform>();
            if (rt is null)
            {
                continue;
            }

            if (g.Axis == LayoutAxis.Horizontal)
            {
                rt.AnchorMin = new Vector2(0, rt.AnchorMin.Y);
                rt.AnchorMax = new Vector2(0, rt.AnchorMax.Y);
                rt.Pivot = new Vector2(0, rt.Pivot.Y);
                rt.AnchoredPosition = new Vector2(cursor, rt.AnchoredPosition.Y);
                cursor += rt.SizeDelta.X + g.Spacing;
            }
            else
            {
                rt.AnchorMin = new Vector2(rt.AnchorMin.X, 1);
                rt.AnchorMax = new Vector2(rt.AnchorMax.X, 1);
                rt.Pivot = new Vector2(rt.Pivot.X, 1);
                rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -cursor);
                cursor += rt.SizeDelta.Y + g.Spacing;
            }
        }

        if (g.FitContent)
        {
            RectTransform? own = parent.GetComponent<RectTransform>();
            if (own is not null)
            {
                float length = Math.Max(0, cursor - g.Spacing + g.PaddingStart);
                own.SizeDelta = g.Axis == LayoutAxis.Horizontal ? new Vector2(length, own.SizeDelta.Y) : new Vector2(own.SizeDelta.X, length);
            }
        }
    }

    /// <summary>Screen pixels (y down) to canvas units (y up).</summary>
    public Vector2 ScreenToCanvas(Canvas canvas, Vector2 screen)
    {
        float k = ScaleFor(canvas);
        return new Vector2(screen.X / k, (_world.ScreenSize.Y - screen.Y) / k);
    }

    /// <summary>The top-most pointer-catching element under a screen point, or null.</summary>
    public GameObject? HitTest(Vector2 screen)
    {
        Layout();
        return HitTestLaidOut(screen);
    }

    /// <summary>As <see cref="HitTest"/>, on the rectangles of the last layout pass.</summary>
    internal GameObject? HitTestLaidOut(Vector2 screen)
    {
        // The focus asks for every widget it might reach, each frame: no query objects per call.
        _hitOrder.Clear();
        foreach (Canvas c in _world.Canvases)
        {
            if (c.Mode == CanvasMode.ScreenSpace && c.IsActiveAndEnabled)
            {
                _hitOrder.Add(c);
            }
        }

        _hitOrder.Sort(s_frontFirst);
        foreach (Canvas c in _hitOrder)
        {
            Vector2 p = ScreenToCanvas(c, screen);
            GameObject? hit = HitRecursive(c.GameObject, p);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    private readonly List<Canvas> _hitOrder = new();

    private static readonly Comparison<Canvas> s_frontFirst = (a, b) => a.SortingOrder != b.SortingOrder ? b.SortingOrder.CompareTo(a.SortingOrder) : b.InstanceId.CompareTo(a.InstanceId);

    private static GameObject? HitRecursive(GameObject go, Vector2 p)
    {
        // A group whose component is disabled has no say; an enabled one that lets the pointer
        // through removes its whole subtree from the search.
        if (!go.ActiveSelf || go.GetComponent<UICanvasGroup>() is { BlocksRaycasts: false } g0 && g0.Enabled)
        {
            return null;
        }

        // A scroll view shows its children only inside its viewport: the rest cannot be hit either.
        IReadOnlyList<Transform> kids = go.Transform.Children;
        bool childrenVisible = true;
        if (kids.Count > 0 && go.GetComponent<UIScrollView>() is { } scroll && scroll.IsActiveAndEnabled)
        {
            // Falls back from a live viewport to the view's own rectangle, then to an empty one.
            UiRect view = scroll.Viewport is { } vp && !vp.IsDestroyed ? vp.Rect : go.GetComponent<RectTransform>()?.Rect ?? default;
            childrenVisible = view.Contains(p);
        }

        // Later siblings draw on top, so they are tested first.
        for (int i = kids.Count - 1; i >= 0 && childrenVisible; i--)
        {
            GameObject? hit = HitRecursive(kids[i].GameObject, p);
            if (hit is not null)
            {
                return hit;
            }
        }

        // Reached only when no child was hit, so a parent catches the pointer behind its children.
        Graphic? g = go.GetComponent<Graphic>();
        RectTransform? rt = go.GetComponent<RectTransform>();
        if (g is not null && g.RaycastTarget && g.IsActiveAndEnabled && rt is not null && rt.Rect.Contains(p))
        {
            return go;
        }

        return null;
    }

    public void PointerDown(Vector2 screen)
    {
        // The pointer is in use: the focus frame steps aside until a key or the pad moves it again.
        Focus.Visible = false;
        _pressPos = _lastPos = screen;
        _dragStarted = false;
        GameObject? hit = HitTest(screen);
        _pressed = null;
        _dragging = null;
        if (hit is null)
        {
            return;
        }

        _dragging = hit.GetComponentInParent<UIScrollView>();
        if (!GroupsAllowInteraction(hit))
        {
            // A group that takes no presses (a screen on its way out) still blocks what lies under it.
            _dragging = null;
            return;
        }

        for (Transform? t = hit.Transform; t is not null; t = t.Parent)
        {
            GameObject go = t.GameObject;
            if (go.GetComponent<UIButton>() is { } b)
            {
                if (b.Interactable)
                {
                    b.IsPressed = true;
                    _pressed = b;
                }

                break;
            }

            if (go.GetComponent<UISlider>() is { } s)
            {
                if (s.Interactable)
                {
                    _pressed = s;
                    DragSlider(s, screen);
                }

                break;
            }

            if (go.GetComponent<UIToggle>() is { } tg)
            {
                if (tg.Interactable)
                {
                    _pressed = tg;
                }

                break;
            }
        }
    }

    public void PointerMove(Vector2 screen)
    {
        Vector2 delta = screen - _lastPos;
        _lastPos = screen;
        // A held slider keeps the pointer until release, so a scroll view around it does not move.
        if (_pressed is UISlider s)
        {
            DragSlider(s, screen);
            return;
        }

        if (_dragging is null)
        {
            return;
        }

        // Measured in a straight line from the press in screen pixels, and strictly greater: at a
        // threshold of 12, exactly 12 pixels is still a press.
        if (!_dragStarted && Vector2.Distance(screen, _pressPos) > (_dragging.DragThreshold ?? DragThreshold))
        {
            _dragStarted = true;
            if (_pressed is UIButton b)
            {
                b.IsPressed = false;
            }

            _pressed = null;
            _dragging.RaiseBegin(new PointerEventData(screen, _pressPos, delta));
        }

        // Also runs on the move that starts the drag, but applies only that move's delta:
        // positions 0, 8, 14 shift the content by 6 pixels' worth, so it does not jump by the
        // distance already travelled.
        if (_dragStarted)
        {
            if (_dragging.Content is { } content)
            {
                Canvas? canvas = _dragging.GetComponentInParentCanvas();
                float k = canvas is null ? 1 : ScaleFor(canvas);
                Vector2 d = delta / k;
                // Screen y points down and canvas y up, so the sign flips for the content to
                // follow the pointer: at scale 2, 10 pixels down changes y by -5.
                content.AnchoredPosition += new Vector2(_dragging.Horizontal ? d.X : 0, _dragging.Vertical ? -d.Y : 0);
            }

            _dragging.RaiseDrag(new PointerEventData(screen, _pressPos, delta));
        }
    }

    /// <summary>
    /// A mouse wheel over a vertical scroll view moves its content: positive <paramref name="notches"/>
    /// (the wheel turned away from the player) scroll towards the top.
    /// </summary>
    public bool Scroll(Vector2 screen, float notches, float unitsPerNotch = 120)
    {
        UIScrollView? view = HitTest(screen)?.GetComponentInParent<UIScrollView>();
        // False tells the caller that nothing scrolled. NaN and infinite notches are refused
        // because they would spoil the content's position for good.
        if (view is null || !view.Vertical || view.Content is null || notches == 0 || !float.IsFinite(notches))
        {
            return false;
        }

        // unitsPerNotch is in canvas units, so the screen scale is not applied; one notch lowers
        // the content by 120 and brings what lies above into view.
        view.Content.AnchoredPosition -= new Vector2(0, notches * unitsPerNotch);
        return true;
    }

    public void PointerUp(Vector2 screen)
    {
        if (_dragStarted && _dragging is not null)
        {
            _dragging.RaiseEnd(new PointerEventData(screen, _pressPos, screen - _lastPos));
        }
        else if (_pressed is UIButton b)
        {
            b.IsPressed = false;
            GameObject? hit = HitTest(screen);
            if (hit is not null && ReferenceEquals(hit.GetComponentInParent<UIButton>(), b))
            {
                b.Click();
            }
        }
        else if (_pressed is UIToggle t)
        {
            t.IsOn = !t.IsOn;
        }

        _pressed = null;
        _dragging = null;
        _dragStarted = false;
    }

    /// <summary>False when a canvas group at or above the object takes no presses.</summary>
    public static bool GroupsAllowInteraction(GameObject go)
    {
        for (Transform? t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UICanvasGroup>() is { Interactable: false } g && g.Enabled)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A point of the reference layout (pixels from its top-left corner, y down) in screen pixels: the
    /// reference is scaled to fit the screen and centred on it, as a centred 9:16 column is.
    /// </summary>
    public Vector2 ReferenceToScreen(Vector2 reference)
    {
        Vector2 r = _world.ReferenceResolution;
        Vector2 s = _world.ScreenSize;
        if (r.X <= 0 || r.Y <= 0 || s.X <= 0 || s.Y <= 0)
        {
            return reference;
        }

        float k = Math.Min(s.X / r.X, s.Y / r.Y);
        // Half the leftover space goes on each side: 1080x1920 on a 1440x1920 screen has scale 1
        // and offset (180, 0), so (100, 50) maps to (280, 50).
        return (s - r * k) / 2 + reference * k;
    }

    private void DragSlider(UISlider s, Vector2 screen)
    {
        RectTransform? rt = s.GetComponent<RectTransform>();
        Canvas? canvas = s.GetComponentInParentCanvas();
        // A zero width would divide by zero below, as before the first layout.
        if (rt is null || canvas is null || rt.Rect.Width <= 0)
        {
            return;
        }

        Vector2 p = ScreenToCanvas(canvas, screen);
        // Only x matters, and positions past either end clamp to it. A slider at x 200, 400 wide,
        // with the pointer at 300 gives 0.25, or 2.5 on a range of 0 to 10.
        float t = Math.Clamp((p.X - rt.Rect.X) / rt.Rect.Width, 0, 1);
        s.Value = s.MinValue + (s.MaxValue - s.MinValue) * t;
    }
}

internal static class UiExtensions
{
    public static Canvas? GetComponentInParentCanvas(this Component c) => c.GameObject.GetComponentInParent<Canvas>();
}

/// <summary>Parses the inline markup of UI text into coloured runs.</summary>
public static class RichText
{
    /// <summary>
    /// A null Color means no colour tag was open, leaving the choice to the caller.
    /// </summary>
    public readonly record struct Run(string Text, Color? Color, bool Bold);

    /// <summary>
    /// Colours nest on a stack and bold by a counter, so closing a tag restores the state around
    /// it. Unknown or unmatched tags stay in the text as typed.
    /// </summary>
    public static List<Run> Parse(string text)
    {
        var runs = new List<Run>();
        var colors = new Stack<Color>();
        int bold = 0;
        var sb = new System.Text.StringBuilder();
        int i = 0;
        void Flush()
        {
            if (sb.Length > 0)
            {
                // Reads the current colour and bold state, so each tag must flush before changing
                // it; otherwise the text before the tag would take the new style.
                runs.Add(new Run(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0));
                sb.Clear();
            }
        }

        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1).Trim();
                    // Skips the six characters of "color=" and optional quotes; a colour that does
                    // not parse leaves the tag visible.
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && Color.TryParse(tag[6..].Trim('"', '\''), out Color c))
                    {
                        Flush();
                        colors.Push(c);
                        i = close + 1;
                        continue;
                    }

                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase) && colors.Count > 0)
                    {
                        Flush();
                        colors.Pop();
                        i = close + 1;
                        continue;
                    }

                    if (tag.Equals("b", StringComparison.OrdinalIgnoreCase) || (tag.Equals("/b", StringComparison.OrdinalIgnoreCase) && bold > 0))
                    {
                        Flush();
                        bold += tag[0] == '/' ? -1 : 1;
                        i = close + 1;
                        continue;
                    }
                }
            }

            // Only the '<' itself is taken as text, so a real tag further on is still found: in
            // "<x <b>y", "<x " stays literal and y is bold.
            sb.Append(text[i]);
            i++;
        }

        // Emits the tail; a tag left open simply applies to the end of the text.
        Flush();
        return runs;
    }

    /// <summary>The text without markup.</summary>
    public static string Strip(string text) => string.Concat(Parse(text).Select(r => r.Text));
}
