namespace Brim.Engine;

/// <summary>The one client that every HTTP package request of the process goes through.</summary>
internal static class HttpPackageTransport
{
    // Shared, so kept-alive connections are pooled across requests. Each request enforces its own time-out, so
    // the client has none; pooled connections are renewed now and then, so a changed server address is picked up.
    public static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        SslOptions = { RemoteCertificateValidationCallback = CertificateTrust.Validate },
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };
}
