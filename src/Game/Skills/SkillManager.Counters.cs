/*
 * Counts kills for passives that have a kill effect, turning each count into flat maximum HP on
 * the hero, and keeps a cast count per skill for effects to read and write. A kill runs from
 * OnMonsterKilled through CountKill to RecalculateKillEffect, which lays the whole total again.
 * appliedBonuses mirrors what is laid, while killCounts outlives it: an unequipped skill loses its
 * bonus but keeps its kills, and equipping it lays the bonus again.
 */
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Skills;

/// <summary>The kills and casts counted for passives: a kill bonus laid as maximum HP, and saved cast counts.</summary>
public sealed partial class SkillManager
{
    public Dictionary<SkillData, int> killCounts = new();
    public Dictionary<SkillData, float> appliedBonuses = new();
    public Dictionary<SkillData, int> skillCastCounts = new();

    /// <summary>The cast count kept for the first usable skill that lists the effect; 0 when none does.</summary>
    public int GetSkillCastCount(SkillEffectSO effect) => GetSkillCastCount(null, effect);

    /// <summary>The cast count kept for the skill whose passive counts (the first usable skill listing the effect when none is named).</summary>
    public int GetSkillCastCount(SkillData? skill, SkillEffectSO effect)
    {
        SkillData? owner = skill ?? FirstUsableHolding(effect);
        return owner is not null ? skillCastCounts.GetValueOrDefault(owner) : 0;
    }

    public void SetSkillCastCount(SkillEffectSO effect, int count) => SetSkillCastCount(null, effect, count);

    public void SetSkillCastCount(SkillData? skill, SkillEffectSO effect, int count)
    {
        SkillData? owner = skill ?? FirstUsableHolding(effect);
        if (owner is not null)
        {
            skillCastCounts[owner] = count;
        }
    }

    /// <summary>
    /// Equipped skills come before granted ones, so when two skills list the same effect, the first
    /// in the slots gets the count; a caller that means another skill must name it.
    /// </summary>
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

    public void OnMonsterKilled()
    {
        foreach (SkillData s in equippedSkills)
        {
            CountKill(s);
        }

        foreach (SkillData s in equipmentSkills.Keys)
        {
            // A skill both equipped and granted counts a kill once.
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

        // Worked out from the full count, so a new level reprices old kills too: 10 kills at 2 HP
        // hold 20, and at 3 HP they hold 30.
        float target = kill.GetBonusPerKill(GetEffectiveSkillLevel(skill)) * count;
        float previous = appliedBonuses.GetValueOrDefault(skill);
        if (Approximately(target, previous))
        {
            return;
        }

        // The skill is the source of its kill bonus.
        player?.Modifiers.Set(skill, ModifierKind.Flat, AttributeType.MaxHP, target);
        appliedBonuses[skill] = target;
    }

    private void TakeBackKillBonus(SkillData skill)
    {
        if (appliedBonuses.TryGetValue(skill, out float bonus) && bonus != 0)
        {
            player?.Modifiers.Remove(skill, ModifierKind.Flat, AttributeType.MaxHP);
            // Back to zero, or the next RecalculateKillEffect would find the total unchanged and
            // skip laying it.
            appliedBonuses[skill] = 0;
        }
    }

    /// <summary>
    /// The tolerance grows with the values, about 0.001 at 1000, and has a floor of 1e-9 so that
    /// two zeros pass the strict comparison.
    /// </summary>
    internal static bool Approximately(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-9f);
}
