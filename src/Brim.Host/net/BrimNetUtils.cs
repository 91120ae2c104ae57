using Brim.Engine;

namespace Brim.Host.Net;

/// <summary>A text GET over the HTTP package that tries again, at once, until a reply has content.</summary>
public static class BrimNetUtils
{
    // Only keep-alive: the request time-out is the HTTP client's or the boot's to set.
    static BrimNetUtils() => HttpPackageDefaults.KeepAlive = false;

    /// <summary>
    /// The first non-empty reply; after <paramref name="tryCount"/> tries without one, the empty text if a try read
    /// an empty reply, else null. Never fails.
    /// </summary>
    public static async Task<string?> Get(string? url, int tryCount)
    {
        if (string.IsNullOrEmpty(url) || tryCount < 1)
        {
            EngineLog.Error(string.Format("URL is null or tryCount < 1; URL: {0}, tryCount: {1}", url, tryCount));
            return null;
        }
        string? lastText = null;
        for (var now = 1; now <= tryCount; now++)
        {
            EngineLog.Info(string.Format("GET 网络请求: {0}, tryCount: {1}, now: {2}", url, tryCount, now));
            try
            {
                lastText = await PackageRequests.GetTextAsync(url).ConfigureAwait(PackageRequests.ResumeOnMainThread);
            }
            catch (Exception)
            {
                EngineLog.Error(string.Format("Net Get Request Failed: {0}, ReqIndex: {1}", url, now));
            }
            if (!string.IsNullOrEmpty(lastText)) return lastText;
        }
        return lastText;
    }
}
