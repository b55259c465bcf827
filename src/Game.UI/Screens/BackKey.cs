using Stonewalk.Engine;
using Stonewalk.Game.UI.Kit;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// Escape and the pad's B, the back key: in a run it opens the pause menu (or closes the screen in
/// front when that screen allows it); at home it closes the screen in front. A playing video is closed
/// as by its close button; a loading cover and the guide's dialogue are left alone. The pad's Start
/// opens and closes the pause menu in a run.
/// </summary>
public sealed class BackKey : Component
{
    private LocalVideoOverlay? _video;

    protected override void Update()
    {
        if (World.Input.BackPressed)
        {
            Press();
        }
        else if (World.Input.WasPressed(PadButton.Start))
        {
            PressStart();
        }
    }

    /// <summary>The pad's Start: the pause menu in a run, opened or closed.</summary>
    public void PressStart()
    {
        UIManager? ui = UIManager.Instance;
        if (ui is not { IsInGame: true } || ui.GameUI?.PauseUI is not { } pause || ui.AdLoadCover is { IsShowing: true })
        {
            return;
        }

        UIScreen? top = UIScreen.Top(World);
        if (ReferenceEquals(top, pause))
        {
            pause.Hide();
        }
        else if (top is null || !top.blockInput)
        {
            pause.Show();
        }
    }

    public void Press()
    {
        _video ??= World.FindObjectsOfType<LocalVideoOverlay>().FirstOrDefault();
        if (_video is { IsShowing: true })
        {
            _video.Close();
            return;
        }

        UIManager? ui = UIManager.Instance;
        if (ui?.AdLoadCover is { IsShowing: true } || DialogueManager.Instance?.currentDialogue is not null)
        {
            return;
        }

        UIScreen? top = UIScreen.Top(World);
        if (ui is { IsInGame: true })
        {
            if (top is { closeOnBack: true })
            {
                UIScreen.CloseTop(World);
            }
            else if (top is null || !top.blockInput)
            {
                ui.GameUI?.OnSetting();
            }

            return;
        }

        UIScreen.CloseTop(World);
    }
}
