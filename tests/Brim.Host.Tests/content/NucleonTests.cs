/*
 * Checks how NucleonSpawner times its spawns and how Nucleon pulls its body, one frame at a time.
 * The constructor makes the frame and the physics step equally long, so each Engine.Frame is one
 * step and the expected values can be worked out by hand. Template builds the nucleons to copy
 * under an inactive holder, Spawner hands them to the component, and Spawned finds the copies
 * among the scene's root objects.
 */
using System.Numerics;
using Brim.Engine;
using Brim.Host.Content;
using Random = Brim.Engine.Random;

namespace Brim.Host.Tests.Content;

/// <summary>The physics test scene's props, one physics step of 0.25 s per frame.</summary>
public sealed class NucleonTests : HostTest
{
    private readonly SceneObject _templates;

    public NucleonTests() : base(s => s with { FixedFrameDelta = 0.25 })
    {
        // Must equal the FixedFrameDelta given to the base. With different values a frame would no
        // longer hold exactly one step, and the step numbers below would shift.
        Time.FixedDeltaTime = 0.25f;
        // Templates wait under an inactive holder; their clones, made without a parent, are active.
        _templates = new SceneObject("templates");
        _templates.SetActive(false);
    }

    private Nucleon Template(string name, float attraction, float drag = 0f)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(_templates.Transform);
        o.AddComponent<Rigidbody>().Drag = drag;
        var nucleon = o.AddComponent<Nucleon>();
        nucleon.attractionForce = attraction;
        return nucleon;
    }

    private NucleonSpawner Spawner(float timeBetweenSpawns, params Nucleon[] templates)
    {
        var spawner = new SceneObject("spawner").AddComponent<NucleonSpawner>();
        spawner.timeBetweenSpawns = timeBetweenSpawns;
        spawner.spawnDistance = 15f;
        spawner.nucleonPrefabs = templates;
        return spawner;
    }

    /// <summary>
    /// Templates are children of the holder, so they are not among the roots. Roots without a
    /// Nucleon, such as the spawner, give null, which OfType drops.
    /// </summary>
    private IEnumerable<Nucleon> Spawned =>
        Engine.Runtime.Scenes.ActiveScene.RootObjects.Select(o => o.GetComponent<Nucleon>()).OfType<Nucleon>();

    private int[] StepsWithASpawn(int steps)
    {
        var found = new List<int>();
        for (var step = 1; step <= steps; step++)
        {
            // Counted before and after the frame, so a step is listed when the number of nucleons
            // grew in it. Steps are numbered from 1.
            var before = Spawned.Count();
            Engine.Frame();
            if (Spawned.Count() > before) found.Add(step);
        }
        return found.ToArray();
    }

    /// <summary>
    /// With 0.375, step 2 reaches 0.5, spawns and keeps 0.125; step 3 reaches 0.375 and spawns with
    /// nothing left, so the pattern repeats every three steps. With 1, four steps of 0.25 are
    /// needed. Zero and negative intervals spawn in every step.
    /// </summary>
    [Theory]
    [InlineData(0.375f, new[] { 2, 3, 5, 6, 8, 9 })] // the 0.125 left after step 2 carries over
    [InlineData(0.25f, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(0f, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(-1f, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(1f, new[] { 4, 8 })]
    public void The_spawner_spawns_at_most_once_a_step_carrying_the_surplus_over(float timeBetweenSpawns, int[] steps)
    {
        Spawner(timeBetweenSpawns, Template("proton", 10f));

        Assert.Equal(steps, StepsWithASpawn(9));
    }

    [Fact]
    public void Nucleons_appear_on_the_spawn_sphere_from_every_template_and_are_drawn_toward_the_origin()
    {
        // A fixed seed makes the run repeatable, so whether both templates turn up among the 40
        // does not vary.
        Random.InitState(2026);
        var proton = Template("proton", 10f, drag: 2f);
        var neutron = Template("neutron", 10f, drag: 2f);
        Spawner(0.25f, proton, neutron);

        Engine.Frame();
        var first = Assert.Single(Spawned);
        Assert.Equal(15f, first.Transform.LocalPosition.Length(), 3);
        // The interval equals the step, so 39 more frames bring the count from 1 to 40.
        Engine.Frames(39);

        var spawned = Spawned.ToArray();
        Assert.Equal(40, spawned.Length);
        Assert.Contains(spawned, n => n.Name.StartsWith("proton", StringComparison.Ordinal));
        Assert.Contains(spawned, n => n.Name.StartsWith("neutron", StringComparison.Ordinal));
        // Damped, the oldest have gathered around the origin while the newest are still on their way.
        var distances = spawned.Select(n => n.Transform.LocalPosition.Length()).ToArray();
        // The roots are listed oldest first. The last ten are left out, and the very last has only
        // just appeared, still at the spawn distance of 15.
        Assert.All(distances[..^10], d => Assert.True(d < 1f, string.Join(" ", distances)));
        Assert.Equal(15f, distances[^1], 3);
    }

    [Fact]
    public void A_nucleon_is_pulled_by_its_attraction_times_its_distance_from_its_parents_origin()
    {
        var parent = new SceneObject("centre");
        // Moving the parent away tells the two origins apart: a pull toward the world's origin
        // would start from 102 and give a force of −306 instead of −6.
        parent.Transform.Position = new Vector3(100f, 0f, 0f);
        var o = new SceneObject("nucleon");
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var body = o.AddComponent<Rigidbody>();
        o.AddComponent<Nucleon>().attractionForce = 3f;

        Engine.Frame();

        // The force (−6, 0, 0) over one step of 0.25 s on a mass of 1.
        Assert.Equal(new Vector3(-1.5f, 0f, 0f), body.Velocity);
        // The new velocity already moves the body in the same step: 2 − 1.5 × 0.25 = 1.625.
        Assert.Equal(new Vector3(1.625f, 0f, 0f), o.Transform.LocalPosition);
    }

    [Fact]
    public void A_spawner_without_templates_says_so_once_and_spawns_nothing()
    {
        // No templates means an empty array, not null. A spawn falls due in each of the five
        // steps, but the error is logged once.
        Spawner(0f);

        Engine.Frames(5);

        Assert.Contains("has no nucleon templates", Assert.Single(Engine.Log.Errors));
        Assert.Empty(Spawned);
    }
}
