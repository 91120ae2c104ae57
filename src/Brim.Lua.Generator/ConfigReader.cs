/*
 * Turns the attributed configuration class into a ConfigModel of plain records. Read drives it:
 * Initializers finds the expression assigned to a field or property of a given name, TypeEntries
 * resolves the typeof operands inside it through the semantic model, and SymbolReader turns each
 * resulting symbol into a model. An entry that cannot be used becomes a Problem in the result, and
 * reading goes on with the next one.
 */
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using Brim.Lua.Generator.Model;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Brim.Lua.Generator;

/// <summary>
/// Reads the configuration class from its syntax: the <c>typeof</c> entries of <c>LuaCallHost</c> and
/// <c>HostCallLua</c>, and the string entries of <c>BlackList</c>, from the initializers of fields or properties of
/// those names.
/// </summary>
internal static class ConfigReader
{
    public static ConfigModel Read(GeneratorAttributeSyntaxContext context, CancellationToken cancellation)
    {
        var symbol = (INamedTypeSymbol)context.TargetSymbol;
        var syntax = (ClassDeclarationSyntax)context.TargetNode;
        var model = context.SemanticModel;
        var problems = new List<Problem>();
        // IsStatic speaks for the whole symbol, while the partial modifier is looked up on the
        // attributed declaration only, which is enough because C# demands it on each part.
        if (!symbol.IsStatic || !syntax.Modifiers.Any(SyntaxKind.PartialKeyword))
            problems.Add(new Problem("BLUA001", $"The binding configuration '{symbol.Name}' must be a static partial class.", true));

        var types = new List<TypeModel>();
        foreach (var type in TypeEntries(symbol, "LuaCallHost", model, cancellation))
        {
            if (SymbolReader.ReadType(type) is { } read) types.Add(read);
            else problems.Add(new Problem("BLUA002", $"'{type.ToDisplayString()}' in LuaCallHost cannot be bound.", true));
        }

        var callables = new List<DelegateModel>();
        foreach (var type in TypeEntries(symbol, "HostCallLua", model, cancellation))
        {
            // IEnumerator is no delegate, so ReadDelegate would return null and raise BLUA003; the
            // entry is accepted here without an adapter.
            if (type.SpecialType == SpecialType.System_Collections_IEnumerator) continue;
            if (SymbolReader.ReadDelegate(type) is { } read) callables.Add(read);
            else problems.Add(new Problem("BLUA003", $"'{type.ToDisplayString()}' in HostCallLua is not a delegate type whose values can cross to Lua.", true));
        }

        var blackList = new List<BlackListEntry>();
        // Two levels are split: this call takes the list apart into entries, the one below takes
        // an entry apart into its strings.
        foreach (var entry in Initializers(symbol, "BlackList", cancellation).SelectMany(TopLevelItems))
        {
            // Constants and nameof work as well as literals. An item without a constant string
            // value becomes null and fails the check below. For example { "Game.Unit", "Move",
            // "System.Int32" } gives owner, member and one parameter type, while two strings alone
            // match every overload.
            var strings = TopLevelItems(entry).Select(e => model.GetConstantValue(e, cancellation).Value as string).ToList();
            if (strings.Count < 2 || strings.Any(s => s is null))
                problems.Add(new Problem("BLUA004", $"A BlackList entry needs an owner type and a member name as string constants: {entry}", true));
            else
                blackList.Add(new BlackListEntry(strings[0]!, strings[1]!, new EquatableArray<string>(strings.Skip(2)!)));
        }

        return new ConfigModel(
            symbol.ContainingNamespace.IsGlobalNamespace ? "" : symbol.ContainingNamespace.ToDisplayString(),
            symbol.Name,
            new EquatableArray<TypeModel>(types),
            new EquatableArray<DelegateModel>(callables),
            new EquatableArray<BlackListEntry>(blackList),
            new EquatableArray<Problem>(problems));
    }

    /// <summary>
    /// Takes typeof at any depth in the initializer. Operands that are not named types, such as
    /// arrays, are dropped without a Problem.
    /// </summary>
    private static IEnumerable<INamedTypeSymbol> TypeEntries(INamedTypeSymbol config, string name, SemanticModel model, CancellationToken cancellation) =>
        Initializers(config, name, cancellation)
            .SelectMany(i => i.DescendantNodes().OfType<TypeOfExpressionSyntax>())
            .Select(t => model.GetTypeInfo(t.Type, cancellation).Type)
            .OfType<INamedTypeSymbol>();

    private static IEnumerable<ExpressionSyntax> Initializers(INamedTypeSymbol config, string name, CancellationToken cancellation)
    {
        foreach (var member in config.GetMembers(name))
        foreach (var reference in member.DeclaringSyntaxReferences)
        {
            // A field symbol refers to its declarator, not to the whole field declaration. A
            // property with a getter body has no initializer and so yields nothing.
            var initializer = reference.GetSyntax(cancellation) switch
            {
                VariableDeclaratorSyntax v => v.Initializer?.Value,
                PropertyDeclarationSyntax p => p.Initializer?.Value,
                _ => null,
            };
            if (initializer is not null) yield return initializer;
        }
    }

    /// <summary>The elements of a collection initializer or collection expression.</summary>
    private static IEnumerable<ExpressionSyntax> TopLevelItems(ExpressionSyntax expression) => expression switch
    {
        BaseObjectCreationExpressionSyntax { Initializer: { } i } => i.Expressions,
        CollectionExpressionSyntax c => c.Elements.OfType<ExpressionElementSyntax>().Select(e => e.Expression),
        InitializerExpressionSyntax i => i.Expressions,
        _ => Enumerable.Empty<ExpressionSyntax>(),
    };
}
