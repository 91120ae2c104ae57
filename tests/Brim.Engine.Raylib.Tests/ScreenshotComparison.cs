namespace Brim.Engine.Raylib.Tests;

/// <summary>
/// How far a screenshot may stray from its reference: a pixel counts as different when one of its colour channels
/// is off by more than <see cref="ChannelTolerance"/>, and at most <see cref="MaxDifferentFraction"/> of the
/// pixels may differ. That absorbs rounding in the software rasteriser and its filtering, but not a missing,
/// moved or recoloured element.
/// </summary>
internal sealed record ScreenshotComparison(int DifferentPixels, int TotalPixels, int LargestChannelDifference)
{
    public const int ChannelTolerance = 24;
    public const double MaxDifferentFraction = 0.005;

    public double DifferentFraction => (double)DifferentPixels / TotalPixels;

    public bool IsWithinTolerance => DifferentFraction <= MaxDifferentFraction;

    /// <summary>Fails unless the screenshot matches reference/{name}.png of the test project; the differences are written beside the screenshot.</summary>
    public static void AssertMatchesReference(RgbaImage shot, string name)
    {
        var referencePath = Path.Combine(AppContext.BaseDirectory, "reference", name + ".png");
        Assert.True(File.Exists(referencePath),
            $"There is no reference screenshot. Look at {WindowSession.ScreenshotPath(name)} and, if it is right, copy it to the test project's reference folder as {name}.png.");
        var comparison = Compare(RgbaImage.Load(referencePath), shot, out var differences);
        var differencesPath = WindowSession.ScreenshotPath(name + "-differences");
        File.WriteAllBytes(differencesPath, differences);
        Assert.True(comparison.IsWithinTolerance,
            $"{comparison.DifferentPixels} of {comparison.TotalPixels} pixels ({comparison.DifferentFraction:P2}) differ from the reference by more than {ChannelTolerance} in a channel; "
            + $"at most {MaxDifferentFraction:P1} may. The differences are marked in {differencesPath}.");
    }

    public static ScreenshotComparison Compare(RgbaImage expected, RgbaImage actual, out byte[] differencePng)
    {
        if (expected.Width != actual.Width || expected.Height != actual.Height)
            throw new InvalidDataException($"The screenshot is {actual.Width}x{actual.Height}; its reference is {expected.Width}x{expected.Height}.");
        var different = 0;
        var largest = 0;
        var mask = new bool[actual.Width * actual.Height];
        for (var y = 0; y < actual.Height; y++)
        {
            for (var x = 0; x < actual.Width; x++)
            {
                var distance = RgbaImage.ChannelDistance(expected[x, y], actual[x, y]);
                largest = Math.Max(largest, distance);
                if (distance <= ChannelTolerance) continue;
                different++;
                mask[y * actual.Width + x] = true;
            }
        }
        // Differences in red over a dimmed copy of the screenshot, to see at a glance what moved.
        differencePng = TestPng.Encode(actual.Width, actual.Height, (x, y) =>
        {
            if (mask[y * actual.Width + x]) return new Engine.Color32(255, 0, 0);
            var c = actual[x, y];
            return new Engine.Color32((byte)(c.R / 3), (byte)(c.G / 3), (byte)(c.B / 3));
        });
        return new ScreenshotComparison(different, actual.Width * actual.Height, largest);
    }
}
