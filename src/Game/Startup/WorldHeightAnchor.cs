using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game.Startup;

/// <summary>
/// Holds a background piece that rides with the camera at one world height, so the ground fill stays
/// under the ground whether the camera looks at the home scene or follows the hero.
/// </summary>
public sealed class WorldHeightAnchor : Component
{
    public float worldY;

    protected override void LateUpdate()
    {
        Vector3 p = Transform.Position;
        if (p.Y != worldY)
        {
            Transform.Position = new Vector3(p.X, worldY, p.Z);
        }
    }
}
