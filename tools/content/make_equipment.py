#!/usr/bin/env python3
"""Writes content/buffs.json, content/factions.json, content/equipment.json and content/gems.json.

The tables below are the content; this script only lays them out as the loaders read them. Run it
after changing a table: python3 tools/content/make_equipment.py
"""
import json
import os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..")


def modify(attr, value, percent=False):
    e = {"type": "ModifyAttributeEffectSO", "attribute": attr, "value": value}
    if percent:
        e["isPercent"] = True
    return e


def temp(attr, value, percent=False):
    e = {"type": "TemporaryAttributeModifierEffectSO", "attribute": attr, "value": value}
    if percent:
        e["isPercent"] = True
    return e


def reduction(flat=0, percent=0):
    e = {"type": "DamageReductionBuffEffectSO"}
    if flat:
        e["flatReductionPerStack"] = flat
    if percent:
        e["percentReductionPerStack"] = percent
    return e


def damage(p):
    return {"type": "TemporaryDamageBonusEffectSO", "bonusPercent": p}


def mana(d):
    return {"type": "ManaCostModifierEffectSO", "deltaPerStack": d}


def freeze_time(d):
    return {"type": "FreezeDurationMultiplierEffectSO", "deltaPerStack": d}


def skill_level(d):
    return {"type": "ExtraSkillEffectLevelEffectSO", "deltaPerStack": d}


def move_speed(v):
    return {"type": "MoveSpeedModifierEffectSO", "value": v}


FREEZE = {"type": "FreezeEffectSO"}


def buff(bid, name, desc, effects, icon=None, rule="Multiple", stacks=1, duration="Permanent", seconds=None,
         card=False, beneficial=True, talents=None):
    b = {"buffID": bid, "buffName": name, "description": desc}
    if icon:
        b["icon"] = icon
    b["durationType"] = duration
    if seconds is not None:
        b["duration"] = seconds
    b["stackRule"] = rule
    if stacks != 1:
        b["maxStacks"] = stacks
    if not beneficial:
        b["isBeneficial"] = False
    if talents:
        b["isUniversal"] = False
        b["allowedTalentTypes"] = talents
    b["availableInCardSystem"] = card
    b["effects"] = effects
    return b


BUFFS = [
    # Cards: permanent, stacking with every card taken.
    # A line's own damage attribute only: attack damage does nothing for the magic lines, and the reverse.
    buff("might", "力量", "攻击力提高{0}。", [modify("AttackDamage", 0.08, True)], "icons/sword", stacks=5, card=True,
         talents=["Physical", "Mechanical"]),
    buff("sorcery", "秘法", "法术强度提高{0}。", [modify("AbilityPower", 0.08, True)], "icons/skills/arcane_missile", stacks=5, card=True,
         talents=["Magic", "Summoner"]),
    buff("vitality", "活力", "生命上限提高{0}点。", [modify("MaxHP", 80)], "icons/heart", stacks=5, card=True),
    buff("iron_hide", "铁皮", "护甲提高{0}点。", [modify("Armor", 8)], "icons/skills/reinforced_plating", stacks=5, card=True),
    buff("spell_ward", "法术屏障", "魔抗提高{0}点。", [modify("MagicResist", 8)], "icons/skills/calm_ward", stacks=5, card=True),
    buff("swiftness", "迅捷", "攻击速度提高{0}。", [modify("AttackSpeed", 0.06, True)], "icons/speed", stacks=5, card=True),
    buff("focus", "专注", "冷却缩减提高{0}。", [modify("CooldownReduction", 5)], "icons/skills/quick_mind", stacks=4, card=True),
    buff("vampirism", "嗜血", "吸血提高{0}。", [modify("LifeSteal", 0.03, True)], "icons/skills/blood_strike", stacks=4, card=True),
    buff("regrowth", "再生", "每秒生命回复提高{0}点。", [modify("HPRegen", 3)], "icons/skills/healing_light", stacks=5, card=True),
    buff("clarity", "清明", "每秒法力回复提高{0}点。", [modify("MPRegen", 2)], "icons/mana", stacks=5, card=True),
    buff("mana_well", "法力之泉", "法力上限提高{0}点。", [modify("MaxMP", 40)], "icons/skills/mana_font", stacks=5, card=True),
    buff("stone_skin", "石肤", "每次受到的伤害减少{0}点。", [reduction(flat=3)], "icons/shield", stacks=5, card=True),
    buff("bulwark", "壁垒", "受到的伤害减少{0}。", [reduction(percent=0.04)], "icons/skills/guardian_shield", stacks=4, card=True),
    buff("zeal", "狂热", "造成的伤害提高{0}。", [damage(0.05)], "icons/skills/battle_fury", stacks=4, card=True),
    buff("thrift", "节能", "技能耗蓝降低{0}。", [mana(-0.08)], "icons/skills/overcharge", stacks=4, card=True),
    buff("deep_freeze", "深寒", "冻结时间延长{0}。", [freeze_time(0.2)], "icons/snowflake", stacks=3, card=True,
         talents=["Magic", "Summoner"]),
    buff("mastery", "精通", "每层使技能效果等级提高{0}级。", [skill_level(1)], "icons/skills/combat_matrix", stacks=2, card=True),
    buff("battle_trance", "战斗狂热", "20秒内攻击速度提高{0}。", [temp("AttackSpeed", 0.3, True)], "icons/skills/twin_blades",
         rule="RefreshDuration", duration="Timed", seconds=20, card=True),
    buff("reach", "长臂", "攻击范围提高{0}。", [modify("AttackRange", 0.3)], "icons/skills/blade_dash", stacks=2, card=True,
         talents=["Physical"]),

    # Faction tiers.
    buff("faction_fire_2", "烈焰·二", "造成的伤害提高{0}。", [damage(0.1)], "icons/faction/fire", rule="MaxOne"),
    buff("faction_fire_4", "烈焰·四", "造成的伤害提高{0}，攻击力与法术强度提高10%。",
         [damage(0.25), modify("AttackDamage", 0.1, True), modify("AbilityPower", 0.1, True)], "icons/faction/fire", rule="MaxOne"),
    buff("faction_frost_2", "寒霜·二", "冻结时间延长{0}，魔抗提高15点。", [freeze_time(0.3), modify("MagicResist", 15)],
         "icons/faction/frost", rule="MaxOne"),
    buff("faction_frost_3", "寒霜·三", "冻结时间延长{0}，护甲与魔抗提高25点，冷却缩减提高10。",
         [freeze_time(0.6), modify("Armor", 25), modify("MagicResist", 25), modify("CooldownReduction", 10)],
         "icons/faction/frost", rule="MaxOne"),
    buff("faction_storm_2", "雷暴·二", "攻击速度提高{0}。", [modify("AttackSpeed", 0.12, True)], "icons/faction/storm", rule="MaxOne"),
    buff("faction_storm_3", "雷暴·三", "攻击速度提高{0}，冷却缩减提高15。",
         [modify("AttackSpeed", 0.3, True), modify("CooldownReduction", 15)], "icons/faction/storm", rule="MaxOne"),
    buff("faction_steel_2", "钢铁·二", "每次受到的伤害减少{0}点，护甲提高15点。", [reduction(flat=8), modify("Armor", 15)],
         "icons/faction/steel", rule="MaxOne"),
    buff("faction_steel_4", "钢铁·四", "每次受到的伤害减少{0}点，护甲提高35点，生命上限提高15%。",
         [reduction(flat=18), modify("Armor", 35), modify("MaxHP", 0.15, True)], "icons/faction/steel", rule="MaxOne"),
    buff("faction_shadow_2", "暗影·二", "吸血提高{0}。", [modify("LifeSteal", 0.05, True)], "icons/faction/shadow", rule="MaxOne"),
    buff("faction_shadow_3", "暗影·三", "吸血提高{0}，攻击力与法术强度提高15%。",
         [modify("LifeSteal", 0.12, True), modify("AttackDamage", 0.15, True), modify("AbilityPower", 0.15, True)],
         "icons/faction/shadow", rule="MaxOne"),
    buff("faction_nature_2", "自然·二", "每秒生命回复提高{0}点，生命上限提高100点。", [modify("HPRegen", 6), modify("MaxHP", 100)],
         "icons/faction/nature", rule="MaxOne"),
    buff("faction_nature_3", "自然·三", "每秒生命回复提高{0}点，生命上限提高250点。", [modify("HPRegen", 15), modify("MaxHP", 250)],
         "icons/faction/nature", rule="MaxOne"),
    buff("faction_arcane_2", "奥术·二", "技能耗蓝降低{0}，每秒法力回复提高3点。", [mana(-0.15), modify("MPRegen", 3)],
         "icons/faction/arcane", rule="MaxOne"),
    buff("faction_arcane_3", "奥术·三", "技能效果等级提高{0}级，技能耗蓝降低25%。", [skill_level(1), mana(-0.25)],
         "icons/faction/arcane", rule="MaxOne"),

    # Laid by worn equipment.
    buff("eq_blood_thirst", "饮血", "吸血提高{0}。", [modify("LifeSteal", 0.04, True)], "icons/skills/blood_pact", rule="RefreshDuration"),
    buff("eq_guardian", "守护", "受到的伤害减少{0}。", [reduction(percent=0.05)], "icons/skills/guardian_shield", rule="Independent"),
    buff("eq_battle_focus", "战斗专注", "冷却缩减提高{0}。", [modify("CooldownReduction", 8)], "icons/skills/quick_mind", stacks=3),
    buff("eq_arcane_flow", "奥术流转", "技能耗蓝降低{0}。", [mana(-0.1)], "icons/skills/mana_shield", rule="MaxOne"),
    buff("eq_rage", "怒火", "造成的伤害提高{0}。", [damage(0.08)], "icons/skills/battle_fury", stacks=3),
    buff("eq_frost_heart", "霜之心", "冻结时间延长{0}。", [freeze_time(0.25)], "icons/snowflake", rule="MaxOne"),

    # Laid on monsters by skills.
    buff("chill", "寒冷", "寒气侵体，移动速度{0}，攻击速度-35%。", [move_speed(-0.4), temp("AttackSpeed", -0.35, True)], "icons/snowflake",
         rule="RefreshDuration",
         duration="Timed", seconds=2, beneficial=False),
    buff("entangled", "缠绕", "被根须缠住，无法移动和攻击。", [FREEZE], "icons/skills/entangle", rule="RefreshDuration",
         duration="Timed", seconds=2, beneficial=False),
    buff("frozen", "冰冻", "被冻住，无法移动和攻击。", [FREEZE], "icons/snowflake", rule="RefreshDuration",
         duration="Timed", seconds=1.5, beneficial=False),
    buff("weakened", "虚弱", "攻击力{0}。", [temp("AttackDamage", -0.15, True)], "icons/skull", stacks=3, duration="Timed", seconds=5,
         beneficial=False),
    buff("sundered", "破甲", "护甲{0}点。", [temp("Armor", -12)], "icons/skills/rending_blows", stacks=3, duration="Timed", seconds=6,
         beneficial=False),
    buff("hexed", "咒缚", "魔抗{0}点。", [temp("MagicResist", -12)], "icons/skills/void_rift", rule="Independent", duration="Timed",
         seconds=4, beneficial=False),
]

FACTIONS = [
    ("fire", "烈焰", "火焰技能越多，伤害越高。", [(2, "faction_fire_2"), (4, "faction_fire_4")]),
    ("frost", "寒霜", "冰霜之力冻住敌人，也护住自己。", [(2, "faction_frost_2"), (3, "faction_frost_3")]),
    ("storm", "雷暴", "雷电让攻击与技能越来越快。", [(2, "faction_storm_2"), (3, "faction_storm_3")]),
    ("steel", "钢铁", "钢铁之躯，刀枪难入。", [(2, "faction_steel_2"), (4, "faction_steel_4")]),
    ("shadow", "暗影", "以敌人的鲜血滋养自己。", [(2, "faction_shadow_2"), (3, "faction_shadow_3")]),
    ("nature", "自然", "生生不息的自然之力。", [(2, "faction_nature_2"), (3, "faction_nature_3")]),
    ("arcane", "奥术", "奥术的奥秘让技能更强、更省。", [(2, "faction_arcane_2"), (3, "faction_arcane_3")]),
]

# (id, name, slot, rarity, icon, talents or None, bonuses, skills, buffs, description)
E = []


def item(eid, name, slot, rarity, icon, talents, bonuses, desc, skills=(), buffs=()):
    E.append((eid, name, slot, rarity, icon, talents, bonuses, list(skills), list(buffs), desc))


P, M, K, S = "Physical", "Magic", "Mechanical", "Summoner"
# Weapons.
item("w_iron_sword", "铁剑", "Weapon", "Common", "sword", None, [("AttackDamage", 12)], "结实的铁剑。攻击力+{0}。")
item("w_hatchet", "樵夫手斧", "Weapon", "Common", "hatchet", [P], [("AttackDamage", 16)], "劈柴也能劈敌人。攻击力+{0}。")
item("w_apprentice_wand", "学徒魔杖", "Weapon", "Common", "crystal_wand", [M], [("AbilityPower", 18)], "魔法学徒的第一根魔杖。法术强度+{0}。")
item("w_pistol", "简易手枪", "Weapon", "Common", "pistol", [K], [("AttackDamage", 14)], "工坊里拼出来的手枪。攻击力+{0}。")
item("w_totem", "骨制图腾", "Weapon", "Common", "totem", [S], [("AbilityPower", 16)], "刻着古老符文的骨头。法术强度+{0}。")
item("w_serrated_sword", "锯齿剑", "Weapon", "Silver", "serrated_sword", None, [("AttackDamage", 22), ("LifeSteal", 0.03)],
     "锯齿撕开伤口。攻击力+{0}，吸血+{1}。")
item("w_war_axe", "战斧", "Weapon", "Silver", "war_axe", [P], [("AttackDamage", 30)], "越战越勇。攻击力+{0}；怒火：造成的伤害提高{1}。",
     buffs=["eq_rage"])
item("w_crescent_staff", "新月法杖", "Weapon", "Silver", "crescent_staff", [M], [("AbilityPower", 34), ("MaxMP", 30)],
     "月光凝成的法杖。法术强度+{0}，法力上限+{1}。")
item("w_musket", "火绳枪", "Weapon", "Silver", "musket", [K], [("AttackDamage", 28), ("AttackRange", 0.3)],
     "打得更远。攻击力+{0}，攻击范围+{1}。")
item("w_snake_totem", "蛇纹图腾", "Weapon", "Silver", "snake_totem", [S], [("AbilityPower", 30)],
     "蛇灵附身的图腾。法术强度+{0}；附带技能“诅咒之雾”。", skills=["eq_curse"])
item("w_relic_blade", "遗迹之刃", "Weapon", "Gold", "relic_blade", None, [("AttackDamage", 40), ("AbilityPower", 20)],
     "古代遗迹中出土的宝刃。攻击力+{0}，法术强度+{1}；战斗专注：冷却缩减提高{2}。", buffs=["eq_battle_focus"])
item("w_warhammer", "雷鸣战锤", "Weapon", "Gold", "warhammer", [P], [("AttackDamage", 55)],
     "每一击都伴着雷鸣。攻击力+{0}；附带技能“雷霆一击”。", skills=["thunder_strike"])
item("w_skull_staff", "骷髅法杖", "Weapon", "Gold", "skull_staff", [M, S], [("AbilityPower", 60)],
     "冰冷的骷髅冻住敌人。法术强度+{0}；附带技能“寒霜咬噬”。", skills=["eq_frost_bite"])
item("w_ray_gun", "射线枪", "Weapon", "Gold", "ray_gun", [K], [("AttackDamage", 50), ("AttackSpeed", 0.15)],
     "发射高能射线。攻击力+{0}，攻击速度+{1}。")
item("w_halberd", "屠龙戟", "Weapon", "Master", "halberd", [P], [("AttackDamage", 85), ("LifeSteal", 0.05)],
     "传说中屠过龙的长戟。攻击力+{0}，吸血+{1}；饮血：吸血提高{2}；附带技能“碎甲横扫”。", skills=["eq_sunder"],
     buffs=["eq_blood_thirst"])
item("w_orb", "星界法球", "Weapon", "Master", "orb", [M], [("AbilityPower", 95), ("MaxMP", 60)],
     "星界之力在球中流转。法术强度+{0}，法力上限+{1}；奥术流转：技能耗蓝降低{2}；附带技能“法力之源”。",
     skills=["mana_font"], buffs=["eq_arcane_flow"])
item("w_turret", "歼灭炮台", "Weapon", "Master", "turret", [K], [("AttackDamage", 80), ("CooldownReduction", 10)],
     "随身的火力支援。攻击力+{0}，冷却缩减+{1}；附带技能“火箭齐射”。", skills=["rocket_barrage"])
item("w_dark_tome", "万魂魔典", "Weapon", "Master", "dark_tome", [S], [("AbilityPower", 90), ("MaxHP", 200)],
     "书页中困着无数亡魂。法术强度+{0}，生命上限+{1}；附带技能“灵魂汲取”。", skills=["soul_drain"])
item("w_trident", "海神三叉戟", "Weapon", "Master", "trident", None, [("AttackDamage", 60), ("AbilityPower", 45), ("AttackSpeed", 0.1)],
     "海神遗落的神兵。攻击力+{0}，法术强度+{1}，攻击速度+{2}。")
# Armour.
item("a_leather_vest", "皮背心", "Armor", "Common", "leather_vest", None, [("Armor", 10), ("MaxHP", 60)], "轻便的皮背心。护甲+{0}，生命上限+{1}。")
item("a_robe", "学徒长袍", "Armor", "Common", "robe", [M], [("MagicResist", 10), ("MaxMP", 30)], "绣着符文的长袍。魔抗+{0}，法力上限+{1}。")
item("a_mail_shirt", "锁子甲", "Armor", "Common", "mail_shirt", [P, K], [("Armor", 15)], "一环扣一环。护甲+{0}。")
item("a_hood", "术士兜帽", "Armor", "Common", "hood", [S], [("MagicResist", 8), ("MaxHP", 50)], "遮住面容的兜帽。魔抗+{0}，生命上限+{1}。")
item("a_scale_mail", "鳞甲", "Armor", "Silver", "scale_mail", None, [("Armor", 20), ("MaxHP", 120)], "层层鳞片挡住刀剑。护甲+{0}，生命上限+{1}。")
item("a_wizard_hat", "尖顶法帽", "Armor", "Silver", "wizard_hat", [M], [("AbilityPower", 15), ("MagicResist", 15)],
     "戴上就像个大法师。法术强度+{0}，魔抗+{1}。")
item("a_tactical_vest", "战术背心", "Armor", "Silver", "tactical_vest", [K], [("Armor", 22)],
     "加了夹层的背心。护甲+{0}；守护：受到的伤害减少{1}。", buffs=["eq_guardian"])
item("a_cloak", "暗影斗篷", "Armor", "Silver", "cloak", None, [("MagicResist", 18), ("LifeSteal", 0.02)],
     "融入阴影的斗篷。魔抗+{0}，吸血+{1}。")
item("a_breastplate", "精钢胸甲", "Armor", "Gold", "breastplate", None, [("Armor", 35), ("MaxHP", 200)],
     "精钢锻造的胸甲。护甲+{0}，生命上限+{1}；守护：受到的伤害减少{2}。", buffs=["eq_guardian"])
item("a_kite_shield", "守护者之盾", "Armor", "Gold", "kite_shield", [P], [("Armor", 30), ("MagicResist", 20)],
     "挡在最前面。护甲+{0}，魔抗+{1}；附带技能“铁壁”。", skills=["iron_skin"])
item("a_cape", "法师披风", "Armor", "Gold", "cape", [M, S], [("MagicResist", 30), ("MaxMP", 60)],
     "寒气缭绕的披风。魔抗+{0}，法力上限+{1}；霜之心：冻结时间延长{2}。", buffs=["eq_frost_heart"])
item("a_plate_armor", "不朽板甲", "Armor", "Master", "plate_armor", None, [("Armor", 55), ("MaxHP", 400)],
     "穿上它的人不会倒下。护甲+{0}，生命上限+{1}；附带技能“不灭意志”。", skills=["undying_will"])
item("a_knight_helm", "圣骑士头盔", "Armor", "Master", "knight_helm", [P, K], [("Armor", 40), ("MagicResist", 40), ("HPRegen", 8)],
     "圣光护佑。护甲+{0}，魔抗+{1}，生命回复+{2}。")
item("a_horned_helm", "狂战士角盔", "Armor", "Master", "horned_helm", [P], [("AttackDamage", 30), ("MaxHP", 250)],
     "怒吼中冲锋。攻击力+{0}，生命上限+{1}；怒火：造成的伤害提高{2}。", buffs=["eq_rage"])
# Accessories.
item("o_ring", "铜戒指", "Other", "Common", "ring", None, [("AttackDamage", 5), ("AbilityPower", 5)], "朴素的铜戒指。攻击力+{0}，法术强度+{1}。")
item("o_belt", "皮带", "Other", "Common", "belt", None, [("MaxHP", 80)], "系紧了更耐打。生命上限+{0}。")
item("o_boots", "旅行靴", "Other", "Common", "boots", None, [("HPRegen", 2), ("MPRegen", 1)], "走再远也不累。生命回复+{0}，法力回复+{1}。")
item("o_feather", "轻羽", "Other", "Common", "feather", None, [("AttackSpeed", 0.05)], "轻得像风。攻击速度+{0}。")
item("o_pendant", "宝石吊坠", "Other", "Silver", "pendant", None, [("MaxMP", 50), ("MPRegen", 2)], "宝石里藏着法力。法力上限+{0}，法力回复+{1}。")
item("o_gloves", "格斗手套", "Other", "Silver", "gloves", [P], [("AttackDamage", 12), ("AttackSpeed", 0.06)], "出拳更快。攻击力+{0}，攻击速度+{1}。")
item("o_charm", "双心护符", "Other", "Silver", "charm", None, [("MaxHP", 150), ("HPRegen", 3)], "两颗心一起跳动。生命上限+{0}，生命回复+{1}。")
item("o_bracer", "机工护腕", "Other", "Silver", "bracer", [K], [("AttackDamage", 10), ("CooldownReduction", 5)],
     "内置齿轮的护腕。攻击力+{0}，冷却缩减+{1}。")
item("o_earrings", "灵魂耳坠", "Other", "Silver", "earrings", [M, S], [("AbilityPower", 20)], "低语的耳坠。法术强度+{0}。")
item("o_diamond_ring", "钻石戒指", "Other", "Gold", "diamond_ring", None, [("AttackDamage", 15), ("AbilityPower", 15), ("CooldownReduction", 8)],
     "闪耀的钻石。攻击力+{0}，法术强度+{1}，冷却缩减+{2}。")
item("o_pocket_watch", "时光怀表", "Other", "Gold", "pocket_watch", None, [("CooldownReduction", 12)],
     "指针走得比时间快。冷却缩减+{0}；战斗专注：冷却缩减提高{1}。", buffs=["eq_battle_focus"])
item("o_gauntlet", "巨人护手", "Other", "Gold", "gauntlet", [P], [("AttackDamage", 25), ("Armor", 15)], "巨人的力量。攻击力+{0}，护甲+{1}。")
item("o_amulet", "翼灵护符", "Other", "Gold", "amulet", [M], [("AbilityPower", 30), ("MPRegen", 3)],
     "翼灵守护着持有者。法术强度+{0}，法力回复+{1}；附带技能“诅咒之雾”。", skills=["eq_curse"])
item("o_signet_ring", "王者印戒", "Other", "Master", "signet_ring", None, [("AttackDamage", 25), ("AbilityPower", 25), ("MaxHP", 200)],
     "王者的信物。攻击力+{0}，法术强度+{1}，生命上限+{2}；饮血：吸血提高{3}。", buffs=["eq_blood_thirst"])
item("o_tiara", "星辰冠冕", "Other", "Master", "tiara", [M, S], [("AbilityPower", 45), ("CooldownReduction", 10)],
     "镶满星辰的冠冕。法术强度+{0}，冷却缩减+{1}；奥术流转：技能耗蓝降低{2}。", buffs=["eq_arcane_flow"])
item("o_horn", "战争号角", "Other", "Master", "horn", [P, K], [("AttackDamage", 35), ("AttackSpeed", 0.12)],
     "号角一响，全军冲锋。攻击力+{0}，攻击速度+{1}；附带技能“战意沸腾”。", skills=["battle_fury"])
item("o_emblem", "飞翼徽章", "Other", "Master", "emblem", None, [("MaxHP", 150), ("Armor", 15), ("MagicResist", 15)],
     "英雄的荣耀。生命上限+{0}，护甲+{1}，魔抗+{2}；附带技能“寒霜咬噬”。", skills=["eq_frost_bite"])

STONE_PRICE = 180
STONE_RARITY = [("Common", 55), ("Silver", 30), ("Gold", 12), ("Master", 3)]


def stone(sid, name, desc, icon, kind):
    return {"id": sid, "type": "Low", "displayName": name, "description": desc, "icon": icon, "price": STONE_PRICE,
            "rarityChances": [{"rarity": r, "chance": c} for r, c in STONE_RARITY],
            "gemTypeChances": [{"gemType": kind, "chance": 1}]}


GEMS = {
    "typeConfigs": [
        {"gemType": "Weapon", "displayName": "武器宝石", "icon": "icons/gem/weapon"},
        {"gemType": "Armor", "displayName": "防具宝石", "icon": "icons/gem/armor"},
        {"gemType": "Other", "displayName": "饰品宝石", "icon": "icons/gem/other"},
    ],
    # A stone costs more than the first item with a socket, so the gem has somewhere to go; its affixes
    # are worth about a silver item's bonus.
    "attributeRanges": [
        {"attributeType": "AttackDamage", "minValue": 8, "maxValue": 20},
        {"attributeType": "AbilityPower", "minValue": 10, "maxValue": 24},
        {"attributeType": "MaxHP", "minValue": 60, "maxValue": 160},
        {"attributeType": "MaxMP", "minValue": 20, "maxValue": 50},
        {"attributeType": "Armor", "minValue": 6, "maxValue": 14},
        {"attributeType": "MagicResist", "minValue": 6, "maxValue": 14},
        {"attributeType": "AttackSpeed", "minValue": 0.03, "maxValue": 0.08},
        {"attributeType": "CooldownReduction", "minValue": 3, "maxValue": 7},
        {"attributeType": "LifeSteal", "minValue": 0.01, "maxValue": 0.03},
        {"attributeType": "HPRegen", "minValue": 2, "maxValue": 5},
        {"attributeType": "MPRegen", "minValue": 1, "maxValue": 2.5},
    ],
    "allowedAttributesPerType": [
        {"gemType": "Weapon", "allowedAttributes": ["AttackDamage", "AttackDamage", "AbilityPower", "AbilityPower", "AttackSpeed", "LifeSteal"]},
        {"gemType": "Armor", "allowedAttributes": ["MaxHP", "MaxHP", "Armor", "MagicResist", "HPRegen"]},
        {"gemType": "Other", "allowedAttributes": ["MaxMP", "MPRegen", "CooldownReduction", "AttackSpeed", "MaxHP", "AttackDamage", "AbilityPower"]},
    ],
    "rarityAffixCounts": [
        {"rarity": "Common", "affixCount": 1},
        {"rarity": "Silver", "affixCount": 2},
        {"rarity": "Gold", "affixCount": 3},
        {"rarity": "Master", "affixCount": 4},
    ],
    # One stone per socket kind: its gem always fits the slot its name gives.
    "roughStones": [
        stone("rough_weapon", "武器原石", "开出一颗武器宝石，镶进白银及以上武器的宝石孔。", "icons/gem/weapon", "Weapon"),
        stone("rough_armor", "防具原石", "开出一颗防具宝石，镶进白银及以上防具的宝石孔。", "icons/gem/armor", "Armor"),
        stone("rough_other", "饰品原石", "开出一颗饰品宝石，镶进白银及以上饰品的宝石孔。", "icons/gem/other", "Other"),
    ],
}


def write(name, data):
    path = os.path.join(ROOT, "content", name)
    with open(path, "w", encoding="utf-8") as f:
        json.dump(data, f, ensure_ascii=False, indent=2)
        f.write("\n")


def main():
    write("buffs.json", {"allBuffs": BUFFS})
    write("factions.json", {"factions": [
        {"factionId": fid, "displayName": name, "icon": "icons/faction/" + fid, "description": desc,
         "tiers": [{"requiredCount": n, "buff": b} for n, b in tiers]}
        for fid, name, desc, tiers in FACTIONS]})
    items = []
    for eid, name, slot, rarity, icon, talents, bonuses, skills, buffs, desc in E:
        e = {"equipmentID": eid, "equipmentName": name, "description": desc, "icon": "icons/equip/" + icon,
             "slot": slot, "rarity": rarity}
        if talents:
            e["isUniversal"] = False
            e["allowedTalentTypes"] = talents
        e["attributeModifiers"] = [{"attributeType": a, "value": v} for a, v in bonuses]
        if skills:
            e["attachedSkills"] = skills
        if buffs:
            e["attachedBuffs"] = buffs
        items.append(e)
    write("equipment.json", {"allEquipments": items})
    write("gems.json", GEMS)


if __name__ == "__main__":
    main()
