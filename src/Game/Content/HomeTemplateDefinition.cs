/*
 * Holds a home's sprite and size, defaulting to 2 by 2.
 */
namespace Stonewalk.Game.Content;

public sealed class HomeTemplateDefinition
{
    public string sprite { get; init; } = "";
    public float[] size { get; init; } = new float[] { 2, 2 };
}
