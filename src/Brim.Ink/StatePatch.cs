namespace Brim.Ink;

/// <summary>
/// Changes made while the story looks ahead past a line break: kept aside so that the look-ahead can be
/// thrown away, or folded into the state when it is kept.
/// </summary>
internal sealed class StatePatch
{
    public StatePatch(StatePatch? other)
    {
        if (other is not null)
        {
            Globals = new(other.Globals, StringComparer.Ordinal);
            VisitCounts = new(other.VisitCounts);
            TurnIndices = new(other.TurnIndices);
        }
    }

    public Dictionary<string, InkObject> Globals { get; } = new(StringComparer.Ordinal);
    public Dictionary<Container, int> VisitCounts { get; } = [];
    public Dictionary<Container, int> TurnIndices { get; } = [];
}
