namespace Brim.Bundler;

/// <summary>A bad input to a bundle build. The message names the file at fault and says what is wrong with it.</summary>
public sealed class BundleBuildException : Exception
{
    public BundleBuildException(string message)
        : base(message)
    {
    }

    public BundleBuildException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
