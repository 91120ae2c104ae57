namespace Brim.Host.Content;

/// <summary>One step of a chain: its work, and how much frame time must pass before it runs.</summary>
public sealed class BrimChainExecuteInfo
{
    public Action? func;
    public float delay;
    /// <summary>Set when the step has been taken.</summary>
    public bool invoked;

    public BrimChainExecuteInfo(Action? func, float delay)
    {
        this.func = func;
        this.delay = delay;
    }
}
