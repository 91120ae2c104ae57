/*
 * Builds C# source text, not values: Read, Test and Write each switch on a TypeRef's Marshal kind
 * and return an expression string that calls the LuaArgs or LuaPush helpers once the generated
 * code runs. Rank gives the number that orders overloads whose Test expressions could accept the
 * same arguments. No state is kept, so the methods can be called in any order. A new Marshal kind
 * has to be considered in each switch, because the fallback arms differ: Read throws, Test yields
 * "false", and Write emits the general Value push.
 */
using Brim.Lua.Generator.Model;

namespace Brim.Lua.Generator;

/// <summary>
/// The C# expressions that generated code uses to read, test and push one value. They assume locals named
/// <c>L</c> (the Lua state) and <c>environment</c>.
/// </summary>
internal static class Conversions
{
    /// <summary>
    /// Spelled from global:: so that the emitted call resolves whatever namespace or usings
    /// surround it in the generated code.
    /// </summary>
    private const string Args = "global::Brim.Lua.LuaArgs";
    private const string Push = "global::Brim.Lua.LuaPush";

    /// <summary>
    /// Kinds without an arm, such as Void and Collection, throw while generating instead of
    /// emitting code that cannot compile. Small integers are range-checked as long before the
    /// narrowing cast: a byte at index 2 passes (long)byte.MinValue and (long)byte.MaxValue, so
    /// RangeMin and RangeMax must be set. An array passes its element type, a list its own full
    /// type. A nullable int becomes (IsNil(L, 2) ? (int?)null : Int32(L, 2)), which repeats the
    /// index text, so that text must have no side effects.
    /// </summary>
    public static string Read(TypeRef t, string index) => t.Marshal switch
    {
        Marshal.Boolean => $"{Args}.Boolean(L, {index})",
        Marshal.Int32 => $"{Args}.Int32(L, {index})",
        Marshal.Int64 => $"{Args}.Int64(L, {index})",
        Marshal.UInt64 => $"{Args}.UInt64(L, {index})",
        Marshal.SmallInteger => $"({t.Code}){Args}.Integer(L, {index}, (long){t.RangeMin}, (long){t.RangeMax}, \"{t.MetadataName}\")",
        Marshal.Single => $"{Args}.Single(L, {index})",
        Marshal.Double => $"{Args}.Double(L, {index})",
        Marshal.Decimal => $"(decimal){Args}.Double(L, {index})",
        Marshal.String => $"{Args}.String(environment, L, {index})",
        Marshal.Bytes => $"{Args}.Bytes(L, {index})",
        Marshal.Object => $"{Args}.Any(environment, L, {index})",
        Marshal.Type => $"{Args}.Type(environment, L, {index})",
        Marshal.Enum => $"{Args}.Enum<{t.Code}>(environment, L, {index})",
        Marshal.Class => $"{Args}.Object<{t.Code}>(environment, L, {index})",
        Marshal.Struct => $"{Args}.Struct<{t.Code}>(environment, L, {index})",
        Marshal.Delegate => $"{Args}.Delegate<{t.Code}>(environment, L, {index})",
        Marshal.Routine => $"{Args}.Routine(environment, L, {index})",
        Marshal.Array => $"{Args}.Array<{t.Inner!.Code}>(environment, L, {index})",
        Marshal.List => $"{Args}.List<{t.Code}>(environment, L, {index})",
        Marshal.Nullable => $"({Args}.IsNil(L, {index}) ? ({t.Code})null : {Read(t.Inner!, index)})",
        _ => throw new System.InvalidOperationException($"No conversion for {t.Code}."),
    };

    /// <summary>Whether reading, testing or pushing a value of the type needs the <c>environment</c> local.</summary>
    public static bool UsesEnvironment(TypeRef t) => t.Marshal switch
    {
        Marshal.Void or Marshal.Boolean or Marshal.Int32 or Marshal.Int64 or Marshal.UInt64 or Marshal.SmallInteger
            or Marshal.Single or Marshal.Double or Marshal.Decimal or Marshal.Bytes => false,
        Marshal.Nullable => UsesEnvironment(t.Inner!),
        _ => true,
    };

    /// <summary>The overload test: does the value at the index suit this parameter type?</summary>
    public static string Test(TypeRef t, string index) => t.Marshal switch
    {
        Marshal.Boolean => $"{Args}.IsBoolean(L, {index})",
        Marshal.Int32 or Marshal.Int64 or Marshal.UInt64 or Marshal.SmallInteger => $"{Args}.IsInteger(L, {index})",
        Marshal.Single or Marshal.Double or Marshal.Decimal => $"{Args}.IsNumber(L, {index})",
        Marshal.String or Marshal.Bytes => $"{Args}.IsString(L, {index})",
        Marshal.Object => "true",
        Marshal.Type => $"{Args}.IsType(environment, L, {index})",
        Marshal.Enum => $"{Args}.IsEnum<{t.Code}>(environment, L, {index})",
        Marshal.Class or Marshal.Struct => $"{Args}.IsObject<{t.Code}>(environment, L, {index})",
        Marshal.Delegate => $"{Args}.IsCallable<{t.Code}>(environment, L, {index})",
        Marshal.Routine => $"{Args}.IsRoutine(environment, L, {index})",
        Marshal.Array or Marshal.List => $"{Args}.IsSequence<{t.Code}>(environment, L, {index})",
        Marshal.Nullable => $"({Args}.IsNil(L, {index}) || {Test(t.Inner!, index)})",
        _ => "false",
    };

    /// <summary>Lower is tried first among overloads that take the same number of arguments.</summary>
    public static int Rank(TypeRef t) => t.Marshal switch
    {
        Marshal.Class => 30 - System.Math.Min(t.Depth, 10),
        Marshal.Delegate or Marshal.Routine or Marshal.Type or Marshal.Array or Marshal.List => 20,
        Marshal.Single or Marshal.Double or Marshal.Decimal => 35,
        Marshal.Object => 50,
        Marshal.Nullable => Rank(t.Inner!) + 1,
        _ => 1,
    };

    /// <summary>
    /// The value text is pasted straight after a cast for UInt64 and Decimal, so it must be a
    /// single operand: with "a + b" the cast would bind to a alone. A ulong keeps its bits, not its
    /// number, above long.MaxValue: ulong.MaxValue is pushed as -1, and unchecked stops a checked
    /// context from throwing. A decimal is rounded to double precision. Nullables are not unwrapped
    /// as in Read but go whole to Value, like enums, classes and structs.
    /// </summary>
    public static string Write(TypeRef t, string value) => t.Marshal switch
    {
        Marshal.Boolean => $"{Push}.Boolean(L, {value})",
        Marshal.Int32 or Marshal.Int64 or Marshal.SmallInteger => $"{Push}.Integer(L, {value})",
        Marshal.UInt64 => $"{Push}.Integer(L, unchecked((long){value}))",
        Marshal.Single or Marshal.Double => $"{Push}.Number(L, {value})",
        Marshal.Decimal => $"{Push}.Number(L, (double){value})",
        Marshal.String => $"{Push}.String(environment, L, {value})",
        Marshal.Bytes => $"{Push}.Bytes(L, {value})",
        _ => $"{Push}.Value(environment, L, {value})",
    };
}
