namespace Stonewalk.Game.Content;

/// <summary>One pet of content/pets.json: what the mall sells and the warehouse equips.</summary>
public sealed class PetDefinition
{
    public string petID { get; init; } = "";
    public string petName { get; init; } = "";

    /// <summary>The mall's line about the pet; optional.</summary>
    public string description = "";

    /// <summary>Sprite key of the icon in the mall and warehouse lists; optional.</summary>
    public string? icon { get; init; }

    /// <summary>Cost in game currency.</summary>
    [ContentRange(0, 100_000)]
    public int price { get; init; }

    /// <summary>The pet that follows the hero in a run.</summary>
    public PetTemplateDefinition? template { get; init; }

    /// <summary>The pet standing on the home scene.</summary>
    public HomeTemplateDefinition? homeTemplate { get; init; }
}

/// <summary>A run pet's look and its follower's settings (the values a new follower has unless given).</summary>
public sealed class PetTemplateDefinition
{
    public string sprite { get; init; } = "";
    [ContentRange(0, 20)]
    public float[] size { get; init; } = new float[] { 0.9f, 0.9f };

    /// <summary>Where the pet keeps itself relative to the hero (x, y, z).</summary>
    public float[] followOffset { get; init; } = new float[] { -1.5f, 0, 0 };
    [ContentRange(0, 10)]
    public float smoothTime { get; init; } = 0.2f;
    [ContentRange(0, 100)]
    public float maxSpeed { get; init; } = 8f;
    public float moveThreshold { get; init; } = 0.05f;
    public bool canFloat { get; init; }
    public float floatAmplitude { get; init; } = 0.3f;
    public float floatSpeed { get; init; } = 1.2f;
    public float moveFloatAmplitude { get; init; } = 0.15f;
    public bool reduceFloatWhenMoving { get; init; } = true;
}
