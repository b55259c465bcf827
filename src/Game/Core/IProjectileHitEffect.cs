using Stonewalk.Engine;

namespace Stonewalk.Game.Core;

/// <summary>What a projectile runs on its target instead of basic damage (skill effects).</summary>
public interface IProjectileHitEffect
{
    void Execute(GameObject caster, CharacterBase target, int skillLevel, float range);
}
