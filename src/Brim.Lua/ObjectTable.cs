namespace Brim.Lua;

/// <summary>
/// The C# side of the objects that scripts hold: a handle per userdata, and for reference types the handle of the
/// object's one live userdata.
/// </summary>
/// <remarks>
/// A userdata stores only its handle; the slot keeps the object alive until Lua collects the userdata and its
/// <c>__gc</c> frees the slot. Lua clears a weak cache entry before it runs that finalizer, so for a moment an object
/// can have a new userdata while the old one still awaits collection: <see cref="Release"/> then leaves the object's
/// newer handle in place.
/// </remarks>
internal sealed class ObjectTable
{
    private readonly Dictionary<object, int> _handles = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<int> _free = new();
    private object?[] _slots = new object?[256];
    // Handle 0 is never given out: it is a finalized userdata's (UserData.NoHandle).
    private int _next = 1;

    public int Count => _next - 1 - _free.Count;

    public object? this[int handle] => (uint)handle < (uint)_slots.Length ? _slots[handle] : null;

    public bool TryGetHandle(object value, out int handle) => _handles.TryGetValue(value, out handle);

    /// <summary>Adds a slot; identity-tracked objects are found again by <see cref="TryGetHandle"/>.</summary>
    public int Add(object value, bool trackIdentity)
    {
        int handle;
        if (_free.Count > 0)
        {
            handle = _free.Pop();
        }
        else
        {
            handle = _next++;
            if (handle == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        }
        _slots[handle] = value;
        if (trackIdentity) _handles[value] = handle;
        return handle;
    }

    public void Release(int handle)
    {
        if ((uint)handle >= (uint)_slots.Length || _slots[handle] is not { } value) return;
        if (_handles.TryGetValue(value, out var current) && current == handle) _handles.Remove(value);
        _slots[handle] = null;
        _free.Push(handle);
    }
}
