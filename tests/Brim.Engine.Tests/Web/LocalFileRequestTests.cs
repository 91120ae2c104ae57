/*
 * Checks that a web request can read local files as if they were downloads, and which addresses it
 * accepts for that. Tests write real files below the packaged assets and data folders, form an
 * address as a plain path or file URL, and send it through the same frame loop as an HTTP request.
 * Accepted addresses give text, bytes and count; missing files and refused addresses both end as a
 * connection error with no data.
 */
using System.Text;

namespace Brim.Engine.Tests.Web;

public sealed class LocalFileRequestTests : WebRequestTest
{
    /// <summary>
    /// ASCII only, so its length in characters equals its length in bytes, which the
    /// DownloadedBytes check relies on.
    /// </summary>
    private const string VersionText = "{\"version\":\"1.0.5\",\"bundles\":[]}";

    public enum Address
    {
        PackagedPath,
        PackagedFileUrl,
        PackagedPathWithInnerDotSegments,
        DataFolderPath,
    }

    private string Packaged => Application.PackagedAssetsPath;

    /// <summary>
    /// Creates the folder first, because WriteAllText does not, and returns the path so that
    /// callers can use it as the address.
    /// </summary>
    private static string Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData(Address.PackagedPath)]
    [InlineData(Address.PackagedFileUrl)]
    [InlineData(Address.PackagedPathWithInnerDotSegments)]
    [InlineData(Address.DataFolderPath)]
    public void A_file_in_the_packaged_assets_or_data_folder_is_read_like_a_download(Address address)
    {
        var packagedFile = Write(Packaged + "/Bundles/version.json", VersionText);
        var dataFile = Write(Application.DataPath + "/Bundles/version.json", VersionText);
        // The dot-segment row leaves Bundles and enters it again without climbing out of the
        // packaged folder, so it must be accepted, unlike the ".." row among the refused
        // addresses.
        var url = address switch
        {
            Address.PackagedPath => packagedFile,
            Address.PackagedFileUrl => new Uri(packagedFile).AbsoluteUri,
            Address.PackagedPathWithInnerDotSegments => Packaged + "/Bundles/../Bundles/version.json",
            _ => dataFile,
        };

        using var request = Send(WebRequest.Get(url));

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Null(request.Error);
        Assert.Equal(VersionText, request.ResponseText);
        Assert.Equal(Encoding.UTF8.GetBytes(VersionText), request.ResponseData);
        Assert.Equal(VersionText.Length, request.DownloadedBytes);
    }

    [Fact]
    public void The_end_of_a_file_read_is_seen_by_polling_its_operation_across_frames()
    {
        var file = Write(Packaged + "/Bundles/a.bundle", "bundle bytes");
        using var request = WebRequest.Get(file);
        var operation = request.SendWebRequest();

        // Polls the operation and not the request. The sleep leaves time for work on other
        // threads, and the bound of 20,000 frames turns a hang into a failed assertion below.
        for (var frames = 0; frames < 20_000 && !operation.IsDone; frames++)
        {
            Runtime.RunFrame();
            Thread.Sleep(1);
        }

        Assert.True(operation.IsDone);
        Assert.Same(request, operation.Request);
        Assert.Equal("bundle bytes", request.ResponseText);
    }

    [Fact]
    public void A_missing_packaged_file_is_a_connection_error()
    {
        using var request = Send(WebRequest.Get(Packaged + "/Bundles/missing.bundle"));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // The message has to name the file, so that a log line tells which one was missing.
        Assert.Contains("missing.bundle", request.Error);
        Assert.Empty(request.ResponseData);
    }

    /// <summary>
    /// The rows cover a sibling folder by path and by file URL, a climb out through "..", a folder
    /// whose name merely starts with the packaged path (a bare prefix comparison would let it in),
    /// relative paths, another scheme and plain text.
    /// </summary>
    [Theory]
    [InlineData("{root}/app/secret.txt")]
    [InlineData("{packaged}/../app/secret.txt")]
    [InlineData("{packaged}-evil/secret.txt")]
    [InlineData("{fileUrlOfApp}/secret.txt")]
    [InlineData("secret.txt")]
    [InlineData("Bundles/version.json")]
    [InlineData("ftp://127.0.0.1/secret.txt")]
    [InlineData("not an address")]
    public void An_address_outside_the_allowed_folders_or_of_another_kind_is_refused(string template)
    {
        var root = Path.GetDirectoryName(Packaged)!;
        // Real files are put outside the allowed folders, so a request that did read one would
        // succeed and fail the test.
        Write(root + "/app/secret.txt", "secret");
        Write(root + "/packaged-evil/secret.txt", "secret");
        // This file exists, yet the row "Bundles/version.json" must still be refused: a relative
        // address is not resolved against the packaged folder.
        Write(Packaged + "/Bundles/version.json", VersionText);
        // A template without a placeholder passes through unchanged; the others have their one
        // placeholder replaced by a path or URL known only at run time.
        var url = template
            .Replace("{root}", root)
            .Replace("{packaged}", Packaged)
            .Replace("{fileUrlOfApp}", new Uri(root + "/app").AbsoluteUri);

        using var request = Send(WebRequest.Get(url));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
        Assert.Empty(request.ResponseData);
        Assert.Equal(0, request.DownloadedBytes);
    }
}
