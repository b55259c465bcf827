using System.Collections;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills;

/// <summary>
/// One piece of a skill's behaviour (content, shared by every skill that lists it, and by every world
/// that plays it: it keeps nothing of a run). The skill manager calls it when the skill is cast,
/// equipped, levelled, hits with the hero's attacks or is removed; a monster's skills call
/// <see cref="Execute"/> with the monster as caster and level 1. What an effect lays and must take
/// back later is held by whoever laid it (<see cref="LastingEffectSO"/>).
/// </summary>
public abstract class SkillEffectSO : IProjectileHitEffect
{
    /// <summary>The content id (shared effects are referenced by it); empty for inline effects.</summary>
    public string id { get; init; } = "";

    public abstract void Execute(GameObject caster, SkillTarget target, int skillLevel, float range);

    /// <summary>Runs <see cref="Execute"/> once and ends without waiting; spawn effects wait for what they spawned.</summary>
    public virtual IEnumerator ExecuteAsync(GameObject caster, SkillTarget target, int skillLevel, float range)
    {
        Execute(caster, target, skillLevel, range);
        yield break;
    }

    public virtual void OnSkillLevelUp(GameObject caster, int newLevel, float range)
    {
    }

    public virtual IReadOnlyList<string> GetParamDescriptions(int skillLevel) => Array.Empty<string>();

    public virtual void OnAttackHit(GameObject caster, MonsterController target, int skillLevel)
    {
    }

    public virtual void OnRemove(GameObject caster, int skillLevel)
    {
    }

    void IProjectileHitEffect.Execute(GameObject caster, CharacterBase target, int skillLevel, float range) =>
        Execute(caster, SkillTarget.Of(target), skillLevel, range);

    public override string ToString() => GetType().Name + (id.Length > 0 ? " " + id : "");

    // ---- helpers shared by the family ----

    /// <summary>base + perLevel × (level − 1).</summary>
    protected static float Scaled(float baseValue, float perLevel, int level) => baseValue + perLevel * (level - 1);

    protected static PlayerController? Hero(GameObject? caster) => caster is null ? null : caster.GetComponent<PlayerController>();

    protected static CharacterBase? Character(GameObject? caster) => caster is null ? null : caster.GetComponent<CharacterBase>();

    /// <summary>Live objects only: a destroyed one counts as absent.</summary>
    protected static bool Alive(CharacterBase? c) => EngineObject.Exists(c) && c.IsAlive;

    /// <summary>The hero's double-cost bonus when he has the passive, else 1.</summary>
    protected static float MpBonus(PlayerController? hero) => hero is not null && hero.hasDoubleCostPassive ? hero.GetMPBasedBonus() : 1f;

    /// <summary>The caster's hit on the target: its own bonuses, the target's mitigation, the kill credited to it.</summary>
    protected static float Deal(CharacterBase caster, CharacterBase target, float damage, DamageType type) =>
        caster.Strike(target, damage, type);

    /// <summary>
    /// Every present, living active monster within range of the point, in list order, into a buffer
    /// that the caller gives back with <see cref="Release"/> (a hit may start another scan meanwhile).
    /// </summary>
    protected static List<MonsterController> MonstersInRange(Vector3 from, float range)
    {
        List<MonsterController> buffer = t_buffers is { Count: > 0 } free ? free.Pop() : new List<MonsterController>();
        buffer.Clear();
        MonsterManager.Instance?.Index.InRange(from, range, buffer);
        return buffer;
    }

    /// <summary>The first few of <see cref="MonstersInRange"/>, without gathering the whole crowd; given back with <see cref="Release"/>.</summary>
    protected static List<MonsterController> FirstMonstersInRange(Vector3 from, float range, int most)
    {
        List<MonsterController> buffer = t_buffers is { Count: > 0 } free ? free.Pop() : new List<MonsterController>();
        buffer.Clear();
        MonsterManager.Instance?.Index.FirstInRange(from, range, most, buffer);
        return buffer;
    }

    protected static void Release(List<MonsterController> buffer)
    {
        buffer.Clear();
        (t_buffers ??= new Stack<List<MonsterController>>()).Push(buffer);
    }

    // One stack per thread: worlds on other threads borrow their own buffers.
    [ThreadStatic]
    private static Stack<List<MonsterController>>? t_buffers;

    protected static string[] Texts(params string[] texts) => texts;

    // Every number of a description goes through ShownNumber: whole amounts, percents, ratios, tenths.
    protected static string Whole(float value) => ShownNumber.Whole(value);

    protected static string Pct(float fraction) => ShownNumber.Percent(fraction);

    protected static string Ratio(float value) => ShownNumber.Ratio(value);

    protected static string Tenths(float value) => ShownNumber.Tenths(value);
}
