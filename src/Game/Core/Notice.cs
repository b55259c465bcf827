using Stonewalk.Engine;

namespace Stonewalk.Game.Core;

/// <summary>
/// A short message the rules have for the player ("资源不足"): whoever shows messages listens (the
/// window shows it for a moment); with nobody listening, as in a headless run, it goes to the log.
/// Each world hears only its own.
/// </summary>
public static class Notice
{
    private static readonly WorldEvent<Action<string>> s_onRaised = new();

    public static event Action<string>? OnRaised
    {
        add => s_onRaised.Add(value);
        remove => s_onRaised.Remove(value);
    }

    /// <summary>Tells the player, in the current world.</summary>
    public static void Raise(string message)
    {
        if (s_onRaised.Current is { } listeners)
        {
            listeners(message);
            return;
        }

        Log.Info("Notice: " + message);
    }
}
