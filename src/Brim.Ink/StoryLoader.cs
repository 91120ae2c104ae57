using System.Globalization;
using Newtonsoft.Json;

namespace Brim.Ink;

/// <summary>Reads compiled ink JSON in one streaming pass into the story tree.</summary>
internal sealed class StoryLoader
{
    /// <summary>The format version that current compilers write.</summary>
    public const int CurrentVersion = 21;

    /// <summary>The oldest version whose format this reader understands unchanged.</summary>
    public const int MinimumVersion = 18;

    private static readonly Dictionary<string, CommandType> Commands = new(StringComparer.Ordinal)
    {
        ["ev"] = CommandType.EvalStart,
        ["out"] = CommandType.EvalOutput,
        ["/ev"] = CommandType.EvalEnd,
        ["du"] = CommandType.Duplicate,
        ["pop"] = CommandType.PopEvaluatedValue,
        ["~ret"] = CommandType.PopFunction,
        ["->->"] = CommandType.PopTunnel,
        ["str"] = CommandType.BeginString,
        ["/str"] = CommandType.EndString,
        ["nop"] = CommandType.NoOp,
        ["choiceCnt"] = CommandType.ChoiceCount,
        ["turn"] = CommandType.Turns,
        ["turns"] = CommandType.TurnsSince,
        ["readc"] = CommandType.ReadCount,
        ["rnd"] = CommandType.Random,
        ["srnd"] = CommandType.SeedRandom,
        ["visit"] = CommandType.VisitIndex,
        ["seq"] = CommandType.SequenceShuffleIndex,
        ["thread"] = CommandType.StartThread,
        ["done"] = CommandType.Done,
        ["end"] = CommandType.End,
        ["listInt"] = CommandType.ListFromInt,
        ["range"] = CommandType.ListRange,
        ["lrnd"] = CommandType.ListRandom,
        ["#"] = CommandType.BeginTag,
        ["/#"] = CommandType.EndTag,
    };

    private readonly JsonTextReader _reader;

    private StoryLoader(TextReader text)
    {
        _reader = new JsonTextReader(text) { DateParseHandling = DateParseHandling.None, FloatParseHandling = FloatParseHandling.Double };
    }

    public static (Container Root, ListDefinitions Lists) Load(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        using var text = new StringReader(json);
        if (text.Peek() == '\uFEFF')
        {
            text.Read();
        }
        try
        {
            return new StoryLoader(text).ReadStory();
        }
        catch (JsonException e)
        {
            throw new StoryException("The story is not valid JSON: " + e.Message, e);
        }
    }

    private (Container, ListDefinitions) ReadStory()
    {
        Next();
        Expect(JsonToken.StartObject, "the story");
        int? version = null;
        Container? root = null;
        var lists = new ListDefinitions();
        while (Next() == JsonToken.PropertyName)
        {
            var key = (string)_reader.Value!;
            Next();
            switch (key)
            {
                case "inkVersion":
                    version = ReadInt();
                    CheckVersion(version.Value);
                    break;
                case "root":
                    root = ReadContainer();
                    break;
                case "listDefs":
                    ReadListDefinitions(lists);
                    break;
                default:
                    _reader.Skip();
                    break;
            }
        }
        if (version is null)
        {
            throw new StoryException("The story has no ink version (inkVersion); it is not compiled ink JSON");
        }
        if (root is null)
        {
            throw new StoryException("The story has no root container");
        }
        if (_reader.Read() && _reader.TokenType != JsonToken.Comment)
        {
            throw Bad("text after the story's JSON");
        }
        return (root, lists);
    }

    private static void CheckVersion(int version)
    {
        if (version > CurrentVersion)
        {
            throw new StoryException($"The story was compiled for ink version {version}, newer than this runtime's {CurrentVersion}; it needs a newer runtime");
        }
        if (version < MinimumVersion)
        {
            throw new StoryException($"The story was compiled for ink version {version}, older than {MinimumVersion}, the oldest this runtime can play; recompile it");
        }
    }

    private void ReadListDefinitions(ListDefinitions lists)
    {
        Expect(JsonToken.StartObject, "listDefs");
        while (Next() == JsonToken.PropertyName)
        {
            var listName = (string)_reader.Value!;
            Next();
            Expect(JsonToken.StartObject, "a list definition");
            var items = new Dictionary<string, int>(StringComparer.Ordinal);
            while (Next() == JsonToken.PropertyName)
            {
                var item = (string)_reader.Value!;
                Next();
                items[item] = ReadInt();
            }
            lists.Add(listName, items);
        }
    }

    private Container ReadContainer()
    {
        Expect(JsonToken.StartArray, "a container");
        var container = new Container();
        while (Next() != JsonToken.EndArray)
        {
            if (_reader.TokenType == JsonToken.Null)
            {
                continue;
            }
            var obj = ReadObject(container);
            if (obj is not null)
            {
                container.AddContent(obj);
            }
        }
        return container;
    }

    /// <summary>Reads one element of a container; the container's own trailing record (names, flags) is applied to it and gives null.</summary>
    private InkObject? ReadObject(Container owner)
    {
        switch (_reader.TokenType)
        {
            case JsonToken.Integer:
                return new IntValue(ReadInt());
            case JsonToken.Float:
                return new FloatValue(Convert.ToSingle(_reader.Value, CultureInfo.InvariantCulture));
            case JsonToken.Boolean:
                return new BoolValue((bool)_reader.Value!);
            case JsonToken.String:
                return ReadToken((string)_reader.Value!);
            case JsonToken.StartArray:
                return ReadContainer();
            case JsonToken.StartObject:
                return ReadRecord(owner);
            default:
                throw Bad($"unexpected {_reader.TokenType}");
        }
    }

    private InkObject ReadToken(string token)
    {
        if (token.Length > 0 && token[0] == '^')
        {
            return new StringValue(token[1..]);
        }
        if (token == "\n")
        {
            return new StringValue("\n");
        }
        if (token == "<>")
        {
            return new Glue();
        }
        if (token == "void")
        {
            return new VoidValue();
        }
        if (Commands.TryGetValue(token, out var command))
        {
            return new ControlCommand(command);
        }
        return NativeFunction.TryCreate(token) ?? throw Bad($"unknown token \"{token}\"");
    }

    private InkObject? ReadRecord(Container owner)
    {
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        var isTerminator = false;
        while (Next() == JsonToken.PropertyName)
        {
            var key = (string)_reader.Value!;
            Next();
            if (key == "origins" && fields.ContainsKey("list") && _reader.TokenType == JsonToken.StartArray)
            {
                fields[key] = ReadStrings();
                continue;
            }
            if (_reader.TokenType == JsonToken.StartArray)
            {
                // Only a container's trailing record holds arrays: its named sub-containers.
                owner.AddNamed(key, ReadContainer());
                isTerminator = true;
                continue;
            }
            if (key == "list" && _reader.TokenType == JsonToken.StartObject)
            {
                fields[key] = ReadListItems();
                continue;
            }
            if (_reader.TokenType == JsonToken.StartObject)
            {
                throw Bad($"unexpected object in field \"{key}\"");
            }
            fields[key] = _reader.Value;
        }
        if (fields.Count == 0 || fields.ContainsKey("#f") || fields.ContainsKey("#n"))
        {
            if (fields.TryGetValue("#f", out var flags))
            {
                var f = Convert.ToInt32(flags, CultureInfo.InvariantCulture);
                owner.CountVisits = (f & 1) != 0;
                owner.CountTurns = (f & 2) != 0;
                owner.CountStartOnly = (f & 4) != 0;
            }
            if (fields.TryGetValue("#n", out var name))
            {
                owner.Name = (string)name!;
            }
            return null;
        }
        if (isTerminator)
        {
            return null;
        }
        return Record(fields);
    }

    private List<string> ReadStrings()
    {
        var strings = new List<string>();
        while (Next() == JsonToken.String)
        {
            strings.Add((string)_reader.Value!);
        }
        Expect(JsonToken.EndArray, "a list of names");
        return strings;
    }

    private InkObject Record(Dictionary<string, object?> f)
    {
        string? Str(string key) => f.TryGetValue(key, out var v) ? v as string : null;
        bool Flag(string key) => f.TryGetValue(key, out var v) && v is true;

        if (Str("^->") is { } divertTarget)
        {
            return new DivertTargetValue(new InkPath(divertTarget));
        }
        if (Str("^var") is { } pointerName)
        {
            var context = f.TryGetValue("ci", out var ci) ? Convert.ToInt32(ci, CultureInfo.InvariantCulture) : -1;
            return new VariablePointerValue(pointerName, context);
        }
        foreach (var (key, push) in new (string, PushPopType?)[] { ("->", null), ("f()", PushPopType.Function), ("->t->", PushPopType.Tunnel) })
        {
            if (Str(key) is { } target)
            {
                var isVariable = Flag("var");
                return new Divert
                {
                    TargetPathText = isVariable ? null : target,
                    VariableName = isVariable ? target : null,
                    IsConditional = Flag("c"),
                    PushType = push,
                };
            }
        }
        if (Str("x()") is { } external)
        {
            return new Divert
            {
                TargetPathText = external,
                IsExternal = true,
                ExternalArgs = f.TryGetValue("exArgs", out var n) ? Convert.ToInt32(n, CultureInfo.InvariantCulture) : 0,
                IsConditional = Flag("c"),
                PushType = PushPopType.Function,
            };
        }
        if (Str("*") is { } choiceTarget)
        {
            var flags = f.TryGetValue("flg", out var flg) ? Convert.ToInt32(flg, CultureInfo.InvariantCulture) : 0;
            return new ChoicePoint { TargetPathText = choiceTarget, Flags = flags };
        }
        if (Str("VAR?") is { } varName)
        {
            return new VariableReference { Name = varName };
        }
        if (Str("CNT?") is { } countPath)
        {
            return new VariableReference { CountPathText = countPath };
        }
        if (Str("VAR=") is { } globalName)
        {
            return new VariableAssignment { Name = globalName, IsGlobal = true, IsNewDeclaration = !Flag("re") };
        }
        if (Str("temp=") is { } tempName)
        {
            return new VariableAssignment { Name = tempName, IsGlobal = false, IsNewDeclaration = !Flag("re") };
        }
        if (Str("#") is { } tag)
        {
            return new Tag(tag);
        }
        if (f.TryGetValue("list", out var items) && items is InkList list)
        {
            if (list.Count == 0 && f.TryGetValue("origins", out var origins) && origins is List<string> names)
            {
                list.SetInitialOrigins(names);
            }
            return new ListValue(list);
        }
        throw Bad("unknown object with fields " + string.Join(", ", f.Keys));
    }

    private InkList ReadListItems()
    {
        var list = new InkList();
        while (Next() == JsonToken.PropertyName)
        {
            var full = (string)_reader.Value!;
            Next();
            var value = ReadInt();
            var dot = full.IndexOf('.', StringComparison.Ordinal);
            if (dot < 0)
            {
                throw Bad($"list item \"{full}\" has no list name");
            }
            list.Add(new InkListItem(full[..dot], full[(dot + 1)..]), value);
        }
        return list;
    }

    private int ReadInt()
    {
        if (_reader.TokenType != JsonToken.Integer)
        {
            throw Bad("expected an integer");
        }
        return Convert.ToInt32(_reader.Value, CultureInfo.InvariantCulture);
    }

    private JsonToken Next()
    {
        if (!_reader.Read())
        {
            throw Bad("unexpected end of the JSON text");
        }
        return _reader.TokenType;
    }

    private void Expect(JsonToken token, string what)
    {
        if (_reader.TokenType != token)
        {
            throw Bad($"expected {what}, found {_reader.TokenType}");
        }
    }

    private StoryException Bad(string what) =>
        new($"The story's JSON can't be read: {what} (line {_reader.LineNumber}, position {_reader.LinePosition})");
}
