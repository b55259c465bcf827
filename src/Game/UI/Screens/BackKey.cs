using Stonewalk.Engine;

namespace Stonewalk.Game.UI;

/// <summary>
/// Escape, the back key: in a run it opens the settings (or closes the screen in front when that
/// screen allows it); at home it closes the screen in front. A playing video is closed as by its
/// close button; a loading cover and the guide's dialogue are left alone.
/// </summary>
public sealed class BackKey : Component
{
    private LocalVideoOverlay? _video;

    protected override void Update()
    {
        if (World.Input.WasPressed(Key.Escape))
        {
            Press();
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
                ui.MainUI?.SettingUI?.Show(true);
            }

            return;
        }

        UIScreen.CloseTop(World);
    }
}
