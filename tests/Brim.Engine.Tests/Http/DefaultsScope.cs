using System.Security.Cryptography.X509Certificates;

namespace Brim.Engine.Tests.Http;

/// <summary>Puts the process-wide HTTP package defaults back as they were, so one test's changes stay its own.</summary>
public sealed class DefaultsScope : IDisposable
{
    private readonly bool _keepAlive = HttpPackageDefaults.KeepAlive;
    private readonly TimeSpan _timeout = HttpPackageDefaults.Timeout;
    private readonly X509Certificate2? _trusted = HttpPackageDefaults.TrustedCertificate;

    public void Dispose()
    {
        HttpPackageDefaults.KeepAlive = _keepAlive;
        HttpPackageDefaults.Timeout = _timeout;
        HttpPackageDefaults.TrustedCertificate = _trusted;
    }
}
