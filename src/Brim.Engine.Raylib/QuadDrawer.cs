using Brim.Engine.Rendering;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Brim.Engine.Raylib;

/// <summary>Textured quads with arbitrary corners through rlgl's batch (raylib's own texture calls draw axis-aligned only).</summary>
internal static class QuadDrawer
{
    public static void Draw(uint textureId, in Quad quad, in ScreenRect uv, RayColor color)
    {
        // The batch holds a fixed number of vertices; this flushes it first when the quad would not fit.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(quad.TopLeft.X, quad.TopLeft.Y);
        Rlgl.TexCoord2f(uv.X, uv.Bottom);
        Rlgl.Vertex2f(quad.BottomLeft.X, quad.BottomLeft.Y);
        Rlgl.TexCoord2f(uv.Right, uv.Bottom);
        Rlgl.Vertex2f(quad.BottomRight.X, quad.BottomRight.Y);
        Rlgl.TexCoord2f(uv.Right, uv.Y);
        Rlgl.Vertex2f(quad.TopRight.X, quad.TopRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
