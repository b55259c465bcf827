using Stonewalk.Engine;
using Stonewalk.Game.Player;

namespace Stonewalk.Game.Run;

/// <summary>
/// The shop stop: the hero halts inside it while the shop screen is open and walks on when it closes.
/// The screen subscribes to <see cref="OnShopOpened"/> and calls <see cref="CloseShop"/>; with no screen
/// listening the shop closes at once and the hero walks on.
/// </summary>
public sealed class MapEventShop : MapEventTrigger
{
    /// <summary>Raised when the hero stops at a shop; the shop screen opens on it.</summary>
    private static readonly WorldEvent<Action<MapEventShop>> s_onShopOpened = new();

    public static event Action<MapEventShop>? OnShopOpened
    {
        add => s_onShopOpened.Add(value);
        remove => s_onShopOpened.Remove(value);
    }

    private PlayerController? _hero;

    public bool IsOpen { get; private set; }

    protected override bool CanLeave => !IsOpen;

    protected override void OnHeroEnter(PlayerController hero)
    {
        _hero = hero;
        hero.CanMove = false;
        IsOpen = true;
        RunRecord.Instance?.NoteShop(this);
        if (s_onShopOpened.Of(World) is not { } open)
        {
            Log.Info("商店界面尚未开放，继续前进");
            Close();
            return;
        }

        open.Invoke(this);
    }

    /// <summary>The shop screen closed: the hero walks on and out of the shop (a choice of the run's).</summary>
    public void CloseShop()
    {
        if (!IsOpen)
        {
            return;
        }

        RunRecord.Perform(RunChoiceKind.LeaveShop, Close);
    }

    private void Close()
    {
        IsOpen = false;
        if (EngineObject.Exists(_hero))
        {
            _hero.CanMove = true;
        }
    }
}
