namespace Brim.Engine.Rendering;

/// <summary>
/// The window side of the frame loop: it feeds input in at the start of each frame and draws the frame's list
/// at its end. Without a backend the engine runs headless and builds no draw list.
/// </summary>
public interface IFrameBackend
{
    /// <summary>Start of a frame: poll the window and the input devices, report size changes.</summary>
    void BeginFrame(EngineRuntime runtime);

    /// <summary>End of a frame: draw it.</summary>
    void Present(DrawList frame);

    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }
}
