using System.Runtime.InteropServices;

namespace Brim.Engine.Raylib;

/// <summary>
/// The desktop's work area as the window manager publishes it on the root window (_NET_WORKAREA): the screen less
/// its panels and docks. raylib only knows whole monitors. Without a window manager there is no work area.
/// </summary>
internal static partial class X11WorkArea
{
    private const nuint Cardinal = 6;

    /// <summary>The work area of the first desktop, or null when none is published (or this is not X11).</summary>
    public static DesktopRect? Find()
    {
        var display = X11Display.Open();
        if (display == 0) return null;
        try
        {
            return Read(display);
        }
        finally
        {
            _ = X11Display.XCloseDisplay(display);
        }
    }

    private static unsafe DesktopRect? Read(nint display)
    {
        var atom = XInternAtom(display, "_NET_WORKAREA", onlyIfExists: true);
        if (atom == 0) return null;
        if (XGetWindowProperty(display, X11Display.XDefaultRootWindow(display), atom, 0, 4, delete: false, Cardinal,
                out _, out var format, out var count, out _, out var data) != 0 || data == 0)
            return null;
        try
        {
            // Xlib hands 32-bit properties over as C longs.
            if (format != 32 || count < 4) return null;
            var values = (nint*)data;
            var area = new DesktopRect((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
            return area.Width > 0 && area.Height > 0 ? area : null;
        }
        finally
        {
            _ = X11Display.XFree(data);
        }
    }

    [LibraryImport(X11Display.Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(X11Display.Library)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length,
        [MarshalAs(UnmanagedType.Bool)] bool delete, nuint requestedType, out nuint actualType, out int actualFormat,
        out nuint itemCount, out nuint bytesAfter, out nint data);
}
