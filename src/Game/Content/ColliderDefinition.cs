/*
 * Collider data of a character template, with defaults for omitted fields.
 */
namespace Stonewalk.Game.Content;

public sealed class ColliderDefinition
{
    public float radius { get; init; } = 0.5f;
    public float[] offset { get; init; } = new float[] { 0, 0.5f };
}
