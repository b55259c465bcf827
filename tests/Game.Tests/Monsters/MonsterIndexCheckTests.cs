/*
 * Checks the monster index against plain, slow walks over the battle list that serve as the
 * expected answers. CsCheck generates a crowd and a series of steps; each step either changes a
 * monster or puts the same questions to the index and to the walks. Changes are made on the
 * monsters and their manager, never by a call to the index, so it has to keep up by itself. Order
 * counts as well as content, since the lists are compared element by element. All samples run in
 * one world, one after another.
 */
using System.Numerics;
using CsCheck;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;

namespace Stonewalk.Game.Tests.Monsters;

/// <summary>
/// Every question the monster index answers, over random crowds, against a plain walk over the
/// battle list: places on a quarter-unit lattice (ties, cell edges), anywhere, far outside the
/// grid and in its overflow (not finite, beyond its reach); and between the questions monsters
/// move, die, go back to their pool and come back from it.
/// </summary>
public sealed class MonsterIndexCheckTests : GameTest
{
    /// <summary>
    /// Six places in ten fall on the lattice, x from -4 to 12 and y from -1 to 1 in steps of 0.25,
    /// so equal distances and shared positions come up often. Three are arbitrary floats, and one
    /// is an extreme such as NaN or 3e9.
    /// </summary>
    private static readonly Gen<Vector3> s_place = Gen.Frequency(
        (6, Gen.Select(Gen.Int[-8, 56], Gen.Int[-4, 4], (x, y) => new Vector3(x * 0.25f - 2f, y * 0.25f, 0))),
        (3, Gen.Select(Gen.Float[-6f, 20f], Gen.Float[-3f, 3f], (x, y) => new Vector3(x, y, 0))),
        (1, Gen.OneOf(new Vector3(float.NaN, 0, 0), new Vector3(3e9f, 0, 0), new Vector3(5000f, 0.5f, 0), new Vector3(-4000f, -1f, 0), new Vector3(0, 2e9f, 0))));

    private enum Act
    {
        Ask,
        Move,
        Kill,
        Return,
        Spawn,
    }

    /// <summary>
    /// Each step carries values for all acts, and the act decides which are read: a kill uses only
    /// Who, a question everything but Who.
    /// </summary>
    private sealed record Move(Act Act, int Who, Vector3 Place, float Range, int Most, Vector2 Sweep, float HitRadius)
    {
        public override string ToString() => $"{Act} #{Who} at {Place} range {Range} most {Most} sweep {Sweep} r {HitRadius}";
    }

    /// <summary>
    /// Asking has 5 of the 10 weights. Ranges include 0 and float.MaxValue, whose square overflows
    /// to infinity in the plain walk and so takes in every finite distance. Most can be 0, which
    /// must give an empty list.
    /// </summary>
    private static readonly Gen<Move> s_step = Gen.Select(
        Gen.Frequency((5, Gen.Const(Act.Ask)), (2, Gen.Const(Act.Move)), (1, Gen.Const(Act.Kill)), (1, Gen.Const(Act.Return)), (1, Gen.Const(Act.Spawn))),
        Gen.Int[0, 1000],
        s_place,
        Gen.Frequency((3, Gen.Float[0f, 4f]), (1, Gen.OneOf(0f, 0.25f, 0.5f, 999f, float.MaxValue))),
        Gen.Int[0, 7],
        Gen.Select(Gen.Float[-6f, 6f], Gen.Float[-2f, 2f], (x, y) => new Vector2(x, y)),
        Gen.OneOf(0.1f, 0.5f))
        .Select(t => new Move(t.Item1, t.Item2, t.Item3, t.Item4, t.Item5, t.Item6, t.Item7));

    /// <summary>The nearest live monster in range by a walk of the whole list: what the index must answer.</summary>
    internal static MonsterController? PlainNearest(List<MonsterController> all, Vector3 p, float range)
    {
        MonsterController? best = null;
        float bestDist = float.MaxValue;
        foreach (MonsterController m in all)
        {
            if (!EngineObject.Exists(m) || !m.IsAlive)
            {
                continue;
            }

            float d = Vector3.Distance(p, m.Transform.Position);
            // The strict comparison leaves a tie with the monster earlier in the list, and the
            // index must choose the same one. A NaN distance fails both tests, so such a monster
            // is never the nearest.
            if (d <= range && d < bestDist)
            {
                best = m;
                bestDist = d;
            }
        }

        return best;
    }

    private static List<MonsterController> PlainInRange(List<MonsterController> all, Vector3 p, float range) =>
        all.Where(m => EngineObject.Exists(m) && m.IsAlive && Vector3.DistanceSquared(m.Transform.Position, p) <= range * range).ToList();

    private static List<MonsterController> PlainTouching(List<MonsterController> all, Vector2 a, Vector2 b, float hitRadius)
    {
        var contacts = new List<(float T, MonsterController M)>();
        foreach (MonsterController m in all)
        {
            if (!EngineObject.Exists(m) || !m.IsAlive)
            {
                continue;
            }

            Vector3 p = m.Transform.Position;
            var centre = new Vector2(p.X, p.Y);
            float reach = hitRadius;
            // A collider shifts the centre by its offset and widens the reach by its radius;
            // without one the monster counts as a point.
            if (m.GetComponent<Engine.CircleCollider2D>() is { } col)
            {
                centre += col.Offset;
                reach += col.Radius;
            }

            float t = Flight.FirstContact(a, b, centre, reach);
            // A negative result means the sweep misses; otherwise it is the sort key for the order
            // of contact.
            if (t >= 0)
            {
                contacts.Add((t, m));
            }
        }

        // OrderBy is stable, so monsters touched at the same moment keep their battle list order.
        return contacts.OrderBy(c => c.T).Select(c => c.M).ToList();
    }

    [Fact]
    public void Every_question_answers_as_a_walk_over_the_battle_list()
    {
        var crowdGen = Gen.Select(s_place.Array[1, 60], s_step.Array[1, 80]);
        int asked = 0;
        crowdGen.Sample((places, steps) =>
        {
            // Monsters left from the previous sample go back first. The loop walks a copy, so
            // returning them may change the list underneath.
            foreach (MonsterController m in Monsters.ActiveMonsters.ToArray())
            {
                Monsters.ReturnMonster(m);
            }

            var spawned = new List<MonsterController>();
            foreach (Vector3 p in places)
            {
                MonsterController m = SpawnPost();
                m.Transform.Position = p;
                spawned.Add(m);
            }

            // One list is reused for all answers and never cleared here, so each query must
            // replace its contents, not add to them.
            var into = new List<MonsterController>();
            foreach (Move s in steps)
            {
                // Nothing is removed from spawned, so a step may pick a monster that is already
                // dead or returned, and may return it again.
                MonsterController who = spawned[s.Who % spawned.Count];
                switch (s.Act)
                {
                    case Act.Move:
                        who.Transform.Position = s.Place;
                        break;
                    case Act.Kill:
                        who.currentHP = 0;
                        break;
                    case Act.Return:
                        Monsters.ReturnMonster(who);
                        break;
                    case Act.Spawn:
                        MonsterController again = SpawnPost();
                        again.Transform.Position = s.Place;
                        spawned.Add(again);
                        break;
                    // Only Ask gets here.
                    default:
                        List<MonsterController> all = Monsters.ActiveMonsters;
                        MonsterIndex index = Monsters.Index;
                        Assert.Same(PlainNearest(all, s.Place, s.Range), index.Nearest(s.Place, s.Range));

                        List<MonsterController> inRange = PlainInRange(all, s.Place, s.Range);
                        index.InRange(s.Place, s.Range, into);
                        Assert.Equal(inRange, into);
                        index.FirstInRange(s.Place, s.Range, s.Most, into);
                        Assert.Equal(inRange.Take(s.Most), into);

                        var a = new Vector2(s.Place.X, s.Place.Y);
                        // ~0 sets every mask bit, as the plain walk filters by no layer.
                        index.Touching(a, a + s.Sweep, s.HitRadius, ~0, null, into);
                        Assert.Equal(PlainTouching(all, a, a + s.Sweep, s.HitRadius), into);
                        asked++;
                        // A single thread is needed because the samples share the world and the
                        // counter.
                        break;
                }
            }
        }, iter: 150, threads: 1);

        // Guards against a run that passes because it hardly asked anything.
        Assert.True(asked > 1000, $"only {asked} questions asked");
    }
}
