using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Buffs;
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;
using Stonewalk.Game.Skills;

namespace Stonewalk.Game.Equipment;

/// <summary>
/// The hero's equipment in one run: the bag (owned items, each definition at most once) and the worn
/// items (one weapon, one armour, two accessories). Wearing an item lays its bonuses, buffs, skills and
/// socketed gems on the hero; taking it off takes back exactly what that item laid, so two items with
/// the same buff or skill keep it while either is worn. Every change that takes and gives refreshes
/// the hero's stats once, at its end.
/// </summary>
public sealed class EquipmentManager : Component
{
    public static EquipmentManager? Instance => World.Current?.Services.Get<EquipmentManager>();

    public SkillManager? skillManager;
    public BuffManager? buffManager;
    public PlayerController? player;
    public List<EquipmentData> ownedEquipments = new();
    public Dictionary<EquipmentSlot, int> slotCapacity = new() { [EquipmentSlot.Weapon] = 1, [EquipmentSlot.Armor] = 1, [EquipmentSlot.Other] = 2 };
    public List<EquipmentData> equippedItems = new();
    public Dictionary<EquipmentData, List<string>> equipmentBuffIds = new();
    public Dictionary<EquipmentData, List<SkillData>> equipmentSkills = new();

    // How many worn items grant each skill: the grant ends with the last of them.
    private readonly Dictionary<SkillData, int> _skillHolders = new();

    /// <summary>(item, worn): raised with true after an item is put on and with false after it is taken off.</summary>
    public event Action<EquipmentData, bool>? OnEquipmentChanged;

    protected override void Awake()
    {
        World.Services.Set(this);
        player = GetComponent<PlayerController>();
        skillManager = GetComponent<SkillManager>();
        buffManager = GetComponent<BuffManager>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.Services.Remove(this);
        }
    }

    private GemManager? Gems => GetComponent<GemManager>() ?? GemManager.Instance;

    private StatsBatch? Batch() => player?.BatchStatsChanges();

    public static int GetMaxGemCount(Rarity rarity) => rarity is Rarity.Silver or Rarity.Gold or Rarity.Master ? (int)rarity : 0;

    // ---- queries ----

    /// <summary>Universal, or allowed for the run's talent line.</summary>
    public bool CanEquip(EquipmentData? equipment) => CanEquip(equipment, RunInfo.CurrentTalent());

    public static bool CanEquip(EquipmentData? equipment, TalentType talent) =>
        equipment is not null && (equipment.isUniversal || equipment.allowedTalentTypes.Contains(talent));

    public bool IsEquipped(EquipmentData? equipment) => equipment is not null && equippedItems.Contains(equipment);

    public bool IsOwned(EquipmentData? equipment) => equipment is not null && ownedEquipments.Contains(equipment);

    public List<EquipmentData> GetAllOwned() => ownedEquipments;

    public List<EquipmentData> GetAllEquipped() => equippedItems;

    /// <summary>The worn items of the slot, in wearing order (a new list).</summary>
    public List<EquipmentData> GetEquipmentBySlot(EquipmentSlot slot) => equippedItems.Where(e => e.slot == slot).ToList();

    /// <summary>The bag's list for a tab: the owned items of the slot from Common up to Master, equal rarities in bag order.</summary>
    public List<EquipmentData> GetOwnedBySlot(EquipmentSlot slot) => ownedEquipments.Where(e => e.slot == slot).OrderBy(e => e.rarity).ToList();

    public int GetEquipmentCountBySlot(EquipmentSlot slot)
    {
        int n = 0;
        foreach (EquipmentData e in equippedItems)
        {
            if (e.slot == slot)
            {
                n++;
            }
        }

        return n;
    }

    private int OtherCapacity => slotCapacity.GetValueOrDefault(EquipmentSlot.Other, 2);

    // ---- wearing ----

    /// <summary>Puts an item on without a slot check (loading, a swap that made room).</summary>
    public bool Equip(EquipmentData? equipment)
    {
        if (!CanEquip(equipment))
        {
            return false;
        }

        if (equippedItems.Contains(equipment!))
        {
            Log.Info("装备 " + equipment!.equipmentName + " 已经装备过了");
            return false;
        }

        using (Batch())
        {
            equippedItems.Add(equipment!);
            foreach (AttributeModifier m in equipment!.attributeModifiers)
            {
                if (m.value != 0)
                {
                    buffManager?.Modifiers?.Add(equipment, ModifierKind.Flat, m.attributeType, m.value);
                }
            }

            if (equipment.attachedBuffs.Count > 0)
            {
                var ids = new List<string>();
                foreach (BuffData? b in equipment.attachedBuffs)
                {
                    if (b is null)
                    {
                        continue;
                    }

                    buffManager?.AddBuffFrom(equipment, b, GameObject, equipment.equipmentID);
                    ids.Add(b.buffID);
                }

                equipmentBuffIds[equipment] = ids;
            }

            if (equipment.attachedSkills.Count > 0)
            {
                var held = new List<SkillData>();
                foreach (SkillData? s in equipment.attachedSkills)
                {
                    if (s is null || held.Contains(s))
                    {
                        continue;
                    }

                    int holders = _skillHolders.GetValueOrDefault(s);
                    _skillHolders[s] = holders + 1;
                    if (holders == 0 && skillManager is not null && !skillManager.HasEquipmentSkill(s))
                    {
                        skillManager.AddEquipmentSkill(s);
                    }

                    held.Add(s);
                }

                if (held.Count > 0)
                {
                    equipmentSkills[equipment] = held;
                }
            }

            Gems?.ApplyGemsForEquipment(equipment.equipmentID);
        }

        OnEquipmentChanged?.Invoke(equipment, true);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "装备 {0} ({1})", equipment.equipmentName, equipment.slot));
        return true;
    }

    public bool Unequip(EquipmentData? equipment)
    {
        if (equipment is null || !equippedItems.Remove(equipment))
        {
            return false;
        }

        using (Batch())
        {
            Gems?.RemoveGemsForEquipment(equipment.equipmentID);
            // The item is the source of its bonuses: they all leave with it.
            buffManager?.Modifiers?.RemoveAll(equipment);

            if (equipmentBuffIds.Remove(equipment))
            {
                foreach (BuffData? b in equipment.attachedBuffs)
                {
                    buffManager?.RemoveBuffFrom(equipment, b);
                }
            }

            if (equipmentSkills.Remove(equipment, out List<SkillData>? held))
            {
                foreach (SkillData s in held)
                {
                    int holders = _skillHolders.GetValueOrDefault(s) - 1;
                    if (holders > 0)
                    {
                        _skillHolders[s] = holders;
                        continue;
                    }

                    _skillHolders.Remove(s);
                    if (skillManager is not null && skillManager.HasEquipmentSkill(s))
                    {
                        skillManager.RemoveEquipmentSkill(s);
                    }
                }
            }
        }

        OnEquipmentChanged?.Invoke(equipment, false);
        Log.Info("卸下 " + equipment.equipmentName);
        return true;
    }

    public bool Unequip(string equipmentID)
    {
        EquipmentData? worn = equippedItems.FirstOrDefault(e => e.equipmentID == equipmentID);
        return Unequip(worn);
    }

    public void UnequipAll()
    {
        using (Batch())
        {
            foreach (EquipmentData e in equippedItems.ToList())
            {
                Unequip(e);
            }
        }
    }

    /// <summary>
    /// The shop's purchase: into the bag, then on when it fits: a weapon or armour of higher rarity
    /// replaces the worn one, an accessory goes on while a slot is free.
    /// </summary>
    public void ObtainEquipment(EquipmentData? newEquipment)
    {
        if (newEquipment is null)
        {
            return;
        }

        if (ownedEquipments.Contains(newEquipment))
        {
            Log.Info("装备 " + newEquipment.equipmentName + " 已拥有，不再重复添加");
            return;
        }

        ownedEquipments.Add(newEquipment);
        Log.Info("获得新装备: " + newEquipment.equipmentName);
        using (Batch())
        {
            switch (newEquipment.slot)
            {
                case EquipmentSlot.Weapon:
                case EquipmentSlot.Armor:
                    EquipmentData? current = equippedItems.FirstOrDefault(e => e.slot == newEquipment.slot);
                    if (current is null)
                    {
                        Equip(newEquipment);
                    }
                    else if (current.rarity < newEquipment.rarity)
                    {
                        Unequip(current);
                        Equip(newEquipment);
                        Log.Info("自动替换 " + current.equipmentName + " -> " + newEquipment.equipmentName + " (稀有度更高)");
                    }
                    else
                    {
                        Log.Info("获得 " + newEquipment.equipmentName + "，但稀有度不高于当前 " + current.equipmentName + "，不自动装备");
                    }

                    break;
                case EquipmentSlot.Other:
                    if (GetEquipmentCountBySlot(EquipmentSlot.Other) >= OtherCapacity)
                    {
                        Log.Info("饰品槽位已满，获得 " + newEquipment.equipmentName + " 加入背包但未装备");
                    }
                    else
                    {
                        Equip(newEquipment);
                        Log.Info("自动装备饰品 " + newEquipment.equipmentName);
                    }

                    break;
            }
        }
    }

    /// <summary>The bag's "装备": puts on an owned item, taking off the worn weapon or armour in its way.</summary>
    public bool EquipFromOwned(EquipmentData? equipment)
    {
        if (equipment is null)
        {
            return false;
        }

        if (!ownedEquipments.Contains(equipment))
        {
            Log.Warning("装备 " + equipment.equipmentName + " 不在背包中，无法装备");
            return false;
        }

        if (equippedItems.Contains(equipment))
        {
            Log.Info("装备 " + equipment.equipmentName + " 已装备");
            return false;
        }

        if (!CanEquip(equipment))
        {
            return false;
        }

        switch (equipment.slot)
        {
            case EquipmentSlot.Weapon:
            case EquipmentSlot.Armor:
                using (Batch())
                {
                    foreach (EquipmentData worn in GetEquipmentBySlot(equipment.slot))
                    {
                        Unequip(worn);
                    }

                    return Equip(equipment);
                }

            case EquipmentSlot.Other:
                if (GetEquipmentCountBySlot(EquipmentSlot.Other) >= OtherCapacity)
                {
                    Log.Warning("饰品槽位已满，无法装备 " + equipment.equipmentName + "，请先卸下一件");
                    return false;
                }

                return Equip(equipment);
            default:
                return false;
        }
    }

    /// <summary>
    /// An equipment card: the item joins the bag (so a continued run keeps it) and goes on at once,
    /// taking off what is in its way (the first worn accessory when both accessory slots are taken).
    /// </summary>
    public bool EquipFromCard(EquipmentData? equipment)
    {
        if (!CanEquip(equipment) || equippedItems.Contains(equipment!))
        {
            return false;
        }

        using (Batch())
        {
            if (!ownedEquipments.Contains(equipment!))
            {
                ownedEquipments.Add(equipment!);
                Log.Info("获得新装备: " + equipment!.equipmentName);
            }

            if (equipment!.slot == EquipmentSlot.Other && GetEquipmentCountBySlot(EquipmentSlot.Other) >= OtherCapacity)
            {
                Unequip(equippedItems.First(e => e.slot == EquipmentSlot.Other));
            }

            return EquipFromOwned(equipment);
        }
    }

    /// <summary>Turns a bag item into power stones (its sell price); it comes off first and its gems come free.</summary>
    public void DecomposeEquipment(EquipmentData? equipment)
    {
        if (equipment is null)
        {
            return;
        }

        using (Batch())
        {
            if (equippedItems.Contains(equipment))
            {
                Unequip(equipment);
            }

            if (Gems is { } gems)
            {
                foreach (GemData g in gems.GetGemsForEquipment(equipment.equipmentID))
                {
                    gems.UnsocketGem(g);
                }
            }
        }

        if (ownedEquipments.Remove(equipment))
        {
            int amount = equipment.SellPrice();
            player?.AddPowerStones(amount);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "分解装备 {0}，获得 {1} 灵石", equipment.equipmentName, amount));
        }
        else
        {
            Log.Warning("装备 " + equipment.equipmentName + " 不在背包中，无法分解");
        }
    }

    // ---- save slice ----

    public List<string> GetSaveDataEquipped() => equippedItems.Select(e => e.equipmentID).ToList();

    public List<string> GetSaveDataOwned() => ownedEquipments.Select(e => e.equipmentID).ToList();

    /// <summary>
    /// Restores the bag, then puts the saved worn items on (no slot check). Identifiers the content no
    /// longer has are skipped with a warning; the rest loads.
    /// </summary>
    public void LoadSaveData(List<string>? savedEquippedIDs, List<string>? savedOwnedIDs)
    {
        using (Batch())
        {
            UnequipAll();
            ownedEquipments.Clear();
            EquipmentDatabase? db = EquipmentDatabase.Instance;
            foreach (string id in savedOwnedIDs ?? Enumerable.Empty<string>())
            {
                EquipmentData? e = db?.GetEquipmentByID(id);
                if (e is null || ownedEquipments.Contains(e))
                {
                    SaveManager.ReportSkipped("背包装备ID " + id + " 未找到，跳过", db is not null);
                    continue;
                }

                ownedEquipments.Add(e);
            }

            foreach (string id in savedEquippedIDs ?? Enumerable.Empty<string>())
            {
                EquipmentData? e = db?.GetEquipmentByID(id);
                if (e is null || !ownedEquipments.Contains(e))
                {
                    Log.Warning("装备栏装备ID " + id + " 不在背包或未找到，跳过");
                    continue;
                }

                Equip(e);
            }
        }
    }
}
