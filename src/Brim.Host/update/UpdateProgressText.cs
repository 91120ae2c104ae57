using System.Globalization;

namespace Brim.Host.Update;

/// <summary>How the update screens show a download's progress: one unit chosen by the total, two decimals.</summary>
public static class UpdateProgressText
{
    /// <summary>Bytes in one "M".</summary>
    public const float M = 1048576.0f;

    /// <summary>"M" when the total is above one M, otherwise "K" (exactly one M shows as 1024.00K).</summary>
    public static string Unit(long total) => total > M ? "M" : "K";

    /// <summary>A byte count in the total's unit.</summary>
    public static float Scaled(long bytes, long total) => (float)bytes * (total > M ? 1f / M : 1f / 1024f);

    /// <summary>The total alone: "正在更新资源 (1.50M)".</summary>
    public static string TotalLine(long total) =>
        string.Format(CultureInfo.InvariantCulture, "正在更新资源 ({0:F}{1})", Scaled(total, total), Unit(total));

    /// <summary>Downloaded and total in the total's unit: "正在更新资源 (0.50M/1.50M)".</summary>
    public static string ProgressLine(long downloaded, long total) =>
        string.Format(CultureInfo.InvariantCulture, "正在更新资源 ({0:F}{1}/{2:F}{3})", Scaled(downloaded, total), Unit(total), Scaled(total, total), Unit(total));

    /// <summary>The fill: downloaded over total; nothing to fetch counts as done, never NaN.</summary>
    public static float Fill(long downloaded, long total) => total == 0 ? 1f : (float)downloaded / (float)total;
}
