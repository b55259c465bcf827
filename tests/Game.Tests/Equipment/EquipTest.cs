/*
 * Prepares the hero and data that equipment, gem, buff and skill tests start from. The constructor
 * makes the fixture databases current and then spawns the hero, and the manager properties read
 * through Hero, so they follow him when Resume puts a new one in place. The static builders return
 * plain data that has no effect until a test hands it to a manager.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Buffs.Effects;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Startup;

namespace Stonewalk.Game.Tests.Equipment;

/// <summary>A standing Physical hero of 500 HP with the fixture databases current, and builders of items, buffs and skills.</summary>
public abstract class EquipTest : GameTest
{
    protected EquipTest()
    {
        StartupDatabases.SetFrom(Content);
        Hero = SpawnHero(TalentType.Physical, a => a with
        {
            maxHP = 500,
            maxMP = 100,
            attackDamage = 50,
        });
    }

    protected PlayerController Hero { get; set; }

    protected EquipmentManager Equipment => Hero.equipmentManager!;

    protected GemManager Gems => Hero.gemManager!;

    protected BuffManager Buffs => Hero.buffManager!;

    /// <summary>
    /// Each bonus pair becomes one attribute modifier; with none given the item has an empty list,
    /// not null.
    /// </summary>
    protected static EquipmentData Item(string id, EquipmentSlot slot = EquipmentSlot.Weapon, Rarity rarity = Rarity.Common, params (AttributeType Type, float Value)[] bonuses) => new()
    {
        equipmentID = id,
        equipmentName = "装备" + id,
        description = "",
        slot = slot,
        rarity = rarity,
        attributeModifiers = bonuses.Select(b => new AttributeModifier(b.Type, b.Value)).ToList(),
    };

    /// <summary>
    /// Permanent by default, so a hero's buff does not run out while a test steps time; tests of
    /// timed buffs override durationType on the result.
    /// </summary>
    protected static BuffData Buff(string id, BuffStackRule rule, int maxStacks = 1, params EffectSO[] effects) => new()
    {
        buffID = id,
        buffName = id,
        durationType = BuffDurationType.Permanent,
        stackRule = rule,
        maxStacks = maxStacks,
        effects = effects.ToList(),
    };

    /// <summary>
    /// The value is flat and counts per stack: two stacks at the default add 200 maximum health.
    /// </summary>
    protected static BuffData MaxHpBuff(string id, BuffStackRule rule, float value = 100, int maxStacks = 3) =>
        Buff(id, rule, maxStacks, new ModifyAttributeEffectSO { attribute = AttributeType.MaxHP, value = value });

    /// <summary>
    /// The probe fills the effects list without changing the game, so a test sees only what
    /// learning or holding the skill does.
    /// </summary>
    protected static SkillData Passive(string id, params string[] factions) => new()
    {
        skillID = id,
        skillName = "技能" + id,
        description = "",
        skillType = SkillType.Passive,
        maxLevel = 3,
        factionIds = factions.ToList(),
        effects = [new TempProbe()],
    };

    protected static SkillData Active(string id, params string[] factions) => new()
    {
        skillID = id,
        skillName = "技能" + id,
        description = "",
        skillType = SkillType.Active,
        maxLevel = 3,
        factionIds = factions.ToList(),
        effects = [new TempProbe()],
    };

    /// <summary>The hero's buff instances of the identifier, with their stacks.</summary>
    protected List<int> Stacks(string buffID) => Buffs.activeBuffs.Where(b => b.data.buffID == buffID).Select(b => b.stacks).ToList();

    /// <summary>A fresh hero of the same line that resumes from the given slice, as a continued run does.</summary>
    protected PlayerController Resume(SerializedPlayer saved)
    {
        // The old hero must be gone before the new one spawns, because a second hero beside a live
        // one destroys itself.
        GameObject.Destroy(Hero.GameObject);
        Tick();
        Hero = SpawnHero(TalentType.Physical, a => a with
        {
            maxHP = 500,
            maxMP = 100,
            attackDamage = 50,
        });
        // Loading comes after the spawn, so the saved state is laid over the same base stats the
        // first hero had. References to the old hero or his managers are stale from here on.
        Hero.LoadFromSaveData(saved);
        return Hero;
    }

    /// <summary>A skill effect that does nothing.</summary>
    public sealed class TempProbe : SkillEffectSO
    {
        public override void Execute(GameObject caster, SkillTarget target, int skillLevel, float range)
        {
        }
    }
}
