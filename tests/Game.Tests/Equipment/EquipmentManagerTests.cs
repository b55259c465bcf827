/*
 * Exercises the equipment manager against a live hero: automatic wearing on pickup, swaps from the
 * bag, decomposing, and loading from a save. Much of it concerns sources that share a grant, where
 * removing one item may withdraw only what that item contributed. Compound changes are checked for
 * passing dips in health, not just for their end result. The numbers build on a bare hero with 500
 * max HP and 50 attack damage, and a save is replayed through Resume.
 */
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Cards;
using Stonewalk.Game.Core;
using Stonewalk.Game.Equipment;
using Stonewalk.Game.Factions;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Tests.Equipment;

/// <summary>Wearing, swapping, decomposing and saving equipment, and the mends of shared sources and compound changes.</summary>
public sealed class EquipmentManagerTests : EquipTest
{
    /// <summary>
    /// Ordered log of the change events, such as "on silver" or "off silver". The test framework
    /// builds a new instance for each test, so it starts empty.
    /// </summary>
    private readonly List<string> _changes = new();

    public EquipmentManagerTests() => Equipment.OnEquipmentChanged += (e, worn) => _changes.Add((worn ? "on " : "off ") + e.equipmentID);

    [Fact]
    public void A_rarer_weapon_replaces_the_worn_one_which_stays_in_the_bag_and_an_equal_one_does_not()
    {
        EquipmentData silver = Item("silver", EquipmentSlot.Weapon, Rarity.Silver, (AttributeType.AttackDamage, 10));
        EquipmentData gold = Item("gold", EquipmentSlot.Weapon, Rarity.Gold, (AttributeType.AttackDamage, 30));
        EquipmentData otherGold = Item("gold2", EquipmentSlot.Weapon, Rarity.Gold, (AttributeType.AttackDamage, 99));

        Equipment.ObtainEquipment(silver);
        Equipment.ObtainEquipment(gold);
        Equipment.ObtainEquipment(otherGold);
        Equipment.ObtainEquipment(gold);

        // Silver goes on, then makes way for the rarer gold. The second gold item stays in the bag
        // although its attack is higher, because rarity decides and equal is not enough. Obtaining
        // the same gold again raises no event and adds no second bag entry.
        Assert.Equal(new[] { "on silver", "off silver", "on gold" }, _changes);
        // 50 base + 30 from the gold weapon; after the swap below it is 50 + 10 = 60.
        Assert.Equal(80f, Hero.AttackDamage);
        Assert.Equal(new[] { silver, gold, otherGold }, Equipment.ownedEquipments);

        // From the bag a weapon always swaps, whatever the rarities.
        Assert.True(Equipment.EquipFromOwned(silver));
        Assert.Equal(60f, Hero.AttackDamage);
    }

    [Fact]
    public void A_third_accessory_waits_in_the_bag_until_a_slot_is_free()
    {
        EquipmentData a = Item("a", EquipmentSlot.Other), b = Item("b", EquipmentSlot.Other), c = Item("c", EquipmentSlot.Other);
        Equipment.ObtainEquipment(a);
        Equipment.ObtainEquipment(b);
        // Two accessories fill the slots, so the third is kept but not worn. Obtaining it logs
        // only an information line, while asking to wear it fails with a warning.
        Equipment.ObtainEquipment(c);

        Assert.True(Logged.Has(LogLevel.Info, "饰品槽位已满，获得 装备c 加入背包但未装备"));
        Assert.False(Equipment.EquipFromOwned(c));
        Assert.True(Logged.Has(LogLevel.Warning, "饰品槽位已满，无法装备 装备c，请先卸下一件"));
        Equipment.Unequip(a);
        Assert.True(Equipment.EquipFromOwned(c));
        Assert.Equal(new[] { b, c }, Equipment.GetEquipmentBySlot(EquipmentSlot.Other));
    }

    /// <summary>
    /// The strings list stack counts, one number per buff instance: "2" is one instance with two
    /// stacks, "1,1" two instances of one stack, and an empty string no instance. Under
    /// RefreshDuration and MaxOne both items share a single stack, which must stay until the second
    /// item is off too.
    /// </summary>
    [Theory]
    [InlineData(BuffStackRule.RefreshDuration, "1", "1", "")]
    [InlineData(BuffStackRule.MaxOne, "1", "1", "")]
    [InlineData(BuffStackRule.Multiple, "2", "1", "")]
    [InlineData(BuffStackRule.Independent, "1,1", "1", "")]
    public void Taking_off_one_of_two_items_with_the_same_buff_removes_only_its_share(BuffStackRule rule, string both, string one, string none)
    {
        BuffData shared = MaxHpBuff("shared", rule);
        EquipmentData a = Item("a", EquipmentSlot.Weapon) with { attachedBuffs = [shared] }, b = Item("b", EquipmentSlot.Other) with { attachedBuffs = [shared] };

        Equipment.ObtainEquipment(a);
        Equipment.ObtainEquipment(b);
        string wornBoth = string.Join(",", Stacks("shared"));
        Equipment.Unequip(a);
        string wornOne = string.Join(",", Stacks("shared"));
        Equipment.Unequip(b);

        Assert.Equal((both, one, none), (wornBoth, wornOne, string.Join(",", Stacks("shared"))));
        // Max HP back at the bare 500 shows the buff's effect was withdrawn along with its entry.
        Assert.Equal(500f, Hero.MaxHP);
    }

    [Fact]
    public void A_skill_two_items_grant_stays_until_both_are_off_and_a_buff_card_outlives_equipment()
    {
        SkillData skill = Passive("granted");
        BuffData rage = MaxHpBuff("rage", BuffStackRule.Multiple);
        EquipmentData a = Item("a", EquipmentSlot.Weapon) with { attachedSkills = [skill], attachedBuffs = [rage] }, b = Item("b", EquipmentSlot.Armor) with { attachedSkills = [skill] };
        SkillManager sm = Hero.skillManager!;

        Equipment.ObtainEquipment(a);
        Equipment.ObtainEquipment(b);
        Equipment.Unequip(a);
        // The other item still grants the skill, so it goes only when the last source is off.
        Assert.True(sm.HasEquipmentSkill(skill));
        Equipment.Unequip(b);
        Assert.False(sm.HasEquipmentSkill(skill));

        // Multiple: a card's stack and an item's stack; the item takes back its own only.
        Assert.Empty(Stacks("rage"));
        Buffs.AddBuff(rage, 1, null);
        Equipment.Equip(a);
        Assert.Equal(new[] { 2 }, Stacks("rage"));
        Equipment.Unequip(a);
        Assert.Equal(new[] { 1 }, Stacks("rage"));
    }

    [Fact]
    public void A_stack_that_adds_max_hp_never_cuts_the_hero_s_health()
    {
        BuffData vigour = MaxHpBuff("vigour", BuffStackRule.Multiple);
        Buffs.AddBuff(vigour, 1, null);
        Buffs.AddBuff(vigour, 1, null);
        // Two stacks raise max HP from 500 to 700, and health is filled to that limit. Were the
        // third stack applied by first withdrawing the old bonus, health would be capped at the
        // lower limit on the way and end below 700.
        Hero.UpdateHPMP(700, Hero.MaxMP);
        Assert.Equal((700f, 700f), (Hero.currentHP, Hero.MaxHP));

        Buffs.AddBuff(vigour, 1, null);

        Assert.Equal((700f, 800f), (Hero.currentHP, Hero.MaxHP));
    }

    [Fact]
    public void An_armour_replaced_by_a_better_one_never_cuts_the_hero_s_health()
    {
        Equipment.ObtainEquipment(Item("old", EquipmentSlot.Armor, Rarity.Common, (AttributeType.MaxHP, 200)));
        Hero.UpdateHPMP(700, Hero.MaxMP);
        // Records each health value announced during the swap. The old armour gives 500 + 200 =
        // 700 and the new one 500 + 300 = 800, so a passing drop to 500 between the two would
        // appear here even if the final numbers were right.
        var seen = new List<float>();
        Hero.OnHealthChanged += (hp, _) => seen.Add(hp);

        Equipment.ObtainEquipment(Item("new", EquipmentSlot.Armor, Rarity.Gold, (AttributeType.MaxHP, 300)));

        Assert.Equal((700f, 800f), (Hero.currentHP, Hero.MaxHP));
        Assert.DoesNotContain(seen, hp => hp < 700);
    }

    [Fact]
    public void Decomposing_a_worn_master_item_frees_its_gems_and_pays_its_price()
    {
        EquipmentData master = Item("m", EquipmentSlot.Weapon, Rarity.Master, (AttributeType.AttackDamage, 40));
        Equipment.ObtainEquipment(master);
        GemData g1 = new("g1", GemType.Weapon, Rarity.Common, new() { new(AttributeType.AttackDamage, 5) });
        GemData g2 = new("g2", GemType.Weapon, Rarity.Common, new() { new(AttributeType.AttackDamage, 7) });
        Gems.AddGem(g1);
        Gems.AddGem(g2);
        Assert.True(Gems.SocketGem(g1, master) && Gems.SocketGem(g2, master));
        // 50 base + 40 from the weapon + 5 and 7 from its gems = 102. Decomposing must take all
        // three parts away, back to 50.
        Assert.Equal(102f, Hero.AttackDamage);
        int before = Hero.powerStones;

        Equipment.DecomposeEquipment(master);

        Assert.Equal(before + 360, Hero.powerStones);
        Assert.Equal(50f, Hero.AttackDamage);
        Assert.Empty(Equipment.ownedEquipments);
        // The gems are released rather than left linked to an item that no longer exists.
        Assert.False(g1.IsSocketed || g2.IsSocketed);
        Assert.True(Logged.Has(LogLevel.Info, "分解装备 装备m，获得 360 灵石"));
    }

    [Fact]
    public void An_equipment_card_puts_the_item_on_and_into_the_bag_so_a_continue_keeps_it()
    {
        EquipmentData ring = Content.Equipment.GetEquipmentByID("ring")!;
        new CardOption { type = OptionType.Equipment, equipment = ring }.Apply(Hero);
        // Both checks matter: loading skips a worn id that is not in the bag, so an item that was
        // only put on would be lost on a continue.
        Assert.True(Equipment.IsEquipped(ring) && Equipment.IsOwned(ring));

        PlayerController resumed = Resume(Hero.GetSaveData());

        Assert.True(resumed.equipmentManager!.IsEquipped(ring));
        Assert.Equal(550f, resumed.MaxHP);
    }

    [Fact]
    public void A_saved_run_naming_equipment_the_content_lost_loads_the_rest_with_warnings()
    {
        SerializedPlayer saved = Hero.GetSaveData();
        // The repeated "sword" is treated like an unknown id: the first is loaded and the second
        // skipped, with the same warning text. In the worn list, both "gone" and an id missing
        // from the bag are passed over.
        saved.ownedEquipmentIDs = new() { "sword", "gone", "sword", "vest" };
        saved.equippedEquipmentIDs = new() { "sword", "gone", "vest_not_owned" };

        PlayerController resumed = Resume(saved);

        Assert.Equal(new[] { "sword", "vest" }, resumed.equipmentManager!.GetSaveDataOwned());
        Assert.Equal(new[] { "sword" }, resumed.equipmentManager.GetSaveDataEquipped());
        Assert.True(Logged.Has(LogLevel.Warning, "背包装备ID gone 未找到，跳过"));
        Assert.True(Logged.Has(LogLevel.Warning, "背包装备ID sword 未找到，跳过"));
        Assert.True(Logged.Has(LogLevel.Warning, "装备栏装备ID gone 不在背包或未找到，跳过"));
        // 50 + 10 from the sword, counted once despite its two entries in the bag list.
        Assert.Equal(60f, resumed.AttackDamage);
    }

    [Fact]
    public void Resuming_again_and_again_lays_no_equipment_or_tier_buff_twice()
    {
        // Stacking, independent and refreshing buffs on two items, and a faction tier with its own buff.
        BuffData multiple = MaxHpBuff("multiple", BuffStackRule.Multiple, 10);
        BuffData independent = MaxHpBuff("independent", BuffStackRule.Independent, 20);
        BuffData refresh = MaxHpBuff("refresh", BuffStackRule.RefreshDuration, 30);
        EquipmentData a = Item("sword", EquipmentSlot.Weapon) with { attachedBuffs = [multiple, independent, refresh] };
        EquipmentData b = Item("vest", EquipmentSlot.Armor) with { attachedBuffs = [multiple, independent, refresh] };

        // The content the save names: the two items by id, the buffs, a faction whose tier lays "tier".
        BuffData tier = MaxHpBuff("tier", BuffStackRule.Multiple, 40);
        SkillData f1 = Passive("f1", "fire"), f2 = Passive("f2", "fire");
        // A save holds ids, so the items, buffs and skills made here must be registered with the
        // content before a continue can find them again.
        Know(a, b, multiple, independent, refresh, tier, f1, f2);
        FactionData fire = Content.Factions.factions[0];
        // Only the buff of fire's first tier is exchanged; its required count and the later tiers
        // stay. The two fire skills learned below are enough to reach it.
        FactionConfig.Instance = Content.Factions with
        {
            factions = [fire with { tiers = [new FactionTier { requiredCount = fire.tiers[0].requiredCount, buffData = tier }, .. fire.tiers.Skip(1)] }, .. Content.Factions.factions.Skip(1)],
        };

        Equipment.ObtainEquipment(a);
        Equipment.ObtainEquipment(b);
        Hero.skillManager!.LearnSkill(f1);
        Hero.skillManager.LearnSkill(f2);
        // Lists the instances in order with their stacks, so a changed order or an extra instance
        // differs as much as a changed stack count.
        string Snapshot(PlayerController h) => string.Join(" ", h.buffManager!.activeBuffs.Select(x => x.data.buffID + ":" + x.stacks)) + " hp " + h.MaxHP;
        string first = Snapshot(Hero);
        // 500 + 2 x 10 + 2 x 20 + 30 + 40 = 630: the stacking buff shares one instance, the
        // independent one has two, and the refreshing one counts once.
        Assert.Equal("multiple:2 independent:1 refresh:1 independent:1 tier:1 hp 630", first);

        // Each round saves the hero produced by the round before, so a buff laid again on loading
        // would add up and show.
        for (int i = 0; i < 3; i++)
        {
            Resume(Hero.GetSaveData());
            Assert.Equal(first, Snapshot(Hero));
        }

        // The adopted instances are the sources' own again: taking one item off takes only its share.
        Equipment.Unequip(a);
        // The sword takes one stack of "multiple" and its own "independent" instance; "refresh"
        // stays for the vest. 500 + 10 + 30 + 20 + 40 = 600.
        Assert.Equal("multiple:1 refresh:1 independent:1 tier:1 hp 600", Snapshot(Hero));
    }
}
