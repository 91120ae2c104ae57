/*
 * Runs list commands against the evaluation stack: each pops its operands, last pushed first, and
 * pushes one new ListValue. An operand of the wrong type raises a StoryException, by which time
 * operands have already left the stack.
 */
namespace Brim.Ink;

/// <summary>The list commands of the format: a list item from its number, and the items of a list within a range.</summary>
internal static class ListCommands
{
    public static void ListFromInt(StoryState state, ListDefinitions lists)
    {
        var value = state.PopEvaluationStack() as IntValue
            ?? throw new StoryException("Passed non-integer when creating a list element from a numerical value.");
        var listName = state.PopEvaluationStack() as StringValue
            ?? throw new StoryException("Expected the name of a list when creating a list element from a numerical value.");
        if (!lists.Exists(listName.Value))
        {
            throw new StoryException($"Failed to find LIST called {listName.Value}");
        }
        var list = new InkList();
        // An unknown list name is an error, but a number without an item isn't: it pushes an empty
        // list.
        if (lists.TryGetItemWithValue(listName.Value, value.Value, out var item))
        {
            list.Add(item, value.Value);
        }
        state.PushEvaluationStack(new ListValue(list));
    }

    public static void ListRange(StoryState state)
    {
        var max = state.PopEvaluationStack() as Value;
        var min = state.PopEvaluationStack() as Value;
        var target = state.PopEvaluationStack() as ListValue;
        if (target is null || min is null || max is null)
        {
            throw new StoryException("Expected a list, a minimum and a maximum for LIST_RANGE");
        }
        // A list serves as a bound through its lowest item for the minimum and its highest for the
        // maximum, so {2,5} and {3,7} select 2 to 7. An empty list counts as 0, and a float loses
        // its fraction: 2.9 becomes 2.
        static int Bound(Value v, bool upper) => v switch
        {
            IntValue i => i.Value,
            ListValue l => upper ? l.Value.MaxItem.Value : l.Value.MinItem.Value,
            FloatValue f => (int)f.Value,
            _ => throw new StoryException("LIST_RANGE bounds must be numbers or lists"),
        };
        state.PushEvaluationStack(new ListValue(target.Value.SubRange(Bound(min, false), Bound(max, true))));
    }
}
