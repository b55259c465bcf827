/*
 * Holds a character's collider radius and offset, defaulting when content omits them.
 */
namespace Stonewalk.Game.Content;

public sealed class ColliderDefinition
{
    public float radius = 0.5f;
    public float[] offset = new float[] { 0, 0.5f };
}
