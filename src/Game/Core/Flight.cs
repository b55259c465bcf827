using System.Numerics;

namespace Stonewalk.Game;

/// <summary>
/// How everything that flies by speed × frame time moves towards a point. A step that reaches or
/// passes what is left of the way arrives in that frame, so a shot never overshoots and circles its
/// target, however long the frame (1/15 s at 4× speed is a normal frame).
/// </summary>
public static class Flight
{
    /// <summary>
    /// Moves <paramref name="position"/> towards <paramref name="goal"/> by <paramref name="step"/>.
    /// True when it arrives, that is comes within <paramref name="reach"/> of the goal; it then stops
    /// where its path first touches that reach.
    /// </summary>
    public static bool Approach(ref Vector3 position, Vector3 goal, float step, float reach)
    {
        Vector3 to = goal - position;
        float distance = to.Length();
        if (distance <= reach)
        {
            return true;
        }

        Vector3 direction = to / distance;
        if (step >= distance - reach)
        {
            position = goal - direction * reach;
            return true;
        }

        position += direction * step;
        return false;
    }
}
