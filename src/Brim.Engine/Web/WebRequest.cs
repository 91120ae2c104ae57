using System.Text;

namespace Brim.Engine;

/// <summary>
/// One web request of the engine: a GET or an upload to an http(s) address, or the reading of a file in the
/// packaged-assets or data folder (a full path or a <c>file:</c> URL), which is how packaged files are read on
/// the phone. The answer is buffered whole, or written into a file by a <see cref="DownloadHandlerFile"/>.
/// </summary>
/// <remarks>
/// <para>Made, configured and sent on the main thread: <c>using var r = WebRequest.Get(url);</c>, then
/// <c>yield return r.SendWebRequest();</c> in a routine, or poll <see cref="IsDone"/> frame by frame. The network
/// work runs in the background and never calls back; the main thread sees its progress and its end by polling.
/// What it sees is the state the frame loop published at the start of the frame: progress, result and answer
/// change only between frames, however the background work moves on meanwhile (an abort shows at once).</para>
/// <para>A request has no limit on its whole duration, only on inactivity
/// (<see cref="EngineSettings.WebRequestInactivityLimit"/>). Nothing is thrown for a failed exchange, a malformed or
/// refused address included: it ends with a <see cref="Result"/> other than success and an <see cref="Error"/>.</para>
/// </remarks>
public sealed class WebRequest : IDisposable
{
    public const string MethodGet = "GET";
    public const string MethodPut = "PUT";
    public const string MethodPost = "POST";

    private readonly RequestHeaders _headers = new();
    private HttpMethod _method;
    private WebTransfer? _transfer;
    private WebRequestBoard? _board;
    private long _seenReceived;
    private ResponseHead _seenHead = ResponseHead.None;
    private TransferOutcome? _seenOutcome;
    private string? _text;
    private bool _disposed;

    public WebRequest(string url, string method = MethodGet)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        _method = ParseMethod(method);
    }

    /// <summary>A GET request for an http(s) address or a local file.</summary>
    public static WebRequest Get(string url) => new(url);

    /// <summary>An upload of <paramref name="body"/> as raw UTF-8 bytes, made with the method PUT.</summary>
    public static WebRequest Put(string url, string body) => Put(url, Encoding.UTF8.GetBytes(body));

    /// <summary>An upload of raw bytes, made with the method PUT.</summary>
    public static WebRequest Put(string url, byte[] body) => new(url, MethodPut) { UploadData = body };

    public string Url { get; }

    /// <summary>The method; it can be changed until the request is sent, and the upload body stays as set.</summary>
    public string Method
    {
        get => _method.Method;
        set
        {
            ThrowIfSent();
            _method = ParseMethod(value);
        }
    }

    /// <summary>The raw body to upload, or null for none. It is copied when the request is sent.</summary>
    public byte[]? UploadData
    {
        get;
        set
        {
            ThrowIfSent();
            field = value;
        }
    }

    /// <summary>
    /// Where the answer's body goes instead of memory, or null to buffer it. Set before sending; with a file, the
    /// response data and text stay empty.
    /// </summary>
    public DownloadHandlerFile? DownloadHandler
    {
        get;
        set
        {
            ThrowIfSent();
            field = value;
        }
    }

    /// <summary>The bytes of the answer's body received so far; it grows from frame to frame while the request runs.</summary>
    public long DownloadedBytes => _seenReceived;

    /// <summary>True once the request has ended, whatever its result.</summary>
    public bool IsDone => _seenOutcome is not null;

    /// <summary><see cref="WebRequestResult.InProgress"/> until the request has ended.</summary>
    public WebRequestResult Result => _seenOutcome?.Result ?? WebRequestResult.InProgress;

    /// <summary>What went wrong, or null while in progress and after a success.</summary>
    public string? Error => _seenOutcome?.Error;

    /// <summary>The HTTP status, known once the answer's headers have arrived (200 for a file read); 0 before.</summary>
    public long ResponseCode => _seenHead.StatusCode;

    /// <summary>The answer's headers (names compared case-insensitively), known once they have arrived.</summary>
    public IReadOnlyDictionary<string, string> ResponseHeaders => _seenHead.Headers;

    /// <summary>The whole body once the request has ended (an error status's body too); empty before.</summary>
    public byte[] ResponseData
    {
        get
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            return _seenOutcome?.Body ?? [];
        }
    }

    /// <summary><see cref="ResponseData"/> decoded as UTF-8, without a leading byte-order mark.</summary>
    public string ResponseText
    {
        get
        {
            var data = ResponseData;
            if (!IsDone) return "";
            return _text ??= Encoding.UTF8.GetString(WithoutByteOrderMark(data));
        }
    }

    /// <summary>Whether the background work has ended, published or not yet; tests wait on it between frames.</summary>
    internal bool HasEndedInBackground => _transfer?.Outcome is not null;

    /// <summary>Sets a request header, replacing an earlier value of the same name. Only before sending.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ThrowIfSent();
        _headers.Set(name, value);
    }

    public string? GetRequestHeader(string name) => _headers.Get(name);

    public string? GetResponseHeader(string name) => _seenHead.Headers.GetValueOrDefault(name);

    /// <summary>
    /// Starts the request in the background and returns what a routine yields to wait for it. A request is sent
    /// once; it must be sent on the main thread of a running engine, whose settings it takes.
    /// </summary>
    public WebRequestOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var runtime = EngineRuntime.Current;
        runtime.AssertMainThread();
        ThrowIfSent();
        var transfer = _transfer = new WebTransfer();
        _board = runtime.WebRequests;
        _board.Add(this);
        var file = DownloadHandler is { } handler ? System.IO.Path.GetFullPath(handler.Path) : null;
        if (file is not null && !LocalAssetAddress.IsInside(file, runtime.Settings.DataFolder))
        {
            transfer.Complete(TransferOutcome.ConnectionFailed($"'{file}' is outside the data folder and cannot be written."));
        }
        else if (Uri.TryCreate(Url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            var limit = runtime.Settings.WebRequestInactivityLimit;
            transfer.WatchInactivity(limit);
            var message = _headers.ApplyTo(new HttpRequestMessage(_method, uri), UploadData?.AsSpan().ToArray());
            _ = Task.Run(() => HttpTransport.RunAsync(message, transfer, limit, file));
        }
        else if (LocalAssetAddress.TryGetPath(Url, out var path))
        {
            if (LocalAssetAddress.IsInside(path, runtime.Settings.PackagedAssetsFolder, runtime.Settings.DataFolder))
                _ = Task.Run(() => LocalFileTransport.RunAsync(path, transfer, file));
            else
                transfer.Complete(TransferOutcome.ConnectionFailed($"'{Url}' is outside the packaged-assets and data folders and cannot be read."));
        }
        else
        {
            transfer.Complete(TransferOutcome.ConnectionFailed($"'{Url}' is neither an http(s) address nor a full local path."));
        }
        return new WebRequestOperation(this);
    }

    /// <summary>Ends a running request at once as a connection error. Does nothing before sending or after the end.</summary>
    public void Abort()
    {
        if (_transfer is null || IsDone) return;
        _transfer.Abort();
        // The caller's own act, so it shows at once rather than at the next frame.
        PublishState();
        _board?.Remove(this);
    }

    /// <summary>
    /// Takes in what the background work has done so far; true once the request has ended. Called by the frame
    /// loop, once per frame, and by an abort.
    /// </summary>
    internal bool PublishState()
    {
        var transfer = _transfer!;
        // The outcome first: once it is set, the count and the head are final, so the three always agree.
        var outcome = transfer.Outcome;
        _seenReceived = transfer.Received;
        _seenHead = transfer.Head;
        _seenOutcome = outcome;
        return outcome is not null;
    }

    /// <summary>Aborts a running request and releases its body; the body can no longer be read.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Abort();
        _transfer?.ReleaseBody();
        if (_seenOutcome is { Body.Length: > 0 } seen) _seenOutcome = seen with { Body = [] };
        _text = null;
    }

    private void ThrowIfSent()
    {
        if (_transfer is not null) throw new InvalidOperationException("A web request cannot be changed once it has been sent.");
    }

    private static HttpMethod ParseMethod(string method)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        return HttpMethod.Parse(method);
    }

    private static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> data) =>
        data.StartsWith(Encoding.UTF8.Preamble) ? data[Encoding.UTF8.Preamble.Length..] : data;
}
