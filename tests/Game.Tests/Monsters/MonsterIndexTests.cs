using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;

namespace Stonewalk.Game.Tests.Monsters;

/// <summary>
/// The monster index answers as a walk over the battle list does: the nearest in range with ties to
/// the earlier monster, the range's edge included, the swept shot's contacts in path order, and the
/// monsters in range in list order, while monsters move, die, leave and join again.
/// </summary>
public sealed class MonsterIndexTests : GameTest
{
    private static List<MonsterController> BruteTouching(List<MonsterController> all, Vector2 a, Vector2 b, float hitRadius, HashSet<MonsterController> skip)
    {
        var contacts = new List<(float T, MonsterController M)>();
        foreach (MonsterController m in all)
        {
            if (!EngineObject.Exists(m) || !m.IsAlive || skip.Contains(m))
            {
                continue;
            }

            Vector3 p = m.Transform.Position;
            var centre = new Vector2(p.X, p.Y);
            float reach = hitRadius;
            if (m.GetComponent<Engine.CircleCollider2D>() is { } col)
            {
                centre += col.Offset;
                reach += col.Radius;
            }

            float t = Flight.FirstContact(a, b, centre, reach);
            if (t >= 0)
            {
                contacts.Add((t, m));
            }
        }

        // Stable: equal places keep list order.
        return contacts.OrderBy(c => c.T).Select(c => c.M).ToList();
    }

    private static List<MonsterController> BruteInRange(List<MonsterController> all, Vector3 p, float range) =>
        all.Where(m => EngineObject.Exists(m) && m.IsAlive && Vector3.DistanceSquared(m.Transform.Position, p) <= range * range).ToList();

    /// <summary>Positions on a quarter-unit lattice: many exact ties, many monsters on cell edges.</summary>
    private static Vector3 Lattice(Random rng, float width) =>
        new(rng.Next(0, (int)(width * 4)) * 0.25f - 2f, rng.Next(-4, 5) * 0.25f, 0);

    private void AssertAgree(Random rng, List<MonsterController> spawned)
    {
        List<MonsterController> all = Monsters.ActiveMonsters;
        MonsterIndex index = Monsters.Index;
        var into = new List<MonsterController>();
        for (int q = 0; q < 300; q++)
        {
            Vector3 p = Lattice(rng, 14);
            if (q % 3 == 0)
            {
                p += new Vector3((float)rng.NextDouble(), (float)rng.NextDouble() * 4f, 0);
            }

            // The range's edge: exactly some monster's distance, or a random reach, or everything.
            MonsterController edge = spawned[rng.Next(spawned.Count)];
            float range = (q % 4) switch
            {
                0 => Vector3.Distance(p, edge.Transform.Position),
                1 => (float)rng.NextDouble() * 3f,
                2 => 999f,
                _ => 0.6f,
            };
            Assert.Same(MonsterIndexCheckTests.PlainNearest(all, p, range), index.Nearest(p, range));

            index.InRange(p, range, into);
            Assert.Equal(BruteInRange(all, p, range), into);

            var a = new Vector2(p.X, p.Y);
            Vector2 b = a + new Vector2((float)(rng.NextDouble() * 6 - 3), (float)(rng.NextDouble() * 2 - 1));
            var skip = new HashSet<MonsterController>(spawned.Where((_, i) => i % 7 == q % 7));
            float hitRadius = q % 2 == 0 ? 0.5f : 0.1f;
            index.Touching(a, b, hitRadius, ~0, skip, into);
            Assert.Equal(BruteTouching(all, a, b, hitRadius, skip), into);
        }
    }

    [Fact]
    public void Answers_match_a_walk_over_the_battle_list()
    {
        var rng = new Random(7);
        var spawned = new List<MonsterController>();
        for (int i = 0; i < 80; i++)
        {
            MonsterController m = SpawnPost();
            m.Transform.Position = Lattice(rng, 12);
            spawned.Add(m);
        }

        // Twins on one spot: the earlier in the list wins every tie.
        spawned[10].Transform.Position = spawned[40].Transform.Position;
        AssertAgree(rng, spawned);

        // Some die, some walk across cells, some leave and come back at the end of the list.
        for (int i = 0; i < spawned.Count; i += 9)
        {
            spawned[i].currentHP = 0;
        }

        for (int i = 1; i < spawned.Count; i += 5)
        {
            spawned[i].Transform.Translate(new Vector3((float)(rng.NextDouble() * 4 - 2), 0, 0));
        }

        for (int i = 3; i < 30; i += 6)
        {
            Monsters.ReturnMonster(spawned[i]);
        }

        for (int i = 0; i < 5; i++)
        {
            MonsterController m = SpawnPost();
            m.Transform.Position = Lattice(rng, 12);
            spawned.Add(m);
        }

        AssertAgree(rng, spawned);
    }

    [Fact]
    public void Far_and_strange_positions_are_still_found()
    {
        MonsterController near = SpawnPost(2f);
        MonsterController far = SpawnPost(5000f);
        MonsterController lost = SpawnPost();
        lost.Transform.Position = new Vector3(float.NaN, 0, 0);
        MonsterController beyond = SpawnPost();
        beyond.Transform.Position = new Vector3(3e9f, 0, 0);

        Assert.Same(near, Monsters.Index.Nearest(Vector3.Zero, 999f));
        Assert.Same(far, Monsters.Index.Nearest(new Vector3(4990f, 0, 0), 999f));
        Assert.Same(beyond, Monsters.Index.Nearest(new Vector3(3e9f, 1f, 0), 10f));
        Assert.Null(Monsters.Index.Nearest(new Vector3(2000f, 0, 0), 999f));

        var into = new List<MonsterController>();
        Monsters.Index.Touching(new Vector2(4990f, 0), new Vector2(5010f, 0), 0.5f, ~0, null, into);
        Assert.Equal(new[] { far }, into);

        // Walking back from the far spot into the grid, and the grid emptied and filled anew.
        far.Transform.Position = new Vector3(2.5f, 0, 0);
        Assert.Same(far, Monsters.Index.Nearest(new Vector3(3f, 0, 0), 999f));
        foreach (MonsterController m in new[] { near, far, lost, beyond })
        {
            Monsters.ReturnMonster(m);
        }

        Assert.Equal(0, Monsters.Index.Count);
        Assert.Null(Monsters.Index.Nearest(Vector3.Zero, float.MaxValue));
        MonsterController again = SpawnPost(-300f);
        Assert.Same(again, Monsters.Index.Nearest(Vector3.Zero, float.MaxValue));
    }
}
