using Stonewalk.Engine;

namespace Stonewalk.Game;

/// <summary>Pool of floating numbers: ten made in advance, reused first in, first out, no upper bound.</summary>
public sealed class DamageNumberPool : Component
{
    private static readonly SingletonSlot<DamageNumberPool> s_instance = new();

    public static DamageNumberPool? Instance => s_instance.Current;

    public GameObject? template;
    public Queue<DamageNumber> pool = new();

    public int CreatedCount { get; private set; }

    protected override void Awake()
    {
        if (!s_instance.TryClaim(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }

        if (template is null)
        {
            Log.Error("DamageNumberPool has no template");
            return;
        }

        for (int i = 0; i < 10; i++)
        {
            DamageNumber dn = Create();
            dn.GameObject.SetActive(false);
            pool.Enqueue(dn);
        }
    }

    protected override void OnDestroy() => s_instance.Release(this);

    private DamageNumber Create()
    {
        GameObject go = World.Instantiate(template!, Transform);
        CreatedCount++;
        return go.GetComponent<DamageNumber>() ?? go.AddComponent<DamageNumber>();
    }

    public DamageNumber Get()
    {
        while (pool.Count > 0)
        {
            DamageNumber dn = pool.Dequeue();
            if (dn == null)
            {
                continue;
            }

            dn.GameObject.SetActive(true);
            return dn;
        }

        return Create();
    }

    /// <summary>Queues a number for reuse; an inactive one is queued already and is not queued twice.</summary>
    public void Return(DamageNumber dn)
    {
        if (dn == null || !dn.GameObject.ActiveSelf)
        {
            return;
        }

        dn.Transform.SetParent(Transform, worldPositionStays: true);
        dn.GameObject.SetActive(false);
        pool.Enqueue(dn);
    }
}
