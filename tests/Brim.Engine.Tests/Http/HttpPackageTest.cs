namespace Brim.Engine.Tests.Http;

/// <summary>An engine test that awaits HTTP package requests by running frames until they end.</summary>
public abstract class HttpPackageTest : EngineTest
{
    /// <summary>Generous: a loopback exchange ends within milliseconds, so only a hung request reaches it.</summary>
    private const int MaxFramesToWait = 20_000;

    protected T Await<T>(Task<T> task)
    {
        RunFramesUntil(() => task.IsCompleted, MaxFramesToWait);
        return task.GetAwaiter().GetResult();
    }

    protected HttpPackageException AwaitFailure<T>(Task<T> task) => Assert.Throws<HttpPackageException>(() => Await(task));

    protected void RunUntil(Func<bool> condition) => RunFramesUntil(condition, MaxFramesToWait);
}
