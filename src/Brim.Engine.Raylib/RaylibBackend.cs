using Brim.Engine.Rendering;
using Raylib_cs;

namespace Brim.Engine.Raylib;

/// <summary>
/// The desktop window over raylib: it feeds the window's input to the engine at the start of each frame and
/// draws the frame's list at its end. raylib keeps one window per process, so only one backend is open at a time.
/// </summary>
/// <remarks>
/// Frame pacing is the engine loop's: raylib is given no target frame rate and no vertical sync, so presenting
/// never waits and the loop's own sleep sets the rate.
/// </remarks>
public sealed class RaylibBackend : IFrameBackend, IDisposable
{
    private static RaylibBackend? _open;

    private readonly FrameRenderer _renderer = new();
    private readonly X11ButtonWatch? _clicks;
    private readonly RaylibInput _input;
    private readonly IClipboard _previousClipboard;
    private string? _screenshotPath;
    private bool _disposed;

    private RaylibBackend(IClipboard previousClipboard)
    {
        _previousClipboard = previousClipboard;
        _clicks = X11ButtonWatch.Open();
        _input = new RaylibInput(_clicks);
    }

    /// <summary>
    /// Opens the window, resizable, with the title given: at the engine's screen size when that fits the monitor's
    /// usable area, else shrunk to fit it with the same shape. It reports its real size to the engine and becomes
    /// the engine's clipboard. Raises <see cref="InvalidOperationException"/> when there is no display to open it on.
    /// </summary>
    public static RaylibBackend Open(string title)
    {
        ArgumentNullException.ThrowIfNull(title);
        if (_open is not null) throw new InvalidOperationException("A window is already open: raylib has one window per process.");
        if (DisplayCheck.Problem() is { } problem) throw new InvalidOperationException($"No window can be opened: {problem}.");

        GraphicsLibraries.KeepLoaded();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until it has its place: a window larger than the screen would first show cut off.
        Raylib_cs.Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        if (!InitWindow(title)) throw new InvalidOperationException("The window could not be opened.");
        var place = WindowFit.Place(Screen.Width, Screen.Height, UsableArea());
        Raylib_cs.Raylib.SetWindowSize(place.Width, place.Height);
        Raylib_cs.Raylib.SetWindowPosition(place.X, place.Y);
        Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Escape is a key of the game (the phone's back key), not a way out of the program.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        _open = new RaylibBackend(Clipboard.Platform);
        Clipboard.Platform = new RaylibClipboard();
        ReportSize();
        return _open;
    }

    /// <summary>
    /// An X server refuses connections for a moment while it resets, which it does when its last client has left
    /// (seen under Xvfb when one window closes and the next opens at once), so a refused start-up is tried again
    /// a few times.
    /// </summary>
    private static bool InitWindow(string title)
    {
        for (var attempt = 1; ; attempt++)
        {
            Raylib_cs.Raylib.InitWindow(Screen.Width, Screen.Height, title);
            if (Raylib_cs.Raylib.IsWindowReady()) return true;
            if (attempt == WindowAttempts) return false;
            Thread.Sleep(WindowRetryDelay);
        }
    }

    /// <summary>
    /// The area of the window's monitor that windows may use. Where a window manager publishes a work area, its
    /// title bar also takes room above the window's own area, so that much is kept free.
    /// </summary>
    private static DesktopRect UsableArea()
    {
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        var origin = Raylib_cs.Raylib.GetMonitorPosition(monitor);
        var whole = new DesktopRect((int)origin.X, (int)origin.Y, Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
        if (whole.Width <= 0 || whole.Height <= 0) return new DesktopRect(0, 0, Screen.Width, Screen.Height);
        if (X11WorkArea.Find() is not { } work || whole.Intersect(work) is not { } usable) return whole;
        var titleBar = Math.Min(TitleBarAllowance, usable.Height / 2);
        return usable with { Y = usable.Y + titleBar, Height = usable.Height - titleBar };
    }

    private const int TitleBarAllowance = 40;

    private const int WindowAttempts = 4;
    private static readonly TimeSpan WindowRetryDelay = TimeSpan.FromMilliseconds(250);

    public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

    /// <summary>The number of textures uploaded to the GPU and not yet released.</summary>
    public int UploadedTextureCount => _renderer.Textures.Count;

    /// <summary>The number of glyph atlases (one per font and pixel size) in use.</summary>
    public int GlyphAtlasCount => _renderer.Atlases.Count;

    /// <summary>
    /// The next presented frame is also written to this PNG file (a relative path is taken from the current
    /// folder). A failure to write it is logged as an error.
    /// </summary>
    public void CaptureNextFrame(string path) => _screenshotPath = ScreenCapture.Resolve(path);

    public void BeginFrame(EngineRuntime runtime)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Raylib_cs.Raylib.IsWindowResized()) ReportSize();
        _input.Feed();
    }

    public void Present(DrawList frame)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        _renderer.Draw(frame);
        if (_screenshotPath is { } path)
        {
            _screenshotPath = null;
            // The read-back sees only what the batch has handed to the GPU.
            Rlgl.DrawRenderBatchActive();
            try
            {
                ScreenCapture.Save(path);
            }
            catch (IOException e)
            {
                EngineLog.Error(e.Message);
            }
        }
        Raylib_cs.Raylib.EndDrawing();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _renderer.Dispose();
        // The system clipboard goes with the window; an engine that runs on uses what it had before.
        if (EngineRuntime.IsRunning && Clipboard.Platform is RaylibClipboard) Clipboard.Platform = _previousClipboard;
        Raylib_cs.Raylib.CloseWindow();
        _clicks?.Dispose();
        _open = null;
    }

    private static void ReportSize()
    {
        var width = Raylib_cs.Raylib.GetScreenWidth();
        var height = Raylib_cs.Raylib.GetScreenHeight();
        // A minimised window reports no area; the engine keeps the size it had.
        if (width > 0 && height > 0) Screen.SetSize(width, height);
    }
}
