using Brim.Engine;
using Random = Brim.Engine.Random;

namespace Brim.Host.Content;

/// <summary>
/// Spawns nucleons from its templates at a steady rate, at random points of a sphere around the world origin: at
/// most one per physics step, the surplus time carried over to the next steps.
/// </summary>
public class NucleonSpawner : ScriptComponent
{
    public float timeBetweenSpawns;
    /// <summary>Radius of the spawn sphere.</summary>
    public float spawnDistance;
    public Nucleon[] nucleonPrefabs = [];

    private float timeSinceLastSpawn;
    private bool reportedNoTemplates;

    protected override void FixedUpdate()
    {
        timeSinceLastSpawn += Time.DeltaTime;
        if (timeBetweenSpawns <= timeSinceLastSpawn)
        {
            timeSinceLastSpawn -= timeBetweenSpawns;
            SpawnNucleon();
        }
    }

    private void SpawnNucleon()
    {
        if (nucleonPrefabs is not { Length: > 0 })
        {
            if (!reportedNoTemplates) EngineLog.Error($"NucleonSpawner on '{Name}' has no nucleon templates to spawn from.");
            reportedNoTemplates = true;
            return;
        }
        var prefab = nucleonPrefabs[Random.Range(0, nucleonPrefabs.Length)];
        var spawn = Instantiate(prefab);
        spawn.Transform.LocalPosition = Random.OnUnitSphere * spawnDistance;
    }
}
