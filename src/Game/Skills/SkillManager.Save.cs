/*
 * Turns the manager's skills, slots, cooldowns and counters into records keyed by skillID, and
 * rebuilds them through SkillDatabase on load. LoadSaveData takes back what the old state laid on
 * the hero, clears it, then restores levels, slots, cooldowns and counts in that order, since an
 * equipped skill must already be learned and a kill bonus needs a usable skill. It does not lay
 * the equipped passives' effects: ReapplyPassiveSkills has to follow. LoadUsedUpGrants stands
 * apart because AddEquipmentSkill consults its list when items grant skills.
 */
using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;

namespace Stonewalk.Game.Skills;

/// <summary>The skill manager's slice of a run's save.</summary>
public sealed partial class SkillManager
{
    public List<SerializedLearnedSkill> GetLearnedSkillsSaveData() =>
        allLearnedSkills.Select(p => new SerializedLearnedSkill { skillID = p.Key.skillID, level = p.Value }).ToList();

    public List<string> GetEquippedSkillsSaveData() => equippedSkills.Select(s => s.skillID).ToList();

    /// <summary>
    /// Seconds left, not an end time, so the value holds whatever the game clock reads on load.
    /// </summary>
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
        // Works on a copy, since RemovePassive shrinks the list. A passive that equipment also
        // grants stays laid.
        foreach (SkillData s in _appliedPassives.ToList())
        {
            if (!equipmentSkills.ContainsKey(s))
            {
                TakeBackKillBonus(s);
                RemovePassive(s, GetSkillLevel(s));
            }
        }

        // Reaches bonuses whose passive is not laid, such as those an earlier load laid before
        // ReapplyPassiveSkills ran; where the loop above already took one back, its record is 0
        // and nothing happens.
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
        // An old ready time left here could refuse an auto-cast attempt that fell due before it.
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
        // Dropped without running its effects; Update reads channelTimer only while a channel is
        // set.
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

            // A skill listed twice keeps its last level.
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

            // Tested against MaxSlots, not maxSkillSlots, so a save with more skills than its
            // level index allows keeps them; the slot count is raised after the loop.
            if (equippedSkills.Count >= MaxSlots)
            {
                SaveManager.ReportRepair(string.Format(CultureInfo.InvariantCulture, "Saved equipped skill {0} is past the {1} slots a run can have; it is not equipped.", id, MaxSlots));
                continue;
            }

            // Added directly: EquipSkill would apply the lower slot limit and lay a passive's
            // effects at once.
            equippedSkills.Add(s);
        }

        // With level index 0 and three saved skills, 2 slots become 3.
        maxSkillSlots = Math.Max(maxSkillSlots, Math.Min(MaxSlots, equippedSkills.Count));
        foreach (SerializedSkillCooldown rec in cooldowns ?? Enumerable.Empty<SerializedSkillCooldown>())
        {
            // The skill need not be learned, as cooldowns run on after a skill is removed.
            if (db?.GetSkillByID(rec.skillID) is { } s && rec.remainingTime > 0)
            {
                skillCooldowns[s] = SavedCooldown(s, rec.remainingTime);
            }
        }

        foreach (SerializedKillCount rec in killCountsList ?? Enumerable.Empty<SerializedKillCount>())
        {
            if (db?.GetSkillByID(rec.skillID) is { } s)
            {
                // The bonus depends on the levels and slots restored above; a skill neither
                // equipped nor granted keeps its count but lays nothing.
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
        // With a maximum of 5, a saved 7 reads as 5 and a saved 0 as 1. The inner Max keeps the
        // bounds in order, as Math.Clamp throws when the lower exceeds the upper.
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
        // 12 s left on an 8 s skill reads as 8; a negative cooldown counts as 0.
        float longest = Math.Max(skill.cooldown, 0f);
        if (remaining <= longest)
        {
            return remaining;
        }

        SaveManager.ReportRepair(string.Format(CultureInfo.InvariantCulture, "Saved cooldown {0} of skill {1} is longer than its {2} s; it reads as {2}.", remaining, skill.skillID, longest));
        return longest;
    }
}
