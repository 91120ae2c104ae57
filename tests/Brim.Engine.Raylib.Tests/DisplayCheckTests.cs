/*
 * Changes DISPLAY and WAYLAND_DISPLAY for the test process, then checks what DisplayCheck reports
 * and how RaylibBackend.Open reacts. Each test returns at once on systems other than Linux. The
 * using declaration restores the saved variables even when an assertion throws.
 */
namespace Brim.Engine.Raylib.Tests;

/// <summary>The check that keeps raylib from crashing the process when there is nowhere to open a window.</summary>
public sealed class DisplayCheckTests
{
    [Fact]
    public void Without_DISPLAY_there_is_no_display()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var _ = new DisplayVariables(display: null, wayland: null);

        Assert.Equal("DISPLAY is not set", DisplayCheck.Problem());
        Assert.False(DisplayCheck.HasDisplay());
    }

    [Fact]
    public void A_Wayland_session_without_XWayland_is_named_as_such()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var _ = new DisplayVariables(display: null, wayland: "wayland-0");

        Assert.Contains("Wayland", DisplayCheck.Problem());
    }

    [Fact]
    public void A_DISPLAY_naming_a_server_that_is_not_there_is_no_display()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Here the variable is set, so its presence alone must not count as a display; the message
        // has to name the server that did not answer.
        using var _ = new DisplayVariables(display: ":4711", wayland: null);

        Assert.Equal("the X display ':4711' cannot be reached", DisplayCheck.Problem());
    }

    [Fact]
    public void Opening_a_window_without_a_display_is_refused_instead_of_crashing()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var _ = new DisplayVariables(display: ":4711", wayland: null);

        // A managed exception can be caught here, whereas a native crash would end the whole test
        // run.
        var refusal = Assert.Throws<InvalidOperationException>(() => RaylibBackend.Open("no display"));
        Assert.Contains("cannot be reached", refusal.Message);
    }

    /// <summary>Sets the display variables for one test and puts them back afterwards.</summary>
    private sealed class DisplayVariables : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so these hold the old values before
        /// it overwrites them.
        /// </summary>
        private readonly string? _display = Environment.GetEnvironmentVariable("DISPLAY");
        private readonly string? _wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");

        public DisplayVariables(string? display, string? wayland)
        {
            // Null removes the variable, both here and when Dispose restores one that was not set
            // before.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }

        public void Dispose()
        {
            Environment.SetEnvironmentVariable("DISPLAY", _display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", _wayland);
        }
    }
}
