using System.Globalization;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;

namespace Stonewalk.Game.Meta;

/// <summary>The game currency (earned by clearing maps, spent on pets) and the frame-rate setting.</summary>
public sealed class GameManager : Component
{
    public const int HighFrameRate = 60;
    public const int LowFrameRate = 30;

    public static GameManager? Instance => World.Current?.Services.Get<GameManager>();

    public int gameCurrency;

    public int GameCurrency => gameCurrency;

    /// <summary>Raised with the new total whenever the currency changes.</summary>
    public event Action<int>? OnGameCurrencyChanged;

    protected override void Awake() => World.Services.Set(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.Services.Remove(this);
        }
    }

    public void AddGameCurrency(int amount)
    {
        if (amount <= 0)
        {
            return;
        }

        gameCurrency = Counters.Add(gameCurrency, amount);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "获得 {0} 游戏币，当前拥有 {1}", amount, gameCurrency));
        OnGameCurrencyChanged?.Invoke(gameCurrency);
        SaveManager.Instance?.SaveToLocal();
    }

    /// <summary>Spends the currency when there is enough; the caller saves.</summary>
    public bool TryCostGameCurrency(int amount)
    {
        if (gameCurrency < amount)
        {
            return false;
        }

        gameCurrency -= amount;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "花费 {0} 游戏币，当前拥有 {1}", amount, gameCurrency));
        OnGameCurrencyChanged?.Invoke(gameCurrency);
        return true;
    }

    public void LoadSaveData(int currency)
    {
        gameCurrency = Counters.Read(currency, "game currency");
        OnGameCurrencyChanged?.Invoke(gameCurrency);
    }

    /// <summary>The settings toggle: writes the choice into the current record (saved when the settings close) and applies it.</summary>
    public void SetFps(bool isHigh)
    {
        if (SaveManager.Instance?.GetCurrentSave() is { } save)
        {
            save.fpsSwitch = isHigh;
        }

        LoadFps(isHigh);
    }

    public void ResetFps() => SetFps(true);

    public void LoadFps(bool isHigh) => World.Time.TargetFrameRate = isHigh ? HighFrameRate : LowFrameRate;
}
