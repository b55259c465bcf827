/*
 * Carries one buff's saved state as plain values, without object references.
 */
namespace Stonewalk.Game;

/// <summary>A saved active buff.</summary>
public sealed class SerializedActiveBuff
{
    public string buffID = "";
    public int stacks;
    public float remainingTime;
    public float effectTimer;
}
