/*
 * Checks the rules of the request object itself, mostly without any exchange: its state before
 * sending, what is locked after sending, header validation, the thread that may send, and the
 * inactivity limit. No server is started; addresses point to port 1 or to a missing file, because
 * the outcome of the transfer does not matter here. A request is open to changes until
 * SendWebRequest succeeds, and from then on changes and a second send throw.
 */
namespace Brim.Engine.Tests.Web;

public sealed class WebRequestApiTests : WebRequestTest
{
    /// <summary>
    /// The names are compared as text, so renaming an enum member fails here even though the rest
    /// of the code would still compile.
    /// </summary>
    [Theory]
    [InlineData(WebRequestResult.InProgress, "InProgress")]
    [InlineData(WebRequestResult.Success, "Success")]
    [InlineData(WebRequestResult.ConnectionError, "ConnectionError")]
    [InlineData(WebRequestResult.ProtocolError, "ProtocolError")]
    [InlineData(WebRequestResult.DataProcessingError, "DataProcessingError")]
    public void Results_print_the_names_scripts_and_logs_show(WebRequestResult result, string name) =>
        Assert.Equal(name, result.ToString());

    [Fact]
    public void An_unsent_request_is_in_progress_with_nothing_received()
    {
        using var request = WebRequest.Get("http://127.0.0.1:1/");

        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);
        Assert.Equal(0, request.DownloadedBytes);
        Assert.Equal(0, request.ResponseCode);
        Assert.Empty(request.ResponseText);
        Assert.Null(request.Error);
    }

    [Theory]
    [InlineData("method")]
    [InlineData("header")]
    [InlineData("body")]
    [InlineData("send")]
    public void A_sent_request_can_no_longer_be_changed_or_sent_again(string change)
    {
        using var request = WebRequest.Get(Application.PackagedAssetsPath + "/missing");
        // Being sent is all that counts: no frame runs before the change is tried, and the file
        // need not exist.
        request.SendWebRequest();

        // Each change is wrapped in a delegate so that it throws inside Assert.Throws. The last
        // arm serves the "send" row.
        Action act = change switch
        {
            "method" => () => request.Method = "POST",
            "header" => () => request.SetRequestHeader("Accept", "application/json"),
            "body" => () => request.UploadData = [1],
            _ => () => request.SendWebRequest(),
        };

        Assert.Throws<InvalidOperationException>(act);
    }

    /// <summary>
    /// An empty name, a space in a name, a line break that would begin a second header on the wire,
    /// and a NUL character in a value.
    /// </summary>
    [Theory]
    [InlineData("", "v")]
    [InlineData("Bad Name", "v")]
    [InlineData("X-Split", "a\r\nInjected: yes")]
    [InlineData("X-Nul", "a\0b")]
    public void A_malformed_header_is_refused_when_set(string name, string value)
    {
        using var request = WebRequest.Get("http://127.0.0.1:1/");

        Assert.ThrowsAny<ArgumentException>(() => request.SetRequestHeader(name, value));
        // A refused header leaves nothing behind, and asking for a malformed name gives null
        // instead of throwing.
        Assert.Null(request.GetRequestHeader(name));
    }

    [Fact]
    public void Setting_a_header_again_replaces_it_whatever_the_case_of_its_name()
    {
        using var request = WebRequest.Get("http://127.0.0.1:1/");

        request.SetRequestHeader("Accept", "text/plain");
        request.SetRequestHeader("accept", "application/json");

        // Set under two spellings and read under a third, so both storing and lookup have to
        // ignore case.
        Assert.Equal("application/json", request.GetRequestHeader("ACCEPT"));
    }

    [Fact]
    public void A_request_is_sent_only_from_the_main_thread()
    {
        using var request = WebRequest.Get(Application.PackagedAssetsPath + "/missing");
        Exception? failure = null;

        // The exception is caught on the worker thread, since one that escaped a thread would end
        // the test process. Join makes sure it is recorded before it is checked.
        var thread = new Thread(() => failure = Record.Exception(() => request.SendWebRequest()));
        thread.Start();
        thread.Join();

        Assert.IsType<InvalidOperationException>(failure);
        // The refused send must not have moved the request on.
        Assert.False(request.IsDone);
    }

    /// <summary>
    /// Zero is refused as well as negative values, and the exception comes from the `with` copy
    /// itself, before an engine is started with it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void The_inactivity_limit_must_be_positive(int milliseconds) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Settings with { WebRequestInactivityLimit = TimeSpan.FromMilliseconds(milliseconds) });

    [Fact]
    public void The_inactivity_limit_is_thirty_seconds_unless_set() =>
        Assert.Equal(TimeSpan.FromSeconds(30), Settings.WebRequestInactivityLimit);
}
