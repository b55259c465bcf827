using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Skills.Effects;

namespace Stonewalk.Game.Skills;

/// <summary>Passive skills: their effects laid while equipped or granted, refreshed at a new level, and the hero's hits they hear.</summary>
public sealed partial class SkillManager
{
    public bool doubleExtraDamageActive;

    /// <summary>Who switched the doubling on (a passive's state); only it switches it off.</summary>
    public object? doubleExtraDamageOwner;

    // Passives whose effects are laid now, in the order they were laid, and what each of their
    // effects laid (its state, in the skill's effect order). Every passive lays its own: an effect
    // that two passives list is laid and taken back for each of them.
    private readonly List<SkillData> _appliedPassives = new();
    private readonly Dictionary<SkillData, EffectState?[]> _laid = new();

    private void ApplyPassive(SkillData skill)
    {
        if (_appliedPassives.Contains(skill))
        {
            return;
        }

        _appliedPassives.Add(skill);
        _laid[skill] = LayEffects(skill, GetEffectiveSkillLevel(skill));
    }

    private void RemovePassive(SkillData skill, int level)
    {
        if (!_appliedPassives.Remove(skill))
        {
            return;
        }

        if (_laid.Remove(skill, out EffectState?[]? states))
        {
            TakeBackEffects(skill, states, level);
        }
    }

    /// <summary>Runs a passive's effects on the hero, the skill marked as casting before each; what the lasting ones laid.</summary>
    private EffectState?[] LayEffects(SkillData skill, int level)
    {
        var states = new EffectState?[skill.effects.Count];
        for (int i = 0; i < skill.effects.Count; i++)
        {
            currentCastingSkill = skill;
            SkillEffectSO e = skill.effects[i];
            if (e is LastingEffectSO lasting)
            {
                states[i] = lasting.Lay(GameObject, skill, level, skill.range);
            }
            else
            {
                e.Execute(GameObject, SkillTarget.Self(GameObject, player), level, skill.range);
            }
        }

        return states;
    }

    private void TakeBackEffects(SkillData skill, EffectState?[] states, int level)
    {
        for (int i = 0; i < skill.effects.Count; i++)
        {
            SkillEffectSO e = skill.effects[i];
            if (e is not LastingEffectSO lasting)
            {
                e.OnRemove(GameObject, level);
            }
            else if (i < states.Length && states[i] is { } state)
            {
                lasting.OnRemove(state, GameObject, level);
            }
        }
    }

    /// <summary>A passive laid through a grant only follows its new level.</summary>
    private void LevelUpEffects(SkillData skill, int level)
    {
        EffectState?[]? states = _laid.GetValueOrDefault(skill);
        for (int i = 0; i < skill.effects.Count; i++)
        {
            currentCastingSkill = skill;
            SkillEffectSO e = skill.effects[i];
            if (e is not LastingEffectSO lasting)
            {
                e.OnSkillLevelUp(GameObject, level, skill.range);
            }
            else if (states is not null && i < states.Length && states[i] is { } state)
            {
                lasting.OnSkillLevelUp(state, GameObject, level, skill.range);
            }
        }
    }

    /// <summary>What a laid passive's effect holds now (none for an effect that keeps nothing, or a passive not laid).</summary>
    public EffectState? LaidState(SkillData skill, int effectIndex) =>
        _laid.TryGetValue(skill, out EffectState?[]? states) && effectIndex >= 0 && effectIndex < states.Length ? states[effectIndex] : null;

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
            TakeBackEffects(skill, _laid[skill], level);
            TakeBackKillBonus(skill);
            _laid[skill] = LayEffects(skill, level);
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

    /// <summary>The hero's basic hit or a shot of his landed: the laid passives' effects hear it (twice while doubled).</summary>
    public void OnPlayerAttackHit(MonsterController? target)
    {
        if (!EngineObject.Exists(target) || _appliedPassives.Count == 0)
        {
            return;
        }

        bool twice = doubleExtraDamageActive;
        for (int i = 0; i < _appliedPassives.Count; i++)
        {
            SkillData s = _appliedPassives[i];
            int level = GetEffectiveSkillLevel(s);
            using HitSource.Scope source = HitSource.Enter(s.skillID);
            for (int j = 0; j < s.effects.Count; j++)
            {
                SkillEffectSO e = s.effects[j];
                if (e is DoubleExtraDamageEffectSO)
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

    public void SetDoubleExtraDamageActive(bool active, object owner)
    {
        if (active)
        {
            doubleExtraDamageActive = true;
            doubleExtraDamageOwner = owner;
        }
        else if (ReferenceEquals(owner, doubleExtraDamageOwner))
        {
            doubleExtraDamageActive = false;
            doubleExtraDamageOwner = null;
        }
    }
}
