using System.Runtime.InteropServices;
using NVector2 = System.Numerics.Vector2;

namespace Stonewalk.Desktop.Input;

/// <summary>
/// Hears the left mouse button as SDL's window events, through an event watch on the SDL library
/// MonoGame ships. MonoGame only offers the button's state at the moment of a poll, so a press
/// released before the next frame would be lost; every event is heard here as SDL queues it.
/// </summary>
internal sealed class SdlMouseButtons : IDisposable
{
    // SDL_MouseButtonEvent: type, timestamp, windowID, which (all 32-bit), then button, state,
    // clicks, padding (bytes), then x and y (32-bit), in window coordinates.
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const int WhichOffset = 12;
    private const int ButtonOffset = 16;
    private const int XOffset = 20;
    private const int YOffset = 24;
    private const byte LeftButton = 1;

    // Mouse events SDL makes up from touches; the touch panel already reports those.
    private const uint TouchMouseId = 0xFFFFFFFF;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchFunction(IntPtr filter, IntPtr userdata);

    private readonly Action<bool, NVector2> _onButton;
    private readonly EventFilter _filter;
    private readonly IntPtr _filterPointer;
    private readonly WatchFunction _remove;
    private bool _disposed;

    private SdlMouseButtons(Action<bool, NVector2> onButton, WatchFunction add, WatchFunction remove)
    {
        _onButton = onButton;
        _remove = remove;

        // The delegate lives as long as this object, so SDL never calls into a collected one.
        _filter = OnEvent;
        _filterPointer = Marshal.GetFunctionPointerForDelegate(_filter);
        add(_filterPointer, IntPtr.Zero);
    }

    /// <summary>
    /// Starts hearing the button (down: true, up: false, with the point in window pixels); null when
    /// SDL or its event watch cannot be reached, and the caller polls the button instead.
    /// </summary>
    public static SdlMouseButtons? TryAttach(Action<bool, NVector2> onButton)
    {
        if (!SdlVideo.TryExport("SDL_AddEventWatch", out IntPtr add) || !SdlVideo.TryExport("SDL_DelEventWatch", out IntPtr remove))
        {
            return null;
        }

        return new SdlMouseButtons(
            onButton,
            Marshal.GetDelegateForFunctionPointer<WatchFunction>(add),
            Marshal.GetDelegateForFunctionPointer<WatchFunction>(remove));
    }

    /// <summary>Reads a left-button event out of an SDL event; false for any other event.</summary>
    internal static bool TryRead(IntPtr sdlEvent, out bool down, out NVector2 position)
    {
        down = false;
        position = default;
        if (sdlEvent == IntPtr.Zero)
        {
            return false;
        }

        uint type = (uint)Marshal.ReadInt32(sdlEvent);
        if (type is not (MouseButtonDown or MouseButtonUp)
            || (uint)Marshal.ReadInt32(sdlEvent, WhichOffset) == TouchMouseId
            || Marshal.ReadByte(sdlEvent, ButtonOffset) != LeftButton)
        {
            return false;
        }

        down = type == MouseButtonDown;
        position = new NVector2(Marshal.ReadInt32(sdlEvent, XOffset), Marshal.ReadInt32(sdlEvent, YOffset));
        return true;
    }

    private int OnEvent(IntPtr userdata, IntPtr sdlEvent)
    {
        // Nothing may be thrown back into SDL; a watch's answer is ignored.
        try
        {
            if (TryRead(sdlEvent, out bool down, out NVector2 position))
            {
                _onButton(down, position);
            }
        }
        catch (Exception e)
        {
            Engine.Log.Warning("Mouse button event dropped: " + e.Message);
        }

        return 1;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _remove(_filterPointer, IntPtr.Zero);
    }
}
