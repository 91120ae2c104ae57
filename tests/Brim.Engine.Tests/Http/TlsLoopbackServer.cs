/*
 * Serves a fixed text over TLS to the tests. The constructor makes the certificate, starts
 * listening and leaves AcceptAsync running in the background, which hands each connection to
 * ServeAsync and keeps the task. ServeAsync does the handshake, reads the request head and writes
 * the answer. Dispose cancels the token they share and waits for them before it releases the token
 * source and the certificate.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Brim.Testing;

namespace Brim.Engine.Tests.Http;

/// <summary>
/// An https server on 127.0.0.1 with a freshly made self-signed certificate, answering every request with one
/// fixed text and closing the connection.
/// </summary>
public sealed class TlsLoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port; Url reads the chosen one from the listener once
    /// it has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly string _answer;
    private readonly Task _accepting;

    public TlsLoopbackServer(string answer)
    {
        _answer = answer;
        Certificate = TestCertificates.SelfSignedLoopback();
        _listener.Start();
        _accepting = Task.Run(AcceptAsync);
    }

    public X509Certificate2 Certificate { get; }

    public string Url(string path) => $"https://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    private async Task AcceptAsync()
    {
        var connections = new List<Task>();
        try
        {
            while (true) connections.Add(ServeAsync(await _listener.AcceptTcpClientAsync(_stop.Token)));
        }
        catch (OperationCanceledException)
        {
        }
        // Makes _accepting end only after the open connections have, which is what Dispose waits
        // for.
        await Task.WhenAll(connections);
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                await using var tls = new SslStream(client.GetStream());
                await tls.AuthenticateAsServerAsync(new SslServerAuthenticationOptions { ServerCertificate = Certificate }, _stop.Token);
                await ReadHeadAsync(tls);
                var body = Encoding.UTF8.GetBytes(_answer);
                // Content-Length counts UTF-8 bytes, not characters: an answer of "é" has length
                // 2.
                await tls.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), _stop.Token);
                await tls.WriteAsync(body, _stop.Token);
                await tls.FlushAsync(_stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException or AuthenticationException)
            {
                // A client that rejects the certificate ends the handshake; the connection simply ends.
            }
        }
    }

    private async Task ReadHeadAsync(Stream stream)
    {
        // Holds the last four bytes read. Each shift pushes the oldest out of the 32 bits, so the
        // value equals 0x0D0A0D0A just when the blank line (\r\n\r\n) ending the head has arrived.
        var tail = 0u;
        var one = new byte[1];
        while (tail != 0x0D0A0D0A)
        {
            // A read of 0 bytes means the stream has ended; without this check the loop would spin
            // forever. ServeAsync catches the exception.
            if (await stream.ReadAsync(one, _stop.Token) == 0) throw new IOException("The client closed before its request ended.");
            tail = (tail << 8) | one[0];
        }
    }

    public void Dispose()
    {
        // Cancelling comes before stopping the listener, so that a pending accept ends with the
        // cancellation AcceptAsync catches and not with a socket error it does not.
        _stop.Cancel();
        _listener.Stop();
        // The limit keeps a stuck connection from hanging the test run.
        _accepting.Wait(TimeSpan.FromSeconds(30));
        _stop.Dispose();
        Certificate.Dispose();
    }
}
