using System.Runtime.InteropServices;

namespace Quellmarch.Desktop;

/// <summary>
/// The mouse as SDL tracks it from the window's own events. MonoGame reads the global pointer instead, which on
/// X11 keeps its old position while a button is held, so a dragged joystick knob or slider would not follow.
/// </summary>
public static partial class SdlMouse
{
    private const string Sdl = "libSDL2-2.0.so.0";
    private const uint LeftButton = 1;

    private static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>The pointer in window pixels and whether the left button is down; false where SDL cannot be asked.</summary>
    public static bool TryRead(out int x, out int y, out bool leftDown)
    {
        x = 0;
        y = 0;
        leftDown = false;
        if (unavailable)
        {
            return false;
        }

        try
        {
            leftDown = (GetMouseState(out x, out y) & LeftButton) != 0;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
    }

    [LibraryImport(Sdl, EntryPoint = "SDL_GetMouseState")]
    private static partial uint GetMouseState(out int x, out int y);
}
