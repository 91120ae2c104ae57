using Brim.Testing;

namespace Brim.Bundler.Tests;

/// <summary>A temp folder holding the sample content and build file, removed afterwards.</summary>
public abstract class BundlerTest : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("brim-bundler-tests-");

    protected BundlerTest() => Sample = SampleContent.Create(_root.FullName);

    protected SampleContent Sample { get; }

    protected string Root => _root.FullName;

    protected string PackagedFolder => Path.Combine(Root, "packaged");

    protected string ServerFolder => Path.Combine(Root, "server");

    protected BuildRequest Request(string? platform = "Android", bool packaged = true, bool server = false) =>
        new(Sample.ContentFolder, Sample.BuildFile)
        {
            PackagedFolder = packaged ? PackagedFolder : null,
            ServerFolder = server ? ServerFolder : null,
            Platform = platform,
        };

    protected BuildResult Build(BuildRequest? request = null) => Bundler.Build(request ?? Request());

    /// <summary>The packaged bundle folder of the last build.</summary>
    protected string PackagedBundles => Path.Combine(PackagedFolder, "Bundles");

    protected static string[] FileNames(string folder) =>
        Directory.EnumerateFiles(folder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        try
        {
            _root.Delete(recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless; a failing cleanup must not hide the test's own result.
        }
        GC.SuppressFinalize(this);
    }
}
