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

    private readonly Bindable<int> _gameCurrency = new();
    private readonly Bindable<bool> _highFrameRate = new(true);

    public int GameCurrency => _gameCurrency.Value;

    /// <summary>The game currency as a value to bind to.</summary>
    public IBindable<int> GameCurrencyBindable => _gameCurrency;

    /// <summary>The frame-rate setting as it applies: on, 60 frames a second; off, 30.</summary>
    public IBindable<bool> HighFrameRateBindable => _highFrameRate;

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

        _gameCurrency.Value = Counters.Add(_gameCurrency.Value, amount);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "获得 {0} 游戏币，当前拥有 {1}", amount, _gameCurrency.Value));
        SaveManager.Instance?.SaveToLocal();
    }

    /// <summary>Spends the currency when there is enough; the caller saves.</summary>
    public bool TryCostGameCurrency(int amount)
    {
        if (_gameCurrency.Value < amount)
        {
            return false;
        }

        _gameCurrency.Value -= amount;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "花费 {0} 游戏币，当前拥有 {1}", amount, _gameCurrency.Value));
        return true;
    }

    public void LoadSaveData(int currency)
    {
        _gameCurrency.Value = Counters.Read(currency, "game currency");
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

    public void LoadFps(bool isHigh)
    {
        World.Time.TargetFrameRate = isHigh ? HighFrameRate : LowFrameRate;
        _highFrameRate.Value = isHigh;
    }
}
