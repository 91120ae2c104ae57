using Brim.Engine;
using Brim.Host.Core;
using Newtonsoft.Json;

namespace Brim.Host.Net;

/// <summary>
/// The host's HTTP client, on two roads: the HTTP package (tasks that resume on the main thread) and the engine's
/// web request (routines of this component's object). Each request is sent once, with no retry.
/// </summary>
/// <remarks>
/// Every callback form calls its callback exactly once, on the main thread in a later frame: with the reply text
/// (or image), or with null after a failure. An error raised by the callback itself is not a failure of the request:
/// it leaves as an unhandled main-thread error, which the engine logs. Scripts reach the client only through
/// <c>LuaInterface</c>; it has no binding of its own.
/// </remarks>
public sealed class BrimHttpNetClient : BrimSingleton<BrimHttpNetClient>
{
    /// <summary>The longest one package request may take.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(5);

    private const string ExceptionFormat = "EXCEPTION: {0}";
    private const string DecodeFailureFormat = "反序列化网络数据失败: {0}";

    /// <summary>
    /// Sets the package's process-wide defaults here as well as in the boot, so that a request made before the boot
    /// has run still gets them.
    /// </summary>
    protected override void InitOnCreate()
    {
        HttpPackageDefaults.KeepAlive = false;
        HttpPackageDefaults.Timeout = RequestTimeout;
    }

    /// <summary>The reply text, or null after a logged failure.</summary>
    public Task<string?> GetText(string? url) => TextOrNullAsync(PackageRequests.GetTextAsync(url), DecodeFailureFormat);

    /// <summary>The reply decoded as a PNG or JPEG texture, or null after a logged failure.</summary>
    public async Task<Texture?> DownloadImage(string? url)
    {
        try
        {
            return await PackageRequests.GetImageAsync(url).ConfigureAwait(PackageRequests.ResumeOnMainThread);
        }
        catch (Exception e)
        {
            EngineLog.Error(string.Format(ExceptionFormat, e));
            return null;
        }
    }

    public async void DownloadImageAsync(string? url, Action<Texture?>? callback)
    {
        var image = await DownloadImage(url);
        callback?.Invoke(image);
    }

    public void GetTextAsync(string? url, Action<string?>? callback) =>
        Deliver(TextOrNullAsync(PackageRequests.GetTextAsync(url), ExceptionFormat), callback);

    /// <summary>The same as <see cref="GetTextAsync"/>: the reply is handed over as it is, JSON or not.</summary>
    public void GetJsonAsync(string? url, Action<string?>? callback) =>
        Deliver(TextOrNullAsync(PackageRequests.GetTextAsync(url), ExceptionFormat), callback);

    /// <summary>Posts <paramref name="jsonStr"/> as a JSON body; a null or malformed address calls back with null too.</summary>
    public void PostJsonAsync(string? url, string? jsonStr, Action<string?>? callback) =>
        Deliver(TextOrNullAsync(PackageRequests.PostJsonAsync(url, jsonStr), ExceptionFormat), callback);

    /// <summary>The reply decoded from JSON, or the type's default after a logged failure (an empty reply gives null unlogged).</summary>
    public async Task<T?> Get<T>(string? url)
    {
        try
        {
            var text = await PackageRequests.GetTextAsync(url).ConfigureAwait(PackageRequests.ResumeOnMainThread);
            return JsonConvert.DeserializeObject<T>(text);
        }
        catch (Exception e)
        {
            EngineLog.Error(string.Format(DecodeFailureFormat + "\n URL: {1}", e, url));
            return default;
        }
    }

    /// <summary>Posts the value encoded as JSON and decodes the reply, or gives the reply type's default after a logged failure.</summary>
    public async Task<R?> Post<U, R>(string? url, U postInfo)
    {
        try
        {
            var json = BrimUtils.ToJson(postInfo);
            var text = await PackageRequests.PostJsonAsync(url, json).ConfigureAwait(PackageRequests.ResumeOnMainThread);
            return JsonConvert.DeserializeObject<R>(text);
        }
        catch (Exception e)
        {
            EngineLog.Error(string.Format(DecodeFailureFormat, e));
            return default;
        }
    }

    /// <summary>A GET over the engine's web request; failures call back with null and are not logged.</summary>
    public void GetJsonAsyncEngine(string? url, Action<string?>? callback) => StartRoutine(EngineJsonRequests.Get(url, callback));

    /// <summary>A JSON POST over the engine's web request; failures are logged with their result kind and call back with null.</summary>
    public void PostJsonAsyncEngine(string? url, string? jsonStr, Action<string?>? callback) =>
        StartRoutine(EngineJsonRequests.Post(url, jsonStr, callback));

    private static async Task<string?> TextOrNullAsync(Task<string> exchange, string failureFormat)
    {
        try
        {
            return await exchange.ConfigureAwait(PackageRequests.ResumeOnMainThread);
        }
        catch (Exception e)
        {
            EngineLog.Error(string.Format(failureFormat, e));
            return null;
        }
    }

    // Outside the request's failure scope: whatever the callback raises is its own error, and it is not called again.
    private static async void Deliver(Task<string?> outcome, Action<string?>? callback) => callback?.Invoke(await outcome);
}
