using Stonewalk.Engine;
using Stonewalk.Game.Audio;
using Stonewalk.Game.Codex;
using Stonewalk.Game.Content;
using Stonewalk.Game.Meta;
using Stonewalk.Game.Options;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Pets;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Run;

namespace Stonewalk.Game.Startup;

/// <summary>The long-lived objects <see cref="GameBoot"/> built, for the host that asked.</summary>
public sealed class GameSession
{
    public required World World { get; init; }
    public required GameContent Content { get; init; }
    public required string DataDir { get; init; }
    public required PlatformSettings Settings { get; init; }
    public required SaveManager Saves { get; init; }
    public required AudioManager Audio { get; init; }
    public required TalentManager Talents { get; init; }
    public required MapManager Maps { get; init; }
    public required GameManager Game { get; init; }
    public required OptionsManager Options { get; init; }
    public required CodexKeeper Codex { get; init; }
    public required AdManager Ads { get; init; }
    public required LocalAdService LocalAds { get; init; }
    public required Camera Camera { get; init; }
    public required MapHome Home { get; init; }
    public required PetManager Pets { get; init; }
    public required CloudSaveManager Cloud { get; init; }
    public required LocalStoreSdk Store { get; init; }

    /// <summary>The record of the run being played and the run history.</summary>
    public required RunRecord Record { get; init; }

    /// <summary>The persistent key-value store ("Privacy", "PyxLogin", the cloud id cache).</summary>
    public required KeyValueStore Prefs { get; init; }

    /// <summary>The start-up sequence (null for the guest start that ran inside <see cref="GameBoot.Create"/>).</summary>
    public GameStartup? Startup { get; init; }

    /// <summary>Start-up read a save (false: it made a new game, or has not chosen yet).</summary>
    public bool LoadedSave { get; internal set; }

    /// <summary>The home scene has been entered: start-up is over.</summary>
    public bool IsReady => Startup is null || Startup.IsHomeEntered;

    /// <summary>Runs the action once the home scene is entered (at once when it is).</summary>
    public void WhenReady(Action action)
    {
        if (IsReady)
        {
            action();
            return;
        }

        Startup!.OnHomeEntered += action;
    }
}
