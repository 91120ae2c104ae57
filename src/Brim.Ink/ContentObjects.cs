namespace Brim.Ink;

/// <summary>The story's control commands, by the names the compiled format gives them.</summary>
internal enum CommandType
{
    EvalStart,
    EvalOutput,
    EvalEnd,
    Duplicate,
    PopEvaluatedValue,
    PopFunction,
    PopTunnel,
    BeginString,
    EndString,
    NoOp,
    ChoiceCount,
    Turns,
    TurnsSince,
    ReadCount,
    Random,
    SeedRandom,
    VisitIndex,
    SequenceShuffleIndex,
    StartThread,
    Done,
    End,
    ListFromInt,
    ListRange,
    ListRandom,
    BeginTag,
    EndTag,
}

internal sealed class ControlCommand(CommandType type) : InkObject
{
    public CommandType Type { get; } = type;
}

/// <summary>Glue: joins the text on either side by removing the line break between them.</summary>
internal sealed class Glue : InkObject;

/// <summary>A tag in the older form, written as one object.</summary>
internal sealed class Tag(string text) : InkObject
{
    public string Text { get; } = text;
}

internal enum PushPopType
{
    Tunnel,
    Function,
}

/// <summary>A jump: plain, to a variable's target, conditional, into a function or tunnel, or out to an external function.</summary>
internal sealed class Divert : InkObject
{
    private Pointer? _target;

    public string? TargetPathText { get; init; }
    public string? VariableName { get; init; }
    public bool IsConditional { get; init; }
    public bool IsExternal { get; init; }
    public int ExternalArgs { get; init; }
    public PushPopType? PushType { get; init; }

    /// <summary>Where a fixed divert leads; worked out on first use, since the target may lie ahead in the tree.</summary>
    public Pointer TargetPointer
    {
        get
        {
            if (_target is { } known)
            {
                return known;
            }
            var path = new InkPath(TargetPathText!);
            var target = ResolvePath(path);
            Pointer pointer;
            if (target is null)
            {
                pointer = Pointer.Null;
            }
            else if (path.Length > 0 && path.Last.IsIndex)
            {
                pointer = new Pointer(target.Parent, path.Last.Index);
            }
            else
            {
                pointer = target is Container c ? Pointer.StartOf(c) : Pointer.Null;
            }
            _target = pointer;
            return pointer;
        }
    }
}

/// <summary>Offers a choice; the values it needs (condition, texts, tags) are on the evaluation stack.</summary>
internal sealed class ChoicePoint : InkObject
{
    private Container? _target;

    public required string TargetPathText { get; init; }
    public int Flags { get; init; }
    public bool HasCondition => (Flags & 1) != 0;
    public bool HasStartContent => (Flags & 2) != 0;
    public bool HasChoiceOnlyContent => (Flags & 4) != 0;
    public bool IsInvisibleDefault => (Flags & 8) != 0;
    public bool OnceOnly => (Flags & 16) != 0;

    public Container Target => _target ??= ResolvePath(new InkPath(TargetPathText)) as Container
        ?? throw new StoryException($"Choice target not found: {TargetPathText} (ink path: {Path})");
}

/// <summary>Reads a variable, or with a path the read count of a container.</summary>
internal sealed class VariableReference : InkObject
{
    private Container? _countTarget;

    public string? Name { get; init; }
    public string? CountPathText { get; init; }

    public Container CountTarget => _countTarget ??= ResolvePath(new InkPath(CountPathText!)) as Container
        ?? throw new StoryException($"Read count target not found: {CountPathText} (ink path: {Path})");
}

internal sealed class VariableAssignment : InkObject
{
    public required string Name { get; init; }
    public bool IsGlobal { get; init; }
    public bool IsNewDeclaration { get; init; }
}
