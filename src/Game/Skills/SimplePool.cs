using System.Numerics;
using Stonewalk.Engine;

namespace Stonewalk.Game;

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
            if (go == null)
            {
                continue;
            }

            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            go.SetActive(true);
            return go;
        }

        InstantiatedCount++;
        return World.Instantiate(template, position, rotation, Transform);
    }

    /// <summary>Back to its template's queue, inactive under the pool; an instance of no known template is destroyed.</summary>
    public void Return(GameObject? obj)
    {
        if (obj is null || obj == null || _queued.Contains(obj))
        {
            return;
        }

        string name = obj.Name.Replace(CloneSuffix, "", StringComparison.Ordinal).Trim();
        if (!_byName.TryGetValue(name, out GameObject? template) || !pools.TryGetValue(template, out Queue<GameObject>? queue))
        {
            GameObject.Destroy(obj);
            return;
        }

        for (int i = _timed.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_timed[i].Instance, obj))
            {
                _timed.RemoveAt(i);
            }
        }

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
        for (int i = 0; i < _timed.Count; i++)
        {
            if (ReferenceEquals(_timed[i].Instance, obj))
            {
                _timed[i] = (obj, Time.time + seconds);
                return;
            }
        }

        _timed.Add((obj, Time.time + seconds));
    }

    /// <summary>Instances waiting for their timed return.</summary>
    public int TimedCount => _timed.Count;

    protected override void Update()
    {
        if (_timed.Count == 0)
        {
            return;
        }

        float now = Time.time;
        for (int i = _timed.Count - 1; i >= 0; i--)
        {
            if (i >= _timed.Count)
            {
                continue;
            }

            (GameObject obj, float at) = _timed[i];
            if (obj == null)
            {
                _timed.RemoveAt(i);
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
            if (obj != null)
            {
                GameObject.Destroy(obj);
            }
        }

        _timed.Clear();
    }

    /// <summary>The pool on the object or a parent of it, else any pool of the scene.</summary>
    public static SimplePool? Find(GameObject? near, World? world)
    {
        SimplePool? pool = near?.GetComponentInParent<SimplePool>();
        return pool ?? world?.FindObjectOfType<SimplePool>();
    }
}
