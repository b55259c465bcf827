using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game.View;

/// <summary>Keeps the visible world width fixed on screens narrower than 9:16 by enlarging the camera.</summary>
public sealed class CameraFixedWidth : Component
{
    public float fixedWidth = 10f;
    public Camera? cam;

    /// <summary>The orthographic size for a screen, or null when the scene's size should stay.</summary>
    public static float? SizeFor(float fixedWidth, float screenWidth, float screenHeight)
    {
        if (screenHeight <= 0)
        {
            return null;
        }

        float aspect = screenWidth / screenHeight;
        return aspect <= 0.5625f ? fixedWidth / aspect * 0.5f : null;
    }

    private float _sceneSize;
    private Vector2 _appliedFor;

    protected override void Start()
    {
        cam ??= GetComponent<Camera>();
        if (cam is null || !cam.Orthographic)
        {
            return;
        }

        _sceneSize = cam.OrthographicSize;
        Apply();
    }

    // A window can be resized: the rule holds for every size, and a screen that is no longer narrow
    // gets the scene's own size back.
    protected override void LateUpdate()
    {
        if (cam is not null && cam.Orthographic && World.ScreenSize != _appliedFor)
        {
            Apply();
        }
    }

    private void Apply()
    {
        Vector2 s = World.ScreenSize;
        _appliedFor = s;
        cam!.OrthographicSize = SizeFor(fixedWidth, s.X, s.Y) ?? _sceneSize;
    }
}
