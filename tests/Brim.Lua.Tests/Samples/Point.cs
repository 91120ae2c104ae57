/*
 * Gives the bindings a small value type with fields, a method and overloaded operators, including
 * unary and binary minus and multiplication from either side.
 */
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

    public static Point operator +(Point a, Point b) => new(a.X + b.X, a.Y + b.Y);

    public static Point operator -(Point a, Point b) => new(a.X - b.X, a.Y - b.Y);

    public static Point operator -(Point a) => new(-a.X, -a.Y);

    public static Point operator *(Point a, int k) => new(a.X * k, a.Y * k);

    /// <summary>
    /// C# does not swap operands by itself, so 2 * p needs this overload beside p * 2.
    /// </summary>
    public static Point operator *(int k, Point a) => new(k * a.X, k * a.Y);

    public static bool operator ==(Point a, Point b) => a.X == b.X && a.Y == b.Y;

    public static bool operator !=(Point a, Point b) => !(a == b);

    /// <summary>
    /// Goes through the == operator, so both agree; GetHashCode must keep using the same two
    /// fields.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is Point p && p == this;

    public override readonly int GetHashCode() => HashCode.Combine(X, Y);
}
