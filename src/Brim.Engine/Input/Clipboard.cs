using System.Diagnostics.CodeAnalysis;

namespace Brim.Engine;

/// <summary>The system clipboard's text, as the window backend reaches it.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}

/// <summary>
/// The clipboard's text. The window backend puts the system clipboard in <see cref="Platform"/>; until then (and
/// headless) a store inside the process holds the text.
/// </summary>
public static class Clipboard
{
    /// <summary>The clipboard in use; setting null goes back to an empty store inside the process.</summary>
    [AllowNull]
    public static IClipboard Platform
    {
        get => EngineRuntime.Current.Clipboard;
        set => EngineRuntime.Current.Clipboard = value ?? new InProcessClipboard();
    }

    public static string GetText() => Platform.GetText();

    /// <summary>Replaces the clipboard's text; null clears it.</summary>
    public static void SetText(string? text) => Platform.SetText(text ?? "");
}

/// <summary>A clipboard that only this process sees.</summary>
internal sealed class InProcessClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public void SetText(string text) => _text = text;
}
