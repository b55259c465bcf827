namespace Stonewalk.Game.Content;

/// <summary>Timing of an attack clip: its length (one swing at attack speed 1) and the hit moment.</summary>
public sealed class AttackClipDefinition
{
    [ContentRange(0, 10, AboveMin = true)]
    public float length { get; init; } = 1f;
    [ContentRange(0, 10)]
    public float hitTime { get; init; } = 0.5f;
}
