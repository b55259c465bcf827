using Stonewalk.Engine;
using Stonewalk.Game.Content;

namespace Stonewalk.Game.UI;

/// <summary>
/// Builds every screen of the game for a host with a window: the screen switcher, the home screens,
/// the HUD with its sub-screens, and the overlays. Passed to <see cref="GameBoot"/> as its UI hook.
/// </summary>
public static class UiBoot
{
    public static void Build(World world, GameContent content)
    {
        var root = new GameObject("UI", world);
        UIManager ui = root.AddComponent<UIManager>();
        UiOverlays.Build(world, ui);
        HomeScreens.Build(world, ui, content);
        RunScreens.Build(world, ui, content);
        MetaScreens.Build(world, content);
    }
}
