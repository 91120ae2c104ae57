/*
 * Gives the binding tests a C# class whose members return easily recognised values, so a result
 * shows which member ran. The Pick overloads, for example, return the name of their parameter
 * type. OnDone, Combine and Changed hold delegates that Finish, RunCombine and Change call, which
 * lets a test start a callback from C#. Instances keep their own state, but Label and the counter
 * behind Created and Id are shared by the whole process.
 */
namespace Brim.Lua.Tests.Samples;

/// <summary>One of every kind of member the bindings cover.</summary>
public class Gadget
{
    public const int MaxLevel = 9;

    private static int _created;

    public Gadget()
        : this("gadget")
    {
    }

    public Gadget(string name, int level = 1)
    {
        Name = name;
        Level = level;
        Id = ++_created;
    }

    public static string Label { get; set; } = "label";

    public static int Created => _created;

    public static readonly string Motto = "make things";

    public string Name;

    public readonly string Kind = "plain";

    public long Big;

    public byte[]? Data;

    public int Level { get; set; }

    public int Id { get; }

    public Mode Mode { get; set; }

    public Point Spot { get; set; }

    public List<int> Numbers { get; set; } = new() { 1, 2, 3 };

    public List<string> Words { get; set; } = new();

    public Gadget? Partner { get; set; }

    public Action<string>? OnDone;

    public Func<double, double, double>? Combine { get; set; }

    public event Action<string>? Changed;

    public int Secret => 42;

    public string Broken => throw new InvalidOperationException("broken " + Name);

    public int this[int index] => Numbers[index];

    public static int Add(int a, int b) => a + b;

    /// <summary>
    /// The extra 0.5 marks this overload: Add(2.5, 3) gives 6.0, where a plain sum would give 5.5.
    /// </summary>
    public static double Add(double a, double b) => a + b + 0.5;

    public static string Add(string a, string b) => a + b;

    /// <summary>
    /// Yields -1 for what is neither an enum nor a long, including null and a double, so a test can
    /// tell a float passed as it is from a truncated one.
    /// </summary>
    public static int ToInt(object? value) => value switch
    {
        Enum e => Convert.ToInt32(e, null),
        long l => (int)l,
        _ => -1,
    };

    public static string KindOf(object? value) => value switch
    {
        null => "null",
        Enum => "enum",
        long => "integer",
        double => "float",
        string => "string",
        bool => "boolean",
        _ => "object",
    };

    public string Describe(string prefix = "gadget", int times = 1) => string.Concat(Enumerable.Repeat($"{prefix}:{Name};", times));

    public int Sum(string label, params int[] values) => label.Length + values.Sum();

    public bool TryHalf(int value, out int half)
    {
        // Integer division rounds toward zero, and half is set even when the result is false: 7
        // gives 3 and false.
        half = value / 2;
        return value % 2 == 0;
    }

    public void Double(ref int value, ref string text)
    {
        value *= 2;
        text += text;
    }

    public static int Peek(ref readonly int value) => value;

    public static int Twice(in int value) => value * 2;

    public string Pick(int number) => "int";

    public string Pick(double number) => "double";

    public string Pick(string text) => "string";

    public string Pick(Gadget other) => "gadget";

    public string Pick(Mode mode) => "mode";

    public string Pick(bool flag) => "bool";

    public string Echo(string text) => text;

    public long Square(long value) => value * value;

    public byte[] Reverse(byte[] bytes) => bytes.Reverse().ToArray();

    public int CountWords(List<string> words) => words.Count;

    public int SumNumbers(List<int> numbers) => numbers.Sum();

    public int[] Range(int count) => Enumerable.Range(1, count).ToArray();

    public void Fail(string message) => throw new InvalidOperationException(message);

    public void Finish(string result) => OnDone?.Invoke(result);

    /// <summary>
    /// Without a delegate the result is -1, which a test can tell from a product such as 12.
    /// </summary>
    public double RunCombine(double a, double b) => Combine is null ? -1 : Combine(a, b);

    public void Change(string what) => Changed?.Invoke(what);

    public override string ToString() => $"Gadget({Name})";
}
