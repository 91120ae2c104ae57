using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Brim.Engine;

/// <summary>The system's certificate validation, widened only to the one root that the defaults name.</summary>
internal static class CertificateTrust
{
    public static bool Validate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None) return true;
        // A wrong host name or a missing certificate is never forgiven: only an unknown root, and only that one.
        if (errors != SslPolicyErrors.RemoteCertificateChainErrors || chain is null || chain.ChainElements.Count == 0) return false;
        if (HttpPackageDefaults.TrustedCertificate is not { } trusted) return false;
        if (chain.ChainStatus.Length == 0 || chain.ChainStatus.Any(s => s.Status != X509ChainStatusFlags.UntrustedRoot)) return false;
        var root = chain.ChainElements[chain.ChainElements.Count - 1].Certificate;
        return root.GetCertHash(HashAlgorithmName.SHA256).AsSpan().SequenceEqual(trusted.GetCertHash(HashAlgorithmName.SHA256));
    }
}
