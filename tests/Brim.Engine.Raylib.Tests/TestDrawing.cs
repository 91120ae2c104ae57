using Brim.Engine.Rendering;

namespace Brim.Engine.Raylib.Tests;

/// <summary>Contributes a fixed list of drawing commands every frame, built with the draw list's own calls.</summary>
internal sealed class TestDrawing : IDrawContributor
{
    public DrawList Commands { get; } = new();

    public int DrawOrder => 0;

    public void Contribute(DrawList list)
    {
        foreach (var command in Commands.Commands) list.Add(command);
    }
}
