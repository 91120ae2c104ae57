using System.Numerics;

namespace Brim.Engine;

/// <summary>The rigid bodies of the running engine, stepped once per fixed step after the components' fixed updates.</summary>
internal sealed class PhysicsWorld
{
    private readonly List<Rigidbody> _bodies = new();

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public int Count => _bodies.Count;

    public void Add(Rigidbody body) => _bodies.Add(body);

    public void Step(float deltaTime)
    {
        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            var body = _bodies[i];
            if (body.IsDestroyed)
            {
                // Order among bodies does not matter, so the last one takes the gap.
                _bodies[i] = _bodies[^1];
                _bodies.RemoveAt(_bodies.Count - 1);
                continue;
            }
            if (body.IsAttached) body.Step(deltaTime, Gravity);
        }
    }
}
