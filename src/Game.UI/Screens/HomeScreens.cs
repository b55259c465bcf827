using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The home screen and what hangs off it (talents, maps, random mode, settings with the credits), the
/// home backdrop behind the hero, and the back key. The home screen sits on its own canvas under the
/// screens it opens; the settings are on the screens' canvas, so the run's HUD can open them too.
/// </summary>
public static class HomeScreens
{
    public const int HomeOrder = 10;
    public const int ScreensOrder = 50;
    public const string FirstDialogue = "NewGameDialogue1";
    public const string SecondDialogue = "NewGameDialogue2";

    public static void Build(World world, UIManager ui, GameContent content)
    {
        HomeBackdrop.Build(world);
        GameObject homeCanvas = UiKit.Canvas(world, "Home Canvas", HomeOrder);
        GameObject screens = UiKit.Canvas(world, "Screens Canvas", ScreensOrder);
        content.Dialogues.TryGetValue(FirstDialogue, out DialogueSO? first);
        content.Dialogues.TryGetValue(SecondDialogue, out DialogueSO? second);
        MainUI main = MainUI.Build(homeCanvas, first, second);
        main.TalentUI = TalentUI.Build(screens);
        main.MapUI = MapUI.Build(screens);
        main.MapRandomUI = MapRandomUI.Build(screens);
        main.RunHistoryUI = RunHistoryUI.Build(screens);
        string? root = Path.GetDirectoryName(Path.GetFullPath(content.ContentDir));
        main.SettingUI = SettingUI.Build(screens, root is null ? null : CreditsUI.PathUnder(root));
        main.SaveNotice = UiKit.NoticeDialog(screens, "SaveNotice", new System.Numerics.Vector2(940, 980));
        main.CodexUI = CodexUI.Build(screens, content);
        main.QuitConfirm = UiKit.ConfirmDialog(screens, "QuitConfirm");
        ui.MainUI = main;
        world.CreateObject("Back Key").AddComponent<BackKey>();
    }
}
