using System.Runtime.InteropServices;

namespace Brim.Engine.Raylib;

/// <summary>
/// Counts the pointer's button clicks as the X server sees them, on a connection of its own. raylib keeps only each
/// button's state at the end of its event poll, so a press and its release that arrive within one poll (a quick
/// click during a long frame, a tap on a touch screen) leave no trace there. The server's raw button events (XInput 2,
/// selected on the root window, which any number of clients may do) tell that it happened.
/// </summary>
/// <remarks>Raw events belong to no window: the caller checks that the pointer is over its own.</remarks>
internal sealed unsafe partial class X11ButtonWatch : IDisposable
{
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllDevices = 0;
    // The X buttons 1 to 3: left, middle, right.
    private const int ButtonCount = 3;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly bool[] _pressPending = new bool[ButtonCount + 1];
    private readonly bool[] _clicked = new bool[ButtonCount + 1];

    private X11ButtonWatch(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A watch on the display the window is on, or null where there is no X server with XInput 2.</summary>
    public static X11ButtonWatch? Open()
    {
        var display = X11Display.Open(Xi);
        if (display == 0) return null;
        int major = 2, minor = 0;
        if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
        {
            _ = X11Display.XCloseDisplay(display);
            return null;
        }
        var bits = stackalloc byte[4];
        bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
        bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        var mask = new EventMask { DeviceId = AllDevices, Length = 4, Bits = bits };
        _ = XISelectEvents(display, X11Display.XDefaultRootWindow(display), &mask, 1);
        _ = XFlush(display);
        return new X11ButtonWatch(display, opcode);
    }

    /// <summary>Reads the events that arrived since the last call.</summary>
    public void Poll()
    {
        var e = stackalloc nint[24];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, e);
            var cookie = (EventCookie*)e;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || !XGetEventData(_display, cookie)) continue;
            try
            {
                var button = ((RawEvent*)cookie->Data)->Detail;
                if (button is < 1 or > ButtonCount) continue;
                if (cookie->EventType == RawButtonPress) _pressPending[button] = true;
                else if (cookie->EventType == RawButtonRelease && _pressPending[button])
                {
                    _pressPending[button] = false;
                    _clicked[button] = true;
                }
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    /// <summary>Whether a whole click of the X button (1 to 3) arrived since it was last taken or forgotten; forgets it.</summary>
    public bool TakeClick(int button)
    {
        var clicked = _clicked[button];
        _clicked[button] = false;
        return clicked;
    }

    /// <summary>The window saw this button move: what the watch holds of it is the same click.</summary>
    public void Forget(int button) => _pressPending[button] = _clicked[button] = false;

    public void Dispose() => _ = X11Display.XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    // XGenericEventCookie.
    [StructLayout(LayoutKind.Sequential)]
    private struct EventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public uint Cookie;
        public void* Data;
    }

    // The head of XIRawEvent, up to the button number.
    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EventType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [LibraryImport(X11Display.Library, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11Display.Library)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11Display.Library)]
    private static partial int XPending(nint display);

    [LibraryImport(X11Display.Library)]
    private static partial int XNextEvent(nint display, nint* e);

    [LibraryImport(X11Display.Library)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(nint display, EventCookie* cookie);

    [LibraryImport(X11Display.Library)]
    private static partial void XFreeEventData(nint display, EventCookie* cookie);

    [LibraryImport(Xi)]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport(Xi)]
    private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}
