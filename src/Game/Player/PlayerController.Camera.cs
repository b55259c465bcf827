/*
 * Sets the camera's position outright on each LateUpdate, with no smoothing, so it stays where he
 * fell until a revive clears isDead.
 */
using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game.Player;

/// <summary>The camera follows the living hero at its offset.</summary>
public sealed partial class PlayerController
{
    public Camera? mainCamera;
    public Vector3 cameraOffset = new(5, 7, -10);

    protected override void LateUpdate()
    {
        if (isDead)
        {
            return;
        }

        // Awake's camera may be missing or destroyed since; without a replacement, the next call
        // looks again.
        if (!EngineObject.Exists(mainCamera))
        {
            mainCamera = World.MainCamera;
            if (mainCamera is null)
            {
                return;
            }
        }

        // A hero at (10, 0, 0) puts it at (15, 7, -10).
        mainCamera.Transform.Position = Transform.Position + cameraOffset;
    }
}
