using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Brim.Host.Tests.Net;

/// <summary>One request as the server saw it.</summary>
internal sealed record SeenRequest(string Method, string PathAndQuery, IReadOnlyDictionary<string, string> Headers, byte[] Body);

/// <summary>
/// Kestrel on 127.0.0.1 (plain HTTP, or HTTPS with a given certificate) in the test process. Every request is
/// recorded and then answered by the test's handler.
/// </summary>
/// <remarks>
/// Started and stopped on the thread pool: the test thread carries the engine's main-thread context, which only
/// runs work while frames run, and the server's own awaits must never wait for it.
/// </remarks>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly WebApplication _app;

    public LoopbackHttpServer(Func<HttpContext, Task> handler, X509Certificate2? certificate = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0, listen =>
        {
            if (certificate is not null) listen.UseHttps(certificate);
        }));
        _app = builder.Build();
        _app.Run(async context =>
        {
            await Record(context.Request);
            await handler(context);
        });
        Task.Run(() => _app.StartAsync()).GetAwaiter().GetResult();
        var address = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        Authority = new Uri(address).Authority;
        Scheme = certificate is null ? "http" : "https";
    }

    /// <summary>A server whose every answer is one status and text.</summary>
    public static LoopbackHttpServer Answering(int status, string body = "") => new(context => Answer(context, status, body));

    /// <summary>"127.0.0.1:port", as a host setting takes it.</summary>
    public string Authority { get; }

    public string Scheme { get; }

    public ConcurrentQueue<SeenRequest> Seen { get; } = new();

    public string Url(string pathAndQuery) => $"{Scheme}://{Authority}{pathAndQuery}";

    public static async Task Answer(HttpContext context, int status, string body)
    {
        context.Response.StatusCode = status;
        if (body.Length > 0) await context.Response.WriteAsync(body);
    }

    // The body is buffered and rewound, so the handler can read it too.
    private async Task Record(HttpRequest request)
    {
        request.EnableBuffering();
        using var body = new MemoryStream();
        await request.Body.CopyToAsync(body);
        request.Body.Position = 0;
        var headers = request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        Seen.Enqueue(new SeenRequest(request.Method, request.Path + request.QueryString, headers, body.ToArray()));
    }

    public void Dispose() => Task.Run(async () => await _app.DisposeAsync()).GetAwaiter().GetResult();
}
