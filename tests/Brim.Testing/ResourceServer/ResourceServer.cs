using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Brim.Testing;

/// <summary>
/// A resource server on 127.0.0.1 (Kestrel) that serves a folder in the bundler's server layout with plain GETs,
/// with a thin fault layer that can make any one URL misbehave. It can be stopped and started again on the same
/// port, as a server that goes away and comes back.
/// </summary>
public sealed class ResourceServer : IDisposable
{
    private const int Chunk = 16 * 1024;

    private readonly string _root;
    private readonly ConcurrentQueue<string> _requests = new();
    private CancellationTokenSource _stopping = new();
    private WebApplication? _app;

    private ResourceServer(string root)
    {
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    public ServerFaults Faults { get; } = new();

    public int Port { get; private set; }

    /// <summary>"http://127.0.0.1:{port}", without a trailing "/".</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>Every request path received, in order of arrival.</summary>
    public IReadOnlyList<string> RequestedPaths => [.. _requests];

    /// <summary>Starts serving <paramref name="root"/>; port 0 takes a free one.</summary>
    public static ResourceServer Start(string root, int port = 0)
    {
        var server = new ResourceServer(root);
        server.Listen(port);
        return server;
    }

    /// <summary>Stops answering: connections are refused until <see cref="Restart"/>.</summary>
    public void Stop()
    {
        if (_app is null) return;
        _stopping.Cancel();
        var app = _app;
        OffTheCallersContext(async () =>
        {
            using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await app.StopAsync(grace.Token);
            await app.DisposeAsync();
        });
        _app = null;
    }

    /// <summary>Serves again on the same port.</summary>
    public void Restart()
    {
        Stop();
        Listen(Port);
    }

    public void ClearRequests() => _requests.Clear();

    public void Dispose() => Stop();

    private void Listen(int port)
    {
        _stopping = new CancellationTokenSource();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        app.Run(Serve);
        OffTheCallersContext(() => app.StartAsync());
        _app = app;
        Port = new Uri(app.Urls.First()).Port;
    }

    /// <summary>
    /// Waits for the server's own work on the thread pool: a caller on the engine's main thread has a context that
    /// only the frame loop drains, so continuations posted to it would never run while the caller waits.
    /// </summary>
    private static void OffTheCallersContext(Func<Task> work) => Task.Run(work).GetAwaiter().GetResult();

    private async Task Serve(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        _requests.Enqueue(path);
        if (!HttpMethods.IsGet(context.Request.Method))
        {
            context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return;
        }
        var fault = Faults.Take(path);
        if (fault is ServerFault.Status status)
        {
            await Text(context, status.Code, "text/plain", $"{status.Code}\n");
            return;
        }
        if (fault is ServerFault.HtmlPage)
        {
            await Text(context, 200, "text/html", "<!DOCTYPE html><html><head><title>Welcome</title></head><body><p>Please sign in to the network.</p></body></html>");
            return;
        }
        var file = Resolve(path);
        if (file is null)
        {
            await Text(context, 404, "text/plain", "not found\n");
            return;
        }
        var bytes = await File.ReadAllBytesAsync(file, context.RequestAborted);
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token);
        var response = context.Response;
        response.ContentType = file.EndsWith(".json", StringComparison.Ordinal) ? "application/json" : "application/octet-stream";
        try
        {
            switch (fault)
            {
                case ServerFault.CloseMidBody:
                    response.ContentLength = bytes.Length;
                    await response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2), stop.Token);
                    await response.Body.FlushAsync(stop.Token);
                    context.Abort();
                    break;
                case ServerFault.StallAfterHeaders:
                    response.ContentLength = bytes.Length;
                    await response.StartAsync(stop.Token);
                    await response.Body.FlushAsync(stop.Token);
                    await Task.Delay(Timeout.Infinite, stop.Token);
                    break;
                case ServerFault.TruncatedBody:
                    response.ContentLength = bytes.Length / 2;
                    await response.Body.WriteAsync(bytes.AsMemory(0, bytes.Length / 2), stop.Token);
                    break;
                case ServerFault.WrongBytes:
                    var wrong = (byte[])bytes.Clone();
                    for (var i = 0; i < wrong.Length; i++) wrong[i] ^= 0xA5;
                    response.ContentLength = wrong.Length;
                    await response.Body.WriteAsync(wrong, stop.Token);
                    break;
                case ServerFault.Slow slow:
                    response.ContentLength = bytes.Length;
                    var piece = Math.Max(1, Math.Min(Chunk, slow.BytesPerSecond / 10));
                    for (var at = 0; at < bytes.Length; at += piece)
                    {
                        await response.Body.WriteAsync(bytes.AsMemory(at, Math.Min(piece, bytes.Length - at)), stop.Token);
                        await response.Body.FlushAsync(stop.Token);
                        await Task.Delay(TimeSpan.FromSeconds((double)piece / slow.BytesPerSecond), stop.Token);
                    }
                    break;
                default:
                    response.ContentLength = bytes.Length;
                    await response.Body.WriteAsync(bytes, stop.Token);
                    break;
            }
        }
        catch (OperationCanceledException)
        {
            // The client left, or the server is stopping: nothing more to send.
            context.Abort();
        }
    }

    /// <summary>The file a request path names inside the served folder, or null; nothing outside it is ever served.</summary>
    private string? Resolve(string requestPath)
    {
        var relative = Uri.UnescapeDataString(requestPath).TrimStart('/');
        if (relative.Length == 0 || relative.Contains('\\') || relative.Split('/').Any(p => p is "" or "." or "..")) return null;
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    private static Task Text(HttpContext context, int status, string contentType, string body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType + "; charset=utf-8";
        return context.Response.WriteAsync(body, Encoding.UTF8);
    }
}
