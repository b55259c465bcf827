/*
 * Launches a pooled projectile from the hero at a monster and keeps the coroutine running until
 * the shot reports completion. The damage or other results come from onHitEffects, which are
 * handed to the shot with the level and range. Only ExecuteAsync does this work; each failed
 * precondition logs and ends the coroutine without a wait.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Serialization;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>Launches a homing shot at the target that runs its own effects on the hit; the skill's next effect waits for it.</summary>
public sealed class SpawnProjectileEffectSO : SkillEffectSO
{
    [JsonIgnore]
    public GameObject? projectileTemplate { get; init; }
    public bool useCasterHandPoint { get; init; } = true;
    [ContentRange(-20, 20)]
    public float[] customOffset { get; init; } = { 0, 0, 0 };
    [ContentRange(0, 200)]
    public float speed { get; init; } = 8f;
    [ContentRange(0, 200)]
    public float maxDistance { get; init; } = 20f;

    [JsonIgnore]
    public IReadOnlyList<SkillEffectSO> onHitEffects { get; init; } = [];

    /// <summary>
    /// Launching needs the coroutine for its wait, so the synchronous call only logs a warning.
    /// </summary>
    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range) =>
        Log.Warning("[SpawnProjectileEffect] 请使用异步执行，同步版本无效");

    public override IEnumerator ExecuteAsync(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        MonsterController? monster = target.Monster;
        if (!Alive(monster))
        {
            Log.Warning("[SpawnProjectileEffect] 目标无效，无法生成投射物");
            yield break;
        }

        if (Hero(caster) is not { } hero)
        {
            Log.Error("[SpawnProjectileEffect] 施法者不是 PlayerController");
            yield break;
        }

        // A caster without a HandPoint child falls back to its position plus customOffset; the
        // offset is not added to a hand point.
        Transform? hand = useCasterHandPoint ? caster.Transform.Find("HandPoint") : null;
        Vector3 start = hand is not null ? hand.Position : caster.Transform.Position + SkillVectors.Of(customOffset);
        // No pool and no instance from the pool both end up as null here.
        Projectile? shot = ProjectilePool.Instance?.Get(projectileTemplate);
        if (shot is null)
        {
            Log.Error("[SpawnProjectileEffect] 无法获取投射物实例");
            yield break;
        }

        // Placed before it starts: its range counts from where it really leaves.
        shot.Transform.Position = start;
        var flight = new FlightWait();
        // Subscribed, with Source set, before Initialize, so a shot that completes during that
        // call still sets the flag and can be detached.
        shot.OnCompleted += flight.Done;
        flight.Source = shot;
        shot.Initialize(hero, monster!, speed, maxDistance, skillLevel, range, onHitEffects);
        // Checks once a frame; only OnCompleted ends the wait, so a shot that never raises it
        // would hold the coroutine here.
        while (!flight.Finished)
        {
            yield return null;
        }
    }

    /// <summary>
    /// The shot has no numbers of its own to show, so the first on-hit effect's texts stand for it;
    /// with none the list is empty.
    /// </summary>
    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) =>
        onHitEffects.Count > 0 ? onHitEffects[0].GetParamDescriptions(skillLevel) : Array.Empty<string>();

    private sealed class FlightWait
    {
        public Projectile? Source;
        public bool Finished;

        public void Done()
        {
            Finished = true;
            // Detaches after the first completion, so a later flight of the same pooled projectile
            // does not call this old wait.
            if (Source is not null)
            {
                Source.OnCompleted -= Done;
            }
        }
    }
}
