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

    private FrameRateSlice? _frameRate;
    private CurrencySlice? _currency;

    protected override void Awake()
    {
        World.Services.Set(this);
        SaveSlices slices = SaveSlices.Of(World);
        slices.Register(_frameRate = new FrameRateSlice(this));
        slices.Register(_currency = new CurrencySlice(this));
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.Services.Remove(this);
        }

        SaveSlices slices = SaveSlices.Of(World);
        if (_frameRate is not null && _currency is not null)
        {
            slices.Unregister(_frameRate);
            slices.Unregister(_currency);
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

    // Two slices of the record, handed out apart: the frame rate before the pets, the currency after.
    // The frame-rate choice is written straight into the record by the settings.
    private sealed class FrameRateSlice(GameManager game) : ISaveSlice
    {
        public SaveSliceOrder Order => SaveSliceOrder.FrameRate;

        public string Name => "GameManager.LoadFps";

        public void HandOut(SaveData record) => game.LoadFps(record.fpsSwitch);

        public void NewGame() => game.ResetFps();
    }

    private sealed class CurrencySlice(GameManager game) : ISaveSlice
    {
        public SaveSliceOrder Order => SaveSliceOrder.Currency;

        public string Name => "GameManager.LoadSaveData";

        public void Gather(SaveData record) => record.gameCurrency = game.GameCurrency;

        public void HandOut(SaveData record) => game.LoadSaveData(record.gameCurrency);
    }
}
