/*
 * Checks that code awaiting an HTTP package request on the main thread continues on that thread in
 * a later frame. The test starts FetchAsync, which runs up to its await, and then drives frames
 * through Await until the task ends. The continuation notes its thread and frame in two fields,
 * which the test compares with the main thread and the starting frame.
 */
using Brim.Engine.Tests.Web;

namespace Brim.Engine.Tests.Http;

public sealed class HttpPackageContinuationTests : HttpPackageTest
{
    private int _resumedOnThread;
    /// <summary>
    /// Starts below any frame count, so a continuation that never ran could not pass as a later
    /// frame.
    /// </summary>
    private int _resumedInFrame = -1;

    [Fact]
    public void Awaiting_on_the_main_thread_resumes_there_within_a_later_frame()
    {
        using var server = new LoopbackServer((_, c) => c.RespondAsync(200, "later"));
        // Before the first frame the frame count already reads 0; start after a frame so "later" is measurable.
        Runtime.RunFrame();
        var startedInFrame = Time.FrameCount;

        var fetching = FetchAsync(server.Url("/later"));

        Assert.Equal("later", Await(fetching));
        Assert.Equal(Runtime.MainThreadId, _resumedOnThread);
        Assert.True(_resumedInFrame > startedInFrame, $"resumed in frame {_resumedInFrame}, started in {startedInFrame}");
    }

    private async Task<string> FetchAsync(string url)
    {
        var text = await new HttpPackageRequest(new Uri(url)).ReadTextAsync();
        _resumedOnThread = Environment.CurrentManagedThreadId;
        _resumedInFrame = Time.FrameCount;
        return text;
    }
}
