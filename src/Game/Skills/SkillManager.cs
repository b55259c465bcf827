using System.Collections;
using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills.Effects;

namespace Stonewalk.Game.Skills;

/// <summary>
/// Everything the hero knows about skills in a run: learned skills and levels, the equipped slots (2
/// to 4), skills granted by equipment, cooldowns, kill and cast counters, and the casting of active
/// skills. Passive skills lay their effects once while they are equipped or granted and take them
/// back when they are neither; their effects also hear the hero's attack hits.
/// </summary>
public sealed class SkillManager : Component
{
    public const int MaxSlots = 4;

    /// <summary>Frame times are floats: a cooldown this close to its end counts as ended.</summary>
    public const float CooldownTolerance = 1e-4f;

    /// <summary>The slots a run starts with; one more after each finished level, up to <see cref="MaxSlots"/>.</summary>
    public const int FirstSlots = 2;

    public PlayerController? player;
    public Dictionary<SkillData, int> allLearnedSkills = new();
    public List<SkillData> equippedSkills = new();
    public Dictionary<SkillData, int> equipmentSkills = new();
    public Dictionary<SkillData, float> skillCooldowns = new();
    public Dictionary<SkillData, int> killCounts = new();
    public Dictionary<SkillData, float> appliedBonuses = new();
    public Dictionary<SkillData, int> skillCastCounts = new();
    public SkillData? currentCastingSkill;
    public SkillData? channelingSkill;
    public float channelTimer;
    public bool doubleExtraDamageActive;
    public int doubleExtraDamageInstanceId = -1;
    public int maxSkillSlots = FirstSlots;

    // Passives whose effects are laid now, in the order they were laid, and how many laid passives
    // hold each effect object: a shared effect runs once and is removed with its last holder.
    private readonly List<SkillData> _appliedPassives = new();
    private readonly Dictionary<SkillEffectSO, int> _effectHolders = new();
    private readonly List<SkillData> _cooldownSnapshot = new();
    private readonly HashSet<SkillEffectSO> _hitVisited = new();

    // Cooldowns are taken down once a frame, before anyone casts in it (see AdvanceCooldowns), and a
    // cooldown that ran out keeps the game time it ran out at: an auto-cast attempt that fell due
    // earlier in a long frame is then judged at its own time, not at the frame's end.
    private readonly Dictionary<SkillData, double> _readyAt = new();
    private int _cooldownFrame = -1;

    // Counts the hero's falls: a cast started in one life is dropped when it would land in a later one.
    private int _castLife;

    // Skills that worn equipment granted and that were used up (a revive): the run grants them no
    // more, however often the item is taken off and put on again.
    private readonly List<SkillData> _usedUpGrants = new();

    public event Action<SkillData>? OnSkillUsed;
    public event Action<SkillData, float>? OnCooldownUpdated;
    public event Action<SkillData>? OnSkillLearned;
    public event Action<SkillData>? OnSkillEquipped;
    public event Action<SkillData>? OnSkillUnequipped;
    public event Action? OnMaxSkillSlotsChanged;
    public event Action<SkillData, SkillData>? OnSkillReplaced;
    public event Action<SkillData, int>? OnSkillLevelChanged;

    protected override void Awake()
    {
        player ??= GetComponent<PlayerController>();
        if (player is null)
        {
            Log.Error("SkillManager 需要同一对象上的 PlayerController 组件");
        }
    }

    // ---- queries ----

    public int MaxSkillSlots => maxSkillSlots;

    public bool HasSkill(SkillData? skill) => skill is not null && (allLearnedSkills.ContainsKey(skill) || equipmentSkills.ContainsKey(skill));

    public bool IsLearnedSkill(SkillData? skill) => skill is not null && allLearnedSkills.ContainsKey(skill);

    public bool HasEquipmentSkill(SkillData? skill) => skill is not null && equipmentSkills.ContainsKey(skill);

    public bool IsSkillEquipped(SkillData? skill) => skill is not null && equippedSkills.Contains(skill);

    public bool CanEquipSkill() => equippedSkills.Count < maxSkillSlots;

    /// <summary>Whether the passive's effects are laid now.</summary>
    public bool IsPassiveApplied(SkillData? skill) => skill is not null && _appliedPassives.Contains(skill);

    public int GetSkillLevel(SkillData? skill)
    {
        if (skill is null)
        {
            return 0;
        }

        if (allLearnedSkills.TryGetValue(skill, out int level))
        {
            return level;
        }

        return equipmentSkills.TryGetValue(skill, out int eq) ? eq : 0;
    }

    public int GetEffectiveSkillLevel(SkillData? skill) => GetSkillLevel(skill) + (player?.extraSkillEffectLevel ?? 0);

    public List<SkillData> GetAllLearnedSkills() => allLearnedSkills.Keys.ToList();

    public List<SkillData> GetEquippedSkills() => equippedSkills;

    public List<SkillData> GetEquipmentSkills() => equipmentSkills.Keys.ToList();

    /// <summary>The equipped skills in slot order, then the granted ones (a skill that is both comes twice): the auto-cast order.</summary>
    public IEnumerable<SkillData> GetAllUsableSkills()
    {
        for (int i = 0; i < equippedSkills.Count; i++)
        {
            yield return equippedSkills[i];
        }

        foreach (SkillData s in equipmentSkills.Keys)
        {
            yield return s;
        }
    }

    public float GetCooldown(SkillData? skill) => skill is not null && skillCooldowns.TryGetValue(skill, out float cd) ? cd : 0f;

    public int GetSkillCastCount(SkillEffectSO effect)
    {
        SkillData? owner = FirstUsableHolding(effect);
        return owner is not null ? skillCastCounts.GetValueOrDefault(owner) : 0;
    }

    public void SetSkillCastCount(SkillEffectSO effect, int count)
    {
        SkillData? owner = FirstUsableHolding(effect);
        if (owner is not null)
        {
            skillCastCounts[owner] = count;
        }
    }

    private SkillData? FirstUsableHolding(SkillEffectSO effect)
    {
        foreach (SkillData s in equippedSkills)
        {
            if (s.effects.Contains(effect))
            {
                return s;
            }
        }

        foreach (SkillData s in equipmentSkills.Keys)
        {
            if (s.effects.Contains(effect))
            {
                return s;
            }
        }

        return null;
    }

    // ---- casting ----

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

    public bool UseSkill(SkillData? skill, object? target) => UseSkill(skill, target, 0f);

    /// <summary>
    /// <see cref="UseSkill(SkillData?, object?)"/> for a cast that fell due <paramref name="late"/>
    /// seconds before now (see <see cref="CanUseSkill(SkillData?, float)"/>); its cooldown counts from then.
    /// </summary>
    public bool UseSkill(SkillData? skill, object? target, float late)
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

    private IEnumerator CastAfter(SkillData skill, object? target, int life)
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
    public object? ResolveTarget(SkillData skill, object? providedTarget)
    {
        switch (skill.targetType)
        {
            case SkillTargetType.None:
            case SkillTargetType.Self:
                return GameObject;
            case SkillTargetType.SingleEnemy:
                // Living monsters only: one that died since it was chosen gives way to the hero's
                // target, then to the nearest living monster in range.
                if (providedTarget is MonsterController m && m != null && m.IsAlive)
                {
                    return m;
                }

                if (providedTarget is GameObject go && go.GetComponent<MonsterController>() is { IsAlive: true } gm)
                {
                    return gm;
                }

                if (player?.currentTarget is { } current && current != null && current.IsAlive)
                {
                    return current;
                }

                return MonsterManager.Instance?.GetNearestMonster(Transform.Position, skill.range);
            case SkillTargetType.AllEnemies:
                return MonsterManager.Instance is { } mm ? new List<MonsterController>(mm.ActiveMonsters) : null;
            default:
                return providedTarget;
        }
    }

    /// <summary>Runs every effect at once (passives, channels), the skill marked as casting before each.</summary>
    public void ExecuteSkillEffects(SkillData skill, object? target)
    {
        int level = GetEffectiveSkillLevel(skill);
        object? resolved = ResolveTarget(skill, target);
        using HitSource.Scope source = HitSource.Enter(skill.skillID);
        foreach (SkillEffectSO effect in skill.effects)
        {
            currentCastingSkill = skill;
            effect.Execute(GameObject, resolved, level, skill.range);
        }
    }

    /// <summary>Runs the effects one after another, each waiting for the routine of the one before.</summary>
    public IEnumerator ExecuteSkillEffectsAsync(SkillData skill, object? target) => RunInThisLife(skill, target, _castLife);

    // The effects of a cast made in the given life of the hero: none runs once he has fallen since.
    private IEnumerator RunInThisLife(SkillData skill, object? target, int life)
    {
        if (life != _castLife)
        {
            yield break;
        }

        int level = GetEffectiveSkillLevel(skill);
        object? resolved = ResolveTarget(skill, target);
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
                ExecuteSkillEffects(skill, null);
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

    // ---- learning and levels ----

    public void LearnSkill(SkillData? skill)
    {
        if (skill is null)
        {
            return;
        }

        if (allLearnedSkills.ContainsKey(skill))
        {
            UpgradeSkill(skill);
            return;
        }

        allLearnedSkills[skill] = 1;
        OnSkillLearned?.Invoke(skill);
        OnSkillLevelChanged?.Invoke(skill, 1);
        if (skill.skillType == SkillType.Passive && skill.GetKillEffect() is not null && !killCounts.ContainsKey(skill))
        {
            // Kills already counted while equipment granted it stay, with the bonus they laid.
            killCounts[skill] = 0;
            appliedBonuses[skill] = 0;
        }

        if (equippedSkills.Count < maxSkillSlots)
        {
            EquipSkill(skill);
        }
    }

    public void UpgradeSkill(SkillData? skill)
    {
        if (skill is null || !allLearnedSkills.TryGetValue(skill, out int level) || level >= skill.maxLevel)
        {
            return;
        }

        level++;
        allLearnedSkills[skill] = level;
        OnSkillLevelChanged?.Invoke(skill, level);
        if (skill.skillType != SkillType.Passive)
        {
            return;
        }

        if (equippedSkills.Contains(skill))
        {
            RefreshEquippedSkillEffect(skill);
        }
        else if (_appliedPassives.Contains(skill))
        {
            // Laid through a grant only: its effects follow the new level. An unapplied passive lays nothing.
            int effective = GetEffectiveSkillLevel(skill);
            foreach (SkillEffectSO e in skill.effects)
            {
                currentCastingSkill = skill;
                e.OnSkillLevelUp(GameObject, effective, skill.range);
            }

            RecalculateKillEffect(skill);
        }
    }

    // ---- slots ----

    public bool EquipSkill(SkillData? skill)
    {
        if (skill is null)
        {
            return false;
        }

        if (!allLearnedSkills.ContainsKey(skill))
        {
            Log.Warning("技能 " + skill.skillName + " 未学习，无法装配");
            return false;
        }

        if (equippedSkills.Contains(skill))
        {
            Log.Warning("技能 " + skill.skillName + " 已装配");
            return false;
        }

        if (equippedSkills.Count >= maxSkillSlots)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "技能槽位已满（{0}），无法装配", maxSkillSlots));
            return false;
        }

        // In the slots first: effects that read what the skill holds (its saved cast count) find it.
        equippedSkills.Add(skill);
        if (skill.skillType == SkillType.Passive)
        {
            ApplyPassive(skill);
            RecalculateKillEffect(skill);
        }

        OnSkillEquipped?.Invoke(skill);
        return true;
    }

    public bool UnequipSkill(SkillData? skill)
    {
        if (skill is null || !equippedSkills.Remove(skill))
        {
            return false;
        }

        OnSkillUnequipped?.Invoke(skill);
        if (skill.skillType == SkillType.Passive && !equipmentSkills.ContainsKey(skill))
        {
            TakeBackKillBonus(skill);
            RemovePassive(skill, GetSkillLevel(skill));
        }

        return true;
    }

    public void ReplaceSkill(SkillData? oldSkill, SkillData? newSkill)
    {
        if (oldSkill is null || newSkill is null)
        {
            return;
        }

        if (!equippedSkills.Contains(oldSkill))
        {
            Log.Warning("旧技能 " + oldSkill.skillName + " 未装配");
            return;
        }

        if (!allLearnedSkills.ContainsKey(newSkill))
        {
            Log.Warning("新技能 " + newSkill.skillName + " 未学习");
            return;
        }

        UnequipSkill(oldSkill);
        if (CanEquipSkill())
        {
            EquipSkill(newSkill);
        }
        else
        {
            Log.Warning("装配槽位已满，无法替换");
        }

        OnSkillReplaced?.Invoke(oldSkill, newSkill);
    }

    /// <summary>One more slot, up to four; the map run calls it after each completed level.</summary>
    public void IncreaseMaxSkillSlots()
    {
        if (maxSkillSlots >= MaxSlots)
        {
            return;
        }

        maxSkillSlots++;
        AutoEquipPendingSkills();
        OnMaxSkillSlotsChanged?.Invoke();
    }

    public void AutoEquipPendingSkills()
    {
        foreach (SkillData s in allLearnedSkills.Keys.ToList())
        {
            if (equippedSkills.Count >= maxSkillSlots)
            {
                break;
            }

            if (!equippedSkills.Contains(s))
            {
                EquipSkill(s);
            }
        }
    }

    // ---- removal and grants ----

    public void RemoveLearnedSkill(SkillData? skill)
    {
        if (skill is null || !allLearnedSkills.ContainsKey(skill))
        {
            return;
        }

        if (equippedSkills.Contains(skill))
        {
            UnequipSkill(skill);
        }

        if (skill.GetKillEffect() is not null && !equipmentSkills.ContainsKey(skill))
        {
            TakeBackKillBonus(skill);
            killCounts.Remove(skill);
            appliedBonuses.Remove(skill);
        }

        // The cooldown runs on: a skill that comes back (a worn item grants it, a card teaches it
        // again) must not come back ready for free.
        allLearnedSkills.Remove(skill);
        Log.Info("技能 " + skill.skillName + " 已从玩家移除");
    }

    /// <summary>Equipment grants a skill at level 1 while worn (a passive lays its effects at once).</summary>
    public void AddEquipmentSkill(SkillData? skill)
    {
        if (skill is null || equipmentSkills.ContainsKey(skill))
        {
            return;
        }

        if (_usedUpGrants.Contains(skill))
        {
            Log.Info("技能 " + skill.skillName + " 已在本局用尽，装备不再赋予");
            return;
        }

        equipmentSkills[skill] = 1;
        OnSkillLevelChanged?.Invoke(skill, 1);
        if (skill.skillType != SkillType.Passive)
        {
            return;
        }

        if (skill.GetKillEffect() is not null && !killCounts.ContainsKey(skill))
        {
            killCounts[skill] = 0;
            appliedBonuses[skill] = 0;
        }

        ApplyPassive(skill);
        RecalculateKillEffect(skill);
    }

    /// <summary>
    /// The grant ends (its passive's effects are taken back). Its cooldown runs on, as an unequipped
    /// skill's does: taking the item off and on again must not make the skill ready, nor take the
    /// cooldown off a copy the hero learned himself.
    /// </summary>
    public void RemoveEquipmentSkill(SkillData? skill)
    {
        if (skill is null || !equipmentSkills.Remove(skill))
        {
            return;
        }

        if (skill.skillType == SkillType.Passive && !equippedSkills.Contains(skill))
        {
            TakeBackKillBonus(skill);
            RemovePassive(skill, 1);
        }
    }

    /// <summary>A granted skill is used up (its revive saved the hero): it goes, and no item grants it again this run.</summary>
    public void UseUpEquipmentSkill(SkillData? skill)
    {
        if (skill is null || !equipmentSkills.ContainsKey(skill))
        {
            return;
        }

        RemoveEquipmentSkill(skill);
        if (!_usedUpGrants.Contains(skill))
        {
            _usedUpGrants.Add(skill);
        }
    }

    // ---- passives ----

    private void ApplyPassive(SkillData skill)
    {
        if (_appliedPassives.Contains(skill))
        {
            return;
        }

        _appliedPassives.Add(skill);
        int level = GetEffectiveSkillLevel(skill);
        foreach (SkillEffectSO e in skill.effects)
        {
            int holders = _effectHolders.GetValueOrDefault(e);
            _effectHolders[e] = holders + 1;
            if (holders == 0)
            {
                currentCastingSkill = skill;
                e.Execute(GameObject, GameObject, level, skill.range);
            }
        }
    }

    private void RemovePassive(SkillData skill, int level)
    {
        if (!_appliedPassives.Remove(skill))
        {
            return;
        }

        foreach (SkillEffectSO e in skill.effects)
        {
            int holders = _effectHolders.GetValueOrDefault(e) - 1;
            if (holders > 0)
            {
                _effectHolders[e] = holders;
                continue;
            }

            if (_effectHolders.Remove(e))
            {
                e.OnRemove(GameObject, level);
            }
        }
    }

    /// <summary>Lays an equipped passive again at its current effective level, keeping the hero's HP and MP.</summary>
    public void RefreshEquippedSkillEffect(SkillData? skill)
    {
        if (skill is null || skill.skillType != SkillType.Passive || !equippedSkills.Contains(skill))
        {
            return;
        }

        float hp = player?.currentHP ?? 0, mp = player?.currentMP ?? 0;
        if (!_appliedPassives.Contains(skill))
        {
            ApplyPassive(skill);
        }
        else
        {
            int level = GetEffectiveSkillLevel(skill);
            foreach (SkillEffectSO e in skill.effects)
            {
                e.OnRemove(GameObject, level);
            }

            TakeBackKillBonus(skill);
            foreach (SkillEffectSO e in skill.effects)
            {
                currentCastingSkill = skill;
                e.Execute(GameObject, GameObject, level, skill.range);
            }
        }

        RecalculateKillEffect(skill);
        player?.UpdateHPMP(hp, mp);
    }

    public void RefreshAllPassiveSkills()
    {
        foreach (SkillData s in equippedSkills.ToList())
        {
            if (s.skillType == SkillType.Passive)
            {
                RefreshEquippedSkillEffect(s);
            }
        }
    }

    /// <summary>After a load: lays the equipped passives that are not laid yet.</summary>
    public void ReapplyPassiveSkills()
    {
        foreach (SkillData s in equippedSkills.ToList())
        {
            if (s.skillType == SkillType.Passive && !_appliedPassives.Contains(s))
            {
                ApplyPassive(s);
                RecalculateKillEffect(s);
            }
        }
    }

    // ---- kills and hits ----

    public void OnMonsterKilled()
    {
        foreach (SkillData s in equippedSkills)
        {
            CountKill(s);
        }

        foreach (SkillData s in equipmentSkills.Keys)
        {
            if (!equippedSkills.Contains(s))
            {
                CountKill(s);
            }
        }
    }

    private void CountKill(SkillData s)
    {
        if (s.skillType != SkillType.Passive || s.GetKillEffect() is null)
        {
            return;
        }

        killCounts[s] = Counters.Add(killCounts.GetValueOrDefault(s), 1);
        RecalculateKillEffect(s);
    }

    public void RecalculateKillEffect(SkillData? skill)
    {
        if (skill is null || skill.GetKillEffect() is not { } kill || !killCounts.TryGetValue(skill, out int count))
        {
            return;
        }

        if (!equippedSkills.Contains(skill) && !equipmentSkills.ContainsKey(skill))
        {
            return;
        }

        float target = kill.GetBonusPerKill(GetEffectiveSkillLevel(skill)) * count;
        float previous = appliedBonuses.GetValueOrDefault(skill);
        if (Approximately(target, previous))
        {
            return;
        }

        player?.buffManager?.AddFlatModifier(AttributeType.MaxHP, target - previous);
        appliedBonuses[skill] = target;
    }

    private void TakeBackKillBonus(SkillData skill)
    {
        if (appliedBonuses.TryGetValue(skill, out float bonus) && bonus != 0)
        {
            player?.buffManager?.AddFlatModifier(AttributeType.MaxHP, -bonus);
            appliedBonuses[skill] = 0;
        }
    }

    internal static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-9f);

    /// <summary>The hero's basic hit or a shot of his landed: the laid passives' effects hear it (twice while doubled).</summary>
    public void OnPlayerAttackHit(MonsterController? target)
    {
        if (target is null || target == null || _appliedPassives.Count == 0)
        {
            return;
        }

        bool twice = doubleExtraDamageActive;
        _hitVisited.Clear();
        for (int i = 0; i < _appliedPassives.Count; i++)
        {
            SkillData s = _appliedPassives[i];
            int level = GetEffectiveSkillLevel(s);
            using HitSource.Scope source = HitSource.Enter(s.skillID);
            foreach (SkillEffectSO e in s.effects)
            {
                if (e is DoubleExtraDamageEffectSO || !_hitVisited.Add(e))
                {
                    continue;
                }

                e.OnAttackHit(GameObject, target, level);
                if (twice)
                {
                    e.OnAttackHit(GameObject, target, level);
                }
            }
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

    public void SetDoubleExtraDamageActive(bool active, int instanceId)
    {
        if (active)
        {
            doubleExtraDamageActive = true;
            doubleExtraDamageInstanceId = instanceId;
        }
        else if (instanceId == doubleExtraDamageInstanceId)
        {
            doubleExtraDamageActive = false;
            doubleExtraDamageInstanceId = -1;
        }
    }

    // ---- save slice ----

    public List<SerializedLearnedSkill> GetLearnedSkillsSaveData() =>
        allLearnedSkills.Select(p => new SerializedLearnedSkill { skillID = p.Key.skillID, level = p.Value }).ToList();

    public List<string> GetEquippedSkillsSaveData() => equippedSkills.Select(s => s.skillID).ToList();

    public List<SerializedSkillCooldown> GetCooldownsSaveData() =>
        skillCooldowns.Select(p => new SerializedSkillCooldown { skillID = p.Key.skillID, remainingTime = p.Value }).ToList();

    public List<SerializedKillCount> GetKillCountsSaveData() =>
        killCounts.Select(p => new SerializedKillCount { skillID = p.Key.skillID, count = p.Value }).ToList();

    public List<SerializedSkillCastCount> GetSkillCastCountsSaveData() =>
        skillCastCounts.Select(p => new SerializedSkillCastCount { skillID = p.Key.skillID, count = p.Value }).ToList();

    public List<string> GetUsedUpGrantsSaveData() => _usedUpGrants.Select(s => s.skillID).ToList();

    /// <summary>The used-up grants of a saved run, before its equipment is worn again; unknown identifiers are skipped.</summary>
    public void LoadUsedUpGrants(List<string>? ids)
    {
        _usedUpGrants.Clear();
        foreach (string id in ids ?? Enumerable.Empty<string>())
        {
            if (SkillDatabase.Instance?.GetSkillByID(id) is { } s && !_usedUpGrants.Contains(s))
            {
                _usedUpGrants.Add(s);
            }
        }
    }

    /// <summary>
    /// Restores a saved run's skills (granted skills are kept: equipment grants its own again). Slots
    /// come back as two plus one per completed level, and never fewer than the saved equipped skills.
    /// Identifiers the database no longer has are skipped with a warning; the rest loads.
    /// </summary>
    public void LoadSaveData(
        List<SerializedLearnedSkill>? skills,
        List<string>? equippedIDs,
        List<SerializedSkillCooldown>? cooldowns,
        List<SerializedKillCount>? killCountsList,
        List<SerializedSkillCastCount>? castCountsList)
    {
        foreach (SkillData s in _appliedPassives.ToList())
        {
            if (!equipmentSkills.ContainsKey(s))
            {
                TakeBackKillBonus(s);
                RemovePassive(s, GetSkillLevel(s));
            }
        }

        foreach (SkillData s in killCounts.Keys.ToList())
        {
            if (!equipmentSkills.ContainsKey(s))
            {
                TakeBackKillBonus(s);
            }
        }

        allLearnedSkills.Clear();
        equippedSkills.Clear();
        skillCooldowns.Clear();
        _readyAt.Clear();
        // Kill records of skills that equipment grants stay with their laid bonus.
        foreach (SkillData s in killCounts.Keys.ToList())
        {
            if (!equipmentSkills.ContainsKey(s))
            {
                killCounts.Remove(s);
                appliedBonuses.Remove(s);
            }
        }

        skillCastCounts.Clear();
        channelingSkill = null;

        maxSkillSlots = Math.Min(MaxSlots, RunInfo.CurrentLevelIndex() + 2);
        SkillDatabase? db = SkillDatabase.Instance;
        foreach (SerializedLearnedSkill rec in skills ?? Enumerable.Empty<SerializedLearnedSkill>())
        {
            SkillData? s = db?.GetSkillByID(rec.skillID);
            if (s is null)
            {
                SaveManager.ReportSkipped("技能ID " + rec.skillID + " 未找到，跳过加载", db is not null);
                continue;
            }

            allLearnedSkills[s] = SavedLevel(s, rec.level);
        }

        foreach (string id in equippedIDs ?? Enumerable.Empty<string>())
        {
            SkillData? s = db?.GetSkillByID(id);
            if (s is null || !allLearnedSkills.ContainsKey(s) || equippedSkills.Contains(s))
            {
                Log.Warning("装配技能ID " + id + " 未找到或未学习，跳过");
                continue;
            }

            if (equippedSkills.Count >= MaxSlots)
            {
                SaveManager.ReportRepair(string.Format(CultureInfo.InvariantCulture, "Saved equipped skill {0} is past the {1} slots a run can have; it is not equipped.", id, MaxSlots));
                continue;
            }

            equippedSkills.Add(s);
        }

        maxSkillSlots = Math.Max(maxSkillSlots, Math.Min(MaxSlots, equippedSkills.Count));
        foreach (SerializedSkillCooldown rec in cooldowns ?? Enumerable.Empty<SerializedSkillCooldown>())
        {
            if (db?.GetSkillByID(rec.skillID) is { } s && rec.remainingTime > 0)
            {
                skillCooldowns[s] = SavedCooldown(s, rec.remainingTime);
            }
        }

        foreach (SerializedKillCount rec in killCountsList ?? Enumerable.Empty<SerializedKillCount>())
        {
            if (db?.GetSkillByID(rec.skillID) is { } s)
            {
                killCounts[s] = Counters.Read(rec.count, "kill count of " + s.skillID);
                RecalculateKillEffect(s);
            }
        }

        foreach (SerializedSkillCastCount rec in castCountsList ?? Enumerable.Empty<SerializedSkillCastCount>())
        {
            if (db?.GetSkillByID(rec.skillID) is { } s)
            {
                skillCastCounts[s] = Counters.Read(rec.count, "cast count of " + s.skillID);
            }
        }
    }

    // A saved level within what learning can reach: 1 to the skill's maximum.
    private static int SavedLevel(SkillData skill, int level)
    {
        int kept = Math.Clamp(level, 1, Math.Max(skill.maxLevel, 1));
        if (kept != level)
        {
            SaveManager.ReportRepair(string.Format(CultureInfo.InvariantCulture, "Saved level {0} of skill {1} is outside 1..{2}; it reads as {3}.", level, skill.skillID, skill.maxLevel, kept));
        }

        return kept;
    }

    // A cooldown never runs longer than the skill's own: cooldown reduction only shortens it.
    private static float SavedCooldown(SkillData skill, float remaining)
    {
        float longest = Math.Max(skill.cooldown, 0f);
        if (remaining <= longest)
        {
            return remaining;
        }

        SaveManager.ReportRepair(string.Format(CultureInfo.InvariantCulture, "Saved cooldown {0} of skill {1} is longer than its {2} s; it reads as {2}.", remaining, skill.skillID, longest));
        return longest;
    }
}
