using Stonewalk.Engine;
using Stonewalk.Game.UI.Screens;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Kit;

/// <summary>
/// The widgets that sit over every screen, each on the canvas that keeps it in front: the ad cover,
/// the dialogue box and the confirm dialog over the screens (sorting order <see cref="OverlayOrder"/>),
/// the rewarded video and the toast over everything (<see cref="TopOrder"/>; a toast shows over the
/// video too). Built once by the composition root; the UI manager is given its toast and cover.
/// </summary>
public sealed class UiOverlays
{
    public const int OverlayOrder = 100;
    public const int TopOrder = 200;

    private UiOverlays(GameObject overlay, GameObject top, ToastUI toast, AdLoadCover cover, LocalVideoOverlay video, DialogueManager dialogue, ConfirmDialog confirm)
    {
        OverlayCanvas = overlay;
        TopCanvas = top;
        Toast = toast;
        Cover = cover;
        Video = video;
        Dialogue = dialogue;
        Confirm = confirm;
    }

    public GameObject OverlayCanvas { get; }
    public GameObject TopCanvas { get; }
    public ToastUI Toast { get; }
    public AdLoadCover Cover { get; }
    public LocalVideoOverlay Video { get; }
    public DialogueManager Dialogue { get; }
    public ConfirmDialog Confirm { get; }

    public static UiOverlays Build(World world, UIManager? ui)
    {
        GameObject overlay = UiKit.Canvas(world, "Overlay Canvas", OverlayOrder);
        GameObject top = UiKit.Canvas(world, "Top Canvas", TopOrder);
        AdLoadCover cover = AdLoadCover.Build(overlay);
        DialogueManager dialogue = DialogueManager.Build(overlay);
        ConfirmDialog confirm = UiKit.ConfirmDialog(overlay);
        LocalVideoOverlay video = LocalVideoOverlay.Build(top);
        video.ListenToAdService();
        ToastUI toast = ToastUI.Build(top);
        if (ui is not null)
        {
            ui.ToastUI = toast;
            ui.AdLoadCover = cover;
        }

        return new UiOverlays(overlay, top, toast, cover, video, dialogue, confirm);
    }
}
