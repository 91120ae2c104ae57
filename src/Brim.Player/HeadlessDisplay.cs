using Brim.Engine;
using Brim.Engine.Rendering;

namespace Brim.Player;

/// <summary>
/// The backend of a headless run: no window and no input, but every frame's draw list is built as for the window
/// and thrown away. Building it is what settles the UI's layouts, so pointer events fed in headless land on the
/// same rectangles a player sees.
/// </summary>
internal sealed class HeadlessDisplay : IFrameBackend
{
    public bool CloseRequested => false;

    public void BeginFrame(EngineRuntime runtime)
    {
    }

    public void Present(DrawList frame)
    {
    }
}
