/*
 * Checks which types become component kinds that documents can name, and how name clashes and
 * unsuitable types are refused. Types for scanning are emitted into dynamic assemblies, so a scan
 * meets just the ones a test needs and not the other components of this test assembly. Kinds are
 * listed under their short name without namespace, which is why two types from different
 * namespaces can collide.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Brim.Engine.Tests;

public sealed class DocumentComponentTypesTests : DocumentTest
{
    /// <summary>
    /// An assembly of its own, so that scanning it lists only what the test defines: a concrete component, a
    /// transform kind, and three kinds of type that must stay unlisted.
    /// </summary>
    private static readonly Lazy<Assembly> Scanned = new(() => Emit("ScannedKinds",
        ("Scanned.Concrete", typeof(ScriptComponent), TypeAttributes.Public, false),
        ("Scanned.Frame", typeof(Transform), TypeAttributes.Public, false),
        ("Scanned.Partial", typeof(ScriptComponent), TypeAttributes.Public | TypeAttributes.Abstract, false),
        ("Scanned.Open", typeof(ScriptComponent), TypeAttributes.Public, true),
        ("Scanned.Plain", typeof(object), TypeAttributes.Public, false)));

    /// <summary>
    /// Shares only its short name with the Gauge of this namespace, which is enough for a clash.
    /// Being lazy, it is emitted once, so repeated reads give the same Type objects.
    /// </summary>
    private static readonly Lazy<Assembly> Rival = new(() => Emit("RivalKinds", ("Elsewhere.Gauge", typeof(ScriptComponent), TypeAttributes.Public, false)));

    [Fact]
    public void Scanning_an_assembly_lists_its_concrete_component_and_transform_kinds_and_documents_can_use_them()
    {
        ComponentTypes.RegisterAll(Scanned.Value);

        var concrete = Scanned.Value.GetType("Scanned.Concrete")!;
        var frame = Scanned.Value.GetType("Scanned.Frame")!;
        Assert.Same(concrete, ComponentTypes.Find("Concrete"));
        Assert.Same(frame, ComponentTypes.Find("Frame"));
        // The generic type is tried with and without its arity suffix, as either spelling might
        // have been listed. The last three are base classes, which a scan must not list merely
        // because it finds types derived from them.
        Assert.All(new[] { "Partial", "Open", "Open`1", "Plain", "ScriptComponent", "Behaviour", "Component" }, name => Assert.Null(ComponentTypes.Find(name)));

        var holder = Build("""{"format": 1, "roots": [{"name": "Holder", "transform": {"type": "Frame"}, "components": [{"type": "Concrete"}]}]}""");

        Assert.IsType(frame, holder.Transform);
        Assert.NotNull(holder.GetComponent(concrete));
        // The writer has to name the special transform kind, or reading the document back would
        // lose it.
        Assert.Contains("\"type\": \"Frame\"", DocumentWriter.Write(holder));
        Assert.Empty(Problems);
    }

    [Fact]
    public void Two_kinds_of_one_name_cannot_both_be_listed()
    {
        ComponentTypes.Register(typeof(Gauge)); // listing the same kind again is harmless

        var rival = Assert.Throws<InvalidOperationException>(() => ComponentTypes.RegisterAll(Rival.Value));

        Assert.Equal(
            "Two component kinds are called 'Gauge': Brim.Engine.Tests.Gauge and Elsewhere.Gauge; documents could not tell them apart.",
            rival.Message);
        // The refused registration must leave the earlier entry in place.
        Assert.Same(typeof(Gauge), ComponentTypes.Find("Gauge"));
    }

    /// <summary>
    /// A string and a text asset are not components at all, while ScriptComponent is only the base
    /// that concrete kinds derive from.
    /// </summary>
    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(ScriptComponent))]
    [InlineData(typeof(TextAsset))]
    public void Only_concrete_component_kinds_can_be_listed(Type type)
    {
        Assert.Throws<ArgumentException>(() => ComponentTypes.Register(type));
        Assert.Null(ComponentTypes.Find(type.Name));
    }

    /// <summary>
    /// Builds an in-memory assembly from the given type descriptions. The default constructor calls
    /// the base's parameterless one, so a base without one would fail here. CreateType has to come
    /// last for a type, because only then is it finished and can be found and instantiated.
    /// </summary>
    private static Assembly Emit(string name, params (string Name, Type Base, TypeAttributes Attributes, bool Generic)[] types)
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName(name), AssemblyBuilderAccess.Run);
        var module = assembly.DefineDynamicModule(name);
        foreach (var (typeName, baseType, attributes, generic) in types)
        {
            var type = module.DefineType(typeName, attributes, baseType);
            if (generic) type.DefineGenericParameters("T");
            type.DefineDefaultConstructor(MethodAttributes.Public);
            type.CreateType();
        }
        return assembly;
    }
}
