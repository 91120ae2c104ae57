/*
 * Applies one named operator or function to operands that Story has popped off the evaluation
 * stack. TryCreate makes an instance only for a name in the arity table, and Call then branches
 * twice: first on the number of operands, then on their kind. One operand goes to CallUnary. Two
 * operands are brought to one kind by Coerce and go to the method for that kind, except that a
 * list beside another kind goes to MixedWithList. Each of these methods switches on Name and
 * raises a StoryException for an operator that its kind does not define.
 */
using System.Numerics;

namespace Brim.Ink;

/// <summary>An operator or built-in function of ink's expressions, applied to values popped off the evaluation stack.</summary>
internal sealed class NativeFunction : InkObject
{
    /// <summary>
    /// The keys are the full set of names that TryCreate accepts, and the numbers tell Story how
    /// many operands to pop. A name added here also needs an arm in the switch of each kind that
    /// supports it, or calling it ends in an error.
    /// </summary>
    private static readonly Dictionary<string, int> Arities = new(StringComparer.Ordinal)
    {
        ["+"] = 2, ["-"] = 2, ["/"] = 2, ["*"] = 2, ["%"] = 2, ["_"] = 1,
        ["=="] = 2, [">"] = 2, ["<"] = 2, [">="] = 2, ["<="] = 2, ["!="] = 2, ["!"] = 1,
        ["&&"] = 2, ["||"] = 2, ["MIN"] = 2, ["MAX"] = 2, ["POW"] = 2,
        ["FLOOR"] = 1, ["CEILING"] = 1, ["INT"] = 1, ["FLOAT"] = 1,
        ["?"] = 2, ["!?"] = 2, ["L^"] = 2,
        ["LIST_MIN"] = 1, ["LIST_MAX"] = 1, ["LIST_ALL"] = 1, ["LIST_COUNT"] = 1, ["LIST_VALUE"] = 1, ["LIST_INVERT"] = 1,
    };

    private NativeFunction(string name, int arity)
    {
        Name = name;
        Arity = arity;
    }

    public string Name { get; }
    public int Arity { get; }

    /// <summary>
    /// Gives null for a name outside the table, so that a caller can try other meanings for it. The
    /// match is ordinal: "MIN" is found, "min" is not.
    /// </summary>
    public static NativeFunction? TryCreate(string name) =>
        Arities.TryGetValue(name, out var arity) ? new NativeFunction(name, arity) : null;

    /// <summary>
    /// The operands stand in the order they were written, so for 7 - 2 args[0] is 7 and args[1] is
    /// 2. Story passes arrays that it fills again for the next call, so the array itself must not
    /// be kept in a result.
    /// </summary>
    public Value Call(Value[] args, ListDefinitions lists)
    {
        if (Arity == 1)
        {
            return CallUnary(args[0], lists);
        }
        var (a, b) = (args[0], args[1]);
        // This must come before Coerce, which handles only operands that are not lists. Two lists
        // share a kind and pass on to List below.
        if (a.Kind != b.Kind && (a is ListValue || b is ListValue))
        {
            return MixedWithList(a, b, lists);
        }
        (a, b) = Coerce(a, b);
        // Both operands have the same kind by now, which is what makes the casts of b hold.
        return a switch
        {
            IntValue x => Int(x.Value, ((IntValue)b).Value),
            FloatValue x => Float(x.Value, ((FloatValue)b).Value),
            StringValue x => String(x.Value, ((StringValue)b).Value),
            BoolValue x => Bool(x.Value, ((BoolValue)b).Value),
            ListValue x => List(x.Value, ((ListValue)b).Value),
            DivertTargetValue x => Divert(x, (DivertTargetValue)b),
            _ => throw Unsupported(a.Kind),
        };
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that it can stand in the throw expressions
    /// of the switch arms.
    /// </summary>
    private StoryException Unsupported(ValueKind kind) => new($"Cannot perform operation {Name} on {kind}");

    /// <summary>
    /// A list beside a value of another kind: the logical operators take each side's truth, a list plus or minus a
    /// number moves its items along their lists, and nothing else is defined.
    /// </summary>
    private Value MixedWithList(Value a, Value b, ListDefinitions lists)
    {
        switch (Name)
        {
            case "&&":
                return BoolValue.Of(a.IsTruthy && b.IsTruthy);
            case "||":
                return BoolValue.Of(a.IsTruthy || b.IsTruthy);
            // The list must be on the left and the number must be an int, so 1 + list and list +
            // 1.5 both reach the default. For an item numbered 2, "- 1" shifts by -1 and gives the
            // item numbered 1 of the same list, or nothing when the list has no such number.
            case "+" or "-" when a is ListValue list && b is IntValue n:
                return new ListValue(lists.Shift(list.Value, Name == "+" ? n.Value : -n.Value));
            default:
                throw new StoryException($"Can not call use {Name} operation on {a.Kind} and {b.Kind}");
        }
    }

    /// <summary>Brings two operands that are not lists to one kind: the higher of the two.</summary>
    private (Value, Value) Coerce(Value a, Value b)
    {
        if (a.Kind == b.Kind)
        {
            return (a, b);
        }
        // The numeric order of ValueKind decides which operand is converted, so reordering that
        // enum would change the results of mixed expressions.
        var kind = a.Kind > b.Kind ? a.Kind : b.Kind;
        // A null from Cast means that the operand has no form in the target kind; the error then
        // names the operand's own kind.
        var ca = a.Cast(kind) ?? throw Unsupported(a.Kind);
        var cb = b.Cast(kind) ?? throw Unsupported(b.Kind);
        return (ca, cb);
    }

    private Value CallUnary(Value v, ListDefinitions lists)
    {
        switch (v)
        {
            case IntValue i:
                // An int is already whole, so rounding hands back the operand itself.
                return Name switch
                {
                    "_" => new IntValue(-i.Value),
                    "!" => BoolValue.Of(i.Value == 0),
                    "FLOOR" or "CEILING" or "INT" => i,
                    "FLOAT" => new FloatValue(i.Value),
                    _ => throw Unsupported(v.Kind),
                };
            case FloatValue f:
                // Only INT changes the kind; FLOOR and CEILING stay floats. The cast cuts toward
                // zero where FLOOR goes down: -2.7 gives -3 from FLOOR but -2 from INT.
                return Name switch
                {
                    "_" => new FloatValue(-f.Value),
                    "!" => BoolValue.Of(f.Value == 0f),
                    "FLOOR" => new FloatValue(MathF.Floor(f.Value)),
                    "CEILING" => new FloatValue(MathF.Ceiling(f.Value)),
                    "INT" => new IntValue((int)f.Value),
                    "FLOAT" => f,
                    _ => throw Unsupported(v.Kind),
                };
            case BoolValue b:
                // Apart from "!", a boolean acts as the number 1 or 0, so negating true gives the
                // int -1.
                return Name switch
                {
                    "!" => BoolValue.Of(!b.Value),
                    "_" => new IntValue(b.Value ? -1 : 0),
                    "INT" or "FLOOR" or "CEILING" => new IntValue(b.Value ? 1 : 0),
                    "FLOAT" => new FloatValue(b.Value ? 1f : 0f),
                    _ => throw Unsupported(v.Kind),
                };
            case ListValue l:
                // LIST_ALL and LIST_INVERT need the definitions, because a list value holds only
                // its own items and not the others it could have held. LIST_VALUE is the number of
                // the highest item.
                return Name switch
                {
                    // Unlike a number's, a list's negation is a number.
                    "!" => new IntValue(l.Value.Count == 0 ? 1 : 0),
                    "LIST_MIN" => new ListValue(l.Value.MinAsList()),
                    "LIST_MAX" => new ListValue(l.Value.MaxAsList()),
                    "LIST_ALL" => new ListValue(lists.All(l.Value)),
                    "LIST_COUNT" => new IntValue(l.Value.Count),
                    "LIST_VALUE" => new IntValue(l.Value.MaxItem.Value),
                    "LIST_INVERT" => new ListValue(lists.Invert(l.Value)),
                    _ => throw Unsupported(v.Kind),
                };
            // Texts and divert targets have no operators of one operand, so even "!" on a text
            // raises an error.
            default:
                throw Unsupported(v.Kind);
        }
    }

    /// <summary>
    /// Division cuts toward zero, so 7 / 2 is 3 and -7 % 3 is -1. The remainder for a divisor of -1
    /// is given as 0 outright, because the runtime raises an overflow for int.MinValue % -1. POW
    /// yields a float even for two ints. Names not listed go to Comparison, whose null becomes the
    /// error.
    /// </summary>
    private Value Int(int x, int y) => Name switch
    {
        "+" => new IntValue(x + y),
        "-" => new IntValue(x - y),
        "*" => new IntValue(x * y),
        // The one quotient beyond 32 bits, int.MinValue / -1, wraps as sums and products do rather than trapping.
        "/" => y == 0 ? throw new StoryException("Division by zero") : new IntValue(y == -1 ? unchecked(-x) : x / y),
        "%" => y == 0 ? throw new StoryException("Division by zero") : new IntValue(y == -1 ? 0 : x % y),
        "MIN" => new IntValue(Math.Min(x, y)),
        "MAX" => new IntValue(Math.Max(x, y)),
        "POW" => new FloatValue((float)Math.Pow(x, y)),
        _ => Comparison(x, y) ?? throw Unsupported(ValueKind.Int),
    };

    /// <summary>
    /// A zero divisor raises nothing here, unlike in Int: 1 / 0 gives infinity and 1 % 0 gives NaN,
    /// as floating-point arithmetic defines.
    /// </summary>
    private Value Float(float x, float y) => Name switch
    {
        "+" => new FloatValue(x + y),
        "-" => new FloatValue(x - y),
        "*" => new FloatValue(x * y),
        "/" => new FloatValue(x / y),
        "%" => new FloatValue(x % y),
        "MIN" => new FloatValue(MathF.Min(x, y)),
        "MAX" => new FloatValue(MathF.Max(x, y)),
        "POW" => new FloatValue((float)Math.Pow(x, y)),
        _ => Comparison(x, y) ?? throw Unsupported(ValueKind.Float),
    };

    /// <summary>The comparisons and logical operators, alike for both kinds of number; null for any other operator.</summary>
    private BoolValue? Comparison<T>(T x, T y) where T : INumber<T> => Name switch
    {
        "==" => BoolValue.Of(x == y),
        "!=" => BoolValue.Of(x != y),
        ">" => BoolValue.Of(x > y),
        "<" => BoolValue.Of(x < y),
        ">=" => BoolValue.Of(x >= y),
        "<=" => BoolValue.Of(x <= y),
        "&&" => BoolValue.Of(x != T.Zero && y != T.Zero),
        "||" => BoolValue.Of(x != T.Zero || y != T.Zero),
        _ => null,
    };

    /// <summary>The longest text that joining may make: far beyond any line of a story, and short of what a text that doubles itself in a loop would take of memory.</summary>
    public const int MaxTextLength = 1 << 24;

    /// <summary>
    /// The joined length is checked before the texts are joined, so an oversized text is never
    /// allocated. Equality and containment compare ordinally, so case matters, and the ordering
    /// operators are not defined for texts.
    /// </summary>
    private Value String(string x, string y) => Name switch
    {
        "+" => (long)x.Length + y.Length > MaxTextLength
            ? throw new StoryException($"Joining texts of {x.Length} and {y.Length} characters makes more than {MaxTextLength}")
            : new StringValue(x + y),
        "==" => BoolValue.Of(x == y),
        "!=" => BoolValue.Of(x != y),
        "?" => BoolValue.Of(x.Contains(y, StringComparison.Ordinal)),
        "!?" => BoolValue.Of(!x.Contains(y, StringComparison.Ordinal)),
        _ => throw Unsupported(ValueKind.String),
    };

    /// <summary>
    /// The fallback makes true + true the int 2 and lets true &gt; false compare 1 with 0. Dividing
    /// by false therefore raises the division by zero error, and an operator that Int lacks is
    /// reported as unsupported on an int.
    /// </summary>
    private Value Bool(bool x, bool y) => Name switch
    {
        "==" => BoolValue.Of(x == y),
        "!=" => BoolValue.Of(x != y),
        "&&" => BoolValue.Of(x && y),
        "||" => BoolValue.Of(x || y),
        // Arithmetic on two booleans works on their numbers.
        _ => Int(x ? 1 : 0, y ? 1 : 0),
    };

    /// <summary>
    /// A list counts as true when it holds at least one item, whatever the items' numbers are. The
    /// "?" operator asks whether the left list holds all items of the right one: (a, b) ? (b) is
    /// true and (b) ? (a, b) is false.
    /// </summary>
    private Value List(InkList x, InkList y) => Name switch
    {
        "+" => new ListValue(x.Union(y)),
        "-" => new ListValue(x.Without(y)),
        "L^" => new ListValue(x.Intersect(y)),
        "?" => BoolValue.Of(x.ContainsAll(y)),
        "!?" => BoolValue.Of(!x.ContainsAll(y)),
        "==" => BoolValue.Of(x.SameItems(y)),
        "!=" => BoolValue.Of(!x.SameItems(y)),
        ">" => BoolValue.Of(x.GreaterThan(y)),
        "<" => BoolValue.Of(x.LessThan(y)),
        ">=" => BoolValue.Of(x.GreaterThanOrEquals(y)),
        "<=" => BoolValue.Of(x.LessThanOrEquals(y)),
        "&&" => BoolValue.Of(x.Count > 0 && y.Count > 0),
        "||" => BoolValue.Of(x.Count > 0 || y.Count > 0),
        _ => throw Unsupported(ValueKind.List),
    };

    /// <summary>
    /// Targets are compared by the text of their paths, so two values made separately for the same
    /// path are equal. They have no other operators.
    /// </summary>
    private Value Divert(DivertTargetValue x, DivertTargetValue y) => Name switch
    {
        "==" => BoolValue.Of(x.Target.ToString() == y.Target.ToString()),
        "!=" => BoolValue.Of(x.Target.ToString() != y.Target.ToString()),
        _ => throw Unsupported(ValueKind.DivertTarget),
    };
}
