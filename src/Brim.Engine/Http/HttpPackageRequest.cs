using System.Text;

namespace Brim.Engine;

/// <summary>
/// One asynchronous request of the HTTP package: made, given headers and a body, then sent once by awaiting
/// <see cref="ReadTextAsync"/> or <see cref="ReadImageAsync"/>. A success is a status of 200 to 299 or 304; any
/// other outcome raises <see cref="HttpPackageException"/> where it is awaited.
/// </summary>
/// <remarks>
/// The exchange runs off the main thread; awaited on the main thread, the caller resumes there within a later frame.
/// The request takes over <see cref="HttpPackageDefaults"/> when it is created.
/// </remarks>
public sealed class HttpPackageRequest
{
    private const int NotModified = 304;

    private readonly RequestHeaders _headers = new();
    private readonly HttpMethod _method;
    // Never disposed: it has no timer and nobody waits on its handle, and an abort may come at any time.
    private readonly CancellationTokenSource _abort = new();
    private int _sent;

    public HttpPackageRequest(Uri uri, string method = WebRequest.MethodGet)
    {
        ArgumentNullException.ThrowIfNull(uri);
        ArgumentException.ThrowIfNullOrEmpty(method);
        if (!uri.IsAbsoluteUri || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{uri}' is not an absolute http(s) address.", nameof(uri));
        Uri = uri;
        _method = new HttpMethod(method);
        KeepAlive = HttpPackageDefaults.KeepAlive;
        Timeout = HttpPackageDefaults.Timeout;
    }

    public Uri Uri { get; }

    public string Method => _method.Method;

    public bool KeepAlive { get; }

    public TimeSpan Timeout { get; }

    /// <summary>The raw body to send, or null for none. It is copied when the request is sent.</summary>
    public byte[]? Body { get; set; }

    /// <summary>Sets a request header, replacing an earlier value of the same name.</summary>
    public void SetHeader(string name, string value) => _headers.Set(name, value);

    /// <summary>Sends the request; the answer's body as UTF-8 text, empty when there is none.</summary>
    public async Task<string> ReadTextAsync()
    {
        var (_, body) = await ExchangeAsync().ConfigureAwait(false);
        return TextOf(body);
    }

    /// <summary>Sends the request; the answer's body as a PNG or JPEG texture named after the address.</summary>
    public async Task<Texture> ReadImageAsync()
    {
        var (status, body) = await ExchangeAsync().ConfigureAwait(false);
        try
        {
            if (JpegSize.StartsLikeJpeg(body)) return Texture.FromJpeg(Uri.AbsolutePath, body);
            return Texture.FromPng(Uri.AbsolutePath, body);
        }
        catch (InvalidDataException e)
        {
            throw new HttpPackageException(HttpFailureKind.NotAnImage, status, e.Message, TextOf(body), e);
        }
    }

    /// <summary>Ends the request as a failure at once, or makes it fail as soon as it is sent.</summary>
    public void Abort() => _abort.Cancel();

    private async Task<(int Status, byte[] Body)> ExchangeAsync()
    {
        if (Interlocked.Exchange(ref _sent, 1) == 1) throw new InvalidOperationException("An HTTP package request is sent once.");
        using var timeout = new CancellationTokenSource(Timeout);
        using var cancellation = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, timeout.Token);
        using var message = _headers.ApplyTo(new HttpRequestMessage(_method, Uri), Body?.AsSpan().ToArray());
        message.Headers.ConnectionClose = !KeepAlive;
        try
        {
            using var response = await HttpPackageTransport.Client
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancellation.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsByteArrayAsync(cancellation.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (response.IsSuccessStatusCode || status == NotModified) return (status, body);
            throw new HttpPackageException(HttpFailureKind.Status, status, response.ReasonPhrase ?? "", TextOf(body));
        }
        catch (OperationCanceledException e) when (_abort.IsCancellationRequested)
        {
            throw new HttpPackageException(HttpFailureKind.Aborted, 0, "Request aborted", "", e);
        }
        catch (OperationCanceledException e) when (timeout.IsCancellationRequested)
        {
            throw new HttpPackageException(HttpFailureKind.TimedOut, 0, $"No complete answer within {Timeout.TotalSeconds:0.###} seconds", "", e);
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            throw new HttpPackageException(HttpFailureKind.Connection, 0, e.Message, "", e);
        }
    }

    private static string TextOf(byte[] body)
    {
        ReadOnlySpan<byte> data = body;
        var preamble = Encoding.UTF8.Preamble;
        return Encoding.UTF8.GetString(data.StartsWith(preamble) ? data[preamble.Length..] : data);
    }
}
