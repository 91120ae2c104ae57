using Brim.Host.Core;

namespace Brim.Bench;

/// <summary>
/// A folder for one update benchmark: the bench game's version on a resource server that runs in a process of its
/// own, the application configuration, an empty packaged-assets folder, and the host pointed at the server.
/// </summary>
internal sealed class UpdateBenchServer : IDisposable
{
    private readonly ServerProcess _server;

    public UpdateBenchServer(string prefix, int files = UpdateBenchSet.Files, long fileBytes = UpdateBenchSet.FileBytes)
    {
        Root = Directory.CreateTempSubdirectory(prefix).FullName;
        UpdateBenchSet.WriteServer(Path.Combine(Root, "server"), files, fileBytes);
        UpdateBenchSet.WriteConfig(Root);
        Directory.CreateDirectory(Path.Combine(Root, "packaged"));
        _server = new ServerProcess(Path.Combine(Root, "server"));
        HostSettings.Current = new HostSettings { RemoteUrl = _server.BaseUrl };
    }

    public string Root { get; }

    public string BaseUrl => _server.BaseUrl;

    public void Dispose()
    {
        _server.Dispose();
        HostSettings.Current = new HostSettings();
        Directory.Delete(Root, recursive: true);
    }
}
