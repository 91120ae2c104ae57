/*
 * Pins how PackageHandleMap.Inst finds its instance and passes packages on. A game installs its
 * own subclass through CreateInstance; reading Inst while none is alive makes a base instance and
 * logs the Missing message. GameHandlers records what the two overridden hooks receive, so
 * creation and delivery can be checked from outside. The instance is static state, and the first
 * test needs to start without one.
 */
using Brim.Engine;
using Brim.Host.Net;

namespace Brim.Host.Tests.Net;

public sealed class PackageHandleMapTests : HostTest
{
    /// <summary>
    /// Compared with the whole log entry, so it must match the logged text character for character.
    /// </summary>
    private const string Missing = "未具体实现PackageHandleMap!";

    private sealed class GameHandlers : PackageHandleMap
    {
        public int Created { get; private set; }
        public List<(int Id, byte[] Data)> Handled { get; } = new();

        protected override void OnCreateInstance() => Created++;

        /// <summary>
        /// Keeps the array reference itself, which lets a test check for the same array and not
        /// just equal bytes.
        /// </summary>
        protected override void OnHandlePackage(int protoId, byte[] packageData) => Handled.Add((protoId, packageData));
    }

    [Fact]
    public void Without_a_game_s_handlers_a_base_instance_is_made_once_and_drops_every_package()
    {
        var first = PackageHandleMap.Inst;
        first.HandlePackage(7, [1, 2, 3]);

        Assert.Same(first, PackageHandleMap.Inst);
        Assert.Equal(typeof(PackageHandleMap), first.GetType());
        // One entry for two reads of Inst and one dropped package: the message belongs to making
        // the base instance, not to losing a package.
        Assert.Equal([Missing], Engine.Log.Errors);
    }

    [Fact]
    public void A_game_s_handlers_get_each_package_unchanged_and_are_created_once()
    {
        PackageHandleMap.CreateInstance<GameHandlers>();
        var data = new byte[] { 9, 8, 7 };

        PackageHandleMap.Inst.HandlePackage(7, data);

        var handlers = Assert.IsType<GameHandlers>(PackageHandleMap.Inst);
        Assert.Equal(1, handlers.Created);
        var (id, handled) = Assert.Single(handlers.Handled);
        Assert.Equal(7, id);
        Assert.Same(data, handled);
        Assert.Empty(Engine.Log.Errors);
    }

    [Fact]
    public void Every_instance_lives_on_its_own_object_named_after_the_base_and_a_second_one_replaces_the_first()
    {
        PackageHandleMap.CreateInstance<GameHandlers>();
        var first = PackageHandleMap.Inst;
        PackageHandleMap.CreateInstance<PackageHandleMap>();
        var second = PackageHandleMap.Inst;

        Assert.NotSame(first, second);
        // Replacing does not destroy: the old instance stays alive on its own object and only Inst
        // moves on.
        Assert.True(EngineObject.IsAlive(first));
        Assert.Equal(["PackageHandleMap", "PackageHandleMap"], new[] { first.SceneObject.Name, second.SceneObject.Name });
        Assert.NotSame(first.SceneObject, second.SceneObject);
    }

    [Fact]
    public void A_destroyed_instance_counts_as_missing_and_is_replaced_by_a_base_one()
    {
        PackageHandleMap.CreateInstance<GameHandlers>();
        // Destroys the object that carries the instance, not the instance directly; Inst must then
        // not hand out the dead reference.
        EngineObject.Destroy(PackageHandleMap.Inst.SceneObject);
        Engine.Frame();

        var replacement = PackageHandleMap.Inst;

        Assert.Equal(typeof(PackageHandleMap), replacement.GetType());
        Assert.Equal([Missing], Engine.Log.Errors);
    }

    [Fact]
    public void Instances_survive_scene_loads()
    {
        PackageHandleMap.CreateInstance<GameHandlers>();
        var handlers = PackageHandleMap.Inst;
        Engine.Runtime.Scenes.Register("Next", () => { });
        Engine.Runtime.Scenes.LoadScene("Next");
        // Frames run before the check, so that a load carried out in a later frame is covered as
        // well.
        Engine.Frames(2);

        Assert.Same(handlers, PackageHandleMap.Inst);
        Assert.Empty(Engine.Log.Errors);
    }
}
