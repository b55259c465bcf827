using System.Numerics;
using System.Text.Json.Serialization;

namespace Stonewalk.Game.Content;

/// <summary>How a character looks and moves in the scene: the data its template is built from.</summary>
public sealed class CharacterTemplateDefinition
{
    public string sprite { get; init; } = "";
    [ContentRange(0, 20)]
    public float[] size { get; init; } = new float[] { 1, 1 };
    public AttackClipDefinition attackClip { get; init; } = new();
    [ContentRange(0, 10, AboveMin = true)]
    public float deathTime { get; init; } = 0.6f;
    public ColliderDefinition collider { get; init; } = new();

    /// <summary>Height of the health bar above the feet, in world units.</summary>
    [ContentRange(0, 20)]
    public float barHeight { get; init; } = 1.6f;

    [JsonIgnore]
    public Vector2 Size => size.Length >= 2 ? new Vector2(size[0], size[1]) : Vector2.One;
}
