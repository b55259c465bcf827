/*
 * Checks what World.Instantiate copies, what it redirects and what it leaves shared. BuildTemplate
 * makes a root with two children whose components refer to each other, to an object outside the
 * hierarchy, to shared content and to collections. The tests instantiate that template, or a live
 * scene object, and compare the copy with its source. References into the copied hierarchy must
 * lead to the copies, others must stay as they are, and collections must be new.
 */
using System.Numerics;

namespace Stonewalk.Engine.Tests;

public sealed class CloneTests : EngineTest
{
    /// <summary>Plain content shared by every copy (a record from the data tables).</summary>
    private sealed record MonsterInfo(string Id, int Hp);

    /// <summary>
    /// Holds the kinds of field a copy has to treat differently: references to objects, transforms
    /// and components, shared content, plain values, collections and delegates. A new kind of field
    /// needs a value in BuildTemplate and an assertion to be covered.
    /// </summary>
    private sealed class Brain : Component
    {
        public Transform? WeaponSocket;
        public GameObject? WeaponObject;
        public HpBar? Bar;
        public Brain? Self;
        public GameObject? Target;
        public Transform? TargetTransform;
        public MonsterInfo? Info;
        public string Label = "";
        public int Hp;
        public List<int> Numbers = new();
        public List<GameObject> Parts = new();
        public GameObject?[] Slots = Array.Empty<GameObject?>();
        public Dictionary<string, int> Stats = new();
        public HashSet<string> Flags = new();
        public Queue<int> Pending = new();
        public int Awakes;
        /// <summary>
        /// InstanceId of the component this one was copied from, written by OnCloned; it stays 0 on
        /// a component that was not cloned.
        /// </summary>
        public int ClonedFrom;

        /// <summary>
        /// Must be empty in a copy, like Callback below; otherwise a copy's death would run
        /// handlers registered for the original.
        /// </summary>
        public event Action? Died;

        public Action? Callback;

        public void Die() => Died?.Invoke();

        protected override void Awake() => Awakes++;

        protected override void OnCloned(Component original) => ClonedFrom = original.InstanceId;
    }

    /// <summary>
    /// Lives on a child and points back up to the root's Brain, so the references form a cycle that
    /// copying has to resolve in both directions.
    /// </summary>
    private sealed class HpBar : Component
    {
        public Brain? Owner;
        public GameObject? Outside;
    }

    /// <summary>
    /// Stands for anything not under the copied root. It is null until BuildTemplate or the test
    /// itself assigns it.
    /// </summary>
    private GameObject _outside = null!;

    private GameObject BuildTemplate()
    {
        _outside = Create("player");
        // Template objects do not awake, so the components added below keep Awakes at 0.
        GameObject root = GameObject.CreateTemplate("Monster");
        GameObject weapon = GameObject.CreateTemplate("Weapon");
        weapon.Transform.SetParent(root.Transform);
        weapon.Transform.LocalPosition = new Vector3(0.5f, 1, 0);
        GameObject bar = GameObject.CreateTemplate("Bar");
        bar.Transform.SetParent(root.Transform);

        Brain brain = root.AddComponent<Brain>();
        HpBar hpBar = bar.AddComponent<HpBar>();
        brain.WeaponSocket = weapon.Transform;
        brain.WeaponObject = weapon;
        brain.Bar = hpBar;
        brain.Self = brain;
        brain.Target = _outside;
        brain.TargetTransform = _outside.Transform;
        brain.Info = new MonsterInfo("slime", 30);
        brain.Label = "boss";
        brain.Hp = 30;
        brain.Numbers.AddRange(new[] { 1, 2, 3 });
        // Mixes inside and outside references in one list, so each element has to be mapped on its
        // own; Slots does the same for an array with a null in it.
        brain.Parts.AddRange(new[] { weapon, _outside, bar });
        brain.Slots = new GameObject?[] { weapon, null, _outside };
        brain.Stats["atk"] = 5;
        brain.Flags.Add("elite");
        // Three distinct values make a reversed or reordered queue visible.
        brain.Pending.Enqueue(1);
        brain.Pending.Enqueue(2);
        brain.Pending.Enqueue(3);
        hpBar.Owner = brain;
        hpBar.Outside = _outside;
        return root;
    }

    [Fact]
    public void Copy_root_is_named_clone_and_children_keep_their_names()
    {
        GameObject template = BuildTemplate();

        GameObject copy = World.Instantiate(template);

        // Only the root's name gets the suffix, and the template's own name must not change.
        Assert.Equal("Monster(Clone)", copy.Name);
        Assert.Equal("Monster", template.Name);
        Assert.Equal(new[] { "Weapon", "Bar" }, copy.Transform.Children.Select(c => c.GameObject.Name));
        Assert.Same(World, copy.World);
        Assert.True(template.IsTemplate);
        Assert.Equal(new Vector3(0.5f, 1, 0), copy.Transform.Find("Weapon")!.LocalPosition);
    }

    [Fact]
    public void References_inside_the_copy_point_at_the_copies_and_outside_references_stay()
    {
        GameObject template = BuildTemplate();
        Brain original = template.GetComponent<Brain>()!;

        GameObject copy = World.Instantiate(template);
        Brain brain = copy.GetComponent<Brain>()!;
        // The copied children are looked up by name, independently of the Brain fields, so the
        // assertions below do not test those fields against themselves.
        GameObject weapon = copy.Transform.Find("Weapon")!.GameObject;
        GameObject bar = copy.Transform.Find("Bar")!.GameObject;
        HpBar hpBar = bar.GetComponent<HpBar>()!;

        Assert.NotSame(original, brain);
        Assert.Same(weapon.Transform, brain.WeaponSocket);
        Assert.Same(weapon, brain.WeaponObject);
        Assert.Same(hpBar, brain.Bar);
        Assert.Same(brain, brain.Self);
        Assert.Same(brain, hpBar.Owner);
        Assert.Same(_outside, brain.Target);
        Assert.Same(_outside.Transform, brain.TargetTransform);
        Assert.Same(_outside, hpBar.Outside);
        Assert.Same(original.Info, brain.Info); // content stays shared
        Assert.Equal("boss", brain.Label);
        Assert.Equal(30, brain.Hp);
        Assert.Equal(new[] { weapon, _outside, bar }, brain.Parts);
        Assert.Equal(new[] { weapon, null, _outside }, brain.Slots);

        // The template still points at itself.
        Assert.Same(template.Transform.Find("Weapon")!, original.WeaponSocket);
        Assert.Same(original, original.Bar!.Owner);
    }

    [Fact]
    public void Event_subscriptions_are_not_copied()
    {
        GameObject template = BuildTemplate();
        Brain original = template.GetComponent<Brain>()!;
        int heard = 0;
        // The subscriber adds 1 and the callback 100, so the total would tell which one had run.
        original.Died += () => heard++;
        original.Callback = () => heard += 100;

        Brain brain = World.Instantiate(template).GetComponent<Brain>()!;
        brain.Die();
        Assert.Equal(0, heard);
        Assert.Null(brain.Callback);

        // Shows that copying did not strip the original's own subscription.
        original.Die();
        Assert.Equal(1, heard);
    }

    [Fact]
    public void Collections_are_not_shared_between_original_and_copy()
    {
        GameObject template = BuildTemplate();
        Brain original = template.GetComponent<Brain>()!;

        Brain brain = World.Instantiate(template).GetComponent<Brain>()!;

        Assert.NotSame(original.Numbers, brain.Numbers);
        Assert.NotSame(original.Parts, brain.Parts);
        Assert.NotSame(original.Slots, brain.Slots);
        Assert.NotSame(original.Stats, brain.Stats);
        Assert.NotSame(original.Flags, brain.Flags);
        Assert.NotSame(original.Pending, brain.Pending);
        Assert.Equal(new[] { 1, 2, 3 }, brain.Pending); // same order
        Assert.Equal(5, brain.Stats["atk"]);
        Assert.Contains("elite", brain.Flags);

        // Different instances are not enough, so the copy's collections are now changed and the
        // original's must keep their contents.
        brain.Numbers.Add(4);
        brain.Stats["atk"] = 99;
        brain.Flags.Add("enraged");
        brain.Pending.Dequeue();
        // Slot 1 is null in the template, so a shared array would show this object there.
        brain.Slots[1] = brain.GameObject;

        Assert.Equal(new[] { 1, 2, 3 }, original.Numbers);
        Assert.Equal(5, original.Stats["atk"]);
        Assert.DoesNotContain("enraged", original.Flags);
        Assert.Equal(3, original.Pending.Count);
        Assert.Null(original.Slots[1]);
    }

    [Fact]
    public void Copies_are_fresh_components_that_awake_in_the_world()
    {
        GameObject template = BuildTemplate();
        Brain original = template.GetComponent<Brain>()!;

        Brain a = World.Instantiate(template).GetComponent<Brain>()!;
        Brain b = World.Instantiate(template).GetComponent<Brain>()!;

        Assert.Equal(0, original.Awakes);
        // No tick has run, so Awake must already have been called once within Instantiate.
        Assert.Equal(1, a.Awakes);
        Assert.Equal(1, b.Awakes);
        Assert.Equal(original.InstanceId, a.ClonedFrom);
        Assert.NotEqual(original.InstanceId, a.InstanceId);
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        // Copies must be independent of each other too, not just of the template.
        Assert.NotSame(a.Numbers, b.Numbers);
    }

    [Fact]
    public void Copying_a_scene_object_maps_its_own_hierarchy_and_keeps_the_original_working()
    {
        // A live scene object at (2, 3, 0) rather than a template; the copy is expected at the
        // same position.
        GameObject root = Create("Turret", 2, 3);
        GameObject barrel = Create("Barrel", parent: root.Transform);
        Brain brain = root.AddComponent<Brain>();
        brain.WeaponObject = barrel;
        brain.Target = _outside = Create("player");

        // Passing a component copies its whole object, children included, and returns the matching
        // component on the copy.
        Brain copy = World.Instantiate(brain);

        Assert.Equal("Turret(Clone)", copy.Name);
        Assert.Same(copy.Transform.Find("Barrel")!.GameObject, copy.WeaponObject);
        Assert.Same(_outside, copy.Target);
        // The original must still refer to its own barrel after the copy's reference was
        // redirected.
        Assert.Same(barrel, brain.WeaponObject);
        Assert.Equal(new Vector3(2, 3, 0), copy.Transform.Position);
    }

    [Fact]
    public void Instantiate_at_a_position_under_a_parent()
    {
        GameObject template = BuildTemplate();
        GameObject holder = Create("holder", 10, 0);

        // The position is given in world space: under a parent at (10, 0, 0), world (12, 1, 0)
        // becomes local (2, 1, 0).
        GameObject copy = World.Instantiate(template, new Vector3(12, 1, 0), 0f, holder.Transform);

        Assert.Same(holder.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(12, 1, 0), copy.Transform.Position);
        Assert.Equal(new Vector3(2, 1, 0), copy.Transform.LocalPosition);
    }
}
