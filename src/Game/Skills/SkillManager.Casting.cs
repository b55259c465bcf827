using System.Collections;
using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Skills;

/// <summary>
/// Casting: costs, cooldowns, the target a skill resolves, its effects run at once, after its cast
/// time or at the end of a channel, and dropped when the hero falls.
/// </summary>
public sealed partial class SkillManager
{
    /// <summary>Frame times are floats: a cooldown this close to its end counts as ended.</summary>
    public const float CooldownTolerance = 1e-4f;

    public Dictionary<SkillData, float> skillCooldowns = new();
    public SkillData? currentCastingSkill;
    public SkillData? channelingSkill;
    public float channelTimer;
    private readonly List<SkillData> _cooldownSnapshot = new();

    // Cooldowns are taken down once a frame, before anyone casts in it (see AdvanceCooldowns), and a
    // cooldown that ran out keeps the game time it ran out at: an auto-cast attempt that fell due
    // earlier in a long frame is then judged at its own time, not at the frame's end.
    private readonly Dictionary<SkillData, double> _readyAt = new();
    private int _cooldownFrame = -1;

    // Counts the hero's falls: a cast started in one life is dropped when it would land in a later one.
    private int _castLife;

    public float GetCooldown(SkillData? skill) => skill is not null && skillCooldowns.TryGetValue(skill, out float cd) ? cd : 0f;

    /// <summary>The mana a cast asks: double for an active skill while the double-cost passive is on.</summary>
    public float GetManaCost(SkillData skill)
    {
        float cost = skill.mpCost;
        if (player is not null && player.hasDoubleCostPassive && skill.skillType == SkillType.Active)
        {
            cost *= 2;
        }

        return cost;
    }

    /// <summary>The health a cast costs (a percentage of maximum HP when so marked).</summary>
    public float GetHealthCost(SkillData skill)
    {
        if (skill.hpCost <= 0)
        {
            return 0;
        }

        return skill.hpCostIsPercent && player is not null ? player.MaxHP * skill.hpCost / 100f : skill.hpCost;
    }

    /// <summary>
    /// Whether <see cref="UseSkill"/> would cast it now: usable, ready, the same mana UseSkill asks, more
    /// health than the health cost (a skill never kills its caster), and no channel waiting when it is
    /// itself a channel.
    /// </summary>
    public bool CanUseSkill(SkillData? skill) => CanUseSkill(skill, 0f);

    /// <summary>
    /// <see cref="CanUseSkill(SkillData?)"/> for an attempt that fell due <paramref name="late"/>
    /// seconds before now (an auto-cast attempt caught up in a long frame): its cooldown must have
    /// ended by then.
    /// </summary>
    public bool CanUseSkill(SkillData? skill, float late)
    {
        if (skill is null || player is null)
        {
            return false;
        }

        if (!equippedSkills.Contains(skill) && !equipmentSkills.ContainsKey(skill))
        {
            return false;
        }

        if (!IsCooledDown(skill, late))
        {
            return false;
        }

        if (IsChannelled(skill) && channelingSkill is not null)
        {
            return false;
        }

        if (skill.hpCost > 0 && !(player.currentHP > GetHealthCost(skill)))
        {
            return false;
        }

        float mana = GetManaCost(skill);
        return !(mana > 0 && player.currentMP < mana);
    }

    private static bool IsChannelled(SkillData skill) => skill.isChanneling && skill.castTime > 0;

    /// <summary>Whether the skill's cooldown had ended <paramref name="late"/> seconds ago.</summary>
    private bool IsCooledDown(SkillData skill, float late)
    {
        late = float.IsFinite(late) && late > 0 ? late : 0f;
        AdvanceCooldowns();
        if (skillCooldowns.TryGetValue(skill, out float left))
        {
            return left <= CooldownTolerance - late;
        }

        return !_readyAt.TryGetValue(skill, out double at) || at <= Time.TimePrecise - late + CooldownTolerance;
    }

    /// <summary>
    /// Starts the skill's cooldown as of a cast <paramref name="late"/> seconds ago, so casts that a
    /// long frame delays keep their cadence.
    /// </summary>
    private void StartCooldown(SkillData skill, float seconds, float late)
    {
        float left = seconds - late;
        if (left > 0)
        {
            skillCooldowns[skill] = left;
            _readyAt.Remove(skill);
        }
        else
        {
            skillCooldowns.Remove(skill);
            _readyAt[skill] = Time.TimePrecise + left;
        }
    }

    public bool UseSkill(SkillData? skill, SkillTarget target) => UseSkill(skill, target, 0f);

    /// <summary>
    /// <see cref="UseSkill(SkillData?, SkillTarget)"/> for a cast that fell due <paramref name="late"/>
    /// seconds before now (see <see cref="CanUseSkill(SkillData?, float)"/>); its cooldown counts from then.
    /// </summary>
    public bool UseSkill(SkillData? skill, SkillTarget target, float late)
    {
        late = float.IsFinite(late) && late > 0 ? late : 0f;
        if (skill is null || !CanUseSkill(skill, late))
        {
            return false;
        }

        PlayerController hero = player!;
        float mana = GetManaCost(skill);
        currentCastingSkill = skill;
        if (skill.hpCost > 0)
        {
            hero.TakeTrueDamage(GetHealthCost(skill));
        }

        float spend = mana * hero.manaCostMultiplier;
        if (spend > 0)
        {
            hero.SpendMana(spend);
        }

        if (skill.cooldown > 0)
        {
            float divisor = MathF.Max(1f + hero.CooldownReduction / 100f, 0.01f);
            StartCooldown(skill, skill.cooldown / divisor, late);
        }

        if (skill.castTime <= 0)
        {
            StartNow(RunInThisLife(skill, target, _castLife));
        }
        else if (skill.isChanneling)
        {
            channelingSkill = skill;
            channelTimer = skill.castTime;
        }
        else
        {
            StartCoroutine(CastAfter(skill, target, _castLife));
        }

        OnSkillUsed?.Invoke(skill);
        return true;
    }

    /// <summary>
    /// Runs a cast's effects at once, up to the first wait (a shot's flight, a visual's lifetime),
    /// and leaves the rest to a routine: a shot leaves in the frame it is paid for, at the monster
    /// that was alive to pay for, instead of later in the frame when another hit may have killed it.
    /// </summary>
    private void StartNow(IEnumerator body)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(body);
        try
        {
            while (stack.Count > 0)
            {
                IEnumerator top = stack.Peek();
                if (!top.MoveNext())
                {
                    stack.Pop();
                    continue;
                }

                if (top.Current is IEnumerator nested)
                {
                    stack.Push(nested);
                    continue;
                }

                StartCoroutine(Resume(stack, top.Current));
                return;
            }
        }
        catch (Exception e)
        {
            Log.Error($"Skill effects on '{Name}' failed: {e}");
        }
    }

    // The rest of a cast begun by StartNow: its pending wait first, then the effects as a routine runs them.
    private static IEnumerator Resume(Stack<IEnumerator> stack, object? pending)
    {
        yield return pending;
        while (stack.Count > 0)
        {
            IEnumerator top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }

            yield return top.Current;
        }
    }

    private IEnumerator CastAfter(SkillData skill, SkillTarget target, int life)
    {
        yield return new WaitForSeconds(skill.castTime);
        yield return RunInThisLife(skill, target, life);
    }

    /// <summary>
    /// The hero fell: every cast he started is dropped, as a monster's death drops its cast. A channel
    /// never completes; a timed cast, or the effects still to follow a shot, never run, even after a
    /// revive. Cooldowns and costs already paid stay.
    /// </summary>
    public void CancelPendingCasts()
    {
        _castLife++;
        channelingSkill = null;
        channelTimer = 0;
    }

    /// <summary>The target the skill's effects get, by its target type.</summary>
    public SkillTarget ResolveTarget(SkillData skill, SkillTarget providedTarget)
    {
        switch (skill.targetType)
        {
            case SkillTargetType.None:
            case SkillTargetType.Self:
                return SkillTarget.Self(GameObject, player);
            case SkillTargetType.SingleEnemy:
                // Living monsters only: one that died since it was chosen gives way to the hero's
                // target, then to the nearest living monster in range.
                if (providedTarget.Monster is { } m && EngineObject.Exists(m) && m.IsAlive)
                {
                    return SkillTarget.Of(m);
                }

                if (player?.currentTarget is { } current && EngineObject.Exists(current) && current.IsAlive)
                {
                    return SkillTarget.Of(current);
                }

                return SkillTarget.Of(MonsterManager.Instance?.GetNearestMonster(Transform.Position, skill.range));
            case SkillTargetType.AllEnemies:
                return MonsterManager.Instance is { } mm ? SkillTarget.All(new List<MonsterController>(mm.ActiveMonsters)) : SkillTarget.Nothing;
            default:
                return providedTarget;
        }
    }

    /// <summary>Runs every effect at once (passives, channels), the skill marked as casting before each.</summary>
    public void ExecuteSkillEffects(SkillData skill, SkillTarget target)
    {
        int level = GetEffectiveSkillLevel(skill);
        SkillTarget resolved = ResolveTarget(skill, target);
        using HitSource.Scope source = HitSource.Enter(skill.skillID);
        for (int i = 0; i < skill.effects.Count; i++)
        {
            currentCastingSkill = skill;
            skill.effects[i].Execute(GameObject, resolved, level, skill.range);
        }
    }

    /// <summary>Runs the effects one after another, each waiting for the routine of the one before.</summary>
    public IEnumerator ExecuteSkillEffectsAsync(SkillData skill, SkillTarget target) => RunInThisLife(skill, target, _castLife);

    // The effects of a cast made in the given life of the hero: none runs once he has fallen since.
    private IEnumerator RunInThisLife(SkillData skill, SkillTarget target, int life)
    {
        if (life != _castLife)
        {
            yield break;
        }

        int level = GetEffectiveSkillLevel(skill);
        SkillTarget resolved = ResolveTarget(skill, target);
        for (int i = 0; i < skill.effects.Count; i++)
        {
            if (life != _castLife)
            {
                yield break;
            }

            currentCastingSkill = skill;
            yield return HitSource.Within(skill.effects[i].ExecuteAsync(GameObject, resolved, level, skill.range), skill.skillID);
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        AdvanceCooldowns();
        if (channelingSkill is not null)
        {
            channelTimer -= dt;
            if (channelTimer <= 0)
            {
                SkillData skill = channelingSkill;
                channelingSkill = null;
                ExecuteSkillEffects(skill, SkillTarget.Nothing);
            }
        }
    }

    /// <summary>
    /// Takes this frame's time off the running cooldowns, once a frame: in the manager's own tick, or
    /// earlier when the hero casts first in the frame. A cooldown that runs out remembers when.
    /// </summary>
    private void AdvanceCooldowns()
    {
        int frame = Time.FrameCount;
        if (frame == _cooldownFrame)
        {
            return;
        }

        _cooldownFrame = frame;
        if (skillCooldowns.Count == 0)
        {
            return;
        }

        float dt = Time.DeltaTime;
        _cooldownSnapshot.Clear();
        foreach (SkillData s in skillCooldowns.Keys)
        {
            _cooldownSnapshot.Add(s);
        }

        foreach (SkillData s in _cooldownSnapshot)
        {
            if (!skillCooldowns.TryGetValue(s, out float left))
            {
                continue;
            }

            left -= dt;
            if (left <= 0)
            {
                skillCooldowns.Remove(s);
                _readyAt[s] = Time.TimePrecise + left;
            }
            else
            {
                skillCooldowns[s] = left;
            }

            OnCooldownUpdated?.Invoke(s, left);
        }
    }

    public void ResetLearnedSkillsCooldowns(SkillData? excludeSkill)
    {
        int others = 0;
        foreach (SkillData s in equippedSkills)
        {
            if (ReferenceEquals(s, excludeSkill))
            {
                continue;
            }

            others++;
            if (skillCooldowns.Remove(s))
            {
                OnCooldownUpdated?.Invoke(s, 0);
            }
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "[SkillManager] 已重置 {0} 个装配技能的冷却", others));
    }
}
