/*
 * Checks the contact callbacks and overlap queries of the 2D physics. Zone and Body build
 * colliders whose Contacts component writes each callback into one shared list, and Step runs a
 * frame and returns just that frame's entries. Contacts are compared from frame to frame: a new
 * overlap gives an enter, a lasting one a stay, and a lost one an exit, whatever ended it. Entry
 * order matters, since exits come before enters and the collider created first is reported first.
 * OverlapCircle queries go straight to the world and need no listener.
 */
using System.Numerics;

namespace Stonewalk.Engine.Tests;

public sealed class PhysicsTests : EngineTest
{
    private readonly List<string> _events = new();

    /// <summary>
    /// Writes "self verb other", with separate verbs for triggers and solid collisions. It has no
    /// hook for a lasting collision, so two solid bodies at rest add nothing.
    /// </summary>
    private sealed class Contacts : Component
    {
        public List<string>? Journal;

        protected override void OnTriggerEnter2D(Collider2D other) => Journal?.Add($"{Name} enter {other.Name}");

        protected override void OnTriggerStay2D(Collider2D other) => Journal?.Add($"{Name} stay {other.Name}");

        protected override void OnTriggerExit2D(Collider2D other) => Journal?.Add($"{Name} exit {other.Name}");

        protected override void OnCollisionEnter2D(Collision2D collision) => Journal?.Add($"{Name} hit {collision.GameObject.Name}");

        protected override void OnCollisionExit2D(Collision2D collision) => Journal?.Add($"{Name} unhit {collision.GameObject.Name}");
    }

    /// <summary>
    /// Builds a 2 by 2 trigger centred on the position, so at x = 0 it spans -1 to 1.
    /// </summary>
    private BoxCollider2D Zone(string name, float x, float y = 0, int layer = 0)
    {
        GameObject go = Create(name, x, y);
        go.Layer = layer;
        BoxCollider2D box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 2);
        box.IsTrigger = true;
        go.AddComponent<Contacts>().Journal = _events;
        return box;
    }

    /// <summary>
    /// Builds a solid circle. Paired with a zone it still counts as a trigger contact, since one
    /// trigger side is enough.
    /// </summary>
    private CircleCollider2D Body(string name, float x, float y = 0, int layer = 0, float radius = 0.5f)
    {
        GameObject go = Create(name, x, y);
        go.Layer = layer;
        CircleCollider2D c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        go.AddComponent<Contacts>().Journal = _events;
        return c;
    }

    /// <summary>
    /// Returns a copy because the next call clears the shared list, which would otherwise empty a
    /// result the test still holds.
    /// </summary>
    private List<string> Step()
    {
        _events.Clear();
        Tick(0.02f);
        return _events.ToList();
    }

    [Fact]
    public void Trigger_reports_enter_then_stay_then_exit()
    {
        Zone("zone", 0);
        CircleCollider2D mover = Body("mover", 0);

        Assert.Equal(new[] { "zone enter mover", "mover enter zone" }, Step());
        Assert.Equal(new[] { "zone stay mover", "mover stay zone" }, Step());
        Assert.Equal(new[] { "zone stay mover", "mover stay zone" }, Step());

        // At x = 20 the circle is far outside the zone, whose edge is at 1, so the pair is lost in
        // one frame.
        mover.Transform.Position = new Vector3(20, 0, 0);
        Assert.Equal(new[] { "zone exit mover", "mover exit zone" }, Step());
        Assert.Empty(Step());
    }

    [Fact]
    public void Moving_from_one_trigger_into_another_in_one_frame_reports_the_exit_before_the_enter()
    {
        // The zone entered later is created first, so creation order alone would put its enter first.
        Zone("zoneB", 10);
        Zone("zoneA", 0);
        CircleCollider2D mover = Body("mover", 0);
        // The first step enters zoneA and the second stays in it, so the move starts from a
        // settled contact.
        Step();
        Step();

        mover.Transform.Position = new Vector3(10, 0, 0);
        List<string> frame = Step();

        Assert.Equal(new[] { "zoneA exit mover", "mover exit zoneA", "zoneB enter mover", "mover enter zoneB" }, frame);
        Assert.Equal(new[] { "zoneB stay mover", "mover stay zoneB" }, Step());
    }

    [Fact]
    public void Deactivated_collider_reports_exit_once_and_enters_again_when_reactivated()
    {
        Zone("zone", 0);
        CircleCollider2D mover = Body("mover", 0);
        Step();

        mover.GameObject.SetActive(false);
        // Asks only about the zone's entry, leaving open whether the deactivated side hears its
        // own exit.
        Assert.Contains("zone exit mover", Step());
        Assert.DoesNotContain(Step(), e => e.StartsWith("zone", StringComparison.Ordinal));

        mover.GameObject.SetActive(true);
        Assert.Contains("zone enter mover", Step());
    }

    [Fact]
    public void Disabled_collider_reports_exit()
    {
        Zone("zone", 0);
        CircleCollider2D mover = Body("mover", 0);
        Step();

        mover.Enabled = false;
        Assert.Contains("zone exit mover", Step());
    }

    [Fact]
    public void Destroyed_collider_reports_exit_to_the_other_side_once()
    {
        Zone("zone", 0);
        CircleCollider2D mover = Body("mover", 0);
        Step();

        GameObject.Destroy(mover.GameObject);

        // Only the zone reports, because the mover's listener was destroyed along with its
        // collider.
        Assert.Equal(new[] { "zone exit mover" }, Step());
        Assert.Empty(Step());
    }

    [Fact]
    public void Collider_destroyed_during_a_frame_reports_exit_next_frame()
    {
        Zone("zone", 0);
        CircleCollider2D mover = Body("mover", 0);
        Probe killer = Create("killer").AddComponent<Probe>();
        Step();
        killer.OnUpdate = _ => GameObject.Destroy(mover.GameObject);

        Assert.Equal(new[] { "zone stay mover", "mover stay zone" }, Step()); // physics ran before the destroy
        // Keeps the killer from asking for the same destroy again in the following frames.
        killer.OnUpdate = null;
        Assert.Equal(new[] { "zone exit mover" }, Step());
        Assert.Empty(Step());
    }

    [Fact]
    public void Two_solid_colliders_report_collisions_not_triggers()
    {
        // The centres are 0.5 apart and the radii add up to 1, so the two overlap from the start;
        // moving b to x = 5 parts them.
        Body("a", 0);
        Body("b", 0.5f);

        Assert.Equal(new[] { "a hit b", "b hit a" }, Step());
        World.FindObjectsOfType<CircleCollider2D>().First(c => c.Name == "b").Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(new[] { "a unhit b", "b unhit a" }, Step());
    }

    [Fact]
    public void Layer_matrix_filters_pairs_both_ways()
    {
        // Set in one order only; the two queries below check that it holds in both.
        World.Physics.SetLayerCollision(8, 9, false);
        Zone("zone9", 0, layer: 9);
        // Raised by 0.5 it spans y from -0.5 to 1.5 and still covers the mover, giving an allowed
        // pair beside the filtered one.
        Zone("zone8", 0, y: 0.5f, layer: 8);
        Body("mover", 0, layer: 8);

        Assert.False(World.Physics.LayersCollide(8, 9));
        Assert.False(World.Physics.LayersCollide(9, 8));
        Assert.True(World.Physics.LayersCollide(8, 8));
        List<string> frame = Step();
        Assert.Contains("zone8 enter mover", frame);
        Assert.DoesNotContain(frame, e => e.Contains("zone9", StringComparison.Ordinal));

        // Given in the opposite order to undo the first call. Nothing has moved, so the enter
        // comes purely from the pair being allowed again.
        World.Physics.SetLayerCollision(9, 8, true);
        frame = Step();
        Assert.Contains("zone9 enter mover", frame);
        Assert.Contains("mover enter zone9", frame);

        World.Physics.SetLayerCollision(8, 9, false);
        // Filtering a pair that is already in contact ends it with a normal exit.
        Assert.Contains("zone9 exit mover", Step());
    }

    [Fact]
    public void OverlapCircle_returns_the_first_collider_in_creation_order()
    {
        CircleCollider2D far = Body("far", 3f, layer: 2);
        CircleCollider2D near = Body("near", 0f, layer: 3);
        CircleCollider2D nearer = Body("nearer", 0.1f, layer: 3);
        Step();

        // All three lie within reach, and far wins because it was created first, although near
        // sits right at the centre.
        Assert.Same(far, World.Physics.OverlapCircle(Vector2.Zero, 10f));
        // far begins at 3 - 0.5 = 2.5, out of reach of 0.2. near and nearer both cover the centre,
        // so creation order decides again.
        Assert.Same(near, World.Physics.OverlapCircle(Vector2.Zero, 0.2f));
        Assert.Same(near, World.Physics.OverlapCircle(Vector2.Zero, 10f, Physics2D.LayerMask(3)));
        Assert.Null(World.Physics.OverlapCircle(new Vector2(50, 50), 1f));
        Assert.Equal(new Collider2D[] { far, near, nearer }, World.Physics.OverlapCircleAll(Vector2.Zero, 10f));

        far.GameObject.SetActive(false);
        // No step has run since the deactivation, so the query itself leaves inactive colliders
        // out.
        Assert.Same(near, World.Physics.OverlapCircle(Vector2.Zero, 10f));
        far.GameObject.SetActive(true);

        GameObject.Destroy(near.GameObject);
        // Created after near is destroyed, so a collider that took over the freed place would
        // wrongly come ahead of nearer in the results.
        CircleCollider2D later = Body("later", -0.1f, layer: 3);
        Step();
        Assert.Same(nearer, World.Physics.OverlapCircle(Vector2.Zero, 10f, Physics2D.LayerMask(3)));
        // far leads again, so switching it off and on did not cost it its place in the order.
        Assert.Equal(new Collider2D[] { far, nearer, later }, World.Physics.OverlapCircleAll(Vector2.Zero, 10f));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Trigger_is_reported_when_only_one_side_listens(bool zoneListens)
    {
        GameObject zone = Create("zone", 0);
        BoxCollider2D box = zone.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        GameObject mover = Create("mover", 5);
        mover.AddComponent<CircleCollider2D>();
        (zoneListens ? zone : mover).AddComponent<Contacts>().Journal = _events;
        string listener = zoneListens ? "zone" : "mover", other = zoneListens ? "mover" : "zone";
        Assert.Empty(Step());

        mover.Transform.Position = new Vector3(0.5f, 0, 0);
        Assert.Equal(new[] { $"{listener} enter {other}" }, Step());
        Assert.Equal(new[] { $"{listener} stay {other}" }, Step());
        mover.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(new[] { $"{listener} exit {other}" }, Step());
    }

    [Fact]
    public void Listener_added_later_starts_receiving()
    {
        GameObject zone = Create("zone", 0);
        zone.AddComponent<BoxCollider2D>().IsTrigger = true;
        GameObject mover = Create("mover", 0);
        mover.AddComponent<CircleCollider2D>();
        Assert.Empty(Step());

        mover.AddComponent<Contacts>().Journal = _events;

        // The objects already overlapped during the previous step, yet the new listener gets an
        // enter and not a stay, so it never misses the start of a contact.
        Assert.Equal(new[] { "mover enter zone" }, Step());
    }

    [Fact]
    public void OverlapCircle_finds_colliders_that_have_no_callbacks()
    {
        GameObject a = Create("a", 0);
        CircleCollider2D first = a.AddComponent<CircleCollider2D>();
        GameObject b = Create("b", 0.2f);
        b.AddComponent<CircleCollider2D>();
        Step();

        Assert.Same(first, World.Physics.OverlapCircle(Vector2.Zero, 1f));
        Assert.Equal(2, World.Physics.OverlapCircleAll(Vector2.Zero, 1f).Count);
    }

    [Fact]
    public void OverlapCircle_respects_box_extents_and_scale()
    {
        GameObject go = Create("box", 5, 0);
        BoxCollider2D box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 2);

        // The box's left edge is at 5 - 1 = 4, which is 0.5 from the query point: a radius of 0.4
        // falls short and 0.6 reaches it.
        Assert.Null(World.Physics.OverlapCircle(new Vector2(3.5f, 0), 0.4f));
        Assert.Same(box, World.Physics.OverlapCircle(new Vector2(3.5f, 0), 0.6f));

        go.Transform.LocalScale = new Vector3(2, 2, 1);
        // Doubling the scale moves the edge to 5 - 2 = 3, so the point at 3.5 is now inside the
        // box. No step runs in between, so the query has to use the current scale.
        Assert.Same(box, World.Physics.OverlapCircle(new Vector2(3.5f, 0), 0.4f));
    }
}
