namespace Stonewalk.Game.Content;

/// <summary>What a skill visual template is: a homing shot, a straight piercing shot, or a shown effect.</summary>
public enum VisualKind
{
    Homing = 0,
    Straight = 1,
    Effect = 2,
}
