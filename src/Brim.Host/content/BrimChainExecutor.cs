using Brim.Engine;
using Brim.Lua;

namespace Brim.Host.Content;

/// <summary>
/// One chain of script steps, each run after a delay of its own in frame time, at most one per update. Built with
/// <see cref="BrimChain.Execute"/> and <see cref="Then"/>, driven once per frame after <see cref="Start"/>.
/// </summary>
[LuaBind]
public sealed class BrimChainExecutor
{
    /// <summary>Frame time gathered toward the current step.</summary>
    private float time;

    /// <summary>The next step's place in <see cref="infoList"/>.</summary>
    private int index;

    /// <summary>
    /// The steps in order. Emptied and dropped when the chain's run ends; a chain without steps counts as ended.
    /// </summary>
    public List<BrimChainExecuteInfo>? infoList = new();

    /// <summary>The chain has run its last step, was stopped, or has no steps left to run.</summary>
    public bool IsEnd { get; private set; }

    /// <summary>Appends a step and gives the same chain back, so calls can follow one another.</summary>
    public BrimChainExecutor Then(Action? func, float delay)
    {
        if (infoList is null) throw new InvalidOperationException("This chain has ended and released its steps; build a new one.");
        infoList.Add(new BrimChainExecuteInfo(func, delay));
        return this;
    }

    /// <summary>
    /// Starts driving the chain from the step it had reached, its delay counted afresh. Every call starts one more
    /// driving routine.
    /// </summary>
    public void Start()
    {
        IsEnd = false;
        time = 0f;
        BrimChain.Inst.StartExecutor(this);
    }

    public void Stop()
    {
        IsEnd = true;
        time = 0f;
    }

    /// <summary>One update: adds the frame's delta time and runs the current step once its delay is reached.</summary>
    public void Update()
    {
        if (IsEnd) return;
        if (infoList is null || index >= infoList.Count)
        {
            IsEnd = true;
            return;
        }
        time += Time.DeltaTime;
        var step = infoList[index];
        // Written so that a delay that is not a number is never reached.
        if (!(time >= step.delay)) return;
        step.invoked = true;
        time = 0f;
        index++;
        if (step.func is null) return;
        try
        {
            step.func();
        }
        catch (Exception e)
        {
            // A failing step must not stop the chain: it goes on with the next one.
            EngineLog.Error($"BrimChain异常了：{e}");
        }
    }
}
