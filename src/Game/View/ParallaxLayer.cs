using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game.View;

/// <summary>A parallax layer: it moves by a fraction of the camera's movement, so far layers scroll slower.</summary>
public sealed class ParallaxLayer : Component
{
    public float follow = 0.5f;
    public Camera? cam;
    private Vector3 _last;
    private bool _started;

    protected override void LateUpdate()
    {
        cam ??= World.MainCamera;
        if (cam is null)
        {
            return;
        }

        Vector3 now = cam.Transform.Position;
        if (_started)
        {
            Vector3 d = now - _last;
            Transform.Position += new Vector3(d.X * follow, d.Y * follow, 0);
        }

        _last = now;
        _started = true;
    }
}
