/*
 * Replaces or duplicates each singleton within one frame and checks which instance remains. Make
 * and Current translate a name into creating or reading that singleton, so both theories run the
 * same steps for all the names in Singletons, and a new name needs a branch in each. Existence is
 * checked only after DuringFrame has ended, since destruction may finish late in the frame.
 */
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Tests.Core;

/// <summary>The "first instance wins" managers and the hero, replaced within one frame.</summary>
public sealed class SingletonTests : GameTest
{
    public static TheoryData<string> Singletons => new() { "PlayerController", "MonsterManager", "ProjectilePool", "DamageNumberPool", "MaterialManager" };

    private Component Make(string kind) => kind switch
    {
        "PlayerController" => World.Instantiate(Content.Talents.GetTalentData(TalentType.Physical)!.template!, Vector3.Zero, 0).GetComponent<PlayerController>()!,
        "MonsterManager" => World.CreateObject("New managers").AddComponent<MonsterManager>(),
        "ProjectilePool" => World.CreateObject("New managers").AddComponent<ProjectilePool>(),
        "DamageNumberPool" => AddPool(World.CreateObject("New managers")),
        "MaterialManager" => World.CreateObject("New managers").AddComponent<MaterialManager>(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private DamageNumberPool AddPool(GameObject go)
    {
        // The object stays inactive until the template is set, so the pool never wakes without
        // one.
        go.SetActive(false);
        DamageNumberPool pool = go.AddComponent<DamageNumberPool>();
        pool.template = Content.DamageNumberTemplate;
        go.SetActive(true);
        return pool;
    }

    private static Component? Current(string kind) => kind switch
    {
        "PlayerController" => PlayerController.Instance,
        "MonsterManager" => MonsterManager.Instance,
        "ProjectilePool" => ProjectilePool.Instance,
        "DamageNumberPool" => DamageNumberPool.Instance,
        "MaterialManager" => MaterialManager.Instance,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Singletons))]
    public void Replacement_made_in_the_frame_of_the_old_ones_destroy_takes_over(string kind)
    {
        // The managers are already there when the test starts, but the hero has to be made first.
        if (kind == "PlayerController")
        {
            Make(kind);
        }

        Component old = Current(kind)!;
        Component? fresh = null;
        // Starts as the old instance so that the null check below fails unless the frame's code
        // really ran.
        Component? seenDuringFrame = old;

        DuringFrame(() =>
        {
            GameObject.Destroy(old.GameObject);
            seenDuringFrame = Current(kind);
            fresh = Make(kind);
        });

        // The static instance must read as null straight after the destroy, in the same frame;
        // otherwise the replacement would take itself for a duplicate and go.
        Assert.Null(seenDuringFrame);
        Assert.False(EngineObject.Exists(old), "the old instance is still in the scene");
        Assert.NotNull(fresh);
        Assert.True(EngineObject.Exists(fresh), "the replacement destroyed itself");
        Assert.Same(fresh, Current(kind));
    }

    [Theory]
    [MemberData(nameof(Singletons))]
    public void Second_instance_beside_a_live_one_destroys_itself(string kind)
    {
        if (kind == "PlayerController")
        {
            Make(kind);
        }

        Component first = Current(kind)!;
        Component second = null!;

        DuringFrame(() => second = Make(kind));

        Assert.False(EngineObject.Exists(second), "the second instance stayed");
        // The newcomer must not overwrite the static instance on its way out.
        Assert.Same(first, Current(kind));
        Assert.True(EngineObject.Exists(first));
    }
}
