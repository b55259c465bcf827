using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Equipment;

/// <summary>
/// The hero's gems in one run: rolling them from rough stones, socketing them into equipment of the
/// matching kind up to its socket count, and counting a socketed gem's affixes as flat modifiers while
/// its equipment is worn (each gem at most once).
/// </summary>
public sealed class GemManager : Component
{
    public static GemManager? Instance => World.Current?.Services.Get<GemManager>();

    public List<GemData> ownedGems = new();
    public Dictionary<string, bool> appliedGemFlags = new(StringComparer.Ordinal);

    /// <summary>The random source of rolls; the world's when not set.</summary>
    public SeededRandom? random;

    public event Action<GemData>? OnGemAdded;
    public event Action<GemData>? OnGemRemoved;
    public event Action<GemData, string>? OnGemSocketed;
    public event Action<GemData, string>? OnGemUnsocketed;

    protected override void Awake()
    {
        World.Services.Set(this);
        Wait = new SocketingWait(this);
    }

    /// <summary>The bag's wait for the equipment a gem goes into.</summary>
    public SocketingWait Wait { get; private set; } = null!;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.Services.Remove(this);
        }
    }

    private SeededRandom Rng => random ??= World.Random;

    private PlayerController? Hero => GetComponent<PlayerController>() ?? PlayerController.Instance;

    // ---- rolling ----

    /// <summary>The shop's path: rolls a gem from the rough stone kind and adds it. None when the kind is unknown.</summary>
    public GemData? GenerateRandomGemFromRoughStone(string roughStoneId)
    {
        GemData? gem = RollFromRoughStone(roughStoneId);
        AddGem(gem);
        return gem;
    }

    /// <summary>Rolls a gem from the rough stone kind without adding it (the purchase adds it once paid).</summary>
    public GemData? RollFromRoughStone(string roughStoneId)
    {
        RoughStoneConfig? stone = GemConfig.Instance?.GetRoughStoneConfig(roughStoneId);
        if (stone is null)
        {
            Log.Error("未找到原石配置: " + roughStoneId);
            return null;
        }

        Rarity rarity = RollRarity(stone.rarityChances);
        GemType type = RollGemType(stone.gemTypeChances);
        return GenerateRandomGem(type, rarity);
    }

    public Rarity RollRarity(IReadOnlyList<RarityChance>? chances)
    {
        if (chances is null || chances.Count == 0)
        {
            return Rarity.Common;
        }

        int total = 0;
        foreach (RarityChance c in chances)
        {
            total += Math.Max(0, c.chance);
        }

        int r = total > 0 ? Rng.Range(0, total) : 0;
        return RarityForRoll(chances, r);
    }

    /// <summary>The rarity of the first entry whose running weight exceeds the roll; Common when none does.</summary>
    public static Rarity RarityForRoll(IReadOnlyList<RarityChance> chances, int roll)
    {
        int sum = 0;
        foreach (RarityChance c in chances)
        {
            sum += Math.Max(0, c.chance);
            if (roll < sum)
            {
                return c.rarity;
            }
        }

        return Rarity.Common;
    }

    public GemType RollGemType(IReadOnlyList<GemTypeChance>? chances)
    {
        if (chances is null || chances.Count == 0)
        {
            return (GemType)Rng.Range(0, 3);
        }

        int total = 0;
        foreach (GemTypeChance c in chances)
        {
            total += Math.Max(0, c.chance);
        }

        int r = total > 0 ? Rng.Range(0, total) : 0;
        int sum = 0;
        foreach (GemTypeChance c in chances)
        {
            sum += Math.Max(0, c.chance);
            if (r < sum)
            {
                return c.gemType;
            }
        }

        return GemType.Weapon;
    }

    /// <summary>Rolls the affixes of a gem of the type and rarity; the gem is not added.</summary>
    public GemData? GenerateRandomGem(GemType gemType, Rarity rarity)
    {
        if (GemConfig.Instance is not { } config)
        {
            Log.Error("GemConfig 未加载");
            return null;
        }

        int n = config.GetAffixCount(rarity);
        IReadOnlyList<AttributeType> pool = config.GetAllowedAttributes(gemType);
        if (pool is null || pool.Count == 0)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "宝石类型 {0} 没有允许的属性池", gemType));
            return null;
        }

        var affixes = new List<AttributeModifier>(Math.Max(n, 0));
        for (int i = 0; i < n; i++)
        {
            AttributeType attribute = pool[Rng.Range(0, pool.Count)];
            (float min, float max) = config.GetAttributeRange(attribute);
            affixes.Add(new AttributeModifier(attribute, RoundAffix(Rng.Range(min, max))));
        }

        return new GemData(Rng.NewGuid().ToString(), gemType, rarity, affixes);
    }

    /// <summary>Two decimal places, a value exactly halfway going to the even hundredth.</summary>
    public static float RoundAffix(float v) => (float)(Math.Round((double)v * 100, MidpointRounding.ToEven) / 100);

    // ---- the list ----

    public void AddGem(GemData? gem)
    {
        if (gem is null || ownedGems.Exists(g => g.gemID == gem.gemID))
        {
            return;
        }

        ownedGems.Add(gem);
        OnGemAdded?.Invoke(gem);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "获得宝石: {0} (稀有度:{1})", gem.GetDisplayName(), gem.rarity));
    }

    public void RemoveGem(GemData? gem)
    {
        if (gem is null)
        {
            return;
        }

        if (gem.IsSocketed)
        {
            Log.Warning("宝石 " + gem.gemID + " 已镶嵌，无法直接移除，请先卸下");
            return;
        }

        if (ownedGems.Remove(gem))
        {
            OnGemRemoved?.Invoke(gem);
        }
    }

    public bool Owns(GemData? gem) => gem is not null && ownedGems.Contains(gem);

    public List<GemData> GetAllGems() => ownedGems;

    /// <summary>The free gems, in list order (a new list).</summary>
    public List<GemData> GetUnownedGems() => ownedGems.Where(g => !g.IsSocketed).ToList();

    public List<GemData> GetGemsForEquipment(string equipmentID) => ownedGems.Where(g => g.socketedEquipmentID == equipmentID).ToList();

    /// <summary>Sockets the hero's own free gem into equipment of its kind that has a free socket.</summary>
    public bool SocketGem(GemData? gem, EquipmentData? equipment)
    {
        if (gem is null || equipment is null)
        {
            return false;
        }

        if (!ownedGems.Contains(gem))
        {
            Log.Warning("宝石 " + gem.gemID + " 不属于玩家，无法镶嵌");
            return false;
        }

        if (gem.IsSocketed)
        {
            Log.Warning("宝石已镶嵌在其他装备上");
            return false;
        }

        if (gem.gemType != GemData.TypeForSlot(equipment.slot))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "宝石类型不匹配: {0} vs {1}", gem.gemType, equipment.slot));
            return false;
        }

        int cap = EquipmentManager.GetMaxGemCount(equipment.rarity);
        if (CountIn(equipment.equipmentID) >= cap)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "装备已达到宝石上限({0})", cap));
            return false;
        }

        gem.socketedEquipmentID = equipment.equipmentID;
        OnGemSocketed?.Invoke(gem, equipment.equipmentID);
        EquipmentManager? em = GetComponent<EquipmentManager>() ?? EquipmentManager.Instance;
        if (em is not null && em.IsEquipped(equipment))
        {
            ApplyGem(gem);
        }

        Log.Info("镶嵌宝石 " + gem.GetDisplayName() + " 到 " + equipment.equipmentName);
        return true;
    }

    private int CountIn(string equipmentID)
    {
        int n = 0;
        foreach (GemData g in ownedGems)
        {
            if (g.socketedEquipmentID == equipmentID)
            {
                n++;
            }
        }

        return n;
    }

    public bool UnsocketGem(GemData? gem)
    {
        if (gem is null || !gem.IsSocketed)
        {
            return false;
        }

        string from = gem.socketedEquipmentID;
        WithdrawGem(gem);
        gem.socketedEquipmentID = "";
        OnGemUnsocketed?.Invoke(gem, from);
        Log.Info("卸下宝石 " + gem.GetDisplayName());
        return true;
    }

    // ---- affixes ----

    public void ApplyGemsForEquipment(string equipmentID)
    {
        using (Hero?.BatchStatsChanges())
        {
            foreach (GemData g in ownedGems)
            {
                if (g.socketedEquipmentID == equipmentID)
                {
                    ApplyGem(g);
                }
            }
        }
    }

    public void RemoveGemsForEquipment(string equipmentID)
    {
        using (Hero?.BatchStatsChanges())
        {
            foreach (GemData g in ownedGems)
            {
                if (g.socketedEquipmentID == equipmentID)
                {
                    WithdrawGem(g);
                }
            }
        }
    }

    private void ApplyGem(GemData gem)
    {
        if (!gem.IsSocketed)
        {
            return;
        }

        if (appliedGemFlags.GetValueOrDefault(gem.gemID))
        {
            Log.Warning("宝石 " + gem.gemID + " 属性已应用，跳过重复添加");
            return;
        }

        PlayerController? hero = Hero;
        if (hero?.buffManager is null)
        {
            return;
        }

        using (hero.BatchStatsChanges())
        {
            foreach (AttributeModifier a in gem.affixes)
            {
                if (a.value != 0)
                {
                    hero.Modifiers.Add(gem, ModifierKind.Flat, a.attributeType, a.value);
                }
            }
        }

        appliedGemFlags[gem.gemID] = true;
    }

    private void WithdrawGem(GemData gem)
    {
        if (!appliedGemFlags.GetValueOrDefault(gem.gemID))
        {
            return;
        }

        PlayerController? hero = Hero;
        if (hero?.buffManager is null)
        {
            return;
        }

        // The gem is the source of its affixes: they all leave with it.
        using (hero.BatchStatsChanges())
        {
            hero.Modifiers.RemoveAll(gem);
        }

        appliedGemFlags.Remove(gem.gemID);
    }

    /// <summary>Whether the gem's affixes count now.</summary>
    public bool IsApplied(GemData gem) => appliedGemFlags.GetValueOrDefault(gem.gemID);

    // ---- save slice ----

    public List<SerializedGem> GetSaveData() => ownedGems.Select(g => new SerializedGem
    {
        gemID = g.gemID,
        gemType = g.gemType,
        rarity = g.rarity,
        socketedEquipmentID = g.socketedEquipmentID ?? "",
        affixes = g.affixes.Select(a => new SerializedAffix { attributeType = a.attributeType, value = a.value }).ToList(),
    }).ToList();

    /// <summary>
    /// Restores the gems as saved, no affix applied: the equipment load that follows applies those of
    /// worn equipment. The applied marks are cleared with the list, so a continue counts each affix
    /// once. A gem socketed in equipment the content no longer has comes back free, with a warning.
    /// </summary>
    public void LoadSaveData(List<SerializedGem>? list)
    {
        foreach (GemData g in ownedGems)
        {
            WithdrawGem(g);
        }

        ownedGems.Clear();
        appliedGemFlags.Clear();
        if (list is null)
        {
            return;
        }

        foreach (SerializedGem s in list)
        {
            if (string.IsNullOrEmpty(s.gemID) || ownedGems.Exists(g => g.gemID == s.gemID))
            {
                SaveManager.ReportRepair("宝石ID " + s.gemID + " 无效或重复，跳过加载");
                continue;
            }

            var gem = new GemData(s.gemID, s.gemType, s.rarity, (s.affixes ?? new List<SerializedAffix>()).Select(a => new AttributeModifier(a.attributeType, SavedAffix(s.gemID, a))).ToList())
            {
                socketedEquipmentID = s.socketedEquipmentID ?? "",
            };
            if (gem.IsSocketed)
            {
                EquipmentDatabase? items = EquipmentDatabase.Instance;
                EquipmentData? item = items?.GetEquipmentByID(gem.socketedEquipmentID);
                if (item is null)
                {
                    SaveManager.ReportSkipped("宝石 " + gem.gemID + " 镶嵌的装备ID " + gem.socketedEquipmentID + " 未找到，宝石改为未镶嵌", items is not null);
                    gem.socketedEquipmentID = "";
                }
                else if (gem.gemType != GemData.TypeForSlot(item.slot) || CountIn(item.equipmentID) >= EquipmentManager.GetMaxGemCount(item.rarity))
                {
                    // Socketing never puts a gem in the wrong kind of item or past its sockets.
                    SaveManager.ReportRepair(string.Format(CultureInfo.InvariantCulture, "Saved gem {0} does not fit a socket of {1}; it is loose.", gem.gemID, item.equipmentID));
                    gem.socketedEquipmentID = "";
                }
            }

            ownedGems.Add(gem);
        }
    }

    // An affix within the range the gem tables roll for its attribute (left as it is without tables).
    private static float SavedAffix(string gemID, SerializedAffix affix)
    {
        if (GemConfig.Instance?.attributeRanges.FirstOrDefault(r => r.attributeType == affix.attributeType) is not { } range)
        {
            return affix.value;
        }

        float kept = Math.Clamp(affix.value, Math.Min(range.minValue, range.maxValue), Math.Max(range.minValue, range.maxValue));
        if (kept != affix.value)
        {
            SaveManager.ReportRepair(string.Format(CultureInfo.InvariantCulture, "Saved affix {0} {1} of gem {2} is outside {3}..{4}; it reads as {5}.", affix.attributeType, affix.value, gemID, range.minValue, range.maxValue, kept));
        }

        return kept;
    }
}
