using Stonewalk.Engine;
using Stonewalk.Game.Core;

namespace Stonewalk.Game.Player;

/// <summary>The run currency: power stones spent in shops and paid for every kill.</summary>
public sealed partial class PlayerController
{
    // The run's power stones: the screens bind to them (a copy of the template counts its own).
    private readonly Bindable<int> _powerStones = new();

    public int powerStones
    {
        get => _powerStones.Value;
        set => _powerStones.Value = value;
    }

    public int PowerStones => powerStones;

    /// <summary>The power stones as a value to bind to.</summary>
    public IBindable<int> PowerStonesBindable => _powerStones;

    public bool IsPowerStonesEnough(int amount) => powerStones >= amount;

    public bool SpendPowerStones(int amount)
    {
        if (powerStones < amount)
        {
            return false;
        }

        powerStones -= amount;
        OnPowerStonesChanged?.Invoke(powerStones);
        return true;
    }

    public void AddPowerStones(int amount)
    {
        powerStones = Counters.Add(powerStones, amount);
        OnPowerStonesChanged?.Invoke(powerStones);
    }

    /// <summary>Kill reward: level + 3 for a common monster, eight times that for any other rarity.</summary>
    public static int KillReward(int level, MonsterRarity rarity) => rarity == MonsterRarity.Common ? level + 3 : 8 * (level + 3);

    public void OnMonsterKilled(int level, MonsterRarity rarity)
    {
        powerStones = Counters.Add(powerStones, KillReward(level, rarity));
        OnPowerStonesChanged?.Invoke(powerStones);
    }
}
