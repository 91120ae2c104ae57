using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Brim.Bench;

/// <summary>
/// Kestrel on 127.0.0.1 answering every request with the same 1 KB JSON text, after an optional hold. Started and
/// stopped on the thread pool, away from the engine's main-thread context.
/// </summary>
internal sealed class BenchHttpServer : IDisposable
{
    public const int ReplyBytes = 1024;

    private static readonly string Reply = "{\"data\":\"" + new string('x', ReplyBytes - 11) + "\"}";

    private readonly WebApplication _app;
    private int _received;
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="holdUntilReleased">Keep every request waiting until <see cref="Release"/>.</param>
    public BenchHttpServer(bool holdUntilReleased = false)
    {
        if (!holdUntilReleased) _release.SetResult();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        _app = builder.Build();
        _app.Run(async context =>
        {
            Interlocked.Increment(ref _received);
            await _release.Task;
            await context.Response.WriteAsync(Reply);
        });
        Task.Run(() => _app.StartAsync()).GetAwaiter().GetResult();
        Url = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single() + "/reply";
    }

    public string Url { get; }

    /// <summary>Requests that have arrived, answered or still held.</summary>
    public int Received => Volatile.Read(ref _received);

    public void Release() => _release.TrySetResult();

    public void Dispose()
    {
        Release();
        Task.Run(async () => await _app.DisposeAsync()).GetAwaiter().GetResult();
    }
}
