/*
 * Borrows a visual from a SimplePool, places it by the position type and leaves its timed return
 * to that pool. Execute and ExecuteAsync both go through Spawn, which picks pool, position and
 * parent, restarts the particles and books the return. The synchronous flag decides which failures
 * are logged and whether a point-type visual may follow the target. ExecuteAsync can also hold its
 * coroutine for the visual's lifetime.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json.Serialization;
using Stonewalk.Engine;
using Stonewalk.Game.Content;

namespace Stonewalk.Game.Skills.Effects;

/// <summary>
/// Shows a pooled visual at the caster, the target or a point. It always goes back to its pool: after
/// its delay, or when that is 0 or less after its own duration (1 s without one); the pool keeps
/// the time, so a caster that dies first changes nothing.
/// </summary>
public sealed class SpawnVFXEffectSO : SkillEffectSO
{
    public const float FallbackLifetime = 1f;

    [JsonIgnore]
    public GameObject? vfxTemplate { get; init; }
    public VFXPositionType positionType { get; init; } = VFXPositionType.Target;
    [ContentRange(-20, 20)]
    public float[] customOffset { get; init; } = { 0, 0, 0 };
    public bool attachToTarget { get; init; }
    [ContentRange(0, 60)]
    public float autoDestroyDelay { get; init; } = 2f;
    public bool waitForCompletion { get; init; }

    /// <summary>The pool a caster's visuals come from: its own, else its world's.</summary>
    public static SimplePool? GetPool(GameObject? caster) => SimplePool.Find(caster, caster?.World ?? World.Current);

    /// <summary>How long a spawned visual shows: the delay, else its own duration, else a second.</summary>
    public float Lifetime
    {
        get
        {
            // A positive delay wins outright. With a delay of 0, a non-looping effect of 2.5 s
            // gives 2.5, while a looping one, or a template without particles, gives 1.
            if (autoDestroyDelay > 0)
            {
                return autoDestroyDelay;
            }

            // Read from the template, so the answer is the same before and after spawning;
            // inactive children count too.
            ParticleEffect? fx = vfxTemplate?.GetComponentInChildren<ParticleEffect>(includeInactive: true);
            return fx is { Duration: > 0, Loop: false } ? fx.Duration : FallbackLifetime;
        }
    }

    public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range) => Spawn(caster, target, synchronous: true, out _);

    public override IEnumerator ExecuteAsync(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        GameObject? shown = Spawn(caster, target, synchronous: false, out SimplePool? pool);
        // Without waiting the visual still goes back, because Spawn has already booked its return
        // with the pool.
        if (shown is null || !waitForCompletion)
        {
            yield break;
        }

        yield return new WaitForSeconds(Lifetime);
        // The pool's own timer runs for the same time and may have returned the visual first; an
        // inactive or destroyed one is left alone.
        if (EngineObject.Exists(shown) && shown.ActiveSelf)
        {
            pool?.Return(shown);
        }
    }

    /// <summary>
    /// Gives the shown instance, or null when nothing was spawned. The pool is handed out as well,
    /// so that ExecuteAsync returns the visual to the one it came from.
    /// </summary>
    private GameObject? Spawn(GameObject caster, SkillTarget target, bool synchronous, out SimplePool? pool)
    {
        pool = GetPool(caster);
        if (pool is null)
        {
            Log.Error("[SpawnVFXEffect] 场景中没有 SimplePool 组件！");
            return null;
        }

        if (vfxTemplate is null)
        {
            return null;
        }

        GameObject? targetObject = target.GameObject;
        Vector3 offset = SkillVectors.Of(customOffset);
        Vector3 position;
        Transform? parent = null;
        switch (positionType)
        {
            case VFXPositionType.Self:
                position = caster.Transform.Position + offset;
                parent = caster.Transform;
                break;
            case VFXPositionType.Target:
                // The target may have been destroyed before the effect ran; only the asynchronous
                // path warns about it.
                if (!EngineObject.Exists(targetObject))
                {
                    if (!synchronous)
                    {
                        Log.Warning("[SpawnVFXEffect] 目标无效，无法生成特效");
                    }

                    return null;
                }

                position = targetObject.Transform.Position + offset;
                parent = targetObject.Transform;
                break;
            default:
                // A point wins over a target object. With neither, the offset itself becomes the
                // world position: an offset of (0, 1, 0) puts the visual at (0, 1, 0).
                if (target.TryGetPoint(out Vector3 point))
                {
                    position = point + offset;
                }
                else if (EngineObject.Exists(targetObject))
                {
                    position = targetObject.Transform.Position + offset;
                    // Only the synchronous path offers the target as parent here, so an
                    // asynchronous visual stays where it appeared even with attachToTarget set.
                    parent = synchronous ? targetObject.Transform : null;
                }
                else
                {
                    position = offset;
                }

                break;
        }

        GameObject shown = pool.Get(vfxTemplate, position, vfxTemplate.Transform.Rotation);
        if (shown is null)
        {
            if (!synchronous)
            {
                Log.Error("[SpawnVFXEffect] 无法从 SimplePool 获取特效实例");
            }

            return null;
        }

        // The pool hands instances out under its own object, so a null parent detaches the visual
        // from it. Keeping the world position preserves the offset applied above.
        shown.Transform.SetParent(attachToTarget ? parent : null, worldPositionStays: true);
        List<ParticleEffect> effects = t_effects ??= new List<ParticleEffect>();
        shown.GetComponentsInChildren(effects);
        foreach (ParticleEffect fx in effects)
        {
            // A recycled instance still carries the start time of its last showing, so each
            // particle effect is set to start now.
            fx.StartTime = shown.World?.Time.Time ?? 0;
        }

        // The list lives on in a static field; clearing it keeps it from holding on to this
        // visual's components.
        effects.Clear();

        pool.ReturnAfter(shown, Lifetime);
        return shown;
    }

    public override IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Texts(vfxTemplate?.Name ?? "无特效");

    // Effects are content shared by every caster; a world runs on one thread.
    [ThreadStatic]
    private static List<ParticleEffect>? t_effects;
}
