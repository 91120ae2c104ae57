using System.Text;
using Brim.Engine;

namespace Brim.Host.Net;

/// <summary>
/// The exchanges of the HTTP package road. Each makes its own request; a null or malformed address fails the
/// returned task like any other failure, so nothing is raised in the call that starts it.
/// </summary>
internal static class PackageRequests
{
    /// <summary>
    /// How the host awaits an exchange: back on the main thread's context, and through it even when the outcome is
    /// already known (a malformed address), so a callback never runs inside the call that started its request.
    /// </summary>
    public const ConfigureAwaitOptions ResumeOnMainThread = ConfigureAwaitOptions.ContinueOnCapturedContext | ConfigureAwaitOptions.ForceYielding;

    public static async Task<string> GetTextAsync(string? url) =>
        await new HttpPackageRequest(ParseUrl(url)).ReadTextAsync().ConfigureAwait(false);

    public static async Task<Texture> GetImageAsync(string? url) =>
        await new HttpPackageRequest(ParseUrl(url)).ReadImageAsync().ConfigureAwait(false);

    /// <summary>Posts the text as a JSON body: its UTF-8 bytes without a byte-order mark, and only the content type.</summary>
    public static async Task<string> PostJsonAsync(string? url, string? json)
    {
        var request = new HttpPackageRequest(ParseUrl(url), WebRequest.MethodPost);
        ArgumentNullException.ThrowIfNull(json);
        request.Body = Encoding.UTF8.GetBytes(json);
        request.SetHeader("Content-Type", "application/json");
        return await request.ReadTextAsync().ConfigureAwait(false);
    }

    private static Uri ParseUrl(string? url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new Uri(url);
    }
}
