namespace Stonewalk.Game.Content;

/// <summary>Timing of an attack clip: its length (one swing at attack speed 1) and the hit moment.</summary>
public sealed class AttackClipDefinition
{
    public float length = 1f;
    public float hitTime = 0.5f;
}
