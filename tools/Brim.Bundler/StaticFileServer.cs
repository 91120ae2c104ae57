using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;

namespace Brim.Bundler;

/// <summary>
/// A plain static HTTP server over a server folder, on 127.0.0.1: GET and HEAD of the files under the folder and
/// nothing else (no listings, no other methods, nothing outside the folder). It is what a local run needs; any
/// static HTTP server or CDN serves the same tree.
/// </summary>
public sealed class StaticFileServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private StaticFileServer(WebApplication app, string address)
    {
        _app = app;
        Address = address;
    }

    /// <summary>The server's base address, for example http://127.0.0.1:5123 (no trailing '/').</summary>
    public string Address { get; }

    /// <summary>Starts serving <paramref name="folder"/>; port 0 takes a free port, which <see cref="Address"/> then names.</summary>
    /// <exception cref="DirectoryNotFoundException">The folder does not exist.</exception>
    public static async Task<StaticFileServer> StartAsync(string folder, int port, CancellationToken cancellation = default)
    {
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"{folder}: the server folder does not exist.");

        // The empty builder reads no settings files or environment, so nothing but these lines decides what is served.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = root });
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        var app = builder.Build();
        app.Use(OnlyGetAndHead);
        app.UseStaticFiles(new StaticFileOptions
        {
            // The provider refuses paths that leave the root, and dot-files and hidden files.
            FileProvider = new PhysicalFileProvider(root),
            // Bundles have no extension: they go out as bytes, like any file a CDN knows nothing about.
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            ContentTypeProvider = new FileExtensionContentTypeProvider(),
        });
        app.Run(context =>
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        });
        await app.StartAsync(cancellation).ConfigureAwait(false);

        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        return new StaticFileServer(app, bound.TrimEnd('/'));
    }

    /// <summary>Completes when the server is told to stop: by the token, or by the process being asked to end.</summary>
    public async Task WaitForStopAsync(CancellationToken cancellation)
    {
        using var either = CancellationTokenSource.CreateLinkedTokenSource(cancellation, _app.Lifetime.ApplicationStopping);
        try
        {
            await Task.Delay(Timeout.Infinite, either.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Told to stop: the normal end.
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    private static Task OnlyGetAndHead(HttpContext context, RequestDelegate next)
    {
        if (HttpMethods.IsGet(context.Request.Method) || HttpMethods.IsHead(context.Request.Method)) return next(context);
        context.Response.StatusCode = StatusCodes.Status405MethodNotAllowed;
        context.Response.Headers.Allow = "GET, HEAD";
        return Task.CompletedTask;
    }
}
