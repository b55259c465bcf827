/*
 * Holds a hero's look as read from a talent's template object; fields the JSON omits keep the
 * initial values given here.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace Stonewalk.Game.Content;

public sealed class HeroTemplateDefinition
{
    public string sprite = "";
    public float[] size = new float[] { 1.4f, 1.4f };
    public float moveSpeed = 4f;
    public AttackClipDefinition attackClip = new() { length = 0.8f, hitTime = 0.35f };
    public float deathTime = 0.8f;
    public ColliderDefinition collider = new();
    public ProjectileDefinition? projectile;
    public float projectileSpeed = 10f;
    public float[] projectilePos = new float[] { 0.5f, 0.8f, 0 };
    public float[] cameraOffset = new float[] { 1.7f, 2.7f, -10 };

    /// <summary>
    /// Fewer than two numbers give 1 by 1. JSON cannot set this property; content sets the size
    /// array.
    /// </summary>
    [JsonIgnore]
    public Vector2 Size => size.Length >= 2 ? new Vector2(size[0], size[1]) : Vector2.One;
}
