/*
 * Starts a StaticFileServer on a freshly built server tree for each test and sends it requests
 * over loopback. Ordinary reads go through HttpClient; requests with odd paths or methods are
 * written straight to a socket by RawRequestAsync. The last two tests start no server of their own
 * but run the serve command with bad arguments and check its exit code and error text.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Brim.Bundler.Tests;

/// <summary>The serve command's server, asked over real loopback connections for a server tree the bundler wrote.</summary>
public sealed class ServeTests : BundlerTest, IAsyncLifetime
{
    /// <summary>
    /// Both paths are relative to the server folder and are used in the URL as well as on disk.
    /// </summary>
    private const string VersionFile = "ashgrove/Android/version.json";
    private const string Bundle = "ashgrove/Android/1.2.3/Bundles/lua";

    private readonly HttpClient _http = new();
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before each test; that is why Server
    /// may use the null-forgiving operator.
    /// </summary>
    private StaticFileServer? _server;

    private StaticFileServer Server => _server!;

    public async Task InitializeAsync()
    {
        // The tree has to be on disk before the server starts, since a missing folder is refused.
        Build(Request(packaged: false, server: true));
        // Beside the tree: files that must never be served.
        File.WriteAllText(Path.Combine(Root, "secret.txt"), "outside the folder");
        File.WriteAllText(Path.Combine(ServerFolder, ".hidden"), "a dot-file");
        // Port 0 lets the system pick a free one, so test runs do not collide; the tests read the
        // result from Address.
        _server = await StaticFileServer.StartAsync(ServerFolder, port: 0);
    }

    /// <summary>
    /// Runs before the base class's Dispose, so the server has stopped by the time its folder is
    /// deleted.
    /// </summary>
    public async Task DisposeAsync()
    {
        _http.Dispose();
        if (_server is not null) await _server.DisposeAsync();
    }

    [Fact]
    public void The_address_is_loopback_with_the_port_that_was_picked_and_no_trailing_slash()
    {
        var address = new Uri(Server.Address);

        Assert.Equal("http", address.Scheme);
        Assert.Equal(IPAddress.Loopback.ToString(), address.Host);
        Assert.NotEqual(0, address.Port);
        // The tests append "/" and a path to the address, so a slash at its end would be doubled.
        Assert.False(Server.Address.EndsWith('/'));
    }

    [Theory]
    [InlineData(VersionFile, "application/json")]
    [InlineData(Bundle, "application/octet-stream")]
    public async Task A_file_of_the_tree_comes_back_byte_for_byte(string path, string contentType)
    {
        using var response = await _http.GetAsync($"{Server.Address}/{path}");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(contentType, response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(File.ReadAllBytes(Path.Combine(ServerFolder, path)), await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Folders get 404 and no listing. %2F and %2E are the encoded slash and dot, so the climb out
    /// of the folder is tried both plainly and in disguise.
    /// </summary>
    [Theory]
    [InlineData("GET /ashgrove/Android/missing HTTP/1.1", 404)]
    [InlineData("GET /ashgrove/Android/1.2.3/Bundles HTTP/1.1", 404)]
    [InlineData("GET / HTTP/1.1", 404)]
    [InlineData("GET /.hidden HTTP/1.1", 404)]
    [InlineData("GET /../secret.txt HTTP/1.1", 404)]
    [InlineData("GET /ashgrove/..%2F..%2Fsecret.txt HTTP/1.1", 404)]
    [InlineData("GET /%2E%2E/secret.txt HTTP/1.1", 404)]
    [InlineData("POST /" + VersionFile + " HTTP/1.1", 405)]
    [InlineData("PUT /ashgrove/new HTTP/1.1", 405)]
    [InlineData("DELETE /" + VersionFile + " HTTP/1.1", 405)]
    [InlineData("HEAD /" + VersionFile + " HTTP/1.1", 200)]
    public async Task Only_plain_reads_of_files_inside_the_folder_are_answered(string requestLine, int status)
    {
        // Written by hand: an HTTP client would tidy the dot segments away before they reached the server.
        var head = await RawRequestAsync(requestLine);

        // The space after the status keeps a longer number from matching.
        Assert.StartsWith($"HTTP/1.1 {status} ", head);
        // Despite its name, this text is the whole response, body included.
        Assert.DoesNotContain("outside the folder", head);
        // Matters for the DELETE and POST rows: the file they aim at must still be there.
        Assert.True(File.Exists(Path.Combine(ServerFolder, VersionFile)));
    }

    [Fact]
    public void Serving_a_folder_that_does_not_exist_fails_with_a_clear_error()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();

        // The call returns because the start fails; with a valid folder it would go on serving.
        var code = BundlerCommand.Run(["serve", "--folder", Path.Combine(Root, "nowhere"), "--port", "0"], output, error, interactive: false);

        Assert.Equal(1, code);
        Assert.Equal($"Brim.Bundler: error: {Path.Combine(Root, "nowhere")}: the server folder does not exist.", error.ToString().Trim());
    }

    /// <summary>
    /// -1 and 65536 lie just outside 0 to 65535, and "many" is no number at all.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("65536")]
    [InlineData("many")]
    public void A_port_outside_the_range_is_refused(string port)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();

        var code = BundlerCommand.Run(["serve", "--folder", ServerFolder, "--port", port], output, error, interactive: false);

        Assert.NotEqual(0, code);
        // The message has to repeat the refused value.
        Assert.Contains(port, error.ToString());
    }

    private async Task<string> RawRequestAsync(string requestLine)
    {
        var address = new Uri(Server.Address);
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, address.Port);
        await using var stream = client.GetStream();
        // "Connection: close" makes the server end the connection after its answer; without it
        // ReadToEndAsync would keep waiting for more. The zero Content-Length tells the server
        // that POST and PUT bring no body.
        var request = $"{requestLine}\r\nHost: {address.Authority}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return await reader.ReadToEndAsync();
    }
}
