using System.Numerics;

namespace Brim.Engine.Tests;

/// <summary>
/// The project's default font (the WenQuanYi Micro Hei subset under assets/fonts), measured by its own metrics. The
/// expected figures are what fontTools reads from the same file: 2048 units per em, ascender 1918, descender -483,
/// no line gap; advances 'H' 'e' 'l' 'l' 'o' 4774 in all, '中' and '，' 2048, the space 532.
/// </summary>
public sealed class ProjectFontTests : UiTest
{
    private static string FontFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts", "wqy-microhei-subset.ttf");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("assets/fonts/wqy-microhei-subset.ttf was not found above the test folder.");
    }

    [Fact]
    public void The_project_font_gives_its_own_metrics()
    {
        var metrics = FontMetrics.Read(File.ReadAllBytes(FontFile()));

        Assert.Equal(2048, metrics.UnitsPerEm);
        Assert.Equal(1918, metrics.Ascender);
        Assert.Equal(-483, metrics.Descender);
        Assert.Equal(0, metrics.LineGap);
        Assert.Equal(4774, "Hello".Sum(c => metrics.AdvanceUnits(c)));
        Assert.Equal(2048, metrics.AdvanceUnits('中'));
        Assert.Equal(2048, metrics.AdvanceUnits('，'));
        Assert.Equal(532, metrics.AdvanceUnits(' '));
    }

    [Fact]
    public void A_text_in_the_project_font_measures_by_it()
    {
        Text.DefaultFont = Font.FromTtf("wqy", File.ReadAllBytes(FontFile()));
        var o = new SceneObject("Label", typeof(RectTransform));
        ((RectTransform)o.Transform).SizeDelta = new Vector2(500, 100);
        var text = o.AddComponent<Text>();
        text.FontSize = 16;
        text.Value = "Hello中文";

        Near(4774 * 16 / 2048f + 2 * 16, text.PreferredWidth);
        Near(2401 * 16 / 2048f, text.PreferredHeight);
    }

    [Fact]
    public void Unset_the_default_font_is_read_from_the_application_folder()
    {
        var fonts = Path.Combine(Settings.ApplicationFolder, "Fonts");
        Directory.CreateDirectory(fonts);
        File.Copy(FontFile(), Path.Combine(fonts, "wqy-microhei-subset.ttf"));

        Text.DefaultFont = null;

        Assert.NotNull(Text.DefaultFont);
        Assert.Equal(2048, Text.DefaultFont!.Metrics.UnitsPerEm);
    }
}
