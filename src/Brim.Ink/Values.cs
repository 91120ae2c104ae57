/*
 * Defines the typed values that the story's expressions and output work with. FromObject wraps a
 * plain .NET object, Boxed unwraps it again, and Cast converts between kinds, giving null when
 * there is no conversion, so a caller must test the result. IsTruthy decides conditions, and
 * throws for the two kinds that make no sense there. StringValue also sorts its text into newline,
 * inline white space or other once, when made, and the output rules of StoryState rely on those
 * flags.
 */
using System.Globalization;

namespace Brim.Ink;

/// <summary>The kinds of value, in the order that mixed operations promote them.</summary>
internal enum ValueKind
{
    /// <summary>
    /// The numbers carry the order: with -1, a bool ranks below an int, so the higher kind of the
    /// two is Int.
    /// </summary>
    Bool = -1,
    Int = 0,
    Float = 1,
    List = 2,
    String = 3,
    DivertTarget = 4,
    VariablePointer = 5,
}

/// <summary>A value: a literal of the story or a result on the evaluation stack. Values never change once made.</summary>
internal abstract class Value : InkObject
{
    public abstract ValueKind Kind { get; }
    public abstract bool IsTruthy { get; }

    /// <summary>The value as external functions receive it: a number, bool, string, <see cref="InkList"/> or <see cref="InkPath"/>.</summary>
    public abstract object Boxed { get; }

    /// <summary>
    /// Narrows to the two number types that values hold: a long of 5 becomes an int, but 3000000000
    /// doesn't fit and throws, while a double is rounded to the nearest float.
    /// </summary>
    public static Value FromObject(object obj) => obj switch
    {
        int i => new IntValue(i),
        long l when l is >= int.MinValue and <= int.MaxValue => new IntValue((int)l),
        float f => new FloatValue(f),
        double d => new FloatValue((float)d),
        bool b => new BoolValue(b),
        string s => new StringValue(s),
        InkList list => new ListValue(list),
        InkPath target => new DivertTargetValue(target),
        _ => throw new StoryException($"An external function returned a value ink can't hold: {obj} ({obj.GetType().Name})"),
    };

    /// <summary>This value as the given kind, or null when it has no such form.</summary>
    public virtual Value? Cast(ValueKind kind) => kind == Kind ? this : null;
}

internal sealed class BoolValue(bool value) : Value
{
    /// <summary>
    /// Of hands out these two instances, but FromObject makes new ones, so compare the Value
    /// property and not the references.
    /// </summary>
    public static readonly BoolValue True = new(true);
    public static readonly BoolValue False = new(false);

    public bool Value { get; } = value;
    public override ValueKind Kind => ValueKind.Bool;
    public override bool IsTruthy => Value;
    public override object Boxed => Value;

    public static BoolValue Of(bool b) => b ? True : False;

    /// <summary>
    /// True becomes 1, 1.0 or "true" depending on the kind; there is no form as a list, divert
    /// target or variable pointer.
    /// </summary>
    public override Value? Cast(ValueKind kind) => kind switch
    {
        ValueKind.Bool => this,
        ValueKind.Int => new IntValue(Value ? 1 : 0),
        ValueKind.Float => new FloatValue(Value ? 1f : 0f),
        ValueKind.String => new StringValue(ToString()),
        _ => null,
    };

    public override string ToString() => Value ? "true" : "false";
}

internal sealed class IntValue(int value) : Value
{
    public int Value { get; } = value;
    public override ValueKind Kind => ValueKind.Int;
    public override bool IsTruthy => Value != 0;
    public override object Boxed => Value;

    /// <summary>
    /// Any number but 0 becomes true, negative ones included. A float can't hold every large int,
    /// so 16777217 becomes 16777216.
    /// </summary>
    public override Value? Cast(ValueKind kind) => kind switch
    {
        ValueKind.Int => this,
        ValueKind.Bool => BoolValue.Of(Value != 0),
        ValueKind.Float => new FloatValue(Value),
        ValueKind.String => new StringValue(ToString()),
        _ => null,
    };

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}

internal sealed class FloatValue(float value) : Value
{
    public float Value { get; } = value;
    public override ValueKind Kind => ValueKind.Float;
    /// <summary>
    /// NaN counts as true, since it is unequal to 0.
    /// </summary>
    public override bool IsTruthy => Value != 0f;
    public override object Boxed => Value;

    /// <summary>
    /// The cast to int cuts off the fraction and doesn't round: 2.9 becomes 2 and -2.9 becomes -2.
    /// </summary>
    public override Value? Cast(ValueKind kind) => kind switch
    {
        ValueKind.Float => this,
        ValueKind.Bool => BoolValue.Of(Value != 0f),
        ValueKind.Int => new IntValue((int)Value),
        ValueKind.String => new StringValue(ToString()),
        _ => null,
    };

    /// <summary>
    /// The invariant culture keeps the text the same on every machine, "1.5" and not "1,5", and
    /// matches how StringValue parses it back.
    /// </summary>
    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}

internal sealed class StringValue : Value
{
    /// <summary>
    /// Other instances can hold the same text, so test IsNewline and not the reference.
    /// </summary>
    public static readonly StringValue Newline = new("\n");

    public StringValue(string value)
    {
        Value = value;
        IsNewline = value == "\n";
        // Assumed true until a character other than a space or tab turns up, so a text without
        // characters stays inline white space.
        IsInlineWhitespace = true;
        foreach (var c in value)
        {
            if (c != ' ' && c != '\t')
            {
                IsInlineWhitespace = false;
                break;
            }
        }
    }

    public string Value { get; }
    public bool IsNewline { get; }
    public bool IsInlineWhitespace { get; }
    /// <summary>
    /// A mixture such as a space followed by a line break has neither flag and counts as real text;
    /// PushToOutputStream has such text split before it applies its rules.
    /// </summary>
    public bool IsNonWhitespace => !IsNewline && !IsInlineWhitespace;
    public override ValueKind Kind => ValueKind.String;
    public override bool IsTruthy => Value.Length > 0;
    public override object Boxed => Value;

    public override Value? Cast(ValueKind kind)
    {
        if (kind == ValueKind.String)
        {
            return this;
        }
        // Spaces around the number and a leading sign are accepted, so " 12 " gives 12, but "1.5"
        // is no int and gives null.
        if (kind == ValueKind.Int && int.TryParse(Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i))
        {
            return new IntValue(i);
        }
        if (kind == ValueKind.Float && float.TryParse(Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
        {
            return new FloatValue(f);
        }
        // Reached for text that doesn't parse and for the other kinds; "true" is not turned into a
        // bool.
        return null;
    }

    public override string ToString() => Value;
}

internal sealed class ListValue(InkList value) : Value
{
    public InkList Value { get; } = value;
    public override ValueKind Kind => ValueKind.List;
    /// <summary>
    /// An empty list is false. Lists keep the base Cast, so they convert to no other kind.
    /// </summary>
    public override bool IsTruthy => Value.Count > 0;
    public override object Boxed => Value;

    public override string ToString() => Value.ToString();
}

internal sealed class DivertTargetValue(InkPath target) : Value
{
    public InkPath Target { get; } = target;
    public override ValueKind Kind => ValueKind.DivertTarget;
    /// <summary>
    /// Throwing here stops a mistaken condition at once, where a fixed true or false would hide it.
    /// </summary>
    public override bool IsTruthy =>
        throw new StoryException($"Shouldn't use a divert target (to {Target}) as a conditional value. Did you intend a function call 'likeThis()' or a read count check 'likeThis'? (no arrows)");
    public override object Boxed => Target;

    public override string ToString() => $"DivertTargetValue({Target})";
}

/// <summary>A reference to a variable (a <c>ref</c> parameter); context 0 is the globals, n the n-th call-stack frame, -1 not yet resolved.</summary>
internal sealed class VariablePointerValue(string name, int context) : Value
{
    public string Name { get; } = name;
    public int Context { get; } = context;
    public override ValueKind Kind => ValueKind.VariablePointer;
    public override bool IsTruthy => throw new StoryException("Shouldn't use a variable pointer as a conditional value.");
    /// <summary>
    /// Only the name comes out and the context is lost; passed to FromObject, it would come back as
    /// a StringValue.
    /// </summary>
    public override object Boxed => Name;

    public override string ToString() => $"VariablePointerValue({Name})";
}

/// <summary>The result of a function that returned nothing.</summary>
internal sealed class VoidValue : InkObject
{
    /// <summary>
    /// Not a Value, so it has no kind, truth or cast; code that pops a function's result must check
    /// the type before using it as one.
    /// </summary>
    public static readonly VoidValue Instance = new();
}
