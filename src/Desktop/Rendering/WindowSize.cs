using System.Globalization;
using System.Runtime.InteropServices;

namespace Stonewalk.Desktop.Rendering;

/// <summary>
/// The window's size: 540×960 unless STONEWALK_WINDOW asks for another (e.g. "1280x720"), never
/// smaller than 360×640, below which the HUD's type stops being readable.
/// </summary>
internal static class WindowSize
{
    public const string EnvironmentVariable = "STONEWALK_WINDOW";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 360;
    public const int MinHeight = 640;

    private static readonly string[] s_sdlNames = { "libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "SDL2.dll" };

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetWindowMinimumSize(IntPtr window, int width, int height);

    /// <summary>The starting size; a value that cannot be read falls back to the default and says why.</summary>
    public static (int Width, int Height) Start(string? requested, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(requested))
        {
            return (DefaultWidth, DefaultHeight);
        }

        if (!TryParse(requested, out int w, out int h))
        {
            problem = $"{EnvironmentVariable}='{requested}' is not WIDTHxHEIGHT (e.g. 1280x720); using {DefaultWidth}x{DefaultHeight}";
            return (DefaultWidth, DefaultHeight);
        }

        if (w < MinWidth || h < MinHeight)
        {
            problem = $"{EnvironmentVariable}={w}x{h} is below the smallest window, {MinWidth}x{MinHeight}";
        }

        return Clamp(w, h);
    }

    public static (int Width, int Height) Clamp(int width, int height) => (Math.Max(width, MinWidth), Math.Max(height, MinHeight));

    public static bool TryParse(string text, out int width, out int height)
    {
        width = height = 0;
        string[] parts = text.Trim().Split('x', 'X', '×');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width > 0 && height > 0;
    }

    /// <summary>Tells SDL (already loaded by MonoGame) the smallest size a user may drag the window to.</summary>
    public static bool SetMinimum(IntPtr sdlWindow)
    {
        if (sdlWindow == IntPtr.Zero)
        {
            return false;
        }

        foreach (string name in s_sdlNames)
        {
            if (NativeLibrary.TryLoad(name, typeof(WindowSize).Assembly, null, out IntPtr lib)
                && NativeLibrary.TryGetExport(lib, "SDL_SetWindowMinimumSize", out IntPtr fn))
            {
                Marshal.GetDelegateForFunctionPointer<SetWindowMinimumSize>(fn)(sdlWindow, MinWidth, MinHeight);
                return true;
            }
        }

        return false;
    }
}
