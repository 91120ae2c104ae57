/*
 * Pins down which bundle names and version texts BundleNames accepts, as tables of inputs with the
 * expected verdict. Both checks answer false for null and malformed input instead of throwing.
 */
using Brim.Host.Update;

namespace Brim.Host.Tests.Update;

public sealed class BundleNamesTests
{
    /// <summary>
    /// The prefix is matched with case and must come first. Dots are refused only when they are the
    /// whole name, so "..lua" passes and ".." does not; version.json is refused although it is a
    /// plain file name.
    /// </summary>
    [Theory]
    [InlineData("Bundles/lua", true)]
    [InlineData("Bundles/ui.common-2_x", true)]
    [InlineData("Bundles/..lua", true)]
    [InlineData("Bundles/", false)]
    [InlineData("Bundles/.", false)]
    [InlineData("Bundles/..", false)]
    [InlineData("Bundles/../x", false)]
    [InlineData("Bundles/a/b", false)]
    [InlineData("Bundles/a\\b", false)]
    [InlineData("Bundles/C:x", false)]
    [InlineData("Bundles/a\0b", false)]
    [InlineData("Bundles/version.json", false)]
    [InlineData("bundles/lua", false)]
    [InlineData("/Bundles/lua", false)]
    [InlineData("lua", false)]
    [InlineData(null, false)]
    public void A_bundle_name_is_Bundles_and_one_plain_file_name(string? name, bool safe) =>
        Assert.Equal(safe, BundleNames.IsSafeBundleName(name));

    /// <summary>
    /// The eight bytes of "Bundles/" count too: 8 + 247 is exactly 255. At three bytes a character,
    /// 82 give 254 and 83 give 257; at four, 61 give 252 and 62 give 256.
    /// </summary>
    [Theory]
    [InlineData("a", 247, true)]
    [InlineData("a", 248, false)]
    [InlineData("章", 82, true)]
    [InlineData("章", 83, false)]
    [InlineData("😀", 61, true)]
    [InlineData("😀", 62, false)]
    public void A_bundle_name_takes_at_most_255_bytes_of_UTF8(string character, int count, bool safe) =>
        Assert.Equal(safe, BundleNames.IsSafeBundleName("Bundles/" + string.Concat(Enumerable.Repeat(character, count))));

    /// <summary>
    /// The number of parts is not fixed at three. Digits must be ASCII, so the full-width １ fails,
    /// and a trailing line break is refused as well.
    /// </summary>
    [Theory]
    [InlineData("1.0.1", true)]
    [InlineData("1.23.22101017", true)]
    [InlineData("1.2.3.4", true)]
    [InlineData("1.0.1/../..", false)]
    [InlineData("1.0.1\n", false)]
    [InlineData("-1.0.0", false)]
    [InlineData("1..0", false)]
    [InlineData("１.0.0", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_version_text_is_dot_separated_decimal_parts(string? version, bool safe) =>
        Assert.Equal(safe, BundleNames.IsSafeVersionText(version));
}
