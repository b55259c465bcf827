/*
 * Holds a hero's content values in the shape JsonContent checks and fills; a field the JSON omits
 * keeps its initializer.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace Stonewalk.Game.Content;

public sealed class HeroTemplateDefinition
{
    public string sprite { get; init; } = "";
    /// <summary>
    /// The range applies to each element, not the length, so [1.4] passes.
    /// </summary>
    [ContentRange(0, 20)]
    public float[] size { get; init; } = new float[] { 1.4f, 1.4f };
    [ContentRange(0, 50, AboveMin = true)]
    public float moveSpeed { get; init; } = 4f;
    public AttackClipDefinition attackClip { get; init; } = new() { length = 0.8f, hitTime = 0.35f };
    [ContentRange(0, 10, AboveMin = true)]
    public float deathTime { get; init; } = 0.8f;
    public ColliderDefinition collider { get; init; } = new();
    /// <summary>
    /// CheckShape accepts null here because of the ?.
    /// </summary>
    public ProjectileDefinition? projectile { get; init; }
    [ContentRange(0, 200, AboveMin = true)]
    public float projectileSpeed { get; init; } = 10f;
    [ContentRange(-10, 10)]
    public float[] projectilePos { get; init; } = new float[] { 0.5f, 0.8f, 0 };
    [ContentRange(-100, 100)]
    public float[] cameraOffset { get; init; } = new float[] { 1.7f, 2.7f, -10 };

    /// <summary>
    /// Gives 1 by 1 when size has under two numbers; extras are ignored.
    /// </summary>
    [JsonIgnore]
    public Vector2 Size => size.Length >= 2 ? new Vector2(size[0], size[1]) : Vector2.One;
}
