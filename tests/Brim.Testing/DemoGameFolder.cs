namespace Brim.Testing;

/// <summary>The repository's game folder (the demo game's content, build files and update).</summary>
public static class DemoGameFolder
{
    public static string Path { get; } = System.IO.Path.Combine(RepositoryFolder.Path, "game");
}

/// <summary>The repository the tests were built in, found from the tests' own folder upwards.</summary>
public static class RepositoryFolder
{
    public static string Path { get; } = Find();

    private static string Find()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(folder.FullName, "Brim.sln"))) return folder.FullName;
        }
        throw new DirectoryNotFoundException($"No Brim.sln above {AppContext.BaseDirectory}: the tests run from inside the repository.");
    }
}
