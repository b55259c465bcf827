using System.Numerics;
using System.Text.Json.Serialization;

namespace Stonewalk.Game.Content;

public sealed class HeroTemplateDefinition
{
    public string sprite = "";
    [ContentRange(0, 20)]
    public float[] size = new float[] { 1.4f, 1.4f };
    [ContentRange(0, 50, AboveMin = true)]
    public float moveSpeed = 4f;
    public AttackClipDefinition attackClip = new() { length = 0.8f, hitTime = 0.35f };
    [ContentRange(0, 10, AboveMin = true)]
    public float deathTime = 0.8f;
    public ColliderDefinition collider = new();
    public ProjectileDefinition? projectile;
    [ContentRange(0, 200, AboveMin = true)]
    public float projectileSpeed = 10f;
    [ContentRange(-10, 10)]
    public float[] projectilePos = new float[] { 0.5f, 0.8f, 0 };
    [ContentRange(-100, 100)]
    public float[] cameraOffset = new float[] { 1.7f, 2.7f, -10 };

    [JsonIgnore]
    public Vector2 Size => size.Length >= 2 ? new Vector2(size[0], size[1]) : Vector2.One;
}
