using Stonewalk.Engine;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Run;

/// <summary>
/// A stop on the hero's way (shop, rest stop): only the hero's collider opens it and ends it. When a
/// large frame step carries him past it in one go, so the trigger never sees him inside, the enter and
/// the leave still happen, in that order. Leaving completes the map run's part and removes the stop.
/// </summary>
public abstract class MapEventTrigger : Component
{
    public bool triggered;
    public MapController? mapController;
    private bool _left;

    /// <summary>Whether the stop has ended its part.</summary>
    public bool HasLeft => _left;

    /// <summary>The hero entered: open the stop.</summary>
    protected abstract void OnHeroEnter(PlayerController hero);

    /// <summary>Whether the hero may end the stop now (the shop waits for its screen to close).</summary>
    protected virtual bool CanLeave => true;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!triggered && HeroOf(other) is { } hero)
        {
            Enter(hero);
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (triggered && HeroOf(other) is not null && CanLeave)
        {
            Leave();
        }
    }

    // Physics sees only where things stand at each frame; this sees where the hero went between them.
    protected override void Update()
    {
        if (_left || PlayerController.Instance is not { } hero || !IsPast(hero))
        {
            return;
        }

        if (!triggered)
        {
            Enter(hero);
        }

        if (triggered && CanLeave && IsPast(hero))
        {
            Leave();
        }
    }

    private void Enter(PlayerController hero)
    {
        triggered = true;
        OnHeroEnter(hero);
    }

    protected void Leave()
    {
        if (_left)
        {
            return;
        }

        _left = true;
        (mapController ?? MapController.Instance)?.CompleteCurrentPartManually();
        GameObject.Destroy(GameObject);
    }

    /// <summary>The hero's whole collider is beyond the right edge of the trigger.</summary>
    private bool IsPast(PlayerController hero)
    {
        Collider2D? own = GetComponent<Collider2D>();
        if (own is null)
        {
            return false;
        }

        float right = own.Center.X + own.HalfExtents.X;
        Collider2D? heroCollider = hero.GetComponent<Collider2D>();
        float heroLeft = heroCollider is not null ? heroCollider.Center.X - heroCollider.HalfExtents.X : hero.Transform.Position.X;
        return heroLeft > right;
    }

    private static PlayerController? HeroOf(Collider2D other)
    {
        PlayerController? hero = other.GameObject.GetComponentInParent<PlayerController>();
        return hero is not null && ReferenceEquals(hero, PlayerController.Instance) ? hero : null;
    }
}
