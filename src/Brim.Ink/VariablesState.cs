namespace Brim.Ink;

/// <summary>The story's global variables, and the look-up of temporaries and <c>ref</c> parameters through the call stack.</summary>
internal sealed class VariablesState(CallStack callStack, ListDefinitions lists)
{
    private readonly Dictionary<string, InkObject> _globals = new(StringComparer.Ordinal);

    public CallStack CallStack { get; set; } = callStack;
    public StatePatch? Patch { get; set; }

    public bool GlobalExists(string name) =>
        _globals.ContainsKey(name) || (Patch is not null && Patch.TryGetGlobal(name, out _));

    /// <summary>The value of a variable, following <c>ref</c> pointers; null when there is none.</summary>
    public InkObject? Get(string name, int context = -1)
    {
        var value = GetRaw(name, context);
        for (var hops = 0; value is VariablePointerValue pointer; hops++)
        {
            CheckChain(name, hops);
            value = GetRaw(pointer.Name, pointer.Context);
        }
        return value;
    }

    private InkObject? GetRaw(string name, int context)
    {
        if (context is 0 or -1)
        {
            if (Patch is not null && Patch.TryGetGlobal(name, out var patched))
            {
                return patched;
            }
            if (_globals.TryGetValue(name, out var global))
            {
                return global;
            }
            if (lists.SingleItemList(name) is { } item)
            {
                return item;
            }
        }
        return CallStack.GetTemporary(name, context);
    }

    public void Assign(VariableAssignment assignment, InkObject value)
    {
        var name = assignment.Name;
        var context = -1;
        bool setGlobal;
        if (assignment.IsNewDeclaration)
        {
            setGlobal = assignment.IsGlobal;
            if (value is VariablePointerValue pointer)
            {
                value = ResolvePointer(pointer);
            }
        }
        else
        {
            setGlobal = GlobalExists(name);
            // Assigning through a ref parameter writes the variable it points at.
            for (var hops = 0; GetRaw(name, context) is VariablePointerValue existing; hops++)
            {
                CheckChain(assignment.Name, hops);
                name = existing.Name;
                context = existing.Context;
                setGlobal = context == 0;
            }
        }
        if (setGlobal)
        {
            SetGlobal(name, value);
        }
        else
        {
            CallStack.SetTemporary(name, value, assignment.IsNewDeclaration, context);
        }
    }

    /// <summary>
    /// A ref leads to a variable of an earlier frame or to a global, so a chain is never longer than the call stack;
    /// a longer one goes round in a circle, which only damaged content can make.
    /// </summary>
    private void CheckChain(string name, int hops)
    {
        if (hops > CallStack.Frames.Count)
        {
            throw new StoryException($"The variable {name} refers back to itself through ref parameters");
        }
    }

    public void SetGlobal(string name, InkObject value)
    {
        var old = Patch is not null && Patch.TryGetGlobal(name, out var p) ? p : _globals.GetValueOrDefault(name);
        if (old is not null)
        {
            RetainListOrigins(old, value);
        }
        if (Patch is not null)
        {
            Patch.SetGlobal(name, value);
        }
        else
        {
            _globals[name] = value;
        }
    }

    public void ApplyPatch()
    {
        if (Patch is null)
        {
            return;
        }
        foreach (var (name, value) in Patch.Globals)
        {
            _globals[name] = value;
        }
    }

    private VariablePointerValue ResolvePointer(VariablePointerValue pointer)
    {
        var context = pointer.Context;
        if (context == -1)
        {
            context = GlobalExists(pointer.Name) ? 0 : CallStack.CurrentFrameIndex;
        }
        return GetRaw(pointer.Name, context) as VariablePointerValue ?? new VariablePointerValue(pointer.Name, context);
    }

    /// <summary>An empty list assigned over a list keeps the old list's definitions, so LIST_ALL still knows them.</summary>
    public static void RetainListOrigins(InkObject old, InkObject value)
    {
        if (old is ListValue oldList && value is ListValue newList && newList.Value.Count == 0)
        {
            newList.Value.SetInitialOrigins(oldList.Value.OriginNames);
        }
    }
}
