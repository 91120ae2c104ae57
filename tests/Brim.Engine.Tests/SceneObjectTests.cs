/*
 * Checks scene objects and their components: the state of a new object, the parent and child tree
 * held by transforms, the active flags, and the rules for adding and removing components. Objects
 * join the open scene as they are constructed, so the tests just create them and read the results.
 * Changes to parents and active flags show at once, but a destroyed object or component is gone
 * only after a frame has run, which is why those tests call RunFrame first.
 */
using System.Numerics;

namespace Brim.Engine.Tests;

public sealed class SceneObjectTests : EngineTest
{
    [Fact]
    public void A_new_object_is_an_active_root_of_the_open_scene_with_its_own_transform()
    {
        var box = new SceneObject("Box");
        var tag = box.AddComponent<Tag>();

        Assert.Equal("Box", box.Name);
        Assert.True(box.ActiveSelf);
        Assert.True(box.ActiveInHierarchy);
        Assert.Same(box, box.Transform.SceneObject);
        Assert.Same(box.Transform, box.GetComponent<Transform>());
        // The is null pattern ignores overloaded operators, so this asks for a true null and not
        // for a destroyed parent, which would equal null through ==.
        Assert.True(box.Transform.Parent is null);
        Assert.Same(Runtime.Scenes.ActiveScene, box.Scene);
        Assert.Contains(box, Runtime.Scenes.ActiveScene.RootObjects);

        // A component's name is its object's name.
        Assert.Equal("Box", tag.Name);
        // The component stores no name of its own; setting it here renames the object.
        tag.Name = "Crate";
        Assert.Equal("Crate", box.Name);
    }

    [Fact]
    public void Parents_and_children_are_set_through_transforms()
    {
        var root = new SceneObject("Root");
        var arm = new SceneObject("Arm");
        var hand = new SceneObject("Hand");
        arm.Transform.SetParent(root.Transform);
        hand.Transform.SetParent(arm.Transform);

        Assert.Same(root.Transform, arm.Transform.Parent);
        Assert.Equal(1, root.Transform.ChildCount);
        Assert.Same(arm.Transform, root.Transform.GetChild(0));
        Assert.Same(root.Transform, hand.Transform.Root);
        // The path lists child names below the starting transform, separated by slashes. A part
        // that matches no child gives null rather than an exception.
        Assert.Same(hand.Transform, root.Transform.Find("Arm/Hand"));
        Assert.Null(root.Transform.Find("Arm/Foot"));
        Assert.True(hand.Transform.IsChildOf(root.Transform));
        Assert.DoesNotContain(arm, Runtime.Scenes.ActiveScene.RootObjects);

        // Hand is already below Root, so this would close the tree into a loop in which walks up
        // to the root or down through the children would not end.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(hand.Transform));

        // A null parent makes the object a root again, so it leaves Arm's children and returns to
        // the scene's root list.
        hand.Transform.SetParent(null);
        Assert.Equal(0, arm.Transform.ChildCount);
        Assert.Contains(hand, Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_either_the_world_position_or_the_local_one(bool worldPositionStays)
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Child");
        child.Transform.LocalPosition = new Vector3(4, 6, 0);

        // With the parent at x = 10 and scale 2, keeping world (4, 6, 0) gives local ((4 - 10) /
        // 2, 6 / 2, 0) = (-3, 3, 0). Keeping local (4, 6, 0) gives world (10 + 4 · 2, 6 · 2, 0) =
        // (18, 12, 0).
        child.Transform.SetParent(parent.Transform, worldPositionStays);

        if (worldPositionStays)
        {
            Assert.Equal(new Vector3(4, 6, 0), child.Transform.Position);
            Assert.Equal(new Vector3(-3, 3, 0), child.Transform.LocalPosition);
        }
        else
        {
            Assert.Equal(new Vector3(4, 6, 0), child.Transform.LocalPosition);
            Assert.Equal(new Vector3(18, 12, 0), child.Transform.Position);
        }
    }

    [Fact]
    public void Active_in_hierarchy_needs_every_ancestor_active_while_the_own_flag_is_kept()
    {
        var root = new SceneObject("Root");
        var mid = new SceneObject("Mid");
        var leaf = new SceneObject("Leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);

        root.SetActive(false);
        Assert.Equal((false, false), (root.ActiveSelf, root.ActiveInHierarchy));
        // Mid keeps its own flag while Root is off, so switching Root on again brings back just
        // those descendants that were not switched off themselves.
        Assert.Equal((true, false), (mid.ActiveSelf, mid.ActiveInHierarchy));
        Assert.Equal((true, false), (leaf.ActiveSelf, leaf.ActiveInHierarchy));

        root.SetActive(true);
        mid.SetActive(false);
        Assert.True(root.ActiveInHierarchy);
        Assert.False(leaf.ActiveInHierarchy);

        // Moving follows the new parent's state.
        leaf.Transform.SetParent(root.Transform);
        Assert.True(leaf.ActiveInHierarchy);
        leaf.Transform.SetParent(mid.Transform);
        Assert.False(leaf.ActiveInHierarchy);
    }

    [Fact]
    public void Several_components_of_one_type_sit_on_one_object_in_the_order_added()
    {
        var o = new SceneObject("Holder");
        var first = o.AddComponent<Tag>();
        var second = o.AddComponent<Tag>();

        Assert.NotSame(first, second);
        Assert.Same(o, second.SceneObject);
        Assert.Same(o.Transform, second.Transform);
        // With several matches GetComponent returns the one added first, so removing it makes the
        // second the answer.
        Assert.Same(first, o.GetComponent<Tag>());
        Assert.Equal([first, second], o.GetComponents<Tag>());

        EngineObject.Destroy(first);
        Runtime.RunFrame();

        Assert.Same(second, o.GetComponent<Tag>());
        Assert.Equal([second], o.GetComponents<Tag>());
    }

    [Theory]
    [InlineData(typeof(Transform))]
    [InlineData(typeof(Marker))]
    [InlineData(typeof(string))]
    public void Only_concrete_component_kinds_other_than_the_transform_can_be_added(Type kind)
    {
        // The three kinds fail for different reasons: an object already has its one transform,
        // Marker is abstract and cannot be instantiated, and string is no component at all.
        var o = new SceneObject();
        Assert.Throws<ArgumentException>(() => o.AddComponent(kind));
        // The transform is what remains, so the refused call has attached nothing.
        Assert.Single(o.GetComponents<Component>());
    }

    [Fact]
    public void A_destroyed_object_takes_no_new_components()
    {
        var o = new SceneObject();
        EngineObject.Destroy(o);
        Runtime.RunFrame();

        Assert.Throws<InvalidOperationException>(() => o.AddComponent<Tag>());
    }

    [Fact]
    public void Scene_objects_are_refused_off_the_main_thread()
    {
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            // The exception is carried out of the thread by hand, because one left unhandled on a
            // worker thread would end the whole test process.
            try { _ = new SceneObject("FromWorker"); }
            catch (Exception e) { failure = e; }
        });
        worker.Start();
        worker.Join();

        Assert.IsType<InvalidOperationException>(failure);
        // The refusal has to come before the object is entered in the scene, or a half-made root
        // would stay behind.
        Assert.Empty(Runtime.Scenes.ActiveScene.RootObjects);
    }
}

/// <summary>A plain component without callbacks.</summary>
public sealed class Tag : Component;

public interface IMarker;

/// <summary>
/// Abstract, so it can stand for a kind of component but cannot be added itself, as the refusal
/// test relies on.
/// </summary>
public abstract class Marker : Component, IMarker;

/// <summary>
/// Concrete, and so can be created, unlike its base. It and MarkerB are separate kinds that share
/// just Marker and IMarker.
/// </summary>
public sealed class MarkerA : Marker;

public sealed class MarkerB : Marker;
