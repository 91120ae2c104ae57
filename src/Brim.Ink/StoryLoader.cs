/*
 * Turns the JSON of a compiled ink story into a root container and its list definitions. Load is
 * the way in; ReadStory walks the top-level fields, and ReadContainer, ReadObject and ReadRecord
 * call one another to follow the nesting. They share one forward-only reader under one convention:
 * a Read method is entered with the reader on the first token of its value and leaves it on the
 * last, so the caller's Next reaches what follows. Nothing can be read twice, so whatever a token
 * decides must be settled while the reader stands on it. A parallel stack of open containers lets
 * an error name the ink path where reading stopped.
 */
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

    /// <summary>How deep containers and records may nest.</summary>
    public const int MaxNesting = 512;

    /// <summary>
    /// Matched by exact, case-sensitive text, so "turn" and "turns" are different commands.
    /// ReadToken looks here before it tries native functions, so an entry added here hides a native
    /// function of the same name.
    /// </summary>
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

    // The format's own field names, handed out by the reader without a new string for every record.
    private static readonly DefaultJsonNameTable KnownNames = NameTable(
        "->", "f()", "->t->", "x()", "^->", "^var", "ci", "VAR?", "CNT?", "VAR=", "temp=", "re", "*", "flg", "#", "var", "c",
        "exArgs", "list", "origins", "#f", "#n", "inkVersion", "root", "listDefs", "s", "global decl");

    private readonly JsonTextReader _reader;

    // Where the reader is in the story tree, for errors: the containers being read, each standing in the path for the
    // index of the element it is reading, or for the name of the sub-container known only by name that it is reading.
    private readonly List<(Container Container, string? Name)> _place = [];

    /// <summary>
    /// Names missing from the table still read correctly; they only cost a new string each time.
    /// </summary>
    private static DefaultJsonNameTable NameTable(params string[] names)
    {
        var table = new DefaultJsonNameTable();
        foreach (var name in names)
        {
            table.Add(name);
        }
        return table;
    }

    private StoryLoader(TextReader text)
    {
        // Without DateParseHandling.None, Json.NET could turn a string that looks like a date into
        // a Date token, and the code that expects strings would reject it. Exceeding MaxDepth
        // raises a JsonException, which Load reports as a StoryException.
        _reader = new JsonTextReader(text)
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
            PropertyNameTable = KnownNames,
            // Deeper than any compiled story nests, and shallow enough that a hostile text can't exhaust the stack.
            MaxDepth = MaxNesting,
        };
    }

    public static (Container Root, ListDefinitions Lists) Load(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        using var text = new StringReader(json);
        // A leading byte order mark isn't JSON whitespace, so the reader would reject it as a
        // stray character.
        if (text.Peek() == '\uFEFF')
        {
            text.Read();
        }
        var loader = new StoryLoader(text);
        // Only the JSON library's own errors are wrapped here; a StoryException made by Bad
        // already has its position and path and passes through unchanged.
        try
        {
            return loader.ReadStory();
        }
        catch (JsonException e)
        {
            throw new StoryException($"The story is not valid JSON: {e.Message}{loader.PlaceText()}", e);
        }
    }

    /// <summary>
    /// A container joins its parent's content only once it is complete, so the parent's count is
    /// the index of the child being read. With two elements already in the root and five in the
    /// open child, the path is "2.5"; inside a sub-container named "knot" it is "knot.5". Outside
    /// the root it is empty.
    /// </summary>
    private string PlaceText() => _place.Count == 0
        ? ""
        : $" (ink path: {string.Join('.', _place.Select(p => p.Name ?? p.Container.Content.Count.ToString(CultureInfo.InvariantCulture)))})";

    /// <summary>
    /// Takes the top-level fields in any order and checks afterwards that the version and the root
    /// were present. A story without listDefs gets empty definitions.
    /// </summary>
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
                    // Checked as soon as it is read, so when the version comes before the root, an
                    // unsupported story fails with this message and not with a confusing error
                    // from its content.
                    CheckVersion(version.Value);
                    break;
                case "root":
                    root = ReadContainer();
                    break;
                case "listDefs":
                    ReadListDefinitions(lists);
                    break;
                default:
                    // Passes over the whole value, nested or not, so that the next token is again
                    // a field name.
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
        // Reads once more past the story's closing brace to look at what follows: plain whitespace
        // gives false, and a comment is accepted.
        if (_reader.Read() && _reader.TokenType != JsonToken.Comment)
        {
            throw Bad("text after the story's JSON");
        }
        return (root, lists);
    }

    /// <summary>
    /// Both bounds are inclusive: 18 and 21 load, 17 asks for a recompile and 22 for a newer
    /// runtime.
    /// </summary>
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

    /// <summary>
    /// The shape is an object of objects, such as {"Colours": {"red": 1, "blue": 2}}. Item names
    /// are bare here, unlike the "Colours.red" form in ReadListItems. An item repeated within one
    /// definition keeps its last value.
    /// </summary>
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
        // Must be pushed before any element is read, because ReadRecord takes the last entry to be
        // its owner's.
        _place.Add((container, null));
        while (Next() != JsonToken.EndArray)
        {
            // A null adds no content and so takes no index; it is what stands in the trailing
            // place when a container has no names or flags.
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
        // Reached only on success. After an exception the entries stay, which is how Load can
        // still give the path when it catches one.
        _place.RemoveAt(_place.Count - 1);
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
                // The reader delivers a double, narrowed here to ink's single precision. The JSON
                // spelling picks the type: 3 becomes an IntValue, 3.0 a FloatValue.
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
        // Must come first: the caret marks literal text, so "^done" is the word "done" while
        // "done" is the command. A lone "^" gives an empty string.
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

    /// <summary>
    /// Collects the fields first and decides what the record is only at the end, since one field
    /// alone may not tell. Returns null for the container's trailing record, whose contents go into
    /// the owner.
    /// </summary>
    private InkObject? ReadRecord(Container owner)
    {
        var f = new RecordFields();
        var isTerminator = false;
        while (Next() == JsonToken.PropertyName)
        {
            var key = (string)_reader.Value!;
            Next();
            // An array here means origins only after a list field in the same record; otherwise it
            // falls through and is read as a sub-container that happens to be named "origins".
            if (key == "origins" && f.List is not null && _reader.TokenType == JsonToken.StartArray)
            {
                f.Origins = ReadStrings();
                continue;
            }
            if (_reader.TokenType == JsonToken.StartArray)
            {
                // Only a container's trailing record holds arrays: its named sub-containers.
                _place[^1] = (owner, key);
                owner.AddNamed(key, ReadContainer());
                // Back to counting by index, or later errors in this container would still name
                // the sub-container just finished.
                _place[^1] = (owner, null);
                isTerminator = true;
                continue;
            }
            if (key == "list" && _reader.TokenType == JsonToken.StartObject)
            {
                f.List = ReadListItems();
                continue;
            }
            if (_reader.TokenType == JsonToken.StartObject)
            {
                throw Bad($"unexpected object in field \"{key}\"");
            }
            // Set returns null when it takes the field, and otherwise the text of the error.
            if (f.Set(key, _reader.Value) is { } problem)
            {
                throw Bad(problem);
            }
        }
        // The flags are bits that combine: 3 counts visits and turns, 5 counts visits at the start
        // only. Without the field the owner's settings stay as they were.
        if (f.CountFlags is { } flags)
        {
            owner.CountVisits = (flags & 1) != 0;
            owner.CountTurns = (flags & 2) != 0;
            owner.CountStartOnly = (flags & 4) != 0;
        }
        if (f.ContainerName is { } name)
        {
            owner.Name = name;
        }
        if (isTerminator || f.IsTerminator)
        {
            return null;
        }
        return f.ToObject() ?? throw Bad("a record with no known meaning");
    }

    /// <summary>
    /// Stops at the first token that isn't a string; the check after the loop then makes a number
    /// or null among the names an error instead of a silently shortened list.
    /// </summary>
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

    private InkList ReadListItems()
    {
        var list = new InkList();
        while (Next() == JsonToken.PropertyName)
        {
            var full = (string)_reader.Value!;
            Next();
            var value = ReadInt();
            // Splits at the first dot: "Colours.red" is item "red" of list "Colours", and "a.b.c"
            // is item "b.c" of list "a".
            var dot = full.IndexOf('.', StringComparison.Ordinal);
            if (dot < 0)
            {
                throw Bad($"list item \"{full}\" has no list name");
            }
            list.Add(new InkListItem(full[..dot], full[(dot + 1)..]), value);
        }
        return list;
    }

    /// <summary>
    /// Converts the current token without advancing. A number written as 3.0 is a Float token and
    /// is refused, even though its value is whole.
    /// </summary>
    private int ReadInt()
    {
        if (_reader.TokenType != JsonToken.Integer)
        {
            throw Bad("expected an integer");
        }
        // Integers beyond 64 bits come as BigInteger; both they and those beyond 32 bits are out of ink's range.
        if (_reader.Value is not long value || value is < int.MinValue or > int.MaxValue)
        {
            throw Bad($"the integer {_reader.Value} is beyond 32 bits");
        }
        return (int)value;
    }

    /// <summary>
    /// All reading that must find a token goes through here. The reader can answer false for a text
    /// cut off inside an open object, and the loops that run while they see a field name would take
    /// that for the object's end.
    /// </summary>
    private JsonToken Next()
    {
        if (!_reader.Read())
        {
            throw Bad("unexpected end of the JSON text");
        }
        return _reader.TokenType;
    }

    /// <summary>
    /// Checks the token the reader is already on and doesn't advance.
    /// </summary>
    private void Expect(JsonToken token, string what)
    {
        if (_reader.TokenType != token)
        {
            throw Bad($"expected {what}, found {_reader.TokenType}");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write it after ?? and the
    /// compiler sees that the path ends there.
    /// </summary>
    private StoryException Bad(string what) =>
        new($"The story's JSON can't be read: {what} (line {_reader.LineNumber}, position {_reader.LinePosition}){PlaceText()}");
}
