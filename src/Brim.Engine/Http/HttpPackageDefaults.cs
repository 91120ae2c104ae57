using System.Security.Cryptography.X509Certificates;

namespace Brim.Engine;

/// <summary>
/// The process-wide defaults of HTTP package requests. A request takes them over when it is created, so a change
/// reaches only the requests created after it.
/// </summary>
public static class HttpPackageDefaults
{
    private static readonly Lock Gate = new();
    private static bool _keepAlive = true;
    private static TimeSpan _timeout = TimeSpan.FromSeconds(60);
    private static X509Certificate2? _trustedCertificate;

    /// <summary>Whether a connection stays open for later requests to the same server.</summary>
    public static bool KeepAlive
    {
        get { lock (Gate) return _keepAlive; }
        set { lock (Gate) _keepAlive = value; }
    }

    /// <summary>The longest one request may take, from sending to the end of the body, before it fails.</summary>
    public static TimeSpan Timeout
    {
        get { lock (Gate) return _timeout; }
        set
        {
            // The limit arms a cancellation timer, which takes at most int.MaxValue milliseconds.
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, TimeSpan.Zero);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, TimeSpan.FromMilliseconds(int.MaxValue));
            lock (Gate) _timeout = value;
        }
    }

    /// <summary>
    /// One self-signed root trusted besides the system's, or null for none. It exists for test servers: every
    /// other certificate is still validated as the system does.
    /// </summary>
    public static X509Certificate2? TrustedCertificate
    {
        get { lock (Gate) return _trustedCertificate; }
        set { lock (Gate) _trustedCertificate = value; }
    }
}
