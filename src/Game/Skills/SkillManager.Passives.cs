using System.Collections;
using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Monsters;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills.Effects;

namespace Stonewalk.Game.Skills;

/// <summary>Passive skills: their effects laid while equipped or granted, refreshed at a new level, and the hero's hits they hear.</summary>
public sealed partial class SkillManager
{
    public bool doubleExtraDamageActive;
    public int doubleExtraDamageInstanceId = -1;

    // Passives whose effects are laid now, in the order they were laid, and how many laid passives
    // hold each effect object: a shared effect runs once and is removed with its last holder.
    private readonly List<SkillData> _appliedPassives = new();
    private readonly Dictionary<SkillEffectSO, int> _effectHolders = new();
    private readonly HashSet<SkillEffectSO> _hitVisited = new();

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
                e.Execute(GameObject, SkillTarget.Self(GameObject, player), level, skill.range);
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
                e.Execute(GameObject, SkillTarget.Self(GameObject, player), level, skill.range);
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
}
