/*
 * Checks the transform hierarchy: how local and world values convert, what SetParent keeps or
 * refuses, and how a parent's active state reaches its children. Objects come from the Create
 * helper of EngineTest, and positions are compared with a small tolerance because rotation leaves
 * float residue.
 */
using System.Numerics;

namespace Stonewalk.Engine.Tests;

public sealed class TransformTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Child_follows_parent_position_rotation_and_scale()
    {
        GameObject parent = Create("parent", 10, 0);
        parent.Transform.Rotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        GameObject child = Create("child", parent: parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale is applied first, then rotation, then position: (1, 0) doubles to (2, 0), turns by
        // 90 degrees to (0, 2), and moves by (10, 0) to (10, 2).
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.Rotation, 1e-4f);
        Assert.Equal(new Vector3(2, 2, 1), child.Transform.LossyScale);

        // Setting the world position runs the same steps backwards: (10, 4) less (10, 0) is (0,
        // 4), turned back it is (4, 0), and halved it is (2, 0).
        child.Transform.Position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void SetParent_keeps_the_world_position_unless_asked_not_to()
    {
        GameObject parent = Create("parent", 5, 5);
        GameObject a = Create("a", 1, 1);
        GameObject b = Create("b", 1, 1);

        a.Transform.SetParent(parent.Transform);
        b.Transform.SetParent(parent.Transform, worldPositionStays: false);

        // To stay at world (1, 1) under a parent at (5, 5), a gets a new local position; b keeps
        // its local (1, 1) and so jumps to (6, 6).
        Near(new Vector3(1, 1, 0), a.Transform.Position);
        Near(new Vector3(6, 6, 0), b.Transform.Position);
        Assert.Equal(new[] { a.Transform, b.Transform }, parent.Transform.Children);

        a.Transform.SetParent(null);
        Near(new Vector3(1, 1, 0), a.Transform.Position);
        Assert.Single(parent.Transform.Children);
    }

    [Fact]
    public void A_transform_cannot_become_a_child_of_its_own_descendant()
    {
        GameObject root = Create("root");
        GameObject child = Create("child", parent: root.Transform);
        GameObject grandchild = Create("grandchild", parent: child.Transform);

        // This would close a loop in the hierarchy. The call must throw before changing anything,
        // so root still has no parent afterwards.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(grandchild.Transform));
        Assert.Null(root.Transform.Parent);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_enables()
    {
        GameObject hidden = Create("hidden");
        hidden.SetActive(false);
        Probe p = Create("probe").AddComponent<Probe>();
        Tick(0.1f);

        p.Transform.SetParent(hidden.Transform);
        Tick(0.1f);
        Assert.False(p.IsActiveAndEnabled);
        // The one update comes from the tick before the move; none is added while the new parent
        // is inactive.
        Assert.Equal(1, p.Updates);

        p.Transform.SetParent(null);
        Tick(0.1f);
        Assert.Equal(2, p.Updates);
    }
}
