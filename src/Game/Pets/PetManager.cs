using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Persistence;

namespace Stonewalk.Game.Pets;

/// <summary>
/// Which pets the player owns (in purchase order) and which one follows the hero. Every change is
/// saved at once; buying spends the game currency and does not equip. The first instance wins; a
/// later one destroys its own object.
/// </summary>
public sealed class PetManager : Component, ISaveSlice
{
    private static readonly SingletonSlot<PetManager> s_instance = new();

    public static PetManager? Instance => s_instance.Current;

    /// <summary>Raised after a purchase was recorded and saved.</summary>
    private static readonly WorldEvent<Action<string>> s_onPetPurchased = new();

    public static event Action<string>? OnPetPurchased
    {
        add => s_onPetPurchased.Add(value);
        remove => s_onPetPurchased.Remove(value);
    }

    /// <summary>Raised after the equipped pet changed and was saved (null: none).</summary>
    private static readonly WorldEvent<Action<string?>> s_onPetSelected = new();

    public static event Action<string?>? OnPetSelected
    {
        add => s_onPetSelected.Add(value);
        remove => s_onPetSelected.Remove(value);
    }

    public List<string> ownedPetIDs = new();

    /// <summary>The equipped pet; null for none. After loading: null or one of <see cref="ownedPetIDs"/>.</summary>
    public string? currentPetID;

    private bool _isInstance;

    protected override void Awake()
    {
        if (!s_instance.TryClaim(this))
        {
            GameObject.Destroy(GameObject);
            return;
        }

        _isInstance = true;
        SaveSlices.Of(World).Register(this);
    }

    protected override void OnDestroy()
    {
        if (_isInstance)
        {
            s_instance.Release(this);
            SaveSlices.Of(World).Unregister(this);
        }
    }

    SaveSliceOrder ISaveSlice.Order => SaveSliceOrder.Pets;

    string ISaveSlice.Name => nameof(PetManager);

    // While the pet database is not loaded the owned ids are written as they are held, so a database
    // that failed to load never drops a pet that was bought. A manager being destroyed is no longer the
    // world's (its slot counts it absent): the record keeps what it holds.
    void ISaveSlice.Gather(SaveData record)
    {
        if (IsBeingDestroyed)
        {
            return;
        }

        record.ownedPetIDs = PetDatabase.Instance is null
            ? new List<string>(ownedPetIDs)
            : GetOwnedPets().Select(p => p.petID).ToList();
        record.currentPetID = GetCurrentPetID() ?? "";
    }

    void ISaveSlice.HandOut(SaveData record)
    {
        if (!IsBeingDestroyed)
        {
            LoadSaveData(record.ownedPetIDs, record.currentPetID);
        }
    }

    /// <summary>
    /// Takes the saved pets: an id owned twice, or one the pet database does not know, is dropped with a
    /// warning (while the database is missing every id is kept, so a failed load never loses a pet);
    /// a current pet that is not owned reads as none.
    /// </summary>
    public void LoadSaveData(List<string>? ids, string? current)
    {
        PetDatabase? db = PetDatabase.Instance;
        ownedPetIDs = new List<string>(ids?.Count ?? 0);
        foreach (string id in ids ?? Enumerable.Empty<string>())
        {
            if (ownedPetIDs.Contains(id))
            {
                SaveManager.ReportRepair("Saved pet " + id + " is owned twice; the second is dropped.");
            }
            else if (db is not null && db.GetPetByID(id) is null)
            {
                SaveManager.ReportRepair("Saved pet " + id + " is not in the pet database; it is dropped.");
            }
            else
            {
                ownedPetIDs.Add(id);
            }
        }

        currentPetID = string.IsNullOrEmpty(current) || !ownedPetIDs.Contains(current) ? null : current;
        if (!string.IsNullOrEmpty(current) && currentPetID is null)
        {
            SaveManager.ReportRepair("Saved current pet " + current + " is not owned; no pet is chosen.");
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "PetManager 加载完成：拥有 {0} 只宠物，当前宠物 {1}", ownedPetIDs.Count, currentPetID ?? "无"));
    }

    public bool IsPetOwned(string? id) => !string.IsNullOrEmpty(id) && ownedPetIDs.Contains(id);

    /// <summary>The owned pets the database knows, in owned order; the others are skipped with a warning.</summary>
    public List<PetData> GetOwnedPets()
    {
        var pets = new List<PetData>();
        PetDatabase? db = PetDatabase.Instance;
        if (db is null)
        {
            Log.Error("PetDatabase 未加载！");
            return pets;
        }

        foreach (string id in ownedPetIDs)
        {
            PetData? pet = db.GetPetByID(id);
            if (pet is null)
            {
                Log.Warning("未找到宠物数据：" + id);
                continue;
            }

            pets.Add(pet);
        }

        return pets;
    }

    public string? GetCurrentPetID() => currentPetID;

    public PetData? GetCurrentPet() => string.IsNullOrEmpty(currentPetID) ? null : PetDatabase.Instance?.GetPetByID(currentPetID);

    public bool PurchasePet(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            Log.Error("宠物ID不能为空");
            return false;
        }

        if (IsPetOwned(id))
        {
            Log.Info("宠物 " + id + " 已拥有，无法重复购买。");
            return false;
        }

        PetDatabase? db = PetDatabase.Instance;
        if (db is null)
        {
            Log.Error("PetDatabase 未加载，无法购买。");
            return false;
        }

        PetData? pet = db.GetPetByID(id);
        if (pet is null)
        {
            Log.Error("未找到宠物数据：" + id);
            return false;
        }

        GameManager? game = GameManager.Instance;
        if (game is null)
        {
            Log.Error("GameManager 未初始化，无法扣除货币。");
            return false;
        }

        if (!game.TryCostGameCurrency(pet.price))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "游戏币不足，需要 {0}，购买失败。", pet.price));
            Notice.Raise("游戏币不足");
            return false;
        }

        ownedPetIDs.Add(id);
        SaveManager.Instance?.SaveToLocal();
        s_onPetPurchased.Of(World)?.Invoke(id);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "购买宠物成功：{0} (ID:{1})，消耗 {2} 游戏币。", pet.petName, id, pet.price));
        return true;
    }

    public bool SelectPet(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            Log.Warning("无法切换到空的宠物ID");
            return false;
        }

        if (!IsPetOwned(id))
        {
            Log.Info("无法切换至未拥有的宠物：" + id);
            return false;
        }

        if (string.Equals(currentPetID, id, StringComparison.Ordinal))
        {
            Log.Info("宠物 " + id + " 已是当前宠物。");
            return false;
        }

        currentPetID = id;
        SaveManager.Instance?.SaveToLocal();
        s_onPetSelected.Of(World)?.Invoke(id);
        Log.Info("切换宠物至：" + id);
        return true;
    }

    public void ClearCurrentPet()
    {
        if (currentPetID is null)
        {
            return;
        }

        currentPetID = null;
        SaveManager.Instance?.SaveToLocal();
        s_onPetSelected.Of(World)?.Invoke(null);
        Log.Info("已清除当前宠物选择");
    }
}
