/*
 * Follows skills and buffs granted by worn items through unequipping, equipping again and resuming
 * from a save. Two helpers build and wear an armour that grants either an active skill or a revive
 * passive, and the tests then drive the hero through time, lethal damage and Resume. What they
 * guard is state that must outlive the item being worn: a running cooldown, a spent revive, and
 * how many buff stacks an item really added.
 */
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;
using Stonewalk.Game.Skills.Effects;
namespace Stonewalk.Game.Tests.Equipment;

/// <summary>What a worn item grants across taking it off, wearing it again and continuing the run.</summary>
public sealed class EquipmentGrantTests : EquipTest
{
    /// <summary>
    /// Looked up through Hero on each use rather than stored, so after a Resume it gives the
    /// manager of the hero that is current then.
    /// </summary>
    private SkillManager Skills => Hero.skillManager!;

    /// <summary>An armour granting an active skill with a 10 s cooldown, in the bag and worn.</summary>
    private (EquipmentData Armour, SkillData Skill) WornArmourWithSkill()
    {
        SkillData skill = Active("slam") with { targetType = SkillTargetType.Self, cooldown = 10 };
        // With cooldown reduction at zero the skill's 10 seconds stay exactly 10, which the
        // remaining times asserted below depend on.
        Hero.baseAttributes = Hero.baseAttributes! with { cooldownReduction = 0 };
        EquipmentData armour = Item("plate", EquipmentSlot.Armor) with { attachedSkills = [skill] };
        Equipment.ObtainEquipment(armour);
        return (armour, skill);
    }

    /// <summary>
    /// With false the armour is the skill's only source, so taking it off removes the skill; with
    /// true the learned copy keeps it available. In both cases the same cooldown must go on
    /// running.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Taking_an_item_off_and_on_again_keeps_the_cooldown_of_the_skill_it_grants(bool alsoLearned)
    {
        (EquipmentData armour, SkillData skill) = WornArmourWithSkill();
        if (alsoLearned)
        {
            Skills.LearnSkill(skill);
        }

        Assert.True(Skills.UseSkill(skill, SkillTarget.Nothing));
        RunFor(2f);

        Equipment.Unequip(armour);
        Assert.Equal(alsoLearned, Skills.HasSkill(skill));
        if (alsoLearned)
        {
            Assert.False(Skills.CanUseSkill(skill));
            // 10 seconds less the 2 that have passed, compared to one decimal place.
            Assert.Equal(8f, Skills.GetCooldown(skill), 1);
        }

        // The second spent without the armour counts as well: 10 - 2 - 1 = 7 when it is worn
        // again. A cooldown that restarted would read 10, one that paused 8.
        RunFor(1f);
        Assert.True(Equipment.EquipFromOwned(armour));
        Assert.False(Skills.CanUseSkill(skill));
        Assert.Equal(7f, Skills.GetCooldown(skill), 1);

        // Brings the total to 10.1 seconds since the skill was used, just past its end.
        RunFor(7.1f);
        Assert.True(Skills.CanUseSkill(skill));
    }

    /// <summary>An armour granting a revive passive, known to the content a continue reads, and worn.</summary>
    private (EquipmentData Armour, SkillData Revive) WornArmourWithRevive()
    {
        SkillData revive = Passive("undying") with { effects = new List<SkillEffectSO> { new ReviveEffectSO { healIsPercent = true, healValue = 0.5f } } };
        EquipmentData armour = Item("immortal_plate", EquipmentSlot.Armor) with { attachedSkills = [revive] };
        Know(revive, armour);
        Equipment.ObtainEquipment(armour);
        return (armour, revive);
    }

    [Fact]
    public void An_armour_s_revive_once_used_stays_used_through_taking_it_off_and_on_and_a_continue()
    {
        (EquipmentData armour, SkillData revive) = WornArmourWithRevive();
        int deaths = 0;
        // The event belongs to the class, not to one hero, so this counter covers the first hero
        // and the resumed one. The final count of 1 shows that the revived blow raised no death.
        PlayerController.OnPlayerDied += () => deaths++;

        Hero.TakeDamage(5000, DamageType.True);
        Assert.True(Hero.IsAlive);
        Assert.False(Skills.HasSkill(revive));

        Equipment.Unequip(armour);
        Assert.True(Equipment.EquipFromOwned(armour));
        Assert.False(Skills.HasSkill(revive));

        Resume(Hero.GetSaveData());
        // The item is found by its id among the resumed run's belongings. It must be worn, so that
        // the missing revive below is due to its being spent and not to the armour being off.
        Assert.True(Equipment.IsEquipped(Equipment.GetAllOwned().Single(e => e.equipmentID == "immortal_plate")));
        Assert.False(Skills.HasSkill(revive));
        Hero.TakeDamage(5000, DamageType.True);
        Assert.False(Hero.IsAlive);
        Assert.Equal(1, deaths);
    }

    [Fact]
    public void An_unused_armour_revive_comes_back_with_the_armour_and_a_continue()
    {
        (EquipmentData armour, SkillData revive) = WornArmourWithRevive();
        // Mirrors the spent case: here no blow falls before the save, so neither the swap nor the
        // save may mark the revive as used.
        Equipment.Unequip(armour);
        Assert.True(Equipment.EquipFromOwned(armour));
        SerializedPlayer saved = Hero.GetSaveData();

        Resume(saved);
        Assert.True(Skills.HasEquipmentSkill(revive));
        Hero.TakeDamage(5000, DamageType.True);
        Assert.True(Hero.IsAlive);
    }

    [Fact]
    public void A_continued_run_gives_each_item_back_exactly_the_stacks_it_laid()
    {
        // A card's stack, then two items carrying the same stacking buff (at most 2): the first adds
        // the second stack, the second finds the buff full and adds none.
        BuffData rage = MaxHpBuff("rage", BuffStackRule.Multiple, 100, maxStacks: 2);
        EquipmentData axe = Item("axe", EquipmentSlot.Weapon) with { attachedBuffs = [rage] }, helm = Item("helm", EquipmentSlot.Armor) with { attachedBuffs = [rage] };
        Know(rage, axe, helm);
        Buffs.AddBuff(rage, 1, null);
        Equipment.ObtainEquipment(axe);
        Equipment.ObtainEquipment(helm);
        Assert.Equal(new[] { 2 }, Stacks("rage"));

        Resume(Hero.GetSaveData());
        // The second round saves what the first one loaded, so a share recorded wrongly during
        // loading would show here.
        Resume(Hero.GetSaveData());
        Assert.Equal(new[] { 2 }, Stacks("rage"));

        EquipmentData Worn(string id) => Equipment.GetAllEquipped().Single(e => e.equipmentID == id);
        // The helm added no stack, so removing it must leave 2; the axe then takes back its one
        // and leaves the card's. The last stack gives 500 + 100 = 600 max HP.
        Equipment.Unequip(Worn("helm"));
        Assert.Equal(new[] { 2 }, Stacks("rage"));
        Equipment.Unequip(Worn("axe"));
        Assert.Equal(new[] { 1 }, Stacks("rage"));
        Assert.Equal(600f, Hero.MaxHP);
    }
}
