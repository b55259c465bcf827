using System.Globalization;
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;

namespace Stonewalk.Game.Player;

/// <summary>The hero's slice of the save: his run state and, through him, his managers' slices.</summary>
public sealed partial class PlayerController
{
    /// <summary>The saved record this hero resumed from; null for a run started anew.</summary>
    public SerializedPlayer? ResumedFrom { get; private set; }

    public SerializedPlayer GetSaveData() => new()
    {
        currentHP = currentHP,
        currentMP = currentMP,
        powerStones = powerStones,
        reviveTimes = reviveTimes,
        learnedSkills = skillManager?.GetLearnedSkillsSaveData() ?? new List<SerializedLearnedSkill>(),
        equippedSkillIDs = skillManager?.GetEquippedSkillsSaveData() ?? new List<string>(),
        skillCooldowns = skillManager?.GetCooldownsSaveData() ?? new List<SerializedSkillCooldown>(),
        skillKillCounts = skillManager?.GetKillCountsSaveData() ?? new List<SerializedKillCount>(),
        skillCastCounts = skillManager?.GetSkillCastCountsSaveData() ?? new List<SerializedSkillCastCount>(),
        activeBuffs = buffManager?.GetActiveBuffsSaveData() ?? new List<SerializedActiveBuff>(),
        equippedEquipmentIDs = equipmentManager?.GetSaveDataEquipped() ?? new List<string>(),
        ownedEquipmentIDs = equipmentManager?.GetSaveDataOwned() ?? new List<string>(),
        gems = gemManager?.GetSaveData() ?? new List<SerializedGem>(),
        usedEquipmentSkillIDs = skillManager?.GetUsedUpGrantsSaveData() ?? new List<string>(),
        buffShares = buffManager?.GetBuffSharesSaveData() ?? new List<SerializedBuffShare>(),
    };

    public void LoadFromSaveData(SerializedPlayer? saveData)
    {
        if (saveData is null)
        {
            return;
        }

        powerStones = Counters.Read(saveData.powerStones, "power stones");
        reviveTimes = Math.Clamp(saveData.reviveTimes, 0, RevivesPerRun);
        if (reviveTimes != saveData.reviveTimes)
        {
            SaveManager.ReportRepair(string.Format(CultureInfo.InvariantCulture, "Saved revives {0} are more than a run grants; they read as {1}.", saveData.reviveTimes, reviveTimes));
        }

        // Skills, gems, buffs, equipment, then the factions. While the hero loads, equipment and
        // faction tiers adopt the buff instances restored from the save instead of laying new ones.
        using (BatchStatsChanges())
        {
            skillManager?.LoadSaveData(saveData.learnedSkills, saveData.equippedSkillIDs, saveData.skillCooldowns, saveData.skillKillCounts, saveData.skillCastCounts);
            skillManager?.LoadUsedUpGrants(saveData.usedEquipmentSkillIDs);
            gemManager?.LoadSaveData(saveData.gems);
            buffManager?.LoadSaveData(saveData.activeBuffs);
            buffManager?.LoadBuffShares(saveData.buffShares);
            equipmentManager?.LoadSaveData(saveData.equippedEquipmentIDs, saveData.ownedEquipmentIDs);
            skillManager?.ReapplyPassiveSkills();
            factionManager?.RefreshAllFactions();
            buffManager?.EndRestore();
        }

        float maxHp = MaxHP, maxMp = MaxMP;
        lastMaxHP = maxHp;
        lastMaxMP = maxMp;
        currentHP = Math.Clamp(saveData.currentHP, 0, maxHp);
        currentMP = Math.Clamp(saveData.currentMP, 0, maxMp);
        InvokeHealthChanged(currentHP, maxHp);
        OnManaChanged?.Invoke(currentMP, maxMp);
        OnPowerStonesChanged?.Invoke(powerStones);
        OnSkillsLoaded?.Invoke();

        // A run saved at the moment of death resumes into that death: the revive offer or the run's end
        // follows, instead of a hero who walks on with no health and can never be hit.
        if (currentHP <= 0)
        {
            Die();
        }
    }
}
