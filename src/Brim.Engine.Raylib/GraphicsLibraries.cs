using System.Runtime.InteropServices;

namespace Brim.Engine.Raylib;

/// <summary>
/// Keeps the system's OpenGL libraries loaded for the rest of the process once a window has been opened.
/// </summary>
/// <remarks>
/// When the X display refuses a connection after the display check passed (a server resetting after its last
/// client left does, for a moment), raylib's window start-up goes on to set up its renderer without a context,
/// through GL entry points left from the previous window of the process. Closing that window had unloaded libGL,
/// so those calls jumped into unmapped memory and killed the process (seen in the window tests, which open many
/// windows one after another). With the libraries kept, the calls land in libGL's no-context stubs, and the
/// failed start-up is reported as an exception instead.
/// </remarks>
internal static class GraphicsLibraries
{
    private static readonly string[] Names = ["libGL.so.1", "libGLX.so.0", "libGLX_mesa.so.0", "libglapi.so.0"];
    private static bool _held;

    public static void KeepLoaded()
    {
        if (_held || !OperatingSystem.IsLinux()) return;
        _held = true;
        foreach (var name in Names) NativeLibrary.TryLoad(name, out _);
    }
}
