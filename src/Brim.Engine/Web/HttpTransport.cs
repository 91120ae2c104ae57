using System.Net;
using System.Net.Http.Headers;

namespace Brim.Engine;

/// <summary>Runs web requests to http and https addresses over one client shared by the whole process.</summary>
internal static class HttpTransport
{
    // One client for the process, so connections are pooled across requests. It has no whole-request time-out:
    // each transfer watches its own inactivity instead. Certificates are validated as the system does, and the
    // handler never follows a redirect from https to http.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
        // Pooled connections are renewed now and then, so a changed address of the server is picked up.
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    // The body goes into `file` when one is given, else it is held in memory.
    public static async Task RunAsync(HttpRequestMessage message, WebTransfer transfer, TimeSpan inactivityLimit, string? file)
    {
        using (message)
        {
            try
            {
                transfer.Complete(await ExchangeAsync(message, transfer, file));
            }
            catch (OperationCanceledException)
            {
                // An abort has completed the transfer already; only the inactivity limit is left to report.
                transfer.Complete(TransferOutcome.ConnectionFailed(
                    $"No data received for {inactivityLimit.TotalSeconds:0.###} seconds."));
            }
            catch (Exception e)
            {
                // Any failure ends the transfer: one left unfinished would keep its caller polling forever.
                transfer.Complete(TransferOutcome.ConnectionFailed(e.Message));
            }
        }
    }

    private static async Task<TransferOutcome> ExchangeAsync(HttpRequestMessage message, WebTransfer transfer, string? file)
    {
        using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, transfer.Cancellation);
        transfer.PublishHead(new ResponseHead((long)response.StatusCode, HeadersOf(response)));
        await using var body = await response.Content.ReadAsStreamAsync(transfer.Cancellation);
        if (file is not null)
        {
            // An error page is not what the file was asked for, and a hostile one could be of any size: it is not read.
            return response.IsSuccessStatusCode
                ? await BodyReader.SaveAsync(body, file, transfer)
                : new TransferOutcome(WebRequestResult.ProtocolError, StatusLine(response), []);
        }
        var data = await BodyReader.ReadAsync(body, response.Content.Headers.ContentLength, transfer);
        if (data is null) return TransferOutcome.TooLarge();
        return response.IsSuccessStatusCode
            ? TransferOutcome.Success(data)
            : new TransferOutcome(WebRequestResult.ProtocolError, StatusLine(response), data);
    }

    private static string StatusLine(HttpResponseMessage response) =>
        $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();

    private static Dictionary<string, string> HeadersOf(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(response.Headers);
        Add(response.Content.Headers);
        return headers;

        void Add(HttpHeaders from)
        {
            foreach (var (name, values) in from.NonValidated) headers[name] = string.Join(", ", values);
        }
    }
}
