/*
 * Holds the sprite and size of a talent's home, 2 by 2 unless given.
 */
namespace Stonewalk.Game.Content;

public sealed class HomeTemplateDefinition
{
    public string sprite = "";
    public float[] size = new float[] { 2, 2 };
}
