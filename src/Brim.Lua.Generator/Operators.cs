using System.Collections.Generic;

namespace Brim.Lua.Generator;

/// <summary>
/// The C# operators that scripts reach as Lua metamethods. Equality is left out: <c>__eq</c> already compares
/// through <c>Equals</c> for every bound type.
/// </summary>
internal static class Operators
{
    public static string? Metamethod(string name) => name switch
    {
        "op_Addition" => "__add",
        "op_Subtraction" => "__sub",
        "op_Multiply" => "__mul",
        "op_Division" => "__div",
        "op_Modulus" => "__mod",
        "op_UnaryNegation" => "__unm",
        _ => null,
    };

    /// <summary>The C# expression that applies the operator to its operands.</summary>
    public static string Apply(string name, IReadOnlyList<string> operands) => name switch
    {
        "op_UnaryNegation" => $"(-{operands[0]})",
        _ => $"({operands[0]} {Symbol(name)} {operands[1]})",
    };

    private static string Symbol(string name) => name switch
    {
        "op_Addition" => "+",
        "op_Subtraction" => "-",
        "op_Multiply" => "*",
        "op_Division" => "/",
        _ => "%",
    };
}
