using System.Numerics;

namespace Stonewalk.Game.Skills;

/// <summary>Content writes vectors as [x, y, z] lists; missing parts are 0.</summary>
internal static class SkillVectors
{
    public static Vector3 Of(float[]? v) =>
        v is null ? Vector3.Zero : new Vector3(v.Length > 0 ? v[0] : 0, v.Length > 1 ? v[1] : 0, v.Length > 2 ? v[2] : 0);
}
