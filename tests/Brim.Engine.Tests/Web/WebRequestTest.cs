namespace Brim.Engine.Tests.Web;

/// <summary>An engine test that sends web requests and polls them across frames until they end.</summary>
public abstract class WebRequestTest : EngineTest
{
    /// <summary>Generous: a loopback exchange ends within milliseconds, so only a hung request reaches it.</summary>
    private const int MaxFramesToWait = 20_000;

    /// <summary>Sends the request and runs frames until it is done.</summary>
    protected WebRequest Send(WebRequest request)
    {
        request.SendWebRequest();
        RunUntilDone(request);
        return request;
    }

    protected void RunUntilDone(WebRequest request) => RunFramesUntil(() => request.IsDone, MaxFramesToWait);

    protected void RunUntil(Func<bool> condition) => RunFramesUntil(condition, MaxFramesToWait);
}
