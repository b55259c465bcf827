using System.Globalization;
using Stonewalk.Engine;

namespace Stonewalk.Game.Skills;

/// <summary>Learning and levels, the equipped slots, and the skills worn equipment grants.</summary>
public sealed partial class SkillManager
{
    public Dictionary<SkillData, int> allLearnedSkills = new();
    public List<SkillData> equippedSkills = new();
    public Dictionary<SkillData, int> equipmentSkills = new();
    public int maxSkillSlots = FirstSlots;

    // Skills that worn equipment granted and that were used up (a revive): the run grants them no
    // more, however often the item is taken off and put on again.
    private readonly List<SkillData> _usedUpGrants = new();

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
            LevelUpEffects(skill, GetEffectiveSkillLevel(skill));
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
}
