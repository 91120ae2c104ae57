/*
 * Holds the changing state of a running story and decides what each pushed object does to the
 * output. PushToOutputStream splits text, applies the glue, function and newline rules, then drops
 * the cached text and tags, which CurrentText and CurrentTags rebuild when next read.
 * CopyAndStartPatching makes a second state that shares the count dictionaries, the variables and
 * the work buffers with the first, so its changes go into a patch. After that, call
 * RestoreAfterPatch on the first state to go back to it, or ApplyAnyPatch on the copy to write its
 * patch into the shared data.
 */
using System.Text;

namespace Brim.Ink;

/// <summary>
/// Everything that changes while a story plays: the output of the current line, the choices, the call stack,
/// the evaluation stack, variables, visit and turn counts and the random state.
/// </summary>
internal sealed class StoryState
{
    /// <summary>
    /// Both dictionaries are shared by reference between a state and its copies, so they are
    /// written directly only while Patch is null; otherwise the other state would see the change.
    /// </summary>
    private readonly Dictionary<Container, int> _visitCounts;
    private readonly Dictionary<Container, int> _turnIndices;
    /// <summary>
    /// One list serves all stories in the process, so a caller must not add to what CurrentTags
    /// returns.
    /// </summary>
    private static readonly List<string> NoTags = [];
    // Work buffers for building the current text and tags; copies of the state share them.
    private readonly StringBuilder _scratch;
    private readonly StringBuilder _cleaned;
    /// <summary>
    /// Null means out of date: OutputChanged clears both caches and the getters fill them again.
    /// </summary>
    private string? _currentText;
    private List<string>? _currentTags;

    public StoryState(Container root, ListDefinitions lists, int seed)
    {
        CallStack = new CallStack(root);
        Variables = new VariablesState(CallStack, lists);
        _visitCounts = [];
        _turnIndices = [];
        _scratch = new StringBuilder();
        _cleaned = new StringBuilder();
        // The first choice that counts as a turn raises this to 0.
        CurrentTurnIndex = -1;
        StorySeed = seed;
    }

    /// <summary>
    /// Copies the lists one level deep, so both states hold the same objects but add and remove
    /// entries on their own. The patch is not set here; CopyAndStartPatching adds it.
    /// </summary>
    private StoryState(StoryState other)
    {
        OutputStream = [.. other.OutputStream];
        CurrentChoices = [.. other.CurrentChoices];
        ChoiceFrames = other.ChoiceFrames;
        EvaluationStack = [.. other.EvaluationStack];
        CallStack = other.CallStack.Copy();
        Variables = other.Variables;
        _visitCounts = other._visitCounts;
        _turnIndices = other._turnIndices;
        _scratch = other._scratch;
        _cleaned = other._cleaned;
        CurrentTurnIndex = other.CurrentTurnIndex;
        StorySeed = other.StorySeed;
        PreviousRandom = other.PreviousRandom;
        DidSafeExit = other.DidSafeExit;
        DivertedPointer = other.DivertedPointer;
        // The cached text and tags still fit the copy, because its output holds the same objects
        // at this point.
        _currentText = other._currentText;
        _currentTags = other._currentTags;
    }

    public List<InkObject> OutputStream { get; } = [];
    public List<Choice> CurrentChoices { get; } = [];

    /// <summary>The frames that the current choices' threads hold, counted against the call stack's limit.</summary>
    public int ChoiceFrames { get; private set; }

    /// <summary>Offers a choice, whose thread counts against the limit on frames.</summary>
    public void AddChoice(Choice choice)
    {
        var frames = choice.ThreadAtGeneration.Frames.Count;
        // Checked before the total and the list change, so an exception here leaves both as they
        // were.
        CallStack.CheckRoomFor(frames, ChoiceFrames);
        ChoiceFrames += frames;
        CurrentChoices.Add(choice);
    }

    /// <summary>
    /// The list and the frame total must be emptied together, or AddChoice would go on counting the
    /// threads of choices that are gone.
    /// </summary>
    private void ClearChoices()
    {
        CurrentChoices.Clear();
        ChoiceFrames = 0;
    }
    public List<InkObject> EvaluationStack { get; } = [];
    public CallStack CallStack { get; }
    public VariablesState Variables { get; }
    /// <summary>
    /// While this is set, visit counts and turn indices are written to it and looked up in it
    /// first.
    /// </summary>
    public StatePatch? Patch { get; private set; }
    public int CurrentTurnIndex { get; set; }
    public int StorySeed { get; set; }
    public int PreviousRandom { get; set; }
    public bool DidSafeExit { get; set; }
    public Pointer DivertedPointer { get; set; } = Pointer.Null;

    public Pointer CurrentPointer
    {
        get => CallStack.CurrentFrame.Pointer;
        set => CallStack.CurrentFrame.Pointer = value;
    }

    public Pointer PreviousPointer
    {
        get => CallStack.CurrentThread.PreviousPointer;
        set => CallStack.CurrentThread.PreviousPointer = value;
    }

    public bool InExpressionEvaluation
    {
        get => CallStack.CurrentFrame.InExpressionEvaluation;
        set => CallStack.CurrentFrame.InExpressionEvaluation = value;
    }

    public bool CanContinue => !CurrentPointer.IsNull;

    /// <summary>A copy to run ahead on; its changes to shared counts and globals go into a patch until it is kept.</summary>
    public StoryState CopyAndStartPatching()
    {
        var copy = new StoryState(this) { Patch = new StatePatch(Patch) };
        // Variables is one object for both states, so it must use the copy's patch and call stack
        // before the copy runs. This state should not run again until RestoreAfterPatch points
        // Variables back.
        Variables.Patch = copy.Patch;
        Variables.CallStack = copy.CallStack;
        return copy;
    }

    /// <summary>Makes this (the snapshot) the live state again.</summary>
    public void RestoreAfterPatch()
    {
        Variables.CallStack = CallStack;
        Variables.Patch = Patch;
    }

    public void ApplyAnyPatch()
    {
        if (Patch is null)
        {
            return;
        }
        // Variables takes over its changes first, before its Patch is set to null below.
        Variables.ApplyPatch();
        foreach (var (container, count) in Patch.VisitCounts)
        {
            // A patched count is a total, not an addition, so it replaces the shared one: a shared
            // 2 raised once is held in the patch as 3 and written here as 3.
            _visitCounts[container] = count;
        }
        foreach (var (container, index) in Patch.TurnIndices)
        {
            _turnIndices[container] = index;
        }
        Patch = null;
        Variables.Patch = null;
    }

    /// <summary>
    /// The patch wins over the shared count, and a container found in neither has 0 visits.
    /// </summary>
    public int VisitCount(Container container)
    {
        if (Patch is not null && Patch.TryGetVisitCount(container, out var patched))
        {
            return patched;
        }
        return _visitCounts.GetValueOrDefault(container);
    }

    public void IncrementVisitCount(Container container)
    {
        // Reading through VisitCount carries the shared total into the patch: with 2 shared and
        // nothing patched, the patch gets 3 and the shared count stays 2.
        var count = VisitCount(container) + 1;
        if (Patch is not null)
        {
            Patch.SetVisitCount(container, count);
        }
        else
        {
            _visitCounts[container] = count;
        }
    }

    public void RecordTurnIndex(Container container)
    {
        if (Patch is not null)
        {
            Patch.SetTurnIndex(container, CurrentTurnIndex);
        }
        else
        {
            _turnIndices[container] = CurrentTurnIndex;
        }
    }

    /// <summary>
    /// Null means that no turn was recorded for the container, which differs from -1, the index in
    /// force before the first counted choice.
    /// </summary>
    public int? TurnIndex(Container container)
    {
        if (Patch is not null && Patch.TryGetTurnIndex(container, out var patched))
        {
            return patched;
        }
        return _turnIndices.TryGetValue(container, out var index) ? index : null;
    }

    public void PushEvaluationStack(InkObject obj) => EvaluationStack.Add(obj);

    public InkObject PopEvaluationStack()
    {
        if (EvaluationStack.Count == 0)
        {
            throw new StoryException("The evaluation stack is empty");
        }
        var top = EvaluationStack[^1];
        EvaluationStack.RemoveAt(EvaluationStack.Count - 1);
        return top;
    }

    public InkObject PeekEvaluationStack() =>
        EvaluationStack.Count > 0 ? EvaluationStack[^1] : throw new StoryException("The evaluation stack is empty");

    public void ResetOutput()
    {
        OutputStream.Clear();
        OutputChanged();
    }

    /// <summary>
    /// Moves only the current frame's pointer. The old choices go first, along with the frames they
    /// counted for.
    /// </summary>
    public void SetChosenPath(Container target, bool incrementTurnIndex)
    {
        ClearChoices();
        CurrentPointer = Pointer.StartOf(target);
        if (incrementTurnIndex)
        {
            CurrentTurnIndex++;
        }
    }

    /// <summary>
    /// Leaves CanContinue false. The pointers are cleared after the reset because they belong to
    /// the current frame and thread, which the reset may change.
    /// </summary>
    public void ForceEnd(Container root)
    {
        CallStack.Reset(root);
        ClearChoices();
        CurrentPointer = Pointer.Null;
        PreviousPointer = Pointer.Null;
        DidSafeExit = true;
    }

    /// <summary>
    /// True while a BeginString marker is still in the output; TextCapture.EndString removes the
    /// marker together with the text after it.
    /// </summary>
    public bool InStringEvaluation
    {
        get
        {
            for (var i = OutputStream.Count - 1; i >= 0; i--)
            {
                if (OutputStream[i] is ControlCommand { Type: CommandType.BeginString })
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>
    /// Walks back over inline white space, glue and tags until something decides. "a", "\n", " "
    /// gives true, while "\n", "a" gives false; a control command also ends the search, so a
    /// newline before a string or tag marker doesn't count.
    /// </summary>
    public bool OutputStreamEndsInNewline
    {
        get
        {
            for (var i = OutputStream.Count - 1; i >= 0; i--)
            {
                var obj = OutputStream[i];
                if (obj is ControlCommand)
                {
                    break;
                }
                if (obj is StringValue text)
                {
                    if (text.IsNewline)
                    {
                        return true;
                    }
                    if (text.IsNonWhitespace)
                    {
                        break;
                    }
                }
            }
            return false;
        }
    }

    /// <summary>
    /// Counts text of any sort, even a lone space; glue, tags and markers alone don't count.
    /// </summary>
    private bool OutputStreamContainsContent
    {
        get
        {
            foreach (var obj in OutputStream)
            {
                if (obj is StringValue)
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>
    /// The count must not exceed the length of the output, or RemoveRange throws.
    /// </summary>
    public void PopFromOutputStream(int count)
    {
        OutputStream.RemoveRange(OutputStream.Count - count, count);
        OutputChanged();
    }

    public void PushToOutputStream(InkObject obj)
    {
        if (obj is StringValue { IsNewline: false } text && OutputSplitter.SplitHeadTailWhitespace(text) is { } pieces)
        {
            // Each piece goes through the newline and glue rules on its own, so a line break at
            // the edge of a text can be dropped while its words are kept.
            foreach (var piece in pieces)
            {
                PushToOutputStreamIndividual(piece);
            }
        }
        else
        {
            PushToOutputStreamIndividual(obj);
        }
        OutputChanged();
    }

    private void PushToOutputStreamIndividual(InkObject obj)
    {
        var include = true;
        if (obj is Glue)
        {
            // Glue removes the line breaks before it and is then added itself, so that it can also
            // swallow those that come after it.
            TrimNewlinesFromOutputStream();
        }
        else if (obj is StringValue text)
        {
            // In both trim indices -1 means that nothing is being trimmed. A function's start
            // index is set back to -1 once the function has printed real text.
            var functionTrimIndex = -1;
            var frame = CallStack.CurrentFrame;
            if (frame.Type == PushPopType.Function)
            {
                functionTrimIndex = frame.FunctionStartInOutput;
            }
            var glueTrimIndex = -1;
            // Looks for the nearest glue, but not past the start of a string, since glue outside a
            // string must not affect the text inside it.
            for (var i = OutputStream.Count - 1; i >= 0; i--)
            {
                var o = OutputStream[i];
                if (o is Glue)
                {
                    glueTrimIndex = i;
                    break;
                }
                if (o is ControlCommand { Type: CommandType.BeginString })
                {
                    // A string begun inside the function switches off the function's trimming:
                    // with the function starting at 2 and the marker at 4, newlines in the string
                    // are kept. With the marker at 1 the function began inside the string and
                    // trimming stays on.
                    if (i >= functionTrimIndex)
                    {
                        functionTrimIndex = -1;
                    }
                    break;
                }
            }
            // Takes the earlier index when both apply: glue at 5 and a function start at 3 give 3.
            // The test below only asks whether the result is -1.
            var trimIndex = glueTrimIndex != -1 && functionTrimIndex != -1
                ? Math.Min(functionTrimIndex, glueTrimIndex)
                : glueTrimIndex != -1 ? glueTrimIndex : functionTrimIndex;
            if (trimIndex != -1)
            {
                if (text.IsNewline)
                {
                    // After glue, or before a function's first real text, a line break is dropped.
                    // Inline white space is still added and leaves the trimming on.
                    include = false;
                }
                else if (text.IsNonWhitespace)
                {
                    // Real text has now joined on to what came before, so the glue has done its
                    // work; left in place, it would swallow the next line break too.
                    if (glueTrimIndex > -1)
                    {
                        RemoveExistingGlue();
                    }
                    if (functionTrimIndex > -1)
                    {
                        var frames = CallStack.Frames;
                        // Text printed by a nested function is also output of the functions that
                        // called it, so trimming ends for the unbroken run of function frames at
                        // the top of the stack.
                        for (var i = frames.Count - 1; i >= 0 && frames[i].Type == PushPopType.Function; i--)
                        {
                            frames[i].FunctionStartInOutput = -1;
                        }
                    }
                }
            }
            else if (text.IsNewline && (OutputStreamEndsInNewline || !OutputStreamContainsContent))
            {
                // Prevents blank lines: a newline is dropped when no text came before it or when
                // the output already ends in one.
                include = false;
            }
        }
        if (include)
        {
            OutputStream.Add(obj);
        }
    }

    private void TrimNewlinesFromOutputStream()
    {
        // Ends up as the earliest newline in the trailing white space, since the scan stops only
        // at real text or a control command. For "a", " ", "\n", " " it is 2, and "a", " " remain.
        var removeFrom = -1;
        for (var i = OutputStream.Count - 1; i >= 0; i--)
        {
            var obj = OutputStream[i];
            if (obj is ControlCommand || obj is StringValue { IsNonWhitespace: true })
            {
                break;
            }
            if (obj is StringValue { IsNewline: true })
            {
                removeFrom = i;
            }
        }
        if (removeFrom >= 0)
        {
            var i = removeFrom;
            // Removing an entry moves the next one into its place, so the index advances only past
            // entries that stay, such as glue and tags.
            while (i < OutputStream.Count)
            {
                if (OutputStream[i] is StringValue)
                {
                    OutputStream.RemoveAt(i);
                }
                else
                {
                    i++;
                }
            }
        }
    }

    private void RemoveExistingGlue()
    {
        // Going backwards lets entries be removed without skipping any. A control command is the
        // limit, so glue from before a string or tag began stays.
        for (var i = OutputStream.Count - 1; i >= 0; i--)
        {
            var obj = OutputStream[i];
            if (obj is Glue)
            {
                OutputStream.RemoveAt(i);
            }
            else if (obj is ControlCommand)
            {
                break;
            }
        }
    }

    /// <summary>Drops the line breaks and white space that end a function's output.</summary>
    public void TrimWhitespaceFromFunctionEnd()
    {
        var start = CallStack.CurrentFrame.FunctionStartInOutput;
        // The mark is -1 once the function has printed real text; scanning down to 0 is then
        // bounded by that text, where the loop stops. Entries that aren't text are stepped over
        // and kept.
        if (start == -1)
        {
            start = 0;
        }
        for (var i = OutputStream.Count - 1; i >= start; i--)
        {
            if (OutputStream[i] is not StringValue text)
            {
                continue;
            }
            if (text.IsNewline || text.IsInlineWhitespace)
            {
                OutputStream.RemoveAt(i);
                OutputChanged();
            }
            else
            {
                break;
            }
        }
    }

    public void PopCallStack(PushPopType? type = null)
    {
        // Trimming has to come before the pop, because it reads the output start from the frame
        // that the pop takes away.
        if (CallStack.CurrentFrame.Type == PushPopType.Function)
        {
            TrimWhitespaceFromFunctionEnd();
        }
        CallStack.Pop(type);
    }

    /// <summary>
    /// Must follow any change to OutputStream, which callers can reach directly; without it the
    /// getters return the old text and tags.
    /// </summary>
    public void OutputChanged()
    {
        _currentText = null;
        _currentTags = null;
    }

    public string CurrentText
    {
        get
        {
            if (_currentText is not null)
            {
                return _currentText;
            }
            // The buffer is shared with CurrentTags and with copies of the state, so it may hold
            // leftovers.
            _scratch.Clear();
            var inTag = false;
            foreach (var obj in OutputStream)
            {
                // Text between BeginTag and EndTag matches neither branch and is left out of the
                // line.
                if (!inTag && obj is StringValue text)
                {
                    _scratch.Append(text.Value);
                }
                else if (obj is ControlCommand command)
                {
                    if (command.Type == CommandType.BeginTag)
                    {
                        inTag = true;
                    }
                    else if (command.Type == CommandType.EndTag)
                    {
                        inTag = false;
                    }
                }
            }
            _currentText = OutputSplitter.CleanWhitespace(_scratch, _cleaned);
            return _currentText;
        }
    }

    public List<string> CurrentTags
    {
        get
        {
            if (_currentTags is not null)
            {
                return _currentTags;
            }
            List<string>? tags = null;
            var inTag = false;
            _scratch.Clear();
            foreach (var obj in OutputStream)
            {
                if (obj is ControlCommand command)
                {
                    if (command.Type == CommandType.BeginTag)
                    {
                        // A new tag may start before the last one ended, which closes the earlier
                        // one: BeginTag, "a", BeginTag, "b", EndTag gives the tags "a" and "b".
                        if (inTag && _scratch.Length > 0)
                        {
                            (tags ??= []).Add(OutputSplitter.CleanWhitespace(_scratch, _cleaned));
                            _scratch.Clear();
                        }
                        inTag = true;
                    }
                    else if (command.Type == CommandType.EndTag)
                    {
                        if (_scratch.Length > 0)
                        {
                            (tags ??= []).Add(OutputSplitter.CleanWhitespace(_scratch, _cleaned));
                            _scratch.Clear();
                        }
                        inTag = false;
                    }
                }
                else if (inTag)
                {
                    if (obj is StringValue text)
                    {
                        // Text outside a tag is never gathered, so whatever the buffer holds
                        // belongs to the open tag.
                        _scratch.Append(text.Value);
                    }
                }
                else if (obj is Tag { Text.Length: > 0 } tag)
                {
                    (tags ??= []).Add(tag.Text);
                }
            }
            // A tag still open at the end of the output is reported as well, with the text it has
            // so far.
            if (_scratch.Length > 0)
            {
                (tags ??= []).Add(OutputSplitter.CleanWhitespace(_scratch, _cleaned));
                _scratch.Clear();
            }
            _currentTags = tags ?? NoTags;
            return _currentTags;
        }
    }
}
