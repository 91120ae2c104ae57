namespace Brim.Engine;

/// <summary>Padding inside a layout group's rectangle, in layout units.</summary>
/// <remarks>A value type: a group notices a change only when its whole padding is set again.</remarks>
[Serializable]
public struct RectOffset : IEquatable<RectOffset>
{
    [SerializeField] private int left;
    [SerializeField] private int right;
    [SerializeField] private int top;
    [SerializeField] private int bottom;

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int Left { readonly get => left; set => left = value; }
    public int Right { readonly get => right; set => right = value; }
    public int Top { readonly get => top; set => top = value; }
    public int Bottom { readonly get => bottom; set => bottom = value; }

    /// <summary>Left plus right.</summary>
    public readonly int Horizontal => left + right;

    /// <summary>Top plus bottom.</summary>
    public readonly int Vertical => top + bottom;

    public readonly bool Equals(RectOffset other) =>
        left == other.left && right == other.right && top == other.top && bottom == other.bottom;

    public override readonly bool Equals(object? obj) => obj is RectOffset other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(left, right, top, bottom);

    public static bool operator ==(RectOffset a, RectOffset b) => a.Equals(b);

    public static bool operator !=(RectOffset a, RectOffset b) => !a.Equals(b);

    public override readonly string ToString() => $"(left {left}, right {right}, top {top}, bottom {bottom})";
}
