namespace Brim.Ink;

/// <summary>The threads of the story's flow, each a stack of tunnel and function frames with their temporary variables.</summary>
internal sealed class CallStack
{
    /// <summary>
    /// The most frames that the live threads and the current choices' threads may hold together: more than any story's
    /// calls and threads need, and few enough that content which recurses or forks without end can't exhaust memory.
    /// </summary>
    public const int MaxFrames = 100_000;

    private readonly List<Thread> _threads = [];
    private int _threadCounter;

    /// <summary>The frames of all live threads.</summary>
    public int FrameCount { get; private set; }

    public CallStack(Container root)
    {
        Reset(root);
    }

    private CallStack(CallStack other)
    {
        foreach (var thread in other._threads)
        {
            _threads.Add(thread.Copy());
        }
        _threadCounter = other._threadCounter;
        FrameCount = other.FrameCount;
    }

    public Thread CurrentThread
    {
        get => _threads[^1];
        set
        {
            _threads.Clear();
            _threads.Add(value);
            FrameCount = value.Frames.Count;
        }
    }

    public List<Frame> Frames => CurrentThread.Frames;
    public Frame CurrentFrame => Frames[^1];
    public int CurrentFrameIndex => Frames.Count - 1;
    public bool CanPop => Frames.Count > 1;
    public bool CanPopThread => _threads.Count > 1;

    public CallStack Copy() => new(this);

    public void Reset(Container root)
    {
        _threads.Clear();
        var thread = new Thread();
        thread.Frames.Add(new Frame(PushPopType.Tunnel, Pointer.StartOf(root), false));
        _threads.Add(thread);
        _threadCounter = 0;
        FrameCount = 1;
    }

    public bool CanPopType(PushPopType type) => CanPop && CurrentFrame.Type == type;

    /// <summary>Raises a story error when <paramref name="more"/> frames would take the flow past <see cref="MaxFrames"/>, with <paramref name="held"/> frames held elsewhere.</summary>
    public void CheckRoomFor(int more, int held = 0)
    {
        if ((long)FrameCount + held + more > MaxFrames)
        {
            throw new StoryException($"The story's calls and threads hold more than {MaxFrames} frames: a function, tunnel or thread that never returns?");
        }
    }

    public void Push(PushPopType type, int outputStreamLength)
    {
        CheckRoomFor(1);
        FrameCount++;
        Frames.Add(new Frame(type, CurrentFrame.Pointer, false)
        {
            FunctionStartInOutput = type == PushPopType.Function ? outputStreamLength : -1,
        });
    }

    public void Pop(PushPopType? type)
    {
        if (!CanPop || (type is { } t && CurrentFrame.Type != t))
        {
            throw new StoryException("Mismatched push/pop in the call stack");
        }
        Frames.RemoveAt(Frames.Count - 1);
        FrameCount--;
    }

    public void PushThread()
    {
        CheckRoomFor(Frames.Count);
        var thread = CurrentThread.Copy();
        thread.Index = ++_threadCounter;
        _threads.Add(thread);
        FrameCount += thread.Frames.Count;
    }

    public void PopThread()
    {
        if (!CanPopThread)
        {
            throw new StoryException("Can't pop the last thread");
        }
        FrameCount -= CurrentThread.Frames.Count;
        _threads.RemoveAt(_threads.Count - 1);
    }

    public Thread ForkThread()
    {
        var thread = CurrentThread.Copy();
        thread.Index = ++_threadCounter;
        return thread;
    }

    /// <summary>The context (1-based frame number) that holds a temporary of this name in the current frame, or 0 for the globals.</summary>
    public int ContextForVariableNamed(string name) =>
        CurrentFrame.TryGetTemporary(name, out _) ? CurrentFrameIndex + 1 : 0;

    public InkObject? GetTemporary(string name, int context)
    {
        if (context == -1)
        {
            context = CurrentFrameIndex + 1;
        }
        // Context 0 is the globals, which hold no temporaries; a context beyond the stack is a stale reference.
        if (context < 1 || context > Frames.Count)
        {
            return null;
        }
        return Frames[context - 1].TryGetTemporary(name, out var value) ? value : null;
    }

    public void SetTemporary(string name, InkObject value, bool declareNew, int context)
    {
        if (context == -1)
        {
            context = CurrentFrameIndex + 1;
        }
        if (context < 1 || context > Frames.Count)
        {
            throw new StoryException($"Could not find temporary variable to set: {name} (no call-stack frame {context})");
        }
        var frame = Frames[context - 1];
        if (frame.TryGetTemporary(name, out var old))
        {
            VariablesState.RetainListOrigins(old, value);
        }
        else if (!declareNew)
        {
            throw new StoryException("Could not find temporary variable to set: " + name);
        }
        frame.SetTemporary(name, value);
    }

    /// <summary>One frame: a tunnel or function call, or the flow's base.</summary>
    internal sealed class Frame(PushPopType type, Pointer pointer, bool inExpressionEvaluation)
    {
        public PushPopType Type { get; } = type;
        public Pointer Pointer { get; set; } = pointer;
        public bool InExpressionEvaluation { get; set; } = inExpressionEvaluation;
        // Made on the first temporary: most frames have none, and every look-ahead copies every frame.
        private Dictionary<string, InkObject>? _temporaries;

        /// <summary>Where the function's output began, so that its trailing white space can be trimmed; -1 when not trimming.</summary>
        public int FunctionStartInOutput { get; set; } = -1;

        public bool TryGetTemporary(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out InkObject? value)
        {
            value = null;
            return _temporaries is not null && _temporaries.TryGetValue(name, out value);
        }

        public void SetTemporary(string name, InkObject value) => (_temporaries ??= new(StringComparer.Ordinal))[name] = value;

        public Frame Copy() => new(Type, Pointer, InExpressionEvaluation)
        {
            _temporaries = _temporaries is null ? null : new Dictionary<string, InkObject>(_temporaries, StringComparer.Ordinal),
            FunctionStartInOutput = FunctionStartInOutput,
        };
    }

    /// <summary>One strand of flow; choices remember the thread they were made in.</summary>
    internal sealed class Thread
    {
        public List<Frame> Frames { get; } = [];
        public int Index { get; set; }
        public Pointer PreviousPointer { get; set; } = Pointer.Null;

        public Thread Copy()
        {
            var copy = new Thread { Index = Index, PreviousPointer = PreviousPointer };
            foreach (var frame in Frames)
            {
                copy.Frames.Add(frame.Copy());
            }
            return copy;
        }
    }
}
