using System.Runtime.InteropServices;
using System.Text;

namespace Brim.Engine.Raylib;

/// <summary>
/// Whether a window can be opened. raylib does not fail when it finds no display: it crashes the process, with
/// DISPLAY unset and with DISPLAY naming a server that cannot be reached alike. So the display is tried here first.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can be opened; otherwise why not, as a short phrase.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // The raylib library in use talks to X11 only; a Wayland session serves it through XWayland's DISPLAY.
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set, and this window library needs X11 (XWayland) under Wayland";
        }
        return X11Connection.CanOpen(display) switch
        {
            X11Connection.Result.Opened => null,
            X11Connection.Result.NoLibrary => "libX11 is not installed",
            _ => $"the X display '{display}' cannot be reached",
        };
    }

    public static bool HasDisplay() => Problem() is null;

    /// <summary>Opens and closes one connection to an X server.</summary>
    private static class X11Connection
    {
        public enum Result { Opened, Refused, NoLibrary }

        public static Result CanOpen(string display)
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return Result.NoLibrary;
            try
            {
                if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)
                    || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
                    return Result.NoLibrary;
                return Probe(open, close, display) ? Result.Opened : Result.Refused;
            }
            finally
            {
                NativeLibrary.Free(library);
            }
        }

        private static unsafe bool Probe(nint open, nint close, string display)
        {
            // The name is passed rather than left for Xlib to read: the process environment that native code
            // sees does not follow changes made to it from .NET.
            var name = Encoding.UTF8.GetBytes(display + "\0");
            nint connection;
            fixed (byte* text = name) connection = ((delegate* unmanaged<byte*, nint>)open)(text);
            if (connection == 0) return false;
            _ = ((delegate* unmanaged<nint, int>)close)(connection);
            return true;
        }
    }
}
