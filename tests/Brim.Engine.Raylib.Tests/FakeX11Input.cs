using System.Runtime.InteropServices;

namespace Brim.Engine.Raylib.Tests;

/// <summary>
/// Synthetic keyboard and mouse events through the X server's test extension (libXtst), delivered to the window
/// as a user's would be.
/// </summary>
internal sealed partial class FakeX11Input : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";

    private readonly nint _display;

    private FakeX11Input(nint display) => _display = display;

    public static FakeX11Input Connect(string displayName)
    {
        var display = XOpenDisplay(displayName);
        if (display == 0) throw new InvalidOperationException($"The X display '{displayName}' could not be opened.");
        if (!XTestQueryExtension(display, out _, out _, out _, out _))
        {
            XCloseDisplay(display);
            throw new InvalidOperationException("The X server has no test extension.");
        }
        return new FakeX11Input(display);
    }

    public void MovePointer(int x, int y) => Sent(XTestFakeMotionEvent(_display, -1, x, y, 0));

    /// <summary>Button 1 is the left button, 3 the right one; 4 and 5 are the wheel turned up and down.</summary>
    public void Button(uint button, bool down) => Sent(XTestFakeButtonEvent(_display, button, down, 0));

    /// <summary>A key by its X key symbol (for the letters, their lower-case code).</summary>
    public void Key(ulong keySymbol, bool down)
    {
        var code = XKeysymToKeycode(_display, (nuint)keySymbol);
        if (code == 0) throw new InvalidOperationException($"The X server has no key for the symbol 0x{keySymbol:X}.");
        Sent(XTestFakeKeyEvent(_display, code, down, 0));
    }

    public void Dispose() => XCloseDisplay(_display);

    // The server has handled every request once the round trip returns, so the events are on their way to the window.
    private void Sent(int status)
    {
        if (status == 0) throw new InvalidOperationException("The X server refused a synthetic event.");
        XSync(_display, false);
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(nint display, nuint keySymbol);

    [LibraryImport(XTest)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport(XTest)]
    private static partial int XTestFakeKeyEvent(nint display, uint keyCode, [MarshalAs(UnmanagedType.Bool)] bool isPress, nuint delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeButtonEvent(nint display, uint button, [MarshalAs(UnmanagedType.Bool)] bool isPress, nuint delay);

    [LibraryImport(XTest)]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
}
