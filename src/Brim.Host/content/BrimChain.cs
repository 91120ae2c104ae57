using System.Collections;
using Brim.Host.Core;
using Brim.Lua;

namespace Brim.Host.Content;

/// <summary>Makes step chains and runs the routine that drives each started chain once per frame.</summary>
[LuaBind]
public sealed class BrimChain : BrimSingleton<BrimChain>
{
    /// <summary>A new chain whose only step is (<paramref name="func"/>, <paramref name="delay"/>); not started.</summary>
    public BrimChainExecutor Execute(Action? func, float delay) => new BrimChainExecutor().Then(func, delay);

    /// <summary>Starts a routine that updates the chain once per frame, the first time at once.</summary>
    public void StartExecutor(BrimChainExecutor executor)
    {
        ArgumentNullException.ThrowIfNull(executor);
        StartRoutine(Drive(executor));
    }

    /// <summary>Empties and drops the chain's steps; a chain that a routine still drives ends at its next update.</summary>
    public void OnExecutorEnd(BrimChainExecutor? executor)
    {
        if (executor is null) return;
        executor.infoList?.Clear();
        executor.infoList = null;
    }

    private IEnumerator Drive(BrimChainExecutor executor)
    {
        while (!executor.IsEnd)
        {
            executor.Update();
            yield return null;
        }
        OnExecutorEnd(executor);
    }
}
