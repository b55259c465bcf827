using Stonewalk.Engine;
using Stonewalk.Game.Content;

namespace Stonewalk.Game.Pets;

/// <summary>One pet of the pet database: its content definition and the two templates built from it.</summary>
public sealed class PetData
{
    public required PetDefinition definition { get; init; }

    /// <summary>The pet spawned in runs; it carries a <see cref="PetController"/>.</summary>
    public GameObject? template { get; init; }

    /// <summary>The pet shown on the home scene.</summary>
    public GameObject? homeTemplate { get; init; }

    public string petID => definition.petID;

    public string petName => definition.petName;

    public string description => definition.description;

    /// <summary>Sprite key of the list icon, or null.</summary>
    public string? icon => string.IsNullOrWhiteSpace(definition.icon) ? null : definition.icon;

    public int price => definition.price;
}
