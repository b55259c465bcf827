using System.Globalization;
using System.Numerics;
using Stonewalk.Engine;
using Stonewalk.Game.Codex;
using Stonewalk.Game.Options;
using Stonewalk.Game.Player;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Kit;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The pause menu of a run (Esc, the pad's Start, the HUD's pause button): the game stands still
/// while it is open. Resume, the settings over it, home (the run stays saved at the start of its part
/// and can be continued), give up (asked first; the run ends as a defeat) and quit the game (asked
/// first; the run stays saved as it is for home).
/// </summary>
public sealed class PauseUI : UIScreen
{
    public const string Title = "暂停";
    public const string GiveUpTitle = "放弃本局？";
    public const string GiveUpMessage = "本局冒险将以失败结束，无法再继续。";
    public const string QuitTitle = "退出游戏？";
    public const string QuitMessage = "冒险进度保存在当前关卡开始时，下次可以继续。";
    public const string GaveUpLog = "玩家放弃本局";

    public KitButton? resumeButton;
    public KitButton? settingsButton;
    public KitButton? homeButton;
    public KitButton? giveUpButton;
    public KitButton? quitButton;
    public UIText? runText;
    public ConfirmDialog? confirm;


    /// <summary>The run's map, difficulty and place, as the menu shows them.</summary>
    public static string RunLine()
    {
        MapManager? maps = MapManager.Instance;
        if (maps is null)
        {
            return "";
        }

        if (PlayerController.Instance is { isRandom: true } || (maps.HaveRandomRecord() && !maps.HaveRecord()))
        {
            return string.Format(CultureInfo.InvariantCulture, "随机模式 · 第 {0}-{1} 关", maps.randomLevelIndex + 1, maps.randomPartIndex + 1) + SeedPart();
        }

        string name = maps.GetMap(maps.currentMapId)?.mapName ?? "";
        return string.Format(CultureInfo.InvariantCulture, "{0} · {1} · 第 {2}-{3} 关", name, MapUI.DifficultyName(maps.currentDifficulty), maps.currentLevelIndex + 1, maps.currentPartIndex + 1) + SeedPart();
    }

    // The run's seed, so a player can share it.
    private static string SeedPart() => RunRecord.Instance?.Seed is int seed ? " · 种子 " + seed.ToString(CultureInfo.InvariantCulture) : "";

    protected override void Awake() => Wire();

    protected override void OnShow()
    {
        if (runText is not null)
        {
            runText.Text = RunLine();
        }
    }

    private void Wire()
    {
        if (resumeButton is null)
        {
            return;
        }

        resumeButton.OnClick += Hide;
        if (settingsButton is not null)
        {
            settingsButton.OnClick += () => UIManager.Instance?.MainUI?.SettingUI?.Show(true);
        }

        if (homeButton is not null)
        {
            homeButton.OnClick += OnHome;
        }

        if (giveUpButton is not null)
        {
            giveUpButton.OnClick += () => confirm?.Open(GiveUpTitle, GiveUpMessage, OnGiveUp, confirmLabel: "放弃", cancelLabel: "继续冒险");
        }

        if (quitButton is not null)
        {
            quitButton.OnClick += () => confirm?.Open(QuitTitle, QuitMessage, GameQuit.Quit, confirmLabel: "退出", cancelLabel: "取消");
        }
    }

    /// <summary>Home with the run kept as it was saved, as the settings' way home does.</summary>
    public void OnHome()
    {
        Hide();
        if (UIManager.Instance?.MainUI?.SettingUI is { } settings)
        {
            settings.OnBackHome();
        }
    }

    /// <summary>The player gives the run up: it ends, and its summary shows with the way home.</summary>
    public void OnGiveUp()
    {
        Hide();
        Log.Info(GaveUpLog);
        GiveUpRun();
    }

    // The rules end the run as given up; the result screen shows its summary and the way home.
    private static void GiveUpRun() => MapManager.Instance?.GiveUp();

    /// <summary>The menu over the run's canvas, hidden; its questions on a dialog of its own.</summary>
    public static PauseUI Build(GameObject parent)
    {
        var size = new Vector2(860, 1160);
        PauseUI screen = UiKit.Screen<PauseUI>(parent, "PauseUI", new ScreenOptions { Title = Title, PanelSize = size, PauseGame = true });
        GameObject body = screen.body!.GameObject;

        screen.runText = UiKit.Small(body, "Run", "", UiStyle.TextSecondary);
        screen.runText.Rect!.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(size.X - 2 * UiStyle.Margin, 56));

        var buttonSize = new Vector2(size.X - 2 * UiStyle.Margin, UiStyle.ButtonHeight);
        float y = -84;
        KitButton Row(string name, string label, string icon, ButtonKind kind)
        {
            KitButton b = UiKit.Button(body, name, label, icon, kind, buttonSize);
            b.Rect.Anchor(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), buttonSize);
            y -= UiStyle.ButtonHeight + 28;
            return b;
        }

        screen.resumeButton = Row("Resume", "继续冒险", UiIcons.Play, ButtonKind.Primary);
        screen.settingsButton = Row("Settings", "设置", UiIcons.Settings, ButtonKind.Secondary);
        screen.homeButton = Row("Home", "返回主页", "icons/ui/home", ButtonKind.Secondary);
        screen.giveUpButton = Row("GiveUp", "放弃本局", "icons/ui/back", ButtonKind.Secondary);
        screen.quitButton = Row("Quit", "退出游戏", "icons/ui/exit", ButtonKind.Secondary);
        UIText note = UiKit.Small(body, "Note", "返回主页或退出后，可从「开始冒险」继续本局", UiStyle.TextSecondary);
        note.FontSize = 28;
        note.Rect!.Anchor(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(size.X - 2 * UiStyle.Margin, 48));
        screen.defaultFocus = screen.resumeButton;
        screen.confirm = UiKit.ConfirmDialog(parent, "PauseConfirm");
        return screen;
    }
}

/// <summary>Quitting the game from a menu: what is kept beside the save is written first.</summary>
public static class GameQuit
{
    public const string QuitLog = "玩家退出游戏";

    public static void Quit()
    {
        Log.Info(QuitLog);
        CodexKeeper.Instance?.Flush();
        OptionsManager.Instance?.device?.Quit();
    }
}
