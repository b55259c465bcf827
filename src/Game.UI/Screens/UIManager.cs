using Stonewalk.Engine;
using Stonewalk.Game.Core;
using Stonewalk.Game.Run;
using Stonewalk.Game.UI.Widgets;

namespace Stonewalk.Game.UI.Screens;

/// <summary>
/// The screen switcher: the home screen or the run's HUD, the toast and the ad loading cover every
/// screen reaches through it, and the four rarity colours (settings of the scene; the palette's by
/// default).
/// </summary>
public sealed class UIManager : Component
{
    public static UIManager? Instance => World.Current?.Services.Get<UIManager>();

    public MainUI? MainUI;
    public GameUI? GameUI;
    public ToastUI? ToastUI;
    public AdLoadCover? AdLoadCover;
    public Color Red = Color.Hex("#E2574C");
    public Color Gold = Color.Hex("#F0C24B");
    public Color Silver = Color.Hex("#8FB4E6");
    public Color Common = Color.Hex("#C8CCD4");

    /// <summary>True from <see cref="ToGame"/> until <see cref="ToMain"/>: a run owns the screen.</summary>
    public bool IsInGame { get; private set; }

    protected override void Awake()
    {
        World.Services.Set(this);
        Bindings.Listen<Action<string>>(h => Notice.OnRaised += h, h => Notice.OnRaised -= h, ToastUI.Show);

        // A map that could not be created has brought the player home: the home screen shows.
        if (MapManager.Instance is { } maps)
        {
            Bindings.Listen<Action>(h => maps.OnMapCreateFailed += h, h => maps.OnMapCreateFailed -= h, ToMain);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            World.Services.Remove(this);
        }
    }

    /// <summary>Hides the home screen and shows the HUD.</summary>
    public void ToGame()
    {
        IsInGame = true;
        MainUI?.Hide();
        if (GameUI is { } hud && !hud.IsBeingDestroyed)
        {
            hud.Show();
        }
    }

    /// <summary>Shows the home screen and hides the HUD; home runs at the normal speed.</summary>
    public void ToMain()
    {
        IsInGame = false;
        if (GameUI is { } hud && !hud.IsBeingDestroyed)
        {
            hud.Hide();
        }

        World.Time.TimeScale = 1f;
        MainUI?.Show();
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
