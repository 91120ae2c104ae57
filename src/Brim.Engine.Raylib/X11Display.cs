using System.Runtime.InteropServices;

namespace Brim.Engine.Raylib;

/// <summary>A connection of this process's own to the X server that the window is on, for what raylib does not tell.</summary>
internal static partial class X11Display
{
    public const string Library = "libX11.so.6";

    /// <summary>A connection to the display that DISPLAY names, or 0 where there is none (or this is not X11).</summary>
    public static nint Open(string? extraLibrary = null)
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 } name) return 0;
        if (!Loads(Library) || (extraLibrary is not null && !Loads(extraLibrary))) return 0;
        // The name is passed rather than left for Xlib to read: the process environment that native code sees does
        // not follow changes made to it from .NET.
        return XOpenDisplay(name);
    }

    private static bool Loads(string library)
    {
        if (!NativeLibrary.TryLoad(library, out var handle)) return false;
        NativeLibrary.Free(handle);
        return true;
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    public static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(Library)]
    public static partial int XFree(nint data);
}
