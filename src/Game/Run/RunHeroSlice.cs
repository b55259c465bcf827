using Stonewalk.Game.Buffs;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Startup;

namespace Stonewalk.Game.Run;

/// <summary>
/// The hero of the run in progress as the save writes him (<c>mapPlayer</c> or <c>randomPlayer</c>,
/// the other one left as it was). While a part runs he is written as he stood at its start, whatever
/// asked for the save (the settings, a pet, a talent): the run position still points at that start.
/// Between parts he is written live, unless dead: a dead hero is never the resume point. Once the
/// record is written, the run's counters go beside him as of the same moment (a file of their own).
/// The map catalogue registers it; nobody hands it out: the hero reads his slice himself when his run continues.
/// </summary>
public sealed class RunHeroSlice : ISaveSlice
{
    // What the last gather wrote, for the counters written after it: the mode, and whether at a part's start.
    private bool? _savedRandom;
    private bool _atPartStart;

    public SaveSliceOrder Order => SaveSliceOrder.Hero;

    public string? Name => null;

    public void Gather(SaveData record)
    {
        (_savedRandom, _atPartStart) = (null, false);
        MapController? run = MapController.Instance;
        if (run is { IsBeingDestroyed: false, PartStartPlayer: { } atStart })
        {
            if (run.IsRandom)
            {
                record.randomPlayer = atStart;
            }
            else
            {
                record.mapPlayer = atStart;
            }

            (_savedRandom, _atPartStart) = (run.IsRandom, true);
        }
        else if (PlayerController.Instance is { isDead: false } hero)
        {
            if (hero.IsRandom)
            {
                record.randomPlayer = Of(hero);
            }
            else
            {
                record.mapPlayer = Of(hero);
            }

            _savedRandom = hero.IsRandom;
        }
    }

    public void Saved(SaveData record)
    {
        if (_savedRandom is bool random)
        {
            RunRecord.Instance?.OnHeroSaved(random, _atPartStart);
        }
    }

    /// <summary>The hero's run slice as a save writes it.</summary>
    public static SerializedPlayer Of(PlayerController hero)
    {
        SerializedPlayer player = hero.GetSaveData();
        if (hero.ResumedFrom is { } read)
        {
            KeepWhatWasNotLoaded(player, read);
        }

        return player;
    }

    /// <summary>
    /// A hero resumed from a record while a database was missing could not take in what that database
    /// describes; those lists go back into the record exactly as they were read, so a database that
    /// failed to load never costs the run its skills, buffs, equipment or gems.
    /// </summary>
    public static void KeepWhatWasNotLoaded(SerializedPlayer player, SerializedPlayer read)
    {
        if (SkillDatabase.Instance is null)
        {
            player.learnedSkills = read.learnedSkills;
            player.equippedSkillIDs = read.equippedSkillIDs;
            player.skillCooldowns = read.skillCooldowns;
            player.skillKillCounts = read.skillKillCounts;
            player.skillCastCounts = read.skillCastCounts;
        }

        if (BuffDatabase.Instance is null)
        {
            player.activeBuffs = read.activeBuffs;
        }

        if (!StartupDatabases.EquipmentLoaded)
        {
            player.equippedEquipmentIDs = read.equippedEquipmentIDs;
            player.ownedEquipmentIDs = read.ownedEquipmentIDs;
        }

        if (!StartupDatabases.GemsLoaded)
        {
            player.gems = read.gems;
        }
    }
}
