using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game.UI.Kit;

/// <summary>
/// A vertical list that scrolls by dragging: rows stack in <see cref="content"/> (a column that grows
/// to fit them), only what lies inside the viewport is drawn or can be pressed, the content never
/// scrolls past its ends, and a thin bar on the right shows where the view is.
/// </summary>
public sealed class KitScrollList : Component
{
    public UIScrollView? scroll;
    public RectTransform? viewport;
    public RectTransform? content;
    public UILayoutGroup? layout;
    public RectTransform? scrollbar;
    public RectTransform? thumb;

    public RectTransform Rect => GetComponent<RectTransform>()!;

    /// <summary>How far the content is scrolled down from its top, in reference units.</summary>
    public float ScrollOffset => content?.AnchoredPosition.Y ?? 0;

    /// <summary>The furthest the content can scroll: its height less the viewport's.</summary>
    public float MaxScroll => content is null || viewport is null ? 0 : Math.Max(0, ContentHeight - ViewHeight);

    private float ContentHeight => content is null ? 0 : content.SizeDelta.Y;

    private float ViewHeight => viewport is null ? 0 : viewport.Rect.Height > 0 ? viewport.Rect.Height : viewport.SizeDelta.Y + (viewport.AnchorMax.Y - viewport.AnchorMin.Y) * Rect.SizeDelta.Y;

    /// <summary>A new row at the end of the list: full width, the given height; put widgets into it.</summary>
    public RectTransform AddRow(string name, float height)
    {
        GameObject go = UiKit.Node(content!.GameObject, name);
        RectTransform rt = go.GetComponent<RectTransform>()!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, height);
        Refit();
        return rt;
    }

    /// <summary>Destroys every row and scrolls back to the top.</summary>
    public void Clear()
    {
        if (content is null)
        {
            return;
        }

        foreach (Transform child in content.Transform.Children.ToArray())
        {
            GameObject.Destroy(child.GameObject);
        }

        content.SizeDelta = new Vector2(content.SizeDelta.X, 0);
        ScrollTo(0);
    }

    public void ScrollTo(float offset)
    {
        if (content is not null)
        {
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, Math.Clamp(offset, 0, MaxScroll));
        }
    }

    /// <summary>Recomputes the content's height from its rows now (the layout pass does it too).</summary>
    public void Refit()
    {
        if (content is null || layout is null)
        {
            return;
        }

        float length = layout.PaddingStart;
        int n = 0;
        foreach (Transform child in content.Transform.Children)
        {
            if (child.GameObject.ActiveSelf && !child.GameObject.IsBeingDestroyed && child.GameObject.GetComponent<RectTransform>() is { } rt)
            {
                length += rt.SizeDelta.Y + layout.Spacing;
                n++;
            }
        }

        length = n == 0 ? 0 : length - layout.Spacing + layout.PaddingStart;
        content.SizeDelta = new Vector2(content.SizeDelta.X, length);
    }

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (content is null)
        {
            return;
        }

        float y = content.AnchoredPosition.Y;
        float clamped = Math.Clamp(y, 0, MaxScroll);
        if (clamped != y)
        {
            content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, clamped);
        }

        if (scrollbar is null || thumb is null)
        {
            return;
        }

        float view = ViewHeight, total = ContentHeight;
        bool needed = total > view + 0.5f && view > 0;
        scrollbar.GameObject.SetActive(needed);
        if (needed)
        {
            float track = scrollbar.SizeDelta.Y + (scrollbar.AnchorMax.Y - scrollbar.AnchorMin.Y) * view;
            float h = Math.Max(48, track * view / total);
            float travel = track - h;
            thumb.SizeDelta = new Vector2(thumb.SizeDelta.X, h);
            thumb.AnchoredPosition = new Vector2(0, -travel * (MaxScroll > 0 ? clamped / MaxScroll : 0));
        }
    }
}
