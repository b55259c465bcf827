using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;

namespace Stonewalk.Game.Meta;

/// <summary>
/// The four talent lines between runs: which are unlocked, their ranks, the talent stones held, and
/// the line chosen for new runs. Every change of lasting state is saved at once; failures are a false
/// result and a log line, and nothing changes.
/// </summary>
public sealed class TalentManager : Component, ISaveSlice
{
    public static TalentManager? Instance => World.Current?.Services.Get<TalentManager>();

    public TalentConfig? talentConfig;
    private readonly Bindable<int> _talentStones = new();
    public TalentType curTalentType = TalentType.Physical;

    /// <summary>One entry per line, inserted in <see cref="TalentType"/> order.</summary>
    public Dictionary<TalentType, PlayerTalent> playerTalents = new();

    public int TalentStones
    {
        get => _talentStones.Value;
        set => _talentStones.Value = value;
    }

    /// <summary>The talent stones as a value to bind to: every stone added or spent is told.</summary>
    public IBindable<int> TalentStonesBindable => _talentStones;

    public TalentType CurTalentType
    {
        get => curTalentType;
        set => curTalentType = value;
    }

    /// <summary>The lines in <see cref="TalentType"/> order.</summary>
    public List<PlayerTalent> PlayerTalentStates => playerTalents.Values.ToList();

    protected override void Awake()
    {
        World.Services.Set(this);
        SaveSlices.Of(World).Register(this);
        InitializePlayerTalents();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.Services.Remove(this);
        }

        SaveSlices.Of(World).Unregister(this);
    }

    SaveSliceOrder ISaveSlice.Order => SaveSliceOrder.Talents;

    string ISaveSlice.Name => nameof(TalentManager);

    void ISaveSlice.Gather(SaveData record)
    {
        record.talentStones = TalentStones;
        record.talentType = CurTalentType;
        record.talents = GetSaveData();
    }

    void ISaveSlice.HandOut(SaveData record) => LoadSaveData(record.talentStones, record.talentType, record.talents);

    void ISaveSlice.NewGame() => ResetAllTalents();

    public void InitializePlayerTalents()
    {
        playerTalents = new Dictionary<TalentType, PlayerTalent>();
        foreach (TalentType t in Enum.GetValues<TalentType>())
        {
            playerTalents[t] = new PlayerTalent(t);
        }
    }

    public PlayerTalent? GetPlayerTalent(TalentType type) => playerTalents.GetValueOrDefault(type);

    public TalentData? GetTalentData(TalentType type)
    {
        if (talentConfig is null)
        {
            Log.Error("TalentConfig 未配置！");
            return null;
        }

        return talentConfig.GetTalentData(type);
    }

    /// <summary>Chooses the line of new runs; the choice reaches the file with the next save.</summary>
    public void SetTalentType(TalentType type) => curTalentType = type;

    public int GetUpgradeCost(TalentType type)
    {
        PlayerTalent? t = GetPlayerTalent(type);
        return t is { isUnlocked: true } && t.currentRank < TalentRank.S ? TalentConfig.GetUpgradeCost(t.currentRank) : 0;
    }

    public bool CanUpgrade(TalentType type)
    {
        PlayerTalent? t = GetPlayerTalent(type);
        if (t is null || !t.isUnlocked)
        {
            Log.Info("尚未解锁该天赋");
            return false;
        }

        if (t.currentRank == TalentRank.S)
        {
            Log.Info("已达到最高等级");
            return false;
        }

        int cost = TalentConfig.GetUpgradeCost(t.currentRank);
        if (TalentStones >= cost)
        {
            return true;
        }

        Notice.Raise("资源不足");
        Log.Info(Format("天赋石不足，需要 {0}，当前拥有 {1}", cost, TalentStones));
        return false;
    }

    public bool UpgradeTalent(TalentType type)
    {
        if (!CanUpgrade(type))
        {
            return false;
        }

        PlayerTalent t = playerTalents[type];
        int cost = TalentConfig.GetUpgradeCost(t.currentRank);
        // The rank first: whoever hears the stones change sees the rank they paid for.
        t.currentRank = TalentConfig.GetNextRank(t.currentRank);
        TalentStones -= cost;
        Log.Info(Format("天赋 {0} 升级至 {1}，消耗 {2} 天赋石，剩余 {3}", type, t.currentRank, cost, TalentStones));
        SaveManager.Instance?.SaveToLocal();
        return true;
    }

    /// <summary>Unlocks a line at rank D (the talent screen calls it after a rewarded video).</summary>
    public bool UnlockTalent(TalentType type)
    {
        PlayerTalent? t = GetPlayerTalent(type);
        if (t is null)
        {
            Log.Error(Format("无效的天赋类型: {0}", type));
            return false;
        }

        if (t.isUnlocked)
        {
            Log.Warning("天赋已解锁");
            return false;
        }

        TalentData? data = GetTalentData(type);
        if (data is null)
        {
            Log.Error(Format("未找到 {0} 的天赋配置", type));
            return false;
        }

        t.currentRank = TalentRank.D;
        t.isUnlocked = true;
        Log.Info("解锁天赋：" + data.definition.talentName);
        SaveManager.Instance?.SaveToLocal();
        return true;
    }

    /// <summary>
    /// The map reward of a clear: paid once per line and map. A reward of 0 is accepted without
    /// recording the map, so a later positive reward for it is still paid.
    /// </summary>
    public bool AddTalentStones(TalentType talentType, int mapId, int amount)
    {
        PlayerTalent? t = GetPlayerTalent(talentType);
        if (t is null || t.getTalentStonesMapIds.Contains(mapId))
        {
            return false;
        }

        if (amount <= 0)
        {
            return true;
        }

        TalentStones = Counters.Add(TalentStones, amount);
        Log.Info(Format("获得 {0} 天赋石，当前拥有 {1}", amount, TalentStones));
        t.getTalentStonesMapIds.Add(mapId);
        SaveManager.Instance?.SaveToLocal();
        return true;
    }

    public void AddTalentStones(int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        TalentStones = Counters.Add(TalentStones, amount);
        Log.Info(Format("获得 {0} 天赋石，当前拥有 {1}", amount, TalentStones));
        SaveManager.Instance?.SaveToLocal();
    }

    public bool SpendTalentStones(int amount)
    {
        if (TalentStones < amount)
        {
            return false;
        }

        TalentStones -= amount;
        SaveManager.Instance?.SaveToLocal();
        return true;
    }

    /// <summary>D for an absent or locked line (card offers read it).</summary>
    public TalentRank GetCurrentRank(TalentType type) =>
        GetPlayerTalent(type) is { isUnlocked: true } t ? t.currentRank : TalentRank.D;

    public bool IsTalentUnlocked(TalentType type) => GetPlayerTalent(type)?.isUnlocked ?? false;

    /// <summary>Whether the line may be chosen: unlocked and finished (a line in development never is).</summary>
    public bool IsTalentSelectable(TalentType type) =>
        IsTalentUnlocked(type) && GetTalentData(type) is { definition.isDevelop: false };

    public static bool IsMaxRank(TalentRank rank) => rank == TalentRank.S;

    public bool IsMaxRank(TalentType type) => GetPlayerTalent(type)?.currentRank == TalentRank.S;

    /// <summary>A new game: no stones, Physical and Magic unlocked at D, the others locked. The caller saves.</summary>
    public void ResetAllTalents()
    {
        TalentStones = 0;
        foreach (PlayerTalent t in playerTalents.Values)
        {
            t.currentRank = TalentRank.D;
            t.isUnlocked = false;
        }

        playerTalents[TalentType.Physical].isUnlocked = true;
        playerTalents[TalentType.Magic].isUnlocked = true;
        Log.Info("所有天赋已重置");
    }

    /// <summary>The lines in order, each carrying its own map-id list (shared, not copied).</summary>
    public List<SerializedPlayerTalent> GetSaveData()
    {
        var list = new List<SerializedPlayerTalent>(playerTalents.Count);
        foreach (PlayerTalent t in playerTalents.Values)
        {
            list.Add(new SerializedPlayerTalent
            {
                type = t.type,
                currentRank = t.currentRank,
                isUnlocked = t.isUnlocked,
                getTalentStonesMapIds = t.getTalentStonesMapIds,
            });
        }

        return list;
    }

    /// <summary>
    /// Takes a saved slice; lines the save does not name keep their state, unknown ones are ignored. A
    /// chosen line that cannot be chosen (locked, or still in development) gives way to the first one
    /// that can, as the talent screen would never have let it be chosen.
    /// </summary>
    public void LoadSaveData(int savedTalentStones, TalentType talentType, List<SerializedPlayerTalent>? savedTalents)
    {
        TalentStones = Counters.Read(savedTalentStones, "talent stones");
        curTalentType = talentType;
        foreach (SerializedPlayerTalent s in savedTalents ?? Enumerable.Empty<SerializedPlayerTalent>())
        {
            if (s is null || !playerTalents.TryGetValue(s.type, out PlayerTalent? t))
            {
                continue;
            }

            t.currentRank = s.currentRank;
            t.isUnlocked = s.isUnlocked;
            t.getTalentStonesMapIds = s.getTalentStonesMapIds ?? new List<int>();
        }

        if (talentConfig is null || IsTalentSelectable(curTalentType))
        {
            return;
        }

        foreach (TalentType usable in playerTalents.Keys)
        {
            if (IsTalentSelectable(usable))
            {
                SaveManager.ReportRepair(Format("Saved talent line {0} cannot be chosen; {1} is chosen instead.", curTalentType, usable));
                curTalentType = usable;
                return;
            }
        }
    }

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
