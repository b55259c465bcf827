using System.ComponentModel;
using System.Diagnostics;
using Stonewalk.Engine;
using Stonewalk.Game.Platform;

namespace Stonewalk.Desktop;

/// <summary>
/// The window's device: the system's opener for web pages (xdg-open, open, or explorer), given the
/// address as one argument and never through a shell, the window's fullscreen and its quit. Unattended
/// runs (scripts, screenshots) open no browser: they log the address and say no browser opened.
/// </summary>
internal sealed class DesktopDevice : IDevice
{
    private readonly StonewalkGame _game;
    private readonly bool _openBrowser;

    public DesktopDevice(StonewalkGame game, bool openBrowser)
    {
        _game = game;
        _openBrowser = openBrowser;
    }

    public bool OpenUrl(Uri url, out string problem) => OpenUrl(url, _ => { }, out problem);

    public bool OpenUrl(Uri url, Action<string> failedLater, out string problem)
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
            problem = "no browser in an unattended run";
            return false;
        }

        var psi = new ProcessStartInfo(Opener()) { UseShellExecute = false };
        psi.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            Process? process = Process.Start(psi);
            if (process is null)
            {
                problem = "the opener did not start";
                return false;
            }

            // The opener finds no browser only after it started (xdg-open exits with 3 or 4 then).
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                int code = process.ExitCode;
                process.Dispose();
                if (code != 0)
                {
                    failedLater($"the opener exited with code {code}");
                }
            };
            if (process.HasExited && process.ExitCode != 0)
            {
                problem = $"the opener exited with code {process.ExitCode}";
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

    public void SetFullScreen(bool fullscreen) => _game.SetFullScreen(fullscreen);

    private static string Opener() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
}
