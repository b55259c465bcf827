using System.ComponentModel;
using System.Diagnostics;
using Stonewalk.Engine;
using Stonewalk.Game;

namespace Stonewalk.Desktop;

/// <summary>
/// The window's device: the system's opener for web pages (xdg-open, open, or explorer), given the
/// address as one argument and never through a shell, and the window's own quit. Unattended runs
/// (scripts, screenshots) open no browser and only log the address.
/// </summary>
internal sealed class DesktopDevice : IDevice
{
    private readonly Microsoft.Xna.Framework.Game _game;
    private readonly bool _openBrowser;

    public DesktopDevice(Microsoft.Xna.Framework.Game game, bool openBrowser)
    {
        _game = game;
        _openBrowser = openBrowser;
    }

    public bool OpenUrl(Uri url, out string problem)
    {
        problem = "";
        if (SafeUrl.Parse(url.AbsoluteUri, allowFile: url.IsFile) is null)
        {
            problem = "not a web page or a file";
            return false;
        }

        if (!_openBrowser)
        {
            Log.Info("Would open in the browser: " + url.AbsoluteUri);
            return true;
        }

        var psi = new ProcessStartInfo(Opener()) { UseShellExecute = false };
        psi.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            using Process? process = Process.Start(psi);
            if (process is null)
            {
                problem = "the opener did not start";
                return false;
            }

            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    public void Quit() => _game.Exit();

    private static string Opener() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
}
