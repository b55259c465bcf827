using Stonewalk.Engine;

namespace Stonewalk.Game;

// The screens the run logic calls into. Each is replaced by its real file when the screens are built;
// until then calls are logged and do nothing, so the logic can be run and tested headless.
public sealed class UIManager : Component
{
    public static UIManager? Instance { get; private set; }

    public MainUI? MainUI;
    public GameUI? GameUI;
    public ToastUI? ToastUI;
    public AdLoadCover? AdLoadCover;
    public Color Red = Color.Hex("#E2574C");
    public Color Gold = Color.Hex("#F0C24B");
    public Color Silver = Color.Hex("#8FB4E6");
    public Color Common = Color.Hex("#C8CCD4");

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    public void ToGame()
    {
    }

    public void ToMain()
    {
    }

    public Color GetColor(Rarity rarity) => rarity switch
    {
        Rarity.Common => Common,
        Rarity.Silver => Silver,
        Rarity.Gold => Gold,
        Rarity.Master => Red,
        _ => Color.White,
    };
}

public sealed class MainUI : Component
{
    public SettingUI? SettingUI;
}

/// <summary>The settings screen, shared by home (isGame false) and the run (isGame true: with the way home).</summary>
public sealed class SettingUI : Component
{
    public void Show(bool isGame) => Log.Info($"SettingUI.Show isGame={isGame}");
}
