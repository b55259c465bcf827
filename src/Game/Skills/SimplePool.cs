using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game.Skills;

/// <summary>
/// Scene objects recycled per template (straight shots, skill visuals). Idle instances wait inactive
/// under the pool's object; a returned instance finds its queue by its template's name.
/// </summary>
public sealed class SimplePool : Component
{
    public const string CloneSuffix = "(Clone)";

    public Dictionary<GameObject, Queue<GameObject>> pools = new();
    private readonly Dictionary<string, GameObject> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<GameObject> _queued = new();
    private readonly List<(GameObject Instance, float At)> _timed = new();

    // Where each instance waits in the timed list, and which template each instance was made from:
    // a return finds both without a walk or a name built from the instance's.
    private readonly Dictionary<GameObject, int> _timedAt = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GameObject, GameObject> _templateOf = new(ReferenceEqualityComparer.Instance);

    public int InstantiatedCount { get; private set; }

    public GameObject Get(GameObject template, Vector3 position, float rotation)
    {
        if (!pools.TryGetValue(template, out Queue<GameObject>? queue))
        {
            queue = new Queue<GameObject>();
            pools[template] = queue;
            _byName.TryAdd(template.Name.Trim(), template);
        }

        while (queue.Count > 0)
        {
            GameObject go = queue.Dequeue();
            _queued.Remove(go);
            if (!EngineObject.Exists(go))
            {
                continue;
            }

            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            go.SetActive(true);
            return go;
        }

        InstantiatedCount++;
        GameObject made = World.Instantiate(template, position, rotation, Transform);
        _templateOf[made] = template;
        return made;
    }

    /// <summary>Back to its template's queue, inactive under the pool; an instance of no known template is destroyed.</summary>
    public void Return(GameObject? obj)
    {
        if (!EngineObject.Exists(obj) || _queued.Contains(obj))
        {
            return;
        }

        // An instance made elsewhere is known by its name, the template's with the clone suffix.
        if (!_templateOf.TryGetValue(obj, out GameObject? template)
            && !_byName.TryGetValue(obj.Name.Replace(CloneSuffix, "", StringComparison.Ordinal).Trim(), out template))
        {
            GameObject.Destroy(obj);
            return;
        }

        if (!pools.TryGetValue(template, out Queue<GameObject>? queue))
        {
            GameObject.Destroy(obj);
            return;
        }

        Untime(obj);

        obj.SetActive(false);
        obj.Transform.SetParent(Transform, worldPositionStays: true);
        queue.Enqueue(obj);
        _queued.Add(obj);
    }

    /// <summary>
    /// Gives the instance back after some game seconds. The pool keeps the time, not the caster: a
    /// caster that dies, or goes back to its own pool with the visual still attached, changes nothing.
    /// </summary>
    public void ReturnAfter(GameObject obj, float seconds)
    {
        if (_timedAt.TryGetValue(obj, out int at))
        {
            _timed[at] = (obj, Time.Time + seconds);
            return;
        }

        _timedAt[obj] = _timed.Count;
        _timed.Add((obj, Time.Time + seconds));
    }

    // Out of the timed list: the last entry takes its place.
    private void Untime(GameObject obj)
    {
        if (!_timedAt.Remove(obj, out int at))
        {
            return;
        }

        int last = _timed.Count - 1;
        if (at != last)
        {
            _timed[at] = _timed[last];
            _timedAt[_timed[at].Instance] = at;
        }

        _timed.RemoveAt(last);
    }

    /// <summary>Instances waiting for their timed return.</summary>
    public int TimedCount => _timed.Count;

    protected override void Update()
    {
        if (_timed.Count == 0)
        {
            return;
        }

        float now = Time.Time;
        for (int i = _timed.Count - 1; i >= 0; i--)
        {
            if (i >= _timed.Count)
            {
                continue;
            }

            (GameObject obj, float at) = _timed[i];
            if (!EngineObject.Exists(obj))
            {
                Untime(obj!);
                _templateOf.Remove(obj!);
            }
            else if (now >= at)
            {
                Return(obj);
            }
        }
    }

    protected override void OnDestroy()
    {
        // Detached visuals are not children of the pool and would outlive it.
        foreach ((GameObject obj, _) in _timed)
        {
            if (EngineObject.Exists(obj))
            {
                GameObject.Destroy(obj);
            }
        }

        _timed.Clear();
        _timedAt.Clear();
        _templateOf.Clear();
    }

    /// <summary>The pool on the object or a parent of it, else any pool of the scene.</summary>
    public static SimplePool? Find(GameObject? near, World? world)
    {
        SimplePool? pool = near?.GetComponentInParent<SimplePool>();
        if (pool is not null || world is null)
        {
            return pool;
        }

        // The world's own pool for those that carry none (monsters), looked up once while it lives.
        ScenePool scene = world.Services.GetOrAdd(() => new ScenePool());
        if (!EngineObject.Exists(scene.Pool))
        {
            scene.Pool = world.FindObjectOfType<SimplePool>();
        }

        return scene.Pool;
    }

    private sealed class ScenePool
    {
        public SimplePool? Pool;
    }
}
