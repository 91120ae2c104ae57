namespace Brim.Lua.Tests.Samples;

/// <summary>Params collections other than arrays, the way newer engine and library members declare them.</summary>
[LuaBind]
public sealed class Track
{
    private readonly List<Point> _points;

    public Track(params IEnumerable<Point> points) => _points = points.ToList();

    public int Length => _points.Sum(p => p.Manhattan());

    public static int Total(params ReadOnlySpan<int> values)
    {
        var total = 0;
        foreach (var value in values) total += value;
        return total;
    }

    public static int Scale(int factor, params Span<int> values)
    {
        for (var i = 0; i < values.Length; i++) values[i] *= factor;
        return Total(values);
    }

    public static string Join(string separator, params List<string> words) => string.Join(separator, words);

    public static string Kinds(params IReadOnlyList<object?> values) => string.Join(",", values.Select(Gadget.KindOf));

    // The bindings build no sets from arguments, so scripts do not see this one.
    public static int Distinct(params HashSet<int> values) => values.Count;
}
