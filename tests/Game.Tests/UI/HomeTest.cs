using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.UI.Screens;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.Tests.UI;

/// <summary>
/// The game composed with its real screens on the fixture content, in a 540×960 window, with a
/// pointer that presses widgets where they are laid out.
/// </summary>
public abstract class HomeTest : BootTest
{
    protected HomeTest()
    {
        World.ScreenSize = new Vector2(540, 960);
    }

    protected static UIManager Ui => UIManager.Instance!;

    protected static MainUI Main => Ui.MainUI!;

    protected string Toast => Ui.ToastUI is { IsShowing: true } t ? t.Message : "";

    /// <summary>Boots the game with the window's screens and runs its first frame.</summary>
    protected void BootHome(Action<SaveData>? save = null)
    {
        if (save is not null)
        {
            var record = new SaveData { finishGuide = true, bgmVolume = 1, sfxVolume = 1, fpsSwitch = true };
            record.talents.Add(new SerializedPlayerTalent { type = TalentType.Physical, isUnlocked = true });
            record.talents.Add(new SerializedPlayerTalent { type = TalentType.Magic, isUnlocked = true });
            save(record);
            File.WriteAllText(SavePath, SaveCodec.Encode(record));
        }

        Boot(ui: UiBoot.Build);
        Tick();
    }

    /// <summary>The screen point (pixels, y down) at the centre of a widget as it is laid out now.</summary>
    protected Vector2 ScreenPoint(Component widget)
    {
        World.Ui.Layout();
        UiRect r = widget.GetComponent<RectTransform>()!.Rect;
        float k = World.Ui.ScaleFor(widget.GameObject.GetComponentInParent<Canvas>()!);
        return new Vector2(r.Center.X * k, World.ScreenSize.Y - r.Center.Y * k);
    }

    /// <summary>A press and release over a widget, a frame apart, as a tap does.</summary>
    protected void Tap(Component widget)
    {
        Vector2 p = ScreenPoint(widget);
        World.Ui.PointerDown(p);
        Tick();
        World.Ui.PointerUp(p);
        Tick();
    }

    /// <summary>A horizontal drag of <paramref name="dx"/> screen pixels from a widget's centre, in a few moves.</summary>
    protected void Drag(Component widget, float dx)
    {
        Vector2 p = ScreenPoint(widget);
        World.Ui.PointerDown(p);
        for (int i = 1; i <= 3; i++)
        {
            Tick();
            World.Ui.PointerMove(p + new Vector2(dx * i / 3, 0));
        }

        World.Ui.PointerUp(p + new Vector2(dx, 0));
        Tick();
    }

    /// <summary>Ticks frames until that much real time has passed.</summary>
    protected void RunReal(float realSeconds, float realStep = Step)
    {
        double end = World.Time.UnscaledTimePrecise + realSeconds - 1e-6;
        while (World.Time.UnscaledTimePrecise < end)
        {
            World.Tick(realStep);
        }
    }

    /// <summary>Ends the dialogue shown now by pressing continue until it closes.</summary>
    protected void ReadDialogue()
    {
        DialogueManager dialogue = DialogueManager.Instance!;
        for (int i = 0; i < 20 && dialogue.currentDialogue is not null; i++)
        {
            dialogue.OnContinue();
        }

        Assert.Null(dialogue.currentDialogue);
        Tick();
    }

    protected static int SiblingIndex(Component c) => SiblingIndex(c.GameObject);

    protected static int SiblingIndex(GameObject go) => go.Transform.Parent!.Children.ToList().IndexOf(go.Transform);
}
