using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brim.Engine.Tests.Web;

/// <summary>One request as the server received it.</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body);

/// <summary>
/// An HTTP server on 127.0.0.1 that speaks raw bytes, so a test can make it misbehave as real servers do: stall,
/// stop in the middle of a body, reset the connection. Each connection carries one request; the handler answers
/// it by writing to the connection's stream and the server closes the connection afterwards.
/// </summary>
/// <remarks>
/// It runs on the thread pool, away from the engine's main-thread context: tests stay synchronous, since that
/// context only runs work while frames run.
/// </remarks>
public sealed class LoopbackServer : IDisposable
{
    private static readonly TimeSpan StopWait = TimeSpan.FromSeconds(30);

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<ReceivedRequest, Connection, Task> _handler;
    private readonly Task _accepting;

    public LoopbackServer(Func<ReceivedRequest, Connection, Task> handler)
    {
        _handler = handler;
        _listener.Start();
        _accepting = Task.Run(AcceptAsync);
    }

    /// <summary>Every request, in the order they arrived.</summary>
    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>A loopback port that nothing listens on.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptAsync()
    {
        var connections = new List<Task>();
        try
        {
            while (true) connections.Add(ServeAsync(await _listener.AcceptTcpClientAsync(_stop.Token)));
        }
        catch (Exception) when (_stop.IsCancellationRequested)
        {
            // Once stopping, the accept fails one way or another: cancelled, or "not listening" when the listener
            // stopped first. Either is the end of accepting.
        }
        await Task.WhenAll(connections);
    }

    private async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequestAsync(stream);
                Received.Enqueue(request);
                await _handler(request, new Connection(client, _stop.Token));
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // The client went away or the server is stopping: the connection simply ends.
            }
        }
    }

    private async Task<ReceivedRequest> ReadRequestAsync(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0) throw new IOException("The client closed before its request ended.");
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var requestLine = lines[0].Split(' ');
        var headers = lines.Skip(1)
            .Select(l => l.Split(':', 2))
            .ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.OrdinalIgnoreCase);
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        await stream.ReadExactlyAsync(body, _stop.Token);
        return new ReceivedRequest(requestLine[0], requestLine[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> head) =>
        head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n';

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        // Stopping cancels every handler, so this only waits for them to unwind.
        _accepting.Wait(StopWait);
        _stop.Dispose();
    }

    /// <summary>The server's side of one connection.</summary>
    public sealed class Connection(TcpClient client, CancellationToken stopping)
    {
        public Stream Stream => client.GetStream();

        /// <summary>Cancelled when the server stops.</summary>
        public CancellationToken Stopping => stopping;

        /// <summary>Sends a whole answer with its length declared.</summary>
        public Task RespondAsync(int status, string body, params (string Name, string Value)[] headers) =>
            RespondAsync(status, Encoding.UTF8.GetBytes(body), headers);

        public async Task RespondAsync(int status, byte[] body, params (string Name, string Value)[] headers)
        {
            await SendHeadAsync(status, body.Length, headers);
            await SendAsync(body);
        }

        /// <summary>Sends the status line and headers, declaring <paramref name="length"/> bytes of body to come.</summary>
        public async Task SendHeadAsync(int status, long length, params (string Name, string Value)[] headers)
        {
            var head = new StringBuilder($"HTTP/1.1 {status} Status{status}\r\nContent-Length: {length}\r\nConnection: close\r\n");
            foreach (var (name, value) in headers) head.Append($"{name}: {value}\r\n");
            head.Append("\r\n");
            await SendAsync(Encoding.ASCII.GetBytes(head.ToString()));
        }

        public async Task SendAsync(byte[] bytes)
        {
            await Stream.WriteAsync(bytes, stopping);
            await Stream.FlushAsync(stopping);
        }

        /// <summary>Waits, sending nothing, until the client closes the connection or the server stops.</summary>
        public async Task StallAsync()
        {
            var sink = new byte[256];
            while (await Stream.ReadAsync(sink, stopping) > 0)
            {
            }
        }

        /// <summary>Ends the connection with a reset instead of an orderly close.</summary>
        public void Reset()
        {
            client.LingerState = new LingerOption(true, 0);
            client.Client.Close();
        }
    }
}
