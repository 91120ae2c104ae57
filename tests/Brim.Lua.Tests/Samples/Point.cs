namespace Brim.Lua.Tests.Samples;

/// <summary>A bound struct: scripts hold a boxed copy and change it in place.</summary>
[LuaBind]
public struct Point
{
    public Point(int x, int y)
    {
        X = x;
        Y = y;
    }

    public int X;

    public int Y;

    public readonly int Manhattan() => Math.Abs(X) + Math.Abs(Y);
}
