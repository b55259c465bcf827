using Stonewalk.Engine;

namespace Stonewalk.Game;

/// <summary>
/// Gives a pooled visual back to its pool when its time is up. It lives on the visual itself, so the
/// return never depends on the caster (a monster may die first, the hero may walk on).
/// </summary>
public sealed class PoolTimer : Component
{
    public SimplePool? pool;
    public float returnAt = float.PositiveInfinity;

    public void ReturnAfter(SimplePool? owner, float seconds)
    {
        pool = owner;
        returnAt = Time.time + seconds;
    }

    protected override void Update()
    {
        if (Time.time < returnAt)
        {
            return;
        }

        returnAt = float.PositiveInfinity;
        if (pool is not null && pool != null)
        {
            pool.Return(GameObject);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }
}
