using Brim.Bundler;

namespace Brim.Testing;

/// <summary>The demo game in the repository's game folder, and its two versions as the real bundler builds them.</summary>
public static class DemoGame
{
    public const string Game = "ashgrove";
    public const string Platform = "Android";
    public const string Version1 = "1.0.0";
    public const string Version2 = "1.1.0";

    public static string Folder => DemoGameFolder.Path;

    public static string Content => Path.Combine(Folder, "content");

    public static string BuildFile => Path.Combine(Folder, "build.json");

    public static string UpdateContent => Path.Combine(Folder, "update", "content");

    public static string UpdateBuildFile => Path.Combine(Folder, "update", "build.json");

    /// <summary>Version 1 as the packaged-assets folder: <paramref name="packaged"/>/Bundles.</summary>
    public static BuildResult BuildVersion1(string packaged, string? server = null) =>
        Bundler.Bundler.Build(new BuildRequest(Content, BuildFile) { PackagedFolder = packaged, ServerFolder = server, Platform = Platform });

    /// <summary>Version 2: the content with the update laid over it, into a server tree and, if asked, a packaged folder.</summary>
    public static BuildResult BuildVersion2(string? server, string? packaged = null) =>
        Bundler.Bundler.Build(new BuildRequest(Content, UpdateBuildFile)
        {
            OverlayFolder = UpdateContent,
            ServerFolder = server,
            PackagedFolder = packaged,
            Platform = Platform,
        });
}
