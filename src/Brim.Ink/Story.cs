/*
 * Plays a compiled story one line at a time. Continue repeats single steps: Step runs the object
 * at the current pointer, sending text to the output and values to the evaluation stack, and
 * NextContent moves the pointer on. A line break may still be taken back by what follows, so play
 * goes on in a patched copy of the state until new content proves the line complete; then the
 * saved state returns. Methods therefore have to read _state afresh after a step, since it may be
 * another object. When content runs out, the host picks from CurrentChoices and continues.
 */
using System.Text;

namespace Brim.Ink;

/// <summary>
/// A compiled ink story being played: continue it line by line, read its choices and tags, choose, and bind the
/// host functions that it calls.
/// </summary>
public sealed class Story
{
    private readonly Container _root;
    private readonly ListDefinitions _lists;
    private readonly ExternalFunctions _externals = new();
    /// <summary>
    /// Scratch list of VisitChangedContainersDueToDivert, cleared at each use so that a divert
    /// needs no new list.
    /// </summary>
    private readonly List<Container> _previousContainers = [];
    private readonly StringBuilder _tagText = new();
    private readonly StringBuilder _tagCleaned = new();

    // Operands of the native function being called, reused: a call never keeps them.
    private readonly Value[] _unaryArgs = new Value[1];
    private readonly Value[] _binaryArgs = new Value[2];
    /// <summary>
    /// Replaced as well as changed: looking ahead puts a patched copy here, and RestoreSnapshot
    /// puts the earlier object back.
    /// </summary>
    private StoryState _state;
    /// <summary>
    /// The state as it stood when the output first ended in a line break. It is set only while the
    /// story looks ahead, and is null again whenever ContinueInternal returns.
    /// </summary>
    private StoryState? _snapshotAtLastNewline;
    /// <summary>
    /// Set by CallExternalFunction when it declines a call during look-ahead. ContinueSingleStep
    /// reads it later in the same step and ends the line there.
    /// </summary>
    private bool _sawLookaheadUnsafeFunctionAfterNewline;
    private bool _externalsChecked;
    private List<string>? _globalTags;

    /// <summary>Loads a story from compiled ink JSON; a text that is not such a story raises <see cref="StoryException"/>.</summary>
    public Story(string json)
    {
        (_root, _lists) = StoryLoader.Load(json);
        // The state must exist before the declarations run, as they execute on it like other
        // content. The starting seed is a chance number from 0 to 99.
        _state = new StoryState(_root, _lists, Random.Shared.Next(100));
        RunGlobalDeclarations();
    }

    /// <summary>
    /// How many steps one <see cref="Continue"/> may take before it gives up with a story error; unlimited unless set,
    /// as ink sets no such limit, but a harness playing unknown stories needs one against content that loops without output.
    /// </summary>
    internal int MaxStepsPerContinue { get; set; } = int.MaxValue;

    /// <summary>When a called external function is not bound, call the ink function of the same name instead.</summary>
    public bool AllowExternalFunctionFallbacks { get; set; }

    /// <summary>The seed of RANDOM, LIST_RANDOM and shuffles; set it before playing for a repeatable run.</summary>
    public int StorySeed
    {
        get => _state.StorySeed;
        set
        {
            _state.StorySeed = value;
            // Each draw is seeded from the story seed plus the previous draw, so a leftover draw
            // would make the same seed give different numbers.
            _state.PreviousRandom = 0;
        }
    }

    public bool CanContinue => _state.CanContinue;

    /// <summary>The text of the last <see cref="Continue"/>.</summary>
    public string CurrentText => _state.CurrentText;

    /// <summary>The tags of the last <see cref="Continue"/>.</summary>
    public IReadOnlyList<string> CurrentTags => _state.CurrentTags;

    /// <summary>The choices on offer, without the invisible fallback ones; none while the story can still continue, since choices come at the end.</summary>
    public IReadOnlyList<Choice> CurrentChoices
    {
        get
        {
            var choices = new List<Choice>();
            if (CanContinue)
            {
                // The story may still add choices, so indexes given out now could change their
                // meaning.
                return choices;
            }
            foreach (var choice in _state.CurrentChoices)
            {
                if (!choice.IsInvisibleDefault)
                {
                    // Indexes count only the visible choices: with an invisible one first and then
                    // A and B, A gets 0 and B gets 1. ChooseChoiceIndex looks its index up in this
                    // same numbering.
                    choice.Index = choices.Count;
                    choices.Add(choice);
                }
            }
            return choices;
        }
    }

    /// <summary>The tags at the very top of the story.</summary>
    public IReadOnlyList<string> GlobalTags => _globalTags ??= GlobalTagReader.TagsAtStartOf(_root);

    /// <summary>Runs the story up to the end of the next line and returns that line's text.</summary>
    public string Continue()
    {
        if (!CanContinue)
        {
            throw new StoryException("Can't continue: the story has no more content to continue with (check CanContinue before calling Continue)");
        }
        if (!_externalsChecked)
        {
            // The check waits for the first Continue so that the host has time to bind its
            // functions after loading. If it raises, the flag below stays false and the next
            // Continue checks again.
            _externals.CheckAllBound(_root, AllowExternalFunctionFallbacks);
            _externalsChecked = true;
        }
        ContinueInternal();
        return CurrentText;
    }

    /// <summary>Takes the choice at <paramref name="index"/> of <see cref="CurrentChoices"/>.</summary>
    public void ChooseChoiceIndex(int index)
    {
        // This list is empty while the story can continue, so choosing too early fails the range
        // check for any index.
        var choices = CurrentChoices;
        if (index < 0 || index >= choices.Count)
        {
            throw new StoryException($"Choice index {index} is out of range: the story offers {choices.Count} choice(s) (ink path: {CurrentPathText()})");
        }
        var choice = choices[index];
        // Brings back the call stack as it was where the choice was offered, with its temporary
        // variables and open tunnels. It must come before ChoosePath, which then moves this thread
        // to the target.
        _state.CallStack.CurrentThread = choice.ThreadAtGeneration.Copy();
        ChoosePath(choice.Target, incrementTurnIndex: true);
    }

    /// <summary>Binds a host function to an EXTERNAL of the story; one that is not look-ahead safe is never run while the story looks ahead.</summary>
    public void BindExternalFunction(string name, ExternalFunction function, bool lookaheadSafe = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(function);
        _externals.Bind(name, new ExternalBinding(function, lookaheadSafe));
    }

    /// <summary>
    /// Converts the argument to text before the call. Surplus arguments are ignored, and a missing
    /// one raises an error only when the story makes the call.
    /// </summary>
    public void BindExternalFunction(string name, Func<string, object?> function, bool lookaheadSafe = true) =>
        BindExternalFunction(name, args => function(TextArgument(name, args, 0)), lookaheadSafe);

    public void BindExternalFunction(string name, Func<string, string, object?> function, bool lookaheadSafe = true) =>
        BindExternalFunction(name, args => function(TextArgument(name, args, 0), TextArgument(name, args, 1)), lookaheadSafe);

    public void BindExternalFunction(string name, Action<string, string> function, bool lookaheadSafe = true) =>
        BindExternalFunction(name, args =>
        {
            // The null returned after this becomes a void value in CallExternalFunction, so a
            // story that uses the result as an operand gets an error.
            function(TextArgument(name, args, 0), TextArgument(name, args, 1));
            return null;
        }, lookaheadSafe);

    public void UnbindExternalFunction(string name) => _externals.Unbind(name);

    private static string TextArgument(string function, object[] args, int index)
    {
        if (index >= args.Length)
        {
            throw new StoryException($"External function '{function}' expects {index + 1} argument(s) but got {args.Length}");
        }
        // Numbers use the invariant culture so that 0.5 does not turn into "0,5" on some hosts,
        // and booleans take ink's lower-case spelling instead of .NET's "True".
        return args[index] switch
        {
            float f => f.ToString(System.Globalization.CultureInfo.InvariantCulture),
            bool b => b ? "true" : "false",
            var other => other.ToString() ?? "",
        };
    }

    /// <summary>
    /// Runs the variable declarations once, while loading. It calls ContinueInternal and not
    /// Continue, because the check for unbound externals would fail before the host has had a
    /// chance to bind any.
    /// </summary>
    private void RunGlobalDeclarations()
    {
        if (_root.Named.GetValueOrDefault("global decl") is Container declarations)
        {
            var start = _state.CurrentPointer;
            ChoosePath(declarations, incrementTurnIndex: false);
            ContinueInternal();
            // The declarations moved the pointer to their own end; without this, the first
            // Continue would not begin at the top of the story.
            _state.CurrentPointer = start;
        }
    }

    /// <summary>
    /// Steps until a line is complete or the content runs out, and leaves no snapshot behind.
    /// Errors raised here get the ink path added unless their message already carries one.
    /// </summary>
    private void ContinueInternal()
    {
        // Cleared so that CheckEndOfContent accepts only an exit reached during this run.
        _state.DidSafeExit = false;
        _state.ResetOutput();
        var endsInNewline = false;
        var steps = 0;
        try
        {
            do
            {
                // A limit of 5 allows five steps and raises on the sixth. When that happens during
                // look-ahead, the first catch below turns it into a normal end of line.
                if (++steps > MaxStepsPerContinue)
                {
                    throw new StoryException($"The story took more than {MaxStepsPerContinue} steps without finishing a line");
                }
                endsInNewline = ContinueSingleStep();
                if (endsInNewline)
                {
                    break;
                }
            }
            while (CanContinue);
        }
        catch (StoryException) when (_snapshotAtLastNewline is not null)
        {
            // The error lies in the content after a finished line, reached only by looking ahead: the line stands, and
            // the error comes from the next Continue, when that content really runs.
            RestoreSnapshot();
            _state.DidSafeExit = false;
            _sawLookaheadUnsafeFunctionAfterNewline = false;
            return;
        }
        catch (StoryException e) when (!e.Message.Contains("(ink path:", StringComparison.Ordinal))
        {
            // A message that already names its path skips this clause, so the path is not added
            // twice. The first exception stays available as the inner one.
            throw new StoryException($"{e.Message} (ink path: {CurrentPathText()})", e);
        }
        if (endsInNewline || !CanContinue)
        {
            if (_snapshotAtLastNewline is not null)
            {
                // Reached when content ran out while a finished line was still held, for example
                // after nothing but spaces. The line is kept and the look-ahead dropped.
                RestoreSnapshot();
            }
            // Asked afresh, because the restored state may still have the content that the
            // look-ahead used up.
            if (!CanContinue)
            {
                CheckEndOfContent();
            }
            _state.DidSafeExit = false;
            _sawLookaheadUnsafeFunctionAfterNewline = false;
        }
    }

    /// <summary>
    /// Decides whether running out of content is a proper end. Choices on offer or a safe exit make
    /// it one; otherwise the error names the return or ending that the story seems to lack.
    /// </summary>
    private void CheckEndOfContent()
    {
        if (_state.CallStack.CanPopThread)
        {
            throw new StoryException("Thread available to pop, threads should always be flat by the end of evaluation?");
        }
        // This counts the invisible choices too, which the public CurrentChoices leaves out.
        if (_state.CurrentChoices.Count > 0 || _state.DidSafeExit)
        {
            return;
        }
        // The current pointer is null by now, so the last position is the best clue to the place
        // of the error.
        var where = _state.PreviousPointer.IsNull ? "" : $" (ink path: {_state.PreviousPointer})";
        // A frame still open tells what is missing: a tunnel lacks its "->->" and a function its
        // return. Only with neither open is the general message right.
        if (_state.CallStack.CanPopType(PushPopType.Tunnel))
        {
            throw new StoryException("Unexpectedly reached the end of content. Do you need a '->->' to return from a tunnel?" + where);
        }
        if (_state.CallStack.CanPopType(PushPopType.Function))
        {
            throw new StoryException("Unexpectedly reached the end of content. Do you need a '~ return'?" + where);
        }
        throw new StoryException("Ran out of content. Do you need a '-> DONE' or '-> END'?" + where);
    }

    private string CurrentPathText()
    {
        // After the content ends only the previous pointer still holds a place, so it stands in
        // for an empty current one.
        var pointer = _state.CurrentPointer.IsNull ? _state.PreviousPointer : _state.CurrentPointer;
        return pointer.IsNull ? "(none)" : pointer.ToString();
    }

    /// <summary>Runs one step; true when the line is complete (the look-ahead past its line break found new content).</summary>
    private bool ContinueSingleStep()
    {
        Step();
        if (!CanContinue)
        {
            // Runs before the line break checks, so that text behind a fallback choice can still
            // extend or complete the current line.
            TryFollowDefaultInvisibleChoice();
        }
        // While a string is being built, the output stream holds text meant for a value, and a
        // line break in it does not end a line.
        if (!_state.InStringEvaluation)
        {
            if (_snapshotAtLastNewline is not null)
            {
                var change = NewlineChange(_snapshotAtLastNewline, _state);
                // Going back also undoes the step that met the unsafe function, so its divert runs
                // again on the next Continue, this time with no snapshot held.
                if (change == NewlineState.ExtendedBeyondNewline || _sawLookaheadUnsafeFunctionAfterNewline)
                {
                    RestoreSnapshot();
                    return true;
                }
                if (change == NewlineState.NewlineRemoved)
                {
                    // The line goes on after all, so what the look-ahead did becomes real and play
                    // continues from here.
                    DiscardSnapshot();
                }
            }
            if (_state.OutputStreamEndsInNewline)
            {
                if (CanContinue)
                {
                    // An existing snapshot stays: it marks the first line break, and replacing it
                    // would carry look-ahead content into the finished line.
                    if (_snapshotAtLastNewline is null)
                    {
                        TakeSnapshot();
                    }
                }
                else
                {
                    // With nothing left to run, no later content can change the line, so the
                    // present state is kept as it is.
                    DiscardSnapshot();
                }
            }
        }
        return false;
    }

    private enum NewlineState
    {
        /// <summary>
        /// The line break still stands, with at most spaces or tabs after it, so the look-ahead
        /// goes on.
        /// </summary>
        NoChange,
        /// <summary>
        /// Text or a tag appeared after the line break, which proves the line complete.
        /// </summary>
        ExtendedBeyondNewline,
        /// <summary>
        /// Later content took the line break back, so the line is still open.
        /// </summary>
        NewlineRemoved,
    }

    /// <summary>
    /// Compares the output at the line break with the output now. From "Hi\n", the text "Hi\nB" is
    /// extended, "Hi there" has lost its line break, and "Hi\n " has not changed in a way that
    /// matters.
    /// </summary>
    private static NewlineState NewlineChange(StoryState before, StoryState now)
    {
        var prevText = before.CurrentText;
        var currText = now.CurrentText;
        var prevTagCount = before.CurrentTags.Count;
        var currTagCount = now.CurrentTags.Count;
        // Looks only at the place where the line break stood: for "Hi\n" that is index 2, which
        // must still exist and hold '\n'.
        var newlineStillExists = currText.Length >= prevText.Length && prevText.Length > 0 && currText[prevText.Length - 1] == '\n';
        if (prevTagCount == currTagCount && prevText.Length == currText.Length && newlineStillExists)
        {
            return NewlineState.NoChange;
        }
        if (!newlineStillExists)
        {
            return NewlineState.NewlineRemoved;
        }
        // A tag after the break opens new content even when no text has followed it yet.
        if (currTagCount > prevTagCount)
        {
            return NewlineState.ExtendedBeyondNewline;
        }
        for (var i = prevText.Length; i < currText.Length; i++)
        {
            if (currText[i] != ' ' && currText[i] != '\t')
            {
                return NewlineState.ExtendedBeyondNewline;
            }
        }
        return NewlineState.NoChange;
    }

    private void TakeSnapshot()
    {
        // The present state is set aside, and play continues in the copy, whose changes to
        // variables and counts gather in a patch. The order matters, as the next line replaces
        // _state.
        _snapshotAtLastNewline = _state;
        _state = _state.CopyAndStartPatching();
    }

    /// <summary>
    /// Drops everything done since the snapshot by going back to the saved state object; one must
    /// be held. What a host function did outside the state cannot be undone this way, hence the
    /// rule for functions that are not look-ahead safe.
    /// </summary>
    private void RestoreSnapshot()
    {
        _snapshotAtLastNewline!.RestoreAfterPatch();
        _state = _snapshotAtLastNewline;
        _snapshotAtLastNewline = null;
    }

    /// <summary>
    /// Keeps the present state and folds its patch in. This is also called when no snapshot is
    /// held.
    /// </summary>
    private void DiscardSnapshot()
    {
        _state.ApplyAnyPatch();
        _snapshotAtLastNewline = null;
    }

    /// <summary>
    /// Runs the one object at the current pointer and moves on. An object is either carried out as
    /// logic, turned into a choice, or added to the evaluation stack or the output.
    /// </summary>
    private void Step()
    {
        var shouldAddToStream = true;
        var pointer = _state.CurrentPointer;
        if (pointer.IsNull)
        {
            return;
        }
        // Step into containers until we reach content.
        var containerToEnter = pointer.Resolve() as Container;
        while (containerToEnter is not null)
        {
            // Containers may nest at their first item, and each one passed on the way down gets
            // its own visit: three levels deep means three visits.
            VisitContainer(containerToEnter, atStart: true);
            // An empty container has nothing to point into, so the pointer stays on it and
            // NextContent goes past.
            if (containerToEnter.Content.Count == 0)
            {
                break;
            }
            pointer = Pointer.StartOf(containerToEnter);
            containerToEnter = pointer.Resolve() as Container;
        }
        // Stored before the logic runs, because commands such as VisitIndex ask for the container
        // of the current pointer.
        _state.CurrentPointer = pointer;
        var current = pointer.Resolve();
        var isFlowControl = PerformLogicAndFlowControl(current);
        // DONE and END clear the pointer, and NextContent needs a container to advance from.
        if (_state.CurrentPointer.IsNull)
        {
            return;
        }
        if (isFlowControl)
        {
            shouldAddToStream = false;
        }
        if (current is ChoicePoint choicePoint)
        {
            if (ProcessChoice(choicePoint) is { } choice)
            {
                _state.AddChoice(choice);
            }
            // The choice is already stored in the state, so the choice point itself must not reach
            // the output.
            current = null;
            shouldAddToStream = false;
        }
        if (current is Container)
        {
            shouldAddToStream = false;
        }
        if (shouldAddToStream && current is not null)
        {
            if (current is VariablePointerValue { Context: -1 } unresolved)
            {
                // Fixes the variable's frame now, since inside a called function the same name
                // could mean another variable. A new value is made because the object in the
                // story's content is reused each time it runs.
                current = new VariablePointerValue(unresolved.Name, _state.CallStack.ContextForVariableNamed(unresolved.Name));
            }
            if (_state.InExpressionEvaluation)
            {
                _state.PushEvaluationStack(current);
            }
            else
            {
                _state.PushToOutputStream(current);
            }
        }
        // This runs for logic too: a divert has only noted its target so far, and the jump happens
        // here.
        NextContent();
        // A thread starts after the pointer moved on, so that it returns past the thread's divert.
        if (current is ControlCommand { Type: CommandType.StartThread })
        {
            _state.CallStack.PushThread();
        }
    }

    private void VisitContainer(Container container, bool atStart)
    {
        // A container that counts only from its start ignores a jump into its middle; the others
        // count every entry that is reported here.
        if (!container.CountStartOnly || atStart)
        {
            if (container.CountVisits)
            {
                _state.IncrementVisitCount(container);
            }
            if (container.CountTurns)
            {
                _state.RecordTurnIndex(container);
            }
        }
    }

    /// <summary>
    /// Counts the containers that a jump has entered. It climbs from the new position outwards and
    /// stops at the first container that also surrounded the old one, since play never left that.
    /// </summary>
    private void VisitChangedContainersDueToDivert()
    {
        var previous = _state.PreviousPointer;
        var pointer = _state.CurrentPointer;
        // An index of -1 points at a container itself, and Step records that visit when it enters
        // it.
        if (pointer.IsNull || pointer.Index == -1)
        {
            return;
        }
        _previousContainers.Clear();
        if (!previous.IsNull)
        {
            // The old position may be a container or an object inside one; either way the list
            // starts at the innermost container.
            var ancestor = previous.Resolve() as Container ?? previous.Container;
            while (ancestor is not null)
            {
                _previousContainers.Add(ancestor);
                ancestor = ancestor.Parent;
            }
        }
        var child = pointer.Resolve();
        if (child is null)
        {
            return;
        }
        var container = child.Parent;
        var allEnteredAtStart = true;
        // A container that counts only from its start is looked at even if play was already
        // inside, so that jumping back to its beginning counts again.
        while (container is not null && (!_previousContainers.Contains(container) || container.CountStartOnly))
        {
            // The start must be reached through first items all the way up. Landing on the first
            // item of a container that is itself second in its knot enters the container at its
            // start, but not the knot.
            var enteringAtStart = container.Content.Count > 0 && ReferenceEquals(child, container.Content[0]) && allEnteredAtStart;
            if (!enteringAtStart)
            {
                allEnteredAtStart = false;
            }
            VisitContainer(container, enteringAtStart);
            // The container becomes the child for the next level, where the test asks whether it
            // is the first item there.
            child = container;
            container = container.Parent;
        }
    }

    /// <summary>
    /// Finds the next position: a pending divert comes first, then the next item, then a return
    /// from a function, then the end of a thread. If none applies, the pointer stays null and the
    /// content has ended.
    /// </summary>
    private void NextContent()
    {
        // A loop, not recursion: returning from a function at the end of its container may end the caller's container
        // too, as deep as the call stack goes.
        while (true)
        {
            // Kept for working out which containers a jump has left, and for naming a place in
            // errors once the current pointer is null.
            _state.PreviousPointer = _state.CurrentPointer;
            if (!_state.DivertedPointer.IsNull)
            {
                _state.CurrentPointer = _state.DivertedPointer;
                // Cleared so that one divert is followed once only.
                _state.DivertedPointer = Pointer.Null;
                VisitChangedContainersDueToDivert();
                if (!_state.CurrentPointer.IsNull)
                {
                    return;
                }
            }
            if (IncrementContentPointer())
            {
                return;
            }
            if (_state.CallStack.CanPopType(PushPopType.Function))
            {
                _state.PopCallStack(PushPopType.Function);
                if (_state.InExpressionEvaluation)
                {
                    // The function ended without returning a value. The void takes the place of
                    // the result, so that whatever pops it finds an entry of its own.
                    _state.PushEvaluationStack(VoidValue.Instance);
                }
            }
            else if (_state.CallStack.CanPopThread)
            {
                _state.CallStack.PopThread();
            }
            else
            {
                return;
            }
            // Popping brought back the caller's position, and the next round of the loop moves
            // past the call.
            if (_state.CurrentPointer.IsNull)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Moves to the next item, climbing out of each container that has ended. From index 2 in a
    /// container of 3 items that is item 4 of its parent, the next position is index 5 of the
    /// parent. Returns false and leaves a null pointer when nothing follows.
    /// </summary>
    private bool IncrementContentPointer()
    {
        var successful = true;
        var pointer = _state.CurrentPointer;
        var container = pointer.Container!;
        // A pointer at a container itself has index -1, so this gives its first item, or climbs
        // straight away if it is empty.
        var index = pointer.Index + 1;
        while (index >= container.Content.Count)
        {
            successful = false;
            var ancestor = container.Parent;
            if (ancestor is null)
            {
                break;
            }
            var indexInAncestor = container.IndexInParent;
            // The container has no place among its parent's ordered items, so play does not fall
            // through from it to a next one.
            if (indexInAncestor == -1)
            {
                break;
            }
            container = ancestor;
            index = indexInAncestor + 1;
            successful = true;
        }
        _state.CurrentPointer = successful ? new Pointer(container, index) : Pointer.Null;
        return successful;
    }

    /// <summary>
    /// Takes an invisible fallback choice when no visible one is pending. A single visible choice
    /// is enough to leave the decision to the player; among several fallbacks the first wins.
    /// </summary>
    private void TryFollowDefaultInvisibleChoice()
    {
        var all = _state.CurrentChoices;
        Choice? fallback = null;
        foreach (var choice in all)
        {
            if (!choice.IsInvisibleDefault)
            {
                return;
            }
            fallback ??= choice;
        }
        if (fallback is null)
        {
            return;
        }
        _state.CallStack.CurrentThread = fallback.ThreadAtGeneration.Copy();
        if (_snapshotAtLastNewline is not null)
        {
            // The look-ahead may yet be undone, so play goes on in a fork and not in the thread
            // restored from the choice.
            _state.CallStack.CurrentThread = _state.CallStack.ForkThread();
        }
        // The player chose nothing, so the turn is not counted.
        ChoosePath(fallback.Target, incrementTurnIndex: false);
    }

    /// <summary>
    /// The new position is set first, because counting visits compares it with the previous one.
    /// </summary>
    private void ChoosePath(Container target, bool incrementTurnIndex)
    {
        _state.SetChosenPath(target, incrementTurnIndex);
        VisitChangedContainersDueToDivert();
    }

    /// <summary>
    /// Builds the choice for a choice point, or gives null if it must not be shown. The operands
    /// come off in the reverse of the order they were pushed: condition, choice-only text, start
    /// text. The pops go on even after a failed condition, or leftovers would be taken as operands
    /// later.
    /// </summary>
    private Choice? ProcessChoice(ChoicePoint point)
    {
        var show = true;
        if (point.HasCondition && !IsTruthy(_state.PopEvaluationStack()))
        {
            show = false;
        }
        var startText = "";
        var choiceOnlyText = "";
        List<string>? tags = null;
        if (point.HasChoiceOnlyContent)
        {
            choiceOnlyText = PopChoiceStringAndTags(ref tags);
        }
        if (point.HasStartContent)
        {
            startText = PopChoiceStringAndTags(ref tags);
        }
        // The visits of the target tell whether the choice was taken before, so the target must be
        // a container that counts visits; VisitCountOf raises otherwise.
        if (point.OnceOnly && VisitCountOf(point.Target) > 0)
        {
            show = false;
        }
        if (!show)
        {
            return null;
        }
        // The start text comes first although it was popped last: "Go" and " home" give "Go home".
        var text = (startText + choiceOnlyText).Trim(' ', '\t');
        // The forked thread preserves the call stack of this moment, which ChooseChoiceIndex
        // brings back later.
        return new Choice(text, point.Target, point.IsInvisibleDefault, (IReadOnlyList<string>?)tags ?? [], _state.CallStack.ForkThread());
    }

    /// <summary>
    /// Pops a text and the tags that lie directly beneath it. The list is shared by both calls for
    /// one choice and is made only when a first tag turns up.
    /// </summary>
    private string PopChoiceStringAndTags(ref List<string>? tags)
    {
        var text = _state.PopEvaluationStack() as StringValue
            ?? throw new StoryException("Expected the text of a choice on the evaluation stack");
        while (_state.EvaluationStack.Count > 0 && _state.PeekEvaluationStack() is Tag tag)
        {
            _state.PopEvaluationStack();
            tags ??= [];
            // Tags come off last first, so each goes in at the front: A and B pushed in that order
            // end as A, B. Tags of the start text, popped second, likewise land before those of
            // the choice-only text.
            tags.Insert(0, tag.Text);
        }
        return text.Value;
    }

    /// <summary>
    /// Whatever is not a value, such as a void, counts as false and raises no error.
    /// </summary>
    private static bool IsTruthy(InkObject obj) => obj is Value value && value.IsTruthy;

    private int VisitCountOf(Container container)
    {
        // Without the flag no visits are recorded, and answering 0 would wrongly tell the story
        // that the place was never seen.
        if (!container.CountVisits)
        {
            throw new StoryException($"Read count for target ({container.Name} - on {container.Path}) unknown. The story may need to be compiled with countAllVisits flag (-c).");
        }
        return _state.VisitCount(container);
    }

    private int TurnsSince(Container container)
    {
        if (!container.CountTurns)
        {
            throw new StoryException($"TURNS_SINCE() for target ({container.Name} - on {container.Path}) unknown.");
        }
        // Visited on turn 3 and asked on turn 5 gives 2, the same turn gives 0, and -1 means that
        // no visit is recorded.
        return _state.TurnIndex(container) is { } index ? _state.CurrentTurnIndex - index : -1;
    }

    private Pointer PointerAtPath(InkPath path)
    {
        if (path.Length == 0)
        {
            return Pointer.Null;
        }
        // A final index gives its parent container plus that index, so the target may be any
        // object: "knot.2" is index 2 in knot. A final name denotes a container, which is pointed
        // at whole with index -1.
        if (path.Last.IsIndex)
        {
            var parent = _root.ContentAtPath(path, 0, path.Length - 1) as Container
                ?? throw new StoryException($"Failed to find content at path '{path}'");
            return new Pointer(parent, path.Last.Index);
        }
        var target = _root.ContentAtPath(path, 0, path.Length) as Container
            ?? throw new StoryException($"Failed to find content at path '{path}'");
        return new Pointer(target, -1);
    }

    /// <summary>
    /// For counts, which belong to a whole container; a path to anything else raises an error here.
    /// </summary>
    private Container ContainerAtPath(InkPath path) =>
        _root.ContentAtPath(path, 0, path.Length) as Container
        ?? throw new StoryException($"Failed to find content at path '{path}'");

    /// <summary>
    /// Carries out an object that is logic and returns true, so that Step does not also output it.
    /// False marks plain content, which includes choice points and containers that Step handles
    /// itself.
    /// </summary>
    private bool PerformLogicAndFlowControl(InkObject? obj)
    {
        switch (obj)
        {
            case null:
                return false;
            case Divert divert:
                PerformDivert(divert);
                return true;
            case ControlCommand command:
                PerformCommand(command);
                return true;
            case VariableAssignment assignment:
                _state.Variables.Assign(assignment, _state.PopEvaluationStack());
                return true;
            case VariableReference reference:
                InkObject found;
                if (reference.CountPathText is not null)
                {
                    found = new IntValue(VisitCountOf(reference.CountTarget));
                }
                else
                {
                    // An undeclared variable reads as 0: ink treats it as false rather than failing the story.
                    found = _state.Variables.Get(reference.Name!) ?? new IntValue(0);
                }
                _state.PushEvaluationStack(found);
                return true;
            case NativeFunction function:
                var args = function.Arity == 1 ? _unaryArgs : _binaryArgs;
                for (var i = function.Arity - 1; i >= 0; i--)
                {
                    // The last operand lies on top, so the array fills from the end: for 7 - 2 the
                    // 2 goes to index 1 and then the 7 to index 0.
                    args[i] = _state.PopEvaluationStack() as Value
                        ?? throw new StoryException($"Attempting to perform {function.Name} on a void value. Did you forget to 'return' a value from a function you called here?");
                }
                _state.PushEvaluationStack(function.Call(args, _lists));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Only notes the target in DivertedPointer; NextContent makes the jump after this step.
    /// </summary>
    private void PerformDivert(Divert divert)
    {
        // The condition is popped whether or not the divert is taken, which keeps the stack
        // balanced.
        if (divert.IsConditional && !IsTruthy(_state.PopEvaluationStack()))
        {
            return;
        }
        if (divert.VariableName is { } variable)
        {
            var contents = _state.Variables.Get(variable);
            if (contents is not DivertTargetValue target)
            {
                // Tells a missing variable, a 0 and some other value apart, as each points to a
                // different mistake in the story.
                var what = contents is null ? "could not be found"
                    : contents is IntValue { Value: 0 } ? "was empty/null (the value 0)"
                    : $"contained '{contents}'";
                throw new StoryException($"Tried to divert to a target from a variable, but the variable ({variable}) {what}.");
            }
            _state.DivertedPointer = PointerAtPath(target.Target);
        }
        else if (divert.IsExternal)
        {
            CallExternalFunction(divert.TargetPathText!, divert.ExternalArgs);
            // Returns before the push below, since an external call either finishes at once or
            // pushes its own function frame.
            return;
        }
        else
        {
            _state.DivertedPointer = divert.TargetPointer;
        }
        if (divert.PushType is { } push)
        {
            // The new frame goes on before the jump, so that the caller's frame keeps the position
            // to return to.
            _state.CallStack.Push(push, _state.OutputStream.Count);
        }
        if (_state.DivertedPointer.IsNull)
        {
            throw new StoryException($"Divert target doesn't exist: {divert.TargetPathText ?? divert.VariableName}");
        }
    }

    /// <summary>
    /// Calls the bound host function, or diverts to the ink function of the same name when none is
    /// bound and fallbacks are allowed.
    /// </summary>
    private void CallExternalFunction(string name, int argCount)
    {
        if (_externals.Find(name) is { } binding)
        {
            if (!binding.LookaheadSafe && _state.InStringEvaluation)
            {
                throw new StoryException($"External function {name} could not be called because 1) it wasn't marked as lookaheadSafe when BindExternalFunction was called and 2) the story is in the middle of string generation, either because choice text is being generated, or because you have ink like \"hello {{func()}}\". You can work around this by generating the result of your function into a temporary variable before the string or choice gets generated: ~ temp x = {name}()");
            }
            if (!binding.LookaheadSafe && _snapshotAtLastNewline is not null)
            {
                // Not run during look-ahead: the line ends here and the call happens on the next Continue.
                _sawLookaheadUnsafeFunctionAfterNewline = true;
                // The arguments can stay on the stack, because this whole state is dropped when
                // the step ends and the saved one returns.
                return;
            }
            // Checked before the array is made, so that a huge count in the story's data cannot
            // cause a huge allocation.
            if (argCount > _state.EvaluationStack.Count)
            {
                throw new StoryException($"External function '{name}' takes {argCount} argument(s), more than the evaluation stack holds ({_state.EvaluationStack.Count})");
            }
            var args = new object[argCount];
            for (var i = argCount - 1; i >= 0; i--)
            {
                // The last argument is on top of the stack, hence the loop from the end.
                args[i] = (_state.PopEvaluationStack() as Value
                    ?? throw new StoryException($"External function '{name}' got a void argument")).Boxed;
            }
            var result = binding.Function(args);
            _state.PushEvaluationStack(result is null ? VoidValue.Instance : Value.FromObject(result));
            return;
        }
        if (!AllowExternalFunctionFallbacks)
        {
            throw new StoryException($"Trying to call EXTERNAL function '{name}' which has not been bound (and ink fallbacks disabled).");
        }
        // The arguments are left on the evaluation stack, where the ink function takes them as it
        // would from an ordinary call.
        var fallback = _root.Named.GetValueOrDefault(name) as Container
            ?? throw new StoryException($"Trying to call EXTERNAL function '{name}' which has not been bound, and fallback ink function could not be found.");
        _state.CallStack.Push(PushPopType.Function, _state.OutputStream.Count);
        _state.DivertedPointer = Pointer.StartOf(fallback);
    }

    private void PerformCommand(ControlCommand command)
    {
        switch (command.Type)
        {
            case CommandType.EvalStart:
                _state.InExpressionEvaluation = true;
                break;
            case CommandType.EvalEnd:
                _state.InExpressionEvaluation = false;
                break;
            case CommandType.EvalOutput:
                var output = _state.PopEvaluationStack();
                // Text goes out as it is, a void prints nothing, and other results are written in
                // their text form.
                if (output is StringValue text)
                {
                    _state.PushToOutputStream(text);
                }
                else if (output is not VoidValue)
                {
                    _state.PushToOutputStream(new StringValue(output.ToString() ?? ""));
                }
                break;
            case CommandType.NoOp:
                break;
            case CommandType.Duplicate:
                _state.PushEvaluationStack(_state.PeekEvaluationStack());
                break;
            case CommandType.PopEvaluatedValue:
                _state.PopEvaluationStack();
                break;
            case CommandType.PopFunction:
            case CommandType.PopTunnel:
                PopFunctionOrTunnel(command.Type == CommandType.PopFunction ? PushPopType.Function : PushPopType.Tunnel);
                break;
            case CommandType.BeginString:
                _state.PushToOutputStream(command);
                // With evaluation off, the text that follows goes to the output stream behind this
                // command, until EndString collects it.
                _state.InExpressionEvaluation = false;
                break;
            case CommandType.EndString:
                TextCapture.EndString(_state);
                break;
            case CommandType.BeginTag:
                _state.PushToOutputStream(command);
                break;
            case CommandType.EndTag:
                TextCapture.EndTag(_state, command, _tagText, _tagCleaned);
                break;
            case CommandType.ChoiceCount:
                _state.PushEvaluationStack(new IntValue(_state.CurrentChoices.Count));
                break;
            case CommandType.Turns:
                _state.PushEvaluationStack(new IntValue(_state.CurrentTurnIndex + 1));
                break;
            case CommandType.TurnsSince:
            case CommandType.ReadCount:
                // Both commands take a divert target and differ only in the count they read, so
                // they share the lookup.
                var targetValue = _state.PopEvaluationStack() as DivertTargetValue
                    ?? throw new StoryException(command.Type == CommandType.TurnsSince
                        ? "TURNS_SINCE expected a divert target (knot, stitch, label name)"
                        : "READ_COUNT expected a divert target (knot, stitch, label name)");
                var target = ContainerAtPath(targetValue.Target);
                _state.PushEvaluationStack(new IntValue(command.Type == CommandType.TurnsSince ? TurnsSince(target) : VisitCountOf(target)));
                break;
            case CommandType.Random:
                PerformRandom();
                break;
            case CommandType.SeedRandom:
                var seed = _state.PopEvaluationStack() as IntValue
                    ?? throw new StoryException("SEED_RANDOM expects an integer seed");
                _state.StorySeed = seed.Value;
                // The draws must restart with the seed, just as in the StorySeed setter.
                _state.PreviousRandom = 0;
                _state.PushEvaluationStack(VoidValue.Instance);
                break;
            case CommandType.VisitIndex:
                // Zero-based, so the first visit gives 0.
                _state.PushEvaluationStack(new IntValue(VisitCountOf(_state.CurrentPointer.Container!) - 1));
                break;
            case CommandType.SequenceShuffleIndex:
                _state.PushEvaluationStack(new IntValue(NextSequenceShuffleIndex()));
                break;
            // Nothing happens here because Step pushes the thread once the pointer has moved on.
            case CommandType.StartThread:
                break;
            case CommandType.Done:
                // Inside a thread DONE ends only that thread, and play returns to where it was
                // started. Otherwise it ends the flow, and the safe exit tells CheckEndOfContent
                // that this was intended.
                if (_state.CallStack.CanPopThread)
                {
                    _state.CallStack.PopThread();
                }
                else
                {
                    _state.DidSafeExit = true;
                    _state.CurrentPointer = Pointer.Null;
                }
                break;
            case CommandType.End:
                _state.ForceEnd(_root);
                break;
            case CommandType.ListFromInt:
                ListCommands.ListFromInt(_state, _lists);
                break;
            case CommandType.ListRange:
                ListCommands.ListRange(_state);
                break;
            case CommandType.ListRandom:
                PerformListRandom();
                break;
            default:
                throw new StoryException($"Unhandled command {command.Type}");
        }
    }

    /// <summary>
    /// Returns from a function or tunnel after checking that the open frame is of that type, so a
    /// return cannot unwind the wrong kind of call.
    /// </summary>
    private void PopFunctionOrTunnel(PushPopType type)
    {
        DivertTargetValue? overrideTarget = null;
        if (type == PushPopType.Tunnel)
        {
            // A tunnel return always finds an entry on the stack: a target that replaces the
            // return position, or a void when there is none.
            var popped = _state.PopEvaluationStack();
            overrideTarget = popped as DivertTargetValue;
            if (overrideTarget is null && popped is not VoidValue)
            {
                throw new StoryException("Expected void if ->-> doesn't override target");
            }
        }
        var frame = _state.CallStack.CurrentFrame;
        if (frame.Type != type || !_state.CallStack.CanPop)
        {
            var found = type == PushPopType.Function ? "function return statement (~ return)" : "tunnel onwards statement (->->)";
            var expected = !_state.CallStack.CanPop ? "end of flow (-> END or choice)"
                : frame.Type == PushPopType.Function ? "function return statement (~ return)" : "tunnel onwards statement (->->)";
            throw new StoryException($"Found {found}, when expected {expected}");
        }
        _state.PopCallStack();
        if (overrideTarget is not null)
        {
            // Set after the pop, so that the jump moves the caller's frame, overriding the place
            // it would have resumed.
            _state.DivertedPointer = PointerAtPath(overrideTarget.Target);
        }
    }

    private void PerformRandom()
    {
        // The maximum was pushed last and so comes off first; swapping these two pops would swap
        // the bounds.
        var max = _state.PopEvaluationStack() as IntValue
            ?? throw new StoryException("Invalid value for the maximum parameter of RANDOM(min, max)");
        var min = _state.PopEvaluationStack() as IntValue
            ?? throw new StoryException("Invalid value for the minimum parameter of RANDOM(min, max)");
        _state.PushEvaluationStack(new IntValue(RandomDraws.Range(_state, min.Value, max.Value)));
    }

    private int NextSequenceShuffleIndex()
    {
        var count = _state.PopEvaluationStack() as IntValue
            ?? throw new StoryException("Expected the number of elements in the sequence for the shuffle index");
        var sequenceCount = (_state.PopEvaluationStack() as IntValue
            ?? throw new StoryException("Expected the visit count of the sequence for the shuffle index")).Value;
        var sequence = _state.CurrentPointer.Container!;
        // Each element of a sequence takes at least one step of its container's content.
        if (count.Value > sequence.Content.Count)
        {
            throw new StoryException($"A shuffle of {count.Value} elements can't lie in a container of {sequence.Content.Count} items");
        }
        // The visit count selects both the round and the place in it: with 3 elements, a count of
        // 7 is round 2, place 1. The path and seed make a given sequence repeat its order in a
        // replay.
        return RandomDraws.ShuffleIndex(_state.StorySeed, sequence.PathText, count.Value, sequenceCount);
    }

    private void PerformListRandom()
    {
        var list = (_state.PopEvaluationStack() as ListValue
            ?? throw new StoryException("Expected a list for LIST_RANDOM")).Value;
        // An empty list draws nothing and pushes an empty list, so the story gets a value either
        // way.
        _state.PushEvaluationStack(new ListValue(RandomDraws.ItemOf(_state, list)));
    }
}
