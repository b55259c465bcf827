/*
 * Pairs a save record built in code with the JSON text expected for it, and adds the compact text
 * of an empty record. MidRun builds a new object on each call, so a test may change its copy
 * without affecting another. The sample values are awkward on purpose for a text format: negative
 * zero, the largest and smallest floats, non-ASCII IDs, an ID with quotes in it and an empty skill
 * slot. A value changed in MidRun needs the same change in MidRunJson, or the two no longer
 * describe one record.
 */
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;
namespace Stonewalk.Game.Tests.Persistence;

/// <summary>Hand-checked records and their JSON text.</summary>
internal static class SaveSamples
{
    /// <summary>
    /// Compact text with no whitespace, so a comparison with it depends on the order of the members
    /// as well as their values. Empty lists appear as [] and an unset pet ID as an empty string;
    /// nothing is left out or written as null. Both hero records are present in full although no
    /// run exists. The member order here is the same as in MidRunJson, so a new save field has to
    /// go into both texts at the same position.
    /// </summary>
    public const string NewRecordJson =
        "{\"saveTimestamp\":0,\"bgmVolume\":0,\"sfxVolume\":0,\"fpsSwitch\":false,\"talentStones\":0,\"talentType\":0,\"talents\":[]," +
        "\"mapProgress\":{\"unlockedDifficulties\":[],\"mapId\":0,\"currentDifficulty\":0,\"currentLevelIndex\":0,\"currentPartIndex\":0," +
        "\"mapTalent\":0,\"mapRank\":0,\"isRandomStarted\":false,\"randomLevelIndex\":0,\"randomPartIndex\":0,\"randomTalent\":0}," +
        "\"IsGetSidebarReward\":false," +
        "\"mapPlayer\":" + NewPlayerJson + "," +
        "\"randomPlayer\":" + NewPlayerJson + "," +
        "\"finishGuide\":false,\"ownedPetIDs\":[],\"currentPetID\":\"\",\"gameCurrency\":0}";

    /// <summary>
    /// The text of an empty hero record, inserted twice above, once for the map run and once for
    /// the random run. A field added to the hero's record therefore needs adding only here for the
    /// compact text, but twice more in MidRunJson, where both heroes are spelled out. Being a
    /// constant, it can be used by a constant declared before it.
    /// </summary>
    public const string NewPlayerJson =
        "{\"currentHP\":0,\"currentMP\":0,\"powerStones\":0,\"reviveTimes\":0,\"learnedSkills\":[],\"equippedSkillIDs\":[]," +
        "\"skillCooldowns\":[],\"skillKillCounts\":[],\"skillCastCounts\":[],\"activeBuffs\":[],\"equippedEquipmentIDs\":[]," +
        "\"ownedEquipmentIDs\":[],\"gems\":[]}";

    /// <summary>A normal run in progress; no random run was ever saved (its record is absent).</summary>
    public static SaveData MidRun() => new()
    {
        saveTimestamp = 638712345678901234,
        bgmVolume = 0.8f,
        sfxVolume = 0.1f,
        fpsSwitch = true,
        talentStones = 35,
        talentType = TalentType.Magic,
        talents =
        {
            new() { type = TalentType.Physical, currentRank = TalentRank.B, isUnlocked = true, getTalentStonesMapIds = { 1, 2 } },
            new() { type = TalentType.Magic, currentRank = TalentRank.D, isUnlocked = true },
        },
        mapProgress = new()
        {
            unlockedDifficulties = { 3, 2, 1 },
            mapId = 2,
            currentDifficulty = 2,
            currentLevelIndex = 1,
            currentPartIndex = 3,
            mapTalent = TalentType.Magic,
            mapRank = TalentRank.C,
            isRandomStarted = true,
            randomLevelIndex = 4,
            randomPartIndex = 0,
            randomTalent = TalentType.Summoner,
        },
        IsGetSidebarReward = true,
        mapPlayer = new()
        {
            currentHP = 812.5f,
            currentMP = -0f,
            powerStones = 1234,
            reviveTimes = 1,
            learnedSkills = { new() { skillID = "火球术", level = 3 }, new() { skillID = "frost_nova", level = 1 } },
            equippedSkillIDs = { "火球术", "" },
            skillCooldowns = { new() { skillID = "frost_nova", remainingTime = 2.75f } },
            skillKillCounts = { new() { skillID = "火球术", count = 57 } },
            skillCastCounts = { new() { skillID = "火球术", count = 12 } },
            activeBuffs =
            {
                new() { buffID = "oath", stacks = 1, remainingTime = 3.4028235e38f, effectTimer = 0.1f },
                new() { buffID = "haste", stacks = 3, remainingTime = 1e-45f, effectTimer = 12.5f },
            },
            equippedEquipmentIDs = { "sword_01" },
            ownedEquipmentIDs = { "sword_01", "ring_02" },
            gems =
            {
                new()
                {
                    // This gem's enum values appear as numbers in MidRunJson: Weapon is 0, Gold is
                    // 2, AttackDamage is 2 and CooldownReduction is 7. Reordering one of those
                    // enums would change what saved numbers mean. The socketed sword_01 is also in
                    // the owned and equipped lists above, so the record does not contradict itself
                    // and needs no repair on that account.
                    gemID = "3f2b8c1e-7d4a-4e9b-a0c2-5b6d7e8f9a01",
                    gemType = GemType.Weapon,
                    rarity = Rarity.Gold,
                    socketedEquipmentID = "sword_01",
                    affixes =
                    {
                        new() { attributeType = AttributeType.AttackDamage, value = 12.5f },
                        new() { attributeType = AttributeType.CooldownReduction, value = 0.05f },
                    },
                },
            },
        },
        finishGuide = true,
        ownedPetIDs = { "pet_cat", "pet \"fox\"" },
        currentPetID = "pet_cat",
        gameCurrency = 900,
    };

    /// <summary>
    /// The indented text of MidRun. Floats use the shortest digits that read back to the same
    /// value, so 0.1f is 0.1 and not a longer expansion, the largest float is 3.4028235E+38, the
    /// smallest is 1E-45, and negative zero keeps its sign as -0. Enums are numbers, for example
    /// talentType 1 for Magic. The randomPlayer that MidRun never sets shows up as a record of
    /// zeros and empty lists. The raw literal drops the indentation of its closing quotes, so the
    /// text starts with the brace at column zero and ends without a line break.
    /// </summary>
    public const string MidRunJson = """
        {
          "saveTimestamp": 638712345678901234,
          "bgmVolume": 0.8,
          "sfxVolume": 0.1,
          "fpsSwitch": true,
          "talentStones": 35,
          "talentType": 1,
          "talents": [
            {
              "type": 0,
              "currentRank": 2,
              "isUnlocked": true,
              "getTalentStonesMapIds": [
                1,
                2
              ]
            },
            {
              "type": 1,
              "currentRank": 0,
              "isUnlocked": true,
              "getTalentStonesMapIds": []
            }
          ],
          "mapProgress": {
            "unlockedDifficulties": [
              3,
              2,
              1
            ],
            "mapId": 2,
            "currentDifficulty": 2,
            "currentLevelIndex": 1,
            "currentPartIndex": 3,
            "mapTalent": 1,
            "mapRank": 1,
            "isRandomStarted": true,
            "randomLevelIndex": 4,
            "randomPartIndex": 0,
            "randomTalent": 3
          },
          "IsGetSidebarReward": true,
          "mapPlayer": {
            "currentHP": 812.5,
            "currentMP": -0,
            "powerStones": 1234,
            "reviveTimes": 1,
            "learnedSkills": [
              {
                "skillID": "火球术",
                "level": 3
              },
              {
                "skillID": "frost_nova",
                "level": 1
              }
            ],
            "equippedSkillIDs": [
              "火球术",
              ""
            ],
            "skillCooldowns": [
              {
                "skillID": "frost_nova",
                "remainingTime": 2.75
              }
            ],
            "skillKillCounts": [
              {
                "skillID": "火球术",
                "count": 57
              }
            ],
            "skillCastCounts": [
              {
                "skillID": "火球术",
                "count": 12
              }
            ],
            "activeBuffs": [
              {
                "buffID": "oath",
                "stacks": 1,
                "remainingTime": 3.4028235E+38,
                "effectTimer": 0.1
              },
              {
                "buffID": "haste",
                "stacks": 3,
                "remainingTime": 1E-45,
                "effectTimer": 12.5
              }
            ],
            "equippedEquipmentIDs": [
              "sword_01"
            ],
            "ownedEquipmentIDs": [
              "sword_01",
              "ring_02"
            ],
            "gems": [
              {
                "gemID": "3f2b8c1e-7d4a-4e9b-a0c2-5b6d7e8f9a01",
                "gemType": 0,
                "rarity": 2,
                "socketedEquipmentID": "sword_01",
                "affixes": [
                  {
                    "attributeType": 2,
                    "value": 12.5
                  },
                  {
                    "attributeType": 7,
                    "value": 0.05
                  }
                ]
              }
            ]
          },
          "randomPlayer": {
            "currentHP": 0,
            "currentMP": 0,
            "powerStones": 0,
            "reviveTimes": 0,
            "learnedSkills": [],
            "equippedSkillIDs": [],
            "skillCooldowns": [],
            "skillKillCounts": [],
            "skillCastCounts": [],
            "activeBuffs": [],
            "equippedEquipmentIDs": [],
            "ownedEquipmentIDs": [],
            "gems": []
          },
          "finishGuide": true,
          "ownedPetIDs": [
            "pet_cat",
            "pet \"fox\""
          ],
          "currentPetID": "pet_cat",
          "gameCurrency": 900
        }
        """;
}
