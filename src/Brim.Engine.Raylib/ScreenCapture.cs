namespace Brim.Engine.Raylib;

/// <summary>Writes what has been drawn so far in this frame to a PNG file.</summary>
internal static class ScreenCapture
{
    /// <summary>
    /// raylib's own screenshot call writes beside the working folder under a name of its choosing; this reads the
    /// frame back and writes it to the path given.
    /// </summary>
    public static void Save(string path)
    {
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib_cs.Raylib.ExportImage(image, path))
                throw new IOException($"The screenshot could not be written to {path}.");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>The absolute path a screenshot will be written to; only PNG files are written.</summary>
    public static string Resolve(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException($"A screenshot is written as PNG; '{path}' does not end in .png.", nameof(path));
        return Path.GetFullPath(path);
    }
}
