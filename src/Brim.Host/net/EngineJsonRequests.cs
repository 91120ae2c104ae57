using System.Collections;
using Brim.Engine;

namespace Brim.Host.Net;

/// <summary>
/// The routines of the engine-request road. The first step makes and sends the request inside the caller's call;
/// the engine's web request reports every problem, a malformed address included, as a result kind, so the
/// callback is reached once, in a later frame.
/// </summary>
internal static class EngineJsonRequests
{
    public static IEnumerator Get(string? url, Action<string?>? callback)
    {
        // A missing address is a malformed one: the engine ends it as a connection error.
        using var request = WebRequest.Get(url ?? "");
        yield return request.SendWebRequest();
        callback?.Invoke(request.Result == WebRequestResult.Success ? request.ResponseText : null);
    }

    public static IEnumerator Post(string? url, string? jsonStr, Action<string?>? callback)
    {
        if (jsonStr is null)
        {
            // Nothing to send: reported like the package road's POST, and the callback still hears of it once.
            EngineLog.Error(string.Format("EXCEPTION: {0}", new ArgumentNullException(nameof(jsonStr))));
            yield return null;
            callback?.Invoke(null);
            yield break;
        }
        using var request = WebRequest.Put(url ?? "", jsonStr);
        request.Method = WebRequest.MethodPost;
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("Accept", "application/json");
        yield return request.SendWebRequest();
        if (request.Result == WebRequestResult.Success)
        {
            callback?.Invoke(request.ResponseText);
            yield break;
        }
        EngineLog.Error(string.Format("PostError: {0}", request.Result));
        callback?.Invoke(null);
    }
}
