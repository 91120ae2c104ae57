/*
 * Provides servers that fail a client by hanging or by refusing. The constructor starts listening
 * and runs an accept loop in the background, which stores its clients in a list shared under a
 * lock. Dispose ends that loop before it closes them.
 */
using System.Net;
using System.Net.Sockets;

namespace Brim.Host.Tests.Net;

/// <summary>A listener on 127.0.0.1 that accepts connections and never sends a byte: a server that hangs.</summary>
internal sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<TcpClient> _accepted = new();
    private readonly Task _accepting;

    public SilentServer()
    {
        _listener.Start();
        _accepting = Task.Run(AcceptAsync);
    }

    public int Accepted
    {
        get { lock (_accepted) return _accepted.Count; }
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}";

    /// <summary>A loopback address that nothing listens on, so a connection is refused.</summary>
    public static string RefusingUrl(string path)
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // Port 0 lets the system choose, so the real number is known only after Start and is read
        // before Stop.
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}{path}";
    }

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                lock (_accepted) _accepted.Add(client);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    public void Dispose()
    {
        // Cancelling before Stop ends the pending accept with the exception the loop catches.
        // Waiting for the loop then ensures that no client is added after the list is walked.
        _stop.Cancel();
        _listener.Stop();
        _accepting.Wait();
        lock (_accepted)
        {
            foreach (var client in _accepted) client.Dispose();
        }
        _stop.Dispose();
    }
}
