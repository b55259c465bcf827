/*
 * Measures what saving costs, using a made-up record that is larger than play is expected to
 * produce. EncodeMs times SaveCodec.Encode alone on that record. WriteMs starts a real game
 * session in a temporary folder, puts the same large hero beside the live one and times
 * SaveToLocal. Both do untimed rounds first, so that start-up work such as JIT compilation weighs
 * less on the average.
 */
using System.Diagnostics;
using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;
using Stonewalk.Game.Startup;

namespace Stonewalk.Sim;

/// <summary>The save's two figures: encoding a full mid-run record, and one whole durable local save.</summary>
internal static class SaveBench
{
    /// <summary>
    /// A record as a long normal run leaves it: every list of the hero's slice filled well past what a
    /// run gathers (16 skills, 12 buffs, 24 pieces of equipment, 30 gems of 3 affixes), and a random
    /// run just begun.
    /// </summary>
    public static SaveData FullRecord()
    {
        // The constant seed makes the drawn values repeat from call to call, which keeps
        // measurements comparable. All draws share this one generator, so adding or moving one
        // changes the values that follow it.
        var rnd = new SeededRandom(5);
        // Fills the large hero, drawing from the rnd of the enclosing method.
        SerializedPlayer Player()
        {
            var p = new SerializedPlayer { currentHP = 1234.5678f, currentMP = 210.25f, powerStones = 4321, reviveTimes = 1 };
            for (int i = 0; i < 16; i++)
            {
                // One id links the four lists, so each learned skill has its own cooldown, kill
                // count and cast count. Levels cycle from 1 to 5: skill_7 gets 1 + 7 % 5 = 3.
                string id = "skill_" + i.ToString(CultureInfo.InvariantCulture);
                p.learnedSkills.Add(new SerializedLearnedSkill { skillID = id, level = 1 + (i % 5) });
                p.skillCooldowns.Add(new SerializedSkillCooldown { skillID = id, remainingTime = rnd.Range(0f, 30f) });
                p.skillKillCounts.Add(new SerializedKillCount { skillID = id, count = rnd.Range(0, 500) });
                p.skillCastCounts.Add(new SerializedSkillCastCount { skillID = id, count = rnd.Range(0, 900) });
            }

            // These must be among the ids learned above, skill_0 to skill_15, for the record to
            // agree with itself.
            p.equippedSkillIDs.AddRange(new[] { "skill_0", "skill_3", "skill_7", "skill_11" });
            for (int i = 0; i < 12; i++)
            {
                // Stacks cycle through 1, 2 and 3. Buffs 0, 4 and 8 get float.MaxValue as their
                // remaining time, so the record holds that extreme as well as ordinary times below
                // a minute.
                p.activeBuffs.Add(new SerializedActiveBuff { buffID = "buff_" + i.ToString(CultureInfo.InvariantCulture), stacks = 1 + i % 3, remainingTime = i % 4 == 0 ? float.MaxValue : rnd.Range(0f, 60f), effectTimer = rnd.Range(0f, 1f) });
            }

            for (int i = 0; i < 24; i++)
            {
                p.ownedEquipmentIDs.Add("equip_" + i.ToString(CultureInfo.InvariantCulture));
            }

            // Picked from the 24 owned ids above, so that nothing is equipped without being owned.
            p.equippedEquipmentIDs.AddRange(new[] { "equip_1", "equip_5", "equip_9", "equip_13" });
            for (int i = 0; i < 30; i++)
            {
                // Gems with an even index name a piece of equipment, and the others carry an empty
                // string. The % 24 keeps the name within the owned ids: gem 26 names equip_2,
                // which gem 2 names as well.
                var g = new SerializedGem { gemID = rnd.NewGuid().ToString("D"), gemType = (GemType)(i % 3), rarity = (Rarity)(i % 4), socketedEquipmentID = i % 2 == 0 ? "equip_" + (i % 24).ToString(CultureInfo.InvariantCulture) : "" };
                for (int a = 0; a < 3; a++)
                {
                    // A gem's affixes take consecutive attribute types starting at its own index,
                    // and the remainder wraps them so the cast stays below AttributeSet.Count.
                    g.affixes.Add(new SerializedAffix { attributeType = (AttributeType)((i + a) % AttributeSet.Count), value = rnd.Range(0.5f, 40f) });
                }

                p.gems.Add(g);
            }

            return p;
        }

        // Only mapPlayer is the large hero; randomPlayer is a small one, as at the start of a run.
        // Braces without new, as for unlockedDifficulties and ownedPetIDs, add to a list the
        // object already created, so those members must not start out null.
        var s = new SaveData
        {
            saveTimestamp = 638_900_000_000_000_000,
            bgmVolume = 0.8f,
            sfxVolume = 0.65f,
            fpsSwitch = true,
            talentStones = 7,
            talentType = TalentType.Magic,
            mapProgress = new SerializedMapProgress { unlockedDifficulties = { 3, 2, 1 }, mapId = 2, currentDifficulty = 2, currentLevelIndex = 1, currentPartIndex = 3, mapTalent = TalentType.Magic, mapRank = TalentRank.B, isRandomStarted = true, randomLevelIndex = 2, randomPartIndex = 1 },
            mapPlayer = Player(),
            randomPlayer = new SerializedPlayer { currentHP = 900, currentMP = 100, powerStones = 24, reviveTimes = 1, activeBuffs = { new SerializedActiveBuff { buffID = "buff_0", stacks = 1, remainingTime = 12.5f } } },
            finishGuide = true,
            ownedPetIDs = { "pet_fox", "pet_owl", "pet_cat" },
            currentPetID = "pet_owl",
            gameCurrency = 93,
        };
        // Walks the enum rather than a fixed list, so a new talent type enters the record without
        // a change here.
        foreach (TalentType t in Enum.GetValues<TalentType>())
        {
            s.talents.Add(new SerializedPlayerTalent { type = t, currentRank = TalentRank.B, isUnlocked = true, getTalentStonesMapIds = { 1, 2, 3 } });
        }

        return s;
    }

    /// <summary>Average milliseconds of one encode of the full record to its stored text.</summary>
    public static double EncodeMs(int iterations = 4000)
    {
        // Built once, outside the timed loop, so the figure covers encoding and not the making of
        // the record.
        SaveData record = FullRecord();
        for (int i = 0; i < 500; i++)
        {
            SaveCodec.Encode(record);
        }

        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < iterations; i++)
        {
            SaveCodec.Encode(record);
        }

        // Needs iterations above zero. This is a floating-point division, so zero would give no
        // exception but a result that is not a usable number.
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds / iterations;
    }

    /// <summary>Average milliseconds of one whole local save in the middle of a run (gather, encode, durable write).</summary>
    public static (double Ms, int Bytes) WriteMs(string root, int iterations = 200)
    {
        // The new GUID gives each call a folder of its own, so the session starts without an
        // earlier save and the cleanup removes only what this call made.
        string dir = Path.Combine(Path.GetTempPath(), "stonewalk-bench-" + Guid.NewGuid().ToString("N"));
        World world = GameIdentity.NewWorld(1);
        try
        {
            GameSession session = GameBoot.Create(world, new GameBootOptions { RootDir = root, DataDir = dir, Seed = 1 });
            session.Maps.CreateGame(1, 1);
            // The hero does not have to exist as soon as CreateGame returns, so the world is
            // ticked until it does, for at most 120 steps of 1/30 second, or 4 seconds of game
            // time.
            for (int i = 0; i < 120 && PlayerController.Instance is null; i++)
            {
                world.Tick(1f / 30);
            }

            // A long run's hero record beside the hero being saved, so the file is as large as a long session makes it.
            session.Saves.currentSave!.randomPlayer = FullRecord().mapPlayer;
            // Untimed saves, which also leave the file in place, so the timed ones replace an
            // existing file as saves during play do.
            for (int i = 0; i < 20; i++)
            {
                session.Saves.SaveToLocal();
            }

            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < iterations; i++)
            {
                session.Saves.SaveToLocal();
            }

            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / iterations;
            // The size has to be read here, after the last save and before the finally block
            // deletes the folder.
            return (ms, (int)new FileInfo(session.Saves.File.FilePath).Length);
        }
        finally
        {
            // Runs on failure too. The world goes first, so its objects are destroyed before the
            // folder they save to disappears.
            world.DestroyAll();
            Directory.Delete(dir, recursive: true);
        }
    }
}
