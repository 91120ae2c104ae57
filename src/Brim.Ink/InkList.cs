/*
 * Holds a list value as a map from item to number, with the set operations and comparisons on it.
 * Union, Without, Intersect and SubRange build a new list and leave their operands alone, while
 * Add and SetInitialOrigins change the list in place. The origins come from the items while there
 * are any, and from a stored list of names once there are none, which is why several operations
 * hand the names on to their results. Comparisons of order look only at the lowest and highest
 * numbers.
 */
using System.Text;

namespace Brim.Ink;

/// <summary>One item of a list definition: its list's name and its own.</summary>
public readonly record struct InkListItem(string OriginName, string ItemName)
{
    public string FullName => OriginName + "." + ItemName;

    public override string ToString() => FullName;
}

/// <summary>A list value: a set of items, each with its number, remembering which list definitions it draws from.</summary>
public sealed class InkList
{
    private readonly Dictionary<InkListItem, int> _items = [];
    /// <summary>
    /// Read only while the list has no items; null means that no origins were recorded, and
    /// OriginNames then gives an empty list.
    /// </summary>
    private List<string>? _initialOrigins;

    public InkList()
    {
    }

    internal InkList(InkList other)
    {
        foreach (var (item, value) in other._items)
        {
            _items[item] = value;
        }
        // Taken from the property, not the field, so a copy of a filled list records the lists of
        // its actual items.
        _initialOrigins = [.. other.OriginNames];
    }

    internal InkList(InkListItem item, int value)
    {
        _items[item] = value;
    }

    public int Count => _items.Count;
    public IEnumerable<KeyValuePair<InkListItem, int>> Items => _items;

    /// <summary>The names of the definitions the list draws from: its items' lists, or for an empty list the ones it was made from.</summary>
    public IReadOnlyList<string> OriginNames
    {
        get
        {
            if (_items.Count == 0)
            {
                return _initialOrigins ?? [];
            }
            var names = new List<string>();
            foreach (var item in _items.Keys)
            {
                // Keeps each name once, in the order in which the items are met.
                if (!names.Contains(item.OriginName))
                {
                    names.Add(item.OriginName);
                }
            }
            return names;
        }
    }

    internal void SetInitialOrigins(IEnumerable<string> names) => _initialOrigins = [.. names];

    internal void Add(InkListItem item, int value) => _items[item] = value;

    internal bool Contains(InkListItem item) => _items.ContainsKey(item);

    /// <summary>
    /// The strict comparison keeps the first item met among equal numbers. An empty list gives the
    /// default pair, with number 0 and null names, so a caller that must tell the two apart checks
    /// Count first.
    /// </summary>
    internal KeyValuePair<InkListItem, int> MaxItem
    {
        get
        {
            KeyValuePair<InkListItem, int>? max = null;
            foreach (var kv in _items)
            {
                if (max is null || kv.Value > max.Value.Value)
                {
                    max = kv;
                }
            }
            return max ?? default;
        }
    }

    internal KeyValuePair<InkListItem, int> MinItem
    {
        get
        {
            KeyValuePair<InkListItem, int>? min = null;
            foreach (var kv in _items)
            {
                if (min is null || kv.Value < min.Value.Value)
                {
                    min = kv;
                }
            }
            return min ?? default;
        }
    }

    internal InkList Union(InkList other)
    {
        var result = new InkList(this);
        foreach (var (item, value) in other._items)
        {
            // For an item in both lists, the number from the other list replaces this one's.
            result._items[item] = value;
        }
        return result;
    }

    internal InkList Without(InkList other)
    {
        // The names are carried over so that a list emptied by the removal still knows its
        // definitions: {a.x} without {a.x} has no items but keeps the origin "a".
        var result = new InkList { _initialOrigins = [.. OriginNames] };
        foreach (var (item, value) in _items)
        {
            if (!other._items.ContainsKey(item))
            {
                result._items[item] = value;
            }
        }
        return result;
    }

    internal InkList Intersect(InkList other)
    {
        // Numbers come from this list, and no origins are recorded, so an empty intersection has
        // none.
        var result = new InkList();
        foreach (var (item, value) in _items)
        {
            if (other._items.ContainsKey(item))
            {
                result._items[item] = value;
            }
        }
        return result;
    }

    internal bool ContainsAll(InkList other)
    {
        // An empty list on either side gives false: it contains nothing, and it doesn't count as
        // contained in another list.
        if (other.Count == 0 || Count == 0)
        {
            return false;
        }
        foreach (var item in other._items.Keys)
        {
            if (!_items.ContainsKey(item))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// True when the whole range lies above the other: numbers {2,3} beat {1}, but not {2}, since 2
    /// &gt; 2 fails. An empty list is below a filled one, and never greater than anything.
    /// </summary>
    internal bool GreaterThan(InkList other) =>
        Count != 0 && (other.Count == 0 || MinItem.Value > other.MaxItem.Value);

    /// <summary>
    /// Compares the two ends separately, so overlapping ranges can pass: {2,4} against {1,3} is
    /// true here, though GreaterThan is false because 2 &gt; 3 fails. Two empty lists give false,
    /// even though SameItems gives true for them.
    /// </summary>
    internal bool GreaterThanOrEquals(InkList other) =>
        Count != 0 && (other.Count == 0 || (MinItem.Value >= other.MinItem.Value && MaxItem.Value >= other.MaxItem.Value));

    internal bool LessThan(InkList other) =>
        other.Count != 0 && (Count == 0 || MaxItem.Value < other.MinItem.Value);

    internal bool LessThanOrEquals(InkList other) =>
        other.Count != 0 && (Count == 0 || (MaxItem.Value <= other.MaxItem.Value && MinItem.Value <= other.MinItem.Value));

    internal bool SameItems(InkList other)
    {
        if (other.Count != Count)
        {
            return false;
        }
        // With equal counts, finding each of these items in the other list proves the sets equal;
        // the numbers aren't compared.
        foreach (var item in _items.Keys)
        {
            if (!other._items.ContainsKey(item))
            {
                return false;
            }
        }
        return true;
    }

    internal InkList MaxAsList() => Count > 0 ? new InkList(MaxItem.Key, MaxItem.Value) : new InkList();

    internal InkList MinAsList() => Count > 0 ? new InkList(MinItem.Key, MinItem.Value) : new InkList();

    /// <summary>
    /// Both bounds are inclusive: 2 to 3 over the numbers 1, 2, 3, 4 keeps 2 and 3. A minimum above
    /// the maximum gives an empty list that still has its origins.
    /// </summary>
    internal InkList SubRange(int min, int max)
    {
        var result = new InkList { _initialOrigins = [.. OriginNames] };
        foreach (var (item, value) in Ordered())
        {
            if (value >= min && value <= max)
            {
                result._items[item] = value;
            }
        }
        return result;
    }

    /// <summary>
    /// The items by number; items of equal number by their lists' names in the invariant culture's order (so "alpha"
    /// comes before "Zeta", and "b" before "B"), as the JavaScript port orders them.
    /// </summary>
    internal List<KeyValuePair<InkListItem, int>> Ordered() =>
        [.. _items.OrderBy(kv => kv.Value).ThenBy(kv => kv.Key.OriginName, StringComparer.InvariantCulture)];

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var (item, _) in Ordered())
        {
            if (sb.Length > 0)
            {
                sb.Append(", ");
            }
            // Only the item's own name is written, so items of the same name from different lists
            // look alike in the text.
            sb.Append(item.ItemName);
        }
        return sb.ToString();
    }
}
