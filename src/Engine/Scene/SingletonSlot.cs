namespace Stonewalk.Engine;

/// <summary>
/// The slot of a "first instance wins" manager, one per world: a later instance gives way to the one
/// that holds it. An instance whose object is being destroyed counts as absent at once, so a replacement
/// made in the same frame as the old one's destroy takes the slot instead of destroying itself.
/// </summary>
public sealed class SingletonSlot<T>
    where T : Component
{
    /// <summary>The live holder in the current world, or null (also while the holder's object is being destroyed).</summary>
    public T? Current => World.Current?.Services.Live<T>();

    /// <summary>Takes the slot of the candidate's world, unless another live instance already holds it.</summary>
    public bool TryClaim(T candidate) => candidate.World.Services.TryClaim(candidate);

    public bool IsHeldBy(T instance) => instance.GameObject.World is { } w && ReferenceEquals(w.Services.Get<T>(), instance);

    /// <summary>Empties the slot when this instance holds it (a replacement may hold it already).</summary>
    public void Release(T instance) => instance.GameObject.World?.Services.Remove(instance);
}
