/*
 * Checks what Instantiate copies, which references it redirects and when the copy's creation hooks
 * run. The constructor builds a small tree whose Wiring components refer to each other, to their
 * own objects and to an object outside the tree; the tests clone that tree and compare the copy
 * with the source. Slot and Wiring supply the field shapes, and Wiring also records in Awake what
 * one of its references held at that moment. Journal lines are grouped by object name, so tests
 * that read them rename the original to tell its lines from the clone's or to empty the record
 * first.
 */
using System.Numerics;

namespace Brim.Engine.Tests;

public sealed class CloneTests : EngineTest
{
    private readonly SceneObject _outside;
    private readonly SceneObject _original;
    private readonly SceneObject _child;
    private readonly Wiring _rootWiring;
    private readonly Wiring _childWiring;

    /// <summary>Original(Wiring) with Child(Wiring, Tag); both wirings point into the tree and at Outside.</summary>
    public CloneTests()
    {
        _outside = new SceneObject("Outside");
        _original = new SceneObject("Original");
        _original.Transform.LocalPosition = new Vector3(1, 2, 3);
        _child = new SceneObject("Child");
        _child.Transform.SetParent(_original.Transform);
        _child.Transform.LocalScale = new Vector3(2, 2, 2);
        _rootWiring = _original.AddComponent<Wiring>();
        _childWiring = _child.AddComponent<Wiring>();
        _child.AddComponent<Tag>();

        _rootWiring.Number = 7;
        _rootWiring.Text = "seven";
        // Hidden is a private field marked for serialization, so 11 must reach a clone. The next
        // two values, 13 and 17, sit in fields that are not serialized and must come out as 0.
        _rootWiring.SetHidden(11);
        _rootWiring.Transient = 13;
        _rootWiring.Skipped = 17;
        _rootWiring.Self = _original;
        _rootWiring.Child = _child.Transform;
        _rootWiring.Peer = _childWiring;
        _rootWiring.Outside = _outside;
        // Mixing inside and outside objects in one list shows that the redirection is decided per
        // element and keeps the order.
        _rootWiring.Objects = [_child, _outside, _original];
        // The null in the middle must survive at its index instead of being dropped or shifting
        // the entries after it.
        _rootWiring.Parts = [_childWiring, null, _outside.Transform];
        _rootWiring.Data = new Slot { Label = "data", Target = _child, Parts = [_rootWiring, _outside.Transform] };
        _rootWiring.DataList = [new Slot { Label = "first", Target = _original }, new Slot { Label = "second", Target = _outside }];
        // Together with the root's Peer this closes a cycle, so a reference may lead to a
        // component whose own references are still to be redirected.
        _childWiring.Peer = _rootWiring;
        _childWiring.Child = _original.Transform; // points upward, still inside the tree
    }

    [Fact]
    public void A_clone_copies_the_tree_its_components_and_their_serialized_data()
    {
        var clone = EngineObject.Instantiate(_original);

        Assert.NotSame(_original, clone);
        Assert.Equal("Original", clone.Name);
        Assert.Contains(clone, Runtime.Scenes.ActiveScene.RootObjects);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.LocalPosition);
        var cloneChild = Assert.Single(Children(clone));
        Assert.Equal("Child", cloneChild.Name);
        Assert.Equal(new Vector3(2, 2, 2), cloneChild.Transform.LocalScale);
        Assert.NotNull(cloneChild.GetComponent<Tag>());

        var copy = clone.GetComponent<Wiring>()!;
        Assert.NotSame(_rootWiring, copy);
        Assert.Equal((7, "seven", 11), (copy.Number, copy.Text, copy.Hidden));
        Assert.Equal((0, 0), (copy.Transient, copy.Skipped)); // not serialized
        // Data and the list entries are plain objects, not engine objects. A clone needs instances
        // of its own, or editing a slot in the copy would change the original too.
        Assert.NotSame(_rootWiring.Data, copy.Data);
        Assert.Equal("data", copy.Data.Label);
        Assert.Equal(["first", "second"], copy.DataList.Select(s => s.Label));
        Assert.NotSame(_rootWiring.DataList[0], copy.DataList[0]);
    }

    [Fact]
    public void References_into_the_tree_point_at_the_clone_and_references_outside_it_stay()
    {
        var clone = EngineObject.Instantiate(_original);
        var cloneChild = Children(clone).Single();
        var copy = clone.GetComponent<Wiring>()!;
        var childCopy = cloneChild.GetComponent<Wiring>()!;

        Assert.Same(clone, copy.Self);
        Assert.Same(cloneChild.Transform, copy.Child);
        Assert.Same(childCopy, copy.Peer);
        Assert.Same(_outside, copy.Outside);
        // The source list is child, outside, original; the copy reads cloned child, the same
        // outside object, clone.
        Assert.Equal([cloneChild, _outside, clone], copy.Objects);
        Assert.Equal([childCopy, null, _outside.Transform], copy.Parts);
        Assert.Same(cloneChild, copy.Data.Target);
        Assert.Equal([copy, _outside.Transform], copy.Data.Parts);
        Assert.Same(clone, copy.DataList[0].Target);
        Assert.Same(_outside, copy.DataList[1].Target);
        Assert.Same(copy, childCopy.Peer);
        Assert.Same(clone.Transform, childCopy.Child);

        // The original is left as it was.
        Assert.Same(_original, _rootWiring.Self);
        Assert.Same(_childWiring, _rootWiring.Peer);
        Assert.Same(_child, _rootWiring.Data.Target);
    }

    [Fact]
    public void Creation_hooks_run_inside_Instantiate_once_references_are_remapped()
    {
        _original.AddComponent<Probe>();
        // The original gets its one-time hooks out of the way here, Start included, so that after
        // the journal is cleared only the clone can add any.
        Runtime.RunFrame();
        _original.Name = "Source";
        Journal.Clear();

        var clone = EngineObject.Instantiate(_original);

        // Read before another frame runs, so these two hooks must have happened within the
        // Instantiate call itself. Start is missing because it waits for the next frame.
        Assert.Equal(["Source:Awake", "Source:OnEnable"], Journal.Lines());
        var copy = clone.GetComponent<Wiring>()!;
        // Had Awake run before the references were redirected, this would hold the original's
        // child or nothing.
        Assert.Same(Children(clone).Single().Transform, copy.ChildAtAwake);

        Runtime.RunFrame();
        Assert.Equal(["Awake", "OnEnable", "Start"], Journal.Of("Source"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_inactive_clone_runs_its_creation_hooks_on_first_activation(bool underInactiveParent)
    {
        // The two cases make the clone inactive in different ways: false copies an original that
        // is itself switched off, while true puts a copy of an active original under a
        // switched-off parent.
        _original.AddComponent<Probe>();
        var parent = new SceneObject("Parent");
        if (underInactiveParent) parent.SetActive(false);
        else _original.SetActive(false);
        Journal.Clear();

        var clone = EngineObject.Instantiate(_original, underInactiveParent ? parent.Transform : null);
        _original.Name = "Source"; // keeps the still active original out of the clone's record
        RunFrames(2);

        Assert.Empty(Journal.Of("Original", perFrame: true));
        // Still null after two frames, which shows that Awake has not run on the clone's Wiring
        // either, not just on its Probe.
        Assert.Null(clone.GetComponent<Wiring>()!.ChildAtAwake);

        (underInactiveParent ? parent : clone).SetActive(true);

        Assert.Equal(["Awake", "OnEnable"], Journal.Of("Original"));
        Assert.Same(Children(clone).Single().Transform, clone.GetComponent<Wiring>()!.ChildAtAwake);
    }

    [Fact]
    public void Cloning_a_component_clones_its_object_and_returns_the_matching_component()
    {
        // The child now carries two Wiring components. Returning the first match by type would be
        // wrong here; the copy must be the one at the same position, index 1, with Number 2 where
        // the first has 0.
        var second = _child.AddComponent<Wiring>();
        second.Number = 2;
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);

        var copy = EngineObject.Instantiate(second, parent.Transform);

        Assert.NotSame(second, copy);
        Assert.Equal(2, copy.Number);
        Assert.Same(copy, copy.SceneObject.GetComponents<Wiring>()[1]);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // Placed under the parent with its local values.
        Assert.Equal(_child.Transform.LocalPosition, copy.Transform.LocalPosition);
        // The parent sits at x = 100 with no rotation or scaling, so the world position is simply
        // the local one moved by 100.
        Assert.Equal(new Vector3(100, 0, 0) + _child.Transform.LocalPosition, copy.Transform.Position);
    }

    [Fact]
    public void A_destroyed_object_cannot_be_cloned()
    {
        // Destruction is only carried out when the frame ends, so a frame has to run before the
        // object counts as destroyed.
        EngineObject.Destroy(_original);
        Runtime.RunFrame();

        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(_original));
    }

    /// <summary>
    /// Gives the direct children in sibling order, not deeper descendants. The query is lazy and
    /// reads the transform anew whenever it is enumerated.
    /// </summary>
    private static IEnumerable<SceneObject> Children(SceneObject o) =>
        Enumerable.Range(0, o.Transform.ChildCount).Select(i => o.Transform.GetChild(i).SceneObject);
}

/// <summary>
/// A serializable record without engine identity: cloning duplicates it, while the object
/// references inside it are redirected or kept like those held directly by a component.
/// </summary>
[Serializable]
public sealed class Slot
{
    public string Label = "";
    public SceneObject? Target;
    public List<Component> Parts = new();
}

/// <summary>Holds serialized fields of every shape the cloner has to handle.</summary>
public sealed class Wiring : ScriptComponent
{
    public int Number;
    public string Text = "";
    public SceneObject? Self;
    public Transform? Child;
    public Wiring? Peer;
    public SceneObject? Outside;
    public List<SceneObject> Objects = new();
    public Component?[] Parts = [];
    public Slot Data = new();
    public List<Slot> DataList = new();

    [NonSerialized]
    public int Skipped;

    /// <summary>
    /// Left out of serialization so that a value found on a clone can only come from the clone's
    /// own Awake.
    /// </summary>
    [NonSerialized]
    public Transform? ChildAtAwake;

    [SerializeField]
    private int _hidden;

    /// <summary>
    /// Private and without the attribute that _hidden has, so it is not copied; the public property
    /// around it makes no difference.
    /// </summary>
    private int _transient;

    public int Hidden => _hidden;

    public int Transient
    {
        get => _transient;
        set => _transient = value;
    }

    public void SetHidden(int value) => _hidden = value;

    /// <summary>
    /// Takes a snapshot of Child at creation, which lets a test see whether references were already
    /// redirected by then.
    /// </summary>
    protected internal override void Awake() => ChildAtAwake = Child;
}
