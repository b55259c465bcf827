#!/usr/bin/env python3
"""Writes content/maps.json from the tables below.

A level is laid out from a shape (the parts in order, each battle a list of waves), a map's cast (which
monster plays which role on that map) and a difficulty's numbers (the monsters' level at the start of
each level and how it climbs). Tune with the lab (Sim balance), change a table, run this again:
python3 tools/content/make_maps.py
"""
import json
import os

ROOT = os.path.join(os.path.dirname(__file__), "..", "..")

# ---- the shape of a level ---------------------------------------------------------------------------
#
# Parts, in order. A battle is a list of waves (role, count, level offset[, rarity]); the offset is added
# to the level the difficulty gives that level of the map. Roles are filled by the map's cast.
#   swarm  weak and many          runner fast, little health     tank   slow, armoured
#   caster magic damage           brute  hits hard               elite  the part that asks for a build
#   boss   the level's end        mini   a lesser boss before it (harder difficulties)
# Every level has three card parts (so a run of three levels offers nine, and the fourth skill slot, which
# opens when the second level ends, still has three to fill), two shops (the first after three battles,
# when the stones pay for a common item; the second after the elite, when they pay for a silver one), an
# elite part before the boss, and a rest stop just before it.

CARD, SHOP, REST = "Card", "Shop", "Event"


def battle(*waves):
    return ("Battle", list(waves))


def boss(*waves):
    return ("Boss", list(waves))


# Difficulty 1: what the map's own monsters do; a silver elite (its one skill) a level, gold in the last.
EASY = [
    battle(("swarm", 5, 0), ("runner", 2, 0)),
    CARD,
    battle(("runner", 3, 0), ("tank", 2, 0), ("swarm", 3, 1)),
    battle(("swarm", 5, 1), ("tank", 3, 1)),
    SHOP,
    CARD,
    battle(("runner", 3, 1), ("swarm", 4, 1), ("tank", 2, 2)),
    battle(("swarm", 3, 1), ("elite", 1, 1, ["Silver", "Silver", "Gold"]), ("swarm", 3, 1)),
    CARD,
    battle(("tank", 3, 2), ("runner", 3, 2), ("swarm", 3, 2)),
    SHOP,
    REST,
    boss(("boss", 1, 2), ("swarm", 3, 1)),
]

# Difficulty 2: casters join the mix, the elites are gold (two skills) from the second level on and
# come in pairs in the last, and the last boss is silver (a shield besides).
NORMAL = [
    battle(("swarm", 4, 0), ("caster", 2, 0)),
    CARD,
    battle(("runner", 2, 0), ("tank", 2, 0), ("caster", 2, [0, 1])),
    battle(("swarm", 4, 1), ("brute", [1, 2], 1), ("caster", 2, 1)),
    SHOP,
    CARD,
    battle(("runner", 3, 1), ("tank", 2, [1, 2]), ("swarm", 3, [1, 2])),
    battle(("swarm", 3, 1), ("elite", [1, 1, 2], 1, ["Silver", "Gold", "Gold"]), ("swarm", 2, 1)),
    CARD,
    battle(("tank", 2, [1, 2]), ("brute", [1, 2], [1, 2]), ("caster", [2, 3], [1, 2])),
    SHOP,
    REST,
    boss(("boss", 1, 2, ["Common", "Common", "Silver"]), ("caster", 2, 1)),
]

# Difficulty 3: brutes in every wave, the elite climbing to master (its shield) in the last level, a
# lesser boss before each boss after the first, a silver boss and a gold one at the end; four levels.
HARD = [
    battle(("swarm", 6, 0), ("brute", [1, 2], 0)),
    CARD,
    battle(("runner", 4, 0), ("caster", 2, [0, 1]), ("brute", [1, 2], 1)),
    battle(("tank", [2, 3], 1), ("caster", [2, 3], 1), ("brute", [1, 2], 1)),
    SHOP,
    CARD,
    battle(("swarm", 3, 1), ("elite", 1, 1, ["Silver", "Gold", "Gold", "Master"]), ("caster", 2, 1)),
    CARD,
    battle(("brute", [2, 3], [1, 2]), ("tank", [2, 3], [1, 2]), ("caster", [2, 3], [1, 2])),
    SHOP,
    battle(("mini", [0, 1], 2), ("swarm", 3, 1)),
    REST,
    boss(("boss", 1, 2, ["Common", "Common", "Silver", "Gold"]), ("caster", 2, 1), ("brute", [0, 1], 1)),
]

SHAPES = {1: EASY, 2: NORMAL, 3: HARD}

# ---- the maps ----------------------------------------------------------------------------------------
#
# cast: monster ids by role. levels: the monsters' level at the start of each level of the map, per
# difficulty (its length is the number of levels). lift: levels added to the elites and the bosses of a
# difficulty (the parts that ask for a build), apart from the waves. recast: roles played by other monsters
# of the map on one difficulty (a mix that favours other lines than the map's own cast).

MAPS = [
    {
        "mapName": "翠风草原",
        "description": "晴空下的草原，软泥怪与灰狼四处游荡，尽头有霸王龙把守。远征从这里开始。",
        "talentStones": 3, "bgm": "bgm_grassland", "mapThumbnail": "maps/thumb_1", "theme": "grassland",
        "cast": {"swarm": "1", "runner": "2", "tank": "3", "caster": "4", "brute": "7", "elite": "3",
                 "mini": "104", "boss": "101"},
        "levels": {1: [3, 6, 10], 2: [1, 5, 5], 3: [1, 3, 5, 8]},
        "lift": {1: (1, 1), 2: (0, 1), 3: (3, 0)},
        "recast": {1: {"caster": "1", "tank": "2", "brute": "7", "elite": "1", "runner": "2"}, 3: {"elite": "7", "runner": "2", "swarm": "1"}},
    },
    {
        "mapName": "熔岩火山",
        "description": "岩浆翻涌的火山，哥布林与食人魔守在路上，赤焰龙盘踞山顶。记得先提升天赋。",
        "talentStones": 4, "bgm": "bgm_volcano", "mapThumbnail": "maps/thumb_2", "theme": "volcano",
        "cast": {"swarm": "12", "runner": "5", "tank": "10", "caster": "9", "brute": "11", "elite": "8",
                 "mini": "105", "boss": "102"},
        "levels": {1: [1, 4, 8], 2: [1, 4, 5], 3: [1, 3, 3, 4]},
        "lift": {1: (-4, -4), 2: (-1, -1), 3: (0, 2)},
        "recast": {1: {"brute": "9", "caster": "8", "runner": "5"}, 2: {"tank": "10", "elite": "8", "caster": "9", "runner": "5"}, 3: {"runner": "9", "brute": "11", "elite": "8", "swarm": "5"}},
    },
    {
        "mapName": "幽夜墓园",
        "description": "月光下的古老墓园，幽魂与僵尸游荡其间，两头巨兽在深处等你。",
        "talentStones": 5, "bgm": "bgm_night", "mapThumbnail": "maps/thumb_3", "theme": "night",
        "cast": {"swarm": "14", "runner": "14", "tank": "13", "caster": "15", "brute": "6", "elite": "6",
                 "mini": "105", "boss": "103"},
        "levels": {1: [2, 5, 6], 2: [2, 3, 7], 3: [2, 2, 5, 8]},
        "lift": {1: (2, 3), 2: (1, 2), 3: (-1, 3)},
        "recast": {1: {"caster": "13", "elite": "15", "brute": "13"}, 2: {"caster": "15", "tank": "14", "swarm": "14", "brute": "6", "runner": "15", "elite": "13"}, 3: {"caster": "6", "swarm": "15"}},
    },
]

RANDOM_MAP = {
    "mapName": "无尽竞技场", "description": "随机出现的怪物一波接一波，看你能走多远。", "mapID": 1, "talentStones": 0,
    "bgm": "bgm_arena", "mapThumbnail": "maps/thumb_random", "theme": "arena", "backgroundTint": "",
    # (count, level, rarity) of each battle of a level, its card parts, shops and rest stop; the boss part
    # (random monsters at gold) last.
    "levels": [
        [(6, 1, "Common"), CARD, (9, 2, "Common"), (9, 2, "Common"), SHOP, CARD, (3, 2, "Silver"), CARD, (10, 3, "Common"), SHOP, REST, ("Boss", 2, 2, "Gold")],
        [(6, 4, "Common"), CARD, (9, 5, "Common"), (9, 5, "Common"), SHOP, CARD, (3, 5, "Silver"), CARD, (10, 6, "Common"), SHOP, REST, ("Boss", 2, 5, "Gold")],
        [(6, 7, "Common"), CARD, (9, 8, "Common"), (9, 8, "Common"), SHOP, CARD, (3, 8, "Silver"), CARD, (10, 9, "Common"), SHOP, REST, ("Boss", 2, 8, "Gold")],
    ],
}


def at(value, k):
    """A wave's count, offset or rarity: one value for every level, or a list by level (the last one repeats)."""
    return value[min(k, len(value) - 1)] if isinstance(value, list) else value


def part(p, cast, base, k, lift=(0, 0)):
    if isinstance(p, str):
        return {"partType": p}
    kind, waves = p
    monsters = []
    for w in waves:
        role, count, offset = w[0], at(w[1], k), at(w[2], k)
        rarity = at(w[3], k) if len(w) > 3 else "Common"
        # A cast entry is an id, or (id, level offset) for a monster stronger than its role on that map.
        mid, shift = cast[role] if isinstance(cast[role], tuple) else (cast[role], 0)
        shift += lift[0] if role == "elite" else lift[1] if role in ("boss", "mini") else 0
        if count > 0:
            monsters.append({"monsterID": mid, "count": count, "level": max(1, base + offset + shift), "monsterRarity": rarity})
    return {"partType": kind, "monsters": monsters}


def random_part(p):
    if isinstance(p, str):
        return {"partType": p}
    if p[0] == "Boss":
        return {"partType": "Boss", "count": p[1], "level": p[2], "monsterRarity": p[3]}
    return {"partType": "Battle", "count": p[0], "level": p[1], "monsterRarity": p[2]}


def main():
    maps = []
    for i, m in enumerate(MAPS):
        difficulties = []
        for d in (1, 2, 3):
            lift = m.get("lift", {}).get(d, (0, 0))
            cast = {**m["cast"], **m.get("recast", {}).get(d, {})}
            levels = [{"levelIndex": k, "parts": [part(p, cast, base, k, lift) for p in SHAPES[d]]}
                      for k, base in enumerate(m["levels"][d])]
            difficulties.append({"difficulty": d, "levels": levels})
        maps.append({
            "mapName": m["mapName"], "description": m["description"], "mapID": i + 1, "talentStones": m["talentStones"],
            "bgm": m["bgm"], "mapThumbnail": m["mapThumbnail"], "theme": m["theme"], "backgroundTint": "",
            "difficulties": difficulties,
        })
    r = RANDOM_MAP
    random_map = {k: v for k, v in r.items() if k != "levels"}
    random_map["difficulties"] = [{"difficulty": 1, "levels": [
        {"levelIndex": k, "parts": [random_part(p) for p in level]} for k, level in enumerate(r["levels"])]}]
    path = os.path.join(ROOT, "content", "maps.json")
    with open(path, "w", encoding="utf-8") as f:
        json.dump({"maps": maps, "randomMap": random_map}, f, ensure_ascii=False, indent=2)
        f.write("\n")


if __name__ == "__main__":
    main()
