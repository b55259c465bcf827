using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game.UI.Widgets;

/// <summary>
/// Stretches its image across the parent's width from <see cref="topOffset"/> below the canvas top
/// down to <see cref="bottomToCenter"/> below the canvas centre, whatever the screen's height.
/// </summary>
public sealed class SimpleImageTopToTopBottomToCenter : Component
{
    public float topOffset;
    public float bottomToCenter = 200;
    public RectTransform? rect;

    protected override void Start()
    {
        rect ??= GetComponent<RectTransform>();
        Canvas? canvas = GameObject.GetComponentInParent<Canvas>();
        if (rect is null || canvas is null)
        {
            return;
        }

        float canvasHeight = World.Ui.CanvasSize(canvas).Y;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.AnchoredPosition = new Vector2(0, -topOffset);
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, canvasHeight / 2 - topOffset + bottomToCenter);
    }
}
