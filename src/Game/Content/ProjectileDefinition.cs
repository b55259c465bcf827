/*
 * Carries a projectile's sprite, size and hit distance, each with a default.
 */
namespace Stonewalk.Game.Content;

public sealed class ProjectileDefinition
{
    public string sprite { get; init; } = "";
    public float[] size { get; init; } = new float[] { 0.5f, 0.5f };
    public float hitDistance { get; init; } = 0.2f;
}
