namespace Brim.Ink;

/// <summary>The story's list definitions: each list's items and their numbers.</summary>
internal sealed class ListDefinitions
{
    private readonly Dictionary<string, Dictionary<string, int>> _lists = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ListValue> _singleItems = new(StringComparer.Ordinal);

    public void Add(string listName, Dictionary<string, int> items)
    {
        _lists[listName] = items;
        foreach (var (name, value) in items)
        {
            var single = new ListValue(new InkList(new InkListItem(listName, name), value));
            _singleItems[name] = single;
            _singleItems[listName + "." + name] = single;
        }
    }

    public bool Exists(string listName) => _lists.ContainsKey(listName);

    /// <summary>A list holding the one item that a bare or qualified item name denotes, or null.</summary>
    public ListValue? SingleItemList(string name) => _singleItems.GetValueOrDefault(name);

    public bool TryGetItemWithValue(string listName, int value, out InkListItem item)
    {
        if (_lists.TryGetValue(listName, out var items))
        {
            foreach (var (name, itemValue) in items)
            {
                if (itemValue == value)
                {
                    item = new InkListItem(listName, name);
                    return true;
                }
            }
        }
        item = default;
        return false;
    }

    public int? ValueOf(InkListItem item) =>
        _lists.TryGetValue(item.OriginName, out var items) && items.TryGetValue(item.ItemName, out var v) ? v : null;

    /// <summary>Every item of the lists that <paramref name="list"/> draws from. Like every list an operation makes, an empty result keeps no origins.</summary>
    public InkList All(InkList list)
    {
        var result = new InkList();
        foreach (var origin in list.OriginNames)
        {
            if (_lists.TryGetValue(origin, out var items))
            {
                foreach (var (name, value) in items)
                {
                    result.Add(new InkListItem(origin, name), value);
                }
            }
        }
        return result;
    }

    /// <summary>The items of the lists that <paramref name="list"/> draws from, that it does not hold.</summary>
    public InkList Invert(InkList list)
    {
        var result = new InkList();
        foreach (var origin in list.OriginNames)
        {
            if (_lists.TryGetValue(origin, out var items))
            {
                foreach (var (name, value) in items)
                {
                    var item = new InkListItem(origin, name);
                    if (!list.Contains(item))
                    {
                        result.Add(item, value);
                    }
                }
            }
        }
        return result;
    }

    /// <summary>Each item moved by <paramref name="delta"/> within its own list; items that fall off the list are dropped.</summary>
    public InkList Shift(InkList list, int delta)
    {
        var result = new InkList();
        foreach (var (item, value) in list.Items)
        {
            if (TryGetItemWithValue(item.OriginName, value + delta, out var moved))
            {
                result.Add(moved, value + delta);
            }
        }
        return result;
    }
}
