using Stonewalk.Engine;

namespace Stonewalk.Game;

// The run's screens the logic calls into (the HUD and the result screen). Each is replaced by its real
// file when the run's screens are built; until then calls are logged and do nothing, so the logic can
// be run and tested headless.
public sealed class GameUI : Component
{
    public OverUI? OverUI;

    public void Show()
    {
    }

    public void Hide()
    {
    }

    public void ResetTimeScale()
    {
    }
}

public sealed class OverUI : Component
{
    public void Show(bool isWin, int talentNum, bool unlock, Action? onGiveUp, int gameCurrency) =>
        Log.Info($"OverUI.Show win={isWin} talent={talentNum} unlock={unlock} currency={gameCurrency}");
}
