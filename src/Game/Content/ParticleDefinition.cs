/*
 * Holds plain values that SkillContent checks and copies onto one ParticleEffect component per
 * layer.
 */
using Stonewalk.Engine;

namespace Stonewalk.Game.Content;

/// <summary>One particle-like layer of a skill visual.</summary>
public sealed class ParticleDefinition
{
    public ParticleShape shape;
    public string colorA = "#FFFFFF";
    public string colorB = "#FFFFFF";
    public int count = 12;
    public float radius = 1f;
    public float size = 0.15f;
    public float duration = 1f;
    public bool loop;
    public int seed = 1;
    /// <summary>
    /// Read as x, then y; a missing number counts as 0.
    /// </summary>
    public float[] offset = { 0, 0 };
}
