/*
 * Checks component lookup on one object, up through its parents and down through its children, by
 * class, base class or interface. The constructor builds one fixed four-object tree, kept by name
 * so that theory rows can refer to objects with strings. The search tests switch off at most one
 * object, run the lookup and compare the names of the owners found.
 */
namespace Brim.Engine.Tests;

/// <summary>
/// Root(MarkerA) has children Mid(MarkerB) and Side(MarkerB); Mid has the child Leaf(MarkerA).
/// Depth-first order is Root, Mid, Leaf, Side.
/// </summary>
public sealed class ComponentLookupTests : EngineTest
{
    private readonly Dictionary<string, SceneObject> _objects = new();

    public ComponentLookupTests()
    {
        Make("Root", null, typeof(MarkerA));
        Make("Mid", "Root", typeof(MarkerB));
        Make("Leaf", "Mid", typeof(MarkerA));
        Make("Side", "Root", typeof(MarkerB));
    }

    /// <summary>
    /// The parent must have been made before, since looking up a missing name throws. The order of
    /// calls also fixes sibling order: Side is attached to Root after Mid, which puts it last in a
    /// depth-first walk.
    /// </summary>
    private void Make(string name, string? parent, Type marker)
    {
        var o = new SceneObject(name);
        o.AddComponent(marker);
        if (parent is not null) o.Transform.SetParent(_objects[parent].Transform);
        _objects[name] = o;
    }

    private SceneObject this[string name] => _objects[name];

    [Fact]
    public void Lookups_match_by_kind_so_a_base_class_or_interface_finds_the_subclass()
    {
        var root = this["Root"];

        Assert.IsType<MarkerA>(root.GetComponent<Marker>());
        Assert.IsType<MarkerA>(root.GetComponent<IMarker>());
        Assert.IsType<MarkerA>(root.GetComponent(typeof(Marker)));
        // Root's children have a MarkerB, but GetComponent looks at the one object only, so the
        // answer is null.
        Assert.Null(root.GetComponent<MarkerB>());
        Assert.Null(root.GetComponent(typeof(Tag)));
        Assert.IsType<MarkerB>(this["Leaf"].GetComponentInParent<MarkerB>());
        Assert.IsType<MarkerB>(root.GetComponentInChildren<MarkerB>());
    }

    [Theory]
    [InlineData("Leaf", typeof(MarkerA), null, false, "Leaf")] // the object itself comes first
    [InlineData("Leaf", typeof(MarkerB), null, false, "Mid")]
    [InlineData("Leaf", typeof(Tag), null, false, null)]
    [InlineData("Leaf", typeof(Marker), "Mid", false, "Root")] // Mid and, under it, Leaf are inactive
    [InlineData("Leaf", typeof(Marker), "Mid", true, "Leaf")]
    [InlineData("Leaf", typeof(MarkerB), "Mid", true, "Mid")]
    [InlineData("Leaf", typeof(Marker), "Root", false, null)]
    public void Searching_up_the_parents_skips_inactive_objects_unless_asked(
        string from, Type kind, string? inactive, bool includeInactive, string? expectedOwner)
    {
        // Switching off one object also makes what lies below it inactive. With Mid off, a search
        // from Leaf passes over Leaf and Mid and reaches Root.
        if (inactive is not null) this[inactive].SetActive(false);

        var found = this[from].GetComponentInParent(kind, includeInactive);

        Assert.Equal(expectedOwner, found is null ? null : found.SceneObject.Name);
    }

    /// <summary>
    /// With Mid off, the search for MarkerB skips Mid and its subtree and goes on to Side instead
    /// of giving up. With Root off nothing below it is active either, so the result is null.
    /// </summary>
    [Theory]
    [InlineData("Root", typeof(Marker), null, false, "Root")]
    [InlineData("Root", typeof(MarkerB), null, false, "Mid")]
    [InlineData("Mid", typeof(MarkerA), null, false, "Leaf")]
    [InlineData("Root", typeof(MarkerB), "Mid", false, "Side")]
    [InlineData("Root", typeof(MarkerB), "Mid", true, "Mid")]
    [InlineData("Root", typeof(Marker), "Root", false, null)]
    [InlineData("Root", typeof(Marker), "Root", true, "Root")]
    [InlineData("Root", typeof(Tag), null, true, null)]
    public void Searching_down_the_children_is_depth_first_and_skips_inactive_objects_unless_asked(
        string from, Type kind, string? inactive, bool includeInactive, string? expectedOwner)
    {
        if (inactive is not null) this[inactive].SetActive(false);

        var found = this[from].GetComponentInChildren(kind, includeInactive);

        // A search without a match has no owner to name, so null stands for it on both sides.
        Assert.Equal(expectedOwner, found is null ? null : found.SceneObject.Name);
    }

    /// <summary>
    /// The empty string stands for no matches at all, as joining an empty sequence gives.
    /// </summary>
    [Theory]
    [InlineData(null, false, "Root,Mid,Leaf,Side")]
    [InlineData("Mid", false, "Root,Side")]
    [InlineData("Mid", true, "Root,Mid,Leaf,Side")]
    [InlineData("Root", false, "")]
    public void Collecting_from_the_children_finds_every_match_in_depth_first_order(string? inactive, bool includeInactive, string expected)
    {
        if (inactive is not null) this[inactive].SetActive(false);

        var generic = this["Root"].GetComponentsInChildren<Marker>(includeInactive);
        var byType = this["Root"].GetComponentsInChildren(typeof(IMarker), includeInactive);

        Assert.Equal(expected, string.Join(",", generic.Select(m => m.SceneObject.Name)));
        // The generic and the by-type overload must return the same instances in the same order,
        // even when one is asked for the base class and the other for the interface.
        Assert.Equal(generic, byType.Cast<Marker>());
    }
}
