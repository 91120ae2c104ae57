/*
 * Checks that Clipboard keeps text inside the process while no Platform is set and passes reads
 * and writes on to the Platform once there is one.
 */
namespace Brim.Engine.Tests;

public sealed class ClipboardTests : EngineTest
{
    [Fact]
    public void Without_a_platform_clipboard_the_text_stays_inside_the_process()
    {
        Assert.Equal("", Clipboard.GetText());

        Clipboard.SetText("复制 this");
        Assert.Equal("复制 this", Clipboard.GetText());

        // Null is accepted and reads back as empty text.
        Clipboard.SetText(null);
        Assert.Equal("", Clipboard.GetText());
    }

    [Fact]
    public void The_backends_clipboard_takes_over_and_clearing_it_brings_back_an_empty_store()
    {
        Clipboard.SetText("before");
        var system = new SystemClipboard { Text = "from the system" };
        Clipboard.Platform = system;

        Assert.Equal("from the system", Clipboard.GetText());
        Clipboard.SetText("to the system");
        Assert.Equal("to the system", system.Text);

        Clipboard.Platform = null;
        // "before" was stored before the platform took over; reading empty text shows that it does
        // not come back.
        Assert.Equal("", Clipboard.GetText());
    }

    private sealed class SystemClipboard : IClipboard
    {
        public string Text { get; set; } = "";

        public string GetText() => Text;

        public void SetText(string text) => Text = text;
    }
}
