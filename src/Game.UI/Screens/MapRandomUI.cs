/*
 * Starts, restarts or resumes a random run through MapManager. Build creates the controls and
 * Awake connects the two buttons. Open stores its flag and shows the screen, and OnShow then fills
 * in the map and lays out either one wide play button or continue and restart side by side. OnPlay
 * reaches StartNew directly, or through the confirm dialog when a run would be lost, while
 * OnContinue resumes the recorded run. Both ways out hide the screen and switch to the game before
 * MapManager is asked for the run.
 */
using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>The random mode's entry: its map, play, and continue (shown exactly when a random run is in progress).</summary>
public sealed class MapRandomUI : UIScreen
{
    public KitButton? continueBtn;
    public KitButton? playBtn;
    public UIImage? mapImage;
    public UIText? mapName;
    public UIText? descriptionText;
    public UIText? continueText;
    public ConfirmDialog? confirm;

    /// <summary>
    /// The caller's wish to offer continuing. It is not enough alone: OnShow also requires a
    /// recorded run before the continue button appears.
    /// </summary>
    private bool _showContinue;

    public void Open(bool showContinue)
    {
        // Stored before Show, because OnShow reads it to choose the layout.
        _showContinue = showContinue;
        Show();
    }

    public void OnPlay()
    {
        if (MapManager.Instance is not { } maps)
        {
            return;
        }

        // Only a recorded run needs confirmation, since starting again gives it up. With no
        // record, or no dialog, the new run starts at once.
        if (maps.HaveRandomRecord() && confirm is not null)
        {
            // The level index counts from 0 and the text from 1, so index 4 reads as level 5.
            // StartNew is passed as the callback and does not run here.
            confirm.Open("开始新的随机冒险", "当前还有进行中的随机冒险（第 " + Number(maps.randomLevelIndex + 1) + " 关）。重新开始会放弃它，确定吗？", StartNew, null, "重新开始");
            return;
        }

        StartNew();
    }

    public void OnContinue()
    {
        // The record is checked again at the click, because the button's visibility was decided
        // earlier, in OnShow.
        if (MapManager.Instance is not { } maps || !maps.HaveRandomRecord())
        {
            return;
        }

        Hide();
        UIManager.Instance?.ToGame();
        maps.ContinueRandom();
    }

    protected override void Awake() => Wire();

    protected override void OnShow()
    {
        defaultFocus = MapManager.Instance?.HaveRandomRecord() == true && continueBtn is not null ? continueBtn : playBtn;
        MapConfig? map = MapManager.Instance?.RandomMap;
        if (mapImage is not null)
        {
            // The pattern fails for a missing map, a null thumbnail name and an empty one, so all
            // three fall back to the stock picture.
            mapImage.Sprite = map is { mapThumbnail.Length: > 0 } ? map.mapThumbnail : "maps/thumb_random";
        }

        if (mapName is not null)
        {
            HomeWidgets.FitLine(mapName, map?.mapName ?? "随机模式", UiStyle.TitleSize, 36, 632);
        }

        if (descriptionText is not null)
        {
            // The box repeats the 860 by 72 given to this text in Build; change both together.
            HomeWidgets.FitParagraph(descriptionText, map?.description ?? "", UiStyle.SmallSize, 24, new Vector2(860, 72));
        }

        MapManager? manager = MapManager.Instance;
        // Can be true only with a manager present, which is what justifies manager! below.
        bool running = _showContinue && manager is not null && manager.HaveRandomRecord();
        continueBtn?.GameObject.SetActive(running);
        continueText?.GameObject.SetActive(running);
        if (running && continueText is not null)
        {
            continueText.Text = "进行中：第 " + Number(manager!.randomLevelIndex + 1) + " 关";
        }

        if (playBtn is not null)
        {
            const float full = 904, h = 140;
            // Two buttons and the gap between them fill the full width: a gap of 24 would give
            // (904 - 24) / 2 = 440 each.
            float w = (full - UiStyle.Gap) / 2;
            if (running)
            {
                // Relies on continueBtn being set whenever playBtn is, as Build does; its other
                // uses here tolerate null, this one does not.
                continueBtn!.Rect.Anchor(new Vector2(0, 0), new Vector2(0, 0), Vector2.Zero, new Vector2(w, h));
                continueBtn.Refresh();
                playBtn.Rect.Anchor(new Vector2(1, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(w, h));
                playBtn.Text = "重新开始";
            }
            else
            {
                // Width, position and label are set again here because the screen is reused, and
                // an earlier showing may have left the button at half width as a restart button.
                playBtn.Rect.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(full, h));
                playBtn.Text = "开始挑战";
            }

            playBtn.Refresh();
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Shared by OnPlay and the confirm dialog. The dialog may call it much later, so the manager
    /// is looked up afresh.
    /// </summary>
    private void StartNew()
    {
        if (MapManager.Instance is not { } maps)
        {
            return;
        }

        Hide();
        UIManager.Instance?.ToGame();
        maps.CreateRandom();
    }

    /// <summary>
    /// Skips a button that is still null, so both fields must be filled before Awake runs, or the
    /// clicks stay unconnected.
    /// </summary>
    private void Wire()
    {
        if (playBtn is not null)
        {
            playBtn.OnClick += OnPlay;
        }

        if (continueBtn is not null)
        {
            continueBtn.OnClick += OnContinue;
        }
    }

    public static MapRandomUI Build(GameObject canvas)
    {
        var size = new Vector2(1000, 1080);
        MapRandomUI screen = UiKit.Screen<MapRandomUI>(canvas, "MapRandomUI", new ScreenOptions { Title = "随机模式", PanelSize = size });
        GameObject body = screen.body!.GameObject;
        var top = new Vector2(0.5f, 1);
        var frame = new Vector2(692, 398);
        UIImage card = UiKit.Card(body, "Card", frame);
        card.Rect!.Anchor(top, top, Vector2.Zero, frame);
        UIImage thumb = UiKit.Node(card.GameObject, "MapImg").AddComponent<UIImage>();
        thumb.RaycastTarget = false;
        thumb.Rect!.Stretch(10, 10, 10, 10);
        screen.mapImage = thumb;
        UIImage foot = UiKit.Image(card.GameObject, "Foot", UiStyle.Background.WithAlpha(0.55f), 0);
        foot.RaycastTarget = false;
        // The strip is 692 - 20 = 672 wide and raised by 10, matching the 10 inset of the
        // thumbnail it darkens behind the map name.
        foot.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(frame.X - 20, 104));
        UIText name = UiKit.Title(card.GameObject, "MapName", "", UiStyle.Text);
        name.Outline = true;
        name.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(frame.X - 40, 84));
        screen.mapName = name;

        screen.descriptionText = HomeWidgets.Paragraph(body, "Description", "", new Vector2(860, 72), UiStyle.Text);
        screen.descriptionText.Rect!.Anchor(top, top, new Vector2(0, -424), new Vector2(860, 72));
        UIText rules = HomeWidgets.Paragraph(body, "Rules", "怪物种类随机，等级随关卡提升 · 通关奖励：游戏币 ×4", new Vector2(860, 96));
        rules.Rect!.Anchor(top, top, new Vector2(0, -500), new Vector2(860, 96));
        UIText accent = UiKit.Small(body, "Note", "随机冒险与地图冒险的进度互不影响", UiStyle.Accent, TextAlign.Center);
        accent.Rect!.Anchor(top, top, new Vector2(0, -576), new Vector2(904, 48));

        screen.continueText = UiKit.Small(body, "ContinueText", "", UiStyle.TextSecondary, TextAlign.Center);
        screen.continueText.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(904, 48));
        screen.continueBtn = UiKit.SecondaryButton(body, "ContinueBtn", "继续冒险", UiIcons.Continue, new Vector2(440, 140));
        // Starting sizes only: OnShow anchors the buttons anew each time, according to whether a
        // run can be continued.
        screen.playBtn = UiKit.PrimaryButton(body, "PlayBtn", "开始挑战", UiIcons.Play, new Vector2(904, 140));
        // Built on the canvas, not in this screen's body, so the dialog is not confined to the
        // panel.
        screen.confirm = UiKit.ConfirmDialog(canvas, "RandomConfirm");
        return screen;
    }
}
