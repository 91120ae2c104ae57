/*
 * Checks that a self-signed server is accepted only when HttpPackageDefaults.TrustedCertificate
 * holds its certificate. Each test opens its DefaultsScope first; using variables are disposed in
 * reverse order, so the servers stop before the earlier defaults return.
 */
namespace Brim.Engine.Tests.Http;

public sealed class HttpPackageTlsTests : HttpPackageTest
{
    [Fact]
    public void An_unknown_certificate_is_refused()
    {
        using var defaults = new DefaultsScope();
        HttpPackageDefaults.TrustedCertificate = null;
        using var server = new TlsLoopbackServer("secret");

        var failure = AwaitFailure(new HttpPackageRequest(new Uri(server.Url("/time"))).ReadTextAsync());

        // The handshake fails before any HTTP answer exists, so the refusal counts as a connection
        // failure with status 0.
        Assert.Equal(HttpFailureKind.Connection, failure.Kind);
        Assert.Equal(0, failure.StatusCode);
    }

    [Fact]
    public void The_named_test_certificate_is_trusted()
    {
        using var defaults = new DefaultsScope();
        using var server = new TlsLoopbackServer("trusted");
        HttpPackageDefaults.TrustedCertificate = server.Certificate;

        Assert.Equal("trusted", Await(new HttpPackageRequest(new Uri(server.Url("/time"))).ReadTextAsync()));
    }

    [Fact]
    public void Trusting_one_certificate_does_not_trust_another()
    {
        using var defaults = new DefaultsScope();
        using var other = new TlsLoopbackServer("other");
        using var server = new TlsLoopbackServer("secret");
        // Both servers have self-signed certificates, so this fails if naming one certificate were
        // enough to let any self-signed one through.
        HttpPackageDefaults.TrustedCertificate = other.Certificate;

        var failure = AwaitFailure(new HttpPackageRequest(new Uri(server.Url("/time"))).ReadTextAsync());

        Assert.Equal(HttpFailureKind.Connection, failure.Kind);
    }
}
