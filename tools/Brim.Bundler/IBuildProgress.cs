namespace Brim.Bundler;

/// <summary>Hears how far a build has come: the number of steps first, then one call per step done.</summary>
public interface IBuildProgress
{
    void Start(int steps);

    void Advance(string step);
}

/// <summary>Progress nobody watches.</summary>
internal sealed class SilentProgress : IBuildProgress
{
    public static readonly SilentProgress Instance = new();

    public void Start(int steps)
    {
    }

    public void Advance(string step)
    {
    }
}
