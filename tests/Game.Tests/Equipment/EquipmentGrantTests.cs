namespace Stonewalk.Game.Tests;

/// <summary>What a worn item grants across taking it off, wearing it again and continuing the run.</summary>
public sealed class EquipmentGrantTests : EquipTest
{
    private SkillManager Skills => Hero.skillManager!;

    /// <summary>An armour granting an active skill with a 10 s cooldown, in the bag and worn.</summary>
    private (EquipmentData Armour, SkillData Skill) WornArmourWithSkill()
    {
        SkillData skill = Active("slam");
        skill.targetType = SkillTargetType.Self;
        skill.cooldown = 10;
        Hero.baseAttributes!.SetValue(AttributeType.CooldownReduction, 0);
        EquipmentData armour = Item("plate", EquipmentSlot.Armor);
        armour.attachedSkills.Add(skill);
        Equipment.ObtainEquipment(armour);
        return (armour, skill);
    }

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

        Assert.True(Skills.UseSkill(skill, null));
        RunFor(2f);

        Equipment.Unequip(armour);
        Assert.Equal(alsoLearned, Skills.HasSkill(skill));
        if (alsoLearned)
        {
            Assert.False(Skills.CanUseSkill(skill));
            Assert.Equal(8f, Skills.GetCooldown(skill), 1);
        }

        RunFor(1f);
        Assert.True(Equipment.EquipFromOwned(armour));
        Assert.False(Skills.CanUseSkill(skill));
        Assert.Equal(7f, Skills.GetCooldown(skill), 1);

        RunFor(7.1f);
        Assert.True(Skills.CanUseSkill(skill));
    }
}
