using System.Numerics;

namespace Stonewalk.Game.Core;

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

    /// <summary>
    /// Where along the step from <paramref name="from"/> to <paramref name="to"/> (0 at the start, 1 at
    /// the end) a point moving on it first comes within <paramref name="reach"/> of
    /// <paramref name="point"/>; -1 when it never does. A shot that sweeps its whole step this way
    /// passes nothing, however long the frame.
    /// </summary>
    public static float FirstContact(Vector2 from, Vector2 to, Vector2 point, float reach)
    {
        Vector2 f = from - point;
        float c = f.LengthSquared() - reach * reach;
        if (c <= 0)
        {
            return 0;
        }

        Vector2 d = to - from;
        float a = d.LengthSquared();
        if (a <= 1e-12f)
        {
            return -1;
        }

        float b = Vector2.Dot(f, d);
        float disc = b * b - a * c;
        if (b >= 0 || disc < 0)
        {
            return -1;
        }

        float t = (-b - MathF.Sqrt(disc)) / a;
        return t <= 1f ? t : -1;
    }
}
