using System.Runtime.InteropServices;

namespace Quellmarch.Desktop.Tests.EndToEnd;

/// <summary>
/// Asks a window to close the way a window manager's close button does: a WM_DELETE_WINDOW client
/// message. xdotool's own windowclose destroys the window under MonoGame's feet instead.
/// </summary>
public static partial class X11
{
    private const string Lib = "libX11.so.6";
    private const int ClientMessage = 33;
    private const long NoEventMask = 0;

    public static bool RequestClose(string display, ulong window)
    {
        IntPtr dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero)
        {
            return false;
        }

        try
        {
            ulong protocols = XInternAtom(dpy, "WM_PROTOCOLS", 0);
            ulong delete = XInternAtom(dpy, "WM_DELETE_WINDOW", 0);

            // XClientMessageEvent on a 64-bit system: every field takes one 8-byte slot of the 24-slot XEvent.
            var ev = new long[24];
            ev[0] = ClientMessage;
            ev[2] = 1; // send_event
            ev[3] = dpy;
            ev[4] = (long)window;
            ev[5] = (long)protocols;
            ev[6] = 32; // format
            ev[7] = (long)delete;
            ev[8] = 0; // CurrentTime
            int sent = XSendEvent(dpy, window, 0, NoEventMask, ev);
            XFlush(dpy);
            return sent != 0;
        }
        finally
        {
            _ = XCloseDisplay(dpy);
        }
    }

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Lib)]
    private static partial int XSendEvent(IntPtr display, ulong window, int propagate, long mask, long[] ev);

    [LibraryImport(Lib)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(Lib)]
    private static partial int XCloseDisplay(IntPtr display);
}
