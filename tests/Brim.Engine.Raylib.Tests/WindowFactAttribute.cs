namespace Brim.Engine.Raylib.Tests;

/// <summary>
/// A test that opens a real window. Without a display it is skipped, with the reason; under CI it always runs,
/// so a CI machine that lost its display server fails instead of passing on skips.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("CI") == "true") return;
        if (DisplayCheck.Problem() is { } problem)
            Skip = $"No display to open a window on ({problem}); run the tests under xvfb-run -a.";
    }
}
