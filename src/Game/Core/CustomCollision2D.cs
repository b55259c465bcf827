/*
 * Lets other code react to a game object's 2D physics contacts by adding delegates to public
 * lists: each engine callback tests the other object's tag in Passes, then has Raise call the
 * matching list in order.
 */
using Stonewalk.Engine;

namespace Stonewalk.Game.Core;

/// <summary>Forwards physics callbacks to configurable event lists, optionally only for one tag.</summary>
public sealed class CustomCollision2D : Component
{
    public List<Action<Collider2D>> onTriggerEnter = new();
    public List<Action<Collider2D>> onTriggerStay = new();
    public List<Action<Collider2D>> onTriggerExit = new();
    public List<Action<Collision2D>> onCollisionEnter = new();
    public List<Action<Collision2D>> onCollisionStay = new();
    public List<Action<Collision2D>> onCollisionExit = new();
    /// <summary>
    /// Read only while useTagFilter is true; the match is exact, so "Player" does not pass for
    /// "player".
    /// </summary>
    public string filterByTag = "";
    public bool useTagFilter;

    private bool Passes(GameObject other) => !useTagFilter || other.Tag == filterByTag;

    private static void Raise<T>(List<Action<T>> list, T arg)
    {
        // Runs over a copy, so a handler may add or remove entries without breaking the loop; one
        // removed midway still runs this round, one added waits for the next.
        foreach (Action<T> a in list.ToArray())
        {
            // An exception here leaves the later handlers uncalled.
            a(arg);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (Passes(other.GameObject))
        {
            Raise(onTriggerEnter, other);
        }
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (Passes(other.GameObject))
        {
            Raise(onTriggerStay, other);
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (Passes(other.GameObject))
        {
            Raise(onTriggerExit, other);
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (Passes(collision.GameObject))
        {
            Raise(onCollisionEnter, collision);
        }
    }

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (Passes(collision.GameObject))
        {
            Raise(onCollisionStay, collision);
        }
    }

    /// <summary>
    /// Tests the tag as it is now, so an object retagged since its enter may be reported only once.
    /// </summary>
    protected override void OnCollisionExit2D(Collision2D collision)
    {
        if (Passes(collision.GameObject))
        {
            Raise(onCollisionExit, collision);
        }
    }
}
