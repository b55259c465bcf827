using System.Runtime.InteropServices;

namespace Stonewalk.Desktop;

/// <summary>
/// Asks SDL (already loaded by MonoGame) which video driver it picked. SDL falls back to its
/// "offscreen" driver when no display answers, which would run the game in a window nobody can see.
/// </summary>
internal static class SdlVideo
{
    private static readonly string[] s_names = { "libSDL2-2.0.so.0", "SDL2", "libSDL2-2.0.0.dylib", "SDL2.dll" };

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetCurrentVideoDriver();

    /// <summary>The driver name, or null when SDL cannot be asked.</summary>
    public static string? CurrentDriver()
    {
        if (!TryExport("SDL_GetCurrentVideoDriver", out IntPtr fn))
        {
            return null;
        }

        IntPtr s = Marshal.GetDelegateForFunctionPointer<GetCurrentVideoDriver>(fn)();
        return s == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(s);
    }

    /// <summary>A function of the SDL library MonoGame ships, or false when it cannot be found.</summary>
    public static bool TryExport(string name, out IntPtr fn)
    {
        foreach (string library in s_names)
        {
            if (NativeLibrary.TryLoad(library, typeof(SdlVideo).Assembly, null, out IntPtr lib)
                && NativeLibrary.TryGetExport(lib, name, out fn))
            {
                return true;
            }
        }

        fn = IntPtr.Zero;
        return false;
    }

    /// <summary>True when SDL runs without a real display and nobody asked for that with SDL_VIDEODRIVER.</summary>
    public static bool IsHeadlessFallback(string? driver, string? requested) =>
        string.IsNullOrEmpty(requested) && driver is "offscreen" or "dummy";
}
