using System.Globalization;

namespace Brim.Engine;

/// <summary>One character of a text after its markup is read: a code point and, inside a colour tag, that colour.</summary>
internal readonly record struct TextCharacter(int CodePoint, Color Color, bool HasColor);

/// <summary>
/// Reads the colour markup of UI text: <c>&lt;color=#rrggbb&gt;</c>, <c>&lt;color=#rrggbbaa&gt;</c> or a colour name
/// (optionally in quotes), closed by <c>&lt;/color&gt;</c>, nested to any depth. Anything else that looks like a tag,
/// and a closing tag with nothing open, is shown as text. A tag left open colours the rest of the text.
/// </summary>
internal static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Rgb(0x00FFFF), ["black"] = Rgb(0x000000), ["blue"] = Rgb(0x0000FF), ["brown"] = Rgb(0xA52A2A),
        ["cyan"] = Rgb(0x00FFFF), ["darkblue"] = Rgb(0x0000A0), ["fuchsia"] = Rgb(0xFF00FF), ["green"] = Rgb(0x008000),
        ["grey"] = Rgb(0x808080), ["gray"] = Rgb(0x808080), ["lightblue"] = Rgb(0xADD8E6), ["lime"] = Rgb(0x00FF00),
        ["magenta"] = Rgb(0xFF00FF), ["maroon"] = Rgb(0x800000), ["navy"] = Rgb(0x000080), ["olive"] = Rgb(0x808000),
        ["orange"] = Rgb(0xFFA500), ["purple"] = Rgb(0x800080), ["red"] = Rgb(0xFF0000), ["silver"] = Rgb(0xC0C0C0),
        ["teal"] = Rgb(0x008080), ["white"] = Rgb(0xFFFFFF), ["yellow"] = Rgb(0xFFFF00),
    };

    // The colour tags open while reading, kept for the next text: UI text is read on the main thread only, and a
    // text that changes every frame must not cost an allocation each time.
    private static readonly Stack<Color> OpenColours = new();

    /// <summary>Fills <paramref name="into"/> with the characters of the text; with <paramref name="rich"/> off every character is shown as it is.</summary>
    public static void Parse(string text, bool rich, List<TextCharacter> into)
    {
        into.Clear();
        var colours = OpenColours;
        colours.Clear();
        for (var i = 0; i < text.Length; i++)
        {
            if (rich && text[i] == '<' && TryTag(text, i, colours, out var length))
            {
                i += length - 1;
                continue;
            }
            var codePoint = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])
                ? char.ConvertToUtf32(text[i], text[++i])
                : text[i];
            into.Add(colours.Count > 0 ? new TextCharacter(codePoint, colours.Peek(), true) : new TextCharacter(codePoint, default, false));
        }
    }

    private static bool TryTag(string text, int at, Stack<Color> colours, out int length)
    {
        length = 0;
        var close = text.IndexOf('>', at + 1);
        if (close < 0) return false;
        var body = text.AsSpan(at + 1, close - at - 1);
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colours.Count == 0) return false;
            colours.Pop();
            length = close - at + 1;
            return true;
        }
        if (!body.StartsWith("color=", StringComparison.OrdinalIgnoreCase)) return false;
        var value = body["color=".Length..];
        if (value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0]) value = value[1..^1];
        if (!TryColour(value, out var colour)) return false;
        colours.Push(colour);
        length = close - at + 1;
        return true;
    }

    private static bool TryColour(ReadOnlySpan<char> value, out Color colour)
    {
        colour = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
                return false;
            if (hex.Length == 6) bits = (bits << 8) | 0xFF;
            colour = new Color(((bits >> 24) & 0xFF) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
            return true;
        }
        return Named.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out colour);
    }

    private static Color Rgb(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
}
