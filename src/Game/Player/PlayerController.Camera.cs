using System.Collections;
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Run;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;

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

        if (!EngineObject.Exists(mainCamera))
        {
            mainCamera = World.MainCamera;
            if (mainCamera is null)
            {
                return;
            }
        }

        mainCamera.Transform.Position = Transform.Position + cameraOffset;
    }
}
