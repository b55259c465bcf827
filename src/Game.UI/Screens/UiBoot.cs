using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Startup;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// Builds every screen of the game for a host with a window: the screen switcher, the home screens,
/// the HUD with its sub-screens, and the overlays. Passed to <see cref="GameBoot"/> as its UI hook.
/// </summary>
public static class UiBoot
{
    /// <summary>
    /// The game composed for a host with a window (<see cref="GameBoot.Create"/> with the screens put
    /// in at their moments): in a start-up with screens, the loading screen with the store's login
    /// window once the game is composed, and the content problems over the home screens once home is
    /// entered. The options' <see cref="GameBootOptions.BuildUi"/> stays the host's choice.
    /// </summary>
    public static GameSession Compose(World world, GameBootOptions options)
    {
        if (options.Startup == StartupMode.Screens)
        {
            Action<World, GameContent>? screens = options.BuildUi;
            options.BuildUi = (w, content) =>
            {
                screens?.Invoke(w, content);
                ContentProblemsPanel.Build(w, content.Problems);
            };
            options.BuildLoading ??= session => LoadingUI.Build(session, options.RootDir, options.Device);
        }

        return GameBoot.Create(world, options);
    }

    public static void Build(World world, GameContent content)
    {
        var root = new GameObject("UI", world);
        UIManager ui = root.AddComponent<UIManager>();
        UiOverlays.Build(world, ui);
        HomeScreens.Build(world, ui, content);
        HudFeeds.Install();
        RunScreens.Build(world, ui, content);
        MetaScreens.Build(world, content);
        FocusFrame.Ensure(world);
        Connect(ui);
    }

    // The home screen's mall and warehouse buttons, and the settings' cloud-save delete for a
    // logged-in player (the screens are built once start-up has decided the login).
    private static void Connect(UIManager ui)
    {
        if (ui.MainUI is not { } main)
        {
            return;
        }

        main.MallUI = MallUI.Instance;
        main.WarehouseUI = WarehouseUI.Instance;
        main.Refresh();
        if (CloudSaveManager.Instance is { IsLoggedIn: true } && main.SettingUI is { } settings)
        {
            settings.AddCloudDelete(() =>
            {
                if (CloudSaveManager.Instance is { } cloud)
                {
                    cloud.DeleteCloudSave(settings.OnCloudDeleteResult);
                }
                else
                {
                    settings.OnCloudDeleteResult(false);
                }
            });
        }
    }
}
