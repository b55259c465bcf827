/*
 * Claims a singleton slot in Awake, then makes sure a shared material is loaded; OnDestroy gives
 * the slot back.
 */
using Stonewalk.Engine;

namespace Stonewalk.Game.Core;

/// <summary>Holds the one frozen material that every frozen character shows.</summary>
public sealed class MaterialManager : Component
{
    public const string FrozenMaterialPath = "Materials/FrozenMaterial";

    private static readonly SingletonSlot<MaterialManager> s_instance = new();

    public static MaterialManager? Instance => s_instance.Current;

    public Material? frozenMaterial;

    public Material? FrozenMaterial => frozenMaterial;

    protected override void Awake()
    {
        if (!s_instance.TryClaim(this))
        {
            // A duplicate removes its whole GameObject and returns before loading anything.
            GameObject.Destroy(GameObject);
            return;
        }

        // A material assigned before Awake is kept; a failed load only logs, so FrozenMaterial can
        // stay null.
        if (frozenMaterial is null)
        {
            frozenMaterial = World.Assets.LoadResource<Material>(FrozenMaterialPath);
            if (frozenMaterial is null)
            {
                Log.Warning("Frozen material not found at " + FrozenMaterialPath);
            }
        }
    }

    protected override void OnDestroy() => s_instance.Release(this);
}
