namespace Stonewalk.Game.Startup;

/// <summary>The start-up's persistent keys in the key-value store and the values they hold.</summary>
public static class StartupKeys
{
    /// <summary>1 once the player has accepted the privacy policy (absent: 0).</summary>
    public const string Privacy = "Privacy";

    /// <summary>0 (absent): not decided; 1: guest; 2: logged in to the store platform.</summary>
    public const string PyxLogin = "PyxLogin";

    public const int Undecided = 0;
    public const int Guest = 1;
    public const int LoggedIn = 2;

    /// <summary>The key-value store's file in the data folder.</summary>
    public const string PrefsFileName = "prefs.json";
}
