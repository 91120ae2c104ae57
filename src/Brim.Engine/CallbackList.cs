namespace Brim.Engine;

/// <summary>
/// The components that get one kind of per-frame callback. Removal leaves a hole that is compacted after the
/// pass, so components may be switched on and off while the list is being walked; ones added during a pass wait
/// for the next.
/// </summary>
internal sealed class CallbackList
{
    private readonly Func<ScriptComponent, int> _getSlot;
    private readonly Action<ScriptComponent, int> _setSlot;
    private ScriptComponent?[] _items = new ScriptComponent?[64];
    private int _count;
    private int _holes;
    private int _walking;

    public CallbackList(Func<ScriptComponent, int> getSlot, Action<ScriptComponent, int> setSlot)
    {
        _getSlot = getSlot;
        _setSlot = setSlot;
    }

    public int Count => _count - _holes;

    public void Add(ScriptComponent c)
    {
        if (_getSlot(c) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = c;
        _setSlot(c, _count);
        _count++;
    }

    public void Remove(ScriptComponent c)
    {
        var slot = _getSlot(c);
        if (slot < 0) return;
        _items[slot] = null;
        _setSlot(c, -1);
        _holes++;
        if (_walking == 0) Compact();
    }

    public void Walk(Action<ScriptComponent> call)
    {
        _walking++;
        try
        {
            var end = _count;
            for (var i = 0; i < end; i++)
            {
                var c = _items[i];
                if (c is null) continue;
                try
                {
                    call(c);
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e);
                }
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && _holes > 0) Compact();
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            if (w != r)
            {
                _items[w] = c;
                _setSlot(c, w);
            }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
