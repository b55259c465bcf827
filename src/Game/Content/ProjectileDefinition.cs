/*
 * Holds a projectile's sprite, size and hit distance, with default values.
 */
namespace Stonewalk.Game.Content;

public sealed class ProjectileDefinition
{
    public string sprite = "";
    public float[] size = new float[] { 0.5f, 0.5f };
    public float hitDistance = 0.2f;
}
