namespace Stonewalk.Game.Content;

/// <summary>A skill's projectile or visual template (content): sprite, tint, hit size and particle layers.</summary>
public sealed class VisualDefinition
{
    public string id = "";
    public VisualKind kind = VisualKind.Effect;

    /// <summary>fire, ice, lightning, physical, nature, shadow, holy: chooses nothing by itself, it names the look.</summary>
    public string element = "";
    public string? sprite;
    public float[] size = { 1, 1 };
    public string tint = "#FFFFFF";
    public int sortingOrder = 25;

    /// <summary>Homing shots: the distance that counts as a hit.</summary>
    public float hitDistance = 0.2f;

    /// <summary>Straight shots: the radius of the hit circle.</summary>
    public float hitRadius = 0.5f;
    public List<ParticleDefinition> particles = new();
}
