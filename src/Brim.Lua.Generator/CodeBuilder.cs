/*
 * Collects generated source in one buffer; Open and Close move a shared depth counter that Line
 * turns into four spaces per level, so each Open needs its Close.
 */
using System.Text;

namespace Brim.Lua.Generator;

/// <summary>Source text with indentation by blocks.</summary>
internal sealed class CodeBuilder
{
    private readonly StringBuilder _text = new();
    private int _depth;

    public CodeBuilder Line(string line = "")
    {
        // An empty line gets no trailing spaces.
        if (line.Length > 0) _text.Append(' ', _depth * 4).Append(line);
        _text.Append('\n');
        return this;
    }

    public CodeBuilder Open(string line)
    {
        Line(line).Line("{");
        _depth++;
        return this;
    }

    public CodeBuilder Close(string suffix = "")
    {
        _depth--;
        return Line("}" + suffix);
    }

    public override string ToString() => _text.ToString();
}
