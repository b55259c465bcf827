using Stonewalk.Engine;

namespace Stonewalk.Game.Platform;

/// <summary>What the game asks of the device it runs on: open a web page in the system browser, quit.</summary>
public interface IDevice
{
    /// <summary>Opens the address in the system's browser; false with the reason when it cannot.</summary>
    bool OpenUrl(Uri url, out string problem);

    /// <summary>Ends the application (after the current frame).</summary>
    void Quit();

    /// <summary>
    /// Opens the address; <paramref name="failedLater"/> runs, on any thread, when the browser turns out
    /// not to have opened after all (its opener gave up). False with the reason when it cannot start.
    /// </summary>
    bool OpenUrl(Uri url, Action<string> failedLater, out string problem) => OpenUrl(url, out problem);

    /// <summary>Fills the screen with the window (true) or gives the window back; a device without a window ignores it.</summary>
    void SetFullScreen(bool fullscreen)
    {
    }
}

/// <summary>A device without a browser or a window (headless hosts, tests): it records what was asked.</summary>
public sealed class HeadlessDevice : IDevice
{
    public List<Uri> Opened { get; } = new();

    public bool QuitRequested { get; private set; }

    public bool OpenUrl(Uri url, out string problem)
    {
        Opened.Add(url);
        Log.Info("Open URL (no browser here): " + url);
        problem = "";
        return true;
    }

    public void Quit()
    {
        QuitRequested = true;
        Log.Info("Quit requested");
    }
}

/// <summary>Which addresses the game hands to a browser: web pages, and the policy page it ships.</summary>
public static class SafeUrl
{
    /// <summary>The address as a URI when it is an absolute http or https address (or, with <paramref name="allowFile"/>, a file).</summary>
    public static Uri? Parse(string? text, bool allowFile = false)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > 2048 || text.Any(char.IsControl))
        {
            return null;
        }

        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out Uri? uri))
        {
            return null;
        }

        bool web = (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) && !string.IsNullOrEmpty(uri.Host);
        bool file = allowFile && uri.IsFile;
        return web || file ? uri : null;
    }
}
