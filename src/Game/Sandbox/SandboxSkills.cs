using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Sandbox;

/// <summary>
/// Gives a sandbox hero skills without a card screen: "demo" picks four actives with distinct looks
/// (fire, ice, lightning, physical) for the hero's line, or a comma list names skill ids. The bench
/// uses it to load the battle with casting skills and listening passives.
/// </summary>
public static class SandboxSkills
{
    public const string Demo = "demo";

    /// <summary>Every skill visual at once, looping, in rows before the standing hero (to look at them).</summary>
    public const string Gallery = "gallery";

    /// <summary>Four actives with a visual each, one per element, that the line can be offered.</summary>
    public static readonly IReadOnlyDictionary<TalentType, string[]> DemoSets = new Dictionary<TalentType, string[]>
    {
        [TalentType.Physical] = new[] { "flame_wave", "frost_nova", "thunder_strike", "blade_dash" },
        [TalentType.Magic] = new[] { "fireball", "ice_lance", "chain_spark", "flame_wave" },
        [TalentType.Mechanical] = new[] { "rocket_barrage", "frost_nova", "tesla_coil", "gear_throw" },
        [TalentType.Summoner] = new[] { "flame_wave", "frost_nova", "chain_spark", "ghost_swarm" },
    };

    public static IReadOnlyList<string> Resolve(string? list, TalentType talent)
    {
        if (string.IsNullOrWhiteSpace(list))
        {
            return Array.Empty<string>();
        }

        return list.Trim() switch
        {
            Demo => DemoSets[talent],
            Gallery => Array.Empty<string>(),
            _ => list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
        };
    }

    /// <summary>Opens all four slots and learns the skills in order (the first four equip); passives past the slots are granted.</summary>
    public static void Give(PlayerController hero, IReadOnlyList<string> ids, bool grantExtraPassives = false)
    {
        if (hero.skillManager is not { } sm || SkillDatabase.Instance is not { } db)
        {
            return;
        }

        while (sm.MaxSkillSlots < SkillManager.MaxSlots)
        {
            sm.IncreaseMaxSkillSlots();
        }

        foreach (string id in ids)
        {
            if (db.GetSkillByID(id) is not { } skill)
            {
                Log.Warning("sandbox: no skill " + id);
                continue;
            }

            if (sm.CanEquipSkill() || !grantExtraPassives || skill.skillType != SkillType.Passive)
            {
                sm.LearnSkill(skill);
            }
            else
            {
                sm.AddEquipmentSkill(skill);
            }
        }
    }

    /// <summary>Lays every visual template out in rows of four above the ground before the hero, looping.</summary>
    public static void ShowGallery(PlayerController hero, IReadOnlyDictionary<string, GameObject> visuals)
    {
        hero.CanMove = false;
        hero.SetBattleState(false);
        int i = 0;
        foreach (GameObject template in visuals.Values)
        {
            var at = new System.Numerics.Vector3(hero.Transform.Position.X - 1.6f + (i % 4) * 2.2f, 0.9f + (i / 4) * 2.2f, 0);
            GameObject shown = hero.World!.Instantiate(template, at, 0);
            foreach (ParticleEffect fx in shown.GetComponentsInChildren<ParticleEffect>())
            {
                fx.Loop = true;
            }

            // Shots that were never started stand still: they only fly after Initialize.
            i++;
        }
    }
}
